using System.Diagnostics;
using GutRush.Desktop.Host;

namespace GutRush.Desktop.Tests;

/// <summary>What the watcher hands the window's loop, and which files count as a scene's.</summary>
public sealed class ContentWatcherTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), $"gutrush-watcher-{Guid.NewGuid():N}");

    public ContentWatcherTests() => Directory.CreateDirectory(Path.Combine(root, "content", "scenes"));

    public void Dispose() => Directory.Delete(root, recursive: true);

    private string Content => Path.Combine(root, "content");

    private void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(Content, path))!);
        File.WriteAllText(Path.Combine(Content, path), text);
    }

    // A burst of saves comes as one list once it has been quiet; nothing outside the content folder is ever in it.
    [Fact]
    public void ABurstComesWholeAfterTheQuietSpellAndOnlyFromInsideTheFolder()
    {
        long now = 0;
        using var watcher = new ContentWatcher(Content, TimeSpan.FromMilliseconds(200), () => now);
        // The fake clock counts Stopwatch ticks, so milliseconds are scaled by this factor.
        long ms = Stopwatch.Frequency / 1000;
        var taken = new List<string>();

        watcher.Note(Path.Combine(Content, "templates", "Door.json"));
        now += 150 * ms;
        watcher.Note(Path.Combine(Content, "templates", "Door.json.tmp"));
        watcher.Note(Path.Combine(root, "elsewhere.json"));
        watcher.Note(Path.Combine(Content, "..", "content-other", "x.json"));
        // The last note was at 150 ms, so at 300 ms only 150 ms have been quiet, short of 200; the
        // next 100 ms make it 250.
        now += 150 * ms;
        Assert.False(watcher.TryTake(taken, out _));
        now += 100 * ms;
        Assert.True(watcher.TryTake(taken, out bool all));

        Assert.False(all);
        Assert.Equal(["templates/Door.json", "templates/Door.json.tmp"], taken.Order());
        // A take empties the list, so even a long quiet spell yields nothing more.
        now += 1000 * ms;
        Assert.False(watcher.TryTake(taken, out _));
    }

    // A folder moved away or replaced by a fresh copy sends no more events to the old watch.
    [Fact]
    public void AFolderMovedAwayStopsTheWatchAndAReplacedOneIsWatchedAgain()
    {
        long now = 0;
        long second = Stopwatch.Frequency;
        using var watcher = new ContentWatcher(Content, TimeSpan.FromMilliseconds(50), () => now);
        var taken = new List<string>();
        Assert.Equal(ContentWatcher.RootChange.None, watcher.CheckRoot());

        Directory.Move(Content, Content + ".old");
        now += 2 * second;
        Assert.Equal(ContentWatcher.RootChange.Stopped, watcher.CheckRoot());
        now += 2 * second;
        Assert.Equal(ContentWatcher.RootChange.None, watcher.CheckRoot());   // said once

        Directory.CreateDirectory(Content);
        now += 2 * second;
        Assert.Equal(ContentWatcher.RootChange.Rewatched, watcher.CheckRoot());
        now += second;
        Assert.True(watcher.TryTake(taken, out bool all));
        Assert.True(all);

        // Replaced in place (removed and made again between two looks): watched again too.
        Thread.Sleep(20);
        Directory.Delete(Content, recursive: true);
        Directory.CreateDirectory(Content);
        now += 2 * second;
        Assert.Equal(ContentWatcher.RootChange.Rewatched, watcher.CheckRoot());
        now += second;
        Assert.True(watcher.TryTake(taken, out _));

        // And the new watch sees the new folder's files.
        taken.Clear();
        // At the top: a file in a folder made just now can come before the system watches that folder.
        Write("build.json", "{}");
        var until = DateTime.UtcNow.AddSeconds(5);
        bool seen = false;
        while (!seen && DateTime.UtcNow < until)
        {
            Thread.Sleep(20);
            now += second;
            seen = watcher.TryTake(taken, out _) && taken.Contains("build.json");
        }
        Assert.True(seen);
        Directory.Delete(Content + ".old", recursive: true);
    }

    [Fact]
    public void ASceneIsItsFileAndEveryFileItsLevelFilesNameFollowedThroughTemplates()
    {
        Write("scenes/Room.scene.json", """
            { "objects": [ { "template": "templates/Door.json" }, { "name": "a/b is no file, and neither is ../../etc/passwd" },
              { "components": [ { "type": "SpriteRenderer", "fields": { "Sprite": "sprites/wall.svg" } } ] },
              { "template": "templates/Missing.json" } ] }
            """);
        // The outer brace stays open, yet the sound and clip are expected below: finding
        // references must not depend on the file parsing as JSON.
        Write("templates/Door.json", """{ "name": "Door", "fields": { "sound": "audio/knock.wav", "clip": "animations/door.clip.json" } """);
        Write("animations/door.clip.json", """{ "sprites": [ "sprites/door_open.svg" ] }""");
        Write("templates/Other.json", """{ "sprite": "sprites/unused.svg" }""");

        // Missing.json is never written but is still listed, so creating it later counts as a
        // change to the scene.
        var files = ContentWatcher.SceneFiles(Content, "Room");

        Assert.Equal(
            ["animations/door.clip.json", "audio/knock.wav", "scenes/Room.scene.json", "sprites/door_open.svg", "sprites/wall.svg", "templates/Door.json", "templates/Missing.json"],
            files.Order());
        Assert.True(ContentWatcher.Touches(files, "sprites/wall.svg.json"), "a sprite's sidecar");
        Assert.False(ContentWatcher.Touches(files, "templates/Other.json"));
        Assert.False(ContentWatcher.Touches(files, "sprites/wall.svgz"));
    }
}
