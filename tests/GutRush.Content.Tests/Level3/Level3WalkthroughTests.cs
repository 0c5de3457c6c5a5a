namespace GutRush.Content.Tests.Level3;

/// <summary>
/// The theatre's scripted play-throughs, headless with seed 1, as the desktop's --walkthrough runs
/// them: one win at each goal that can be reached today, lost on time, lost to the guard.
/// </summary>
public class Level3WalkthroughTests
{
    private static (LevelRun Run, string Result) Play(string walkthrough)
    {
        var run = LevelRun.Start("Level3");
        var output = new StringWriter();
        int code = WalkthroughRunner.Run(run.Runtime, Path.Combine(LevelRun.ContentRoot, "walkthroughs", walkthrough), output);
        Assert.True(code == 0, output.ToString());
        return (run, output.ToString().Trim().Split('\n').Last().Trim());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_goal_walkthrough_wins_at_its_own_goal(int goal)
    {
        var (run, result) = Play($"Level3.goal{goal}.json");
        var m = System.Text.RegularExpressions.Regex.Match(result, @"^result: Complete time: [0-9.]+ goals: ([01]{5}) score: (\d+) medal: (bronze|silver|gold)$");
        Assert.True(m.Success, result);
        Assert.Equal(new string('0', goal) + "1" + new string('0', 4 - goal), m.Groups[1].Value);
        var data = GameManager.instance!.data;
        switch (goal)
        {
            case 0:
                // the throne was taken in the interval, not during an act
                Assert.Equal(1, run.Runtime.FindComponent<TheaterScript>()!.curStage);
                break;
            case 1:
                // all three switches thrown, on three floors; key 2 taken in the loft and shown on
                // the roof door, which stays shut without keys 0 and 1
                Assert.Equal(0, run.Runtime.FindComponent<Counter>()!.count);
                Assert.Equal(26f, run.Player.Transform.Position.Y, 3);
                Assert.True(data.thirdKey, "key 2 taken");
                Assert.True(run.Find("Ключ_2").ActiveSelf);
                Assert.True(run.Run.Get<InteractObject>("Дверь_на_крышу").block);
                break;
            case 2:
                // the chicken the hero squeezed made a second one, and a stagehand came through
                // with his shout watching the hero
                Assert.Equal(2, run.Runtime.FindComponents<DuplicateSelf>().Count(d => d.Name.StartsWith("Резиновая_курица", StringComparison.Ordinal)));
                var shout = run.Runtime.FindComponents<SimpleTrigger>(includeInactive: true).Single(t => t.Name == "Окрик");
                Assert.Same(run.Player, shout.targets[0]);
                break;
            case 3:
                // the guard walked in after the hero had left: the zone paid its bonus and went
                Assert.Null(run.Runtime.Find("Зона_унитаза"));
                Assert.True(data.preToiletSummaryTime > 0f, "the guard's lateness counts");
                break;
        }
        Assert.Empty(run.Problems());
    }

    [Fact]
    public void Lose_time_waits_at_the_locked_roof_door_until_the_countdown_runs_out()
    {
        var (run, result) = Play("Level3.lose-time.json");
        Assert.StartsWith("result: GameOver ", result);
        Assert.Contains("goals: 00000", result);
        Assert.Equal(0f, run.Player.GetComponent<Timer>()!.timeLeft);
        // up on the top floor, off the lift, the door still locked
        Assert.Equal(26f, run.Player.Transform.Position.Y, 3);
        Assert.Null(run.Player.Transform.Parent);
        Assert.True(run.Run.Get<InteractObject>("Дверь_на_крышу").block);
        Assert.Empty(run.Problems());
    }

    [Fact]
    public void Lose_enemy_is_the_guard_walking_in_on_the_hero_in_the_directors_toilet()
    {
        var (run, result) = Play("Level3.lose-enemy.json");
        Assert.StartsWith("result: GameOver ", result);
        Assert.Contains("goals: 00010", result);
        var guard = run.Runtime.FindWithTag("enemy")!;
        Assert.Equal("Охранник", guard.Name);
        Assert.Same(guard.Transform, run.Find("Main Camera").GetComponent<Follow>()!.player);
        Assert.True(run.Player.GetComponent<Animator>()!.GetBool("poop"), "the hero is still seated");
        Assert.True(run.Player.GetComponent<Timer>()!.timeLeft > 0f, "the countdown had time left");
        Assert.Empty(run.Problems());
    }
}
