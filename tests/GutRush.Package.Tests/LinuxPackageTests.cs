using System.Diagnostics;
using System.Text;
using System.Xml.Linq;
using Xunit.Abstractions;

namespace GutRush.Package.Tests;

/// <summary>
/// Builds the Linux download with tools/package.sh, unpacks it into a folder away from the clone and plays it
/// from there with no SDK on the PATH: the trimmed, self-contained build is the one tested.
/// </summary>
public sealed class LinuxPackageTests : IDisposable
{
    private static readonly TimeSpan PackageTimeout = TimeSpan.FromMinutes(5);
    private static readonly TimeSpan GameTimeout = TimeSpan.FromMinutes(2);

    private readonly ITestOutputHelper output;
    private readonly string temp = Directory.CreateTempSubdirectory("gutrush-package-").FullName;

    public LinuxPackageTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    [Fact]
    public void TheUnpackedLinuxPackageChecksItsContentAndWinsLevel1()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        string repo = RepositoryRoot();
        string version = XDocument.Load(Path.Combine(repo, "Directory.Build.props")).Descendants("Version").Single().Value;
        string dist = Path.Combine(temp, "dist");
        string log = Path.Combine(temp, "package.log");
        // The script's output goes to a file: build servers it leaves behind would hold a pipe open.
        var (packed, _, _) = Run("bash", ["-c", $"'{repo}/tools/package.sh' --out '{dist}' linux-x64 > '{log}' 2>&1"], repo, PackageTimeout, BuildEnvironment());
        string packageLog = File.ReadAllText(log);
        Assert.True(packed == 0, $"tools/package.sh failed ({packed}):\n{packageLog}");

        string name = $"GutRush-{version}-linux-x64";
        string archive = Path.Combine(dist, $"{name}.tar.gz");
        Assert.True(File.Exists(archive), $"no {archive}:\n{packageLog}");
        output.WriteLine($"{name}.tar.gz: {new FileInfo(archive).Length / 1024 / 1024.0:F1} MB");

        // A folder with a space, far from the clone: the game must find its content beside itself, not in the clone.
        string unpackInto = Path.Combine(temp, "a player's games");
        Directory.CreateDirectory(unpackInto);
        Assert.Equal(0, Run("tar", ["-xzf", archive, "-C", unpackInto], temp, GameTimeout).Exit);
        string game = Path.Combine(unpackInto, name);

        AssertLayout(game, version);
        AssertDesktopEntryInstalls(game);

        // A new user: the home folder is not there yet, nor any data folder.
        string home = Path.Combine(temp, "home");
        var env = PlayerEnvironment(home);
        string exe = Path.Combine(game, "GutRush");
        var check = Run(exe, ["--check-content"], temp, GameTimeout, env);
        Assert.True(check.Exit == 0, $"--check-content: {check.Exit}\n{check.Output}\n{check.Error}");
        Assert.Contains("content ok", check.Output);

        string walkthrough = Path.Combine(game, "content", "walkthroughs", "Level1.win.json");
        var play = Run(exe, ["--headless", "--scene", "Level1", "--seed", "1", "--walkthrough", walkthrough], temp, GameTimeout, env);
        Assert.True(play.Exit == 0, $"walkthrough: {play.Exit}\n{play.Output}\n{play.Error}");
        Assert.Contains("result: Complete", play.Output);

        // A walkthrough is a check: it writes nothing at all. A run of the game does, in the
        // platform's data folder, not in the game's folder or the working one.
        Assert.False(Directory.Exists(Path.Combine(home, ".local", "share", "GutRush")), "the walkthrough wrote to the data folder");
        // A German desktop: the package has no culture data, and still starts in German.
        var german = new Dictionary<string, string?>(env) { ["LANG"] = "de_DE.UTF-8", ["LC_ALL"] = null, ["LC_MESSAGES"] = null };
        var run = Run(exe, ["--headless", "--frames", "30"], temp, GameTimeout, german);
        Assert.True(run.Exit == 0, $"--frames: {run.Exit}\n{run.Output}\n{run.Error}");
        string data = Path.Combine(home, ".local", "share", "GutRush");
        Assert.Contains("\"settings.language\": \"de\"", File.ReadAllText(Path.Combine(data, "prefs.json")));
        run = Run(exe, ["--headless", "--scene", "Level1", "--frames", "30"], temp, GameTimeout, env);
        Assert.True(run.Exit == 0, $"--frames: {run.Exit}\n{run.Output}\n{run.Error}");
        Assert.True(File.Exists(Path.Combine(data, "gutrush.log")), "no log in ~/.local/share/GutRush");
        Assert.False(Directory.Exists(Path.Combine(temp, ".local")), "the data folder landed in the working folder");
    }

    private static void AssertLayout(string game, string version)
    {
        var exe = new FileInfo(Path.Combine(game, "GutRush"));
        Assert.True(exe.Exists);
        Assert.True(exe.UnixFileMode.HasFlag(UnixFileMode.UserExecute), "GutRush is not executable after unpacking");
        // Self-contained: the runtime and the natives are in the folder.
        foreach (var file in new[] { "libcoreclr.so", "libraylib.so", "libSkiaSharp.so", "content/build.json", "content/fonts/DejaVuSans.ttf" })
        {
            Assert.True(File.Exists(Path.Combine(game, file)), $"missing {file}");
        }

        // Trimmed: a runtime assembly the game never touches is gone; symbols stay with us.
        Assert.False(File.Exists(Path.Combine(game, "Microsoft.VisualBasic.Core.dll")), "the runtime was not trimmed");
        Assert.Empty(Directory.GetFiles(game, "*.pdb"));

        string readme = File.ReadAllText(Path.Combine(game, "README.txt"));
        Assert.Contains($"GutRush {version} (linux-x64)", readme);
        Assert.Contains("F11", readme);
        Assert.Contains(".local/share/GutRush", readme);
        Assert.DoesNotContain("@", readme);

        var licences = Directory.GetFiles(Path.Combine(game, "licenses")).Select(Path.GetFileName).ToHashSet();
        foreach (var file in new[] { "raylib.LICENSE.txt", "Skia.THIRD-PARTY-NOTICES.txt", "SkiaSharp.LICENSE.txt", "DejaVuSans.LICENSE.txt", "wqy-microhei.LICENSE.txt", "dotnet-runtime.LICENSE.txt" })
        {
            Assert.Contains(file, licences);
        }

        byte[] png = File.ReadAllBytes(Path.Combine(game, "gutrush.png"));
        Assert.Equal("\x89PNG", Encoding.Latin1.GetString(png, 0, 4));
        // IHDR: width and height, big-endian, at bytes 16 and 20.
        Assert.Equal((256, 256), (BigEndian(png, 16), BigEndian(png, 20)));
    }

    private void AssertDesktopEntryInstalls(string game)
    {
        string xdg = Path.Combine(temp, "xdg");
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg };
        var installed = Run(Path.Combine(game, "install-desktop-entry.sh"), [], temp, GameTimeout, env);
        Assert.True(installed.Exit == 0, installed.Error);

        var entry = File.ReadAllLines(Path.Combine(xdg, "applications", "gutrush.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        // The folder's name has a space and an apostrophe: Exec holds the path as one quoted argument.
        Assert.Contains($"Exec=\"{Path.Combine(game, "GutRush")}\"", entry);
        Assert.Contains($"Icon={Path.Combine(xdg, "icons", "hicolor", "256x256", "apps", "gutrush.png")}", entry);
        Assert.Single(entry, line => line.StartsWith("Exec=", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(xdg, "icons", "hicolor", "256x256", "apps", "gutrush.png")));
    }

    private static int BigEndian(byte[] b, int at) => (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "GutRush.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException($"no GutRush.sln above {AppContext.BaseDirectory}");
    }

    /// <summary>The test runner's own MSBuild settings must not steer the package's build.</summary>
    private static Dictionary<string, string?> BuildEnvironment()
    {
        var env = new Dictionary<string, string?> { ["MSBUILDDISABLENODEREUSE"] = "1" };
        foreach (string key in Environment.GetEnvironmentVariables().Keys)
        {
            if (key.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) && key != "MSBUILDDISABLENODEREUSE")
            {
                env[key] = null;
            }
        }

        return env;
    }

    /// <summary>A player's machine: no SDK on the PATH, no .NET variables, the data folder where the platform keeps it.</summary>
    private static Dictionary<string, string?> PlayerEnvironment(string home)
    {
        string dotnetDir = Path.GetDirectoryName(Path.GetFullPath(Environment.ProcessPath ?? "dotnet")) ?? "";
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Where(p => p.Length > 0 && !File.Exists(Path.Combine(p, "dotnet")) && p != dotnetDir);
        var env = new Dictionary<string, string?>
        {
            ["PATH"] = string.Join(':', path),
            ["HOME"] = home,
            ["XDG_DATA_HOME"] = null,
            ["GUTRUSH_DATA_DIR"] = null,
        };
        foreach (string key in Environment.GetEnvironmentVariables().Keys)
        {
            if (key.StartsWith("DOTNET_", StringComparison.Ordinal) || key.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase))
            {
                env[key] = null;
            }
        }

        return env;
    }

    private static (int Exit, string Output, string Error) Run(string file, string[] args, string workingDirectory, TimeSpan timeout, Dictionary<string, string?>? env = null)
    {
        var start = new ProcessStartInfo(file)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        foreach (var (key, value) in env ?? [])
        {
            if (value == null)
            {
                start.Environment.Remove(key);
            }
            else
            {
                start.Environment[key] = value;
            }
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} ran longer than {timeout}");
        }

        process.WaitForExit();
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
