using System.Text.RegularExpressions;

namespace GutRush.Content.Tests.Level2;

/// <summary>
/// Level2's scripted play-throughs, headless with seed 1 as the desktop's --walkthrough runs them:
/// a win at each of the five goals, lost on time, lost to the builder in his portable toilet.
/// </summary>
public class Level2WalkthroughTests
{
    private static (LevelRun Run, string Result, List<string> Seen) Play(string walkthrough, Func<LevelRun, string?>? watch = null)
    {
        var run = LevelRun.Start("Level2");
        var output = new StringWriter();
        var seen = new List<string>();
        int code = WalkthroughRunner.Run(run.Runtime, Path.Combine(LevelRun.ContentRoot, "walkthroughs", walkthrough), output, r =>
        {
            r.Step(LevelRun.Delta);
            if (watch?.Invoke(run) is { } note && !seen.Contains(note)) seen.Add(note);
        });
        Assert.Equal(0, code);
        return (run, output.ToString().Trim().Split('\n').Last().Trim(), seen);
    }

    // What a goal's run must have met on the way, noted as it happens.
    private static string? Watch(LevelRun run)
    {
        if (run.Runtime.Find("Rock") != null) return "rocks";
        if (run.Runtime.Find("Бонус(Clone)") != null) return "bonus";
        return null;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_goal_walkthrough_wins_at_its_own_goal(int goal)
    {
        var (run, result, seen) = Play($"Level2.goal{goal}.json", Watch);
        var m = Regex.Match(result, @"^result: Complete time: [0-9.]+ goals: ([01]{5}) score: (\d+) medal: (bronze|silver|gold)$");
        Assert.True(m.Success, result);
        Assert.Equal(new string('0', goal) + "1" + new string('0', 4 - goal), m.Groups[1].Value);
        var data = GameManager.instance!.data;
        Assert.True(data.secondTime > 0f, "the level's best time is recorded in Level2's row");
        switch (goal)
        {
            case 0:
                // the soup was made, and the cook's door let the hero through
                var soup = run.Runtime.FindComponent<Soup>()!;
                Assert.Equal(soup.sprites.Length, soup.cur);
                Assert.False(run.Find("Дверь_персонала").GetComponent<InteractObject>()!.block);
                break;
            case 1:
                // under the crane it rained rocks, and the builder came too late: a bonus
                Assert.Contains("rocks", seen);
                Assert.Contains("bonus", seen);
                Assert.False(run.Runtime.FindComponent<SpawnRockSystem>()!.isActive, "the rain stops once the hero is past the crane");
                // and in he went: the booth is his now
                run.Step(3f);
                Assert.Null(run.Runtime.Find("Строитель"));
                Assert.True(run.Find("Кабинка").GetComponent<InteractObject>()!.block);
                break;
            case 2:
                Assert.True(data.secondKey, "key 1 was picked up off the fountain");
                Assert.True(data.birdAch > 0, "the hero walked through the pigeons");
                Assert.False(run.Runtime.FindComponent<CleanerSystem>(includeInactive: true)!.Enabled, "the sweeper saw a clean path");
                break;
            case 3:
                // the coin went into the box: out of the hand, and the door unlocked
                Assert.Null(run.Player.Transform.Find("Тело/Бутылка")!.SceneObject.GetComponent<SpriteRenderer>()!.Sprite);
                Assert.False(run.Find("Дверь_туалета").GetComponent<InteractObject>()!.block);
                break;
        }
        Assert.Empty(run.Problems());
    }

    [Fact]
    public void Lose_time_runs_the_countdown_out_at_the_cooks_door()
    {
        var (run, result, _) = Play("Level2.lose-time.json");
        Assert.StartsWith("result: GameOver ", result);
        Assert.Contains("goals: 00000", result);
        var countdown = run.Player.GetComponent<Timer>()!;
        Assert.Equal(0f, countdown.timeLeft);
        Assert.Same(run.Player.Transform, run.Find("Main Camera").GetComponent<Follow>()!.player);
        Assert.True(run.Find("Дверь_персонала").GetComponent<InteractObject>()!.block, "no soup, no door");
        Assert.Empty(run.Problems());
    }

    [Fact]
    public void Lose_enemy_is_the_builder_reaching_his_booth_while_the_hero_still_sits_in_it()
    {
        var (run, result, _) = Play("Level2.lose-enemy.json");
        Assert.StartsWith("result: GameOver ", result);
        Assert.Contains("goals: 01000", result);
        var builder = run.Find("Строитель");
        Assert.Same(builder.Transform, run.Find("Main Camera").GetComponent<Follow>()!.player);
        Assert.True(run.Player.GetComponent<Animator>()!.GetBool("poop"), "the hero is still seated");
        Assert.True(run.Player.GetComponent<PlayerController>()!.curPoopValue > 0f, "the gut was not empty yet");
        Assert.Empty(run.Problems());
    }
}
