// One window and GL context at a time, on one thread.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
