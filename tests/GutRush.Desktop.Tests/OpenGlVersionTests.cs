/*
 * Checks the OpenGL version gate at two levels: the theory feeds version strings straight to
 * DisplayCheck.VersionProblem, where null means the game can draw, and the second test runs the
 * whole game on an Xvfb display and reads its exit code and stderr.
 */
using GutRush.Desktop.Host;

namespace GutRush.Desktop.Tests;

/// <summary>A driver below OpenGL 3.3 ends the game with its own exit code and one line, not a segmentation fault.</summary>
public sealed class OpenGlVersionTests
{
    /// <summary>
    /// 10.0 guards against comparing versions as text, where it would sort below 3.3, and "4."
    /// shows that a major number without a minor is quoted back as unreadable.
    /// </summary>
    [Theory]
    [InlineData("3.3 (Core Profile) Mesa 23.2.1", null)]
    [InlineData("4.6.0 NVIDIA 535.104.05", null)]
    [InlineData("10.0", null)]
    [InlineData("3.2.0 Build 8.15", "OpenGL 3.3 needed, found 3.2")]
    [InlineData("2.1 Mesa 23.2.1", "OpenGL 3.3 needed, found 2.1")]
    [InlineData("3.1 Mesa", "OpenGL 3.3 needed, found 3.1")]
    [InlineData("OpenGL ES 3.2 Mesa 23.2.1", "OpenGL 3.3 needed, found OpenGL ES 3.2")]
    [InlineData("OpenGL ES-CM 1.1", "OpenGL 3.3 needed, found OpenGL ES 1.1")]
    [InlineData("", "OpenGL 3.3 needed, found no version")]
    [InlineData(null, "OpenGL 3.3 needed, found no version")]
    [InlineData("Mesa", "OpenGL 3.3 needed, found 'Mesa'")]
    [InlineData("4.", "OpenGL 3.3 needed, found '4.'")]
    public void TheVersionDecidesWhetherTheGameCanDraw(string? version, string? problem)
    {
        Assert.Equal(problem, DisplayCheck.VersionProblem(version));
    }

    [XvfbFact]
    public void ADriverOfferingOnly21ExitsWithTheNoOpenGlCode()
    {
        // Both runs share this display and the same arguments, so the reported version is what
        // separates them.
        using var server = GameProcess.Xvfb.Start();
        var low = GameProcess.Run(server.Name, ["--mute", "--scene", "MainMenu", "--frames", "3"], glVersion: "2.1");
        Assert.True(low.Code == ExitCodes.NoOpenGl, $"exit {low.Code}: {low.Stderr}");
        Assert.Contains("GutRush: OpenGL 3.3 needed, found 2.1", low.Stderr);

        // The control: the same display with its own driver's version opens the window.
        var fine = GameProcess.Run(server.Name, ["--mute", "--scene", "MainMenu", "--frames", "3"]);
        Assert.True(fine.Code == ExitCodes.Ok, $"exit {fine.Code}: {fine.Stderr}");
    }
}
