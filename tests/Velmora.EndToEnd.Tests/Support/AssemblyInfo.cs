// The client's singletons are swapped per player on the one test thread; tests never run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
