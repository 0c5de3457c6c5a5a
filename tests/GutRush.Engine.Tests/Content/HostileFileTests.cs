/*
 * Gives the loader content that could make it hang, run out of stack or throw, and checks that
 * each case ends as an error that names its place. The tests that need bad files plant them in the
 * folder Fixtures.Copy returns and then load a small scene text that leads to them. Work that
 * might never end runs through Within, which turns a hang into a failed test. Placing and Chain
 * build the template cases, while the last theory puts one bad value either in the scene or in an
 * asset file that the scene uses.
 */
using System.Text;
using GutRush.Engine.Content;
using GutRush.Engine.Tests.Core;

namespace GutRush.Engine.Tests.Content;

/// <summary>
/// Files made to hurt the loader: special files, links out of the folder, long template chains,
/// very wide objects, numbers at the edge of what a float holds. Each ends as an error with its place.
/// </summary>
public class HostileFileTests
{
    /// <summary>
    /// Runs the work on another thread and fails the test if it is not done in time. The work is
    /// not cancelled: after a timeout it goes on in the background.
    /// </summary>
    private static async Task<T> Within<T>(Func<T> work, int seconds = 30)
    {
        var task = Task.Run(work);
        // WhenAny returns whichever task ended first, so getting the work's own task back means it
        // beat the delay. Work that threw has ended too, and its exception comes out of the await
        // below and is not reported as a hang.
        Assert.True(task == await Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(seconds))), "the loader hung");
        return await task;
    }

    /// <summary>
    /// The path goes into the JSON unescaped, so it must hold no quotes or backslashes.
    /// </summary>
    private static string Placing(string template) => $$"""{ "objects": [ { "template": "{{template}}" } ] }""";

    [Fact]
    public async Task SpecialFilesAndLinksOutOfTheFolderAreErrorsNotEndlessReads()
    {
        var root = Fixtures.Copy("good");
        var outside = Path.Combine(Path.GetTempPath(), "gutrush-outside-" + Guid.NewGuid().ToString("N") + ".json");
        // The content is a valid template, so its location is the one thing left to object to.
        File.WriteAllText(outside, """{ "name": "Stolen" }""");
        try
        {
            // /dev/zero has no end, so a loader that read the target to its end would never
            // return.
            File.CreateSymbolicLink(Path.Combine(root, "templates", "zero.json"), "/dev/zero");
            File.CreateSymbolicLink(Path.Combine(root, "templates", "out.json"), outside);
            File.CreateSymbolicLink(Path.Combine(root, "sprites", "out.svg"), Path.Combine(Fixtures.Good, "sprites", "hero.svg"));
            // A sidecar is no exception: a folder in its place, or a link out, is an error rather than "no sidecar".
            Directory.CreateDirectory(Path.Combine(root, "sprites", "hero.sprite.json"));
            // The real sidecar has to go first, because a link cannot be created where a file
            // already exists.
            File.Delete(Path.Combine(root, "sprites", "ui", "panel.sprite.json"));
            File.CreateSymbolicLink(Path.Combine(root, "sprites", "ui", "panel.sprite.json"), Path.Combine(Fixtures.Good, "sprites", "ui", "panel.sprite.json"));
            var cases = new List<(string Scene, string Expect)>
            {
                (Placing("templates/zero.json"), "lies outside the content folder"),
                (Placing("templates/out.json"), "lies outside the content folder"),
                ("""{ "objects": [ { "name": "S", "components": [ { "type": "AllTypes", "fields": { "sprite": "sprites/out.svg" } } ] } ] }""", "lies outside the content folder"),
                ("""{ "objects": [ { "name": "S", "components": [ { "type": "AllTypes", "fields": { "sprite": "sprites/hero.svg" } } ] } ] }""", "is a folder"),
                ("""{ "objects": [ { "name": "S", "components": [ { "type": "AllTypes", "fields": { "sprite": "sprites/ui/panel.svg" } } ] } ] }""", "lies outside the content folder"),
            };
            // Opening a FIFO that nobody writes to can block forever. The case is added only where
            // the FIFO could be made.
            if (ServiceTests.Mkfifo(Path.Combine(root, "templates", "fifo.json"))) cases.Add((Placing("templates/fifo.json"), "is a FIFO"));
            var loader = Fixtures.Loader(root);
            foreach (var (scene, expect) in cases)
            {
                var loaded = await Within(() => loader.LoadSceneText("scenes/x.scene.json", scene));
                // Looks for the expected message among all errors, since a refused file may lead
                // to others.
                Assert.Contains(loaded.Errors, e => e.Message.Contains(expect));
                Assert.False(loaded.Ok);
            }

            // The scene file itself behind a link to a device.
            File.CreateSymbolicLink(Path.Combine(root, "scenes", "Zero.scene.json"), "/dev/zero");
            var zero = await Within(() => loader.LoadScene("Zero"));
            Assert.Contains("lies outside the content folder", Assert.Single(zero.Errors).Message);
        }
        finally
        {
            // This file lies in the temp folder and not under the copied root, so it is deleted
            // here even when an assertion fails.
            File.Delete(outside);
        }
    }

    /// <summary>A chain of template files, each placing the next: templates/c0.json places c1, and so on.</summary>
    private static string Chain(int length)
    {
        var root = Fixtures.Copy("good");
        var dir = Path.Combine(root, "templates", "chain");
        Directory.CreateDirectory(dir);
        for (int i = 0; i < length; i++)
        {
            // The last file places nothing, so the chain ends without a missing file. A length of
            // 3 gives c0 placing c1, c1 placing c2, and c2 with no children.
            var child = i + 1 < length ? $$""", "children": [ { "template": "templates/chain/c{{i + 1}}.json" } ]""" : "";
            File.WriteAllText(Path.Combine(dir, $"c{i}.json"), $$"""{ "name": "C{{i}}"{{child}} }""");
        }
        return root;
    }

    [Fact]
    public async Task TemplateChainsAreBoundedAndNameTheirFiles()
    {
        // A chain of exactly the greatest depth must still load, which pins the bound as
        // inclusive.
        var fits = Fixtures.Loader(Chain(ContentLoader.MaxTemplateDepth));
        Assert.True(fits.LoadSceneText("scenes/x.scene.json", Placing("templates/chain/c0.json")).Ok);

        // Thousands deep used to take the stack with it; now the scene and the check both stop at the bound.
        var root = Chain(5000);
        var scene = await Within(() => Fixtures.Loader(root).LoadSceneText("scenes/x.scene.json", Placing("templates/chain/c0.json")));
        var error = Assert.Single(scene.Errors);
        Assert.Contains($"more than {ContentLoader.MaxTemplateDepth} deep", error.Message);
        Assert.Contains("templates/chain/c0.json -> templates/chain/c1.json", error.Message);
        // The error belongs to the last file that fits, the one that places the next. With a bound
        // of 10, c0 to c9 would fit and the error would be in c9.
        Assert.Equal($"templates/chain/c{ContentLoader.MaxTemplateDepth - 1}.json", error.File);

        var output = new StringWriter();
        // Gets 120 seconds instead of 30 because the check goes over the whole folder, with all
        // 5000 chain files.
        int code = await Within(() => ContentChecker.Run(root, output, Fixtures.Registry(), Array.Empty<IContentRule>()), 120);
        Assert.Equal(1, code);
        // Each template file is built once in the check: every placement past the bound is told once, at its own file.
        var told = output.ToString().Split('\n').Where(l => l.Contains("deep:")).Select(l => l[..l.IndexOf(':')]).ToList();
        Assert.Equal(told.Count, told.Distinct().Count());
        // There is at most one report for each full stretch of the bound, plus one. A bound of 50
        // would allow 101 reports.
        Assert.InRange(told.Count, 1, 5000 / ContentLoader.MaxTemplateDepth + 1);
    }

    [Fact]
    public async Task AWideObjectIsReadInOnePass()
    {
        // Comparing each new name with all earlier ones would take about 80 billion comparisons at
        // this size, so a quadratic duplicate check would run into the time limit.
        const int members = 400_000;
        var sb = new StringBuilder("{");
        for (int i = 0; i < members; i++) sb.Append("\"m").Append(i).Append("\": 1,\n");
        sb.Append("\"m7\": 2}");
        var doc = await Within(() => JsonParser.Parse("wide.json", sb.ToString()));
        Assert.NotNull(doc.Error);
        Assert.Equal(members + 1, doc.Error!.Line);
        Assert.Contains("\"m7\" appears twice (first at line 8)", doc.Error.Message);
    }

    /// <summary>
    /// The first value is the file to write, or "scene" to use the JSON as the component's fields.
    /// A float ends near 3.4e38, while 1e39 still fits a double, so the number is good JSON and has
    /// to be caught when it is turned into a float.
    /// </summary>
    public static TheoryData<string, string> ThrowingValues => new()
    {
        // A field of the scene, then a number in each kind of asset file; every one beyond a float's range.
        { "scene", """{ "curve": { "preset": "linear", "from": [1, 1e308] } }""" },
        { "scene", """{ "preset": { "preset": "constant", "value": 1e39 } }""" },
        { "scene", """{ "turn": 1e39 }""" },
        { "scene", """{ "where": [0, 1e39] }""" },
        { "animations/huge.clip.json", """{ "length": 1e39 }""" },
        { "animations/huge.clip.json", """{ "active": { "": [ [1e300, true] ] } }""" },
        { "animations/huge.clip.json", """{ "events": [ { "time": 1e40, "method": "Step" } ] }""" },
        { "animations/huge.clip.json", """{ "events": [ { "time": 1, "method": "Step", "float": 1e40 } ] }""" },
        { "animations/huge.clip.json", """{ "rotation": { "": { "z": { "keys": [[0, 0], [1e39, 1]] } } } }""" },
        { "animations/huge.controller.json", """{ "states": [ { "name": "a", "speed": 1e39 } ] }""" },
        { "animations/huge.controller.json", """{ "states": [ { "name": "a", "transitions": [ { "to": "a", "exitTime": 1e39 } ] } ] }""" },
        { "animations/huge.controller.json", """{ "parameters": [ { "name": "p", "type": "float", "default": 1e39 } ], "states": [ { "name": "a" } ] }""" },
        // Not a number but found the same way: a value the controller's own checks would throw at.
        { "animations/huge.controller.json", """{ "parameters": [ { "name": "", "type": "trigger" } ], "states": [ { "name": "a" } ] }""" },
        { "sprites/hero.sprite.json", """{ "pixelsPerUnit": 1e39 }""" },
        { "sprites/hero.sprite.json", """{ "pivot": [0.5, 1e39] }""" },
    };

    [Theory]
    [MemberData(nameof(ThrowingValues))]
    public void AValueAReaderWouldThrowAtIsAnErrorAtItsPlace(string file, string json)
    {
        var root = Fixtures.Copy("good");
        string fields = json;
        if (file != "scene")
        {
            File.WriteAllText(Path.Combine(root, file), json.Replace(", ", ",\n"));
            // The kind doubles as the name of the AllTypes field that takes such an asset.
            string kind = file.EndsWith(".clip.json", StringComparison.Ordinal) ? "animation" : file.EndsWith(".controller.json", StringComparison.Ordinal) ? "controller" : "sprite";
            // A sidecar is not named by a field. The field names the picture, and hero.sprite.json
            // is read along with it.
            string asset = kind == "sprite" ? "sprites/hero.svg" : file;
            fields = $$"""{ "{{kind}}": "{{asset}}" }""";
        }
        var scene = Fixtures.Loader(root).LoadSceneText("scenes/x.scene.json",
            $$"""{ "objects": [ { "name": "N", "components": [ { "type": "AllTypes", "fields": {{fields}} } ] } ] }""");

        // Exactly one error must lie in the file that holds the bad value. Messages that start
        // with "the scene" are left out of the count.
        var error = Assert.Single(scene.Errors, e => !e.Message.StartsWith("the scene", StringComparison.Ordinal) && e.File == (file == "scene" ? "scenes/x.scene.json" : file));
        Assert.DoesNotContain("failed", error.Message);
        Assert.DoesNotContain("cannot be read", error.Message);
        Assert.True(error.Line > 1 || error.Column > 1, error.ToString());
        Assert.NotEqual("$", error.JsonPath);
    }
}
