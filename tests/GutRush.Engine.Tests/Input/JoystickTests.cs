/*
 * Drives the on-screen joystick through a headless run and checks the value it reports from
 * pointer drags, from keys and from both at once. The Stick helper builds a one-canvas scene with
 * the joystick and its knob; a test then sets pointer or key state on the runner and calls Step,
 * which lets the joystick take that state in before the assertions read it. A second PressPointer
 * without a release is a move of the same press, so where the first one lands decides whether a
 * drag exists at all.
 */
using System.Numerics;
using GutRush.Engine.Headless;
using GutRush.Engine.Input;
using GutRush.Engine.Tests.UI;
using GutRush.Engine.UI;

namespace GutRush.Engine.Tests.Input;

// The joystick keeps a static instance, so every test that makes one lives in this class.
public class JoystickTests
{
    /// <summary>A 200×200 joystick with a knob, its centre 300 units right of and 240 above the bottom-left corner.</summary>
    private static (HeadlessRunner Run, Joystick Stick) Stick(int width = 1920, int height = 1080)
    {
        // Filled in by the scene callback, so the return below relies on Scene running that
        // callback before it returns.
        Joystick stick = null!;
        var run = new HeadlessRunner().ScreenSize(width, height).Scene("level", () =>
        {
            var canvas = UiBuild.Canvas();
            var area = UiBuild.Rect(canvas, "Joystick", new(200, 200), new(300, 240), Vector2.Zero, Vector2.Zero);
            area.AddComponent<Image>();
            stick = area.AddComponent<Joystick>();
            stick.Handle = UiBuild.Rect(area, "Knob", new(80, 80)).GetComponent<RectTransform>();
            return [canvas];
        });
        return (run, stick);
    }

    [Theory]
    [InlineData(1920, 1080, 350f, 0.5f)]
    [InlineData(1920, 1080, 450f, 1f)]     // beyond the edge: clamped
    [InlineData(1920, 1080, 200f, -1f)]
    [InlineData(1920, 1080, 300f, 0f)]
    [InlineData(1280, 720, 200f + 100f / 3f, 0.5f)]   // at 720p the centre is at x 200 and the half-width 66.7 px
    public void Dragging_sideways_gives_the_offset_over_the_half_width(int w, int h, float dragToX, float expected)
    {
        var (run, stick) = Stick(w, h);
        // The canvas scales with screen height: at 720 the factor is 2/3, which puts the centre at
        // (200, 160) in pixels.
        float scale = h / 1080f;
        // Pressing 10 units right of the centre already gives 10 / 100 = 0.1, so the value is
        // measured from the centre and not from where the press began.
        run.PressPointer(300 * scale + 10 * scale, 240 * scale).Step();
        Assert.True(stick.IsDragging);
        Assert.Equal(0.1f, stick.Horizontal, 3);
        run.PressPointer(dragToX, 240 * scale + 500).Step();   // vertical movement does not count
        Assert.Equal(expected, stick.Horizontal, 3);
        // The knob moves in canvas units, so half deflection is 50 at either resolution.
        Assert.Equal(expected * 100f, stick.Handle!.AnchoredPosition.X, 2);

        run.ReleasePointer().Step();
        Assert.False(stick.IsDragging);
        Assert.Equal(0f, stick.Horizontal);
    }

    [Fact]
    public void A_press_outside_the_joystick_does_not_move_it()
    {
        var (run, stick) = Stick();
        run.PressPointer(1500, 240).Step();
        // The pointer is still down and now inside the joystick, but the press began outside, so
        // no drag starts.
        run.PressPointer(350, 240).Step();
        Assert.False(stick.IsDragging);
        Assert.Equal(0f, stick.Horizontal);
    }

    /// <summary>
    /// The larger magnitude wins: -0.3 against a drag of 0.5 gives 0.5, and -0.8 against 0.2 gives
    /// -0.8. The last row is a tie at full deflection, which goes to the drag.
    /// </summary>
    [Theory]
    [InlineData(0.3f, null, 0.3f)]
    [InlineData(-0.3f, 350f, 0.5f)]
    [InlineData(-0.8f, 320f, -0.8f)]
    [InlineData(1f, 200f, -1f)]
    public void Keys_and_the_drag_give_whichever_is_further_from_rest(float keys, float? dragX, float expected)
    {
        var (run, stick) = Stick();
        run.Joystick(keys);
        // The press needs its own step at the centre to start the drag; the move is then picked up
        // by the shared step below.
        if (dragX is float x) run.PressPointer(300, 240).Step().PressPointer(x, 240);
        run.Step();
        Assert.Equal(expected, stick.Horizontal, 3);
    }

    [Theory]
    [InlineData(Key.A, -1f)]
    [InlineData(Key.Left, -1f)]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.Right, 1f)]
    public void Held_keys_push_the_joystick_all_the_way(Key key, float expected)
    {
        var (run, stick) = Stick();
        run.HoldKey(key).Step();
        Assert.Equal(expected, stick.Horizontal);
        // The opposite key comes from the other pair, A with Right or Left with D, so cancelling
        // has to work across letters and arrows.
        var opposite = key switch { Key.A => Key.Right, Key.Left => Key.D, Key.D => Key.Left, _ => Key.A };
        run.HoldKey(opposite).Step();   // both ways at once: rest
        Assert.Equal(0f, stick.Horizontal);
        run.ReleaseKey(opposite).ReleaseKey(key).Step();
        Assert.Equal(0f, stick.Horizontal);
    }

    [Fact]
    public void The_runtimes_joystick_is_the_last_one_switched_on_until_it_is_destroyed()
    {
        var (run, first) = Stick();
        Assert.Same(first, run.Input.Joystick);
        // Another game's joystick (tests run several at once) is not this one's.
        var (other, theirs) = Stick();
        Assert.Same(first, run.Input.Joystick);
        Assert.Same(theirs, other.Input.Joystick);
        // Adding the component to a live scene makes it current at once, with no step in between.
        var second = run.Runtime.CreateObject("Second", run.Get("Canvas").Transform).AddComponent<Joystick>();
        Assert.Same(second, run.Input.Joystick);

        // Destroying a joystick that is no longer current must not clear the one that replaced it.
        run.Runtime.Destroy(first.SceneObject);
        run.Step();
        Assert.Same(second, run.Input.Joystick);
        run.Runtime.Destroy(second.SceneObject);
        run.Step();
        Assert.Null(run.Input.Joystick);
    }

    [Fact]
    public void Switching_the_joystick_off_lets_go_of_the_drag()
    {
        var (run, stick) = Stick();
        run.PressPointer(300, 240).Step().PressPointer(380, 240).Step();
        Assert.Equal(0.8f, stick.Horizontal, 3);
        // Switching off clears the drag immediately, before any step runs.
        stick.Enabled = false;
        Assert.Equal(0f, stick.DragValue);
        stick.Enabled = true;
        // The pointer never went up, so this is only a move: a drag that was let go needs a new
        // press to begin again.
        run.PressPointer(390, 240).Step();
        Assert.Equal(0f, stick.Horizontal);
    }

    [Fact]
    public void Holding_and_dragging_the_joystick_allocates_nothing()
    {
        var (run, stick) = Stick();
        var runtime = run.Runtime;
        run.PressPointer(300, 240).Step();
        // Feeds input and dispatches it directly instead of calling Step, so the measurement
        // covers only pointer handling and reading the value. The pointer sweeps x from 250 to
        // 349, which keeps the value changing.
        void Frame(int f)
        {
            run.Input.PressPointer(new Vector2(250 + f % 100, 240));
            runtime.UI.DispatchPointer();
            _ = stick.Horizontal;
        }
        // Warm-up frames let one-time costs, such as first-call set-up, happen before the baseline
        // is read.
        for (int f = 0; f < 100; f++) Frame(f);
        // The counter is per thread, so tests running in parallel on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 300; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the measured frames really went through the drag path and not an idle one.
        Assert.True(stick.IsDragging);
    }
}
