/*
 * Calls Program.Run in process, with string writers in place of the console, and checks exit
 * codes, printed lines, saved files and the state left in GameManager.instance. Tests that need
 * special content write a tiny content folder (a build list and a scene) under their own data
 * folder and point --content at it. The translation tests put a TranslatePeer in the service's
 * place and examine the requests it received. Default translate hosts and language codes are
 * checked by calling Program's helpers directly.
 */
using GutRush.Desktop.Cli;
using GutRush.Desktop.Host;
using GutRush.Engine.Content;
using GutRush.Game.Core;
using GutRush.Game.Localization;
using GutRush.Game.Tests.Localization;

namespace GutRush.Desktop.Tests;

/// <summary>The command line's answers, in process: only paths that end before a window would open.</summary>
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets a path of its own. The
    /// field only names the folder: nothing exists there until a test or the program creates it,
    /// which is why Dispose checks first and why tests that write straight into it create it
    /// themselves.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), $"gutrush-program-{Environment.ProcessId}-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData(ExitCodes.BadCommandLine, "unknown option '--warp'", "--warp")]
    [InlineData(ExitCodes.BadCommandLine, "--frames needs a positive integer", "--frames", "0")]
    [InlineData(ExitCodes.BadCommandLine, "unknown language 'xx' (one of: en ru", "--lang", "xx")]
    [InlineData(ExitCodes.BadCommandLine, "unknown scene 'Level9' (the build list has: Splash", "--scene", "Level9")]
    [InlineData(ExitCodes.ContentError, "content folder not found", "--content", "/nonexistent/gutrush-content")]
    [InlineData(ExitCodes.BadCommandLine, "--translate-host: 'mt.example' is neither off nor an http(s) address", "--translate-host", "mt.example")]
    [InlineData(ExitCodes.BadCommandLine, "unknown scene 'Level9'", "--translate-level", "Level9")]
    [InlineData(ExitCodes.BadCommandLine, "--translate-level saves the fetched translations; it cannot run with --fresh", "--translate-level", "Level1", "--fresh")]
    [InlineData(ExitCodes.BadCommandLine, "--content needs a folder", "--content", "")]
    [InlineData(ExitCodes.BadCommandLine, "--screenshot needs a path", "--screenshot", " ")]
    [InlineData(ExitCodes.BadCommandLine, "--scene needs a name", "--scene", "--headless")]
    [InlineData(ExitCodes.BadCommandLine, "--walkthrough needs a file", "--walkthrough")]
    [InlineData(ExitCodes.BadCommandLine, "--seed needs an integer", "--seed", "--mute")]
    public void AFaultIsOneLineAndItsOwnExitCode(int code, string message, params string[] args)
    {
        // The data folder comes after the faulty arguments, so an option left without its value is
        // followed by another option name. The lone --walkthrough case therefore passes only if
        // --data-dir is refused as its file.
        var (exit, output, error) = Run([.. args, "--data-dir", data]);

        Assert.Equal(code, exit);
        Assert.Equal("", output);
        // Assert.Single fails on two lines as well as on none, and returns the one line for the
        // checks below.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("GutRush: ", line);
        Assert.Contains(message, line);
    }

    [Fact]
    public void HelpPrintsTheUsage()
    {
        var (exit, output, error) = Run(["--help"]);

        Assert.Equal(ExitCodes.Ok, exit);
        // Trimming both sides leaves only whitespace at the two ends free to differ.
        Assert.Equal(Options.Usage.Trim(), output.Trim());
        Assert.Equal("", error);
    }

    [Fact]
    public void AHeadlessRunStepsTheFirstSceneOfTheBuildList()
    {
        // No --scene is given, so the start scene has to come from the build list of the game's
        // own content.
        var (exit, _, error) = Run(["--headless", "--frames", "5", "--seed", "7", "--lang", "ja", "--data-dir", data]);

        Assert.True(exit == ExitCodes.Ok, error);
    }

    [Fact]
    public void AHeadlessRunOfABrokenSceneEndsWithTheContentErrorCode()
    {
        string content = Path.Combine(data, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "build.json"), """{ "scenes": [ { "name": "Broken" } ] }""");
        File.WriteAllText(Path.Combine(content, "scenes", "Broken.scene.json"), """{ "objects": [ { "name": "A", "components": [ { "type": "NoSuchThing" } ] } ] }""");

        // The same broken scene goes through both modes. A run reports the fault on the error
        // writer and leaves output empty, while the content check prints its findings to output
        // and exits with 1.
        var (exit, output, error) = Run(["--headless", "--content", content, "--data-dir", data]);
        var (checkExit, checkOutput, _) = Run(["--check-content", "--content", content]);

        Assert.Equal(ExitCodes.ContentError, exit);
        Assert.Equal("", output);
        Assert.Contains("unknown component 'NoSuchThing'", error);
        Assert.Equal(1, checkExit);
        Assert.Contains("unknown component 'NoSuchThing'", checkOutput);
    }

    // The game's own rules only warn: the findings are printed and the check still passes.
    [Theory]
    [InlineData("""{ "type": "InteractObject" }""", "this InteractObject has no Events")]
    [InlineData("""{ "type": "SimpleTrigger", "fields": { "randomOnExit": true } }""", "this SimpleTrigger has randomOnExit but no OnExit entries")]
    public void TheContentCheckRunsTheGamesRulesAndTheirWarningsDoNotFail(string component, string warning)
    {
        string content = Path.Combine(data, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "build.json"), """{ "scenes": [ { "name": "Room" } ] }""");
        // In a $$ raw string only doubled braces interpolate, so the component is put in and the
        // single braces stay as JSON.
        File.WriteAllText(Path.Combine(content, "scenes", "Room.scene.json"), $$"""{ "objects": [ { "name": "Thing", "components": [ {{component}} ] } ] }""");

        var (exit, output, error) = Run(["--check-content", "--content", content]);

        Assert.True(exit == ExitCodes.Ok, output + error);
        Assert.Contains(warning, output);
        Assert.Contains("'Thing'", output);
        Assert.Contains("content ok:", output);
    }

    // Data that loads but cannot play fails the check, each finding at its place.
    [Theory]
    [InlineData("""{ "type": "PlayerController", "fields": { "curPoopValue": 0 } }""", "Room.scene.json:1:", "curPoopValue is 0: a gut of 0 or less is empty at once")]
    [InlineData("""{ "type": "PlayerController", "fields": { "curPoopValue": 5, "walkSpeed": -2 } }""", "Room.scene.json:1:", "PlayerController.walkSpeed is -2: a speed is from 0 to 100000")]
    [InlineData("""{ "type": "Timer", "fields": { "timeLeft": 1e9 } }""", "Room.scene.json:1:", "Timer.timeLeft is 1E+09: a time is from 0 to 86400")]
    [InlineData("""{ "type": "GameManager", "fields": { "mixer": "audio/m.mixer.json" } }""", "Room.scene.json:1:", "the game manager's mixer 'm' has no 'GameOver' snapshot")]
    [InlineData("""{ "type": "GameManager", "fields": { "mixer": "audio/bad.mixer.json" } }""", "audio/bad.mixer.json:1:25: $.groups[0].name", "a group cannot be named 'Master'")]
    [InlineData("""{ "type": "Button", "fields": { "onClick": [ { "target": {"ref": "Thing", "component": "Button"}, "op": "LoadScene", "arg": "Levle1" } ] } }""", "Room.scene.json:1:", "the scene 'Levle1' is not in the build list (Room)")]
    public void TheContentCheckFailsDataThatCannotPlay(string component, string place, string message)
    {
        string content = Path.Combine(data, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(Path.Combine(content, "audio"));
        File.WriteAllText(Path.Combine(content, "build.json"), """{ "scenes": [ { "name": "Room" } ] }""");
        // This mixer loads but has no GameOver snapshot, so the fault is reported at the manager
        // in the scene that points to it. The next one has that snapshot and a group named Master
        // instead, so its fault is reported in the mixer file itself, at column 25, where the
        // quoted name begins.
        File.WriteAllText(Path.Combine(content, "audio", "m.mixer.json"), """{ "groups": [ { "name": "SFX" } ], "snapshots": [ { "name": "Normal" } ] }""");
        File.WriteAllText(Path.Combine(content, "audio", "bad.mixer.json"), """{ "groups": [ { "name": "Master" } ], "snapshots": [ { "name": "GameOver" } ] }""");
        File.WriteAllText(Path.Combine(content, "scenes", "Room.scene.json"), $$"""{ "objects": [ { "name": "Thing", "components": [ {{component}} ] } ] }""");

        var (exit, output, error) = Run(["--check-content", "--content", content]);

        Assert.True(exit == 1, output + error);
        // Place and message must stand on the same line, so a right message at a wrong place
        // fails. Other findings may be printed beside it.
        Assert.Contains(output.Split('\n'), l => l.Contains(place) && l.Contains(message));
    }

    // The game manager starts in Russian; the command line's language has to win in every headless mode.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCommandLinesLanguageReachesTheGameManager(bool walkthrough)
    {
        string script = Path.Combine(data, "wait.json");
        Directory.CreateDirectory(data);
        // The script does nothing but wait and names Unfinished as the result it expects, which
        // agrees with an exit code of Ok.
        File.WriteAllText(script, """{ "expect": "Unfinished", "steps": [ { "do": "wait", "seconds": 0.1 } ] }""");
        string[] mode = walkthrough ? ["--walkthrough", script] : ["--headless", "--frames", "3"];

        var (exit, output, error) = Run([.. mode, "--lang", "tr", "--seed", "3", "--data-dir", data]);

        Assert.True(exit == ExitCodes.Ok, output + error);
        // The static instance still holds the manager after Run returns, and that is how a test
        // reads the game's final state. xUnit runs the tests of one class one after another, so no
        // other run from this class replaces it in between.
        Assert.NotNull(GameManager.instance);
        Assert.Equal(GameManager.Language.TR, GameManager.instance.data.language);
    }

    // The menu's words woke up in Russian before the command line's language arrived; they show it all the same.
    [Fact]
    public void TheCommandLinesLanguageShowsOnTheWordsAlreadyUp()
    {
        var (exit, output, error) = Run(["--headless", "--frames", "3", "--scene", "MainMenu", "--lang", "tr", "--data-dir", data]);

        Assert.True(exit == ExitCodes.Ok, output + error);
        // The lookup starts from the manager because Run hands back no runtime. It reads the label
        // as the last frame left it.
        var heading = GameManager.instance!.SceneObject.Runtime!.Find("Canvas")!.Transform.Find("Main/Levels/Heading")!;
        Assert.Equal("Bölümler", heading.SceneObject.GetComponent<GutRush.Engine.UI.Text>()!.text);
    }

    [Fact]
    public void TheCommandLinesLanguageIsKeptForTheNextLaunch()
    {
        // Both runs share one data folder and the second names no language, so Korean there stands
        // for what the first run saved.
        Assert.Equal(ExitCodes.Ok, Run(["--headless", "--frames", "3", "--lang", "ko", "--data-dir", data]).Exit);
        Assert.Equal(ExitCodes.Ok, Run(["--headless", "--frames", "3", "--data-dir", data]).Exit);
        Assert.Equal(GameManager.Language.KO, GameManager.instance!.data.language);
    }

    [Fact]
    public void AFreshStartIgnoresWhatWasKeptAndWritesNothing()
    {
        Directory.CreateDirectory(data);
        string prefs = Path.Combine(data, Program.PreferencesFile);
        // The kept volume of 9 and French both differ from the 5 and German expected at the end,
        // so reading this file would show in either value.
        string kept = """{ "ints": { "settings.volSFX": 9 }, "strings": { "settings.language": "fr" } }""";
        File.WriteAllText(prefs, kept);

        var (exit, _, error) = Run(["--headless", "--frames", "200", "--fresh", "--lang", "de", "--data-dir", data]);

        Assert.True(exit == ExitCodes.Ok, error);
        Assert.Equal((5, GameManager.Language.DE), (GameManager.instance!.data.volSFX, GameManager.instance.data.language));
        // The text comparison catches a rewrite of the kept file, and the folder listing after it
        // catches a new file beside it.
        Assert.Equal(kept, File.ReadAllText(prefs));
        Assert.Equal([prefs], Directory.GetFiles(data, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void AWalkthroughGoesToTheRunner()
    {
        // Neither this file nor its folder exists yet.
        string missing = Path.Combine(data, "no-such-walkthrough.json");
        var (exit, output, _) = Run(["--walkthrough", missing, "--data-dir", data]);

        // The exit code is that of a command-line fault, but the finding goes to output, with the
        // file, line and column in front.
        Assert.Equal(ExitCodes.BadCommandLine, exit);
        Assert.Contains($"{missing}:1:1: $: the walkthrough does not exist", output);

        // A bad file is told whole, with places, before any step is played.
        string bad = Path.Combine(data, "bad.json");
        Directory.CreateDirectory(data);
        File.WriteAllText(bad, "{ \"steps\": [\n  { \"do\": \"wait\", \"seconds\": 1e30 },\n  { \"do\": \"hold\", \"until\": \"x>>3\" },\n] }");
        (exit, output, _) = Run(["--walkthrough", bad, "--data-dir", data]);
        Assert.Equal(ExitCodes.BadCommandLine, exit);
        Assert.Equal([$"error: {bad}:2:30: $.steps[0].seconds: 'seconds' is a number of seconds from 0 to 600",
                      $"error: {bad}:3:28: $.steps[1].until: unknown condition \"x>>3\" (x>=N, x<=N, object:NAME, gone:NAME, focus:NAME, unblocked:NAME, seated, complete, gameover)"],
            output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    // The game carries on past the error, as for a player; the scripted run's exit code does not.
    [Fact]
    public void AWalkthroughDuringWhichAnErrorIsLoggedPrintsItAndEndsWithTheUnexpectedCode()
    {
        string content = Path.Combine(data, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "build.json"), """{ "scenes": [ { "name": "Room" } ] }""");
        // The clock runs out after 0.1 seconds of a wait of 0.5 and asks for a scene the build
        // list lacks, so the error is logged while the script is still playing.
        File.WriteAllText(Path.Combine(content, "scenes", "Room.scene.json"), """
            { "objects": [
                { "name": "GM", "components": [ { "type": "GameManager" } ] },
                { "name": "Clock", "components": [ { "type": "Timer", "fields": { "timeLeft": 0.1, "Actions": [
                    { "target": {"ref": "GM", "component": "GameManager"}, "op": "LoadScene", "arg": "Nowhere" } ] } } ] } ] }
            """);
        string script = Path.Combine(data, "wait.json");
        File.WriteAllText(script, """{ "steps": [ { "do": "wait", "seconds": 0.5 } ], "settle": 0 }""");

        var (exit, output, error) = Run(["--walkthrough", script, "--content", content, "--data-dir", data]);

        Assert.Equal(ExitCodes.Unexpected, exit);
        Assert.Contains("error: 1 error(s) logged during the walkthrough; the first: Scene 'Nowhere' is not in the build list", output);
        // The result has to be the last line, after the error, and it still reads Unfinished: a
        // logged error changes the exit code and not the result.
        Assert.StartsWith("result: Unfinished", output.Trim().Split('\n')[^1]);
        Assert.Contains("error: Scene 'Nowhere' is not in the build list", error);
    }

    // A two-language text in German that no locale holds: asked from the command line's host, or not at all.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheCommandLinesTranslateHostIsWhereAMissIsAskedAndOffAsksNobody(bool on)
    {
        // With no command-line value the environment variable decides. It has to say off here, so
        // that a request seen below can be put down to the --translate-host argument.
        Assert.Equal("off", TranslateHost.Override(null, Environment.GetEnvironmentVariable(TranslateHost.EnvironmentVariable), out _));   // this suite's own default
        using var peer = new TranslatePeer();
        string content = Path.Combine(data, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "build.json"), """{ "scenes": [ { "name": "Room" } ] }""");
        File.WriteAllText(Path.Combine(content, "scenes", "Room.scene.json"), """
            { "objects": [
                { "name": "GM", "components": [ { "type": "GameManager" }, { "type": "Translator" } ] },
                { "name": "Words", "components": [ { "type": "Text" },
                    { "type": "VariableLanguage", "fields": { "dataType": "Text", "strRus": "Привет", "strEng": "Hello & welcome" } } ] } ] }
            """);

        var (exit, output, error) = Run(["--headless", "--frames", "3", "--lang", "de", "--translate-host", on ? peer.Host : "off", "--content", content, "--data-dir", data]);

        Assert.True(exit == ExitCodes.Ok, output + error);
        // A request may reach the peer after Run has returned, so the loop polls for up to ten
        // seconds and stops at the first one. With fetching off it waits the full half second,
        // since an absence only shows by waiting.
        var deadline = DateTime.UtcNow.AddSeconds(on ? 10 : 0.5);
        while (peer.Targets.Length == 0 && DateTime.UtcNow < deadline) Thread.Sleep(5);
        // The English text is sent, not the Russian. Its ampersand has to be escaped as %26, or
        // the query would end the text after "Hello " and start a new parameter.
        if (on) Assert.Equal("/translate_a/single?client=gtx&sl=en&tl=de&dt=t&q=Hello%20%26%20welcome", Assert.Single(peer.Targets));
        else Assert.Empty(peer.Targets);
    }

    // A copy of the game's content whose locale lacks three of Level1's four phrases in every language, and whose
    // translator lets only three fetches wait: the level pass has to run again and again to get them all.
    [Fact]
    public void TranslateLevelFetchesWhatTheLocaleLacksPastTheWaitingBoundAndKeepsIt()
    {
        using var peer = new TranslatePeer();
        string content = Path.Combine(data, "content");
        // The template and the locale are edited below, so the test works on a copy and leaves the
        // real content as it is.
        CopyFolder(ContentLocator.FindContentRoot(), content);
        string template = Path.Combine(content, "templates", "common", "GameManager.json");
        // This is a plain text replacement and depends on the exact spelling in the template. If
        // that changed, Replace would find nothing, the file would stay as it was and the small
        // waiting bound would be missing without an error.
        File.WriteAllText(template, File.ReadAllText(template).Replace("\"shipped\": \"locale/Locale.poop\"", "\"shipped\": \"locale/Locale.poop\", \"maxWaiting\": 3", StringComparison.Ordinal));

        var loader = new ContentLoader(content, new ComponentRegistry(Program.ComponentAssemblies));
        var phrases = loader.LoadScene("Level1").Objects().SelectMany(o => o.Components).OfType<GutRush.Game.Npc.dialog>()
            .SelectMany(d => d.engPhrases).OfType<string>().Distinct().ToList();
        // Six distinct phrases times the fourteen languages from IT onward make the 84 lookups in
        // the result line, so a change to Level1's talk has to be carried into the numbers below.
        Assert.Equal(6, phrases.Count);
        // The choice goes by enum value, so it depends on the languages that are fetched standing
        // from IT onward in the enum.
        var codes = Enum.GetValues<GameManager.Language>().Where(l => l >= GameManager.Language.IT).Select(GameManager.GetLocale).ToList();
        // Three phrases in fourteen languages give 42 entries to drop. An entry's key is the hash
        // of the phrase followed directly by the language code, so the keys are computed here the
        // same way to find them.
        var dropped = phrases.Take(3).SelectMany(p => codes.Select(c => (Phrase: p, Code: c, Key: Translator.Hash(p + c)))).ToList();
        string locale = Path.Combine(content, "locale", Translator.FileName);
        Assert.True(Translator.TryParse(File.ReadAllText(locale), out var shipped, out _));
        var keys = dropped.Select(d => d.Key).ToHashSet();
        // What remains is written back in the locale's own format, so the program reads it as a
        // shipped locale that happens to have gaps.
        File.WriteAllText(locale, Translator.Serialize(new Translator.LocaleFile { items = shipped.items.Where(i => !keys.Contains(i.key)).ToArray() }));

        var (exit, output, error) = Run(["--translate-level", "Level1", "--translate-host", peer.Host, "--content", content, "--data-dir", data]);

        Assert.True(exit == ExitCodes.Ok, output + error);
        Assert.DoesNotContain("error:", error);
        Assert.Equal("translate-level Level1: 84 translations looked up, 42 added, 0 failed, 42 request(s)", output.Trim());
        // Both sides are sorted, so the order of the requests does not matter, but a missing,
        // repeated or wrong pair fails.
        Assert.Equal(dropped.Select(d => (d.Phrase, d.Code)).Order(), peer.Targets.Select(TranslatePeer.Query).Select(q => (q["q"], q["tl"])).Order());
        // The fetched entries are looked for in the data folder, not in the content copy.
        Assert.True(Translator.TryParse(File.ReadAllText(Path.Combine(data, Translator.FileName)), out var saved, out _));
        var kept = Translator.ToDictionary(saved);
        // A key that was not saved gives null here, and the failure then names the translation
        // that was expected.
        Assert.All(dropped, d => Assert.Equal(TranslatePeer.Translation(d.Phrase, d.Code), kept.GetValueOrDefault(d.Key)));

        // The next refresh finds nothing missing and asks for nothing.
        (exit, output, _) = Run(["--translate-level", "Level1", "--translate-host", peer.Host, "--content", content, "--data-dir", data]);
        Assert.Equal(ExitCodes.Ok, exit);
        Assert.Equal("translate-level Level1: 84 translations looked up, 0 added, 0 failed, 0 request(s)", output.Trim());
        // The peer has counted since the start of the test, so an unchanged 42 means the second
        // run sent nothing.
        Assert.Equal(42, peer.Targets.Length);
    }

    [Fact]
    public void TranslateLevelSaysWhenFetchingIsOffAndGivesUpOnAStalledServiceWithinItsBudget()
    {
        using var peer = new TranslatePeer { Answer = TranslatePeer.Mode.Stall };
        string content = Path.Combine(data, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "build.json"), """{ "scenes": [ { "name": "Room" } ] }""");
        File.WriteAllText(Path.Combine(content, "scenes", "Room.scene.json"), """
            { "objects": [
                { "name": "GM", "components": [ { "type": "GameManager" }, { "type": "Translator" } ] },
                { "name": "Talk", "components": [ { "type": "dialog", "fields": { "rusPhrases": ["Привет"], "engPhrases": ["Hello & welcome"] } } ] } ] }
            """);

        // One phrase in fourteen languages gives the 14 missing translations reported below. With
        // nobody to ask, the command ends as a command-line fault and prints no result line.
        var (exit, output, error) = Run(["--translate-level", "Room", "--translate-host", "off", "--content", content, "--data-dir", data]);
        Assert.Equal(ExitCodes.BadCommandLine, exit);
        Assert.Equal("", output);
        Assert.Contains("GutRush: --translate-level: 14 translation(s) are missing and fetching is off", error);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        (exit, output, error) = Run(["--translate-level", "Room", "--translate-host", peer.Host, "--content", content, "--data-dir", data], TimeSpan.FromSeconds(1));
        // The lower bound shows that the budget of one second was really waited out; the upper one
        // leaves room for loading while still failing a run that hangs.
        Assert.InRange(clock.Elapsed.TotalSeconds, 1, 8);

        Assert.Equal(ExitCodes.ContentError, exit);
        // All 14 count as failed although one request was sent: the stalled one holds back the
        // other thirteen until the budget ends.
        Assert.Equal("translate-level Room: 14 translations looked up, 0 added, 14 failed, 1 request(s) (stopped waiting after 1 s)", output.Trim());
        Assert.Single(peer.Targets);
    }

    /// <summary>
    /// Copies a folder tree and keeps the relative paths. File.Copy throws when the target file
    /// exists, so the destination has to be free of files with the same names.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        // Folders come first, because File.Copy does not create the folder it writes into.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        // The loop above makes subfolders only, so a source without any would otherwise leave the
        // destination itself missing.
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    /// <summary>
    /// A walkthrough turns the default off with or without --headless, while a plain headless run
    /// keeps the public one. Nothing is played here, so w.json need not exist.
    /// </summary>
    [Theory]
    [InlineData("off", "--walkthrough", "w.json")]
    [InlineData("off", "--walkthrough", "w.json", "--headless")]
    [InlineData(TranslateHost.PublicDefault, "--headless")]
    [InlineData(TranslateHost.PublicDefault)]
    public void AScriptedRunNeverFetchesFromThePublicDefaultUnlessTold(string expected, params string[] args)
    {
        Assert.True(Options.TryParse(args, out var options, out _));
        Assert.Equal(expected, Program.TranslateDefault(options));
    }

    /// <summary>
    /// "ZH-cn" shows that letter case does not matter, and both Chinese codes show that the region
    /// part is needed to tell two languages apart.
    /// </summary>
    [Theory]
    [InlineData("en", GameManager.Language.EN)]
    [InlineData("zh-TW", GameManager.Language.ZH_TW)]
    [InlineData("ZH-cn", GameManager.Language.ZH_CN)]
    [InlineData("cs", GameManager.Language.CS)]
    public void LanguageCodesNameTheGamesLanguages(string code, GameManager.Language expected)
    {
        Assert.True(Program.TryLanguage(code, out var language));
        Assert.Equal(expected, language);
    }

    [Fact]
    public void AWalkthroughRepeatsWhateverThisComputerHasSavedAndSavesNothing()
    {
        // Progress a player keeps (key 0 among it) would otherwise change the basement's run on a second try.
        string script = Path.Combine(ContentLocator.FindContentRoot(), "walkthroughs", "Level1.goal2.json");
        // The fixed seed and the shared data folder leave saved state as the thing that could make
        // the second run differ from the first.
        string[] args = ["--headless", "--scene", "Level1", "--seed", "1", "--walkthrough", script, "--data-dir", data];
        var first = Run(args);
        var second = Run(args);

        Assert.Equal(0, first.Exit);
        Assert.StartsWith("result: Complete", first.Output.Trim().Split('\n')[^1]);
        Assert.Equal(first.Output, second.Output);
        // Nothing at all: no preferences, log, translations or lock.
        Assert.Empty(Directory.Exists(data) ? Directory.GetFileSystemEntries(data, "*", SearchOption.AllDirectories) : []);
    }

    /// <summary>
    /// Runs the program to its end and returns its exit code with all it wrote to the two writers.
    /// A null budget means the program's own TranslateLevelBudget; the stalled-service test passes
    /// a shorter one to stay quick.
    /// </summary>
    private static (int Exit, string Output, string Error) Run(string[] args, TimeSpan? translateLevelBudget = null)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int exit = Program.Run(args, output, error, translateLevelBudget ?? Program.TranslateLevelBudget);
        return (exit, output.ToString(), error.ToString());
    }
}
