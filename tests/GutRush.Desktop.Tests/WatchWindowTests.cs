using GutRush.Desktop.Host;
using GutRush.Engine;
using static GutRush.Desktop.Tests.RealScenes;

namespace GutRush.Desktop.Tests;

/// <summary>--watch: a level designer's edits to a copy of the content folder reach the open window without a restart.</summary>
[Collection(WindowCollection.Name)]
public sealed class WatchWindowTests(WindowFixture window) : IDisposable
{
    private const string Template = "templates/characters/Player.json";
    private const string Body = "\"sprites/characters/hero/hero_body.svg\"";

    // What the broken template makes the load log: the template's own error and the scene's placements of the hero it leaves dangling.
    private static readonly string[] Broken = ["Scene 'Level1' has", Template, "scenes/Level1.scene.json"];

    private readonly string content = CopyOfContent();

    public void Dispose() => Directory.Delete(content, recursive: true);

    private static string CopyOfContent()
    {
        string from = ContentLocator.FindContentRoot(), to = Path.Combine(Path.GetTempPath(), $"gutrush-watch-{Guid.NewGuid():N}");
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }

        return to;
    }

    // Frames go on, with real time between them for the watcher's quiet spell, until the condition holds.
    private static bool FramesUntil(DesktopHost host, Func<bool> done)
    {
        for (int i = 0; i < 400; i++)
        {
            if (done())
            {
                return true;
            }

            host.RunFrame(Delta);
            Thread.Sleep(5);
        }

        return done();
    }

    [DisplayFact]
    public void AnEditedTemplateIsDrawnABrokenOneShowsItsErrorsOverTheSceneAndTheFixBringsItBack()
    {
        var problems = new List<string>();
        string file = Path.Combine(content, Template);
        string good = File.ReadAllText(file);
        Assert.Contains(Body, good);
        using var textures = new TextureCache();
        var seen = Play(window, "Level1", problems, (host, runtime) =>
        {
            host.Watch("Level1", TimeSpan.FromMilliseconds(40));
            Step(host, 10);
            int shirt() => Count(host.RunFrame(Delta, capture: true)!, PartBox(runtime, "Тело"), Shirt, 30);
            int before = shirt();

            // The hero's body becomes his head's picture: no blue shirt where his body is drawn.
            File.WriteAllText(file, good.Replace(Body, "\"sprites/characters/hero/hero_head_normal.svg\""));
            bool reloaded = FramesUntil(host, () => host.ReloadCount == 1);
            int edited = shirt();

            // A brace short: the scene cannot be built, the last good one plays on under the errors.
            File.WriteAllText(file, good.Replace(Body + ",", Body + ",\n  \"oops\" \"here\","));
            bool broken = FramesUntil(host, () => host.ShowsReloadErrors);
            var errors = host.ReloadErrors.ToArray();
            int frame = runtime.Time.FrameCount;
            Step(host, 5);
            var playing = (host.ShowsErrors, runtime.Time.FrameCount - frame, runtime.Find("Player") != null);

            File.WriteAllText(file, good);
            bool back = FramesUntil(host, () => !host.ShowsReloadErrors);
            return (before, reloaded, edited, broken, errors, playing, back, host.ReloadCount, shirt());
        }, textures, contentRoot: content, expectedErrors: Broken);

        Assert.True(seen.before > 100, $"{seen.before} shirt pixels before the edit");
        Assert.True(seen.reloaded, "the edited template was not reloaded");
        Assert.True(seen.edited < seen.before / 4, $"{seen.edited} shirt pixels after the edit, {seen.before} before");
        Assert.True(seen.broken, "the broken template did not show its errors");
        Assert.Contains(seen.errors, e => e.StartsWith(Template + ":11:", StringComparison.Ordinal));
        Assert.Equal((false, 5, true), seen.playing);
        Assert.True(seen.back, "the fixed template did not bring the scene back");
        Assert.Equal(2, seen.Item8);
        Assert.True(seen.Item9 > seen.before / 2, $"{seen.Item9} shirt pixels after the fix, {seen.before} before");
        Assert.DoesNotContain(problems, p => !Broken.Any(b => p.Contains(b, StringComparison.Ordinal)));
    }

    // The texture of a sprite is kept by its file's path: an edited SVG has to replace it, not hide behind it.
    [DisplayFact]
    public void AnEditedSpriteIsDrawnAnew()
    {
        var problems = new List<string>();
        string file = Path.Combine(content, "sprites/characters/hero/hero_body.svg");
        string svg = File.ReadAllText(file);
        using var textures = new TextureCache();
        var (before, reloaded, after) = Play(window, "Level1", problems, (host, runtime) =>
        {
            host.Watch("Level1", TimeSpan.FromMilliseconds(40));
            Step(host, 10);
            int shirt() => Count(host.RunFrame(Delta, capture: true)!, PartBox(runtime, "Тело"), Shirt, 30);
            int was = shirt();
            File.WriteAllText(file, svg.Replace("#4A7BD1", "#D9413A", StringComparison.OrdinalIgnoreCase));
            return (was, FramesUntil(host, () => host.ReloadCount == 1), shirt());
        }, textures, contentRoot: content);

        Assert.True(reloaded, "the edited sprite did not reload the scene");
        Assert.True(before > 100 && after < before / 4, $"{after} shirt pixels after the edit, {before} before");
        Assert.Empty(problems);
    }
}
