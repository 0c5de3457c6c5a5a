/*
 * Checks two fade effects at 0.05 s a frame. The first brings a text or image in, holds it until a
 * key or tap, fades it out and then calls its event; the second raises one or two texts to full
 * opacity and then stops writing to them. Rig and Sign build the scene and step once, so the
 * components have set themselves up before a test reads colours, scale or the counter wired to the
 * event.
 */
namespace GutRush.Game.Tests.Presentation;

public class FadingTests
{
    private const float Dt = 0.05f;

    private sealed class Rig
    {
        public readonly Stage Stage;
        public readonly Fading Fading;
        public readonly Counter Fired;
        private readonly Graphic graphic;

        public Rig(bool isText = true, float realiseTime = 1f)
        {
            var canvas = Stage.Object("Canvas");
            canvas.AddComponent<Canvas>();
            var title = Stage.Object("Title", parent: canvas);
            graphic = isText ? title.AddComponent<Text>() : title.AddComponent<Image>();
            graphic.Color = new Color(0.9f, 0.4f, 0.1f, 1f);
            var counter = Stage.Object("Fired");
            Fired = counter.AddComponent<Counter>();
            Fired.count = 0;
            Fading = title.AddComponent<Fading>();
            Fading.realiseTime = realiseTime;
            // Every call of the event adds 1, so the count is the number of calls made.
            Fading.next.AddCall(Fired, nameof(Counter.AddValue), 1);
            Stage = new Stage(delta: Dt, roots: new[] { canvas, counter });
            Stage.Run.Step();
        }

        public float Alpha => graphic.Color.A;
        public Color Color => graphic.Color;
        public InputState Input => Stage.Run.Input;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ItFadesInHoldsUntilAKeyThenFadesOutAndFiresOnEveryFrameAfter(bool isText)
    {
        var rig = new Rig(isText);
        // Rig leaves isText unset, so the component has to find out for itself which kind of
        // graphic it sits on. The same first step takes alpha to 0 and keeps the colour.
        Assert.Equal(isText, rig.Fading.isText);
        Assert.Equal(new Color(0.9f, 0.4f, 0.1f, 0f), rig.Color);

        rig.Stage.Run.StepSeconds(1f);
        Assert.Equal(1f, rig.Alpha, 4);
        rig.Stage.Run.StepSeconds(5f);
        Assert.Equal(1f, rig.Alpha, 4);
        Assert.Equal(1f, rig.Fading.lifeTime);
        Assert.Equal(0, rig.Fired.count);
        Assert.InRange(rig.Fading.Transform.LocalScale.X, 1.19f, 1.2f);

        rig.Stage.Run.PressKey(Key.Space);
        Assert.True(rig.Fading.anyKeyPressed);
        rig.Stage.Run.StepSeconds(0.5f);
        Assert.InRange(rig.Alpha, 0.3f, 0.7f);
        Assert.Equal(0, rig.Fired.count);
        rig.Stage.Run.StepSeconds(0.5f);
        Assert.True(rig.Alpha < 0.01f);
        // Sums of 0.05 can land just short of or past 1, so the first call may come within three
        // frames; from then on the count grows by one a frame.
        Assert.True(rig.Stage.Run.StepUntil(() => rig.Fired.count > 0, 3));
        int fired = rig.Fired.count;
        rig.Stage.Run.Step(4);
        Assert.Equal(fired + 4, rig.Fired.count);
    }

    [Fact]
    public void ASecondPressFiresInTheSameFrameAndATapCountsAsAPress()
    {
        var rig = new Rig();
        rig.Stage.Run.StepSeconds(2f);
        rig.Stage.Run.Tap(100f, 100f);
        Assert.True(rig.Fading.anyKeyPressed);
        Assert.Equal(0, rig.Fired.count);

        // The key goes straight to the input and a single frame follows, so a count of 1 shows
        // that the call came in the frame of the second press, with no wait for the fade-out.
        rig.Input.PressKey(Key.Enter);
        rig.Stage.Run.Step();
        Assert.Equal(1, rig.Fired.count);
    }

    [Fact]
    public void APressDuringTheFadeInMeansNoHold()
    {
        var rig = new Rig();
        rig.Stage.Run.StepSeconds(0.3f);
        rig.Stage.Run.PressKey(Key.Space);
        // 0.3 + 1.8 s is more than the 1 s in and 1 s out together; a hold would have kept the
        // count at 0.
        rig.Stage.Run.StepSeconds(1.8f);
        Assert.True(rig.Fired.count > 0);
    }

    [Fact]
    public void AZeroLengthFadeShowsAtOnceAndGoesOnAPress()
    {
        // There is no length to divide the elapsed time by, so the end states are expected
        // directly: alpha 1 and scale 1.2, then alpha 0 after the press.
        var rig = new Rig(realiseTime: 0f);
        rig.Stage.Run.Step(3);
        Assert.Equal(1f, rig.Alpha);
        Assert.Equal(1.2f, rig.Fading.Transform.LocalScale.X);
        Assert.Equal(0, rig.Fired.count);
        rig.Stage.Run.PressKey(Key.Space);
        Assert.True(rig.Fired.count > 0);
        Assert.Equal(0f, rig.Alpha);
    }
}

public class SignFadeInTests
{
    /// <summary>
    /// The second text starts in another colour and fully clear, so comparing the two shows that
    /// the whole colour is carried over, not just its alpha.
    /// </summary>
    private static (Stage, SignFadeIn, Text, Text?) Sign(float time, bool withNick = true)
    {
        var canvas = Stage.Object("Canvas");
        canvas.AddComponent<Canvas>();
        var simple = Stage.Object("Simple", parent: canvas).AddComponent<Text>();
        simple.Color = new Color(1f, 0.5f, 0f, 0.2f);
        Text? nick = null;
        if (withNick)
        {
            nick = Stage.Object("Nick", parent: canvas).AddComponent<Text>();
            nick.Color = new Color(0f, 0f, 1f, 0f);
        }
        var fade = canvas.AddComponent<SignFadeIn>();
        fade.simpleText = simple;
        fade.nickName = nick;
        fade.time = time;
        var stage = new Stage(delta: 0.05f, roots: canvas);
        stage.Run.Step();
        return (stage, fade, simple, nick);
    }

    [Fact]
    public void BothTextsComeUpTogetherToFullOpacityAndAreThenLeftAlone()
    {
        var (stage, _, simple, nick) = Sign(2f);
        stage.Run.StepSeconds(1f);
        // Alpha climbs from its starting value: 0.2 + 0.8·1/2 = 0.6. One frame adds 0.02, which
        // the tolerance covers.
        Stage.Near(new Color(1f, 0.5f, 0f, 0.6f), simple.Color, 0.03f);
        Assert.Equal(simple.Color, nick!.Color);

        stage.Run.StepSeconds(1.1f);
        Assert.InRange(simple.Color.A, 0.97f, 1f);
        Assert.Equal(simple.Color, nick.Color);

        simple.Color = new Color(0f, 1f, 0f, 0.5f);
        stage.Run.Step(5);
        Assert.Equal(new Color(0f, 1f, 0f, 0.5f), simple.Color);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void WithoutADurationTheTextsShowAtOnce(float time)
    {
        var (stage, _, simple, nick) = Sign(time);
        stage.Run.Step();
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), simple.Color);
        Assert.Equal(simple.Color, nick!.Color);
    }

    [Fact]
    public void AMissingSecondTextIsNoTrouble()
    {
        var (stage, _, simple, _) = Sign(0.5f, withNick: false);
        stage.Run.StepSeconds(1f);
        Assert.InRange(simple.Color.A, 0.9f, 1f);
        Assert.DoesNotContain(stage.Runtime.Log.Recent, l => l.Level == GutRush.Engine.Services.LogLevel.Error);
    }
}
