using GutRush.Game.Audio;
using GutRush.Game.Localization;

namespace GutRush.Game.Core;

/// <summary>
/// The three singletons the game's components name (<see cref="GameManager.instance"/>,
/// <see cref="AudioSystem.instance"/>, <see cref="Translator.instance"/>), one set per runtime: the
/// static names read the set of <see cref="Runtime.Current"/>, so a second game in the process (tests
/// side by side, a test game beside the program's) never meets this one's, and a new runtime starts
/// with none.
/// </summary>
public sealed class GameSingletons
{
    public GameManager? Manager { get; internal set; }
    public AudioSystem? Audio { get; internal set; }
    public Translator? Translator { get; internal set; }

    /// <summary>The set of the runtime running on this thread; null before any runtime exists.</summary>
    internal static GameSingletons? Current => Runtime.Current?.Singletons as GameSingletons;

    /// <summary>The set of <paramref name="runtime"/>, made empty the first time it is asked for.</summary>
    public static GameSingletons Of(Runtime runtime)
    {
        if (runtime.Singletons is GameSingletons known) return known;
        var made = new GameSingletons();
        runtime.Singletons = made;
        return made;
    }
}
