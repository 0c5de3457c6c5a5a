namespace GutRush.Content.Tests.Faults;

/// <summary>
/// The bobbing focus icons (Juggle), the keys row pinned under the clock (FakeAnchor) and the level's
/// title board (SignFadeIn), where a player meets them.
/// </summary>
public sealed class PlacedPiecesTests
{
    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    public void EveryLevelPlacesTheThree(string level)
    {
        var run = LevelRun.Start(level).Step(0.1f);
        foreach (var name in new[] { "Иконка_дверь", "Иконка_диалоги", "Иконка_рука", "Иконка_туалет" })
            Assert.NotNull(run.Find(name).GetComponent<Juggle>());
        var hud = run.Find("KeysHud").GetComponent<FakeAnchor>();
        Assert.Equal(FakeAnchor.AnchorType.TopLeft, hud!.anchorType);
        var sign = run.Find("Табличка_уровня").GetComponent<SignFadeIn>();
        Assert.NotNull(sign!.simpleText);
        Assert.NotNull(sign.nickName);
        Assert.Empty(run.Problems());
    }

    [Fact]
    public void TheFocusedIconBobsOverItsObject()
    {
        var run = LevelRun.Start("Level2");
        Assert.True(run.Run.Hold(1f, 4f, () => run.Player.GetComponent<PlayerController>()!.focusedItem?.Name == "Монета"));
        var icon = run.Player.GetComponent<PlayerController>()!.focusedItem!.GetComponent<InteractObject>()!.iconInstance!;
        var ys = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            run.Run.Joystick(0f).Step();
            ys.Add(icon.Transform.Position.Y);
        }

        // a quarter of a world unit from its lowest to its highest, about the place it was put
        Assert.InRange(ys.Max() - ys.Min(), 0.2f, 0.25f);
        Assert.Equal(-3f, icon.Transform.Position.X, 3);
    }

    [Fact]
    public void TheKeysRowStaysInTheCornerAndLightsAKeyWhenItIsFound()
    {
        var run = LevelRun.Start("Level3");
        // keys 0 and 1 brought from the earlier levels, as the golden toilet's walkthrough has them
        WalkthroughRunner.HoldKeys(run.Runtime, 0b011);
        run.Step(0.1f);
        bool Shown(int k) => run.Find("KeysHud").Transform.Find($"Key_{k}")!.SceneObject.ActiveSelf;
        Assert.True(Shown(0) && Shown(1) && !Shown(2));

        var camera = run.Find("Main Camera").GetComponent<Camera>()!;
        var hud = run.Find("KeysHud").Transform;
        Vector2 FromCorner()
        {
            var c = camera.Transform.Position;
            return new Vector2(hud.Position.X - (c.X - camera.HalfWidth), hud.Position.Y - (c.Y + camera.OrthographicSize));
        }

        var before = FromCorner();
        var output = new StringWriter();
        WalkthroughRunner.Run(run.Runtime, Path.Combine(LevelRun.ContentRoot, "walkthroughs", "Level3.goal4.json"), output);
        Assert.Contains("goals: 00001", output.ToString());
        // the camera went up two floors and along the roof; the row kept its place in the view
        Assert.Equal(before.X, FromCorner().X, 2);
        Assert.Equal(before.Y, FromCorner().Y, 2);
        Assert.True(Shown(2), "key 2, taken in the fly loft, shows in the row");
    }

    [Fact]
    public void TheTitleBoardsWordsComeUpInTheKeptLanguage()
    {
        var run = GameContent.Start("Level2", prepare: r => r.Runtime.Preferences.SetString(SavedGame.LanguageKey, "fr"));
        run.Step();
        var title = run.Get<Text>("Табличка_уровня/Canvas/Title");
        var name = run.Get<Text>("Табличка_уровня/Canvas/Name");
        Assert.Equal("Niveau 2", title.text);
        Assert.Equal("La rue et le café", name.text);
        Assert.True(title.Color.A < 0.05f, $"at first the words are not there yet ({title.Color})");
        run.StepSeconds(1f);
        Assert.InRange(name.Color.A, 0.4f, 0.6f);
        run.StepSeconds(1.2f);
        Assert.Equal(1f, title.Color.A);
        Assert.Equal(1f, name.Color.A);
    }
}
