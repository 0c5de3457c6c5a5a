using GutRush.Engine.Services;
using GutRush.Game.Npc;
using static GutRush.Game.Core.GameManager;
using Mode = GutRush.Game.Tests.Localization.TranslatePeer.Mode;

namespace GutRush.Game.Tests.Localization;

/// <summary>Missing translations fetched from a translation service on the loopback address.</summary>
public sealed class TranslateFetchTests : IDisposable
{
    private readonly LocaleFixture f = new();
    private readonly TranslatePeer peer = new();

    public void Dispose()
    {
        f.Dispose();
        peer.Dispose();
    }

    private LocaleFixture Start(params SceneObject[] extra)
    {
        f.Host = peer.Host;
        return f.Start(null, extra);
    }

    [Fact]
    public void AMissIsAskedForOnceAsOneQueryValueStoredAndKeptForTheNextLaunch()
    {
        Start();
        const string phrase = "Tea & biscuits,\n2+2=4 #1 ё";
        Assert.Equal(Translator.NotInBase, Translator.Translate(phrase, Language.DE));
        Assert.Equal("", Translator.Translate(phrase, Language.DE));   // under way: no second request
        Assert.Equal(Translator.NotInBase, Translator.Translate(phrase, (Language)99));   // no code of ours: nothing sent
        f.Settle();

        var target = Assert.Single(peer.Targets);
        Assert.Equal("/translate_a/single?client=gtx&sl=en&tl=de&dt=t&q=Tea%20%26%20biscuits%2C%0A2%2B2%3D4%20%231%20%D1%91", target);
        Assert.Equal(phrase, TranslatePeer.Query(target)["q"]);
        string german = TranslatePeer.Translation(phrase, "de");
        Assert.Equal(german, Translator.Translate(phrase, Language.DE));   // both segments, not a character lost

        f.Restart();
        Assert.Equal(german, Translator.Translate(phrase, Language.DE));
        Assert.Single(peer.Targets);
        Assert.Contains($"\"key\":{Translator.Hash(phrase + "de")},", File.ReadAllText(f.LocalePath));
    }

    [Theory]
    [InlineData("Hello\nworld, how are you!", "Hello worl")]   // 25 characters, a line feed sixth
    [InlineData("Tea!", "Tea!")]
    public void AnEnglishLookUpAsksForTheOtherFourteenWithProgressLines(string phrase, string head)
    {
        Start();
        f.Translator.library[Translator.Hash(phrase + "it")] = "già";   // known: its line only, no request
        Assert.Equal(phrase, Translator.Translate(phrase, Language.EN));
        f.Settle();

        var progress = f.Logged(LogLevel.Info).Where(l => l.Contains("... is translating (")).ToArray();
        Assert.Equal(Enumerable.Range(1, 14).Select(k => $"{head}... is translating ({k}/14)"), progress);
        var codes = peer.Targets.Select(t => TranslatePeer.Query(t)["tl"]);
        Assert.Equal(new[] { "es", "fr", "de", "zh-TW", "zh-CN", "pt", "ja", "ko", "pl", "nl", "sv", "tr", "cs" }, codes);
        Assert.Equal(TranslatePeer.Translation(phrase, "ja"), Translator.Translate(phrase, Language.JA));
    }

    [Fact]
    public void TranslateLevelAsksForEveryPhraseOfEveryConversationLanguageByLanguage()
    {
        var talk = new SceneObject("Talk");
        talk.AddComponent<dialog>().engPhrases = ["a", "b", "c"];
        var inner = new SceneObject("Inner");
        inner.Transform.SetParent(talk.Transform);
        var innerTalk = inner.AddComponent<dialog>();
        innerTalk.engPhrases = ["d", "e"];
        Start(talk, new SceneObject("Quiet"));

        Assert.Equal(new[] { innerTalk, talk.GetComponent<dialog>() }, Translator.FindDialogs());   // children first
        Translator.TranslateLevel();
        f.Settle();

        Assert.Contains("Найдено 2 диалогов", f.Logged(LogLevel.Info));
        var numbered = f.Logged(LogLevel.Info).Where(l => l.StartsWith("Translating... (", StringComparison.Ordinal)).ToArray();
        Assert.Equal(Enumerable.Range(1, 70).Select(k => $"Translating... ({k}/70)"), numbered);
        var asked = peer.Targets.Select(TranslatePeer.Query).ToArray();
        Assert.Equal(70, asked.Length);
        Assert.Equal(new[] { "d", "e", "a", "b", "c" }, asked[..5].Select(q => q["q"]));
        Assert.All(asked[..5], q => Assert.Equal("it", q["tl"]));
        Assert.All(asked[5..10], q => Assert.Equal("es", q["tl"]));
        Assert.All(asked[65..], q => Assert.Equal("cs", q["tl"]));
    }

    public static TheoryData<Mode, string, string> Failures => new()
    {
        { Mode.Http500, "", "HTTP 500" },
        { Mode.Stall, "", "TIMED OUT" },
        { Mode.NotJson, "", "NOT VALID JSON" },
        { Mode.OverCap, "", "OVER 16384 BYTES" },
        { Mode.Close, "", "" },
        { Mode.Body, "{\"sentences\":[]}", "NOT A LIST" },
        { Mode.Body, "[[]]", "NO TEXT" },
        { Mode.Body, "[[[null,\"Good morning\"]]]", "NO TEXT" },
        { Mode.Body, "[[[\"Bon\\u0000jour\"]]]", "CONTROL CHARACTER" },
        { Mode.Body, "[[[\"\\ud800\"]]]", "" },
        { Mode.Body, new string('[', 200) + new string(']', 200), "NOT VALID JSON" },
        { Mode.Body, "[[[\"" + new string('x', Translator.MaxReplyText + 1) + "\"]]]", "LONGER THAN" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedOrHostileReplyDropsTheEntryWarnsInCapitalsAndTheNextFetchGoes(Mode mode, string body, string says)
    {
        f.Http = () => new HttpService(timeout: TimeSpan.FromSeconds(1), bodyCap: 16 * 1024);
        peer.Answer = mode;
        peer.Body = body;
        Start();
        const string phrase = "Good morning";
        int key = Translator.Hash(phrase + "fr");

        Assert.Equal(Translator.NotInBase, Translator.Translate(phrase, Language.FR));
        f.Settle();
        Assert.False(f.Translator.library.ContainsKey(key));
        Assert.True(f.Translator.error);
        var warning = Assert.Single(f.Logged(LogLevel.Warning));
        Assert.Equal(warning.ToUpperInvariant(), warning);
        Assert.Matches("[A-Z]{4}", warning);
        Assert.Contains(says, warning);

        f.Run.Step(5);   // the game goes on
        peer.Answer = Mode.Translate;
        Assert.Equal(Translator.NotInBase, Translator.Translate(phrase, Language.FR));
        f.Settle();
        Assert.Equal(TranslatePeer.Translation(phrase, "fr"), Translator.Translate(phrase, Language.FR));
        Assert.Equal(2, f.Translator.requestsSent);   // the client may retry a reset connection on its own
    }

    [Fact]
    public void TheErrorLineIsInTheGameLogEveryFrameAndInTheFileOnceASecond()
    {
        string file = Path.Combine(f.Folder, "test.log");
        f.LogFile = file;
        Start();
        f.Translator.error = true;
        f.Run.StepSeconds(2.5f);
        f.Run.Log.Flush();

        Assert.Equal(f.Run.FramesFor(2.5f), f.Run.Log.Count(Translator.ErrorLine));
        using var reader = new StreamReader(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        int filed = reader.ReadToEnd().Split('\n').Count(l => l == Translator.ErrorLine);
        Assert.InRange(filed, 2, 3);
    }

    [Fact]
    public void TheQueueAndTheRunsRequestsAreBoundedAndSavingFreesTheTurn()
    {
        Start();
        for (int i = 0; i < 300; i++) Translator.Translate($"line {i}", Language.PL);
        // One request under way, 256 waiting; the rest show the placeholder and keep nothing.
        Assert.Equal(257, f.Translator.library.Count(e => e.Value.Length == 0));
        Assert.False(f.Translator.library.ContainsKey(Translator.Hash("line 299pl")));
        f.Settle();
        Assert.Equal(257, peer.Targets.Length);
        Assert.Equal(Translator.NotInBase, Translator.Translate("line 299", Language.PL));   // asked for now
        f.Settle();
        Assert.Equal(TranslatePeer.Translation("line 299", "pl"), Translator.Translate("line 299", Language.PL));

        // Saving stops the fetch under way; the next one must not wait for it forever.
        peer.Answer = Mode.Stall;
        Translator.Translate("stuck", Language.PL);
        f.Translator.SaveData();
        peer.Answer = Mode.Translate;
        Translator.Translate("next", Language.PL);
        f.Settle();
        Assert.Equal(TranslatePeer.Translation("next", "pl"), Translator.Translate("next", Language.PL));

        int limit = f.Translator.maxRequestsPerRun = f.Translator.requestsSent + 1;
        Translator.Translate("one more", Language.PL);
        Translator.Translate("one too many", Language.PL);
        Translator.Translate("and another", Language.PL);
        f.Settle();
        Assert.Equal(limit, peer.Targets.Length);
        Assert.Single(f.Logged(LogLevel.Warning), w => w.Contains($"the limit of {limit} requests for this run"));
    }

    [Theory]
    [InlineData("off", "off")]
    [InlineData(" OFF ", "off")]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080")]
    [InlineData("https://mt.example/", "https://mt.example")]
    [InlineData("ftp://mt.example", null)]
    [InlineData("127.0.0.1:8080", null)]
    [InlineData("http://mt.example/translate_a/single", null)]
    [InlineData("http://mt.example/?q=1", null)]
    [InlineData("http://me:secret@mt.example", null)]
    [InlineData("", null)]
    public void TheHostIsOffOrASchemeAHostAndAPort(string value, string? host)
    {
        Assert.Equal(host != null, TranslateHost.TryParse(value, out var parsed, out var problem));
        if (host != null) Assert.Equal(host, parsed);
        else Assert.NotEmpty(problem);
    }

    [Fact]
    public void TheCommandLineBeatsTheEnvironmentWhichBeatsThePreferenceAndAnUnsetTestRuntimeSendsNothing()
    {
        Assert.Equal("http://127.0.0.1:1", TranslateHost.Override("http://127.0.0.1:1", "off", out _));
        Assert.Equal("http://127.0.0.1:2", TranslateHost.Override(null, "http://127.0.0.1:2/", out _));
        Assert.Null(TranslateHost.Override(null, " ", out _));
        Assert.Equal("off", TranslateHost.Override(null, "mt.example", out var problem));
        Assert.Contains(TranslateHost.EnvironmentVariable, problem);

        // A headless runtime that nobody set up fetches nothing, whatever the desktop's default is.
        f.Start();
        var runtime = f.Run.Runtime;
        Assert.Equal("off", f.Translator.host);
        Assert.Equal(peer.Host, With(runtime, pref: peer.Host, overrideHost: null));
        Assert.Equal("off", With(runtime, pref: peer.Host, overrideHost: "off"));
        Assert.Equal("https://mt.example", With(runtime, pref: null, overrideHost: null));
        Assert.Equal("off", With(runtime, pref: "mt.example", overrideHost: null));
        Assert.Single(f.Logged(LogLevel.Warning), w => w.Contains(TranslateHost.Setting));

        Translator.Translate("Hello", Language.EN);
        Translator.Translate("Hello", Language.KO);
        f.Run.Step(10);
        Assert.Empty(peer.Targets);
        Assert.Equal(0, f.Translator.requestsSent);
    }

    private static string With(Runtime runtime, string? pref, string? overrideHost)
    {
        if (pref == null) runtime.Preferences.DeleteKey(TranslateHost.Setting);
        else runtime.Preferences.SetString(TranslateHost.Setting, pref);
        TranslateHost.Configure(runtime, overrideHost, "https://mt.example");
        return TranslateHost.Resolve(runtime);
    }
}
