namespace GutRush.Content.Tests.Presentation;

/// <summary>
/// A new player hammers the use key on the toilet and keeps going while the curtain closes; the
/// board behind the results must still be there when the results come up.
/// </summary>
public sealed class ResultsBoardTests
{
    [Fact]
    public void KeysPressedWhileTheCurtainClosesLeaveTheBoardUnderTheResults()
    {
        var level = LevelRun.Start("Level1");
        var run = level.Run;
        string path = Path.Combine(LevelRun.ContentRoot, "walkthroughs", "Level1.win.json");
        Assert.Equal(0, WalkthroughRunner.Run(level.Runtime, path, new StringWriter()));
        var menu = level.Runtime.FindComponent<PauseMenu>()!;
        Assert.Equal(PauseMenu.FlowState.Complete, menu.state);

        // The taps run on: several presses before the results are up.
        for (int i = 0; i < 6; i++) run.PressKey(Key.E).Step(10);
        Assert.True(run.StepUntil(() => level.Runtime.Find("Stats") != null, 600), "the results show");
        run.StepSeconds(1.5f);

        var board = level.Find("Main Camera").Transform.FindDeep("Фон")!.SceneObject.GetComponent<Image>()!;
        Assert.True(board.Color.A > 0.99f, $"the board is opaque under the results (alpha {board.Color.A})");
        Assert.NotNull(level.Runtime.Find("Stats"));
    }

    [Fact]
    public void TheToiletsTapsRunningOnLeaveTheResultsUpUntilAPressAfterARest()
    {
        var level = LevelRun.Start("Level1");
        var run = level.Run;
        string path = Path.Combine(LevelRun.ContentRoot, "walkthroughs", "Level1.win.json");
        Assert.Equal(0, WalkthroughRunner.Run(level.Runtime, path, new StringWriter()));

        // A new player taps on at the bar's pace through the curtain, the results and a few seconds more.
        for (int i = 0; i < 30; i++) run.PressKey(Key.E).StepSeconds(0.3f);
        Assert.NotNull(level.Runtime.Find("Stats"));
        Assert.Equal("Level1", level.Runtime.Scenes.ActiveName);

        run.StepSeconds(PauseMenu.QuietBeforePress).PressKey(Key.E);
        Assert.True(run.StepUntil(() => level.Runtime.Scenes.ActiveName == "MainMenu", 600), "a fresh press leaves for the menu");
    }

    [Fact]
    public void TheResultsValuesStartAtOneEdge()
    {
        var level = LevelRun.Start("Level1");
        var stats = level.Runtime.Find("Canvas")!.Transform.FindDeep("Stats")!;
        float Left(string name)
        {
            var value = stats.Find(name)!;
            Assert.Equal(TextAnchor.MiddleLeft, value.SceneObject.GetComponent<Text>()!.Alignment);
            var rt = value.SceneObject.GetComponent<RectTransform>()!;
            return value.LocalPosition.X - (rt.SizeDelta.X * rt.Pivot.X);
        }

        float edge = Left("Score");
        Assert.All(new[] { "Time", "Coefficient", "Dials" }, name => Assert.Equal(edge, Left(name)));
    }

    // The end screens take the meters away; the dark plate under the clock's seconds goes with them.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheClocksPlateGoesWithTheClockAtTheEnd(bool won)
    {
        var level = LevelRun.Start("Level1");
        level.Run.Step();
        var plate = level.Find("Canvas").Transform.FindDeep("SecondsPlate")!.SceneObject.GetComponent<Image>()!;
        Assert.True(plate.Color.A > 0.99f);
        if (won) GameManager.instance!.Complete();
        else GameManager.instance!.GameOver();
        level.Run.Step();
        Assert.Equal(0f, plate.Color.A);
    }
}
