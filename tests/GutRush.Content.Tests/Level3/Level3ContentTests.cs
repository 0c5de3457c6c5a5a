/*
 * Plays the theatre level without a window and checks what depends on the clock, on position and
 * on keys taken earlier. The play's stage follows game time, so those tests step to chosen seconds
 * and then compare the hero, the curtain and the board. The lift tests go through Ride, which
 * presses a focused button and waits out the trip. The roof door tests write key flags into the
 * GameManager's data and load the level again, so that it starts up with them. Two small classes
 * at the end cover the way in from the menu and the lighting of the dressing room.
 */
using GameKey = GutRush.Game.Player.Key;

namespace GutRush.Content.Tests.Level3;

/// <summary>The theatre's wiring that the walkthroughs only pass through: the play, the lift, the keys.</summary>
public class Level3ContentTests
{
    private static float X(LevelRun run) => run.Player.Transform.Position.X;

    [Fact]
    public void The_wings_hold_the_hero_through_the_acts_and_let_him_on_in_the_interval()
    {
        var run = LevelRun.Start("Level3").Step(0.1f);
        var play = run.Runtime.FindComponent<TheaterScript>()!;
        var input = run.Runtime.Input;
        input.Horizontal = 1f;
        // This makes 20.1 s, still inside the first act, which ends at 25.
        run.Step(20f);
        Assert.Equal(0, play.curStage);
        // The joystick is never released, so a hero still between 9 and 11.5 is being held there
        // and has not merely stopped.
        Assert.InRange(X(run), 9f, 11.5f);

        // the curtain comes down at 25 s; the hero pressed against the wings walks on
        run.Step(8f);
        Assert.Equal(1, play.curStage);
        // The curtain's state is read from its horizontal scale: above 0.95 counts as closed,
        // below 0.4 as open.
        Assert.True(run.Find("Занавес_левый").Transform.LocalScale.X > 0.95f, "the curtain is closed");
        Assert.True(X(run) > 14f, $"the hero is on the stage at x {X(run)}");

        // the second act opens the curtain again; the hero still on the stage may walk off it,
        // and the wings shut behind him
        input.Horizontal = 0f;
        // Brings the clock to 63.1 s. The interval runs 35 s from 25, so the second act has been
        // on since 60.
        run.Step(35f);
        Assert.Equal(2, play.curStage);
        Assert.True(run.Find("Занавес_левый").Transform.LocalScale.X < 0.4f, "the curtain is open");
        input.Horizontal = -1f;
        run.Step(5f);
        Assert.True(X(run) < 8f, $"the hero left the stage, at x {X(run)}");
        // Turning back towards the stage is what proves the wings shut again: he has to stop in
        // the same range as in the first act.
        input.Horizontal = 1f;
        run.Step(3f);
        Assert.InRange(X(run), 9f, 11.5f);
        Assert.Empty(run.Problems());
    }

    [Fact]
    public void The_board_by_the_stage_shows_the_stage_on_and_its_seconds_left()
    {
        var run = LevelRun.Start("Level3");
        var sign = run.Runtime.FindComponent<PlaySign>()!;
        // Joins the names of the lit lamps, so two lamps on at once give a longer text and fail,
        // and none gives the empty text expected after the play.
        string Lit() => string.Join(",", sign.lamps.Where(l => l!.ActiveSelf).Select(l => l!.Name));
        // (game time, the lit lamp, the seconds shown): the bell rings as the hero starts backstage
        var expected = new (float At, string Lamp, string Seconds)[]
        {
            (0.5f, "Акт_1", "25"), (10.2f, "Акт_1", "15"), (25.5f, "Антракт", "35"), (50.2f, "Антракт", "10"),
            (61.5f, "Акт_2", "59"), (121f, "", ""),
        };
        // The seconds are rounded up: at 10.2 s the act has 14.8 left and the board says 15; at
        // 50.2 s the interval has 9.8 left and it says 10.
        float now = 0f;
        foreach (var (at, lamp, seconds) in expected)
        {
            // Step takes a duration, so each entry advances by the difference, such as 10.2 - 0.5
            // = 9.7. The list must stay in rising order, and a step added before the loop would
            // shift the times.
            run.Step(at - now);
            now = at;
            Assert.Equal((lamp, seconds), (Lit(), sign.seconds!.text));
        }
        Assert.Empty(run.Problems());
    }

    [Fact]
    public void The_wings_lamp_and_the_board_hang_clear_of_the_wing_drape_and_of_each_other()
    {
        var run = LevelRun.Start("Level3");
        run.Step(0.1f);
        WorldRect Box(string path) => run.Run.Get<SpriteRenderer>(path).Bounds;
        var drape = Box("Кулиса_левая");
        var board = Box("Этаж_0/Театр/Программка");
        // Both lamp objects are measured, so neither state of the light can slip behind the drape
        // or under the board.
        foreach (var lamp in new[] { "Этаж_0/Театр/Лампа_горит", "Этаж_0/Театр/Лампа_погасла" })
        {
            var box = Box(lamp);
            Assert.False(box.Overlaps(drape), $"{lamp} {box} behind the drape {drape}");
            Assert.False(box.Overlaps(board), $"{lamp} {box} under the board {board}");
        }
    }

    [Fact]
    public void The_lift_carries_the_hero_up_and_down_and_sets_him_down_free()
    {
        var run = LevelRun.Start("Level3").Step(0.1f);
        var r = run.Run;
        Assert.True(r.Hold(1f, 4f, () => X(run) >= -3.3f), "the hero reaches the lift");
        r.Joystick(0f).Step();
        Ride(run, "Вверх_0");
        // One floor is 13 units high, and the hero has to end level with it to three decimals.
        Assert.Equal(13f, run.Player.Transform.Position.Y, 3);
        // A hero left as a child of another object would be carried along with it the next time it
        // moved.
        Assert.Null(run.Player.Transform.Parent);

        // free to walk on floor 1, then down again from its down button
        Assert.True(r.Hold(1f, 4f, () => X(run) >= 3.3f), "the hero walks on floor 1");
        r.Joystick(0f).Step();
        Ride(run, "Вниз_1");
        Assert.Equal(0f, run.Player.Transform.Position.Y, 3);
        // The cabin is checked along with the hero, since it has to come down with him.
        Assert.Equal(0f, run.Run.Get<MovingObject>("Лифт").Transform.Position.Y, 3);
        // No stop condition here: he simply walks for a second, and the position below shows
        // whether he was free to move.
        r.Hold(-1f, 1f);
        Assert.True(X(run) < -2f, "the hero walks off the cabin");
        Assert.Empty(run.Problems());
    }

    [Fact]
    public void The_cabins_own_buttons_ride_one_floor_a_press_from_inside()
    {
        var run = LevelRun.Start("Level3").Step(0.1f);
        var r = run.Run;
        // The hero's and the cabin's heights are compared as a pair and without tolerance, so both
        // must stop exactly on the floor, at 13 or 26.
        float Y() => run.Player.Transform.Position.Y;
        float Cabin() => r.Get<MovingObject>("Лифт").Transform.Position.Y;

        // in the cabin, against its up button: up, and up again from where it stops
        Assert.True(r.Hold(1f, 4f, () => X(run) >= -1.2f), "the hero reaches the cabin's up button");
        r.Joystick(0f).Step();
        Ride(run, "Кабина_вверх");
        Assert.Equal((13f, 13f), (Y(), Cabin()));
        Ride(run, "Кабина_вверх");
        Assert.Equal((26f, 26f), (Y(), Cabin()));

        // at the top the up button only clacks and is there again
        Ride(run, "Кабина_вверх");
        // Ride first waits for the button to take the focus, so this press also shows that the
        // button came back after the last trip.
        Assert.Equal((26f, 26f), (Y(), Cabin()));

        // over to the down button: one floor down, the hero set down free
        Assert.True(r.Hold(1f, 2f, () => X(run) >= 1.2f), "the hero reaches the cabin's down button");
        r.Joystick(0f).Step();
        Ride(run, "Кабина_вниз");
        Assert.Equal((13f, 13f), (Y(), Cabin()));
        Assert.Null(run.Player.Transform.Parent);
        Assert.Empty(run.Problems());
    }

    /// <summary>
    /// Rides one floor. The caller must already have the hero standing at the button with the
    /// joystick released, because nothing here moves him. The 3.5 s after the press have to cover
    /// the whole trip, as callers read the heights straight away.
    /// </summary>
    private static void Ride(LevelRun run, string button)
    {
        var player = run.Player.GetComponent<PlayerController>()!;
        Assert.True(run.Run.StepFor(2f, () => player.focusedItem?.Name == button), $"{button} has the focus");
        run.Run.Use();
        run.Step(3.5f);
    }

    /// <summary>
    /// Key 2 is taken in each case, so the total is 1, 2 or 3, and only the last opens the door.
    /// </summary>
    [Theory]
    // keys taken earlier in the run (Level1's, Level2's), then key 2 in the loft
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void The_roof_door_gives_only_when_key_2_makes_three(bool key0, bool key1, bool opens)
    {
        // This first run is there to bring the GameManager to life. The flags go into its data and
        // the level is loaded again, because keys from earlier levels have to be known when the
        // level starts.
        var run = LevelRun.Start("Level3").Step(0.1f);
        var data = GameManager.instance!.data;
        data.firstKey = key0;
        data.secondKey = key1;
        Assert.True(run.Runtime.Scenes.LoadNow("Level3"));
        run.Step(0.1f);
        var door = run.Run.Get<InteractObject>("Дверь_на_крышу");
        Assert.True(door.block);
        // On arrival only the keys already taken are found, and the door is blocked in each case,
        // even with two of them.
        Assert.Equal(key0, run.Runtime.Find("Ключ_0") != null);
        Assert.Equal(key1, run.Runtime.Find("Ключ_1") != null);

        // the loft's key, taken as its use would take it
        run.Run.Get<InteractObject>("Ключ_колосников").Action(0f);
        run.Step(0.1f);
        Assert.True(data.thirdKey);
        Assert.Null(run.Runtime.Find("Ключ_колосников"));
        Assert.NotNull(run.Runtime.Find("Ключ_2"));
        // The door's block and the padlocks have to change together: with two keys both stay, with
        // three both are gone.
        Assert.Equal(!opens, door.block);
        Assert.Equal(!opens, run.Runtime.Find("Замки") != null);
        Assert.Empty(run.Problems());
    }

    [Fact]
    public void A_later_visit_with_all_three_keys_finds_the_roof_open_and_the_loft_key_gone()
    {
        var run = LevelRun.Start("Level3").Step(0.1f);
        var data = GameManager.instance!.data;
        // Set before the reload, so the door has to open from the saved flags alone, with no key
        // picked up in this visit.
        data.firstKey = data.secondKey = data.thirdKey = true;
        Assert.True(run.Runtime.Scenes.LoadNow("Level3"));
        run.Step(0.1f);
        Assert.False(run.Run.Get<InteractObject>("Дверь_на_крышу").block);
        Assert.Null(run.Runtime.Find("Ключ_колосников"));
        // the roof door's three padlocks (the keys row under the clock shows all three as well)
        Assert.Equal(3, run.Runtime.FindComponents<GameKey>().Count(k => k.onLock && k.Transform.Parent?.SceneObject.Name != "KeysHud"));
        Assert.Empty(run.Problems());
    }
}

/// <summary>
/// Enters the theatre as a player does, by a tap in the menu, where the other tests load the scene
/// directly.
/// </summary>
public class Level3MenuTests
{
    [Fact]
    public void The_menus_Level_3_button_takes_the_player_to_the_theatre()
    {
        var m = new GutRush.Content.Tests.Menus.MenuRun().ToMenu();
        var at = m.ScreenCentre("Canvas/Main/Levels/Level3");
        // Asks what lies under the point before tapping it. If something covered the button, the
        // tap would land on that, and this names it instead of leaving only a failed load.
        Assert.Equal("Level3", m.Run.Runtime.UI.Raycast(at)?.Name);
        m.Run.Tap(at.X, at.Y);
        Assert.True(m.Run.StepUntil(() => m.Scene == "Level3", 240), "Level3 did not load");
        m.Run.StepSeconds(0.5f);
        Assert.NotNull(m.Run.Runtime.FindComponent<TheaterScript>());
    }
}

/// <summary>
/// Checks the lighting through the alpha of the sprites' colour, where 1 is fully shown.
/// </summary>
public class Level3RoomTests
{
    [Fact]
    public void The_dressing_room_lights_up_when_the_hero_walks_in_and_the_roof_is_always_in_view()
    {
        var run = LevelRun.Start("Level3").Step(0.1f);
        float Alpha(string name) => run.Find(name).GetComponent<SpriteRenderer>()!.Color.A;
        Assert.Equal(1f, Alpha("Крыша_парапет"));
        float dark = Alpha("Гримёрка_стена");
        // Only "less than 1" is required, so the darkness can be tuned without touching the test.
        Assert.True(dark < 1f, "the dressing room is dark before the hero comes in");
        Assert.True(run.Run.Hold(-1f, 6f, () => run.Player.Transform.Position.X <= -22f), "the hero reaches the dressing room");
        run.Run.Joystick(0f);
        // The fade has this one second to finish, and it must arrive at exactly 1, not just come
        // close.
        run.Step(1f);
        Assert.Equal(1f, Alpha("Гримёрка_стена"));
        Assert.Empty(run.Problems());
    }
}
