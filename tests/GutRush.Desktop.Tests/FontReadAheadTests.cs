using GutRush.Desktop.Host;

namespace GutRush.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class FontReadAheadTests(WindowFixture window) : IDisposable
{
    private readonly string good = Fonts("good", broken: false);
    private readonly string broken = Fonts("broken", broken: true);

    public void Dispose()
    {
        Directory.Delete(Path.GetDirectoryName(good)!, recursive: true);
    }

    // Whatever the worker read, the load gets the faces of the folder it asks for, and a broken
    // font is reported by the load as it would be without reading ahead.
    [DisplayTheory]
    [InlineData("broken", "broken", true)]
    [InlineData("good", "broken", true)]
    [InlineData("broken", "good", false)]
    [InlineData("good", "good", false)]
    public void TheLoadTakesOnlyWhatItsOwnFolderHolds(string ahead, string loaded, bool fails)
    {
        FontSet.ReadAhead(ahead == "good" ? good : broken);
        // Time for the worker to finish, so the load meets its result rather than reading on the spot.
        Thread.Sleep(500);
        string folder = loaded == "good" ? good : broken;
        var error = Record.Exception(() => window.Run(() =>
        {
            using var fonts = FontSet.LoadDefault(folder);
            return fonts.Covers('G');
        }));

        if (fails)
        {
            var host = Assert.IsType<HostException>(error);
            Assert.Contains(FontSet.LatinFontFile, host.Message);
        }
        else
        {
            Assert.Null(error);
        }
    }

    private static string Fonts(string name, bool broken)
    {
        string root = Path.Combine(Path.GetTempPath(), $"gutrush-fonts-ahead-{Environment.ProcessId}");
        string folder = Path.Combine(root, name);
        Directory.CreateDirectory(folder);
        string shipped = Path.Combine(ContentLocator.FindContentRoot(), "fonts");
        foreach (string file in new[] { FontSet.LatinFontFile, FontSet.CjkFontFile })
        {
            File.Copy(Path.Combine(shipped, file), Path.Combine(folder, file), overwrite: true);
        }

        if (broken)
        {
            File.WriteAllText(Path.Combine(folder, FontSet.LatinFontFile), "not a font");
        }

        return folder;
    }
}
