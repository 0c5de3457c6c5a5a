using System.Numerics;
using GutRush.Desktop.Host;
using GutRush.Engine;
using GutRush.Game.World;
using Raylib_cs;
using static GutRush.Desktop.Tests.RealScenes;

namespace GutRush.Desktop.Tests;

/// <summary>The window's own keys around the host's one frame, as each input source leaves them.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowKeysTests(WindowFixture window)
{
    /// <summary>Another source's input saying which of the window's keys it leaves working.</summary>
    private sealed class Leaving(IInputSource inner, WindowKeys keys) : IInputSource
    {
        public float Feed(Runtime runtime, int width, int height, float realDelta) => inner.Feed(runtime, width, height, realDelta);

        public WindowKeys LeavesWindowKeys => keys;
    }

    public static TheoryData<WindowKeys> LeftKeys => [WindowKeys.None, WindowKeys.Screenshot, WindowKeys.All];

    // A replay holds the F9, F12 and F3 the player pressed while recording; played back they are the
    // recording's, not the one watching it, whatever keys the source leaves. (F11 stays out: a fault
    // here would turn the shared test window fullscreen.)
    [DisplayTheory]
    [MemberData(nameof(LeftKeys))]
    public void TheWindowsKeysInASourcesInputDoNothing(WindowKeys leaves)
    {
        var problems = new List<string>();
        var (recording, designer, notice, sawKeys) = Play(window, "Level1", problems, (host, runtime) =>
        {
            Step(host, 10);
            var queued = new QueuedInput();
            var frame = new InputFrame { AnyKeyDown = true };
            frame.AddPressed(KeyboardKey.F9);
            frame.AddPressed(KeyboardKey.F12);
            frame.AddPressed(KeyboardKey.F3);
            queued.Add(frame);
            host.InputSource = new Leaving(queued, leaves);
            host.RunFrame(Delta);
            bool saw = runtime.Input.IsKeyHeld(Engine.Input.Key.F9) && runtime.Input.IsKeyHeld(Engine.Input.Key.F12);
            host.RunFrame(Delta);
            return (host.Recording, host.Designer.Shown, host.Notice, saw);
        });

        Assert.True(sawKeys, "the presses reached the game");
        Assert.False(recording);
        Assert.False(designer);
        Assert.Null(notice);
        Assert.Empty(problems);
    }

    [DisplayFact]
    public void TheKeypadTypesUnderASourceThatLeavesItAndOnlyThere()
    {
        var problems = new List<string>();
        var typed = Play(window, "Level1", problems, (host, runtime) =>
        {
            host.InputSource = ScriptedInput.Instance;
            Assert.True(StepUntil(host, () => runtime.Find("Player") != null, 10), "the hero is there");
            runtime.Input.Horizontal = 1f;
            Assert.True(StepUntil(host, () => Get(runtime, "Player").Transform.Position.X >= -3.2f, 400), "the hero reaches the safe");
            runtime.Input.Horizontal = 0f;
            Step(host, 12);
            var safe = runtime.FindComponent<Safe>()!;
            Assert.True(safe.isInside);

            var result = new List<string>();
            foreach (var keys in new[] { WindowKeys.None, WindowKeys.Keypad })
            {
                // the key centres of the close-up (pixels from its top left), clicked where the window shows them
                var camera = runtime.Drawing.MainCamera!;
                int w = WindowFixture.Width, h = WindowFixture.Height;
                var clicks = new QueuedInput();
                foreach (var (px, py) in new[] { (190f, 324f), (190f, 404f), (300f, 244f) })
                {
                    var world = safe.Transform.TransformPoint(new Vector3((px - 300f) / 100f, (300f - py) / 100f, 0f));
                    var screen = camera.WorldToScreen(world, w, h);
                    var at = new Vector2(screen.X, h - screen.Y);
                    clicks.Add(new InputFrame { PointerDown = true, PointerHeld = true, PointerPosition = at, AnyKeyDown = true })
                        .Add(new InputFrame { PointerUp = true, PointerPosition = at });
                }

                host.InputSource = new Leaving(clicks, keys);
                while (clicks.Pending > 0)
                {
                    host.RunFrame(Delta);
                }

                result.Add(keys + ":" + safe.str);
            }

            return string.Join(" ", result);
        });

        Assert.Equal("None: Keypad:472", typed);
    }
}
