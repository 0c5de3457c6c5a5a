/*
 * Starts the shipped Level1 without a window, drives it by keys, pointer and the horizontal axis,
 * and reads the scene's objects back to see that the data is wired as play needs. A test begins
 * with LevelRun.Start and moves time on with Step, so what it reads is the state after those
 * frames; the content check alone starts no level. Several tests end by asking that the run logged
 * no problems. The pause is tried both by its button and by Escape.
 */
namespace GutRush.Content.Tests.Level1;

/// <summary>The level data as a whole: strict loading, and the wiring a play-through depends on.</summary>
public class Level1ContentTests
{
    [Fact]
    public void The_content_check_is_clean()
    {
        var output = new StringWriter();
        int code = ContentChecker.Run(LevelRun.ContentRoot, output, LevelRun.Assemblies);
        string text = output.ToString();
        Assert.True(code == 0, text);
        Assert.StartsWith("content ok:", text.Trim().Split('\n').Last());
        // Exit code 0 is not enough: a remark that names Level1 fails the test too.
        Assert.DoesNotContain("Level1", text);
    }

    [Fact]
    public void A_new_player_gets_the_how_to_play_card_once_and_the_level_waits_for_a_key()
    {
        var run = LevelRun.Start("Level1", newPlayer: true).Step(1f);
        var card = run.Find("Canvas").Transform.Find("HowToPlay/Card")!.SceneObject;
        var countdown = run.Player.GetComponent<Timer>()!;
        float left = countdown.timeLeft;
        Assert.True(card.ActiveInHierarchy);
        Assert.False(run.Find("Canvas").Transform.Find("Joystick")!.SceneObject.ActiveSelf, "no joystick over the card");
        Assert.Contains("the toilet", card.Transform.Find("Panel/Toilet/Words")!.SceneObject.GetComponent<Text>()!.text);
        run.Step(2f);
        // Compared exactly: a clock that stands loses nothing in the two seconds, not even a
        // fraction.
        Assert.Equal(left, countdown.timeLeft);

        run.Runtime.Input.PressKey(Key.Space);
        run.Step(0.1f);
        // The key has been down for some frames by now, so the press was seen; it ends before play
        // goes on.
        run.Runtime.Input.ReleaseKey(Key.Space);
        run.Step(1f);
        Assert.False(card.ActiveSelf);
        Assert.True(countdown.timeLeft < left, "the clock runs again");
        Assert.True(run.Find("Canvas").Transform.Find("Joystick")!.SceneObject.ActiveSelf, "the joystick is back for play");
        Assert.True(GameManager.instance!.HowToPlaySeen);

        // The same player loads the level again: the card must stay hidden, and a time scale of 1
        // shows that the level does not wait.
        Assert.True(run.Runtime.Scenes.LoadNow("Level1"));
        run.Step(0.5f);
        Assert.False(run.Find("Canvas").Transform.Find("HowToPlay/Card")!.SceneObject.ActiveSelf);
        Assert.Equal(1f, run.Runtime.Time.TimeScale);
        Assert.Empty(run.Problems());
    }

    [Fact]
    public void A_level_started_twice_keeps_one_game_manager_the_first()
    {
        var run = LevelRun.Start("Level1").Step(0.1f);
        var first = GameManager.instance;
        Assert.NotNull(first);
        // the reload a game-over's button does
        Assert.True(run.Runtime.Scenes.LoadNow("Level1"));
        run.Step(0.1f);
        Assert.Same(first, GameManager.instance);
        // Inactive objects count too, so a second manager that was merely switched off would fail
        // here.
        Assert.Single(run.Runtime.FindComponents<GameManager>(includeInactive: true));
        Assert.Empty(run.Problems());
    }

    [Theory]
    [InlineData("Player", "hero")]
    [InlineData("Бабушка", "grandma")]
    [InlineData("Сосед", "neighbour")]
    public void Every_person_is_dressed_in_their_own_sprites_and_has_footsteps(string who, string prefix)
    {
        var run = LevelRun.Start("Level1").Step(0.1f);
        var person = run.Find(who);
        // These are the child paths CharacterView itself names, so a part renamed in the level
        // data fails the test.
        foreach (var path in CharacterView.Paths)
        {
            var sprite = person.Transform.Find(path)!.SceneObject.GetComponent<SpriteRenderer>()!.Sprite;
            Assert.True(sprite != null && sprite.Name.StartsWith(prefix + "_", StringComparison.Ordinal), $"{who}/{path}: {sprite?.Name ?? "none"}");
        }
        Assert.NotNull(person.Transform.Find("Stepper")?.SceneObject.GetComponent<GutRush.Engine.Audio.AudioSource>());
        // Does not depend on the row: whoever carries the enemy tag needs a Stepper as well.
        Assert.NotNull(run.Runtime.FindWithTag("enemy")!.GetComponent<Stepper>());
    }

    [Fact]
    public void Rooms_are_dark_until_the_hero_walks_in()
    {
        var run = LevelRun.Start("Level1").Step(0.1f);
        // A room is judged by its second child, so the order of the children in the level data
        // matters. That sprite is what fades in: alpha 0 is a dark room, 1 a lit one.
        float Alpha(string room) => run.Find(room).Transform.GetChild(1).SceneObject.GetComponent<SpriteRenderer>()!.Color.A;
        Assert.Equal(0f, Alpha("Кухня"));
        Assert.Equal(0f, Alpha("Ванная"));
        Assert.Equal(0f, Alpha("Балкон"));

        run.Runtime.Input.Horizontal = 1f;
        while (run.Player.Transform.Position.X < 20f) run.Step(LevelRun.Delta);
        run.Runtime.Input.Horizontal = 0f;
        // A second at rest lets the kitchen's fade finish; the bathroom, further right behind its
        // door, must still be dark.
        run.Step(1f);
        Assert.Equal(1f, Alpha("Кухня"));
        Assert.Equal(0f, Alpha("Ванная"));
    }

    [Fact]
    public void The_hero_stays_inside_the_flat()
    {
        var run = LevelRun.Start("Level1").Step(0.1f);
        var input = run.Runtime.Input;

        // right: the taken bathroom door stops the hero in the kitchen
        input.Horizontal = 1f;
        // Fifteen seconds of walking, so that the position read next is where the hero was stopped
        // and not a point on the way.
        run.Step(15f);
        float x = run.Player.Transform.Position.X;
        Assert.InRange(x, 33f, 35.5f);

        // left: a tap opens the balcony door, and the balcony's end stops the hero (taps only
        // past the basement door, which would take the hero down its stairs)
        input.Horizontal = -1f;
        var open = run.Runtime.Find("Коридор")!.Transform.Find("Дверь_балкона/Открыта")!.SceneObject;
        // At most 1800 rounds. One round in 20 may tap, and only left of x = -33.5; with the tap's
        // own step such a round plays two frames.
        for (int i = 0; i < 60 * 30 && !open.ActiveSelf; i++)
        {
            if (i % 20 == 0 && run.Player.Transform.Position.X < -33.5f)
            {
                input.PressUse();
                run.Step(LevelRun.Delta);
            }
            run.Step(LevelRun.Delta);
        }
        Assert.True(open.ActiveSelf, "the balcony door opened");
        // Ten seconds more to the left, through the open door, until the balcony's end holds the
        // hero near x = -50.
        run.Step(10f);
        x = run.Player.Transform.Position.X;
        Assert.InRange(x, -51.5f, -49f);
    }

    [Fact]
    public void The_pause_button_pauses_and_the_panel_resumes()
    {
        var run = LevelRun.Start("Level1").Step(0.5f);
        var input = run.Runtime.Input;
        // Down for one frame, then up, as a click needs both; the 0.3 s after it let the menu
        // react, also while the time scale is 0. Points are in pixels with Y counted from the
        // bottom, so 980 is near the top.
        void Click(Vector2 at)
        {
            input.PressPointer(at);
            run.Run.Step();
            input.ReleasePointer();
            run.Step(0.3f);
        }
        var menu = run.Find("Canvas").GetComponent<PauseMenu>()!;
        // the round button in the top right corner of the 1920×1080 screen
        Click(new Vector2(1812, 980));
        Assert.True(menu.isPaused);
        Assert.Equal(0f, run.Runtime.Time.TimeScale);
        Assert.True(menu.panel!.ActiveSelf);
        // Read once the pause is in force; a second of stepping must then leave it untouched.
        float timeLeft = run.Player.GetComponent<Timer>()!.timeLeft;
        run.Step(1f);
        Assert.Equal(timeLeft, run.Player.GetComponent<Timer>()!.timeLeft);
        // the panel's first button, "Дальше"
        Click(new Vector2(960, 650));
        Assert.False(menu.isPaused);
        Assert.Equal(1f, run.Runtime.Time.TimeScale);
        Assert.False(menu.panel.ActiveSelf);
        Assert.Empty(run.Problems());
    }
}

/// <summary>
/// The pause by Escape alone: the same key opens and closes the panel, so it must still be read
/// while the time scale is 0.
/// </summary>
public class Level1KeyboardTests
{
    [Fact]
    public void EscapeOpensAndClosesThePausePanel()
    {
        var run = LevelRun.Start("Level1").Step(0.5f);
        var menu = run.Runtime.FindComponent<GutRush.Game.UI.PauseMenu>()!;
        run.Runtime.Input.PressKey(GutRush.Engine.Input.Key.Escape);
        run.Step(LevelRun.Delta);
        // Let go so that the Escape below is a new press and not the first one still held.
        run.Runtime.Input.ReleaseKey(GutRush.Engine.Input.Key.Escape);
        run.Step(0.2f);
        Assert.True(menu.isPaused);
        Assert.Equal(0f, run.Runtime.Time.TimeScale);
        run.Runtime.Input.PressKey(GutRush.Engine.Input.Key.Escape);
        run.Step(LevelRun.Delta);
        run.Runtime.Input.ReleaseKey(GutRush.Engine.Input.Key.Escape);
        run.Step(0.2f);
        Assert.False(menu.isPaused);
        Assert.Equal(1f, run.Runtime.Time.TimeScale);
    }
}
