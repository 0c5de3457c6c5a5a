using System.Globalization;
using GutRush.Engine;
using GutRush.Engine.Content;
using GutRush.Engine.Services;
using GutRush.Game.UI;

namespace GutRush.Playthrough;

/// <summary>A room the best run entered, and the level time it did.</summary>
public readonly record struct GhostSplit(string Room, float Time);

/// <summary>
/// A level's best winning run: its replay (each frame with where the hero stood), the results' time
/// and the room entries the splits are measured against.
/// </summary>
public sealed class GhostRun
{
    /// <summary>Files of another version are not read: the next win replaces them.</summary>
    public const int Version = 1;
    public const int MaxSplits = 256;

    public string Level = "";
    /// <summary>The results' time of the run: a shorter one is better.</summary>
    public float Time;
    public Replay Replay = new();
    public List<GhostSplit> Splits { get; } = [];

    public void Save(string path) => Replay.Save(path, w =>
    {
        var splits = string.Join(", ", Splits.Select(s => "[" + Quote(s.Room) + ", " + Num(s.Time) + "]"));
        w.WriteLine($"  \"ghost\": {{ \"version\": {Version}, \"level\": {Quote(Level)}, \"time\": {Num(Time)}, \"splits\": [{splits}] }},");
    }, origin: "the level's best run, kept for the ghost race");

    /// <summary>Reads a best run of <paramref name="level"/>; a file that is not one throws <see cref="FormatException"/> saying why.</summary>
    public static GhostRun Read(string file, string text, string level)
    {
        var doc = JsonParser.Parse(file, text);
        if (doc.Error is { } syntax) throw new ReplayFormatException(syntax);
        var root = doc.Root!;
        if (root.Kind != JsonKind.Object || root.Get("ghost") is not { Kind: JsonKind.Object } ghost)
            throw new FormatException("not a best run (no \"ghost\" header)");
        if (ghost.Get("version") is not { Kind: JsonKind.Number } version || version.Number != Version)
            throw new FormatException($"made by another version of the game (this one reads version {Version})");
        if (ghost.Get("level") is not { Kind: JsonKind.String } named || named.String != level)
            throw new FormatException($"a run of {(ghost.Get("level")?.String is { } other ? other : "no level")}, not of {level}");
        if (ghost.Get("time") is not { Kind: JsonKind.Number } time || !double.IsFinite(time.Number) || time.Number < 0 || time.Number > Replay.MaxSeconds)
            throw new FormatException("its \"time\" is not a run's time");
        var run = new GhostRun { Level = level, Time = (float)time.Number };
        if (ghost.Get("splits") is { Kind: JsonKind.Array } splits)
        {
            if (splits.Count > MaxSplits) throw new FormatException($"more than {MaxSplits} splits");
            foreach (var s in splits.Items)
            {
                if (s.Kind != JsonKind.Array || s.Count != 2 || s.Items[0].Kind != JsonKind.String || s.Items[1].Kind != JsonKind.Number || !double.IsFinite(s.Items[1].Number))
                    throw new FormatException("a split is [room, seconds]");
                run.Splits.Add(new GhostSplit(s.Items[0].String!, (float)s.Items[1].Number));
            }
        }

        var (header, steps) = Replay.Parse(root);
        if (header == null || header.Scene != level) throw new FormatException($"its replay is not of {level}");
        run.Replay = header;
        foreach (var step in steps) header.Frames.AddRange(step);
        bool any = false;
        foreach (var f in header.Frames) any |= f.HasHero;
        if (!any) throw new FormatException("it holds no place of the hero");
        return run;
    }

    private static string Num(float v) => ((double)v).ToString("R", CultureInfo.InvariantCulture);

    private static string Quote(string s)
    {
        var sb = new System.Text.StringBuilder("\"");
        foreach (char c in s)
        {
            if (c is '"' or '\\') sb.Append('\\').Append(c);
            else if (c < ' ') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }

        return sb.Append('"').ToString();
    }
}

/// <summary>The best runs in the data folder's ghosts/, one file a level.</summary>
public static class GhostStore
{
    public static string PathOf(string dataFolder, string level) => Path.Combine(Ghosts.Folder(dataFolder), level + ".json");

    /// <summary>The level's best run, or null: none yet, or a file that will not read (one log line says why; the next win replaces it).</summary>
    public static GhostRun? Load(string dataFolder, string level, Log log)
    {
        string path = PathOf(dataFolder, level);
        if (!File.Exists(path)) return null;
        try
        {
            if (new FileInfo(path).Length > Replay.MaxFileBytes) throw new FormatException($"larger than {Replay.MaxFileBytes} bytes");
            return GhostRun.Read(path, File.ReadAllText(path), level);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"ghost: {path} is ignored ({e.Message}); the next win replaces it");
            return null;
        }
    }

    /// <summary>Keeps <paramref name="run"/> as its level's best; false (with a log line) when it cannot be written.</summary>
    public static bool Save(string dataFolder, GhostRun run, Log log)
    {
        string path = PathOf(dataFolder, run.Level);
        try
        {
            run.Save(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"ghost: the best run could not be written to {path}: {e.Message}");
            return false;
        }
    }
}
