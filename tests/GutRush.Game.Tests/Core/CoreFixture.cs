/*
 * Builds the small scene that the game tests start from and keeps references to its parts. The
 * constructor creates the objects, fills in their fields, registers them as a scene under the
 * given name and runs one step, so a test receives components that have already started. The scene
 * name selects which level's records a completion writes to. With the default delta, each further
 * step is 0.1 s.
 */
namespace GutRush.Game.Tests.Core;

/// <summary>A level in miniature: the game manager, "Player" with its countdown and audio system, the camera, the overlay.</summary>
internal sealed class CoreFixture
{
    public readonly HeadlessRunner Run;
    public readonly GameManager Manager;
    public readonly AudioMixer Mixer;
    public readonly AudioSystem Audio;
    public readonly Timer Countdown;
    public readonly SceneObject Curtain;
    public readonly Text Coefficient;
    public readonly PauseMenu Menu;
    public readonly AudioClip[] Clips;

    public CoreFixture(string scene = "Level1", float delta = 0.1f, Curve? curve = null, RuntimeOptions? options = null)
    {
        // Options passed by a test replace the default ones entirely, seed included; delta is a
        // separate argument.
        Run = new HeadlessRunner(options ?? new RuntimeOptions { Seed = 1 }, delta: delta);
        Mixer = MakeMixer();
        Clips = Enumerable.Range(0, 14).Select(i => new AudioClip($"slot{i}", 1f)).ToArray();

        var gm = new SceneObject("GameManager");
        Manager = gm.AddComponent<GameManager>();
        // Mixer and curve are in place before the first step, which applies the stored volumes to
        // them.
        Manager.mixer = Mixer;
        Manager.soundsCurve = curve;
        // This timer holds the total play time left and is not the level countdown, which sits on
        // the player.
        gm.AddComponent<Timer>();

        var player = new SceneObject("Player");
        Countdown = player.AddComponent<Timer>();
        Countdown.timeLeft = 150f;
        Audio = player.AddComponent<AudioSystem>();
        Audio.mixer = Mixer;
        Audio.clips = Clips;

        var camera = new SceneObject("Main Camera");
        var curtain = new SceneObject("Curtain");
        // Starts inactive, so that a test can tell when completing a level switches it on.
        curtain.SetActive(false);
        curtain.Transform.SetParent(camera.Transform);
        Curtain = curtain;

        var canvas = new SceneObject("Canvas");
        Menu = canvas.AddComponent<PauseMenu>();
        var stats = new SceneObject("Stats");
        stats.Transform.SetParent(canvas.Transform);
        var coefficient = new SceneObject("Coefficient");
        coefficient.Transform.SetParent(stats.Transform);
        Coefficient = coefficient.AddComponent<Text>();

        // The builder returns these same instances on every call. A test that loads a level again
        // defines its name anew with fresh objects.
        Run.Scene(scene, () => new[] { gm, player, camera, canvas });
        Run.Step();
    }

    public GameManager.Data Data => Manager.data;

    public static AudioMixer MakeMixer()
    {
        var m = new AudioMixer();
        // Group and exposed volume share a name, so "SFX" works both for Decibels and for
        // comparing an OutputGroup.
        foreach (var name in new[] { "SFX", "Music", "Voice" })
            m.ExposeVolume(name, m.AddGroup(name));
        m.AddSnapshot("Default");
        m.AddSnapshot("Paused");
        return m;
    }

    public float Decibels(string parameter)
    {
        // An unknown parameter fails the test here instead of passing for a level of 0 dB.
        Assert.True(Mixer.GetFloat(parameter, out var db));
        return db;
    }
}
