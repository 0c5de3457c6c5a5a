/*
 * Checks how AudioSystem plays sounds by slot number through its shared source, as positioned
 * one-shots, and as objects named after their clip. Each test builds its own CoreFixture, calls
 * PlaySound or PlayClip, and then looks at the shared source or searches the runtime for the
 * sound's object by name. The step counts rest on frames of a tenth of a second, so another frame
 * length in the fixture would upset them. The last two tests cover ControlSpatial on a plain
 * source.
 */
using GutRush.Game.Tests.Core;

namespace GutRush.Game.Tests.Audio;

public class AudioSystemTests
{
    [Fact]
    public void TheSharedSourceIsRoutedToSfxAndIgnoresTheListenerPause()
    {
        var f = new CoreFixture();
        Assert.Same(f.Audio, AudioSystem.instance);
        Assert.Equal("SFX", f.Audio.audioSrc!.OutputGroup!.Name);
        Assert.True(f.Audio.audioSrc.IgnoreListenerPause);
    }

    [Fact]
    public void ASecondSlotSoundInTheSameFrameReplacesTheFirst()
    {
        // Both calls come before the step, and the shared source holds a single clip, so the later
        // slot wins and clip 7 is what plays.
        var f = new CoreFixture();
        f.Audio.PlaySound(6);
        f.Audio.PlaySound(7);
        f.Run.Step();
        Assert.Same(f.Clips[7], f.Audio.audioSrc!.Clip);
        Assert.True(f.Audio.audioSrc.IsPlaying);
    }

    [Fact]
    public void SwitchingPlayerOnAgainDoesNotReplayTheLastSlotSound()
    {
        var f = new CoreFixture();
        f.Audio.PlaySound(6);
        f.Run.Step(15);   // the one-second clip has ended
        Assert.False(f.Audio.audioSrc!.IsPlaying);
        var player = f.Audio.SceneObject;
        // A frame passes with the object off and another once it is on again, so a slot number
        // left over from the first sound would show up as playback here.
        player.SetActive(false);
        f.Run.Step();
        player.SetActive(true);
        f.Run.Step();
        Assert.False(f.Audio.audioSrc.IsPlaying);
        f.Audio.PlaySound(6);
        f.Run.Step();
        Assert.True(f.Audio.audioSrc.IsPlaying);
    }

    [Theory]
    [InlineData(14)]
    [InlineData(-1)]
    public void ASlotOutsideTheTableIsReportedNotThrown(int slot)
    {
        var f = new CoreFixture();
        f.Audio.PlaySound(slot);
        Assert.True(f.Run.Log.Contains($"no sound slot {slot}"));
    }

    [Fact]
    public void APositionedSoundLivesExactlyItsClipsGameTime()
    {
        var f = new CoreFixture();
        var clip = new AudioClip("door", 2f);
        f.Audio.PlaySound(clip, new Vector3(3, 1, 0));
        var o = f.Run.Runtime.Find("One shot audio")!;
        Assert.NotNull(o.GetComponent<ControlSpatial>());
        Assert.Equal("SFX", o.GetComponent<AudioSource>()!.OutputGroup!.Name);

        // Fifty frames at time scale 0 are 5 s of real time, longer than the 2 s clip, yet must
        // use up none of its life. Afterwards 19 frames make 1.9 s and the object is still there;
        // two more make 2.1 s and it is gone.
        f.Run.Runtime.Time.TimeScale = 0f;
        f.Run.Step(50);
        Assert.True(o.ActiveInHierarchy);
        f.Run.Runtime.Time.TimeScale = 1f;
        f.Run.Step(19);
        Assert.True(o.ActiveInHierarchy);
        f.Run.Step(2);
        Assert.Null(f.Run.Runtime.Find("One shot audio"));
    }

    [Fact]
    public void SoundsAtEventsComeBackForTheNextOneWithoutGarbage()
    {
        var f = new CoreFixture();
        var door = new AudioClip("door", 0.5f);
        var strain = new AudioClip("toilet_strain", 0.5f);
        var flush = new AudioClip("flush", 0.5f);
        // Warm: one of each kind made, played out and put back.
        f.Audio.PlaySound(door, Vector3.Zero);
        f.Audio.PlayClip(strain);
        // Ten frames are 1 s, so both half-second clips have ended and their objects can be taken
        // again below.
        f.Run.Step(10);
        var rt = f.Run.Runtime;

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Audio.PlaySound(door, new Vector3(4, 0, 0));
        f.Audio.PlayClip(flush);
        f.Run.Step(2);
        // Read before the asserts, since lookups and asserts may allocate on this thread too.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        var named = rt.Find("flush")!;
        Assert.True(named.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Same(flush, named.GetComponent<AudioSource>()!.Clip);
        Assert.Null(rt.Find("toilet_strain"));
        Assert.Equal(new Vector3(4, 0, 0), rt.Find("One shot audio")!.Transform.Position);
        Assert.Equal(0, bytes);
        f.Run.Step(10);
        Assert.Null(rt.Find("flush"));
    }

    [Fact]
    public void ALevelsFirstSoundsOfEachKindMakeNoGarbage()
    {
        var door = new AudioClip("door", 0.5f);
        var flush = new AudioClip("flush", 0.5f);
        // Another scene plays first, so only this scene's own objects are measured.
        var warm = new CoreFixture();
        warm.Audio.PlaySound(door, Vector3.Zero);
        warm.Audio.PlayClip(flush);
        var f = new CoreFixture();
        var rt = f.Run.Runtime;

        long before = GC.GetAllocatedBytesForCurrentThread();
        // No frame runs between the rounds, so no sound can end and give its object back: four of
        // each kind must be ready beforehand.
        for (int i = 0; i < 4; i++)
        {
            f.Audio.PlaySound(door, new Vector3(i, 0, 0));
            f.Audio.PlayClip(flush);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        var named = rt.Find("flush")!;
        Assert.True(named.GetComponent<AudioSource>()!.IsPlaying);
        Assert.NotNull(rt.Find("One shot audio")!.GetComponent<ControlSpatial>());
        // The ones made ahead are off until used: nothing finds them by name.
        Assert.Null(rt.Find("Audio"));
    }

    [Fact]
    public void ANamedSoundCanBeFoundAndDestroyedBeforeItEnds()
    {
        var f = new CoreFixture();
        f.Audio.PlayClip(new AudioClip("toilet_strain", 5f));
        var o = f.Run.Runtime.Find("toilet_strain")!;
        var src = o.GetComponent<AudioSource>()!;
        Assert.Null(src.OutputGroup);
        Assert.Null(o.GetComponent<ControlSpatial>());
        f.Run.Runtime.Destroy(o);
        // Sixty frames are 6 s, past the 5 s clip's end, so the end of a sound whose object is
        // already destroyed is covered too.
        f.Run.Step(60);
        Assert.False(SceneObject.Exists(o));
    }

    [Theory]
    [InlineData(2f, 20f, 1f, 10f, 20f, 10f, 20f)]    // defaults at scale 1 widen to 10/20
    [InlineData(2f, 20f, 2f, 4f, 40f, 2f, 20f)]      // level values at scale 2
    [InlineData(3f, 30f, 1f, 3f, 30f, 3f, 30f)]
    public void SpatialDistancesScaleWithTheObject(float min, float max, float scale, float keptMin, float keptMax, float srcMin, float srcMax)
    {
        var f = new CoreFixture();
        var o = f.Run.Runtime.CreateObject("Radio");
        o.Transform.LocalScale = new Vector3(scale, scale, scale);
        var src = o.AddComponent<AudioSource>();
        var cs = o.AddComponent<ControlSpatial>();
        cs.minDistanse = min;
        cs.maxDistanse = max;
        f.Run.Step();
        // In the second row 2 and 20 at scale 2 are kept on the component as 4 and 40, while the
        // source still gets 2 and 20.
        Assert.Equal((keptMin, keptMax), (cs.minDistanse, cs.maxDistanse));
        Assert.Equal((srcMin, srcMax), (src.MinDistance, src.MaxDistance));
        Assert.Equal(AudioRolloff.Linear, src.Rolloff);
        Assert.Equal(0f, src.DopplerLevel);
    }

    [Theory]
    [InlineData(5f, 0f)]
    [InlineData(10f, 0f)]
    [InlineData(15f, 0.5f)]
    [InlineData(25f, 1f)]
    public void TheBlendGrowsFromFlatToPositional(float distance, float blend)
    {
        var f = new CoreFixture();
        var o = f.Run.Runtime.CreateObject("Radio");
        var src = o.AddComponent<AudioSource>();
        o.AddComponent<ControlSpatial>();
        // The offset is from the player. With the default range widened to 10 and 20, 15 gives (15
        // − 10) / (20 − 10) = 0.5; at 10 or nearer the blend is 0, and at 25 it is held at 1.
        o.Transform.Position = f.Run.Runtime.Find("Player")!.Transform.Position + new Vector3(distance, 0, 0);
        f.Run.Step(2);
        Assert.Equal(blend, src.SpatialBlend, 4);
    }
}
