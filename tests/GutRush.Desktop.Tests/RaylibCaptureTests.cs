/*
 * Checks, in a scratch folder of its own, that clearing raylib's screenshots spares the files
 * listed before the capture was written.
 */
using GutRush.Desktop.Host;

namespace GutRush.Desktop.Tests;

/// <summary>raylib answers F12 with a file in the working folder; the game takes its own screenshots and clears raylib's.</summary>
public sealed class RaylibCaptureTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"gutrush-capture-test-{Guid.NewGuid():N}");

    public RaylibCaptureTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void OnlyTheCapturesWrittenSinceTheWindowOpenedGo()
    {
        File.WriteAllText(Path.Combine(folder, "screenshot003.png"), "the player's own");
        File.WriteAllText(Path.Combine(folder, "notes.png"), "");
        // Taken while screenshot003.png exists and screenshot000.png does not, so the new file can
        // be told by its absence from this list but not by a higher number.
        var before = GameWindow.CapturesIn(folder);
        File.WriteAllText(Path.Combine(folder, "screenshot000.png"), "raylib's");

        Assert.Equal(1, GameWindow.RemoveRaylibCapture(folder, before));
        Assert.Equal(["notes.png", "screenshot003.png"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
    }
}
