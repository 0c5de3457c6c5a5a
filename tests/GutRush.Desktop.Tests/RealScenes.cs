using System.Numerics;
using GutRush.Desktop.Host;
using GutRush.Desktop.Presentation;
using GutRush.Engine;
using GutRush.Engine.Headless;
using GutRush.Engine.Rendering;
using GutRush.Engine.Services;
using GutRush.Engine.UI;
using GutRush.Game.Audio;
using GutRush.Playthrough;
using static GutRush.Desktop.Tests.Pixels;
using Color = Raylib_cs.Color;

namespace GutRush.Desktop.Tests;

/// <summary>A box of window pixels (y down), clipped to the window.</summary>
internal readonly record struct PixelBox(int X, int Y, int Width, int Height)
{
    public int Area => Width * Height;

    public bool Contains(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;

    public PixelBox Grow(int margin) => Clip(X - margin, Y - margin, X + Width + margin, Y + Height + margin);

    public static PixelBox Clip(float x0, float y0, float x1, float y1)
    {
        int left = Math.Clamp((int)MathF.Floor(x0), 0, WindowFixture.Width), right = Math.Clamp((int)MathF.Ceiling(x1), 0, WindowFixture.Width);
        int top = Math.Clamp((int)MathF.Floor(y0), 0, WindowFixture.Height), bottom = Math.Clamp((int)MathF.Ceiling(y1), 0, WindowFixture.Height);
        return new PixelBox(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    public override string ToString() => $"({X},{Y} {Width}×{Height})";
}

/// <summary>
/// The repository's own build list and scenes played through the whole desktop host in the test window,
/// with where the game's objects should land on screen, worked out from the game's own models.
/// </summary>
internal static class RealScenes
{
    public const float Delta = 1f / 60f;

    /// <summary>The hero's shirt, the one strong blue of the hall.</summary>
    public static readonly Color Shirt = Hex(0x4A7BD1);

    /// <summary>
    /// Runs <paramref name="use"/> on the window's thread with the host playing <paramref name="scene"/>
    /// (the build list's first when null), not yet stepped. Everything the game logged goes to <paramref name="problems"/>
    /// when it is a warning or an error.
    /// </summary>
    /// <param name="newPlayer">a player who has not seen the how-to-play card yet (otherwise it stays away)</param>
    public static T Play<T>(WindowFixture window, string? scene, List<string> problems, Func<DesktopHost, Runtime, T> use, TextureCache? textures = null, bool newPlayer = false, string? contentRoot = null, string[]? expectedErrors = null) => window.Run(() =>
    {
        var log = new Log(filePath: null, console: false);
        log.Written += line =>
        {
            if (line.Level != LogLevel.Info)
            {
                problems.Add($"{line.Level}: {line.Text}");
            }
        };
        string content = contentRoot ?? ContentLocator.FindContentRoot();
        // The publisher's side the window plays with, as a player meets it.
        var game = GameBuilder.Build(GameContent.TestSetup(content, dataFolder: Path.Combine(Path.GetTempPath(), $"gutrush-real-scenes-{Environment.ProcessId}"), newPlayer: newPlayer, log: log, publisher: Program.DesktopPublisher));
        Assert.True(game.Installed, string.Join("\n", game.InstallErrors));
        var runtime = game.Runtime;
        // A failed step fails the test (the host carries on, as for a player).
        using var errors = new ErrorWatch(log);
        foreach (var expected in expectedErrors ?? [])
        {
            errors.Expect(expected);
        }

        if (scene == null)
        {
            runtime.Scenes.Load(0);
        }
        else
        {
            runtime.Scenes.Load(scene);
        }

        using var sound = new SoundOutput(_ => { }, useDevice: false);
        using var host = new DesktopHost(runtime, window.Window, content, fonts: window.Fonts, textures: textures ?? window.Sprites, effects: window.Effects, sound: sound);
        try
        {
            return use(host, runtime);
        }
        finally
        {
            runtime.Shutdown();
        }
    });

    public static void Step(DesktopHost host, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            host.RunFrame(Delta);
        }
    }

    /// <summary>Runs whole frames until <paramref name="done"/> holds; false when it did not within <paramref name="limit"/> frames.</summary>
    public static bool StepUntil(DesktopHost host, Func<bool> done, int limit)
    {
        for (int i = 0; i < limit; i++)
        {
            if (done())
            {
                return true;
            }

            host.RunFrame(Delta);
        }

        return done();
    }

    /// <summary>An active object by name or by a path "root/child/…".</summary>
    public static SceneObject Get(Runtime runtime, string path)
    {
        int slash = path.IndexOf('/');
        var found = slash < 0 ? runtime.Find(path) : runtime.Find(path[..slash])?.Transform.Find(path[(slash + 1)..])?.SceneObject;
        return found ?? throw new Xunit.Sdk.XunitException($"no active object '{path}' in '{runtime.Scenes.ActiveName}'");
    }

    /// <summary>
    /// Where an object is drawn: a UI object's screen rectangles from the UI model, its own and its children's,
    /// or the world bounds of the sprites it and its children show, through the main camera.
    /// </summary>
    public static PixelBox ScreenBox(Runtime runtime, SceneObject o)
    {
        int w = WindowFixture.Width, h = WindowFixture.Height;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        void Add(Vector2 p)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        if (o.GetComponent<RectTransform>() != null)
        {
            // Children may lie outside their parent's rectangle (the splash's title under its logo).
            foreach (var rect in o.GetComponentsInChildren<RectTransform>())
            {
                var r = rect.GetScreenRect(null, w, h);
                Add(new Vector2(r.X, h - r.YMax));
                Add(new Vector2(r.XMax, h - r.Y));
            }

            return PixelBox.Clip(min.X, min.Y, max.X, max.Y);
        }

        var camera = runtime.Drawing.MainCamera ?? throw new Xunit.Sdk.XunitException("no main camera");
        foreach (var sprite in o.GetComponentsInChildren<SpriteRenderer>())
        {
            if (sprite.Sprite == null || !sprite.Enabled)
            {
                continue;
            }

            var b = sprite.Bounds;
            foreach (var corner in new[] { b.Min, b.Max })
            {
                var s = camera.WorldToScreen(new Vector3(corner, sprite.Transform.Position.Z), w, h);
                Add(new Vector2(s.X, h - s.Y));
            }
        }

        Assert.True(min.X <= max.X, $"'{o.Name}' shows no sprite");
        return PixelBox.Clip(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>The window box of one world sprite of the hero's rig, e.g. "Тело".</summary>
    public static PixelBox PartBox(Runtime runtime, string part) => ScreenBox(runtime, Get(runtime, "Player/" + part));

    /// <summary>Pixels of the box within <paramref name="tolerance"/> of <paramref name="colour"/>.</summary>
    public static int Count(ScreenPixels screen, PixelBox box, Color colour, int tolerance)
    {
        int n = 0;
        for (int y = box.Y; y < box.Y + box.Height; y++)
        {
            for (int x = box.X; x < box.X + box.Width; x++)
            {
                n += Distance(screen[x, y], colour) <= tolerance ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>Pixels that differ clearly between two frames, inside the box and outside it.</summary>
    public static (int Inside, int Outside) Changed(ScreenPixels a, ScreenPixels b, PixelBox box)
    {
        int inside = 0, outside = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                if (Distance(a[x, y], b[x, y]) > 40)
                {
                    if (box.Contains(x, y))
                    {
                        inside++;
                    }
                    else
                    {
                        outside++;
                    }
                }
            }
        }

        return (inside, outside);
    }

    /// <summary>How many colours the frame has (5 bits a channel) and the share of the commonest one.</summary>
    public static (int Colours, float Commonest) Palette(ScreenPixels screen)
    {
        var counts = new Dictionary<int, int>();
        for (int y = 0; y < screen.Height; y++)
        {
            for (int x = 0; x < screen.Width; x++)
            {
                var c = screen[x, y];
                int key = ((c.R >> 3) << 10) | ((c.G >> 3) << 5) | (c.B >> 3);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        }

        return (counts.Count, counts.Values.Max() / (float)(screen.Width * screen.Height));
    }

    /// <summary>
    /// A press and its release at a window pixel (y down), fed as the window's mouse would be: through
    /// the input bridge into the host's frame, one whole frame each.
    /// </summary>
    public static void Click(DesktopHost host, Runtime runtime, Vector2 at)
    {
        var clicks = new QueuedInput()
            .Add(new InputFrame { PointerDown = true, PointerHeld = true, PointerPosition = at, AnyKeyDown = true })
            .Add(new InputFrame { PointerUp = true, PointerPosition = at });
        var devices = host.InputSource;
        host.InputSource = clicks;
        try
        {
            while (clicks.Pending > 0)
            {
                host.RunFrame(Delta);
            }
        }
        finally
        {
            host.InputSource = devices;
        }
    }

    /// <summary>
    /// Plays walkthrough steps through the host's whole frame and stops right there: written steps on the input
    /// the runner writes, recorded frames (a "frames" step) each on its own input and by its own delta.
    /// </summary>
    public static void Walk(DesktopHost host, Runtime runtime, string steps)
    {
        var script = WalkthroughFile.Read("steps", "{ \"settle\": 0, \"expect\": \"Unfinished\", \"steps\": [" + steps + "] }", out var errors);
        Assert.True(script != null, string.Join("\n", errors));
        // The runner steps recorded frames by its own frame, not the window's: those play here instead.
        var written = new List<WalkStep>();
        foreach (var step in script.Steps.Append(null))
        {
            if (step is { Kind: not StepKind.Frames })
            {
                written.Add(step);
                continue;
            }

            if (written.Count > 0)
            {
                var output = new StringWriter();
                var part = new Walkthrough(written) { Settle = 0, Expect = "Unfinished" };
                Assert.True(WalkthroughRunner.Run(runtime, part, output, _ => ScriptedFrame(host)) == 0, output.ToString());
                written.Clear();
            }

            if (step != null)
            {
                var recorded = new RecordedFrames(step.Frames);
                host.InputSource = recorded;
                while (!recorded.Done)
                {
                    host.RunFrame(Delta);
                }

                host.InputSource = ScriptedInput.Instance;
            }
        }
    }

    // Recorded frames fed one a frame: each brings its input and the delta the step takes.
    private sealed class RecordedFrames(IReadOnlyList<ReplayFrame> frames) : IInputSource
    {
        private int played;

        public bool Done => played >= frames.Count;

        public float Feed(Runtime runtime, int width, int height, float realDelta)
        {
            var f = frames[played];
            GutRush.Playthrough.ReplayInput.Apply(f, runtime);
            return f.Delta;
        }

        public void Stepped(Runtime runtime) => played++;
    }

    /// <summary>One whole frame of the host on the input a script wrote into the engine.</summary>
    public static ScreenPixels? ScriptedFrame(DesktopHost host, bool capture = false)
    {
        host.InputSource = ScriptedInput.Instance;
        return host.RunFrame(Delta, capture: capture);
    }
}
