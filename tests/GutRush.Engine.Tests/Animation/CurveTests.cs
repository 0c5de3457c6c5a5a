using GutRush.Engine.Animation;

namespace GutRush.Engine.Tests.Animation;

public class CurveTests
{
    private const float Tol = 1e-5f;

    public static TheoryData<string, float, float> HandComputed => new()
    {
        // Linear 0→10 over 2 s: 5 per second.
        { "linear", 0.5f, 2.5f },
        { "linear", 2f, 10f },
        // Ease in-out is smoothstep 3s² − 2s³.
        { "ease", 0.25f, 0.15625f },
        { "ease", 0.5f, 0.5f },
        { "ease", 0.75f, 0.84375f },
        // Keys (0, 0, out 4) and (2, 1, in 0), at t = 1: s = 0.5, h10·dt·m0 = 0.125·2·4 = 1, h01·v1 = 0.5.
        { "hermite", 1f, 1.5f },
        // At t = 0.5: s = 0.25; h10 = 0.140625, h01 = 0.15625 → 0.140625·8 + 0.15625.
        { "hermite", 0.5f, 1.28125f },
        // Three keys: the second segment (1, 4) → (3, 0) is a straight line by its tangents −2.
        { "three", 2f, 2f },
        // The first one, s = 0.5 and dt = 1: 0.125·4 + 0.5·4 − 0.125·(−2).
        { "three", 0.5f, 2.75f },
        // Held outside the keys.
        { "linear", -3f, 0f },
        { "linear", 9f, 10f },
        { "hermite", 7f, 1f },
        { "constant", -100f, 3f },
        { "constant", 0.4f, 3f },
        { "constant", 100f, 3f },
        // Infinite tangents hold the value of the segment's start, then jump.
        { "step", 0.99f, 1f },
        { "step", 1f, 5f },
        // Two keys at one time: a jump, with the later key in force from that time on.
        { "jump", 0.999f, 0.999f },
        { "jump", 1f, 7f },
        { "empty", 1f, 0f },
    };

    private static Curve Make(string name) => name switch
    {
        "linear" => Curve.Linear(0f, 0f, 2f, 10f),
        "ease" => Curve.EaseInOut(0f, 0f, 1f, 1f),
        "hermite" => new Curve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(2f, 1f, 0f, 0f)),
        // Given out of order on purpose: the curve sorts its keys.
        "three" => new Curve(new Keyframe(3f, 0f, -2f, 0f), new Keyframe(0f, 0f, 4f, 4f), new Keyframe(1f, 4f, -2f, -2f)),
        "constant" => Curve.Constant(3f),
        "step" => new Curve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f, float.PositiveInfinity, 0f)),
        "jump" => new Curve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 0f), new Keyframe(1f, 7f), new Keyframe(2f, 7f)),
        "empty" => new Curve(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(HandComputed))]
    public void EvaluatesToHandComputedValues(string curve, float t, float expected) =>
        Assert.Equal(expected, Make(curve).Evaluate(t), Tol);

    [Fact]
    public void ThreeKeyCurvePassesThroughEveryKey()
    {
        var c = Make("three");
        Assert.Equal(new[] { 0f, 1f, 3f }, c.Keys.Select(k => k.Time));
        Assert.Equal(0f, c.Evaluate(0f), Tol);
        Assert.Equal(4f, c.Evaluate(1f), Tol);
        Assert.Equal(0f, c.Evaluate(3f), Tol);
    }

    [Fact]
    public void PresetsOverAnotherRangeKeepTheirShape()
    {
        var ease = Curve.EaseInOut(2f, 10f, 6f, 30f);
        Assert.Equal(10f + 20f * 0.15625f, ease.Evaluate(3f), Tol);
        var line = Curve.Linear(1f, 5f, 3f, 1f);
        Assert.Equal(3f, line.Evaluate(2f), Tol);
        Assert.Equal(1f, Curve.Linear(2f, 0f, 2f, 1f).Evaluate(2f), Tol);
    }

    [Fact]
    public void KeysMustBeFinite() =>
        Assert.Throws<ArgumentException>(() => new Curve(new Keyframe(float.NaN, 0f)));

    [Fact]
    public void EvaluatingAllocatesNothing()
    {
        var c = Make("three");
        float sum = c.Evaluate(0.3f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10000; i++) sum += c.Evaluate(i * 0.0004f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(float.IsFinite(sum));
    }
}
