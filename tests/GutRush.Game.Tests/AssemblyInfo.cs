// The game's singletons (GameManager.instance, AudioSystem.instance) are statics by design,
// so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
