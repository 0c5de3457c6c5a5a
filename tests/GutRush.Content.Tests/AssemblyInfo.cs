// The game's singletons (GameManager.instance, AudioSystem.instance, the icon templates) are
// statics by design, so content tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
