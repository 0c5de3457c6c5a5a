using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using GutRush.Desktop.Host;
using Raylib_cs;

namespace GutRush.Bench;

/// <summary>
/// Sprites through the host's cache and drawer against bare raylib drawing the same textures at the same
/// places, in alternating blocks of frames so both see the same machine state.
/// </summary>
public static class WindowBench
{
    private const string Usage = "window [--sprites N] [--block FRAMES] [--rounds N]";

    private static readonly string[] Shapes =
    [
        "<svg xmlns='http://www.w3.org/2000/svg' width='64' height='64'><circle cx='32' cy='32' r='28' fill='#E0583E' stroke='#2B1D14' stroke-width='6'/></svg>",
        "<svg xmlns='http://www.w3.org/2000/svg' width='64' height='64'><rect x='4' y='4' width='56' height='56' rx='12' fill='#4A7BD1' stroke='#2B1D14' stroke-width='6'/></svg>",
        "<svg xmlns='http://www.w3.org/2000/svg' width='64' height='80'><path d='M32 4 L60 76 H4 Z' fill='#6FAF4E' stroke='#2B1D14' stroke-width='6' stroke-linejoin='round'/></svg>",
        "<svg xmlns='http://www.w3.org/2000/svg' width='80' height='48'><ellipse cx='40' cy='24' rx='36' ry='20' fill='#FFF6E6' stroke='#2B1D14' stroke-width='6'/></svg>",
        "<svg xmlns='http://www.w3.org/2000/svg' width='64' height='64'><path d='M32 6 L39 25 L59 25 L43 37 L49 57 L32 45 L15 57 L21 37 L5 25 L25 25 Z' fill='#F2C230' stroke='#2B1D14' stroke-width='5' stroke-linejoin='round'/></svg>",
    ];

    public static int Run(string[] args)
    {
        int sprites = 2000, block = 30, rounds = 10;
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value <= 0)
            {
                Console.Error.WriteLine($"usage: {Usage}");
                return ExitCodes.BadCommandLine;
            }

            i++;
            switch (name)
            {
                case "--sprites": sprites = value; break;
                case "--block": block = value; break;
                case "--rounds": rounds = value; break;
                default:
                    Console.Error.WriteLine($"usage: {Usage}");
                    return ExitCodes.BadCommandLine;
            }
        }

        try
        {
            return Measure(sprites, block, rounds);
        }
        catch (HostException e)
        {
            Console.Error.WriteLine($"GutRush.Bench: {e.Message}");
            return e.ExitCode;
        }
    }

    private static int Measure(int count, int block, int rounds)
    {
        using var window = GameWindow.Open(new WindowOptions { VSync = false, Msaa = false, Title = "GutRush bench" });
        SvgRasterizer.WarmUp();
        using var cache = new TextureCache();
        var handles = new SpriteHandle[Shapes.Length];
        for (int i = 0; i < Shapes.Length; i++)
        {
            handles[i] = cache.Add($"shape{i}", Shapes[i]);
        }

        var random = new Random(1234);
        var sprites = new Sprite[count];
        for (int i = 0; i < count; i++)
        {
            int shape = random.Next(Shapes.Length);
            float height = 40 + (random.NextSingle() * 50);
            float width = height * cache.DesignWidth(handles[shape]) / cache.DesignHeight(handles[shape]);
            sprites[i] = new Sprite
            {
                Handle = handles[shape],
                Position = new Vector2(random.NextSingle() * window.Width, random.NextSingle() * window.Height),
                Size = new Vector2(width, height),
                Rotation = random.NextSingle() * 360f,
                Tint = new Color(200 + random.Next(56), 200 + random.Next(56), 200 + random.Next(56), 255),
                FlipX = random.Next(2) == 0,
            };
        }

        // The bare loop gets the very textures the cache hands out, looked up once.
        foreach (ref var s in sprites.AsSpan())
        {
            s.Texture = cache.Get(s.Handle, s.Size.Y);
        }

        var hostTimes = new List<double>(block * rounds);
        var bareTimes = new List<double>(block * rounds);
        long hostBytes = 0;
        RunBlock(window, cache, sprites, block, host: true, null, ref hostBytes);
        RunBlock(window, cache, sprites, block, host: false, null, ref hostBytes);
        hostBytes = 0;
        for (int r = 0; r < rounds && !window.ShouldClose; r++)
        {
            RunBlock(window, cache, sprites, block, host: true, hostTimes, ref hostBytes);
            long ignored = 0;
            RunBlock(window, cache, sprites, block, host: false, bareTimes, ref ignored);
        }

        double hostMedian = Median(hostTimes), bareMedian = Median(bareTimes);
        Console.WriteLine($"sprites: {count}, frames per mode: {hostTimes.Count}, window: {window.Width}x{window.Height}, rasterisations: {cache.RasterCount}");
        Console.WriteLine($"window_alloc_bytes_per_frame: {(hostTimes.Count == 0 ? 0 : hostBytes / hostTimes.Count)}");
        Console.WriteLine(FormattableString.Invariant($"window_frame_ms_median: {hostMedian:F3}"));
        Console.WriteLine(FormattableString.Invariant($"raylib_frame_ms_median: {bareMedian:F3}"));
        Console.WriteLine(FormattableString.Invariant($"window_vs_raylib: {(bareMedian > 0 ? hostMedian / bareMedian : 0):F3}"));
        return ExitCodes.Ok;
    }

    private static void RunBlock(GameWindow window, TextureCache cache, Sprite[] sprites, int frames, bool host, List<double>? times, ref long bytes)
    {
        var background = new Color(0xE9, 0xD8, 0xB4, 0xFF);
        for (int f = 0; f < frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            if (!window.BeginFrame())
            {
                continue;
            }

            Raylib.ClearBackground(background);
            if (host)
            {
                foreach (ref readonly var s in sprites.AsSpan())
                {
                    SpriteDrawer.Draw(cache, s.Handle, s.Position, s.Size, new Vector2(0.5f, 0.5f), s.Rotation, s.Tint, s.FlipX);
                }
            }
            else
            {
                foreach (ref readonly var s in sprites.AsSpan())
                {
                    var t = s.Texture;
                    var source = new Rectangle(0, 0, s.FlipX ? -t.Width : t.Width, t.Height);
                    Raylib.DrawTexturePro(t, source, new Rectangle(s.Position.X, s.Position.Y, s.Size.X, s.Size.Y), s.Size * 0.5f, s.Rotation, s.Tint);
                }
            }

            window.EndFrame();
            times?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        values.Sort();
        int mid = values.Count / 2;
        return values.Count % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2;
    }

    private struct Sprite
    {
        public SpriteHandle Handle;
        public Texture2D Texture;
        public Vector2 Position;
        public Vector2 Size;
        public float Rotation;
        public Color Tint;
        public bool FlipX;
    }
}
