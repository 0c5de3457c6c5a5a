/*
 * Runs the host's own frame loop and checks what comes out of it besides the picture: input as the
 * game reads it, voices, content errors, failed screenshots and memory use. InputRecorder sits in
 * the scene as a component and writes down each frame's input as short words, which the input
 * tests join and compare. The other tests build a scene or a content folder, run a fixed number of
 * frames and read the host's counters, log or pixels. Everything that touches the host happens
 * inside Play or window.Run, and the asserts mostly follow outside.
 */
using System.Numerics;
using GutRush.Desktop.Host;
using GutRush.Desktop.Presentation;
using GutRush.Engine;
using GutRush.Engine.Audio;
using GutRush.Engine.Content;
using GutRush.Engine.Rendering;
using GutRush.Engine.Services;
using GutRush.Engine.UI;
using static GutRush.Desktop.Tests.HostScenes;
using static GutRush.Desktop.Tests.Pixels;
using FillMethod = GutRush.Engine.UI.FillMethod;

namespace GutRush.Desktop.Tests;

/// <summary>What the game sees of the input each frame, as the level's components read it.</summary>
public sealed class InputRecorder : Component
{
    /// <summary>
    /// Holds entries in the order in which OnUpdate checks them, so a press on the right half gives
    /// "down" before "use by pointer". The expected strings rely on that order.
    /// </summary>
    public readonly List<string> Seen = [];

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        var p = input.PointerPosition;
        if (input.PointerDown)
        {
            Seen.Add($"down {p.X:0},{p.Y:0} {(p.X > input.ScreenWidth / 2f ? "right" : "left")}");
        }

        if (input.UseDown)
        {
            Seen.Add(input.UseByPointer ? "use by pointer" : "use");
        }

        if (input.PointerUp)
        {
            Seen.Add("up");
        }

        // Only values other than zero are written, so a quiet frame leaves no trace and a held
        // stick gives one entry per frame.
        if (input.Horizontal != 0f)
        {
            Seen.Add($"horizontal {input.Horizontal:0}");
        }

        if (input.WalkKeys != 0f)
        {
            Seen.Add($"walk {input.WalkKeys:0}");
        }
    }
}

[Collection(WindowCollection.Name)]
public sealed class HostLoopTests(WindowFixture window)
{
    /// <summary>
    /// The first string holds one step per frame, separated by spaces; the second is what the
    /// recorder must have seen, separated by bars. A lone dash is a frame without input.
    /// </summary>
    public static TheoryData<string, string> InputCases => new()
    {
        // Space and E are the use itself, no pointer involved; quick taps each count. Enter is the
        // menu's until the controls give it to the use.
        { "Space", "use" },
        { "Space Space", "use | use" },
        { "E", "use" },
        { "Enter", "" },
        // The mouse in window pixels (y down) reaches the game with its origin at the bottom left;
        // its press on the right half is a use too, once per press.
        { "press@100,50 hold@120,60 -", "down 100,310 left | up" },
        { "press@500,50 hold@120,60 -", "down 500,310 right | use by pointer | up" },
        // The walk keys walk through the controls; the gamepad's stick is a value of its own.
        { "Left Left -", "walk -1 | walk -1" },
        { "stick stick -", "horizontal -1 | horizontal -1" },
    };

    [DisplayTheory]
    [MemberData(nameof(InputCases))]
    public void WindowInputReachesTheGameAsItReadsIt(string frames, string expected)
    {
        // Created outside so that both the scene and the frame loop below can reach it.
        var recorder = new SceneObject("recorder").AddComponent<InputRecorder>();
        var seen = Play(window, () => [recorder.SceneObject], (host, _) =>
        {
            // Through the host's own frame, as the window's devices would reach it.
            var queued = new QueuedInput();
            // Takes the place of the window's devices, so a real mouse or keyboard cannot disturb
            // the result.
            host.InputSource = queued;
            // Two more quiet frames let the last press come back up.
            foreach (var step in frames.Split(' ').Append("-").Append("-"))
            {
                var f = new InputFrame();
                // A step that is a key's name is a key press. A dash matches none of the branches
                // and stays an empty frame.
                if (Enum.TryParse<Raylib_cs.KeyboardKey>(step, out var key))
                {
                    f.AddPressed(key);
                }
                else if (step == "stick")
                {
                    f.GamepadStickX = -1f;
                }
                else if (step.Contains('@'))
                {
                    var xy = step[(step.IndexOf('@') + 1)..].Split(',').Select(float.Parse).ToArray();
                    // "press" marks the frame in which the button goes down and "hold" only keeps
                    // it down. The next frame without either is what the game sees as "up".
                    f.PointerDown = step.StartsWith("press", StringComparison.Ordinal);
                    f.PointerHeld = true;
                    f.PointerPosition = new Vector2(xy[0], xy[1]);
                }

                // One frame is queued right before each run, so every step meets exactly one host
                // frame.
                queued.Add(f);
                host.RunFrame(1f / 60f);
            }

            return string.Join(" | ", recorder.Seen);
        });

        Assert.Equal(expected, seen);
    }

    [DisplayFact]
    public void AScriptsInputIsTheFramesAndTheDevicesStayOut()
    {
        var recorder = new SceneObject("recorder").AddComponent<InputRecorder>();
        var seen = Play(window, () => [recorder.SceneObject], (host, runtime) =>
        {
            // With this source the value set on runtime.Input must survive the host's frame
            // instead of being overwritten by device input.
            host.InputSource = ScriptedInput.Instance;
            runtime.Input.Horizontal = -1f;
            host.RunFrame(1f / 60f);
            return string.Join(" | ", recorder.Seen);
        });

        Assert.Equal("horizontal -1", seen);
    }

    [DisplayFact]
    public void TheModelsVoicesPlayAndStopThroughTheOutput()
    {
        // One second of silence held in memory, so no file is needed; the second clip has only a
        // path, and nothing is there to load.
        var clip = new AudioClip("beep", 1f, samples: new float[44100]);
        var missing = new AudioClip("ghost", 1f, path: "audio/ghost.wav");
        var (afterStart, afterStop, logged) = Play(window, () =>
        {
            var a = new SceneObject("a").AddComponent<AudioSource>();
            a.Clip = clip;
            // Looping, so that only the Stop below can end this voice.
            a.Loop = true;
            var b = new SceneObject("b").AddComponent<AudioSource>();
            b.Clip = clip;
            var c = new SceneObject("c").AddComponent<AudioSource>();
            c.Clip = missing;
            return [a.SceneObject, b.SceneObject, c.SceneObject];
        }, (host, runtime) =>
        {
            // Three frames are 0.05 s, well within the one second clip, so the voice that does not
            // loop is still playing when counted.
            for (int i = 0; i < 3; i++)
            {
                host.RunFrame(1f / 60f);
            }

            var started = (host.Voices.Started, host.Voices.LiveCount, host.Voices.Output.PlayingVoiceCount);
            runtime.Find("a")!.GetComponent<AudioSource>()!.Stop();
            host.RunFrame(1f / 60f);
            var stopped = (host.Voices.Started, host.Voices.LiveCount, host.Voices.Output.PlayingVoiceCount);
            // Counted after four frames, so a message repeated each frame would show up as more
            // than one.
            return (started, stopped, runtime.Log.Recent.Count(l => l.Text.Contains("ghost", StringComparison.Ordinal)));
        }, expectedError: "sound ghost stays silent");

        // Two voices of one clip sound together; the clip without a file stays silent and is reported once.
        Assert.Equal((2, 3, 2), afterStart);
        // Started is a running total and stays at 2; stopping one voice takes one from the live
        // and one from the playing count.
        Assert.Equal((2, 2, 1), afterStop);
        Assert.Equal(1, logged);
    }

    [DisplayFact]
    public void AScenesContentErrorsFillTheWindowAndTheRunEndsWithTheContentErrorCode()
    {
        // The process id keeps test processes that run at the same time out of each other's
        // folder.
        string content = Path.Combine(Path.GetTempPath(), $"gutrush-broken-{Environment.ProcessId}");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "build.json"), """{ "scenes": [ { "name": "Broken" } ] }""");
        File.WriteAllText(Path.Combine(content, "scenes", "Broken.scene.json"), """{ "objects": [ { "name": "A", "components": [ { "type": "NoSuchThing" } ] } ] }""");
        try
        {
            var (code, errors, screen) = window.Run(() =>
            {
                var log = new Log(null, console: false);
                var runtime = new Runtime(new RuntimeOptions { Seed = 1, Log = log, Preferences = new Preferences(null, log), UrlOpener = new RecordingUrlOpener(), DataFolder = content });
                // Installed before the load, since the scene at index 0 comes from this source's
                // build.json.
                new ContentSceneSource(content, Program.ComponentAssemblies).Install(runtime);
                runtime.Scenes.Load(0);
                // Runs without an audio device. Declared before the host, so it is disposed after
                // it.
                using var sound = new SoundOutput(_ => { }, useDevice: false);
                using var host = new DesktopHost(runtime, window.Window, content, fonts: window.Fonts, textures: window.Sprites, effects: window.Effects, sound: sound);
                // The scene's errors must surface as the exit code of an ordinary run, not as an
                // exception.
                int exit = host.Run(frames: 3);
                // One more whole frame: the error list stands in for the game, drawn by the frame a player gets.
                return (exit, host.ShownErrors.ToArray(), host.RunFrame(1f / 60f, capture: true)!);
            });

            Assert.Equal(ExitCodes.ContentError, code);
            Assert.Contains(errors, e => e.Contains("unknown component 'NoSuchThing'", StringComparison.Ordinal));
            Near(Hex(0xFFF6E6), screen[WindowFixture.Width - 2, WindowFixture.Height - 2], 2, "the panel colour");
            int red = 0;
            for (int y = 0; y < WindowFixture.Height; y++)
            {
                for (int x = 0; x < WindowFixture.Width; x++)
                {
                    // The distance of 40 also takes in letter pixels that smoothing has blended a
                    // little with the panel.
                    red += Distance(screen[x, y], Hex(0xD9413A)) < 40 ? 1 : 0;
                }
            }

            Assert.True(red > 100, $"only {red} pixels of the error text");
        }
        finally
        {
            // Runs even when an assert fails, so no broken content stays behind in the temporary
            // folder.
            Directory.Delete(content, recursive: true);
        }
    }

    [DisplayFact]
    public void AScreenshotThatCannotBeWrittenIsAWarningAndTheGameGoesOn()
    {
        // A data folder under a plain file: no folder can be made there, whoever runs the tests.
        string blocker = Path.Combine(Path.GetTempPath(), $"gutrush-blocker-{Environment.ProcessId}");
        File.WriteAllText(blocker, "");
        try
        {
            var (frames, notice, log) = Play(window, () => [Camera(0x203040)], (host, runtime) =>
            {
                // The write fails in this frame. The next one shows that the loop goes on, and the
                // count of 2 that the failed frame was still counted.
                host.RunFrame(1 / 60f, screenshot: Path.Combine(blocker, "screenshots", "shot.png"));
                host.RunFrame(1 / 60f);
                return (host.FrameCount, host.Notice, runtime.Log);
            });

            Assert.Equal(2, frames);
            Assert.Contains("Screenshot not saved", notice);
            Assert.True(log.Contains("the screenshot could not be written"));
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [DisplayFact]
    public void ASteadyFrameOfTheWholeHostAllocatesNothing()
    {
        long allocated = Play(window, () =>
        {
            // The scene mixes effects, plain, flipped and sliced sprites, text and a filled image,
            // so that each of these drawing paths is measured.
            var roots = new List<SceneObject> { Camera(0x9FD3F0, fx => { fx.Vignette.Enabled = true; fx.Vignette.Intensity = 0.4f; }) };
            for (int i = 0; i < 20; i++)
            {
                var s = SpriteAt(Quadrants, -2.5f + (i * 0.25f), (i % 5) * 0.3f - 0.6f);
                s.FlipX = i % 2 == 0;
                roots.Add(s.SceneObject);
            }

            var panel = SpriteAt(Panel, 0, 0);
            panel.DrawMode = SpriteDrawMode.Sliced;
            panel.Size = new Vector2(2f, 1f);
            roots.Add(panel.SceneObject);
            var canvas = ScreenCanvas();
            var text = RectAt(canvas, "label", 20, 20, 400, 100).AddComponent<Text>();
            // Three scripts in one label, so the text path has to deal with more than Latin
            // letters.
            text.text = "Туалет! 厕所 Toilet, quick";
            text.FontSize = 90;
            var meter = RectAt(canvas, "meter", 20, 200, 200, 40).AddComponent<Image>();
            meter.Sprite = White;
            meter.Type = ImageType.Filled;
            meter.FillMethod = FillMethod.Radial360;
            meter.FillAmount = 0.6f;
            roots.Add(canvas);
            return roots;
        }, (host, _) =>
        {
            // Warm-up: what is made once, such as cached glyphs and grown buffers, has to be
            // allocated before the measuring starts.
            for (int i = 0; i < 6; i++)
            {
                host.RunFrame(1f / 60f);
            }

            // Counts this thread's allocations only, so the frames must run on the same thread as
            // both readings.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++)
            {
                host.RunFrame(1f / 60f);
            }

            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // 20 sprites and the panel make 21 world items; the label and the meter are the 2
            // graphics. This guards against a zero that comes from drawing nothing. It has to
            // follow the second reading, since building the message allocates.
            Assert.True(host.DrawnWorldItems >= 21 && host.DrawnScreenGraphics == 2, $"drew {host.DrawnWorldItems} world items, {host.DrawnScreenGraphics} screen graphics");
            return bytes;
        });

        Assert.Equal(0, allocated);
    }
}
