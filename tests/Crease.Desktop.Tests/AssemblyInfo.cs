// Program runs attach the log's global sinks: run the tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
