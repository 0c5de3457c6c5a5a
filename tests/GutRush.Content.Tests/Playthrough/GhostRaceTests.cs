/*
 * Plays short runs of Level1 with a GhostRace around each step, and checks what GhostStore keeps
 * on disk, what it reads back and what the ghost shows. A run is won by calling Complete, setting
 * curTime and playing one more Frame, after which the kept file can be read. The folder is shared
 * by the games within a test, which is how the best of one run reaches the next. Other tests write
 * the kept file themselves, to see a bad one refused or a progress reset remove it.
 */
using System.Numerics;
using GutRush.Engine.Services;
using GutRush.Game.UI;

namespace GutRush.Content.Tests.Playthrough;

/// <summary>The best run a race keeps: it plays back as the run it was, and a file that will not read is passed over.</summary>
public sealed class GhostRaceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets a folder of its own and no
    /// best run leaks into another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"gutrush-ghost-{Guid.NewGuid():N}");

    public GhostRaceTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Asks GhostStore for the place, so the files written by hand here lie where the game looks
    /// for them.
    /// </summary>
    private string KeptFile => GhostStore.PathOf(folder, "Level1");

    /// <summary>
    /// Plays one frame of a race: BeforeStep gets the same length the runtime then steps by, and
    /// AfterStep follows once the step is done. Calling rt.Step alone would leave the race out of
    /// that frame.
    /// </summary>
    private static void Frame(GhostRace race, Runtime rt, float dt)
    {
        race.BeforeStep(dt);
        rt.Step(dt);
        race.AfterStep();
    }

    [Fact]
    public void AWinOverAnUnreadableBestIsKeptAndPlaysBackToWhereTheHeroStood()
    {
        // The folder for kept runs does not exist yet, and WriteAllText does not create one.
        Directory.CreateDirectory(Path.GetDirectoryName(KeptFile)!);
        File.WriteAllText(KeptFile, "{ \"ghost\": ");
        var run = GameContent.Start("MainMenu", seed: 9, dataFolder: folder, prepare: r => r.FailOnError = false);
        var rt = run.Runtime;
        var warnings = new List<string>();
        // Subscribed before the race is made and the level loaded, so a warning from reading the
        // kept file cannot slip by.
        rt.Log.Written += line =>
        {
            if (line.Level != LogLevel.Info) warnings.Add(line.Text);
        };
        var race = new GhostRace(rt);
        rt.Scenes.Load("Level1");
        // The step lengths are uneven and repeat every three frames: frame 0 takes 1/60, frame 1
        // takes 0.0171, frame 2 takes 0.0159 and frame 3 takes 1/60 again. A playback that ignored
        // the recorded lengths would drift from the recorded place.
        float[] deltas = [1f / 60f, 0.0171f, 0.0159f];
        for (int i = 0; i < 300; i++)
        {
            // The last 100 frames walk left, which is why the last kept frame must have the hero
            // facing -1.
            rt.Input.Horizontal = i < 200 ? 1f : -1f;
            Frame(race, rt, deltas[i % deltas.Length]);
        }

        // The unreadable best leaves nothing to race against, and the one warning names the file.
        Assert.Null(race.Ghost);
        Assert.Contains(KeptFile, Assert.Single(warnings));
        GameManager.instance!.Complete();
        // Set by hand after the win and before the frame that ends the recording, so the file must
        // hold exactly this time.
        GameManager.instance.data.curTime = 33f;
        Frame(race, rt, 1f / 60f);
        Assert.False(race.Recording);

        var kept = GhostStore.Load(folder, "Level1", rt.Log);
        Assert.NotNull(kept);
        Assert.Equal(33f, kept.Time);
        var last = kept.Replay.Frames[^1];
        Assert.True(last.HasHero);
        Assert.Equal(-1, last.HeroFacing);

        // The kept run is a replay: on a new game elsewhere, it walks the hero to the very place it recorded.
        var playback = GameContent.Start("MainMenu", seed: 1234, prepare: r => r.FailOnError = false);
        var said = new StringWriter();
        // The kept file is handed over as a walkthrough, so a best run has to stay readable as
        // one. A result of 0 is success; the output becomes the message of a failure.
        Assert.True(WalkthroughRunner.RunFromLoad(playback.Runtime, KeptFile, said, null) == 0, said.ToString());
        var p = playback.Runtime.Find("Player")!.Transform.Position;
        Assert.Equal(last.Hero.X, p.X, 4);
        Assert.Equal(last.Hero.Y, p.Y, 4);
        // Still one warning: writing over the broken file and loading the kept run added none to
        // this log.
        Assert.Single(warnings);
    }

    // The legs part that shows below a character: the clips switch exactly one of them on.
    private static string Legs(Transform root, string prefix)
    {
        // With two parts on, the second one found fails the null check below. With none on, null
        // comes back despite the "!", and the caller's comparison fails.
        string? shown = null;
        foreach (var legs in (string[])["Ноги_стоит", "Ноги_шаг_1", "Ноги_шаг_2", "Ноги_шаг_3 (спереди тела)", "Ноги_шаг_4", "Ноги_сидит"])
        {
            // The hero's parts carry the bare names and the ghost's the same names behind a
            // prefix, so the caller picks the character by root and prefix. A missing part throws
            // here.
            if (!root.Find(prefix + legs)!.SceneObject.ActiveSelf) continue;
            Assert.Null(shown);
            shown = legs;
        }

        return shown!;
    }

    // A run walks for a second, then sits for a second (the hero on a toilet); the next run's hero
    // stands at the start all along. The ghost walks, then sits, with the seated legs' sprite,
    // while the hero stands; a file kept before poses were recorded walks, then stands.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheGhostWalksAndSitsAsTheBestRunDidWhileTheHeroStandsElsewhere(bool posesKept)
    {
        var run = GameContent.Start("MainMenu", seed: 5, dataFolder: folder, prepare: r => r.FailOnError = false);
        var rt = run.Runtime;
        var race = new GhostRace(rt);
        rt.Scenes.Load("Level1");
        for (int i = 0; i < 120; i++)
        {
            // Frames 0 to 59 walk right and frames 60 to 119 stand still, with the sitting pose
            // switched on straight in the animator, so no toilet has to be reached.
            rt.Input.Horizontal = i < 60 ? 1f : 0f;
            rt.Find("Player")?.GetComponent<Animator>()?.SetBool("poop", i >= 60);
            Frame(race, rt, 1f / 60f);
        }

        GameManager.instance!.Complete();
        GameManager.instance.data.curTime = 20f;
        Frame(race, rt, 1f / 60f);
        var kept = GhostStore.Load(folder, "Level1", rt.Log)!;
        var poses = kept.Replay.Frames.Where(f => f.HasHero).Select(f => f.HeroPose).ToList();
        Assert.All(kept.Replay.Frames.Where(f => f.HasHero), f => Assert.True(f.HasHeroPose));
        // The list leaves out frames without a hero, so its places may lie a little off the loop's
        // count. 30 and 100 are far enough from the change at 60 for that not to matter.
        Assert.Equal(GhostPose.Walk, poses[30]);
        Assert.Equal(GhostPose.Sit, poses[100]);
        if (!posesKept)
        {
            var text = File.ReadAllText(KeptFile);
            // Cuts the fifth number, the pose, out of each "hp" list: [1, 2, 0.1, -1, 2] becomes
            // [1, 2, 0.1, -1]. The four before it stay as they were written.
            File.WriteAllText(KeptFile, System.Text.RegularExpressions.Regex.Replace(text, @"(""hp"": \[[^,\]]+, [^,\]]+, [^,\]]+, -?1), \d\]", "$1]"));
            // Makes sure the cut worked on all frames; if the file's layout changed and the
            // pattern no longer matched, this case would otherwise run on a file that still has
            // poses.
            Assert.DoesNotContain(GhostStore.Load(folder, "Level1", rt.Log)!.Replay.Frames, f => f.HasHeroPose);
        }

        var warnings = new List<string>();
        rt.Log.Written += line =>
        {
            if (line.Level != LogLevel.Info) warnings.Add(line.Text);
        };
        // Loading the level again on the same runtime begins the second race, now with the run
        // just kept as its ghost.
        rt.Scenes.Load("Level1");
        Frame(race, rt, 1f / 60f);
        var ghost = race.Ghost!.Transform;
        var hero = rt.Find("Player")!.Transform;
        Assert.Equal(GhostView.PartPrefix + "Ноги_сидит", ghost.Find(GhostView.PartPrefix + "Ноги_сидит")!.SceneObject.Name);
        var walked = new HashSet<string>();
        for (int i = 1; i < 120; i++)
        {
            rt.Input.Horizontal = 0f;
            Frame(race, rt, 1f / 60f);
            // Checked on every frame, since a ghost that shared its pose with the hero would move
            // the hero's legs too.
            Assert.Equal("Ноги_стоит", Legs(hero, ""));
            // The recording changes from walking to sitting at frame 60, so the two windows, 6 to
            // 54 and 71 to 114, keep clear of the start, the change and the end.
            if (i is > 5 and < 55) walked.Add(Legs(ghost, GhostView.PartPrefix));
            if (i is > 70 and < 115) Assert.Equal(posesKept ? "Ноги_сидит" : "Ноги_стоит", Legs(ghost, GhostView.PartPrefix));
        }

        // Every step frame of the walk shows, not one frozen.
        Assert.Equal(["Ноги_шаг_1", "Ноги_шаг_2", "Ноги_шаг_3 (спереди тела)", "Ноги_шаг_4"], walked.Order());
        var seated = ghost.Find(GhostView.PartPrefix + "Ноги_сидит")!.SceneObject.GetComponent<SpriteRenderer>()!;
        // An active part could still hold no picture or the wrong one, so its sprite is compared
        // with the one on the hero's own seated legs.
        Assert.Equal(hero.Find("Ноги_сидит")!.SceneObject.GetComponent<SpriteRenderer>()!.Sprite, seated.Sprite);
        Assert.NotNull(seated.Sprite);
        // The hero never left the start, so this distance shows that the ghost moved by itself.
        Assert.True(Vector2.Distance(race.Ghost.Place, new Vector2(hero.Position.X, hero.Position.Y)) > 3f);
        Assert.Empty(warnings);
    }

    // Switched off in the settings: no ghost and no splits, but a better win is still kept, so the
    // ghost switched on again races the player's best.
    [Fact]
    public void WithTheGhostSwitchedOffARaceShowsNothingButKeepsTheBest()
    {
        // Plays one whole race in a new game: half a second to the right, then a win with the
        // given time. The folder is the same at each call, so a call races against what earlier
        // calls kept.
        Runtime Run(bool ghostOn, float time, out GhostRace race)
        {
            var rt = GameContent.Start("MainMenu", dataFolder: folder, prepare: r => r.FailOnError = false).Runtime;
            // Stored before the race is made and the level loaded, so the setting holds from the
            // race's first frame.
            rt.Preferences.SetInt(Ghosts.SettingKey, ghostOn ? 1 : 0);
            race = new GhostRace(rt);
            rt.Scenes.Load("Level1");
            for (int i = 0; i < 30; i++)
            {
                rt.Input.Horizontal = 1f;
                Frame(race, rt, 1f / 60f);
            }

            GameManager.instance!.Complete();
            GameManager.instance.data.curTime = time;
            Frame(race, rt, 1f / 60f);
            return rt;
        }

        Run(ghostOn: false, 40f, out var first);
        Assert.Null(first.Ghost);
        // Reads the file and not the race's own memory, so this shows that the win reached the
        // disk with the ghost switched off.
        Assert.Equal(40f, GhostStore.Load(folder, "Level1", new Log(null, console: false))!.Time);

        var rt = Run(ghostOn: false, 35f, out var second);
        Assert.Null(second.Ghost);
        // Best is there although Ghost is not: the switch takes away what is shown, and the kept
        // run is still read.
        Assert.NotNull(second.Best);
        Assert.Null(rt.FindComponent<GhostTag>());
        Assert.Equal(35f, GhostStore.Load(folder, "Level1", new Log(null, console: false))!.Time);

        // The times run 40, 35, 50. The second beats the first and replaces it; the third is
        // slower, so 35 stays both as the run raced and in the file.
        Run(ghostOn: true, 50f, out var third);
        Assert.NotNull(third.Ghost);
        Assert.Equal(35f, third.Best!.Time);
        Assert.Equal(35f, GhostStore.Load(folder, "Level1", new Log(null, console: false))!.Time);
    }

    /// <summary>
    /// A row holds words the warning must contain, the top of the file and, where the fault lies in
    /// a frame, that frame. Two rows spoil the frame: one "hp" list stops after two numbers, the
    /// other has 9 as its pose. The row about the hero's place uses the default frame, which has no
    /// "hp" at all.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "")]
    [InlineData("not a best run", "\"scene\": \"Level1\", \"seed\": 1,")]
    [InlineData("another version", "\"ghost\": { \"version\": 2, \"level\": \"Level1\", \"time\": 3 }, \"scene\": \"Level1\", \"seed\": 1,")]
    [InlineData("not of Level1", "\"ghost\": { \"version\": 1, \"level\": \"Level2\", \"time\": 3 }, \"scene\": \"Level2\", \"seed\": 1,")]
    [InlineData("not a run's time", "\"ghost\": { \"version\": 1, \"level\": \"Level1\", \"time\": -4 }, \"scene\": \"Level1\", \"seed\": 1,")]
    [InlineData("no place of the hero", "\"ghost\": { \"version\": 1, \"level\": \"Level1\", \"time\": 3 }, \"scene\": \"Level1\", \"seed\": 1,")]
    [InlineData("\"hp\"", "\"ghost\": { \"version\": 1, \"level\": \"Level1\", \"time\": 3 }, \"scene\": \"Level1\", \"seed\": 1, \"hp\": 1,", "{\"dt\": 0.016, \"hp\": [1, 2]}")]
    [InlineData("the hero's pose", "\"ghost\": { \"version\": 1, \"level\": \"Level1\", \"time\": 3 }, \"scene\": \"Level1\", \"seed\": 1,", "{\"dt\": 0.016, \"hp\": [1, 2, 0.1, 1, 9]}")]
    [InlineData("a split is", "\"ghost\": { \"version\": 1, \"level\": \"Level1\", \"time\": 3, \"splits\": [[\"Кухня\"]] }, \"scene\": \"Level1\", \"seed\": 1,")]
    public void ABestRunThatWillNotReadIsIgnoredWithOneLineSayingWhy(string why, string header, string frame = "{\"dt\": 0.016}")
    {
        Directory.CreateDirectory(Path.GetDirectoryName(KeptFile)!);
        // The first row is written as it stands. The others are wrapped into a complete file with
        // a single step of frames, so that the header or the frame is the one thing wrong; the
        // header goes right before "steps", which is why it ends in a comma.
        File.WriteAllText(KeptFile, why == "{ not json" ? why : "{ " + header + " \"steps\": [ { \"do\": \"frames\", \"frames\": [" + frame + "] } ] }");
        var lines = new List<LogLine>();
        var log = new Log(null, console: false);
        log.Written += lines.Add;
        // A bad file gives null and no exception, and the log gets exactly one line about it.
        Assert.Null(GhostStore.Load(folder, "Level1", log));
        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(KeptFile, line.Text);
        // In the first row these words are the file's content and not part of the expected
        // message, so they are not looked for.
        if (why != "{ not json") Assert.Contains(why, line.Text);
    }

    [Fact]
    public void AKeptRunReadsBackWithItsTimeSplitsAndTrack()
    {
        // The values are compared with plain equality further down, so numbers such as 41.25 and
        // 0.02 must be written with enough digits to read back as the same float.
        var run = new GhostRun { Level = "Level1", Time = 41.25f, Replay = new Replay { Scene = "Level1", Seed = 77 } };
        // The quotes and the Cyrillic letters check that a split's name survives being written as
        // JSON.
        run.Splits.Add(new GhostSplit("Кухня \"1\"", 3.5f));
        run.Replay.Frames.Add(new ReplayFrame { Delta = 0.02f, Horizontal = 1f, PointerPlayer = -1, Hero = new Vector2(-5.875f, 0.125f), HeroTime = 0.02f, HeroFacing = -1, HasHero = true, HeroPose = GhostPose.Sit, HasHeroPose = true });
        Assert.True(GhostStore.Save(folder, run, new Log(null, console: false)));
        var back = GhostStore.Load(folder, "Level1", new Log(null, console: false))!;
        Assert.Equal(41.25f, back.Time);
        Assert.Equal(run.Splits, back.Splits);
        var f = Assert.Single(back.Replay.Frames);
        Assert.Equal((new Vector2(-5.875f, 0.125f), 0.02f, (sbyte)-1, GhostPose.Sit), (f.Hero, f.HeroTime, f.HeroFacing, f.HeroPose));
        Assert.Equal(77, back.Replay.Seed);
    }

    // Only a run that owns the player's folder deletes in it: a replay plays on preferences in memory.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AProgressResetRemovesTheBestRunsOfTheFolderItOwns(bool owned)
    {
        // The two cases differ only in the preferences file: with one in the folder the game owns
        // that folder, and without one the reset must leave the folder alone.
        var game = GameBuilder.Build(new GameSetup
        {
            ContentRoot = GameContent.FindContentRoot()!,
            DataFolder = folder,
            PreferencesFile = owned ? Path.Combine(folder, "prefs.json") : null,
            Played = true,
            UrlOpener = new RecordingUrlOpener(),
        });
        Assert.True(game.Installed);
        var rt = game.Runtime;
        rt.Scenes.Load("MainMenu");
        rt.Step(1f / 60f);
        Directory.CreateDirectory(Ghosts.Folder(folder));
        File.WriteAllText(GhostStore.PathOf(folder, "Level1"), "{}");
        // A leftover temporary file of another level lies beside the kept one, so deleting the
        // finished Level1 file alone would not pass.
        File.WriteAllText(GhostStore.PathOf(folder, "Level2") + ".tmp", "{}");
        // Confirm is called on a bare object, so the reset runs without a menu or a button press.
        rt.CreateObject("Reset").AddComponent<ProgressReset>().Confirm();
        // The folder must be gone when it is owned and still there when it is not.
        Assert.Equal(!owned, Directory.Exists(Ghosts.Folder(folder)));
    }
}
