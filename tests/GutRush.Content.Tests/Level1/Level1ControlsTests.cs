using GutRush.Playthrough;

namespace GutRush.Content.Tests.Level1;

/// <summary>
/// Level1 played with the player's own controls and options: every use a key press (no scripted
/// use), and on the toilet either hammering the key or, with hold-to-tap, holding it.
/// </summary>
public class Level1ControlsTests
{
    // The polite way to the flat's toilet (as Level1.win.json), each use pressed with the key given; it stops seated.
    private static Walkthrough ToTheToilet(Key use) => new(
    [
        WalkStep.Hold(1, "x>=24.5"),
        WalkStep.Wait(10, "focus:Бабушка"),
        WalkStep.Press(use),
        WalkStep.Hold(1, "x>=34", 6),
        WalkStep.Release(),
        WalkStep.Wait(20, "unblocked:Дверь_ванной"),
        WalkStep.Wait(10, "focus:Дверь_ванной"),
        WalkStep.Press(use),
        WalkStep.Hold(1, "x>=56.5", 8),
        WalkStep.Release(),
        WalkStep.Wait(10, "focus:Унитаз"),
        WalkStep.Press(use),
        WalkStep.Wait(2, "seated"),
    ])
    { Settle = 0, Expect = "Unfinished" };

    private static LevelRun Seat(Key use, Action<Runtime> settings)
    {
        var run = LevelRun.Start("Level1");
        settings(run.Runtime);
        var output = new StringWriter();
        Assert.True(WalkthroughRunner.Run(run.Runtime, ToTheToilet(use), output) == 0, output.ToString());
        Assert.NotNull(run.Runtime.FindComponent<ToiletBar>());
        return run;
    }

    // The results' line about the slower needle, once the results are up.
    private static string AssistNote(LevelRun run)
    {
        // The panel appears some time after the level ends, so the text is read only once "Stats"
        // exists. The line is empty when the dial speed was left alone.
        Assert.True(run.Run.StepUntil(() => run.Runtime.Find("Stats") != null, 600), "the results show");
        return run.Runtime.Find("Stats")!.Transform.Find("Assist")!.SceneObject.GetComponent<Text>()!.text;
    }

    /// <summary>
    /// Without a pause menu in the scene this is false, not an exception, so it can be polled as a
    /// stepping condition.
    /// </summary>
    private static bool Complete(LevelRun run) => run.Runtime.FindComponent<PauseMenu>()?.state == PauseMenu.FlowState.Complete;

    [Fact]
    public void With_the_use_on_Enter_the_level_is_won_by_Enter_and_Space_no_longer_uses()
    {
        var run = Seat(Key.Enter, rt => rt.Input.Controls.Bind(InputAction.Use, 0, Key.Enter, out _));
        var r = run.Run;
        var cursor = run.Runtime.FindComponent<ToiletBar>()!.cursor!;
        float before = cursor.LocalPosition.Y;
        r.PressKey(Key.Space);
        Assert.True(cursor.LocalPosition.Y <= before, "Space lifts nothing any more");

        // Hammering Enter, eight presses a second, until the hero gets up.
        for (int i = 0; i < 240 && run.Runtime.FindComponent<ToiletBar>() != null; i++)
        {
            r.PressKey(Key.Enter).Step(5);
        }
        Assert.True(r.StepUntil(() => Complete(run), 600), "the level completes");
        Assert.True(GameManager.instance!.data.curGoals[0]);
        Assert.Equal("", AssistNote(run));
        Assert.Empty(run.Problems());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_hold_to_tap_one_held_key_empties_the_gut_and_without_it_the_hero_gets_up_full(bool option)
    {
        var run = Seat(Key.Space, rt =>
        {
            rt.Preferences.SetInt(Assists.HoldToTapKey, option ? 1 : 0);
            rt.Preferences.SetInt(Assists.DialSpeedKey, 75);
        });
        var r = run.Run;
        var hero = run.Player.GetComponent<PlayerController>()!;
        GameManager.instance!.data.language = GameManager.Language.EN;
        r.HoldKey(Key.Space);
        Assert.True(r.StepUntil(() => run.Runtime.FindComponent<ToiletBar>() == null, 60 * 30), "the hero gets up");
        r.ReleaseKey(Key.Space);
        if (option)
        {
            Assert.True(r.StepUntil(() => Complete(run), 600), "the level completes");
            // The results say the run had the slower needle.
            Assert.Equal("Dial speed: 75%", AssistNote(run));
        }
        else
        {
            // A held key is one tap: the cursor sinks, the hero stands up with the gut still full.
            Assert.True(hero.curPoopValue > 0f);
            Assert.False(Complete(run));
        }
        Assert.Empty(run.Problems());
    }

    [Fact]
    public void Hold_to_tap_switched_on_from_the_pause_panel_while_seated_counts_at_once_and_Esc_backs_out_page_by_page()
    {
        var run = Seat(Key.Space, _ => { });
        var r = run.Run;
        void Tap(string path)
        {
            var rect = r.Get<RectTransform>(path).GetScreenRect(null, r.Input.ScreenWidth, r.Input.ScreenHeight);
            r.Tap(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
            r.StepSeconds(0.2f);
        }
        bool Open(string path) => r.Get(path).ActiveInHierarchy;

        r.PressKey(Key.Escape);
        Tap("Canvas/Panel/SettingsB");
        Tap("Canvas/Panel/======SETTINGS======/ControlsB");
        Tap("Canvas/Controls/Panel/HoldB");
        Assert.Equal(1, run.Runtime.Preferences.GetInt(Assists.HoldToTapKey));
        r.PressKey(Key.Escape);
        Assert.True(Open("Canvas/Panel/======SETTINGS======") && !Open("Canvas/Controls"));
        r.PressKey(Key.Escape);
        r.PressKey(Key.Escape);
        Assert.False(run.Runtime.FindComponent<PauseMenu>()!.isPaused);

        r.HoldKey(Key.Space);
        Assert.True(r.StepUntil(() => run.Runtime.FindComponent<ToiletBar>() == null, 60 * 30), "the hero gets up");
        r.ReleaseKey(Key.Space);
        Assert.True(r.StepUntil(() => Complete(run), 600), "the level completes");
        Assert.Empty(run.Problems());
    }
}
