/*
 * Plays Level2 without a window: a test moves the hero with the joystick and the use button, steps
 * the game, then reads the state of scene objects. UseAt is the basic move of the soup and coin
 * tests: it walks to a spot, waits for the focus and presses use. SquatBehindTheBush is the shared
 * opening of the two tram tests, which part ways once the hero is squatting. Tests that play the
 * level start their own run and step it briefly before looking anything up. The content check and
 * the menu test go round LevelRun, through ContentChecker and MenuRun.
 */
namespace GutRush.Content.Tests.Level2;

/// <summary>Level2's wiring that the walkthroughs pass through only one way: the card, the coin, the tram, the menu.</summary>
public class Level2ContentTests
{
    private static HeadlessRunner R(LevelRun run) => run.Run;
    private static PlayerController Hero(LevelRun run) => run.Player.GetComponent<PlayerController>()!;
    /// <summary>
    /// What the hero carries is read from the sprite on this child of his body; a null sprite means
    /// an empty hand.
    /// </summary>
    private static Sprite? Held(LevelRun run) => run.Player.Transform.Find("Тело/Бутылка")!.SceneObject.GetComponent<SpriteRenderer>()!.Sprite;

    /// <summary>Walks to x and stands there until <paramref name="name"/> has the focus, then uses it.</summary>
    private static void UseAt(LevelRun run, float x, string name)
    {
        // The hero passes x rather than landing on it, so the stop condition turns with the
        // direction: from 0 to -3.2 dir is -1, and the walk ends at the first position at or below
        // -3.2.
        float dir = x > run.Player.Transform.Position.X ? 1f : -1f;
        Assert.True(R(run).Hold(dir, 40f, () => dir > 0 ? run.Player.Transform.Position.X >= x : run.Player.Transform.Position.X <= x), $"walk to {x}");
        R(run).Joystick(0f);
        // Use acts on whatever has the focus, so the name is checked before the press. The
        // joystick is already released, which keeps the hero on the spot while he waits.
        Assert.True(R(run).StepFor(12f, () => Hero(run).focusedItem?.Name == name), $"'{name}' never had the focus");
        R(run).Use();
        // Callers read the outcome as soon as this returns, so the effects of a use have to show
        // within these 0.6 seconds.
        R(run).StepSeconds(0.6f);
    }

    [Fact]
    public void The_content_check_says_nothing_about_Level2()
    {
        var output = new StringWriter();
        int code = ContentChecker.Run(LevelRun.ContentRoot, output, LevelRun.Assemblies);
        Assert.True(code == 0, output.ToString());
        // The exit code alone is not enough: a line that names Level2 fails the test even when the
        // checker returns 0.
        Assert.DoesNotContain("Level2", output.ToString());
    }

    [Fact]
    public void The_recipe_card_shows_the_order_the_soup_drew_and_it_changes_from_run_to_run()
    {
        var orders = new HashSet<string>();
        // The seed is what differs between the runs; two distinct orders among the six are enough
        // to pass.
        for (int seed = 1; seed <= 6; seed++)
        {
            var run = LevelRun.Start("Level2", seed).Step(0.2f);
            var soup = run.Runtime.FindComponent<Soup>(includeInactive: true)!;
            var card = run.Runtime.FindComponent<RecipeCard>(includeInactive: true)!;
            Assert.Equal(soup.sprites.Length, card.slots.Length);
            // rightSequence holds indices into sprites, not sprites. With an order of 0,1,3,2,4,
            // slot 2 has to show sprites[3].
            for (int i = 0; i < soup.sprites.Length; i++) Assert.Same(soup.sprites[soup.rightSequence[i]], card.slots[i]!.Sprite);
            // The first two places are fixed and only the later ones may vary. The boil-over test
            // leans on this when it puts the water in first and expects it to be accepted.
            Assert.Equal(new[] { 0, 1 }, soup.rightSequence.Take(2));
            // Joined into text because a HashSet compares arrays by reference, which would count
            // six equal orders as six different ones.
            orders.Add(string.Join(",", soup.rightSequence));
            Assert.Empty(run.Problems());
        }
        Assert.True(orders.Count > 1, "six runs, one order");
    }

    [Fact]
    public void A_wrong_ingredient_boils_the_pot_over_and_the_soup_starts_again()
    {
        var run = LevelRun.Start("Level2").Step(0.2f);
        var soup = run.Runtime.FindComponent<Soup>(includeInactive: true)!;
        Assert.True(R(run).Hold(-1f, 6f, () => Hero(run).focusedItem?.Name == "Дверь_кафе"), "the café door never had the focus");
        R(run).Use();
        R(run).StepSeconds(0.3f);
        UseAt(run, -57.3f, "Вода");
        UseAt(run, -47f, "Кастрюля");
        Assert.Equal(1, soup.cur);
        var card = run.Runtime.FindComponent<RecipeCard>(includeInactive: true)!;
        // Reads the card anew at each call, one character per slot, so a tick in the wrong place
        // fails as well as a wrong number of ticks.
        string Ticks() => string.Concat(card.ticks.Select(t => t!.Enabled ? 'v' : '.'));
        Assert.Equal("v....", Ticks());
        // the carrot is never third: its turn comes after the prefix
        UseAt(run, -53.3f, "Морковь");
        UseAt(run, -47f, "Кастрюля");
        // The mistake costs the whole progress, not just the last step: cur falls from 1 to 0 and
        // the water's tick goes too.
        Assert.Equal(0, soup.cur);
        Assert.Equal(".....", Ticks());
        var foam = run.Find("Кастрюля").Transform;
        // Counts the active puffs, so whichever of the three shows is accepted, while none or two
        // at once fail.
        Assert.Equal(1, new[] { "Пена_1", "Пена_2", "Пена_3" }.Count(n => foam.Find(n)!.SceneObject.ActiveSelf));
        Assert.True(foam.Find("Пар")!.SceneObject.ActiveSelf, "the steam of the boil-over shows");
        // The wrong ingredient is used up as well, so the hero leaves the pot empty-handed and the
        // staff door stays blocked.
        Assert.Null(Held(run));
        Assert.True(run.Find("Дверь_персонала").GetComponent<InteractObject>()!.block);
        Assert.Empty(run.Problems());
    }

    [Fact]
    public void The_box_takes_only_the_coin_and_a_coin_swapped_for_an_ingredient_goes_back_on_the_pavement()
    {
        var run = LevelRun.Start("Level2").Step(0.2f);
        // Looked up before it is taken and kept, since the test goes on to watch this same object
        // switch off and on again.
        var coin = run.Find("Монета");
        var door = run.Find("Дверь_туалета").GetComponent<InteractObject>()!;
        var ready = run.Find("Монетоприёмник").Transform.Find("Ждёт_монету")!.SceneObject;
        Assert.False(ready.ActiveSelf);
        UseAt(run, -3.2f, "Монета");
        Assert.Equal("coin", Held(run)?.Name);
        Assert.False(coin.ActiveSelf);
        Assert.True(ready.ActiveSelf, "the box lights up for the coin in hand");
        // the coin in hand is drawn in front of the hand holding it
        var hand = run.Player.Transform.Find("Тело/Правая рука")!.SceneObject.GetComponent<SpriteRenderer>()!;
        var held = run.Player.Transform.Find("Тело/Бутылка")!.SceneObject.GetComponent<SpriteRenderer>()!;
        // The higher sorting order is drawn in front; on a tie the smaller z wins. With equal
        // orders, a coin at z -0.2 passes against a hand at -0.1.
        Assert.True(held.SortingOrder > hand.SortingOrder || (held.SortingOrder == hand.SortingOrder && held.Transform.Position.Z < hand.Transform.Position.Z),
            $"the held coin at z {held.Transform.Position.Z} is behind the arm at {hand.Transform.Position.Z}");

        // into the café with it: an ingredient taken, the coin is back where it lay
        UseAt(run, -24.5f, "Дверь_кафе");
        UseAt(run, -57.3f, "Вода");
        Assert.Equal("ingredient_water", Held(run)?.Name);
        Assert.True(coin.ActiveSelf);
        Assert.False(ready.ActiveSelf);

        // the water does not fit the box
        UseAt(run, 38.9f, "Монетоприёмник");
        Assert.True(door.block);
        Assert.Equal("ingredient_water", Held(run)?.Name);

        // the coin does
        UseAt(run, -3.2f, "Монета");
        // The hero still holds the water when he picks the coin up again, so this also covers the
        // swap from ingredient to coin.
        UseAt(run, 38.9f, "Монетоприёмник");
        Assert.False(door.block);
        Assert.Null(Held(run));
        // a clink on screen, gone a moment later, and the box no longer lit
        var clink = run.Find("Монетоприёмник").Transform.Find("Дзынь")!.SceneObject;
        // UseAt has already stepped 0.6 s past the press, so the clink must last at least that
        // long, and be gone by 1.6 s.
        Assert.True(clink.ActiveSelf && !ready.ActiveSelf);
        R(run).StepSeconds(1f);
        Assert.False(clink.ActiveSelf);
        Assert.Empty(run.Problems());
    }

    /// <summary>
    /// Brings the hero to the bush while it is still closed, waits for it to open and returns with
    /// him squatting. Both callers count on that moment, just after the bush opens, to have the
    /// time until the next tram ahead of them.
    /// </summary>
    private static (LevelRun Run, SceneObject Tram) SquatBehindTheBush()
    {
        var run = LevelRun.Start("Level2").Step(0.2f);
        var bush = run.Find("Куст").GetComponent<Collider>()!;
        var tram = run.Find("Трамвай");
        Assert.True(R(run).Hold(1f, 8f, () => run.Player.Transform.Position.X >= 17.7f));
        R(run).Joystick(0f);
        // The bush is opened and closed through its collider. Arriving after it had opened would
        // fail here, so the walk has to be done before then.
        Assert.False(bush.Enabled, "nobody goes behind a bush in front of a tramful of people");
        Assert.True(R(run).StepFor(10f, () => bush.Enabled), "the bush never came free");
        // With the hero at 17.7 or beyond, a tram left of 1 is more than 16.7 units away when the
        // bush opens.
        Assert.True(tram.Transform.Position.X < 1f, $"the tram is at {tram.Transform.Position.X}");
        Assert.True(R(run).StepFor(3f, () => Hero(run).focusedItem?.Name == "Куст"));
        R(run).Use();
        R(run).Step();
        Assert.True(run.Player.GetComponent<Animator>()!.GetBool("poop"), "squatting");
        return (run, tram);
    }

    [Fact]
    public void The_bush_is_free_once_the_tram_has_gone_and_the_next_tram_catches_whoever_still_squats()
    {
        var (run, tram) = SquatBehindTheBush();
        // the cursor stays where it is, even once the gut is empty: the hero squats on and on
        var bar = run.Runtime.FindComponent<ToiletBar>()!;
        bar.speed = 0f;
        bar.emptyDrift = 0f;
        var camera = run.Find("Main Camera").GetComponent<Follow>()!;
        // The camera turning to the tram marks the catch. Game over is awaited separately, with up
        // to 4 seconds more.
        Assert.True(R(run).StepFor(15f, () => camera.player == tram.Transform), "the tram never caught the hero");
        Assert.True(R(run).StepFor(4f, () => run.Runtime.FindComponent<PauseMenu>()!.state == PauseMenu.FlowState.GameOver), "no game over");
        Assert.True(run.Player.GetComponent<Animator>()!.GetBool("poop"), "caught squatting");
        Assert.Empty(run.Problems());
    }

    [Fact]
    public void A_quick_hero_is_up_before_the_next_tram_and_its_passing_pays_a_bonus()
    {
        var (run, tram) = SquatBehindTheBush();
        bool bonus = false;
        var menu = run.Runtime.FindComponent<PauseMenu>()!;
        bool up = R(run).Taps(8f, 15f, () =>
        {
            // Latched with |=, because the cloud is a spawned clone that may be gone again by the
            // time the level completes.
            bonus |= run.Runtime.Find("Бонус(Clone)") != null;
            // Stops the tapping only when both have happened, so a level completed without the
            // bonus runs into the time limit.
            return bonus && menu.state == PauseMenu.FlowState.Complete;
        });
        // Checked before the completion so that a missing bonus is reported as such and not as a
        // timeout.
        Assert.True(bonus, "no bonus cloud over the tram");
        Assert.True(up, "the level did not complete within 15 s of tapping");
        Assert.Equal(PauseMenu.FlowState.Complete, menu.state);
        Assert.Empty(run.Problems());
    }

    [Fact]
    public void The_menus_Level_2_button_opens_the_level_behind_the_loading_screen()
    {
        var m = new Menus.MenuRun().ToMenu();
        // The tap goes to the button's place on the screen, so the menu's own input handling has
        // to start the load.
        var at = m.ScreenCentre("Canvas/Main/Levels/Level2");
        m.Run.Tap(at.X, at.Y);
        m.Run.StepSeconds(0.2f);
        // Must be looked for before the wait below, while the menu's canvas is still there to hold
        // the loading screen.
        Assert.NotNull(m.Run.Get("Canvas").Transform.Find("LoadingScreen(Clone)"));
        Assert.True(m.Run.StepUntil(() => m.Scene == "Level2", 120), "Level2 did not load");
        m.Run.StepSeconds(1f);
        Assert.NotNull(m.Run.Find("Player"));
    }
}
