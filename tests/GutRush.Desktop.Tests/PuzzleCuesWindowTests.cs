/*
 * Puts one puzzle into a given state per test, lets Level2 or Level3 run until the cue should be
 * on screen, and looks for the cue's colour inside the box of the object that carries it. The
 * state is set straight on the scene (the hero's position, the sprite in the hand, an act's
 * length) and not played through input, so the steps after each change are what give the game time
 * to respond.
 */
using System.Numerics;
using GutRush.Desktop.Host;
using GutRush.Engine;
using GutRush.Engine.Rendering;
using GutRush.Engine.UI;
using GutRush.Game.World;
using static GutRush.Desktop.Tests.Pixels;
using static GutRush.Desktop.Tests.RealScenes;

namespace GutRush.Desktop.Tests;

/// <summary>The puzzles' answers as a player sees them: the card's ticks, the lit coin box, the play's board, the hero in the wings.</summary>
[Collection(WindowCollection.Name)]
public sealed class PuzzleCuesWindowTests(WindowFixture window)
{
    /// <summary>
    /// Saves what the window shows, so call it right after the captured frame to get the same
    /// picture. With the variable unset or empty nothing is written and the test runs the same.
    /// </summary>
    private void Save(string name)
    {
        var folder = Environment.GetEnvironmentVariable("GUTRUSH_DOCS");
        if (!string.IsNullOrEmpty(folder)) window.Window.SaveScreenshot(Path.Combine(folder, name));
    }

    private static SpriteRenderer Hand(Runtime runtime) => Get(runtime, "Player/Тело/Бутылка").GetComponent<SpriteRenderer>()!;

    /// <summary>
    /// Swaps the sprite on the hand's own renderer and enables it, so the item counts as held
    /// without a pickup being played.
    /// </summary>
    private static void Hold(Runtime runtime, Sprite? item)
    {
        var hand = Hand(runtime);
        hand.Sprite = item;
        hand.Enabled = true;
    }

    [DisplayFact]
    public void TheRecipeCardTicksTheStepsInThePotAndNotTheRest()
    {
        var problems = new List<string>();
        var (screen, done, next) = Play(window, "Level2", problems, (host, runtime) =>
        {
            Step(host, 5);
            Get(runtime, "Player").Transform.Position = new Vector3(-46f, 0f, 0f);
            var soup = runtime.FindComponent<Soup>(includeInactive: true)!;
            // water and potato in, the next in hand
            for (int i = 0; i < 2; i++)
            {
                // rightSequence holds indexes into sprites, in cooking order. Check is given the
                // hand's renderer, so Hold has to come before it.
                Hold(runtime, soup.sprites[soup.rightSequence[i]]);
                soup.Check(Hand(runtime));
            }
            // The third item is held but not passed to Check, so its step must stay without a
            // tick. The scene's names count from 1: loop index 1 is Галочка_2, and this index 2 is
            // Шаг_3.
            Hold(runtime, soup.sprites[soup.rightSequence[2]]);
            // the cook has had his say
            Step(host, 420);
            var shot = host.RunFrame(Delta, capture: true)!;
            Save("puzzle-soup.png");
            return (shot, ScreenBox(runtime, Get(runtime, "Кафе/Рецепт/Галочка_2")), ScreenBox(runtime, Get(runtime, "Кафе/Рецепт/Шаг_3")));
        });

        Assert.Empty(problems);
        var green = Hex(0x4FBF4A);
        Assert.True(Count(screen, done, green, 40) > 10, $"the second step's tick in {done}");
        Assert.True(Count(screen, next, green, 30) == 0, $"no tick on the third step in {next}");
    }

    [DisplayFact]
    public void TheCoinBoxLightsUpWhileTheCoinIsInHand()
    {
        var problems = new List<string>();
        var (empty, lit, box) = Play(window, "Level2", problems, (host, runtime) =>
        {
            Step(host, 5);
            Get(runtime, "Player").Transform.Position = new Vector3(37.6f, 0f, 0f);
            Step(host, 120);
            var before = host.RunFrame(Delta, capture: true)!;
            // The hand gets the sprite of the level's own coin. The hero does not get moved
            // between the two frames, so the one box measured at the end serves for both.
            Hold(runtime, Get(runtime, "Монета").GetComponent<SpriteRenderer>()!.Sprite);
            Step(host, 5);
            var after = host.RunFrame(Delta, capture: true)!;
            Save("puzzle-coinbox.png");
            return (before, after, ScreenBox(runtime, Get(runtime, "Монетоприёмник")));
        });

        Assert.Empty(problems);
        var glow = Hex(0xF2A81D);
        int seen = Count(lit, box, glow, 40), before = Count(empty, box, glow, 40);
        // The glow is judged against the frame without the coin: with 500 glowing pixels lit,
        // fewer than 50 may have been there before.
        Assert.True(seen > 100 && before < seen / 10, $"the box's glow in {box}: {before} pixels without the coin, {seen} with it");
    }

    [DisplayFact]
    public void TheBoardByTheStageLightsTheIntervalAndCountsItsSeconds()
    {
        var problems = new List<string>();
        var (screen, lamp, act, digits) = Play(window, "Level3", problems, (host, runtime) =>
        {
            Step(host, 5);
            Get(runtime, "Player").Transform.Position = new Vector3(4.5f, 0f, 0f);
            // the first act cut short: the interval is on
            var play = runtime.FindComponent<TheaterScript>()!;
            // With the first act this short, the steps below run past its end and into the
            // interval.
            play.durations[0] = 0.05f;
            Step(host, 150);
            var shot = host.RunFrame(Delta, capture: true)!;
            Save("level3-act-sign.png");
            var text = Get(runtime, "Этаж_0/Театр/Программка/Canvas/Text").GetComponent<Text>()!.text;
            return (shot, ScreenBox(runtime, Get(runtime, "Этаж_0/Театр/Программка/Антракт")), ScreenBox(runtime, Get(runtime, "Этаж_0/Театр/Программка/Canvas")), text);
        });

        Assert.Empty(problems);
        // The digits depend on how many frames have run since the act ended, so changing the 0.05
        // or the 150 steps above can change this number.
        Assert.Equal("33", digits);
        Assert.True(Count(screen, lamp, Hex(0xFFE98A), 40) > 40, $"the interval's lamp is lit in {lamp}");
        Assert.True(Count(screen, act, Hex(0xFFD23F), 60) > 5, $"the seconds are drawn in {act}");
    }

    [DisplayFact]
    public void TheHeroInTheWingsIsDrawnInFrontOfTheWingCurtain()
    {
        var problems = new List<string>();
        var (screen, hero) = Play(window, "Level3", problems, (host, runtime) =>
        {
            Step(host, 5);
            Get(runtime, "Player").Transform.Position = new Vector3(10f, 0f, 0f);
            Step(host, 120);
            return (host.RunFrame(Delta, capture: true)!, ScreenBox(runtime, Get(runtime, "Player")));
        });

        Assert.Empty(problems);
        // Draw order is proved by colour: a curtain drawn over the hero would hide the shirt, and
        // too few of its pixels would be left in his box.
        Assert.True(Count(screen, hero, Shirt, 30) > 200, $"the hero's shirt in {hero}");
    }
}
