/*
 * Drives SoundOutput with no device, so voices move on only when a test calls Update and no test
 * waits for real time. The constructor gives each test its own output and one quarter-second clip,
 * built in memory by Wav. Tests play that clip, advance the clock by hand and ask about voices
 * through the handles Play returned.
 */
using GutRush.Desktop.Host;

namespace GutRush.Desktop.Tests;

/// <summary>The silent path, which every machine without a sound card (CI among them) takes.</summary>
public sealed class SoundOutputTests : IDisposable
{
    private readonly List<string> log = [];
    private readonly SoundOutput sound;
    private readonly ClipHandle clip;

    public SoundOutputTests()
    {
        sound = new SoundOutput(log.Add, useDevice: false);
        // The 0.25 s length is what the Update steps in the tests below are measured against.
        clip = sound.LoadClip(Wav(seconds: 0.25f), ".wav", "beep.wav");
    }

    public void Dispose() => sound.Dispose();

    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(3f, 0f)]
    public void PanRunsFromLeftToRightTheWayRaylibWantsIt(float pan, float raylib)
    {
        // The rows follow (1 - pan) / 2 with pan held to -1..1: 0.5 gives 0.25, and 3 counts as 1
        // and gives 0.
        Assert.Equal(raylib, SoundOutput.ToRaylibPan(pan), 4);
    }

    [Fact]
    public void WithoutADeviceTheGameRunsSilentlyAndSaysSoOnce()
    {
        var first = sound.Play(clip);
        sound.Play(clip);
        sound.Update(0.1f);

        Assert.False(sound.HasDevice);
        Assert.Equal([SoundOutput.NoDeviceLine], log);
        Assert.True(sound.IsPlaying(first));
        Assert.Equal(0.25f, sound.Length(clip), 3);
    }

    [Fact]
    public void VoicesOfOneClipPlayTogetherAndEndWithTheClip()
    {
        // Voice a runs from 0 to 0.25 s. Voice b starts at 0.1 s and lasts 0.5 s, so it ends at
        // 0.6 s. The checks fall at 0.2 s (both), 0.3 s (only b) and 0.6 s (none).
        var a = sound.Play(clip);
        sound.Update(0.1f);
        var b = sound.Play(clip, pitch: 0.5f); // half speed: twice as long
        sound.Update(0.1f);
        Assert.Equal(2, sound.PlayingVoiceCount);

        sound.Update(0.1f);
        Assert.False(sound.IsPlaying(a));
        Assert.True(sound.IsPlaying(b));
        sound.Update(0.3f);
        Assert.False(sound.IsPlaying(b));
        Assert.Equal(0, sound.PlayingVoiceCount);
    }

    [Fact]
    public void LoopsPauseAndStopAreHeldPerVoice()
    {
        var loop = sound.Play(clip, loop: true);
        var paused = sound.Play(clip);
        sound.Pause(paused);
        // One second is four clip lengths: the loop must wrap round, and the paused voice must
        // keep its place instead of running out.
        sound.Update(1f);

        Assert.True(sound.IsPlaying(loop));
        Assert.True(sound.IsPaused(paused));
        sound.Resume(paused);
        sound.Update(0.3f);
        Assert.False(sound.IsPlaying(paused));

        sound.Stop(loop);
        Assert.False(sound.IsPlaying(loop));
        var next = sound.Play(clip);
        sound.SetGain(loop, 1f); // a stale handle must not reach the voice that took its slot
        Assert.Equal(1f, sound.EffectiveGain(next));
        Assert.NotEqual(loop, next);
    }

    [Fact]
    public void GainsAreClampedAndTheirSumKeptInRange()
    {
        var loud = sound.Play(clip, gain: 4f);
        Assert.Equal(1f, sound.EffectiveGain(loud));

        var b = sound.Play(clip, gain: 0.5f);
        var c = sound.Play(clip, gain: 0.5f);
        // The gains 1, 0.5 and 0.5 add up to 2, so each is halved to 0.5, 0.25 and 0.25. The sum
        // is then 1 and the ratio of loud to b is still 2.
        sound.Update(0f);

        float sum = sound.EffectiveGain(loud) + sound.EffectiveGain(b) + sound.EffectiveGain(c);
        Assert.Equal(1f, sum, 3);
        Assert.Equal(2f, sound.EffectiveGain(loud) / sound.EffectiveGain(b), 3); // turned down alike
    }

    [Fact]
    public void OggClipsDecodeToo()
    {
        // assets/beep.ogg: a 0.3 s 660 Hz sine, made with `sox -n -r 22050 -c 1 beep.ogg synth 0.3 sine 660 vol 0.3`.
        var ogg = sound.LoadClipFile(WindowFixture.Asset("beep.ogg"));

        Assert.Equal(0.3f, sound.Length(ogg), 2);
        Assert.True(sound.IsPlaying(sound.Play(ogg)));
    }

    [Fact]
    public void BytesThatAreNotSoundAreAContentError()
    {
        var e = Assert.Throws<HostException>(() => sound.LoadClip([1, 2, 3, 4, 5, 6, 7, 8], ".wav", "noise.wav"));
        Assert.Equal(ExitCodes.ContentError, e.ExitCode);
        Assert.Contains("noise.wav", e.Message);
    }

    // A mono 16-bit sine at 44.1 kHz.
    private static byte[] Wav(float seconds)
    {
        const int rate = 44100;
        int frames = (int)(rate * seconds);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        // The u8 literals go out as bare bytes, where a string would get a length prefix that
        // breaks the header.
        w.Write("RIFF"u8);
        // This size counts what follows it: 36 header bytes and two bytes a sample. For 0.25 s
        // that is 11025 samples and 22086 bytes. The argument's type sets each field's width, so
        // the casts to short matter.
        w.Write(36 + (frames * 2));
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        for (int i = 0; i < frames; i++)
        {
            w.Write((short)(MathF.Sin(i * 2 * MathF.PI * 440 / rate) * 8000));
        }

        w.Flush();
        return stream.ToArray();
    }
}
