/*
 * Checks the mixer's decibel conversion, group search, exposed volumes and snapshots. Most tests
 * build the same group tree with GameMixer, add snapshots and read the resulting Volume of a
 * group. Transitions of length 0 apply at once and need no scene; only the timed fade runs in a
 * headless one, where the runtime's audio advances the mixer handed to it.
 */
using GutRush.Engine.Audio;
using GutRush.Engine.Headless;

namespace GutRush.Engine.Tests.Audio;

public class MixerTests
{
    /// <summary>The game's layout: SFX (with Steps below it), Music and Voice under Master, three exposed volumes.</summary>
    internal static AudioMixer GameMixer()
    {
        // Steps is added after Music but sits under SFX, so the order of adding differs from the
        // tree order that the search test expects.
        var m = new AudioMixer("Game");
        var sfx = m.AddGroup("SFX");
        m.AddGroup("Music");
        m.AddGroup("Steps", sfx);
        m.AddGroup("Voice");
        m.ExposeVolume("SFX", sfx);
        m.ExposeVolume("Music", m.FindMatchingGroups("Music")[0]);
        m.ExposeVolume("Master", m.Master);
        return m;
    }

    /// <summary>
    /// Single throws when the name is missing or used twice, so a test cannot go on with the wrong
    /// group.
    /// </summary>
    private static AudioMixerGroup Group(AudioMixer m, string name) => m.Groups.Single(g => g.Name == name);

    /// <summary>
    /// The gain is 10^(dB/20): −20 dB gives 0.1 and −50 dB gives 10^−2.5. At −80 the formula would
    /// still give 0.0001, but from there down the result is cut to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-50f, 0.0031623f)]
    [InlineData(6f, 1.99526f)]
    [InlineData(-79.9f, 0.0001012f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void DecibelsBecomeLinearGainAndMinus80IsSilent(float db, float gain) =>
        Assert.Equal(gain, AudioMixer.DecibelsToGain(db), 5);

    /// <summary>
    /// The text is matched case-sensitively anywhere in a group's full path. "SFX" therefore also
    /// finds Steps below it, while "Master/SFX/" with its closing slash finds only what lies below
    /// SFX.
    /// </summary>
    [Theory]
    [InlineData("SFX", "Master/SFX Master/SFX/Steps")]
    [InlineData("Mus", "Master/Music")]
    [InlineData("Master/SFX/", "Master/SFX/Steps")]
    [InlineData("Steps", "Master/SFX/Steps")]
    [InlineData("Master", "Master Master/SFX Master/SFX/Steps Master/Music Master/Voice")]
    [InlineData("sfx", "")]
    [InlineData("Drums", "")]
    public void MatchingGroupsComeInTreeOrder(string subPath, string paths)
    {
        var m = GameMixer();
        Assert.Equal(paths, string.Join(" ", m.FindMatchingGroups(subPath).Select(g => g.Path)));
        // The first one, found without a list, is the list's first.
        Assert.Equal(paths.Split(' ')[0], m.FindFirstGroup(subPath)?.Path ?? "");
    }

    [Fact]
    public void AnExposedVolumeOverridesTheSnapshotsUntilCleared()
    {
        var m = GameMixer();
        var sfx = Group(m, "SFX");
        var loud = m.AddSnapshot("Loud");
        var hushed = m.AddSnapshot("Hushed");
        hushed.SetVolume(sfx, -30f);

        Assert.True(m.SetFloat("SFX", -50f));
        // The snapshot asks for −30, but the exposed −50 stays in force. Clearing it below
        // uncovers the −30 of the snapshot reached meanwhile, not the volume from before.
        hushed.TransitionTo(0f);
        Assert.Equal(-50f, sfx.Volume);
        Assert.True(m.GetFloat("SFX", out var db));
        Assert.Equal(-50f, db);

        Assert.True(m.ClearFloat("SFX"));
        Assert.Equal(-30f, sfx.Volume);
        loud.TransitionTo(0f);
        Assert.Equal(0f, sfx.Volume);

        Assert.False(m.SetFloat("Nope", 0f));
        Assert.False(m.GetFloat("Nope", out _));
        Assert.False(m.SetFloat("SFX", float.NaN));
    }

    private sealed class StartsFade : Component
    {
        public AudioMixerSnapshot? Target;

        protected internal override void OnUpdate()
        {
            Target?.TransitionTo(1f);
            // Cleared after the first update, or each frame would start the fade again.
            Target = null;
        }
    }

    [Fact]
    public void ATransitionIsHalfwayAfterHalfItsTimeEvenWithTheGamePaused()
    {
        var m = GameMixer();
        var sfx = Group(m, "SFX");
        var music = Group(m, "Music");
        m.AddSnapshot("Normal");
        var quiet = m.AddSnapshot("Quiet");
        quiet.SetVolume(sfx, -10f);
        quiet.SetVolume(music, -20f);

        var fader = new SceneObject("Fader");
        fader.AddComponent<StartsFade>().Target = quiet;
        var run = new HeadlessRunner().Scene("S", () => new[] { fader });
        run.Runtime.Audio.Use(m);
        run.Runtime.Time.TimeScale = 0f;   // transitions run on the real clock

        run.Step();   // started during this frame: it begins to move with the next
        Assert.Equal(0f, sfx.Volume);
        // Thirty frames make half of the 1 s fade, and the volumes are halfway in decibels, not in
        // gain: −5 of −10 and −10 of −20.
        run.Step(30);
        Assert.True(m.IsTransitioning);
        Assert.Equal(-5f, sfx.Volume, 3);
        Assert.Equal(-10f, music.Volume, 3);

        run.Step(30);
        Assert.False(m.IsTransitioning);
        Assert.Equal(-10f, sfx.Volume);
        Assert.Equal(-20f, music.Volume);
        Assert.Same(quiet, m.TargetSnapshot);
    }

    [Fact]
    public void WeightsBlendSnapshotsAndNoPositiveWeightChangesNothing()
    {
        var m = GameMixer();
        var music = Group(m, "Music");
        var normal = m.AddSnapshot("Normal");
        var quiet = m.AddSnapshot("Quiet");
        quiet.SetVolume(music, -20f);

        // Weights count by their share of the sum: (3·0 + 1·(−20)) / 4 = −5.
        m.TransitionToSnapshots(new[] { normal, quiet }, new[] { 3f, 1f }, 0f);
        Assert.Equal(-5f, music.Volume, 4);
        Assert.Same(normal, m.TargetSnapshot);

        // With no positive weight there is no share to work out, so the earlier blend stays.
        m.TransitionToSnapshots(new[] { quiet }, new[] { 0f }, 0f);
        Assert.Equal(-5f, music.Volume, 4);
        Assert.Throws<ArgumentException>(() => m.TransitionToSnapshots(new[] { quiet }, new[] { 1f, 1f }, 0f));
        Assert.Throws<ArgumentException>(() => m.TransitionToSnapshots(new[] { new AudioMixer().AddSnapshot("X") }, new[] { 1f }, 0f));
    }

    [Fact]
    public void AGroupAddedLaterKeepsItsVolumeInOlderSnapshots()
    {
        var m = new AudioMixer();
        var snap = m.AddSnapshot("A");
        var late = m.AddGroup("Late", volume: -6f);
        // The snapshot is older than the group and holds no volume for it, so it answers with the
        // group's own −6 and not 0; otherwise the transition below would make the group louder.
        Assert.Equal(-6f, snap.GetVolume(late));
        snap.TransitionTo(0f);
        Assert.Equal(-6f, late.Volume);
    }
}
