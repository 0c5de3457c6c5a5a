/*
 * Checks how audio sources turn into voices in the runtime's AudioModel: gain, pan, play position,
 * pausing, and which listener counts. Each test builds a Fixture, which starts a small headless
 * scene, then calls the source and steps the run. Gain, pan and position are read after a step,
 * while starting and stopping already show in VoiceCount without one. A step is 1/60 s, and the
 * expected positions follow from that.
 */
using System.Numerics;
using GutRush.Engine.Audio;
using GutRush.Engine.Headless;

namespace GutRush.Engine.Tests.Audio;

public class VoiceTests
{
    /// <summary>
    /// The clip lengths set the frame counts below: Beep lasts 60 frames at pitch 1, Tick 15.
    /// </summary>
    private static readonly AudioClip Beep = new("beep", 1f);
    private static readonly AudioClip Tick = new("tick", 0.25f);

    /// <summary>A listener "Ears" at the origin and one source "Src" at <paramref name="at"/>.</summary>
    private sealed class Fixture
    {
        public readonly HeadlessRunner Run;
        public readonly AudioSource Source;
        public readonly SceneObject Ears;

        /// <summary>
        /// The callback runs after the defaults and before the scene starts, so it can override any
        /// of them, PlayOnStart included. The scene is already running when the constructor
        /// returns.
        /// </summary>
        public Fixture(Vector3 at = default, Action<AudioSource>? setUp = null, bool listener = true)
        {
            Ears = new SceneObject("Ears");
            if (listener) Ears.AddComponent<AudioListener>();
            var o = new SceneObject("Src");
            o.Transform.LocalPosition = at;
            Source = o.AddComponent<AudioSource>();
            // Switched off so that a test decides itself when the voice starts; otherwise the
            // source would already be playing once the scene is up.
            Source.PlayOnStart = false;
            Source.Clip = Beep;
            setUp?.Invoke(Source);
            Run = new HeadlessRunner().Scene("S", () => new[] { Ears, o });
        }

        public AudioModel Audio => Run.Runtime.Audio;

        /// <summary>
        /// Insists on a single voice first, so a leftover or missing voice fails here and not in a
        /// confusing check of its values.
        /// </summary>
        public Voice Only()
        {
            Assert.Equal(1, Audio.VoiceCount);
            return Audio.Voices[0];
        }

        public Voice[] All() => Audio.Voices.ToArray();
    }

    /// <summary>
    /// Decibels add up along the chain: -6 and -6 make -12 dB, a gain of 0.2511886. The source's
    /// own volume multiplies on top: 0.0031623 × 0.5 = 0.0015811.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f)]
    [InlineData(-50f, 0f, 1f, 0.0031623f)]
    [InlineData(-50f, 0f, 0.5f, 0.0015811f)]
    [InlineData(-6f, -6f, 1f, 0.2511886f)]   // the chain multiplies: SFX and Master
    [InlineData(0f, -80f, 1f, 0f)]
    public void GainIsVolumeTimesTheGroupChain(float sfxDb, float masterDb, float volume, float expected)
    {
        var mixer = MixerTests.GameMixer();
        // SFX comes before its child Steps in tree order, so index 0 is the SFX group itself.
        var f = new Fixture(setUp: s => { s.OutputGroup = mixer.FindMatchingGroups("SFX")[0]; s.Volume = volume; });
        mixer.SetFloat("SFX", sfxDb);
        mixer.SetFloat("Master", masterDb);
        f.Source.Play();
        f.Run.Step();
        Assert.Equal(expected, f.Only().Gain, 6);
    }

    [Theory]
    // Linear roll-off from 10 to 20; the source sits at (0.6 d, 0, 0.8 d): to the right and deeper.
    [InlineData(1f, 5f, 1f)]
    [InlineData(1f, 15f, 0.5f)]     // halfway between minimum and maximum
    [InlineData(1f, 20f, 0f)]
    [InlineData(1f, 40f, 0f)]
    [InlineData(0.5f, 15f, 0.75f)]  // half positional: 1 − 0.5 + 0.5 × 0.5
    [InlineData(0f, 40f, 1f)]       // flat
    public void DistanceFadesLinearlyAndIsBlendedBySpatialBlend(float blend, float d, float gain)
    {
        // (0.6, 0.8) has length 1, so the source is exactly d away from the listener at the
        // origin. At d = 15 the roll-off gives (20 - 15) / (20 - 10) = 0.5; at 5, inside the
        // minimum, the gain stays 1.
        var f = new Fixture(new Vector3(0.6f * d, 0f, 0.8f * d), s =>
        {
            s.SpatialBlend = blend;
            s.Rolloff = AudioRolloff.Linear;
            s.MinDistance = 10f;
            s.MaxDistance = 20f;
        });
        f.Source.Play();
        f.Run.Step();
        var v = f.Only();
        Assert.Equal(gain, v.Gain, 5);
        // The pan is the sideways share of the direction, 0.6, scaled by the blend. It is kept
        // even at gain 0: a source out of range still has its voice.
        Assert.Equal(0.6f * blend, v.Pan, 5);

        // To the left of the listener the pan turns over.
        f.Ears.Transform.LocalPosition = new Vector3(1.2f * d, 0f, 0f);
        // The offset is now (-0.6 d, 0, 0.8 d), the same distance on the other side. The step is
        // needed because the pan is worked out per frame.
        f.Run.Step();
        Assert.Equal(-0.6f * blend, f.Only().Pan, 5);
    }

    [Fact]
    public void WithoutAListenerEverythingIsHeardFlat()
    {
        // At 100 units, far past MaxDistance, a listener at the origin would hear nothing; full
        // gain shows that distance is ignored when there is no listener.
        var f = new Fixture(new Vector3(100f, 0f, 0f), s => { s.SpatialBlend = 1f; s.Rolloff = AudioRolloff.Linear; s.MaxDistance = 20f; }, listener: false);
        f.Source.Play();
        f.Run.Step();
        Assert.Equal(1f, f.Only().Gain);
        Assert.Equal(0f, f.Only().Pan);
    }

    /// <summary>
    /// The position is frames / 60 × pitch, wrapped at the 1 s clip length for a loop: 72 frames
    /// give 1.2 s and so 0.2, and 150 frames at pitch 0.5 give 1.25 s and so 0.25. A position of -1
    /// marks a voice that must be gone.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 30, 0.5f)]
    [InlineData(2f, false, 15, 0.5f)]
    [InlineData(2f, false, 31, -1f)]    // over at the clip's end
    [InlineData(1f, true, 72, 0.2f)]    // a loop wraps
    [InlineData(0.5f, true, 150, 0.25f)]
    public void PlayPositionsAdvanceWithPitchAndEndAtTheClipLength(float pitch, bool loop, int frames, float position)
    {
        var f = new Fixture(setUp: s => { s.Pitch = pitch; s.Loop = loop; });
        f.Source.Play();
        f.Run.Step(frames);
        if (position < 0f)
        {
            Assert.Equal(0, f.Audio.VoiceCount);
            Assert.False(f.Source.IsPlaying);
            return;
        }
        Assert.Equal(position, f.Only().Position, 3);
        Assert.Equal(position, f.Source.PlayPosition, 3);
        Assert.Equal(loop, f.Only().Loop);
        Assert.True(f.Source.IsPlaying);
    }

    private sealed class PlaysOnFirstUpdate : Component
    {
        public AudioSource? Source;
        private bool done;

        protected internal override void OnUpdate()
        {
            // Without the flag Play would run every frame, and each call would replace the voice
            // with a new one at position 0.
            if (done) return;
            done = true;
            Source!.Play();
        }
    }

    [Fact]
    public void AVoiceKeepsItsIdAndStartsCountingTheFrameAfterItStarted()
    {
        var f = new Fixture();
        var starter = f.Source.SceneObject.AddComponent<PlaysOnFirstUpdate>();
        starter.Source = f.Source;
        // Play is called inside this frame, so the frame's own time is not counted. A Play made
        // between steps, as in the other tests, counts from the next step on.
        f.Run.Step();
        var first = f.Only();
        Assert.Equal(0f, first.Position);   // the host starts it now, from the top

        f.Run.Step(6);
        Assert.Equal(first.Id, f.Only().Id);
        Assert.Equal(0.1f, f.Only().Position, 4);

        f.Source.Play();   // a restart is a new voice: the host drops the old one
        f.Run.Step();
        Assert.NotEqual(first.Id, f.Only().Id);
    }

    [Fact]
    public void TheListenerPauseHoldsAllButTheSourcesThatIgnoreIt()
    {
        var f = new Fixture();
        var click = f.Source.SceneObject.AddComponent<AudioSource>();
        click.PlayOnStart = false;
        click.IgnoreListenerPause = true;
        f.Source.Loop = true;
        f.Source.Play();
        // This source has no clip of its own; a one-shot brings its clip with it.
        click.PlayOneShot(Beep);
        f.Run.Step(6);   // 0.1 s into both

        f.Run.Runtime.Time.TimeScale = 0f;   // as the pause menu does
        f.Audio.ListenerPaused = true;
        f.Run.Step(30);
        var held = f.All().Single(v => v.Source == f.Source);
        var clicking = f.All().Single(v => v.Source == click);
        Assert.True(held.Paused);
        Assert.Equal(0.1f, held.Position, 4);
        Assert.True(f.Source.IsPlaying);   // paused by the listener, not stopped
        Assert.False(clicking.Paused);
        // 6 + 30 frames are 0.6 s, so voices advance on the real clock even at time scale 0. Only
        // the listener pause holds the other voice.
        Assert.Equal(0.6f, clicking.Position, 4);

        f.Audio.ListenerPaused = false;
        f.Run.Runtime.Time.TimeScale = 1f;
        f.Run.Step(3);
        held = f.All().Single(v => v.Source == f.Source);
        Assert.False(held.Paused);
        // Resumes from 0.1 and adds 3 frames, 0.05 s; the 30 held frames are not made up.
        Assert.Equal(0.15f, held.Position, 4);
    }

    [Fact]
    public void OneShotsPlayBesideTheMainVoiceAndStopGoesForAll()
    {
        var f = new Fixture(setUp: s => s.Volume = 0.8f);
        f.Source.Play();
        f.Source.PlayOneShot(Tick, 0.5f);
        f.Source.PlayOneShot(Tick);
        // The new main voice goes to the end of the list, which is why the beep comes after both
        // ticks in the expected order.
        f.Source.Play();   // cuts the main voice only
        f.Run.Step();
        var voices = f.All();
        Assert.Equal(new[] { "tick", "tick", "beep" }, voices.Select(v => v.Clip.Name));
        // The one-shot's scale multiplies the source volume: 0.8 × 0.5 = 0.4. Left out, it counts
        // as 1.
        Assert.Equal(new[] { 0.4f, 0.8f, 0.8f }, voices.Select(v => v.Gain));
        Assert.All(voices.Where(v => v.IsOneShot), v => Assert.False(v.Loop));

        // 16 frames in all are 0.267 s, past the ticks' 0.25 s but well within the beep's 1 s.
        f.Run.Step(15);   // the ticks are over, the beep goes on
        Assert.Equal("beep", f.Only().Clip.Name);

        f.Source.PlayOneShot(Tick);
        f.Source.Stop();
        Assert.Equal(0, f.Audio.VoiceCount);
        Assert.False(f.Source.IsPlaying);
    }

    /// <summary>
    /// Public because the public theory method takes it as a parameter.
    /// </summary>
    public enum Hold { Paused, Disabled, Deactivated, Destroyed }

    [Theory]
    [InlineData(Hold.Paused)]
    [InlineData(Hold.Disabled)]
    [InlineData(Hold.Deactivated)]
    [InlineData(Hold.Destroyed)]
    public void PausingHoldsASourceAndSwitchingItOffEndsIt(Hold how)
    {
        var f = new Fixture();
        f.Source.Play();
        f.Run.Step(3);
        switch (how)
        {
            case Hold.Paused: f.Source.Pause(); break;
            case Hold.Disabled: f.Source.Enabled = false; break;
            case Hold.Deactivated: f.Source.SceneObject.SetActive(false); break;
            case Hold.Destroyed: f.Run.Runtime.Destroy(f.Source.SceneObject); break;
        }
        f.Run.Step(10);
        // False for a paused source too, unlike under the listener pause, where IsPlaying stays
        // true.
        Assert.False(f.Source.IsPlaying);
        if (how != Hold.Paused)
        {
            Assert.Equal(0, f.Audio.VoiceCount);
            return;
        }
        Assert.True(f.Only().Paused);
        // Only the 3 frames before the pause count; the 10 after it leave the position alone.
        Assert.Equal(0.05f, f.Only().Position, 4);
        f.Source.UnPause();
        f.Run.Step();
        Assert.True(f.Source.IsPlaying);
        Assert.False(f.Only().Paused);
    }

    [Fact]
    public void PlayOnStartPlaysWhenSwitchedOnAndASwitchedOffSourceStaysSilent()
    {
        var f = new Fixture(setUp: s => s.PlayOnStart = true);
        Assert.True(f.Source.IsPlaying);

        f.Source.Enabled = false;
        // Calls on a disabled source are dropped, not queued: after re-enabling there is one
        // voice, the one PlayOnStart brings.
        f.Source.Play();
        f.Source.PlayOneShot(Tick);
        Assert.Equal(0, f.Audio.VoiceCount);

        f.Source.Enabled = true;
        Assert.Equal(1, f.Audio.VoiceCount);
    }

    [Fact]
    public void TheListenerSwitchedOnLastIsTheActiveOne()
    {
        var f = new Fixture(new Vector3(15f, 0f, 0f), s => { s.SpatialBlend = 1f; s.Rolloff = AudioRolloff.Linear; s.MinDistance = 10f; s.MaxDistance = 20f; });
        var first = f.Ears.GetComponent<AudioListener>()!;
        var near = f.Run.Runtime.CreateObject("Near");
        near.Transform.LocalPosition = new Vector3(14f, 0f, 0f);
        var second = near.AddComponent<AudioListener>();
        Assert.Same(second, f.Audio.ActiveListener);
        Assert.True(second.IsActive);

        f.Source.Play();
        f.Run.Step();
        // The source at 15 is 1 unit from the new listener at 14, inside MinDistance. Heard from
        // Ears at the origin it would be 0.5, which is what the last check finds once Near is
        // switched off.
        Assert.Equal(1f, f.Only().Gain);

        near.SetActive(false);
        f.Run.Step();
        Assert.Same(first, f.Audio.ActiveListener);
        Assert.Equal(0.5f, f.Only().Gain, 5);
    }
}
