using System.Globalization;
using System.Text;
using GutRush.Engine.Services;

namespace GutRush.Game.Core;

/// <summary>One completed run for the leaderboard of this computer.</summary>
public readonly record struct BestRun(string Level, int Score, DateOnly Date);

/// <summary>
/// The settings and progress a player keeps between launches, in the runtime's preferences: read
/// into the game data record when the game manager starts, written back whenever one of them
/// changes. The run in progress is never stored.
/// </summary>
public sealed class SavedGame
{
    public const int MaxRuns = 9;
    public const string LanguageKey = "settings.language";
    public const string RunsKey = "progress.bestRuns";
    public const string HowToPlayKey = "progress.howToPlaySeen";
    /// <summary>The three keys' flags, bit k for key k.</summary>
    public const string KeysKey = "progress.keys";
    /// <summary>The version of the privacy policy the player agreed to; missing until they do.</summary>
    public const string ConsentKey = "consent.policyVersion";

    // The int-valued fields, in the order Capture writes them.
    private static readonly string[] IntKeys =
    {
        "settings.volSFX", "settings.volMusic", "settings.volVoice", "settings.fontSize",
        "progress.firstGoals", "progress.secondGoals", "progress.thirdGoals", KeysKey,
        "progress.firstScore", "progress.secondScore", "progress.thirdScore",
    };

    // Where a culture name's language part ends: "de-AT", "sv_SE.UTF-8", "ca@valencia".
    private static readonly System.Buffers.SearchValues<char> CultureCuts = System.Buffers.SearchValues.Create("-.@");

    private static readonly string[] TimeKeys = { "progress.firstTime", "progress.secondTime", "progress.thirdTime" };

    private readonly Preferences prefs;
    private readonly Log log;
    private readonly int[] lastInts = new int[IntKeys.Length];
    private readonly float[] lastTimes = new float[TimeKeys.Length];
    // One over the most kept: a run ranked in goes in before the last one drops out.
    private readonly List<BestRun> runs = new(MaxRuns + 1);
    private readonly Func<string> formatRuns;
    private GameManager.Language lastLanguage;
    private bool howToPlaySeen;

    public SavedGame(Preferences prefs, Log log)
    {
        this.prefs = prefs;
        this.log = log;
        formatRuns = FormatRuns;
    }

    /// <summary>Preferences of a player who has seen the how-to-play card: scripted runs and benchmarks play on at once.</summary>
    public static Preferences Played(Preferences prefs)
    {
        prefs.SetInt(HowToPlayKey, 1);
        return prefs;
    }

    /// <summary>Completed runs, best score first, at most <see cref="MaxRuns"/>.</summary>
    public IReadOnlyList<BestRun> Runs => runs;

    public bool HowToPlaySeen
    {
        get => howToPlaySeen;
        set
        {
            howToPlaySeen = value;
            if (value) prefs.SetInt(HowToPlayKey, 1);
            else prefs.DeleteKey(HowToPlayKey);
        }
    }

    /// <summary>
    /// Fills the record from what was kept. With no language kept yet (a first launch) the
    /// operating system's language is taken if the game speaks it, else English.
    /// </summary>
    public void Load(GameManager.Data d, string systemLanguage)
    {
        d.volSFX = prefs.GetInt(IntKeys[0], d.volSFX);
        d.volMusic = prefs.GetInt(IntKeys[1], d.volMusic);
        d.volVoice = prefs.GetInt(IntKeys[2], d.volVoice);
        d.fontSize = prefs.GetInt(IntKeys[3], d.fontSize);
        Unmask(prefs.GetInt(IntKeys[4], Mask(d.firstGoals)), d.firstGoals);
        Unmask(prefs.GetInt(IntKeys[5], Mask(d.secondGoals)), d.secondGoals);
        Unmask(prefs.GetInt(IntKeys[6], Mask(d.thirdGoals)), d.thirdGoals);
        int keys = prefs.GetInt(IntKeys[7], KeyMask(d));
        d.firstKey = (keys & 1) != 0;
        d.secondKey = (keys & 2) != 0;
        d.thirdKey = (keys & 4) != 0;
        d.firstScore = prefs.GetInt(IntKeys[8], d.firstScore);
        d.secondScore = prefs.GetInt(IntKeys[9], d.secondScore);
        d.thirdScore = prefs.GetInt(IntKeys[10], d.thirdScore);
        d.firstTime = ReadTime(TimeKeys[0], d.firstTime);
        d.secondTime = ReadTime(TimeKeys[1], d.secondTime);
        d.thirdTime = ReadTime(TimeKeys[2], d.thirdTime);

        string code = prefs.GetString(LanguageKey, "");
        if (TryLocale(code, out var kept))
        {
            d.language = kept;
        }
        else
        {
            if (code.Length > 0) log.Warning($"The kept language '{code}' is not one of the game's; choosing again.");
            d.language = FromSystem(systemLanguage) ?? GameManager.Language.EN;
        }

        howToPlaySeen = prefs.GetInt(HowToPlayKey, 0) == 1;
        ReadRuns(prefs.GetString(RunsKey, ""));
        Remember(d);
    }

    /// <summary>Writes what changed since the last call; cheap and silent when nothing did.</summary>
    public void Write(GameManager.Data d)
    {
        Span<int> now = stackalloc int[IntKeys.Length];
        Capture(d, now);
        for (int i = 0; i < now.Length; i++)
        {
            if (now[i] == lastInts[i]) continue;
            lastInts[i] = now[i];
            prefs.SetInt(IntKeys[i], now[i]);
        }
        WriteTime(0, d.firstTime);
        WriteTime(1, d.secondTime);
        WriteTime(2, d.thirdTime);
        if (d.language != lastLanguage || !prefs.HasKey(LanguageKey))
        {
            lastLanguage = d.language;
            string code = GameManager.GetLocale(d.language);
            if (code.Length > 0) prefs.SetString(LanguageKey, code);
        }
    }

    /// <summary>Adds a completed run; only the best <see cref="MaxRuns"/> stay. An equal score ranks after the earlier one.</summary>
    public void AddRun(BestRun run)
    {
        int at = runs.Count;
        while (at > 0 && runs[at - 1].Score < run.Score) at--;
        if (at >= MaxRuns) return;
        runs.Insert(at, run);
        if (runs.Count > MaxRuns) runs.RemoveAt(runs.Count - 1);
        // The text is made when the frame ends and the preferences save it (or when read): the
        // record is on disk after this frame, and the frame that completes a level makes no garbage.
        prefs.SetStringLater(RunsKey, formatRuns);
    }

    /// <summary>Clears the records, goals, keys, best runs and the how-to-play card; the settings stay.</summary>
    public void ResetProgress(GameManager.Data d)
    {
        d.firstTime = d.secondTime = d.thirdTime = 0f;
        Array.Clear(d.firstGoals);
        Array.Clear(d.secondGoals);
        Array.Clear(d.thirdGoals);
        d.firstKey = d.secondKey = d.thirdKey = false;
        d.firstScore = d.secondScore = d.thirdScore = 0;
        runs.Clear();
        prefs.DeleteKey(RunsKey);
        HowToPlaySeen = false;
        Write(d);
    }

    /// <summary>The game's language for an operating-system culture name, or null if the game does not speak it.</summary>
    public static GameManager.Language? FromSystem(string culture)
    {
        if (string.IsNullOrWhiteSpace(culture)) return null;
        string name = culture.Trim().Replace('_', '-').ToLowerInvariant();
        int cut = name.IndexOfAny(CultureCuts);
        string primary = cut < 0 ? name : name[..cut];
        if (primary == "zh")
        {
            // Traditional script where it is written so; simplified everywhere else.
            bool traditional = name.Contains("hant", StringComparison.Ordinal)
                || name.EndsWith("-tw", StringComparison.Ordinal) || name.EndsWith("-hk", StringComparison.Ordinal) || name.EndsWith("-mo", StringComparison.Ordinal)
                || name.Contains("-tw.", StringComparison.Ordinal) || name.Contains("-hk.", StringComparison.Ordinal);
            return traditional ? GameManager.Language.ZH_TW : GameManager.Language.ZH_CN;
        }
        return primary.Length > 0 && TryLocale(primary, out var lang) ? lang : null;
    }

    public static bool TryLocale(string code, out GameManager.Language language)
    {
        foreach (var value in Enum.GetValues<GameManager.Language>())
        {
            if (string.Equals(GameManager.GetLocale(value), code, StringComparison.OrdinalIgnoreCase))
            {
                language = value;
                return true;
            }
        }
        language = default;
        return false;
    }

    private void Remember(GameManager.Data d)
    {
        Capture(d, lastInts);
        lastTimes[0] = d.firstTime;
        lastTimes[1] = d.secondTime;
        lastTimes[2] = d.thirdTime;
        lastLanguage = d.language;
    }

    private static void Capture(GameManager.Data d, Span<int> into)
    {
        into[0] = d.volSFX;
        into[1] = d.volMusic;
        into[2] = d.volVoice;
        into[3] = d.fontSize;
        into[4] = Mask(d.firstGoals);
        into[5] = Mask(d.secondGoals);
        into[6] = Mask(d.thirdGoals);
        into[7] = KeyMask(d);
        into[8] = d.firstScore;
        into[9] = d.secondScore;
        into[10] = d.thirdScore;
    }

    private void WriteTime(int i, float value)
    {
        // Bitwise, so a record that is NaN does not count as changed every frame.
        if (BitConverter.SingleToInt32Bits(value) == BitConverter.SingleToInt32Bits(lastTimes[i])) return;
        lastTimes[i] = value;
        prefs.SetString(TimeKeys[i], value.ToString("R", CultureInfo.InvariantCulture));
    }

    private float ReadTime(string key, float fallback)
    {
        string text = prefs.GetString(key, "");
        if (text.Length == 0) return fallback;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= 0f) return v;
        log.Warning($"The kept record {key} = '{text}' is not a time; the level has no best time now.");
        return 0f;
    }

    private void ReadRuns(string text)
    {
        runs.Clear();
        if (text.Length == 0) return;
        int bad = 0;
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split(';');
            if (parts.Length == 3 && IsLevel(parts[0])
                && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int score)
                && DateOnly.TryParseExact(parts[2], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
            {
                int at = runs.Count;
                while (at > 0 && runs[at - 1].Score < score) at--;
                runs.Insert(at, new BestRun(parts[0], score, date));
            }
            else
            {
                bad++;
            }
        }
        if (runs.Count > MaxRuns) runs.RemoveRange(MaxRuns, runs.Count - MaxRuns);
        if (bad > 0) log.Warning($"{bad} kept best run(s) could not be read and were dropped.");
    }

    private string FormatRuns()
    {
        var sb = new StringBuilder();
        foreach (var r in runs)
        {
            sb.Append(r.Level).Append(';').Append(r.Score.ToString(CultureInfo.InvariantCulture)).Append(';')
              .Append(r.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)).Append('\n');
        }
        return sb.ToString();
    }

    private static bool IsLevel(string name) => name is "Level1" or "Level2" or "Level3";

    private static int Mask(bool[] goals)
    {
        int m = 0;
        for (int i = 0; i < goals.Length && i < 31; i++) if (goals[i]) m |= 1 << i;
        return m;
    }

    private static void Unmask(int mask, bool[] goals)
    {
        for (int i = 0; i < goals.Length && i < 31; i++) goals[i] = (mask & (1 << i)) != 0;
    }

    private static int KeyMask(GameManager.Data d) => (d.firstKey ? 1 : 0) | (d.secondKey ? 2 : 0) | (d.thirdKey ? 4 : 0);
}
