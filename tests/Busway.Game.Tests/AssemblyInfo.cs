// The game's services are static singletons over the running host, so game tests run one host at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
