/*
 * Follows the GhostTag through the second of two runs, checking its strength, its words and its
 * place over the ghost. SecondRun first plays and wins a game so that a best lies in the folder,
 * then starts a new game on the same folder and returns it with its race. The tests then play on
 * through Frame and time their checks by the tag's own Hold and FadeOut. The last test looks at
 * the word list alone and needs no game.
 */
using System.Numerics;
using GutRush.Game.Core;
using GutRush.Game.UI;

namespace GutRush.Content.Tests.Playthrough;

/// <summary>The tag that says what the ghost is: over it at the run's start, gone a few seconds later.</summary>
public sealed class GhostTagTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"gutrush-ghosttag-{Guid.NewGuid():N}");

    public GhostTagTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The race has to be called on both sides of the runtime's step, or neither ghost nor
    /// recording takes part in that frame.
    /// </summary>
    private static void Frame(GhostRace race, Runtime rt, float dt)
    {
        race.BeforeStep(dt);
        rt.Step(dt);
        race.AfterStep();
    }

    // A first run that walks right and wins is the best the second run races.
    private (Runtime Runtime, GhostRace Race) SecondRun()
    {
        var first = GameContent.Start("MainMenu", seed: 3, dataFolder: folder, prepare: r => r.FailOnError = false).Runtime;
        var race = new GhostRace(first);
        first.Scenes.Load("Level1");
        for (int i = 0; i < 120; i++)
        {
            first.Input.Horizontal = 1f;
            Frame(race, first, 1f / 60f);
        }

        GameManager.instance!.Complete();
        GameManager.instance.data.curTime = 30f;
        Frame(race, first, 1f / 60f);

        // A second runtime with another seed shares nothing with the first but the folder, so the
        // ghost must come from the file.
        var rt = GameContent.Start("MainMenu", seed: 4, dataFolder: folder, prepare: r => r.FailOnError = false).Runtime;
        race = new GhostRace(rt);
        rt.Scenes.Load("Level1");
        // The level needs its first frames before the ghost is there to be returned. They also
        // count towards the tag's time on screen.
        Frame(race, rt, 1f / 60f);
        Frame(race, rt, 1f / 60f);
        Assert.NotNull(race.Ghost);
        return (rt, race);
    }

    [Fact]
    public void TheTagHangsOverTheGhostAtTheStartAndFadesAway()
    {
        var (rt, race) = SecondRun();
        var tag = rt.FindComponent<GhostTag>();
        Assert.NotNull(tag);
        Assert.Equal(1f, tag.Strength);
        Assert.Equal(GhostTag.For(GameManager.instance!.data.language), rt.FindComponent<GhostTag>()!.GetComponentInChildren<Text>()!.text);

        // The tag keeps over the ghost while the ghost walks off on its recorded track (a frame behind it at most).
        float seconds = 0f;
        // Ends halfway through the fade, so the strength read after the loop must lie between full
        // and gone.
        while (seconds < GhostTag.Hold + (GhostTag.FadeOut * 0.5f))
        {
            Frame(race, rt, 1f / 60f);
            seconds += 1f / 60f;
            var at = tag.Transform.Position;
            Assert.InRange(at.X - race.Ghost!.Place.X, -0.25f, 0.25f);
            Assert.True(at.Y > race.Ghost.Place.Y + 2f, "the tag hangs over the ghost's head");
        }

        // The range is wide because the tag's time and this sum differ by the frames SecondRun has
        // already played.
        Assert.InRange(tag.Strength, 0.05f, 0.95f);
        // Another second covers the rest of the fade, after which the strength must be exactly 0.
        for (int i = 0; i < 60; i++) Frame(race, rt, 1f / 60f);
        Assert.Equal(0f, tag.Strength);
    }

    // Once out of view and back, the tag comes up again; after that it stays away for the run.
    [Fact]
    public void TheTagComesBackOnceWhenTheGhostReturnsIntoView()
    {
        var (rt, race) = SecondRun();
        var tag = rt.FindComponent<GhostTag>()!;
        var hero = rt.Find("Player")!.Transform;
        // Plays whole frames until the time is covered, so 0.5 seconds takes about 30 of them.
        void Wait(float seconds)
        {
            for (float t = 0f; t < seconds; t += 1f / 60f) Frame(race, rt, 1f / 60f);
        }

        // Puts the hero 40 units to the right for two seconds, which takes the ghost out of view,
        // then back for half a second. Returns the strength from the time away; the strength after
        // the return is for the caller to read from the tag.
        float Away()
        {
            var home = hero.Position;
            hero.Position = home + new Vector3(40f, 0f, 0f);
            Wait(2f);
            float there = tag.Strength;
            hero.Position = home;
            Wait(0.5f);
            return there;
        }

        // The extra tenth of a second makes sure the first showing is over, so a later strength
        // above 0 means that the tag came back.
        Wait(GhostTag.Hold + GhostTag.FadeOut + 0.1f);
        Assert.Equal(0f, tag.Strength);
        Assert.Equal(0f, Away());
        Assert.True(tag.Strength > 0.9f, $"back in view the tag shows at {tag.Strength}");
        // Away has already spent half a second of the second showing, so hold and fade need no
        // extra time here.
        Wait(GhostTag.Hold + GhostTag.FadeOut);
        // The strength while away does not matter this time; the check is that a second return
        // brings nothing up.
        Away();
        Assert.Equal(0f, tag.Strength);
    }

    [Fact]
    public void EveryLanguageHasWordsOfItsOwn()
    {
        var all = Enum.GetValues<GameManager.Language>();
        // The count fails for a language without words, and the distinct count below fails for
        // words copied from another language.
        Assert.Equal(all.Length, GhostTag.Words.Count);
        Assert.Equal("Your best run", GhostTag.For(GameManager.Language.EN));
        Assert.Equal("Ваш лучший забег", GhostTag.For(GameManager.Language.RU));
        Assert.Equal(all.Length, GhostTag.Words.Distinct().Count());
        Assert.All(GhostTag.Words, w => Assert.False(string.IsNullOrWhiteSpace(w)));
    }
}
