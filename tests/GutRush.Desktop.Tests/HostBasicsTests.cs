/*
 * Checks two parts of the desktop host that need no window: the search for a display, which must
 * report failure instead of throwing, and the arithmetic between world, window and canvas units.
 * The tests share no state and can run in any order.
 */
using System.Numerics;
using GutRush.Desktop.Host;

namespace GutRush.Desktop.Tests;

public sealed class HostBasicsTests
{
    [Fact]
    public void AnUnreachableDisplayIsReportedNotCrashedInto()
    {
        // The probe is only exercised on Linux; elsewhere the test returns early and passes.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Assert.False(DisplayCheck.TryFind(out string reason, ":4321"));
        Assert.Contains(":4321", reason);
    }

    [Theory]
    [InlineData(1920, 1080, 0f, 10.8f, 960f, 0f)]
    [InlineData(1280, 720, 0f, -10.8f, 640f, 720f)]
    [InlineData(2560, 1080, 5f, 0f, 1280f + 250f, 540f)]
    public void TheCameraKeepsItsHalfHeightInAnyWindow(int width, int height, float worldX, float worldY, float screenX, float screenY)
    {
        // At 1080 pixels high a half-height of 10.8 makes 50 pixels a unit, so 5 units land 250
        // pixels right of the centre.
        var view = new ScreenProjection(width, height, Vector2.Zero, 10.8f);

        var screen = view.WorldToScreen(new Vector2(worldX, worldY));
        Assert.Equal(screenX, screen.X, 2);
        Assert.Equal(screenY, screen.Y, 2);
        Assert.Equal(worldX, view.ScreenToWorld(screen).X, 3);
    }

    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 0.6667f)]
    [InlineData(3840, 2160, 2f)]
    public void TheCanvasScalesFromItsReferenceSize(int width, int height, float scale)
    {
        Assert.Equal(scale, new ScreenProjection(width, height, Vector2.Zero, 10.8f).CanvasScale, 3);
    }
}
