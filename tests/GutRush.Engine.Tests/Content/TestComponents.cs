/*
 * Supplies the components, value types and content folders that the content tests load.
 * Fixtures.Registry makes the listed components known by name, and Loader joins such a registry
 * with a cache for one folder. Copy makes a private folder in the temp directory and adds
 * generated sound and font files, so a test can change it freely. The folders made are kept in a
 * locked list and deleted when the process ends. Door and Tally record what event lists call on
 * them.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using GutRush.Engine.Animation;
using GutRush.Engine.Audio;
using GutRush.Engine.Content;
using GutRush.Engine.Events;
using GutRush.Engine.Rendering;

namespace GutRush.Engine.Tests.Content;

/// <summary>
/// With Unknown at -1 the numbering goes on from 0, so an unset field is Calm and not Unknown.
/// </summary>
public enum Mood { Unknown = -1, Calm, Worried, Panic }

/// <summary>
/// The values are powers of two so that they combine: Left with Up is 5.
/// </summary>
[Flags]
public enum Exits { None = 0, Left = 1, Right = 2, Up = 4 }

[Serializable]
public sealed class PathPoint
{
    public Vector3 position;
    /// <summary>
    /// The initializer gives a point written without a wait the value 1, where a struct such as
    /// Span starts at 0.
    /// </summary>
    public float wait = 1f;
    public SceneObject? look;
}

public struct Span
{
    public float min;
    public float max;
}

/// <summary>One field of every kind level data can write.</summary>
public sealed class AllTypes : Component
{
    public int count;
    public long big;
    public byte small;
    public float speed;
    public double precise;
    public bool flag;
    public string? label;
    public Mood mood;
    public Exits exits;
    public Vector2 offset;
    public Vector3 where;
    public Vector4 border;
    public Quaternion turn;
    public Color tint;
    public Color hexTint;
    /// <summary>
    /// Lists and arrays start empty so that a test can read them without a null check when the data
    /// leaves them out.
    /// </summary>
    public int[] numbers = Array.Empty<int>();
    public List<string> words = new();
    public PathPoint? point;
    public PathPoint[] points = Array.Empty<PathPoint>();
    public Span span;
    public float? maybe;
    public DateTime when;
    public Dictionary<string, int> table = new();
    public SceneObject? target;
    public Transform? anchor;
    public Door? door;
    public Component? anyComponent;
    public SceneObject? prefab;
    public Sprite? sprite;
    public Sprite[] frames = Array.Empty<Sprite>();
    public AudioClip? clip;
    public AudioClip? oggClip;
    public FontAsset? font;
    public Curve? curve;
    public Curve? preset;
    public AnimationClip? animation;
    public AnimationController? controller;
    public AudioMixer? mixer;
    public AudioMixerGroup? group;
    public AudioMixerSnapshot? snapshot;
    public EventList? onUse;
    public EventList[] uses = Array.Empty<EventList>();
    /// <summary>
    /// Private, so tests read it through Hidden. It starts at -1, which tells a value that was not
    /// loaded from a loaded 0.
    /// </summary>
    [LevelField] private int hidden = -1;
    [RuntimeState] public int scratch;
    public int Hidden => hidden;
}

/// <summary>A target with operations of every argument kind; it writes down what was called.</summary>
public sealed class Door : Component
{
    /// <summary>
    /// Calls are kept in the order they arrive, so a test can compare the whole sequence of an
    /// event list and not just its end state.
    /// </summary>
    public readonly List<string> Calls = new();
    public int opened;

    public void Open() { opened++; Calls.Add("Open"); }
    public void SetCount(int n) => Calls.Add($"SetCount({n})");
    public void SetSpeed(float f) => Calls.Add($"SetSpeed({f})");
    public void Say(string s) => Calls.Add($"Say({s})");
    public void Lock(bool b) => Calls.Add($"Lock({b})");
    public void Aim(Transform t) => Calls.Add($"Aim({t.Name})");
    public void Follow(SceneObject o) => Calls.Add($"Follow({o.Name})");
    public void Mark(Marker m) => Calls.Add($"Mark({m.Name})");
    public void Paint(Sprite s) => Calls.Add($"Paint({s.Name})");
    public void Play(AudioClip c) => Calls.Add($"Play({c.Name})");
    public void Feel(Mood m) => Calls.Add($"Feel({m})");
    /// <summary>
    /// The question is recorded like an action, so a test can see that it was asked even if the
    /// answer is thrown away.
    /// </summary>
    public bool IsOpen() { Calls.Add("IsOpen"); return opened > 0; }
    public int Knock(int times) { Calls.Add($"Knock({times})"); return times; }
    /// <summary>
    /// An optional argument: a call without one is recorded as Action(0).
    /// </summary>
    public void Action(float latency = 0) => Calls.Add($"Action({latency})");
    public void Twice(int a, int b) => Calls.Add("Twice");
    public void Move(Vector3 v) => Calls.Add("Move");
}

public sealed class Marker : Component
{
    public SceneObject? other;
    public Marker? self;
    public EventList? onHit;
}

#pragma warning disable CS8981 // the game's own lower-case component name
/// <summary>Lower-case and Chinese names are ordinary names.</summary>
public sealed class dialog : Component
{
    public string? 签到金币;
    public string? phrase;
}
#pragma warning restore CS8981

/// <summary>A component with its own SetEnabled: entries naming it are calls, not the enable switch.</summary>
public sealed class Switchboard : Component
{
    public bool lastSet;
    public void SetEnabled(bool v) => lastSet = v;
}

/// <summary>Operations that allocate nothing, for measuring the list itself.</summary>
public sealed class Tally : Component
{
    public int total;
    public float weight;
    public void Bump() => total++;
    public void Add(int n) => total += n;
    public void Weigh(float f) => weight += f;
    public bool Any() => total > 0;
}

/// <summary>
/// Both fields can refer to one template file, once as its object and once as a component on it,
/// which lets tests check that they share an instance.
/// </summary>
public sealed class Spawner : Component
{
    public SceneObject? prefab;
    public Marker? prefabMarker;
}

internal static class Fixtures
{
    /// <summary>
    /// The registry is given no assemblies to search, so a new test component has to be added here
    /// before a scene can name it. The second Door is left out, which keeps the short name "Door"
    /// unambiguous.
    /// </summary>
    public static readonly Type[] Types =
    {
        typeof(AllTypes), typeof(Door), typeof(Marker), typeof(dialog), typeof(Switchboard), typeof(Spawner), typeof(Tally),
    };

    public static ComponentRegistry Registry() => new(Array.Empty<System.Reflection.Assembly>(), Types);

    /// <summary>The fixture folder: copied beside the tests when the project does so, else read from the sources.</summary>
    public static string Root([CallerFilePath] string source = "")
    {
        // The compiler fills in source with the path of the calling file. The callers are in this
        // class, so the fallback is the fixtures folder beside this source file; a call from
        // another folder would look in the wrong place.
        var beside = Path.Combine(AppContext.BaseDirectory, "Content", "fixtures");
        return Directory.Exists(beside) ? beside : Path.Combine(Path.GetDirectoryName(source)!, "fixtures");
    }

    public static string Good => Path.Combine(Root(), "good");
    public static string Bad => Path.Combine(Root(), "bad");

    private static readonly List<string> Copies = new();

    static Fixtures()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            // Tests can run on several threads, so the list is locked here and in Copy. Each
            // folder has its own try, so one that is locked or already gone does not keep the
            // others from being deleted.
            lock (Copies)
            {
                foreach (var dir in Copies)
                    try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        };
    }

    /// <summary>A fresh copy of a fixture content folder, with the binary assets written in; removed when the tests end.</summary>
    public static string Copy(string name)
    {
        var dest = Path.Combine(Path.GetTempPath(), "gutrush-content-" + Guid.NewGuid().ToString("N")[..12]);
        // The folder is noted before anything is written, so a copy that breaks off halfway is
        // still removed.
        lock (Copies) Copies.Add(dest);
        var src = Path.Combine(Root(), name);
        foreach (var file in Directory.EnumerateFiles(src, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(dest, Path.GetRelativePath(src, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // The loop creates just the folders of files it copies, so these two must be made here in
        // case the fixture has none.
        Directory.CreateDirectory(Path.Combine(dest, "audio"));
        Directory.CreateDirectory(Path.Combine(dest, "fonts"));
        File.WriteAllBytes(Path.Combine(dest, "audio", "beep.wav"), Wav(channels: 1, rate: 22050, seconds: 0.5));
        // 88200 samples at 44100 a second make a clip of two seconds.
        File.WriteAllBytes(Path.Combine(dest, "audio", "loop.ogg"), Ogg(rate: 44100, samples: 88200));
        File.WriteAllBytes(Path.Combine(dest, "fonts", "Face.ttf"), new byte[] { 0, 1, 0, 0, 0, 0, 0, 0 });
        return dest;
    }

    public static ContentLoader Loader(string root) => new(root, Registry(), new AssetCache(root));

    /// <summary>A 16-bit PCM WAV with an extra chunk before the data, as some editors write.</summary>
    public static byte[] Wav(int channels, int rate, double seconds)
    {
        // Half a second at 22050 gives 11025 frames, and one channel of two bytes makes 22050 data
        // bytes.
        int frames = (int)(rate * seconds);
        int dataBytes = frames * channels * 2;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The size counts what follows it: 4 bytes for "WAVE", 24 for the fmt chunk, 10 for LIST
        // and 8 for the data header, 46 in all, plus the samples. A change to any chunk has to be
        // made here too.
        w.Write("RIFF"u8); w.Write(4 + 26 + 8 + 8 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        // The body has two bytes because RIFF chunks are padded to an even length, and this one
        // needs no padding.
        w.Write("LIST"u8); w.Write(2); w.Write((short)0);
        w.Write("data"u8); w.Write(dataBytes); w.Write(new byte[dataBytes]);
        return ms.ToArray();
    }

    /// <summary>Ogg pages with a Vorbis identification header and a last page at <paramref name="samples"/>.</summary>
    public static byte[] Ogg(int rate, long samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        void Page(long granule, byte[] packet)
        {
            // One length byte describes the whole packet, so a packet has to stay below 255 bytes.
            // The page number and checksum are written as 0, which suits a reader that does not
            // check them.
            w.Write("OggS"u8); w.Write((byte)0); w.Write((byte)0); w.Write(granule); w.Write(77u); w.Write(0u); w.Write(0u);
            w.Write((byte)1); w.Write((byte)packet.Length); w.Write(packet);
        }
        var id = new byte[30];
        // The Vorbis header has its type in byte 0, the name in 1 to 6, the channel count in 11
        // and the sample rate from 12.
        id[0] = 1; "vorbis"u8.CopyTo(id.AsSpan(1)); id[11] = 2;
        BitConverter.GetBytes(rate).CopyTo(id, 12);
        Page(0, id);
        // The middle page stands at half the length, so a reader that stops before the last page
        // would report half the duration.
        Page(samples / 2, new byte[40]);
        Page(samples, new byte[40]);
        return ms.ToArray();
    }
}
