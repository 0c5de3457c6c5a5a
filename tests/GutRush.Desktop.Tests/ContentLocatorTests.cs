using GutRush.Desktop.Host;

namespace GutRush.Desktop.Tests;

/// <summary>Which content a build plays: its own when it carries a whole folder, else the clone's, else a clear fault.</summary>
public sealed class ContentLocatorTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("gutrush-locator-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    // A package unpacked anywhere plays the content it carries.
    [InlineData("game", true, false, "game/content")]
    // A package built into the clone's dist/ still plays its own copy, not the clone's.
    [InlineData("clone/dist/GutRush-0.1.0-linux-x64", true, true, "clone/dist/GutRush-0.1.0-linux-x64/content")]
    // A development build carries only the fonts beside it: the clone's content is the one being edited.
    [InlineData("clone/src/GutRush.Desktop/bin/Debug/net10.0", false, true, "clone/content")]
    public void FindsTheContentToPlay(string exeFolder, bool wholeContentBeside, bool insideClone, string expected)
    {
        string exe = Path.Combine(root, exeFolder);
        Directory.CreateDirectory(Path.Combine(exe, "content", "fonts"));
        if (wholeContentBeside)
        {
            File.WriteAllText(Path.Combine(exe, "content", "build.json"), "{ \"scenes\": [] }");
        }

        if (insideClone)
        {
            Directory.CreateDirectory(Path.Combine(root, "clone", "content"));
            File.WriteAllText(Path.Combine(root, "clone", "GutRush.sln"), "");
        }

        Assert.Equal(Path.Combine(root, expected), ContentLocator.FindContentRoot(exe));
    }

    [Fact]
    public void AFolderWithoutItsContentIsAContentErrorNamingWhatIsMissing()
    {
        // Someone copied only the executable out of the unpacked folder.
        string exe = Path.Combine(root, "lonely");
        Directory.CreateDirectory(Path.Combine(exe, "content", "fonts"));

        var e = Assert.Throws<HostException>(() => ContentLocator.FindContentRoot(exe));

        Assert.Equal(ExitCodes.ContentError, e.ExitCode);
        Assert.Contains(Path.Combine(exe, "content"), e.Message);
        Assert.Contains("build.json", e.Message);
    }
}
