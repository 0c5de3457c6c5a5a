/*
 * Checks PauseMenu through the whole course of a level: pausing and resuming in play, the results
 * after completion, and the fade screen. The menu's state decides what a call does: in play
 * ShowMenu toggles the pause, after a game over or a completion it does nothing. After completion
 * the results open two seconds later, and a press leaves only once they have been up long enough
 * and the input has been quiet. The log entry "Tryyyyy", written when a scene load starts, serves
 * as the sign that the menu is being left.
 */
namespace GutRush.Game.Tests.UI;

public class PauseMenuTests
{
    /// <summary>
    /// The meters are white in play, grey while paused and fully transparent after a game over.
    /// </summary>
    private static readonly Color White = new(1, 1, 1, 1), Grey = new(0.5f, 0.5f, 0.5f, 1), Hidden = new(0, 0, 0, 0);

    /// <summary>
    /// The fillings and their frames have to change together, so all four images are compared with
    /// one colour.
    /// </summary>
    private static void AssertMeters(UiFixture f, Color expected)
    {
        foreach (var image in new[] { f.Gut, f.GutFrame, f.Clock, f.ClockFrame })
            Assert.Equal(expected, image.Color);
    }

    [Fact]
    public void TheLayoutIsFoundByNameAndTheMetersFollowTheirSetters()
    {
        var f = new UiFixture();
        var m = f.Menu;
        Assert.Equal((f.Panel, f.Settings, f.Stats), (m.panel, m.settings, m.stats));
        Assert.Equal((f.Gut, f.Clock), (m.gut, m.clock));
        m.SetClock(0.25f);
        m.SetGut(0.75f);
        Assert.Equal((0.25f, 0.75f), (f.Clock.FillAmount, f.Gut.FillAmount));
    }

    [Fact]
    public void PauseGreysTheMetersStopsTimeAndPausesTheListenerAndResumeUndoesIt()
    {
        var f = new UiFixture();
        // ShowMenu is a toggle: this call pauses, and the same call further down resumes.
        f.Menu.ShowMenu();
        Assert.True(f.Menu.isPaused);
        Assert.True(f.Panel.ActiveSelf);
        Assert.Equal(0f, f.Rt.Time.TimeScale);
        Assert.True(f.Rt.Audio.ListenerPaused);
        AssertMeters(f, Grey);

        f.Menu.ShowMenu();
        Assert.False(f.Menu.isPaused);
        Assert.False(f.Panel.ActiveSelf);
        Assert.Equal(1f, f.Rt.Time.TimeScale);
        Assert.False(f.Rt.Audio.ListenerPaused);
        AssertMeters(f, White);
    }

    [Fact]
    public void AfterAGameOverPauseAndResumeLeaveTheMetersHidden()
    {
        var f = new UiFixture();
        f.Manager.GameOver();
        AssertMeters(f, Hidden);
        // Neither call may repaint the meters: grey from Pause or white from Resume would bring
        // back what the game over has hidden.
        f.Menu.Pause();
        AssertMeters(f, Hidden);
        f.Menu.Resume();
        Assert.Equal(1f, f.Rt.Time.TimeScale);
        Assert.False(f.Rt.Audio.ListenerPaused);
        AssertMeters(f, Hidden);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ShowMenuWithTheSettingsOpenGoesBackInsteadOfPausingOrResuming(bool paused)
    {
        var f = new UiFixture();
        // With the settings open, ShowMenu acts as a press of BackB, which the probe records.
        f.BackB.onClick.AddCall(f.Probe, nameof(ClickProbe.Hit));
        if (paused) f.Menu.Pause();
        f.Settings.SetActive(true);
        // Either 1 or 0, depending on the row, and it must be the same afterwards.
        float scale = f.Rt.Time.TimeScale;

        f.Menu.ShowMenu();
        Assert.Single(f.Probe.Clicks);   // at once, not after the button's latency
        Assert.Equal(paused, f.Menu.isPaused);
        Assert.Equal(scale, f.Rt.Time.TimeScale);
    }

    /// <summary>
    /// The bounds belong to the higher medal: 40000 is already silver and 80000 already gold. A
    /// score of 0 still earns bronze here.
    /// </summary>
    [Theory]
    [InlineData(0, "bronze")]
    [InlineData(39999, "bronze")]
    [InlineData(40000, "silver")]
    [InlineData(79999, "silver")]
    [InlineData(80000, "gold")]
    public void TheResultsShowTheMedalOfTheScore(int score, string medal)
    {
        var f = new UiFixture();
        f.Data.curScore = score;
        f.Menu.state = PauseMenu.FlowState.Complete;
        // 1.9 s and then 2.1 s bracket the two seconds between completion and the results.
        f.Run.StepSeconds(1.9f);
        Assert.False(f.Stats.ActiveSelf);
        Assert.False(f.Menu.statFlag);
        f.Run.StepSeconds(0.2f);
        Assert.True(f.Stats.ActiveSelf);
        Assert.True(f.Menu.statFlag);
        Assert.Equal(medal, f.Medal.Sprite!.Path);
    }

    [Fact]
    public void AfterCompletionOnlyAPressAfterTheResultsLeavesAndOnlyOnce()
    {
        var f = new UiFixture();
        f.Rt.Scenes.Define("MainMenu", () => new[] { new SceneObject("Menu marker") });
        f.Manager.Complete();
        Assert.Equal(PauseMenu.FlowState.Complete, f.Menu.state);

        // The key comes at 0.5 s and the tap at about 1.5 s, both before the results open, so
        // neither may leave.
        f.Run.StepSeconds(0.5f).PressKey(Key.Space).StepSeconds(1f).Tap(100, 100);
        Assert.False(f.Run.Log.Contains("Tryyyyy"));
        Assert.Null(f.Canvas.Transform.Find("Loading(Clone)"));

        // Brings the run to the two seconds plus ResultsHold, after which a press counts.
        f.Run.StepSeconds(0.5f + PauseMenu.ResultsHold);
        Assert.True(f.Stats.ActiveSelf);
        f.Run.PressKey(Key.Space);
        Assert.Equal(1, f.Run.Log.Count("Tryyyyy"));
        Assert.NotNull(f.Canvas.Transform.Find("Loading(Clone)"));
        // The loading screen is already on its way; further presses must not start a second load.
        f.Run.PressKey(Key.Enter).Tap(100, 100);
        Assert.Equal(1, f.Run.Log.Count("Tryyyyy"));

        f.Run.StepSeconds(1f);
        Assert.Equal("MainMenu", f.Rt.Scenes.ActiveName);
    }

    [Fact]
    public void TheToiletsTapsRunningOnDoNotSkipTheResults()
    {
        var f = new UiFixture();
        f.Rt.Scenes.Define("MainMenu", () => new[] { new SceneObject("Menu marker") });
        f.Manager.Complete();
        f.Run.StepSeconds(1.5f).HoldKey(Key.E);
        // Hammering on through the moment the results appear, and a key held down since the toilet.
        for (int i = 0; i < 9; i++) f.Run.Tap(100, 100).StepSeconds(0.07f);   // 1.5 s to 2.55 s
        Assert.True(f.Stats.ActiveSelf);
        Assert.False(f.Run.Log.Contains("Tryyyyy"));
        // The taps have stopped but E is still down: a key that is merely held is not a fresh
        // press, however long the wait.
        f.Run.StepSeconds(1f);
        Assert.False(f.Run.Log.Contains("Tryyyyy"));

        // With E released, a new tap is accepted. The count of exactly 1 also shows that the
        // earlier taps were not saved up.
        f.Run.ReleaseKey(Key.E).Tap(100, 100);
        Assert.Equal(1, f.Run.Log.Count("Tryyyyy"));
    }

    [Theory]
    [InlineData(0.4f)]      // the bar's own pace: about two and a half taps a second
    [InlineData(0.1f)]      // hammering
    public void TapsThatNeverStopDoNotLeaveTheResultsButAPressAfterARestDoes(float every)
    {
        var f = new UiFixture();
        f.Rt.Scenes.Define("MainMenu", () => new[] { new SceneObject("Menu marker") });
        f.Manager.Complete();
        f.Run.StepSeconds(1f);
        // From the toilet on, well past the results (a tap is two frames: down and up).
        float rest = every - 2f * f.Run.Delta;
        // A tap starts every 0.4 s or 0.1 s, so the pause after each is about 0.37 s or 0.07 s.
        // Both are too short to count as a rest, so even taps long after the results opened are
        // ignored.
        for (float t = 1f; t < 6f; t += every) f.Run.Tap(100, 100).StepSeconds(rest);
        Assert.True(f.Stats.ActiveSelf);
        Assert.False(f.Run.Log.Contains("Tryyyyy"));

        // Waiting out QuietBeforePress without input is what makes the next press count.
        f.Run.StepSeconds(PauseMenu.QuietBeforePress);
        f.Run.PressKey(Key.E);
        Assert.Equal(1, f.Run.Log.Count("Tryyyyy"));
    }

    /// <summary>
    /// The results open at 2 s, fade in for 0.6 s and must then stand for a second, so a press
    /// counts from about 3.6 s. The rows press at 3.5 s and 3.7 s.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false)]   // 0.6 s of fading in and under a second fully in
    [InlineData(1.7f, true)]
    public void TheResultsTakeNoPressUntilTheyHaveBeenFullyInASecond(float afterShown, bool leaves)
    {
        var f = new UiFixture(build: f => f.Stats.AddComponent<FadeInGroup>().time = 0.6f);
        f.Rt.Scenes.Define("MainMenu", () => new[] { new SceneObject("Menu marker") });
        f.Manager.Complete();
        f.Run.StepSeconds(2f + afterShown);
        f.Run.PressKey(Key.Space);
        Assert.Equal(leaves, f.Run.Log.Contains("Tryyyyy"));
    }

    [Theory]
    [InlineData(PauseMenu.FlowState.GameOver)]
    [InlineData(PauseMenu.FlowState.Complete)]
    public void OutsidePlayThePauseAndEscDoNothing(PauseMenu.FlowState end)
    {
        var f = new UiFixture(build: f =>
        {
            // Wires Esc to ShowMenu by method name, so that the key goes the same way as the
            // direct call below.
            var esc = f.Canvas.AddComponent<KeyBinding>();
            esc.onPress.AddCall(f.Canvas.GetComponent<PauseMenu>()!, nameof(PauseMenu.ShowMenu));
        });
        f.Rt.Scenes.Define("MainMenu", () => new[] { new SceneObject("Menu marker") });
        if (end == PauseMenu.FlowState.GameOver) f.Manager.GameOver();
        else f.Manager.Complete();
        // Long enough for the results to have opened after a completion, so the presses meet the
        // final screen.
        f.Run.StepSeconds(3f);

        // Tries the toggle, the direct pause and the key in turn, checking after each that nothing
        // was paused.
        foreach (var press in new Action[] { f.Menu.ShowMenu, f.Menu.Pause, () => f.Run.PressKey(Key.Escape) })
        {
            press();
            Assert.False(f.Menu.isPaused);
            Assert.False(f.Panel.ActiveSelf);
            Assert.Equal(1f, f.Rt.Time.TimeScale);
            Assert.False(f.Rt.Audio.ListenerPaused);
        }
        // Nor is Esc the key that leaves the results.
        Assert.False(f.Run.Log.Contains("Tryyyyy"));
        Assert.Equal(end == PauseMenu.FlowState.Complete, f.Stats.ActiveSelf);
    }

    [Fact]
    public void FadeSlidesTheScreenInUnderTheMenuAndLetsItGoAfterTheTime()
    {
        var f = new UiFixture();
        f.Menu.Fade(1f);
        Assert.Same(f.Clips[13], f.LastSound);
        var screen = f.Canvas.Transform.Find("Fade(Clone)")!;
        Assert.Equal((new Vector3(5800, 0, 0), Vector3.One), (screen.LocalPosition, screen.LocalScale));
        var move = screen.SceneObject.GetComponent<MoveTo>()!;
        Assert.Equal((MoveTo.Direction.Left, 3000f, true), (move.direction, move.speed, move.isLoadingScreen));

        // Just short of the time given to Fade: the screen covers the view and the flag still
        // holds it there.
        f.Run.StepSeconds(0.95f);
        Assert.True(move.isLoadingScreen);
        Assert.Equal(0f, screen.LocalPosition.X);
        // Now 1.05 s have passed. The flag drops first, and only the next frame moves the screen
        // on to the left.
        f.Run.StepSeconds(0.1f);
        Assert.False(move.isLoadingScreen);
        f.Run.Step();
        Assert.True(screen.LocalPosition.X < 0f);
        f.Run.StepSeconds(1f);
        // The C# reference is still there after the object has been destroyed, so Exists is asked
        // instead of comparing with null.
        Assert.False(SceneObject.Exists(screen.SceneObject));
    }

    [Fact]
    public void AnOverlayWithoutItsLayoutDoesNothingHarmful()
    {
        var run = new HeadlessRunner();
        // No UiFixture here: the canvas carries nothing but the menu, so every lookup by name
        // comes back empty-handed.
        var canvas = new SceneObject("Canvas");
        var menu = canvas.AddComponent<PauseMenu>();
        run.Scene("Level1", () => new[] { canvas });
        run.Step();
        menu.SetClock(0.5f);
        menu.SetClockColor(new Color(0, 0, 0, 0));
        menu.ShowMenu();
        menu.ShowMenu();
        menu.Fade(1f);
        menu.state = PauseMenu.FlowState.Complete;
        // Past the two seconds with no results panel to show, a press must neither throw nor load
        // a scene.
        run.StepSeconds(2.5f).PressKey(Key.Space);
        Assert.False(menu.isPaused);
        Assert.Equal("Level1", run.Runtime.Scenes.ActiveName);
    }
}
