// The game's singletons (GameManager.instance, AudioSystem.instance, Translator.instance) are
// statics by design, so content tests run one at a time: run side by side, some 60 of them fail.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
