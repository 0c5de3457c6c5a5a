using System.Diagnostics;
using GutRush.Desktop.Host;

namespace GutRush.Desktop.Tests;

/// <summary>A driver below OpenGL 3.3 ends the game with its own exit code and one line, not a segmentation fault.</summary>
public sealed class OpenGlVersionTests
{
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
        using var server = Xvfb.Start();
        var (code, stderr) = Game(server.Name, "2.1");
        Assert.True(code == ExitCodes.NoOpenGl, $"exit {code}: {stderr}");
        Assert.Contains("GutRush: OpenGL 3.3 needed, found 2.1", stderr);

        // The control: the same display with its own driver's version opens the window.
        var (fine, why) = Game(server.Name, null);
        Assert.True(fine == ExitCodes.Ok, $"exit {fine}: {why}");
    }

    private static (int Code, string Stderr) Game(string display, string? glVersion)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "GutRush.Desktop.dll"), "--fresh", "--mute", "--scene", "MainMenu", "--frames", "3", "--publisher", "off", "--translate-host", "off" })
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        if (glVersion != null) start.Environment["MESA_GL_VERSION_OVERRIDE"] = glVersion;
        else start.Environment.Remove("MESA_GL_VERSION_OVERRIDE");
        using var game = Process.Start(start)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end");
        game.WaitForExit();
        return (game.ExitCode, stderr.Result + stdout.Result);
    }

    /// <summary>An X server of the test's own, so the window's display has nothing else on it.</summary>
    private sealed class Xvfb : IDisposable
    {
        private readonly Process process;

        private Xvfb(Process process, string name)
        {
            this.process = process;
            Name = name;
        }

        public string Name { get; }

        public static Xvfb Start()
        {
            var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp" })
                start.ArgumentList.Add(a);
            var process = Process.Start(start)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var line = process.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(line.Result, out int number))
            {
                process.Kill();
                process.Dispose();
                throw new InvalidOperationException("Xvfb did not say which display it took");
            }

            return new Xvfb(process, $":{number}");
        }

        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit();
            }

            process.Dispose();
        }
    }
}
