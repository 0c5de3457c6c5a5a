using GutRush.Game.Audio;

[assembly: RuntimeStart(typeof(GutRush.Game.Core.GameStatics), nameof(GutRush.Game.Core.GameStatics.Reset))]

namespace GutRush.Game.Core;

/// <summary>
/// The game's singletons (the manager, the audio system, the translator) are process-wide names
/// for one game at a time. The runtime calls this when it creates the first of the game's
/// components, so a new game (every test makes one) never meets the last one's. Everything else a
/// game keeps lives on its runtime (<see cref="Runtime.Services"/>) or its scene's objects.
/// </summary>
public static class GameStatics
{
    public static void Reset(Runtime runtime)
    {
        GameManager.instance = null;
        AudioSystem.instance = null;
        Localization.Translator.instance = null;
    }
}
