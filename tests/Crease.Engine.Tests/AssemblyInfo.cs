// Several tests assert that steady frames allocate nothing on their thread; a collection triggered by a test
// running beside them retires the thread's allocation buffer and can show up as a few kilobytes there.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
