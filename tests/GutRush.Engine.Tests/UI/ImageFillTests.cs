/*
 * Checks how much of an image a fill shows, in a unit square where (0, 0) is the lower left corner
 * and v grows upwards. Filled builds the images, and the tests ask them in three ways: whether a
 * point is inside, which rectangle bounds the fill, and which fan of triangles outlines it. The
 * fan is checked against the point test on a grid, with InFan as a separate geometric check, and
 * against the exact area at whole octants. A change to one of these answers therefore has to be
 * matched in the others.
 */
using System.Numerics;
using System.Text;
using GutRush.Engine.UI;
using Xunit.Abstractions;

namespace GutRush.Engine.Tests.UI;

public class ImageFillTests(ITestOutputHelper output)
{
    /// <summary>
    /// The origin is a plain number because its meaning depends on the method: one of four sides
    /// for a radial fill, one of two ends for a horizontal or vertical one.
    /// </summary>
    private static Image Filled(FillMethod method, int origin, float amount, bool clockwise = true) => new()
    {
        Type = ImageType.Filled,
        FillMethod = method,
        FillOrigin = origin,
        FillAmount = amount,
        FillClockwise = clockwise,
    };

    /// <summary>
    /// The last two values of each case before the result are the point's u and v. Amounts above 1
    /// act as full, while negative ones and NaN act as empty.
    /// </summary>
    [Theory]
    // From the bottom, clockwise: a quarter is the lower-left quadrant.
    [InlineData(FillOrigin360.Bottom, true, 0.25f, 0.25f, 0.25f, true)]
    [InlineData(FillOrigin360.Bottom, true, 0.25f, 0.75f, 0.25f, false)]
    [InlineData(FillOrigin360.Bottom, true, 0.25f, 0.25f, 0.75f, false)]
    // Counter-clockwise it is the lower-right one.
    [InlineData(FillOrigin360.Bottom, false, 0.25f, 0.75f, 0.25f, true)]
    [InlineData(FillOrigin360.Bottom, false, 0.25f, 0.25f, 0.25f, false)]
    // From the top, half clockwise: the right half.
    [InlineData(FillOrigin360.Top, true, 0.5f, 0.9f, 0.5f, true)]
    [InlineData(FillOrigin360.Top, true, 0.5f, 0.1f, 0.5f, false)]
    // From the right, half counter-clockwise: the upper half.
    [InlineData(FillOrigin360.Right, false, 0.5f, 0.5f, 0.9f, true)]
    [InlineData(FillOrigin360.Right, false, 0.5f, 0.5f, 0.1f, false)]
    // From the left, a quarter clockwise: the upper-left quadrant.
    [InlineData(FillOrigin360.Left, true, 0.25f, 0.2f, 0.8f, true)]
    [InlineData(FillOrigin360.Left, true, 0.25f, 0.8f, 0.8f, false)]
    // Nothing, everything, and amounts outside 0..1.
    [InlineData(FillOrigin360.Bottom, true, 0f, 0.5f, 0.1f, false)]
    [InlineData(FillOrigin360.Bottom, true, 1f, 0.5f, 0.9f, true)]
    [InlineData(FillOrigin360.Bottom, true, 1.5f, 0.9f, 0.6f, true)]
    [InlineData(FillOrigin360.Bottom, true, -1f, 0.1f, 0.4f, false)]
    [InlineData(FillOrigin360.Bottom, true, float.NaN, 0.1f, 0.4f, false)]
    public void Radial_fill_covers_the_swept_angle(FillOrigin360 origin, bool clockwise, float amount, float u, float v, bool inside)
    {
        Assert.Equal(inside, Filled(FillMethod.Radial360, (int)origin, amount, clockwise).IsInsideFill(u, v));
    }

    /// <summary>
    /// The amounts include a thin sliver, a nearly full turn and a full one, where the outline has
    /// its fewest or most corners to get right.
    /// </summary>
    public static TheoryData<int, bool, float> FanCases => new()
    {
        { 0, true, 0.125f }, { 0, true, 0.3f }, { 1, false, 0.5f }, { 2, true, 0.66f },
        { 3, false, 0.875f }, { 0, false, 1f }, { 1, true, 0.02f }, { 2, false, 0.999f },
    };

    [Theory]
    [MemberData(nameof(FanCases))]
    public void The_fan_outline_covers_exactly_the_points_inside_the_fill(int origin, bool clockwise, float amount)
    {
        var image = Filled(FillMethod.Radial360, origin, amount, clockwise);
        Span<Vector2> fan = stackalloc Vector2[Image.RadialFanMaxPoints];
        int n = image.GetRadialFan(fan);
        // A visible fill needs at least one triangle: the centre and two points on the rim.
        Assert.InRange(n, 3, Image.RadialFanMaxPoints);
        Assert.Equal(new Vector2(0.5f, 0.5f), fan[0]);

        int mismatches = 0;
        const int Grid = 40;
        for (int y = 0; y < Grid; y++)
        {
            for (int x = 0; x < Grid; x++)
            {
                // Samples the middle of each cell, which keeps the points off the square's border.
                var p = new Vector2((x + 0.5f) / Grid, (y + 0.5f) / Grid);
                if (InFan(fan[..n], p, out bool counterClockwise) != image.IsInsideFill(p.X, p.Y)) mismatches++;
                Assert.True(counterClockwise, "fan triangles wind counter-clockwise");
            }
        }
        // Only cells the outline's edge passes through may disagree.
        Assert.True(mismatches <= 2 * Grid / 10, $"{mismatches} cells disagree");
    }

    [Fact]
    public void A_fan_at_whole_octants_has_the_area_of_the_fill()
    {
        Span<Vector2> fan = stackalloc Vector2[Image.RadialFanMaxPoints];
        // Whole octants end at a corner or the middle of a side, and each cuts a triangle of 0.5 ×
        // 0.5 / 2 = 1/8 from the square, so area and amount agree. At other angles they need not.
        // The origin and direction vary with k to cover more than one start.
        for (int k = 1; k <= 8; k++)
        {
            int n = Filled(FillMethod.Radial360, k % 4, k / 8f, k % 2 == 0).GetRadialFan(fan);
            float area = 0f;
            // The area is signed, so a triangle wound the wrong way would lower the sum.
            for (int i = 1; i + 1 < n; i++) area += Cross(fan[i] - fan[0], fan[i + 1] - fan[0]) / 2f;
            Assert.Equal(k / 8f, area, 4);
        }
        // An empty fill gives no points at all, not a fan without area.
        Assert.Equal(0, Filled(FillMethod.Radial360, 0, 0f).GetRadialFan(fan));
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f, 0f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.3f, 0.7f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0.6f, 0f, 0f, 1f, 0.6f)]
    [InlineData(FillMethod.Vertical, 1, 0.6f, 0f, 0.4f, 1f, 0.6f)]
    [InlineData(FillMethod.Vertical, 0, 2f, 0f, 0f, 1f, 1f)]
    public void Edge_fills_show_a_strip_from_their_origin(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var image = Filled(method, origin, amount);
        UiBuild.Near(new UiRect(x, y, w, h), image.GetFillBounds(), 1e-5f);
        var inside = new Vector2(x + w / 2, y + h / 2);
        Assert.True(image.IsInsideFill(inside.X, inside.Y));
        // Probes the corner opposite the origin, which only a full fill reaches: (0.99, 0.99) for
        // origin 0, (0.01, 0.01) for origin 1.
        Assert.Equal(amount >= 1f, image.IsInsideFill(origin == 0 ? 0.99f : 0.01f, origin == 0 ? 0.99f : 0.01f));
    }

    [Fact]
    public void Images_that_are_not_filled_show_everything()
    {
        // The amount of 0 would hide everything if it were applied, so this shows that it counts
        // only for the filled type.
        var image = new Image { Type = ImageType.Sliced, FillAmount = 0f };
        Assert.True(image.IsInsideFill(0.1f, 0.1f));
        Assert.Equal(new UiRect(0, 0, 1, 1), image.GetFillBounds());
    }

    [Fact]
    public void Show_a_radial_fill()
    {
        // The level clock at 30 % left, from the top, clockwise.
        var image = Filled(FillMethod.Radial360, (int)FillOrigin360.Top, 0.3f);
        var sb = new StringBuilder();
        const int Size = 17;
        // Rows run from the top down because v grows upwards and text is printed top line first.
        for (int y = Size - 1; y >= 0; y--)
        {
            for (int x = 0; x < Size; x++) sb.Append(image.IsInsideFill((x + 0.5f) / Size, (y + 0.5f) / Size) ? '#' : '.');
            sb.AppendLine();
        }
        output.WriteLine(sb.ToString());
        // Top-right corner in, a little past 3 o'clock in (0.3 is 108°), further round out, left half out.
        Assert.True(image.IsInsideFill(0.95f, 0.95f));
        // Clockwise from the top this point lies at about 96°, inside the 108°; the next one, at
        // about 114°, is just outside.
        Assert.True(image.IsInsideFill(0.95f, 0.45f));
        Assert.False(image.IsInsideFill(0.95f, 0.3f));
        Assert.False(image.IsInsideFill(0.5f, 0.05f));
        Assert.False(image.IsInsideFill(0.05f, 0.95f));
    }

    /// <summary>
    /// Positive when b lies counter-clockwise from a, and twice the signed area of the triangle
    /// they span.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// The point is inside if any triangle holds it, shared edges included. The loop doesn't stop
    /// at the first hit, because the winding has to be checked for all triangles.
    /// </summary>
    private static bool InFan(ReadOnlySpan<Vector2> fan, Vector2 p, out bool counterClockwise)
    {
        counterClockwise = true;
        bool inside = false;
        for (int i = 1; i + 1 < fan.Length; i++)
        {
            var a = fan[0]; var b = fan[i]; var c = fan[i + 1];
            float area = Cross(b - a, c - a);
            // The small tolerance lets triangles without area pass, as rounding can make them
            // slightly negative.
            if (area < -1e-6f) counterClockwise = false;
            if (Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0) inside = true;
        }
        return inside;
    }
}
