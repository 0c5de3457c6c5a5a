/*
 * Plays the home scene in the real window and checks its stamina popup, its reward counter and the
 * way out to a level. Script builds a replay out of taps and key presses, and ToStaminaPopup
 * supplies the opening part that the popup tests share. Those tests add their own input, hand the
 * replay to the host and step it frame by frame while looking at pixels and UI state. The reward
 * and leaving tests call the scene's components directly instead. Each test returns its findings
 * from the window and asserts most of them afterwards.
 */
using System.Numerics;
using GutRush.Desktop.Presentation;
using GutRush.Desktop.Publisher;
using GutRush.Engine;
using GutRush.Engine.Input;
using GutRush.Engine.UI;
using GutRush.Game.Publisher;
using GutRush.Playthrough;
using static GutRush.Desktop.Tests.Pixels;
using static GutRush.Desktop.Tests.RealScenes;

namespace GutRush.Desktop.Tests;

/// <summary>The home in the window, played by recorded input as a player's would come: its popups, its reward, leaving it.</summary>
[Collection(WindowCollection.Name)]
public sealed class HomeWindowTests(WindowFixture window)
{
    private const string Rewards = "Canvas/AdMore";
    private const string StaminaClose = Rewards + "/体力/Frame/Top/CloseB";
    /// <summary>
    /// The colour looked for inside the close button's box to tell that the button is really drawn.
    /// </summary>
    private static readonly uint Accent = 0xE0583E;

    /// <summary>Input frames for a replay of the home at the window's size, built tap by tap and key by key.</summary>
    private sealed class Script(Runtime runtime)
    {
        /// <summary>
        /// Read once, so the frames and the positions computed by Centre share one screen size.
        /// </summary>
        private readonly int w = runtime.Input.ScreenWidth, h = runtime.Input.ScreenHeight;
        public readonly Replay Replay = new() { Scene = "Home", Seed = 1 };

        /// <summary>
        /// The neutral frame that Tap and Press start from; they set only what differs.
        /// </summary>
        private ReplayFrame Frame() => new() { Delta = Delta, Horizontal = float.NaN, Width = w, Height = h, PointerPlayer = -1 };

        public Script Idle(int frames)
        {
            for (int i = 0; i < frames; i++) Replay.Frames.Add(Frame());
            return this;
        }

        /// <summary>
        /// Measured when the script is built, not when it is replayed, so the layout must have
        /// settled and the path must exist by then.
        /// </summary>
        public Vector2 Centre(string path)
        {
            var r = Get(runtime, path).GetComponent<RectTransform>()!.GetScreenRect(null, w, h);
            return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        }

        /// <summary>
        /// Takes 20 frames: the press, 3 idle, the release and 15 idle for the UI to react. Only
        /// the press frame carries a position.
        /// </summary>
        public Script Tap(Vector2 at)
        {
            var down = Frame();
            (down.Pointer, down.PointerMoved, down.PointerPressed, down.PointerPlayer) = (at, true, true, 1);
            Replay.Frames.Add(down);
            Idle(3);
            var up = Frame();
            up.PointerReleased = true;
            Replay.Frames.Add(up);
            return Idle(15);
        }

        public Script Press(Key key)
        {
            // One bit for each key, so a key's number must be below 128; a larger one would wrap
            // round to another key's bit. With the release and the idle frames a press takes 17
            // frames.
            var down = Frame();
            (down.KeysDown, down.AnyKey, down.PointerPlayer) = (UInt128.One << (int)key, true, 0);
            Replay.Frames.Add(down);
            var up = Frame();
            up.KeysUp = UInt128.One << (int)key;
            Replay.Frames.Add(up);
            return Idle(15);
        }
    }

    private static void PlayAll(DesktopHost host)
    {
        while (!host.ReplayDone) host.RunFrame(Delta);
    }

    /// <summary>
    /// Steps 5 live frames first so that Centre finds a finished layout. The script is then 45
    /// frames long: 5 idle and two taps of 20, the first closing the panel that lies over the home,
    /// the second opening the popup.
    /// </summary>
    private static Script ToStaminaPopup(DesktopHost host, Runtime runtime)
    {
        Step(host, 5);
        var s = new Script(runtime);
        return s.Idle(5).Tap(s.Centre($"{Rewards}/签到/CloseB")).Tap(s.Centre($"{Rewards}/主页/StaminaB"));
    }

    /// <summary>
    /// A missing canvas or popup counts as closed, because null is not equal to true.
    /// </summary>
    private static bool StaminaOpen(Runtime runtime) =>
        runtime.Find("Canvas")?.Transform.Find("AdMore/体力")?.SceneObject.ActiveSelf == true;

    [DisplayTheory]
    [InlineData("close button")]
    [InlineData("press outside")]
    [InlineData("Escape")]
    [InlineData("GamepadEast")]
    public void TheStaminaPopupShowsItsCloseButtonAndClosesEachWay(string way)
    {
        var problems = new List<string>();
        var (open, closeDrawn, closeBox, closed, scene) = Play(window, "Home", problems, (host, runtime) =>
        {
            var script = ToStaminaPopup(host, runtime);
            // Taken while the popup is still closed, as the whole script is written before it
            // plays.
            var close = script.Centre(StaminaClose);
            // 45 here, the length of the opening part; what is added next is the way of closing.
            int opened = script.Replay.Frames.Count;
            switch (way)
            {
                case "close button": script.Tap(close); break;
                case "press outside": script.Tap(new Vector2(40, 40)); break;
                // The remaining cases are named exactly as their Key values, so a new key needs
                // only another InlineData line.
                default: script.Press(Enum.Parse<Key>(way)); break;
            }

            host.PlayReplay(script.Replay);
            // Plays just the opening part. The captured frame that follows is the first of the
            // closing input, taken before that input has run its course.
            for (int i = 0; i < opened && !host.ReplayDone; i++) host.RunFrame(Delta);
            var box = ScreenBox(runtime, Get(runtime, StaminaClose));
            var shot = host.RunFrame(Delta, capture: true)!;
            bool wasOpen = StaminaOpen(runtime);
            PlayAll(host);
            Step(host, 3);
            return (wasOpen, Count(shot, box, Hex(Accent), 30), box, !StaminaOpen(runtime), runtime.Scenes.ActiveName);
        });

        Assert.True(open, "the stamina popup did not open");
        // A fifth of the box is enough, since the button's symbol and edges have other colours.
        Assert.True(closeDrawn > closeBox.Area / 5, $"the close button is not to be seen in {closeBox}: {closeDrawn} of its pixels");
        Assert.True(closed, $"the {way} left the popup open");
        // Closing the popup must not leave the home as well, which a key such as Escape might do.
        Assert.Equal("Home", scene);
    }

    [DisplayFact]
    public void TabInThePopupNeverReachesAButtonBehindIt()
    {
        var problems = new List<string>();
        var (behind, rings, tabs) = Play(window, "Home", problems, (host, runtime) =>
        {
            var script = ToStaminaPopup(host, runtime);
            int opened = script.Replay.Frames.Count;
            // Six presses, so the selection has the chance to wander past the popup's own buttons.
            for (int i = 0; i < 6; i++) script.Press(Key.Tab);
            host.PlayReplay(script.Replay);
            var wrong = new List<string>();
            int ringed = 0, seen = 0;
            // From the first Tab on, every frame: what is selected lies in the popup and has the ring.
            for (int frame = 0; !host.ReplayDone; frame++)
            {
                host.RunFrame(Delta);
                var selected = runtime.UI.Selected;
                // Frames of the opening part, with the popup closed or with nothing selected say
                // nothing about Tab and are not counted in seen.
                if (frame < opened || !StaminaOpen(runtime) || selected == null) continue;
                var popup = runtime.Find("Canvas")!.Transform.Find("AdMore/体力")!;
                seen++;
                if (!selected.Transform.IsChildOf(popup)) wrong.Add(selected.Name);
                if (FocusRing.TryPlace(runtime, runtime.Input.ScreenWidth, runtime.Input.ScreenHeight, out _)) ringed++;
            }

            return (wrong, ringed, seen);
        });

        Assert.Empty(behind);
        // Without this the test would pass when Tab does nothing: no wrong names, and zero rings
        // for zero frames.
        Assert.True(tabs > 0, "Tab selected nothing in the popup");
        Assert.Equal(tabs, rings);
    }

    [DisplayFact]
    public void TheComicCardsRewardIsSeenWhereItLands()
    {
        var problems = new List<string>();
        var (before, after, box, shown) = Play(window, "Home", problems, (host, runtime) =>
        {
            Step(host, 5);
            // Switched off directly rather than tapped away, so that it does not cover the cash
            // counter in the first picture.
            Get(runtime, $"{Rewards}/签到").SetActive(false);
            Step(host, 2);
            var cash = Get(runtime, $"{Rewards}/主页/CashText");
            var cashBox = ScreenBox(runtime, cash);
            var a = host.RunFrame(Delta, capture: true)!;
            var publisher = new DesktopPublisher(runtime, host.ContentRoot);
            // Must be in place before Show_JL is called, as the test follows the card through this
            // publisher.
            runtime.Publisher = publisher;
            Get(runtime, "Canvas").GetComponent<ShowAD>()!.Show_JL();
            // Waits at most 480 frames for the card to be gone.
            Assert.True(StepUntil(host, () => publisher.Card == null || !publisher.Card.IsOpen, 60 * 8), "the comic card never ended");
            Step(host, 5);
            var b = host.RunFrame(Delta, capture: true)!;
            return (a, b, cashBox, cash.GetComponent<Text>()!.text);
        });

        Assert.Equal("500", shown);
        // The text alone would be right even if something covered the counter; the changed pixels
        // show that it can be seen.
        var (inside, _) = Changed(before, after, box);
        Assert.True(inside > 20, $"the cash counter in {box} did not change on screen: {inside} pixels");
    }

    [DisplayFact]
    public void LeavingTheHomeForALevelLeavesNothingOfItDrawn()
    {
        var problems = new List<string>();
        var (scene, homeItems, rewards) = Play(window, "Home", problems, (host, runtime) =>
        {
            Step(host, 5);
            Get(runtime, "Canvas").GetComponent<homeSrc>()!.开始游戏();
            Assert.True(StepUntil(host, () => runtime.Scenes.ActiveName == "Level1", 120), "the level did not load");
            // Gives the level 30 frames before counting, so leftovers of the change of scene have
            // time to go.
            Step(host, 30);
            int drawn = 0;
            foreach (var item in runtime.UI.DrawItems)
            {
                // A draw item belongs to the home if its canvas object carries homeSrc.
                if (item.Canvas.SceneObject.GetComponent<homeSrc>() != null) drawn++;
            }

            return (runtime.Scenes.ActiveName, drawn, runtime.FindComponents<AdMore>().Length);
        });

        Assert.Equal("Level1", scene);
        Assert.Equal(0, homeItems);
        Assert.Equal(0, rewards);
    }
}
