namespace GutRush.Content.Tests.Level1;

/// <summary>
/// The level's scripted play-throughs, headless with seed 1, as the desktop's --walkthrough runs
/// them: won through the bathroom, lost on time, lost to the cat on its litter box.
/// </summary>
public class Level1WalkthroughTests
{
    private static (LevelRun Run, string Result) Play(string walkthrough)
    {
        var run = LevelRun.Start("Level1");
        var output = new StringWriter();
        int code = WalkthroughRunner.Run(run.Runtime, Path.Combine(LevelRun.ContentRoot, "walkthroughs", walkthrough), output);
        Assert.Equal(0, code);
        var result = output.ToString().Trim().Split('\n').Last().Trim();
        return (run, result);
    }

    /// <summary>A moment after the end: the pause button and the joystick are gone, and the game-over sign says why (or "" on a win).</summary>
    private static string AfterTheEnd(LevelRun run)
    {
        run.Step(3f);
        var canvas = run.Find("Canvas").Transform;
        Assert.False(canvas.Find("PauseB")!.SceneObject.ActiveSelf, "the pause button is hidden");
        Assert.False(canvas.Find("Joystick")!.SceneObject.ActiveSelf, "the joystick is hidden");
        var sign = canvas.Find("Wasted")!.SceneObject;
        return sign.ActiveSelf ? sign.Transform.Find("Reason")!.SceneObject.GetComponent<Text>()!.text : "";
    }

    [Fact]
    public void Win_completes_the_level_with_the_bathroom_goal_and_a_medal()
    {
        var (run, result) = Play("Level1.win.json");
        var m = System.Text.RegularExpressions.Regex.Match(result, @"^result: Complete time: (-?[0-9.]+) goals: ([01]{5}) score: (-?\d+) medal: (bronze|silver|gold)$");
        Assert.True(m.Success, result);
        // goal 0 is the bathroom, and the score is the one the results panel shows
        Assert.Equal('1', m.Groups[2].Value[0]);
        Assert.Equal(GameManager.instance!.data.curScore.ToString(System.Globalization.CultureInfo.InvariantCulture), m.Groups[3].Value);
        Assert.True(GameManager.instance.data.firstTime > 0f, "the level's best time is recorded");
        Assert.Equal("", AfterTheEnd(run));
        Assert.Empty(run.Problems());
    }

    [Fact]
    public void Lose_time_runs_the_countdown_out_into_the_game_over()
    {
        var (run, result) = Play("Level1.lose-time.json");
        Assert.StartsWith("result: GameOver ", result);
        var countdown = run.Player.GetComponent<Timer>()!;
        Assert.Equal(0f, countdown.timeLeft);
        Assert.False(countdown.Enabled, "the countdown ran its actions and stopped");
        // nobody sat anywhere: no goal, and the camera stays on the hero
        Assert.Contains("goals: 00000", result);
        Assert.Same(run.Player.Transform, run.Find("Main Camera").GetComponent<Follow>()!.player);
        Assert.Equal("Time ran out", AfterTheEnd(run));
        Assert.Empty(run.Problems());
    }

    [Fact]
    public void Lose_enemy_is_the_cat_reaching_its_box_while_the_hero_still_sits_on_it()
    {
        var (run, result) = Play("Level1.lose-enemy.json");
        Assert.StartsWith("result: GameOver ", result);
        Assert.Contains("goals: 00010", result);
        var cat = run.Runtime.FindWithTag("enemy")!;
        // the toilet zone turned the camera to the cat, and the hero never got up
        Assert.Same(cat.Transform, run.Find("Main Camera").GetComponent<Follow>()!.player);
        Assert.True(run.Player.GetComponent<Animator>()!.GetBool("poop"), "the hero is still seated");
        Assert.True(run.Player.GetComponent<Timer>()!.timeLeft > 0f, "the countdown had time left");
        Assert.True(run.Player.GetComponent<PlayerController>()!.curPoopValue > 0f, "the gut was not empty yet");
        Assert.Equal("The cat reached the toilet while you were still on it", AfterTheEnd(run));
        Assert.Empty(run.Problems());
    }

    [Fact]
    public void Win_after_the_splash_keeps_the_splash_game_manager()
    {
        // the way a player gets here: the manager is born in the splash and lives on
        var run = LevelRun.Start("Splash");
        for (int i = 0; i < 60 && GameManager.instance == null; i++) run.Step(LevelRun.Delta);
        var fromSplash = GameManager.instance;
        Assert.NotNull(fromSplash);
        Assert.True(run.Runtime.Scenes.LoadNow("Level1"));

        var output = new StringWriter();
        WalkthroughRunner.Run(run.Runtime, Path.Combine(LevelRun.ContentRoot, "walkthroughs", "Level1.win.json"), output);
        Assert.StartsWith("result: Complete ", output.ToString().Trim().Split('\n').Last());
        Assert.Same(fromSplash, GameManager.instance);
        Assert.Single(run.Runtime.FindComponents<GameManager>(includeInactive: true));
        Assert.True(fromSplash!.data.firstScore > 0, "the run is scored into the surviving record");
    }
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_goal_walkthrough_wins_at_its_own_goal(int goal)
    {
        var (run, result) = Play($"Level1.goal{goal}.json");
        var m = System.Text.RegularExpressions.Regex.Match(result, @"^result: Complete time: [0-9.]+ goals: ([01]{5}) ");
        Assert.True(m.Success, result);
        Assert.Equal(new string('0', goal) + "1" + new string('0', 4 - goal), m.Groups[1].Value);
        var data = GameManager.instance!.data;
        switch (goal)
        {
            case 1:
                // the code went in once, and the safe opened for good
                var safe = run.Runtime.FindComponent<Safe>(includeInactive: true)!;
                Assert.Equal("472", safe.str);
                Assert.False(safe.GetComponent<Collider>()!.Enabled);
                break;
            case 2:
                // key 0 was taken from a rat and hangs on its hook for the rest of the run
                Assert.True(data.firstKey, "key 0 taken");
                Assert.True(run.Find("Ключ_на_крючке").ActiveSelf);
                break;
            case 4:
                Assert.True(data.birdAch > 0, "the hero walked through the pigeons");
                break;
        }
        // The basement and the balcony are smaller than the distances rats and pigeons keep from
        // the hero, so their placement says once that it took the farthest spot it found.
        Assert.DoesNotContain(run.Problems(), p => !p.Contains("no spot 20 units") && !p.Contains("no perch 40 units"));
    }
}
