// Game tests share statics (the debugging overrides of Utils, the log's sinks): run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
