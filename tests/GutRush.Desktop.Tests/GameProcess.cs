using System.Diagnostics;

namespace GutRush.Desktop.Tests;

/// <summary>The game started as a player starts it, in a process of its own, on a display of the test's own.</summary>
internal static class GameProcess
{
    public readonly record struct Ended(int Code, string Stdout, string Stderr);

    /// <param name="glVersion">the OpenGL version a Mesa driver is to claim (its override variable); null: its own</param>
    public static Ended Run(string display, string[] args, string? glVersion = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "GutRush.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var a in new[] { "--fresh", "--publisher", "off", "--translate-host", "off" }) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        if (glVersion != null) start.Environment["MESA_GL_VERSION_OVERRIDE"] = glVersion;
        else start.Environment.Remove("MESA_GL_VERSION_OVERRIDE");
        using var game = Process.Start(start)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            game.Kill();
            Assert.Fail("the game did not end");
        }

        game.WaitForExit();
        return new Ended(game.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>An X server of the test's own, so the window's display has nothing else on it; gone when disposed.</summary>
    public sealed class Xvfb : IDisposable
    {
        private readonly Process process;

        private Xvfb(Process process, string name)
        {
            this.process = process;
            Name = name;
        }

        public string Name { get; }

        public static Xvfb Start(string screen = "1280x720x24")
        {
            var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" })
                start.ArgumentList.Add(a);
            var process = Process.Start(start)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            // Xvfb writes the number it took once it accepts connections.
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
