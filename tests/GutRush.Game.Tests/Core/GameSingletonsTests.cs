namespace GutRush.Game.Tests.Core;

/// <summary>
/// Each game's singletons are its own: a second game in the process, stepped in turn on this thread or
/// at the same time on another, never meets them, and a new game starts with none.
/// </summary>
public class GameSingletonsTests
{
    // Notes, at each of its game's frames, the singletons the game's components would reach.
    private sealed class Witness : Component
    {
        public readonly List<(GameManager?, AudioSystem?, Translator?)> Seen = new();

        protected override void OnUpdate() => Seen.Add((GameManager.instance, AudioSystem.instance, Translator.instance));
    }

    private static (CoreFixture Game, Witness Witness, Translator Translator) Game()
    {
        var game = new CoreFixture();
        var translator = game.Run.Runtime.CreateObject("Translator").AddComponent<Translator>();
        var witness = game.Run.Runtime.CreateObject("Witness").AddComponent<Witness>();
        return (game, witness, translator);
    }

    private static void AssertSawOnlyItsOwn((CoreFixture Game, Witness Witness, Translator Translator) g, int frames)
    {
        Assert.Equal(frames, g.Witness.Seen.Count);
        Assert.All(g.Witness.Seen, seen => Assert.Equal((g.Game.Manager, g.Game.Audio, g.Translator), seen));
    }

    [Fact]
    public void TwoGamesSteppedInTurnEachMeetOnlyTheirOwn()
    {
        var a = Game();
        var b = Game();
        for (int i = 0; i < 3; i++)
        {
            a.Game.Run.Step();
            b.Game.Run.Step();
        }

        AssertSawOnlyItsOwn(a, 3);
        AssertSawOnlyItsOwn(b, 3);
        // Between frames the names are those of the game that ran last; a host holding a game asks it.
        Assert.Same(b.Game.Manager, GameManager.instance);
        Assert.Same(a.Game.Manager, GameSingletons.Of(a.Game.Run.Runtime).Manager);

        // A new game has none of them until its own start.
        var next = new HeadlessRunner();
        Assert.Equal((null, null, null), (GameManager.instance, AudioSystem.instance, Translator.instance));
        var manager = next.Runtime.CreateObject("GameManager").AddComponent<GameManager>();
        next.Step();
        Assert.Same(manager, GameManager.instance);
    }

    [Fact]
    public void GamesOnTwoThreadsAtOnceEachMeetOnlyTheirOwn()
    {
        const int Frames = 200;
        using var inStep = new Barrier(2);
        var games = new (CoreFixture, Witness, Translator)[2];
        var threads = new Thread[2];
        var failures = new List<Exception>();
        for (int t = 0; t < 2; t++)
        {
            int slot = t;
            threads[t] = new Thread(() =>
            {
                try
                {
                    games[slot] = Game();
                    // Both games are made before either steps: the second's start must not take the first's place.
                    inStep.SignalAndWait();
                    for (int i = 0; i < Frames; i++)
                    {
                        games[slot].Item1.Run.Step();
                        inStep.SignalAndWait();
                    }
                }
                catch (Exception e)
                {
                    lock (failures) failures.Add(e);
                    inStep.RemoveParticipant();
                }
            });
            threads[t].Start();
        }
        foreach (var thread in threads) thread.Join();

        Assert.Empty(failures);
        AssertSawOnlyItsOwn(games[0], Frames);
        AssertSawOnlyItsOwn(games[1], Frames);
    }

    // Tests and the host await between frames (a web peer, a file): the game goes along to the other thread.
    [Fact]
    public async Task WorkAGameStartsElsewhereMeetsThatGame()
    {
        var game = new CoreFixture();
        var seen = await Task.Run(() => GameManager.instance);
        await Task.Yield();

        Assert.Same(game.Manager, seen);
        Assert.Same(game.Manager, GameManager.instance);
    }
}
