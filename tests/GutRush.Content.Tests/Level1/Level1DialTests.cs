namespace GutRush.Content.Tests.Level1;

/// <summary>The shipped dial in the hall: a use as it pops up still opens the door in front of the hero.</summary>
public class Level1DialTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    public void AUseAsADialAppearsOpensTheDoorAndCostsNothing(float after)
    {
        var run = LevelRun.Start("Level1");
        var player = run.Player;
        var controller = player.GetComponent<PlayerController>()!;
        var countdown = player.GetComponent<Timer>()!;
        // At the basement door, which lets the hero through at once.
        player.Transform.Position = new Vector3(-30.5f, 0f, player.Transform.Position.Z);
        Assert.True(run.Run.StepUntil(() => controller.focusedItem?.Name == "Дверь_подвала", 120));
        Assert.True(run.Run.StepUntil(() => run.Runtime.Find("Скиллчек(Clone)") != null, 60 * 20));
        var dial = run.Runtime.Find("Скиллчек(Clone)")!;
        run.Step(after);
        float before = countdown.timeLeft;
        var door = run.Find("Дверь_подвала").GetComponent<InteractObject>()!;

        run.Run.Use();

        Assert.Equal(1, door.curEvent);
        Assert.True(SceneObject.Exists(dial));
        Assert.DoesNotContain(run.Lines, l => l.Text == Skillcheck.Early);
        Assert.True(countdown.timeLeft > before - 1f);
        // Then the dial has the presses, and shows it.
        run.Step(0.3f);
        Assert.Same(dial, controller.focusedItem);
        Assert.True(dial.Transform.Find("Скиллчек_фокус")!.SceneObject.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Empty(run.Problems());
    }
}
