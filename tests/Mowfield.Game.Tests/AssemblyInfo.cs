// The game keeps process-wide singletons; tests take turns so each one sees a fresh "process".
[assembly: CollectionBehavior(DisableTestParallelization = true)]
