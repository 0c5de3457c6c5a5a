using System.Numerics;
using GutRush.Desktop.Host;
using GutRush.Desktop.Presentation;
using GutRush.Engine;
using GutRush.Engine.Input;
using GutRush.Game.UI;
using GutRush.Game.World;
using static GutRush.Desktop.Tests.Pixels;
using static GutRush.Desktop.Tests.RealScenes;
using PlayerController = GutRush.Game.Player.PlayerController;
using ToiletBar = GutRush.Game.Player.ToiletBar;

namespace GutRush.Desktop.Tests;

/// <summary>
/// The prompts follow the device in hand. There is no gamepad under the test display: the stick
/// comes through the host's input bridge as a frame with the stick pushed, the pad's buttons as
/// presses on the engine's input state, which is where the bridge puts a real pad's. With
/// GUTRUSH_TEST_SHOTS set to a folder, each step leaves its picture there.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PromptGlyphsWindowTests(WindowFixture window)
{
    private static readonly Raylib_cs.Color PadGreen = Hex(0x4FB35E);

    private static string? Shot(string name)
    {
        var dir = Environment.GetEnvironmentVariable("GUTRUSH_TEST_SHOTS");
        return string.IsNullOrEmpty(dir) ? null : Path.Combine(dir, name + ".png");
    }

    [DisplayFact]
    public void TheCardTheFocusIconTheDialAndTheToiletSwitchToPadButtonsAndBackToKeys()
    {
        var problems = new List<string>();
        var seen = Play(window, "Level1", problems, (host, runtime) =>
        {
            var input = runtime.Input;
            var found = new List<(string What, GlyphKind Kind, int Green)>();
            Step(host, 20);
            // a keyboard player's card (as if a key had been pressed before it came up)
            input.Used(InputDevice.Keyboard);
            Step(host, 1);
            var cap = Get(runtime, "Canvas/HowToPlay/Card/Panel/Use/KeyA");
            var shot = host.RunFrame(Delta, capture: true, screenshot: Shot("prompts-card-keyboard"))!;
            found.Add(("card, keys", cap.GetComponent<PromptGlyph>()!.Shown.Kind, Count(shot, ScreenBox(runtime, cap), PadGreen, 30)));

            // the stick nudged: no press, so the card stays up with the pad's buttons on it
            var frame = new InputFrame { GamepadStickX = 0.4f };
            new InputBridge().Apply(frame, input, WindowFixture.Width, WindowFixture.Height);
            host.RunFrame(Delta);
            shot = host.RunFrame(Delta, capture: true, screenshot: Shot("prompts-card-gamepad"))!;
            Assert.True(Get(runtime, "Canvas/HowToPlay").GetComponent<HowToPlayCard>()!.IsOpen);
            found.Add(("card, stick", cap.GetComponent<PromptGlyph>()!.Shown.Kind, Count(shot, ScreenBox(runtime, cap), PadGreen, 30)));

            // closed with a key; then the hero stands at the nearest door, talker or item
            input.PressKey(Key.LeftShift);
            Step(host, 10);
            var player = runtime.Find("Player")!;
            var target = Nearest(runtime, player.Transform.Position);
            player.Transform.Position = target.Transform.Position;
            Assert.True(StepUntil(host, () => SceneObject.Exists(target.iconInstance), 120), $"no focus icon over {target.Name}");
            var glyph = target.iconInstance!.Transform.Find("Glyph")!.SceneObject;
            shot = host.RunFrame(Delta, capture: true, screenshot: Shot("prompts-focus-keyboard"))!;
            found.Add(("icon, keys", glyph.GetComponent<PromptGlyph>()!.Shown.Kind, Count(shot, ScreenBox(runtime, glyph), PadGreen, 30)));

            input.PressKey(Key.GamepadSelect);
            host.RunFrame(Delta);
            shot = host.RunFrame(Delta, capture: true, screenshot: Shot("prompts-focus-gamepad"))!;
            found.Add(("icon, pad button", glyph.GetComponent<PromptGlyph>()!.Shown.Kind, Count(shot, ScreenBox(runtime, glyph), PadGreen, 30)));

            input.PressKey(Key.LeftShift);
            host.RunFrame(Delta);
            shot = host.RunFrame(Delta, capture: true)!;
            found.Add(("icon, key again", glyph.GetComponent<PromptGlyph>()!.Shown.Kind, Count(shot, ScreenBox(runtime, glyph), PadGreen, 30)));

            // a dial as the walk brings one, graded with the pad's A
            var template = player.GetComponent<PlayerController>()!.skillcheck!;
            var dial = runtime.Instantiate(template, player.Transform.Position, template.Transform.Rotation);
            input.PressKey(Key.GamepadSelect);
            Step(host, 2);
            var dialGlyph = dial.Transform.Find("Glyph")!.SceneObject;
            // in its first moments a press is not the dial's yet: nothing says press
            Assert.False(dialGlyph.ActiveSelf, "the dial's prompt shows before the dial takes presses");
            Step(host, 30);
            shot = host.RunFrame(Delta, capture: true, screenshot: Shot("prompts-dial-gamepad"))!;
            found.Add(("dial, pad button", dialGlyph.GetComponent<PromptGlyph>()!.Shown.Kind, Count(shot, ScreenBox(runtime, dialGlyph), PadGreen, 30)));
            runtime.Destroy(dial);

            // seated on the nearest toilet with a key; then the pad's A taps
            var toilet = Nearest(runtime, player.Transform.Position, InteractObject.TypeOfInteract.Toilet);
            player.Transform.Position = toilet.Transform.Position;
            Assert.True(StepUntil(host, () => SceneObject.Exists(toilet.iconInstance), 120), $"no focus on {toilet.Name}");
            input.PressKey(Key.Space);
            ToiletBar? bar = null;
            Assert.True(StepUntil(host, () => (bar = runtime.FindComponent<ToiletBar>()) != null, 60), "the hero does not sit down");
            Step(host, 5);
            shot = host.RunFrame(Delta, capture: true, screenshot: Shot("prompts-toilet-keyboard"))!;
            var tapGlyph = bar!.glyph!.SceneObject;
            found.Add(("toilet, keys", bar.glyph.Shown.Kind, Count(shot, ScreenBox(runtime, tapGlyph), PadGreen, 30)));
            input.PressKey(Key.GamepadSouth);
            host.RunFrame(Delta);
            shot = host.RunFrame(Delta, capture: true, screenshot: Shot("prompts-toilet-gamepad"))!;
            found.Add(("toilet, pad", bar.glyph.Shown.Kind, Count(shot, ScreenBox(runtime, tapGlyph), PadGreen, 30)));

            // empty: time to get up, nothing to press
            player.GetComponent<PlayerController>()!.curPoopValue = -0.1f;
            host.RunFrame(Delta);
            Assert.Equal(GlyphKind.None, bar.glyph.Shown.Kind);
            return found;
        }, newPlayer: true);

        Assert.Empty(problems);
        var expected = new[] { GlyphKind.KeyCap, GlyphKind.PadSouth, GlyphKind.KeyCap, GlyphKind.PadSouth, GlyphKind.KeyCap, GlyphKind.PadSouth, GlyphKind.KeyCap, GlyphKind.PadSouth };
        for (int i = 0; i < expected.Length; i++)
        {
            var (what, kind, green) = seen[i];
            Assert.True(kind == expected[i], $"{what}: {kind}, not {expected[i]}");
            // the pad's A is drawn green; a key cap has no green on it
            if (kind == GlyphKind.PadSouth)
            {
                Assert.True(green >= 40, $"{what}: only {green} green pixels of the pad's A");
            }
            else
            {
                Assert.True(green < 10, $"{what}: {green} green pixels on a key cap");
            }
        }
    }

    private static InteractObject Nearest(Runtime runtime, Vector3 from, InteractObject.TypeOfInteract? kind = null)
    {
        InteractObject? best = null;
        foreach (var io in runtime.FindComponents<InteractObject>())
        {
            if (io.type == InteractObject.TypeOfInteract.Skillcheck || (kind != null && io.type != kind) || io.block || !io.Enabled || !io.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            if (best == null || Vector3.Distance(io.Transform.Position, from) < Vector3.Distance(best.Transform.Position, from))
            {
                best = io;
            }
        }

        return best ?? throw new Xunit.Sdk.XunitException("no usable object in the level");
    }
}
