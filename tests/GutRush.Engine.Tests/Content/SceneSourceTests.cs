/*
 * Checks how a content folder on disk becomes scenes in a running game, and how the checker
 * reports on such a folder. Tests that change files work on a Fixtures.Copy, write JSON into it,
 * then hand the folder to a ContentSceneSource or to ContentChecker.Run. Loading tests go through
 * Install, which ties a fresh source to a fresh headless runner, and then drive Runtime.Scenes.
 * The later tests cover scenes read ahead on a worker, where PrepareAhead must be followed by
 * WhenPrepared unless the race itself is under test, and template copies kept ready between runs
 * of a scene.
 */
using GutRush.Engine.Audio;
using GutRush.Engine.Content;
using GutRush.Engine.Headless;

namespace GutRush.Engine.Tests.Content;

public class SceneSourceTests
{
    /// <summary>
    /// Builds a new runner and a new loader at every call, so two calls on one folder give two
    /// games to compare. The source is returned beside the runner for tests that need LastScene or
    /// PrepareAhead.
    /// </summary>
    private static (HeadlessRunner Runner, ContentSceneSource Source) Install(string root)
    {
        var runner = new HeadlessRunner();
        var source = new ContentSceneSource(Fixtures.Loader(root));
        Assert.True(source.Install(runner.Runtime));
        return (runner, source);
    }

    // A mixer keeps the volumes and the fade of the game playing it; a second game of the same
    // folder (tests run many) must not move the first one's sound.
    [Fact]
    public void EachRuntimeGetsItsOwnAssetsOfOneFolder()
    {
        var root = Fixtures.Copy("good");
        // Goes through a whole load of "Types", with a loader and registry of its own, because the
        // mixer is reached as a field of the AllTypes component in the loaded scene.
        AudioMixer MixerOf(HeadlessRunner run)
        {
            var source = new ContentSceneSource(new ContentLoader(root, Fixtures.Registry()));
            Assert.True(source.Install(run.Runtime));
            Assert.True(run.Runtime.Scenes.LoadNow("Types"));
            return run.Runtime.FindComponent<AllTypes>()!.mixer!;
        }
        var (first, second) = (new HeadlessRunner(), new HeadlessRunner());
        var (a, b) = (MixerOf(first), MixerOf(second));

        Assert.NotSame(a, b);
        Assert.True(a.SetFloat("volMusic", -20f));
        Assert.True(b.GetFloat("volMusic", out var untouched));
        Assert.Equal(-3f, untouched);
    }

    /// <summary>
    /// The position in the build list is the scene's index: "Level" comes second, so loading it
    /// makes ActiveIndex 1. The "1" passed to LoadNow is a string alias, while Load(0) takes an
    /// index.
    /// </summary>
    [Fact]
    public void TheBuildListOrdersTheScenesAndAliasesLoadThem()
    {
        var (runner, _) = Install(Fixtures.Good);
        var scenes = runner.Runtime.Scenes;

        Assert.Equal(new[] { "Start", "Level", "Types" }, scenes.BuildList.Select(e => e.Name));
        Assert.True(scenes.LoadNow("1"));
        Assert.Equal("Level", scenes.ActiveName);
        Assert.Equal(1, scenes.ActiveIndex);
        Assert.NotNull(runner.Find("Player"));
        // Looks at an object two levels below its root, since the runtime has to reach the whole
        // tree and not just the roots.
        Assert.Same(runner.Runtime, runner.Get("Pairs/Left/Картинка").Runtime);

        // Load takes effect on the next frame, unlike LoadNow, so the step must come before the
        // active name is read.
        scenes.Load(0);
        runner.Step();
        Assert.Equal("Start", scenes.ActiveName);
        Assert.Null(runner.Find("Player"));
    }

    /// <summary>
    /// The scene carries two independent mistakes, an unknown component type and a reference to an
    /// object that does not exist. Both must be reported, so reading has to go on after the first
    /// one.
    /// </summary>
    [Fact]
    public void ASceneWithErrorsDoesNotStartAndItsErrorsAreLoggedAndKept()
    {
        var root = Fixtures.Copy("good");
        // The JSON sits on a single line, which is why the errors below start with the file name
        // and ":1:".
        File.WriteAllText(Path.Combine(root, "scenes", "Types.scene.json"), """
            { "objects": [ { "name": "A", "components": [ { "type": "Dor" }, { "type": "Marker", "fields": { "other": "ghost" } } ] } ] }
            """);
        var (runner, source) = Install(root);
        runner.Runtime.Scenes.LoadNow("Start");

        // The expected errors are named before the load that logs them.
        runner.ExpectError("Scene 'Types' has 2 error(s)").ExpectError("scenes/Types.scene.json:");
        Assert.False(runner.Runtime.Scenes.LoadNow("Types"));

        // A refused load leaves the running scene as it was: "Start" stays active with its "Logo",
        // and no "A" from the broken scene gets in.
        Assert.Equal("Start", runner.Runtime.Scenes.ActiveName);
        Assert.NotNull(runner.Find("Logo"));
        Assert.Null(runner.Find("A"));
        Assert.Equal(2, runner.Runtime.Scenes.LastErrors.Count);
        Assert.StartsWith("scenes/Types.scene.json:1:", runner.Runtime.Scenes.LastErrors[0]);
        Assert.True(runner.Log.Contains("unknown component 'Dor'"));
        Assert.True(runner.Log.Contains("'ghost'"));
        Assert.False(source.LastScene!.Ok);
    }

    [Fact]
    public void ABadBuildListIsReportedWhereItIsWrong()
    {
        var root = Fixtures.Copy("good");
        File.WriteAllText(Path.Combine(root, "build.json"), """
            {
              "scenes": [
                "Start",
                { "name": "Level", "aliases": ["Start"] },
                { "name": "" },
              ]
            }
            """);

        var list = Fixtures.Loader(root).ReadBuildList();

        Assert.Equal(new[] { "Start", "Level" }, list.Scenes.Select(s => s.Name));
        Assert.Equal(new[] { 4, 5 }, list.Errors.Select(e => e.Line));
        Assert.Contains("'Start' already names a scene", list.Errors[0].Message);
    }

    /// <summary>
    /// Exit code 0 stands for content without errors, and the summary is the last line printed. Its
    /// totals are exact, so adding to or removing from the "good" fixture means changing them here.
    /// </summary>
    [Fact]
    public void TheCheckerPassesGoodContentWithASummary()
    {
        var output = new StringWriter();

        int code = ContentChecker.Run(Fixtures.Copy("good"), output, Fixtures.Registry(), Array.Empty<IContentRule>());

        var lines = output.ToString().TrimEnd().Split('\n');
        Assert.True(code == 0, output.ToString());
        Assert.Equal("content ok: 3 scenes, 2 templates, 20 objects, 22 components, 16 event entries, 10 assets", lines[^1]);
    }

    /// <summary>
    /// Each case is well-formed JSON with a value of the wrong type: text for a length, a number
    /// for the states, a number for a group's name. As no scene refers to these files, the checker
    /// can find them only by going through the folder itself.
    /// </summary>
    [Theory]
    [InlineData("animations/unused.clip.json", "{ \"length\": \"long\" }")]
    [InlineData("animations/unused.controller.json", "{ \"states\": 3 }")]
    [InlineData("audio/unused.mixer.json", "{ \"groups\": [ { \"name\": 5 } ] }")]
    public void TheCheckerReadsAnimationAndMixerFilesThatNoSceneUses(string file, string json)
    {
        var root = Fixtures.Copy("good");
        // The folder may be missing from the fixture, and WriteAllText does not create one;
        // CreateDirectory does nothing if it is there.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, file))!);
        File.WriteAllText(Path.Combine(root, file), json);
        var output = new StringWriter();

        int code = ContentChecker.Run(root, output, Fixtures.Registry(), Array.Empty<IContentRule>());

        Assert.Equal(1, code);
        Assert.Contains(file, output.ToString());
    }

    /// <summary>
    /// One run must gather errors from the build list, a scene, a template and a sprite instead of
    /// stopping at the first.
    /// </summary>
    [Fact]
    public void TheCheckerPrintsEveryErrorAndFails()
    {
        var output = new StringWriter();
        var root = Fixtures.Copy("bad");
        File.WriteAllText(Path.Combine(root, "build.json"), """{ "scenes": [ "several", "Missing" ] }""");
        // Leaves "several" as the only scene: it is moved out, the rest of the folder is deleted,
        // and it is moved back. Errors of other scenes would change the total asserted at the end.
        File.Move(Path.Combine(root, "scenes", "several.scene.json"), Path.Combine(root, "several.tmp"));
        foreach (var f in Directory.GetFiles(Path.Combine(root, "scenes"))) File.Delete(f);
        File.Move(Path.Combine(root, "several.tmp"), Path.Combine(root, "scenes", "several.scene.json"));

        int code = ContentChecker.Run(root, output, Fixtures.Registry(), Array.Empty<IContentRule>());

        var text = output.ToString();
        Assert.Equal(1, code);
        Assert.Contains("scenes/several.scene.json:4:", text);
        Assert.Contains("scenes/several.scene.json:5:", text);
        Assert.Contains("scenes/several.scene.json:6:", text);
        // Column 26 is the opening quote of "Missing" in the one-line build.json, counted from 1.
        Assert.Contains("build.json:1:26: $.scenes[1]: the scene 'Missing' has no file 'scenes/Missing.scene.json'", text);
        Assert.Contains("includes itself", text);
        Assert.Contains("sprites/badside.sprite.json:1:12", text);
        Assert.EndsWith("content check failed: 7 error(s), 0 warning(s)", text.TrimEnd());
    }

    /// <summary>
    /// Warns about a Marker whose onHit is null. A list that exists but holds nothing passes, and
    /// so does an object without a Marker, because the pattern needs a component to match.
    /// </summary>
    private sealed class NoEmptyLists : IContentRule
    {
        public void Check(LoadedScene scene, ContentReport report)
        {
            foreach (var o in scene.Objects())
                if (o.GetComponent<Marker>() is { onHit: null }) report.Warning(scene, o, "a marker with no onHit list");
        }
    }

    /// <summary>
    /// Warnings are printed with file, line, column and JSON path just as errors are, but they
    /// leave the exit code at 0.
    /// </summary>
    [Fact]
    public void GameRulesAddWarningsWithThePlaceOfTheObject()
    {
        var output = new StringWriter();

        int code = ContentChecker.Run(Fixtures.Copy("good"), output, Fixtures.Registry(), new[] { new NoEmptyLists() });

        Assert.Equal(0, code);
        Assert.Contains("scenes/Start.scene.json:3:5: $.objects[0]: warning: 'Logo': a marker with no onHit list", output.ToString());
        Assert.Contains("scenes/Types.scene.json:60:5: $.objects[1]: warning: 'Дверь': a marker with no onHit list", output.ToString());
        Assert.EndsWith("2 warning(s)", output.ToString().TrimEnd());
    }

    /// <summary>
    /// Loads the same broken scene twice, once directly and once after reading ahead, and compares
    /// the two error lists. Reading ahead must change neither the messages nor their order.
    /// </summary>
    [Fact]
    public async Task ScenesReadAheadAreHandedOverOnceWithTheErrorsALoadOnTheSpotFinds()
    {
        var root = Fixtures.Copy("good");
        File.WriteAllText(Path.Combine(root, "scenes", "Types.scene.json"), """
            { "objects": [ { "name": "A", "components": [ { "type": "Dor" }, { "type": "Marker", "fields": { "other": "ghost" } } ] } ] }
            """);
        var (spot, _) = Install(root);
        spot.ExpectError("Scene 'Types' has 2 error(s)").ExpectError("scenes/Types.scene.json:");
        Assert.False(spot.Runtime.Scenes.LoadNow("Types"));

        var (runner, source) = Install(root);
        runner.ExpectError("Scene 'Types' has 2 error(s)").ExpectError("scenes/Types.scene.json:");
        source.PrepareAhead(new[] { "Types", "Level" });
        await source.WhenPrepared();
        Assert.False(runner.Runtime.Scenes.LoadNow("Types"));
        Assert.Equal(spot.Runtime.Scenes.LastErrors, runner.Runtime.Scenes.LastErrors);

        Assert.True(runner.Runtime.Scenes.LoadNow("Level"));
        var player = runner.Get("Player");
        // The worker built this tree before the load, yet its nested objects must belong to the
        // runner that loaded it.
        Assert.Same(runner.Runtime, runner.Get("Pairs/Left/Картинка").Runtime);
        // Handed over once: the next load builds the scene anew.
        Assert.True(runner.Runtime.Scenes.LoadNow("Level"));
        Assert.NotSame(player, runner.Get("Player"));
    }

    // Built on the worker first, it holds the worker there until the test lets it go.
    private sealed class Stall : Component
    {
        /// <summary>
        /// Static because the scene reader creates the component and the test has no instance to
        /// signal through. The counter lasts as long as the process, so one construction in all is
        /// held up.
        /// </summary>
        public static readonly ManualResetEventSlim Entered = new(), Release = new();
        private static int built;

        public Stall()
        {
            // Worker and test thread may both be constructing, so the count is atomic. The first
            // gets 1 and waits; the second gets 2 and returns at once.
            if (Interlocked.Increment(ref built) != 1) return;
            Entered.Set();
            // The limit frees the worker after a minute even if no release comes.
            Release.Wait(TimeSpan.FromSeconds(60));
        }
    }

    /// <summary>
    /// The worker is held halfway through the scene while a second thread asks for that same scene.
    /// TryBuild has to read it for itself and not wait for the unfinished copy.
    /// </summary>
    [Fact]
    public async Task ALoadThatComesBeforeTheWorkerIsDoneReadsTheSceneOnTheSpotWithoutWaiting()
    {
        var root = Fixtures.Copy("good");
        File.WriteAllText(Path.Combine(root, "scenes", "Stalled.scene.json"), """
            { "objects": [ { "name": "Slow", "components": [ { "type": "Stall" } ] } ] }
            """);
        // Stall is added by hand to the fixture types so that the name "Stall" in the JSON
        // resolves.
        var registry = new ComponentRegistry(Array.Empty<System.Reflection.Assembly>(), [.. Fixtures.Types, typeof(Stall)]);
        var source = new ContentSceneSource(new ContentLoader(root, registry, new AssetCache(root)));
        try
        {
            source.PrepareAhead(new[] { "Stalled" });
            // Without this wait TryBuild could construct the first Stall and be the one held, and
            // the test would fail for the wrong reason.
            Assert.True(Stall.Entered.Wait(TimeSpan.FromSeconds(30)), "the worker never started the scene");

            var roots = new List<SceneObject>();
            var errors = new List<string>();
            var load = Task.Run(() => source.TryBuild("Stalled", roots, errors));
            // The 20 seconds are shorter than the 60 Stall may hold the worker, so a TryBuild that
            // waited for it would lose to the delay and fail here.
            Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))));
            Assert.True(await load, string.Join("\n", errors));
            Assert.Equal("Slow", Assert.Single(roots).Name);
        }
        finally
        {
            // Runs after a failed assert too, so the worker is not left waiting out its limit.
            Stall.Release.Set();
        }
        await source.WhenPrepared();
    }

    /// <summary>
    /// One case edits the scene file, the other a template the scene uses, so a prepared scene must
    /// also go stale through its templates. Both put 17 into Y, and the last column names the
    /// object that must show it.
    /// </summary>
    [Theory]
    [InlineData("scenes/Level.scene.json", "\"tag\": \"Player\",", "\"tag\": \"Player\", \"position\": [0, 17],", "Player")]
    [InlineData("templates/ui/Icon.json", "\"position\": [0, 1]", "\"position\": [0, 17]", "Иконка_дверь/Картинка")]
    public async Task ASceneOrTemplateEditedAfterItWasReadAheadIsReadAgain(string file, string from, string to, string moved)
    {
        var root = Fixtures.Copy("good");
        var (runner, source) = Install(root);
        source.PrepareAhead(new[] { "Level" });
        await source.WhenPrepared();
        var path = Path.Combine(root, file);
        var text = File.ReadAllText(path);
        // Replace does nothing when the text is not found; this catches a fixture that has drifted
        // from the strings above.
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));

        Assert.True(runner.Runtime.Scenes.LoadNow("Level"));
        Assert.Equal(17f, runner.Get(moved).Transform.LocalPosition.Y);
    }

    /// <summary>
    /// Counts through the runs of "Level": the first starts with 0 ready and clones 3, so the
    /// second starts with 3. That run takes 1 and then 3 more, two ready and one cloned on the
    /// spot, so the third starts with 4. The direct Cloner.Clone call is not counted.
    /// </summary>
    [Fact]
    public void ASceneRunAgainFindsCopiesOfItsTemplatesReadyAsManyAsItsLastRunCloned()
    {
        var (runner, _) = Install(Fixtures.Good);
        var rt = runner.Runtime;
        // Looked up at each call, because a load replaces the scene's objects and with them the
        // Spawner.
        SceneObject Template() => rt.FindComponent<Spawner>()!.prefab!;
        SceneObject Clone() => rt.Instantiate(Template(), new System.Numerics.Vector3(1, 2, 0), null);

        Assert.True(rt.Scenes.LoadNow("Level"));
        Assert.Equal(0, rt.Stock.Ready(Template()));
        for (int i = 0; i < 3; i++) Clone();
        Assert.True(rt.Scenes.LoadNow("Level"));
        Assert.Equal(3, rt.Stock.Ready(Template()));

        // A ready copy is what a clone makes: the name, the tree and its references inside it.
        var fresh = Cloner.Clone(Template());
        var taken = Clone();
        Assert.Equal(2, rt.Stock.Ready(Template()));
        Assert.Equal(fresh.Name, taken.Name);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), taken.Transform.Position);
        var marker = taken.GetComponent<Marker>()!;
        Assert.Same(taken.Transform.Find("Картинка")!.SceneObject, marker.other);
        Assert.Same(rt, taken.Runtime);

        // Past the ready ones it clones as before; another scene has its own counts.
        for (int i = 0; i < 3; i++) Clone();
        Assert.True(rt.Scenes.LoadNow("Start"));
        Assert.True(rt.Scenes.LoadNow("Level"));
        Assert.Equal(4, rt.Stock.Ready(Template()));
    }
}
