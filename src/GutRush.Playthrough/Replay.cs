using System.Globalization;
using System.Numerics;
using System.Text;
using GutRush.Engine;
using GutRush.Engine.Content;
using GutRush.Engine.Input;
using GutRush.Engine.Services;
using GhostPose = GutRush.Game.Player.GhostPose;
using GhostView = GutRush.Game.Player.GhostView;

namespace GutRush.Playthrough;

/// <summary>
/// One frame of recorded input: the frame's real delta and what the host wrote into the engine's input
/// before stepping it. Fields hold only for the frame except the joystick, the pointer's place and the
/// screen size, which stay until a later frame changes them.
/// </summary>
public struct ReplayFrame
{
    public float Delta;
    public float Horizontal;
    public Vector2 Pointer;
    public bool PointerMoved, PointerPressed, PointerReleased, ReleasedFirst;
    /// <summary>Keys that went down, came up: bit k for <see cref="Key"/> k.</summary>
    public UInt128 KeysDown, KeysUp;
    public bool AnyKey;

    /// <summary>A use from a key, the gamepad or a script (a pointer's use comes with its press).</summary>
    public bool Use;

    /// <summary>Whether the player plays by pointer: 1 yes, 0 no, -1 unchanged.</summary>
    public sbyte PointerPlayer;
    public string? Typed;
    public int Width, Height;

    /// <summary>Where the hero stood after the frame, the level's game time then and the side faced (1 right, -1 left); a best run's ghost follows it.</summary>
    public Vector2 Hero;
    public float HeroTime;
    public sbyte HeroFacing;
    public bool HasHero;
    /// <summary>What the hero was doing then; files kept before it was recorded have none.</summary>
    public GhostPose HeroPose;
    public bool HasHeroPose;
}

/// <summary>A bad replay file: the problem at its place, in the level data's error format.</summary>
public sealed class ReplayFormatException(ContentError error) : FormatException(error.ToString())
{
    public ContentError Error { get; } = error;
}

/// <summary>
/// A recorded run: the scene it starts at, the seed, the language, the window's size and every frame's
/// input. Saved as a walkthrough file whose steps are one "frames" step, so --walkthrough plays it.
/// </summary>
public sealed class Replay
{
    public const int MaxFrames = 1_000_000;
    public const int MaxTyped = 64;
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>The most a replay lasts: the recorder stops there, the reader refuses more.</summary>
    public const double MaxSeconds = 3600;
    /// <summary>The largest side of a screen a replay may name: an 8K display's width, either way up.</summary>
    public const int MaxSide = 7680;
    /// <summary>The most pixels a replay's screen may have: an 8K display's (a window that size is what it costs).</summary>
    public const long MaxPixels = 7680L * 4320;

    public string Scene = "";
    public int Seed;
    public string? Language;
    public int Width = 1920, Height = 1080;

    /// <summary>The player's preferences when the recording started (the first start's card, the settings); null: none kept.</summary>
    public SortedDictionary<string, int>? Ints;
    public SortedDictionary<string, string>? Strings;
    public List<ReplayFrame> Frames { get; } = [];

    public const int MaxPreferences = 1024;

    /// <summary>Where the window sits says nothing about the run and stays out of the file.</summary>
    public static bool KeepsPreference(string key) => !key.StartsWith("window.", StringComparison.Ordinal);

    /// <summary>Makes <paramref name="preferences"/> what they were when the recording started (nothing, when none were kept).</summary>
    public void ApplyPreferences(Preferences preferences)
    {
        if (Ints == null && Strings == null) return;
        preferences.DeleteAll();
        foreach (var (key, value) in Ints ?? []) preferences.SetInt(key, value);
        foreach (var (key, value) in Strings ?? []) preferences.SetString(key, value);
    }

    /// <summary>The recording's preferences on <paramref name="runtime"/>, its key bindings read again from them (the walk and the use keys are the player's).</summary>
    public void ApplyPreferences(Runtime runtime)
    {
        if (Ints == null && Strings == null) return;
        ApplyPreferences(runtime.Preferences);
        runtime.Input.Controls.Load(runtime.Preferences, runtime.Log);
    }

    /// <summary>All frames' deltas: the run's real time.</summary>
    public double Seconds
    {
        get
        {
            double s = 0;
            foreach (var f in Frames) s += f.Delta;
            return s;
        }
    }

    // Deltas and pointer places go out as the double the float widens to, which reads back to the very same float.
    private static string Num(float v) => ((double)v).ToString("R", CultureInfo.InvariantCulture);

    /// <param name="header">More header members, each a line ending in a comma (a best run's own).</param>
    /// <param name="origin">What recorded it, for the file's first line.</param>
    public void Write(TextWriter w, Action<TextWriter>? header = null, string origin = "F9 in the window recorded it")
    {
        w.WriteLine($"// A GutRush replay: {origin}. Play it with --walkthrough (headless) or --replay (window).");
        w.WriteLine("{");
        w.WriteLine($"  \"scene\": {Quote(Scene)},");
        w.WriteLine($"  \"seed\": {Seed.ToString(CultureInfo.InvariantCulture)},");
        if (Language != null) w.WriteLine($"  \"lang\": {Quote(Language)},");
        w.WriteLine($"  \"screen\": [{Width.ToString(CultureInfo.InvariantCulture)}, {Height.ToString(CultureInfo.InvariantCulture)}],");
        if (Ints != null || Strings != null)
        {
            w.WriteLine("  \"prefs\": {");
            w.WriteLine("    \"ints\": { " + string.Join(", ", (Ints ?? []).Select(p => Quote(p.Key) + ": " + p.Value.ToString(CultureInfo.InvariantCulture))) + " },");
            w.WriteLine("    \"strings\": { " + string.Join(", ", (Strings ?? []).Select(p => Quote(p.Key) + ": " + Quote(p.Value))) + " },");
            w.WriteLine("  },");
        }

        header?.Invoke(w);
        w.WriteLine("  \"settle\": 0,");
        w.WriteLine("  \"steps\": [ { \"do\": \"frames\", \"frames\": [");
        var sb = new StringBuilder();
        foreach (var f in Frames)
        {
            sb.Clear();
            sb.Append("    {\"dt\": ").Append(Num(f.Delta));
            sb.Append(", \"x\": ").Append(Num(f.Horizontal));
            if (f.Width > 0) sb.Append(", \"w\": ").Append(f.Width).Append(", \"h\": ").Append(f.Height);
            if (f.PointerMoved) sb.Append(", \"pp\": [").Append(Num(f.Pointer.X)).Append(", ").Append(Num(f.Pointer.Y)).Append(']');
            if (f.PointerPressed) sb.Append(", \"pd\": 1");
            if (f.PointerReleased) sb.Append(", \"pu\": ").Append(f.ReleasedFirst ? 2 : 1);
            if (f.KeysDown != 0) AppendKeys(sb, "kd", f.KeysDown);
            if (f.KeysUp != 0) AppendKeys(sb, "ku", f.KeysUp);
            if (f.Use) sb.Append(", \"use\": 1");
            if (f.PointerPlayer >= 0) sb.Append(", \"pi\": ").Append(f.PointerPlayer);
            if (f.AnyKey) sb.Append(", \"any\": 1");
            if (!string.IsNullOrEmpty(f.Typed)) sb.Append(", \"t\": ").Append(Quote(f.Typed));
            if (f.HasHero) sb.Append(", \"hp\": [").Append(Num(f.Hero.X)).Append(", ").Append(Num(f.Hero.Y)).Append(", ").Append(Num(f.HeroTime)).Append(", ").Append(f.HeroFacing < 0 ? -1 : 1);
            if (f.HasHero && f.HasHeroPose) sb.Append(", ").Append((int)f.HeroPose);
            if (f.HasHero) sb.Append(']');
            sb.Append("},");
            w.WriteLine(sb.ToString());
        }

        w.WriteLine("  ] } ]");
        w.WriteLine("}");
    }

    /// <summary>Writes the file whole or not at all: a half-written replay would not play.</summary>
    public void Save(string path, Action<TextWriter>? header = null, string origin = "F9 in the window recorded it")
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string temp = path + ".tmp";
        using (var w = new StreamWriter(temp, false, new UTF8Encoding(false)))
        {
            Write(w, header, origin);
        }

        File.Move(temp, path, overwrite: true);
    }

    private static void AppendKeys(StringBuilder sb, string name, UInt128 mask)
    {
        sb.Append(", \"").Append(name).Append("\": [");
        bool first = true;
        for (int k = 1; k < InputState.KeyCount; k++)
        {
            if ((mask & (UInt128.One << k)) == 0) continue;
            if (!first) sb.Append(", ");
            sb.Append('"').Append(((Key)k).ToString()).Append('"');
            first = false;
        }

        sb.Append(']');
    }

    private static string Quote(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (char c in s)
        {
            if (c is '"' or '\\') sb.Append('\\').Append(c);
            else if (c < ' ') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }

        return sb.Append('"').ToString();
    }

    /// <summary>
    /// The replay parts of a walkthrough file: its header ("scene", "seed", "lang", "screen") and the frames
    /// of its "frames" steps, in order. Null when the file names no seed (a plain walkthrough).
    /// Every value is checked; a bad one throws <see cref="ReplayFormatException"/> with its place.
    /// </summary>
    public static (Replay? Header, List<List<ReplayFrame>> FrameSteps) Parse(string file, string text)
    {
        var doc = JsonParser.Parse(file, text);
        if (doc.Error is { } syntax) throw new ReplayFormatException(syntax);
        return Parse(doc.Root!);
    }

    /// <summary>The same, of a file already read (<see cref="WalkthroughFile"/> reads it once).</summary>
    public static (Replay? Header, List<List<ReplayFrame>> FrameSteps) Parse(JsonValue root)
    {
        var steps = new List<List<ReplayFrame>>();
        Replay? header = null;
        JsonValue? list = root;
        if (root.Kind == JsonKind.Object)
        {
            list = root.Get("steps");
            if (root.Get("seed") is { } seed)
            {
                header = new Replay { Seed = Int(seed, int.MinValue, int.MaxValue, "\"seed\"") };
                var scene = root.Get("scene") ?? throw Bad(root, "a replay names its \"scene\" beside its \"seed\"");
                header.Scene = Str(scene, 200, "\"scene\"");
                if (root.Get("lang") is { } lang) header.Language = Str(lang, 16, "\"lang\"");
                if (root.Get("prefs") is { } prefs) ReadPreferences(prefs, header);
                if (root.Get("screen") is { } screen)
                {
                    if (screen.Kind != JsonKind.Array || screen.Count != 2) throw Bad(screen, "\"screen\" is [width, height]");
                    header.Width = Int(screen.Items[0], 1, MaxSide, "the screen's width");
                    header.Height = Int(screen.Items[1], 1, MaxSide, "the screen's height");
                    if ((long)header.Width * header.Height > MaxPixels) throw Bad(screen, $"the screen is larger than a display ({MaxPixels} pixels at most)");
                }
            }
        }

        if (list == null || list.Kind != JsonKind.Array) return (header, steps);
        int total = 0;
        double seconds = 0;
        foreach (var step in list.Items)
        {
            if (step.Kind != JsonKind.Object || step.Get("do") is not { Kind: JsonKind.String, String: "frames" }) continue;
            var frames = step.Get("frames");
            if (frames == null || frames.Kind != JsonKind.Array) throw Bad(step, "a \"frames\" step holds an array \"frames\"");
            total += frames.Count;
            if (total > MaxFrames) throw Bad(frames, $"more than {MaxFrames} frames");
            var read = new List<ReplayFrame>(frames.Count);
            foreach (var f in frames.Items)
            {
                var frame = Frame(f);
                seconds += frame.Delta;
                if (seconds > MaxSeconds) throw Bad(f, $"the frames last more than {MaxSeconds} s");
                read.Add(frame);
            }

            steps.Add(read);
        }

        return (header, steps);
    }

    private static void ReadPreferences(JsonValue prefs, Replay header)
    {
        if (prefs.Kind != JsonKind.Object) throw Bad(prefs, "\"prefs\" is { \"ints\": {...}, \"strings\": {...} }");
        header.Ints = [];
        header.Strings = [];
        foreach (var part in prefs.Items)
        {
            if (part.Key is not ("ints" or "strings")) throw BadKey(part, $"unknown member \"{part.Key}\" of \"prefs\" (ints, strings)");
            if (part.Kind != JsonKind.Object || part.Count > MaxPreferences) throw Bad(part, $"\"{part.Key}\" is an object of at most {MaxPreferences} preferences");
            foreach (var v in part.Items)
            {
                if (v.Key!.Length > 200) throw BadKey(v, "a preference's name is at most 200 characters");
                if (part.Key == "ints") header.Ints[v.Key] = Int(v, int.MinValue, int.MaxValue, $"the preference \"{v.Key}\"");
                else header.Strings[v.Key] = Str(v, 4096, $"the preference \"{v.Key}\"");
            }
        }
    }

    private static ReplayFrame Frame(JsonValue f)
    {
        if (f.Kind != JsonKind.Object) throw Bad(f, "a frame is an object {\"dt\": seconds, ...}");
        var frame = new ReplayFrame { Horizontal = float.NaN, PointerPlayer = -1 };
        bool hasDelta = false;
        foreach (var m in f.Items)
        {
            switch (m.Key)
            {
                case "dt": frame.Delta = Delta(m); hasDelta = true; break;
                case "x": frame.Horizontal = (float)Number(m, -1, 1, "\"x\" (the joystick)"); break;
                case "w": frame.Width = Int(m, 1, MaxSide, "\"w\""); break;
                case "h": frame.Height = Int(m, 1, MaxSide, "\"h\""); break;
                case "pp":
                    if (m.Kind != JsonKind.Array || m.Count != 2) throw Bad(m, "\"pp\" is the pointer's [x, y]");
                    frame.Pointer = new Vector2((float)Number(m.Items[0], -MaxSide, MaxSide, "the pointer's x"), (float)Number(m.Items[1], -MaxSide, MaxSide, "the pointer's y"));
                    frame.PointerMoved = true;
                    break;
                case "pd": frame.PointerPressed = Int(m, 1, 1, "\"pd\"") == 1; break;
                case "pu": frame.ReleasedFirst = Int(m, 1, 2, "\"pu\"") == 2; frame.PointerReleased = true; break;
                case "kd": frame.KeysDown = Keys(m); break;
                case "ku": frame.KeysUp = Keys(m); break;
                case "any": frame.AnyKey = Int(m, 0, 1, "\"any\"") == 1; break;
                case "use": frame.Use = Int(m, 0, 1, "\"use\"") == 1; break;
                case "pi": frame.PointerPlayer = (sbyte)Int(m, 0, 1, "\"pi\" (plays by pointer)"); break;
                case "t": frame.Typed = Str(m, MaxTyped, "\"t\" (typed text)"); break;
                case "hp":
                    if (m.Kind != JsonKind.Array || m.Count is < 4 or > 5) throw Bad(m, "\"hp\" is the hero's [x, y, level time, facing] or [x, y, level time, facing, pose]");
                    frame.Hero = new Vector2((float)Number(m.Items[0], -1e6, 1e6, "the hero's x"), (float)Number(m.Items[1], -1e6, 1e6, "the hero's y"));
                    frame.HeroTime = (float)Number(m.Items[2], 0, MaxSeconds, "the hero's level time");
                    frame.HeroFacing = (sbyte)Int(m.Items[3], -1, 1, "the hero's facing");
                    if (m.Count == 5) frame.HeroPose = (GhostPose)Int(m.Items[4], 0, (int)GhostView.LastPose, "the hero's pose");
                    frame.HasHeroPose = m.Count == 5;
                    frame.HasHero = true;
                    break;
                default: throw BadKey(m, $"unknown frame field \"{m.Key}\" (dt, x, w, h, pp, pd, pu, kd, ku, use, pi, any, t, hp)");
            }
        }

        if (!hasDelta) throw Bad(f, "a frame without \"dt\"");
        if ((frame.Width > 0) != (frame.Height > 0)) throw Bad(f, "\"w\" and \"h\" come together");
        return frame;
    }

    private static UInt128 Keys(JsonValue m)
    {
        if (m.Kind != JsonKind.Array || m.Count > InputState.KeyCount) throw Bad(m, "keys are an array of key names");
        UInt128 mask = 0;
        foreach (var k in m.Items)
        {
            // Names only, exactly as the engine spells them: no numbers, no "f9".
            if (k.Kind != JsonKind.String || !Enum.TryParse<Key>(k.String, out var key) || key == Key.None || key.ToString() != k.String)
                throw Bad(k, $"unknown key {(k.Kind == JsonKind.String ? "\"" + k.String + "\"" : k.Describe())} (one of: {string.Join(", ", Enum.GetNames<Key>().Skip(1))})");
            mask |= UInt128.One << (int)key;
        }

        return mask;
    }

    // Above nothing (a frame of no time would let a short file spin the game on), at most the engine's cap.
    private static float Delta(JsonValue v)
    {
        double d = Number(v, 0, GameTime.MaxDelta, "\"dt\" (seconds)");
        if (d <= 0) throw Bad(v, "\"dt\" (seconds) is more than 0");
        return (float)d;
    }

    private static double Number(JsonValue v, double min, double max, string what)
    {
        if (v.Kind != JsonKind.Number || !double.IsFinite(v.Number) || v.Number < min || v.Number > max)
            throw Bad(v, $"{what} is a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not {v.Describe()}");
        return v.Number;
    }

    private static int Int(JsonValue v, long min, long max, string what)
    {
        if (v.Kind != JsonKind.Number || !v.IsInteger || v.Number < min || v.Number > max)
            throw Bad(v, $"{what} is a whole number from {min} to {max}, not {v.Describe()}");
        return (int)v.Number;
    }

    private static string Str(JsonValue v, int maxLength, string what)
    {
        if (v.Kind != JsonKind.String || v.String!.Length > maxLength)
            throw Bad(v, $"{what} is a text of at most {maxLength} characters, not {v.Describe()}");
        return v.String;
    }

    private static ReplayFormatException Bad(JsonValue at, string message) => new(ContentError.At(at, message));

    private static ReplayFormatException BadKey(JsonValue member, string message) => new(ContentError.AtKey(member, message));
}

/// <summary>
/// Records what the host wrote into the engine's input, frame by frame. <see cref="Begin"/> restarts the
/// current scene on a fresh seed, so the recording holds the whole run from the scene's start and a new
/// runtime with that seed plays it again.
/// </summary>
public sealed class ReplayRecorder
{
    private readonly Replay replay = new();
    private Vector2 lastPointer = new(float.NaN);
    private int lastWidth, lastHeight;
    private int lastPointerPlayer = -1;
    private double seconds;

    public Replay Replay => replay;

    public bool Recording { get; private set; }

    /// <summary>Restarts <paramref name="scene"/> (the active one when null) on <paramref name="seed"/>: it loads at the start of the next step.</summary>
    public void Begin(Runtime runtime, int seed, string? scene = null, string? language = null)
    {
        Start(runtime, seed, scene ?? runtime.Scenes.ActiveName, language);
        runtime.Random.Reseed(seed);
        runtime.Scenes.Load(replay.Scene);
    }

    /// <summary>Starts recording without loading anything: the caller has reseeded and the load of <paramref name="scene"/> is pending.</summary>
    public void Start(Runtime runtime, int seed, string scene, string? language)
    {
        replay.Scene = scene;
        replay.Seed = seed;
        replay.Language = language;
        replay.Width = runtime.Input.ScreenWidth;
        replay.Height = runtime.Input.ScreenHeight;
        replay.Frames.Clear();
        replay.Ints = new SortedDictionary<string, int>(runtime.Preferences.Ints.Where(p => Replay.KeepsPreference(p.Key)).ToDictionary(), StringComparer.Ordinal);
        replay.Strings = new SortedDictionary<string, string>(runtime.Preferences.Strings.Where(p => Replay.KeepsPreference(p.Key)).ToDictionary(), StringComparer.Ordinal);
        seconds = 0;
        lastWidth = lastHeight = 0;
        lastPointerPlayer = -1;
        lastPointer = new Vector2(float.NaN);
        Recording = true;
    }

    /// <summary>Notes where the hero stood after the last captured frame.</summary>
    public void MarkHero(Vector2 position, float levelTime, bool facingLeft, GhostPose pose)
    {
        var frames = replay.Frames;
        if (!Recording || frames.Count == 0) return;
        var f = frames[^1];
        f.Hero = position;
        f.HeroTime = levelTime;
        f.HeroFacing = (sbyte)(facingLeft ? -1 : 1);
        f.HasHero = true;
        f.HeroPose = pose;
        f.HasHeroPose = true;
        frames[^1] = f;
    }

    /// <summary>The shortest frame a recording keeps: a frame the window timed at nothing.</summary>
    public const float MinDelta = 1e-6f;

    public void Stop() => Recording = false;

    /// <summary>Whether the recording reached the most a replay may hold (the host then stops and saves it).</summary>
    public bool Full => replay.Frames.Count >= Replay.MaxFrames || seconds >= Replay.MaxSeconds - 1;

    /// <summary>Call after the host wrote the frame's input and before it steps the runtime by <paramref name="delta"/>.</summary>
    public void Capture(InputState input, float delta)
    {
        if (!Recording) return;
        // The engine takes no more than its cap, and a file keeps no frame of no time: either would
        // be refused when read back.
        delta = Math.Clamp(delta, MinDelta, GameTime.MaxDelta);
        var f = new ReplayFrame { Delta = delta, Horizontal = input.Horizontal, AnyKey = input.AnyKeyDown, PointerPlayer = -1 };
        f.Use = input.UseDown && !input.UseByPointer;
        int pointerPlayer = input.PointerInUse ? 1 : 0;
        if (pointerPlayer != lastPointerPlayer)
        {
            f.PointerPlayer = (sbyte)pointerPlayer;
            lastPointerPlayer = pointerPlayer;
        }

        if (input.ScreenWidth != lastWidth || input.ScreenHeight != lastHeight)
        {
            f.Width = lastWidth = input.ScreenWidth;
            f.Height = lastHeight = input.ScreenHeight;
        }

        f.PointerPressed = input.PointerDown;
        f.PointerReleased = input.PointerUp;
        // Up and down in one frame: released then pressed again leaves it held.
        f.ReleasedFirst = input.PointerDown && input.PointerUp && input.PointerHeld;
        if (input.PointerPosition != lastPointer)
        {
            f.Pointer = lastPointer = input.PointerPosition;
            f.PointerMoved = true;
        }

        for (int k = 1; k < InputState.KeyCount; k++)
        {
            if (input.IsKeyDown((Key)k)) f.KeysDown |= UInt128.One << k;
            if (input.IsKeyUp((Key)k)) f.KeysUp |= UInt128.One << k;
        }

        if (input.TypedText.Length > 0) f.Typed = input.TypedText.Length > Replay.MaxTyped ? input.TypedText[..Replay.MaxTyped] : input.TypedText;
        replay.Frames.Add(f);
        seconds += delta;
    }
}

/// <summary>Plays recorded frames into a runtime's input, one a step.</summary>
public static class ReplayInput
{
    /// <summary>Writes <paramref name="f"/> into <paramref name="input"/> and fits the camera to its screen; the frame's delta is the caller's to step.</summary>
    public static void Apply(in ReplayFrame f, Runtime runtime)
    {
        var input = runtime.Input;
        if (!float.IsNaN(f.Horizontal)) input.Horizontal = f.Horizontal;
        if (f.Width > 0)
        {
            input.ScreenWidth = f.Width;
            input.ScreenHeight = f.Height;
        }

        if (f.PointerMoved) input.PointerPosition = f.Pointer;
        if (f.PointerReleased && f.ReleasedFirst) input.ReleasePointer();
        if (f.PointerPressed) input.PressPointer(input.PointerPosition);
        if (f.PointerReleased && !f.ReleasedFirst) input.ReleasePointer();
        for (int k = 1; k < InputState.KeyCount; k++)
        {
            bool down = (f.KeysDown & (UInt128.One << k)) != 0, up = (f.KeysUp & (UInt128.One << k)) != 0;
            if (down && up && input.IsKeyHeld((Key)k)) input.ReleaseKey((Key)k);
            if (down) input.PressKey((Key)k);
            if (up) input.ReleaseKey((Key)k);
        }

        if (f.Use) input.PressUse();
        if (f.PointerPlayer >= 0) input.PointerInUse = f.PointerPlayer == 1;
        input.AnyKeyDown = f.AnyKey;
        input.TypedText = f.Typed ?? "";
        // The window fits the camera to its size every frame; what the camera sees is part of the game.
        var camera = runtime.Drawing.MainCamera;
        if (camera != null && input.ScreenHeight > 0) camera.Aspect = input.ScreenWidth / (float)input.ScreenHeight;
    }
}
