namespace GutRush.Game.UI;

/// <summary>
/// The texts the desktop additions show a player (leaderboard lines, hints, the how-to-play card),
/// in one place so each can carry its translations. English is the fallback for every language.
/// </summary>
public static class PlayerTexts
{
    public const string NoRunsYet = "NoRunsYet";
    public const string Bronze = "Bronze";
    public const string Silver = "Silver";
    public const string Gold = "Gold";
    public const string LevelName = "LevelName";
    public const string TimeUp = "TimeUp";
    public const string EnemyFirst = "EnemyFirst";
    public const string EnemyFirstNamed = "EnemyFirstNamed";
    public const string HowToPlayTitle = "HowToPlayTitle";
    public const string HowToPlayBody = "HowToPlayBody";
    public const string AnyKey = "AnyKey";

    private static readonly Dictionary<string, string> English = new()
    {
        [NoRunsYet] = "No runs yet: finish a level to get on the board",
        [Bronze] = "bronze",
        [Silver] = "silver",
        [Gold] = "gold",
        [LevelName] = "Level {0}",
        [TimeUp] = "Time ran out",
        [EnemyFirst] = "Someone got to the toilet first",
        [EnemyFirstNamed] = "{0} got to the toilet first",
        [HowToPlayTitle] = "How to play",
        [HowToPlayBody] =
            "Walk: A / D or the arrow keys (or the stick on screen)\n" +
            "Use a door, a person or the toilet: E, Space or a tap on the right half\n" +
            "Pause: Esc\n\n" +
            "The clock is your gut: reach a toilet before it runs out.\n" +
            "A dial pops up as you walk: press when the needle is in the green (+5 s);\n" +
            "missing it costs 10 s.\n" +
            "Someone else wants the toilet too: if they get there first, the level is lost.",
        [AnyKey] = "Press any key",
        // The skill checks' grade words, as they float beside the clock.
        [Skillcheck.Excellent] = "Great",
        [Skillcheck.Good] = "Good",
        [Skillcheck.Early] = "Too early",
        [Skillcheck.Late] = "Too late",
        ["Кот"] = "The cat",
        ["Сосед"] = "The neighbour",
        ["Бабушка"] = "Grandma",
    };

    // Translations per language join here; until then every language reads the English.
    private static readonly Dictionary<(GameManager.Language, string), string> Translated = new()
    {
        [(GameManager.Language.RU, Skillcheck.Excellent)] = Skillcheck.Excellent,
        [(GameManager.Language.RU, Skillcheck.Good)] = Skillcheck.Good,
        [(GameManager.Language.RU, Skillcheck.Early)] = Skillcheck.Early,
        [(GameManager.Language.RU, Skillcheck.Late)] = Skillcheck.Late,
    };

    /// <summary>The text <paramref name="id"/> in <paramref name="language"/>, or in English where it has none.</summary>
    public static string Get(string id, GameManager.Language language)
    {
        if (Translated.TryGetValue((language, id), out var t)) return t;
        return English.TryGetValue(id, out var en) ? en : id;
    }

    /// <summary>In the language the player has chosen.</summary>
    public static string Get(string id)
    {
        var gm = GameManager.instance;
        return Get(id, gm != null && Component.Exists(gm) ? gm.data.language : GameManager.Language.EN);
    }
}
