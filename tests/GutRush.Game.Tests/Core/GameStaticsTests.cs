namespace GutRush.Game.Tests.Core;

/// <summary>The game's process-wide singletons are put back when a new runtime meets the game, not by each test.</summary>
public class GameStaticsTests
{
    [Fact]
    public void ANewGameNeverMeetsTheLastGamesSingletons()
    {
        var last = new CoreFixture();
        Assert.Same(last.Manager, GameManager.instance);
        Assert.Same(last.Audio, AudioSystem.instance);

        // A runtime with only the engine's components leaves the game's names alone...
        var next = new HeadlessRunner().Scene("Empty", () => [new SceneObject("Camera").AddComponent<Camera>().SceneObject]);
        Assert.Same(last.Manager, GameManager.instance);

        // ...and puts them back before the first of the game's components is created.
        next.Runtime.CreateObject("Tally").AddComponent<Counter>();
        Assert.Null(GameManager.instance);
        Assert.Null(AudioSystem.instance);

        // Once per runtime: the game's later components leave the new game's manager in place.
        var manager = next.Runtime.CreateObject("GameManager").AddComponent<GameManager>();
        next.Step();
        Assert.Same(manager, GameManager.instance);
        next.Runtime.CreateObject("More").AddComponent<Counter>();
        Assert.Same(manager, GameManager.instance);
    }
}
