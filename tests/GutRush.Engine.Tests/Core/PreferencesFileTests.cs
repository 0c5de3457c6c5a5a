/*
 * Writes preferences to a real file in a temporary folder and reads them back through a second
 * Preferences on the same path, which proves what reached the disk rather than what is in memory.
 * The tests also cover a save that is too large, leftover temporary files, the folder lock with
 * read-only use, and strings composed only at save time.
 */
using GutRush.Engine.Services;

namespace GutRush.Engine.Tests.Core;

/// <summary>Every preferences file the game writes is one it reads back.</summary>
public sealed class PreferencesFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder, made by the
    /// constructor and removed by Dispose.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gutrush-prefs-" + Guid.NewGuid().ToString("N"));
    private string PathOf => Path.Combine(dir, "prefs.json");

    public PreferencesFileTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void LettersAreWrittenAsThemselvesSoALargeSaveStillReadsBack()
    {
        // 400 KB of Cyrillic as UTF-8; escaped as \uXXXX it was 1.2 MB, over the reader's limit.
        var big = new string('ж', 200_000);
        var p = new Preferences(PathOf);
        p.SetString("Locale", big);
        p.SetString("name", "Привет, 世界 \"quoted\" \\ tab\t");
        p.Save();

        // Looks at the raw text, because reading through Preferences would undo any escaping and
        // hide it.
        Assert.Contains("Привет, 世界", File.ReadAllText(PathOf));
        var again = new Preferences(PathOf);
        Assert.Equal(big, again.GetString("Locale"));
        Assert.Equal("Привет, 世界 \"quoted\" \\ tab\t", again.GetString("name"));
    }

    [Fact]
    public void ASaveLargerThanTheReaderTakesKeepsTheLastGoodFile()
    {
        var log = new Log(null, console: false);
        var p = new Preferences(PathOf, log);
        p.SetInt("Coin", 7);
        p.Save();
        // The value alone has as many characters as the limit has bytes, so the key and the JSON
        // around it push the file over.
        p.SetString("huge", new string('x', (int)Preferences.MaxFileBytes));
        p.Save();

        Assert.True(log.Contains("Preferences not saved"));
        // The refused save must leave the earlier file in place, still holding 7.
        Assert.Equal(7, new Preferences(PathOf).GetInt("Coin"));
    }

    [Fact]
    public void TemporaryFilesOfACutOffSaveGoAtTheNextStartButNotAFreshOne()
    {
        // A leftover is recognised by the full preferences file name in front and by its age. old
        // meets both conditions, fresh fails on age, and other is just as old but carries another
        // name.
        var old = PathOf + ".0123abcd.tmp";
        var fresh = PathOf + ".4567ef01.tmp";
        var other = Path.Combine(dir, "Locale.poop.89ab.tmp");
        foreach (var f in new[] { old, fresh, other }) File.WriteAllText(f, "{");
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-2));
        File.SetLastWriteTimeUtc(other, DateTime.UtcNow.AddHours(-2));

        // Constructing Preferences is what does the clean-up.
        _ = new Preferences(PathOf);

        Assert.False(File.Exists(old));
        Assert.True(File.Exists(fresh));   // another instance may be writing it right now
        Assert.True(File.Exists(other));   // not ours
    }

    [Fact]
    public void ASecondGameOnTheFolderReadsItButSavesNothing()
    {
        var first = new Preferences(PathOf);
        first.SetInt("Coin", 40);
        first.Save();

        using var held = DataFolderLock.TryTake(dir, out bool contested);
        Assert.NotNull(held);
        Assert.False(contested);
        // The lock also excludes a second taker in the same process. contested reports that
        // someone else holds it.
        Assert.Null(DataFolderLock.TryTake(dir, out contested));
        Assert.True(contested);

        var log = new Log(null, console: false);
        var second = new Preferences(PathOf, log, readOnly: true);
        Assert.Equal(40, second.GetInt("Coin"));
        second.SetInt("Coin", 99);
        second.Save();
        // Saved twice on purpose: the log below must hold the notice once, not once per save.
        second.Save();
        Assert.Equal(40, new Preferences(PathOf).GetInt("Coin"));
        Assert.Equal(1, log.Recent.Count(l => l.Text.Contains("another instance", StringComparison.Ordinal)));

        // Releases the lock early so it can be taken again. The using above disposes held a second
        // time at the end of the method, which must do no harm.
        held!.Dispose();
        using var again = DataFolderLock.TryTake(dir, out contested);
        Assert.NotNull(again);
    }

    [Fact]
    public void AStringComposedLaterIsSavedWithTheFrameAndALaterSetOrDeleteWins()
    {
        int made = 0;
        string text = "one";
        var p = new Preferences(PathOf);
        // The function reads text when it runs, not when it is registered, so the later change to
        // "two" is what gets saved.
        p.SetStringLater("runs", () => { made++; return text; });
        p.SetStringLater("gone", () => "never");
        p.DeleteKey("gone");
        p.SetStringLater("set", () => "stale");
        p.SetString("set", "fresh");
        text = "two";
        Assert.Equal("fresh", p.GetString("set"));
        // Still 0 after setting, deleting and reading other keys: composing waits for the save.
        Assert.Equal(0, made);
        Assert.True(p.HasKey("runs"));
        p.SaveIfDirty();

        var again = new Preferences(PathOf);
        Assert.Equal(("two", "fresh", false), (again.GetString("runs"), again.GetString("set"), again.HasKey("gone")));
        // Composed once, not at every read.
        Assert.Equal("two", p.GetString("runs"));
        Assert.Equal(1, made);
    }
}
