/*
 * Drives the desktop publisher on a headless runner, with the shipped content and no window. The
 * constructor installs the publisher in the runtime; a test then sets up a scene and opens a card,
 * either through the game's ShowAD component or by calling the publisher by method name. Stepped
 * time, key presses and taps move the card along. Results are read from the card, the preferences,
 * the recorded addresses or a probe component.
 */
using GutRush.Desktop.Host;
using GutRush.Desktop.Publisher;
using GutRush.Engine;
using GutRush.Engine.Headless;
using GutRush.Engine.Input;
using GutRush.Engine.Services;
using GutRush.Game.Publisher;

namespace GutRush.Desktop.Tests;

/// <summary>The desktop's publisher side with the game's own publisher components, headless.</summary>
public sealed class DesktopPublisherTests
{
    private readonly HeadlessRunner run;
    private readonly DesktopPublisher publisher;
    private readonly RecordingUrlOpener urls = new();

    public DesktopPublisherTests()
    {
        run = new HeadlessRunner(new RuntimeOptions { Seed = 1, UrlOpener = urls });
        // The publisher is built on the runtime, so the runner has to exist first; the runtime is
        // then pointed back at it so that the game's components reach it.
        publisher = new DesktopPublisher(run.Runtime, ContentLocator.FindContentRoot());
        run.Runtime.Publisher = publisher;
    }

    private Preferences Prefs => run.Runtime.Preferences;

    private ShowAD Home()
    {
        var o = new SceneObject("ads");
        var show = o.AddComponent<ShowAD>();
        // The scene is stepped once before the component is handed out, so tests call into a scene
        // that is already running.
        run.Scene("Home", () => [o]);
        run.Step();
        return show;
    }

    [Fact]
    public void AVideoWatchedToItsEndEarnsTheRewardOnceAndOneClosedEarlyNothing()
    {
        var show = Home();
        show.Show_JL();
        var card = publisher.Card!;
        Assert.Equal(CardKind.Video, card.Kind);
        // The video lasts five seconds. At 2.5 the remaining 2.5 reads as "3", so the countdown
        // rounds up; the next 2.7 bring it to 5.2, past the end, where the card closes and pays
        // 500.
        run.StepSeconds(2.5f);
        Assert.Equal(0, Prefs.GetInt(ShowAD.CashKey));
        Assert.Equal("3", card.Countdown!.text);
        run.StepSeconds(2.7f);
        Assert.False(card.IsOpen);
        Assert.Equal(500, Prefs.GetInt(ShowAD.CashKey));
        // One more second after the close would show a second payment.
        run.StepSeconds(1f);
        Assert.Equal(500, Prefs.GetInt(ShowAD.CashKey));

        show.Show_JL();
        run.StepSeconds(1f);
        run.PressKey(Key.Escape).Step();
        // Escape came after one second. Six more run past the moment the video would have ended,
        // so a reward still pending behind the closed card would show up here.
        run.StepSeconds(6f);
        Assert.False(publisher.Card!.IsOpen);
        Assert.Equal(500, Prefs.GetInt(ShowAD.CashKey));
    }

    // Four panels of the game's own art, one more each quarter of the five seconds, never one out of turn.
    [Fact]
    public void TheVideosComicPanelsAppearOneAfterAnother()
    {
        Home().Show_JL();
        var card = publisher.Card!;
        var panels = Enumerable.Range(1, 4).Select(i => card.SceneObject.Transform.Find($"Panel/Strip/Panel{i}")!.SceneObject).ToArray();
        // Inactive children are included because the later panels are still hidden when this looks
        // at them.
        Assert.All(panels, p => Assert.True(p.GetComponentsInChildren<Engine.UI.Image>(includeInactive: true).Count(i => i.Sprite != null) >= 7, $"{p.Name} lacks its pictures"));

        var changes = new List<(string Shown, float At)>();
        string last = "";
        // The state is read before each step and noted only when it changes, so a panel that
        // appears early, late or flickers adds or alters an entry. For example, the second panel
        // showing before the first would give "0100", which is not in the expected list.
        while (card.IsOpen)
        {
            string shown = string.Concat(panels.Select(p => p.ActiveSelf ? '1' : '0'));
            if (shown != last)
            {
                changes.Add((shown, card.Elapsed));
                last = shown;
            }

            run.Step();
        }

        Assert.Equal(["1000", "1100", "1110", "1111"], changes.Select(c => c.Shown));
        // Five seconds over four panels gives 1.25 between changes. A change is only seen on a
        // frame, hence the tolerance of a thirtieth of a second.
        Assert.Equal([0f, 1.25f, 2.5f, 3.75f], changes.Select(c => c.At), (a, b) => Math.Abs(a - b) <= 1f / 30f);
    }

    [Fact]
    public void ATipClosesWithAClickTheUseKeyOrByItself()
    {
        var show = Home();
        show.ShowCustomAd();
        Assert.Equal(CardKind.Tip, publisher.Card!.Kind);
        run.Tap(900, 500).Step();
        Assert.False(publisher.Card.IsOpen);

        show.ShowCustomAd();
        run.Use().Step();   // Space, E or the gamepad's south button
        Assert.False(publisher.Card!.IsOpen);

        show.ShowDiffrentTypeAD(); // the alternation's first: a tip
        Assert.Equal(CardKind.Tip, publisher.Card!.Kind);
        run.StepSeconds(5.2f);
        Assert.False(publisher.Card.IsOpen);

        show.ShowDiffrentTypeAD(); // its second: a video nobody asked a reward for
        Assert.Equal(CardKind.Video, publisher.Card!.Kind);
        run.StepSeconds(5.2f);
        Assert.False(publisher.Card.IsOpen);
        // The video ran to its end like a rewarded one and still paid nothing, so the reward
        // depends on the call that opened it, not on the time watched.
        Assert.Equal(0, Prefs.GetInt(ShowAD.CashKey));
    }

    [Theory]
    [InlineData("SetPolicy", "", "1")]
    [InlineData("SetZhuXiao", "", "1")]
    [InlineData("SetEmail", "", "-1")] // no address set up: the line hides
    [InlineData("SetMoreGame", "", "-1")]
    [InlineData("SetEmail", "help", "help")]
    [InlineData("SetPolicy", "-1", "-1")]
    public void ComplianceAnswersComeFromTheSettings(string method, string setting, string answer)
    {
        string key = method switch { "SetPolicy" => "policyAnswer", "SetZhuXiao" => "zhuXiaoAnswer", "SetEmail" => "email", _ => "moreGamesUrl" };
        // An empty setting leaves the key unset, so those rows test the default: "1" for SetPolicy
        // and SetZhuXiao, "-1" for the other two.
        if (setting.Length > 0)
        {
            Prefs.SetString("publisher." + key, setting);
        }

        var o = new SceneObject("B");
        var probe = o.AddComponent<AnswerProbe>();
        run.Scene("Policy", () => [o]);
        // Each row passes the same last argument, "-1", yet the expected answers differ, so it is
        // not simply echoed back. "B" and "answer" name the object and the method that receive the
        // reply.
        Assert.True(publisher.Call(method, "B", "answer", "-1"));
        Assert.Empty(probe.Answers); // on the next frame, not during the call
        run.Step();
        Assert.Equal(answer, Assert.Single(probe.Answers));
    }

    [Fact]
    public void MoreGamesOpensOnlyAWebAddress()
    {
        Home();
        // No address is set yet, so the call reports false. The file address is refused too, and
        // the final check proves that neither refusal reached the opener.
        Assert.False(publisher.Call("MoreGame"));
        Prefs.SetString("publisher.moreGamesUrl", "file:///etc/passwd");
        Assert.False(publisher.Call("MoreGame"));
        Prefs.SetString("publisher.moreGamesUrl", "https://games.example/list");
        Assert.True(publisher.Call("MoreGame"));
        Assert.Equal(["https://games.example/list"], urls.Opened);
    }

    [Fact]
    public void DeletingTheSavedDataAsksFirstThenStartsAgain()
    {
        run.Runtime.Scenes.Define("Splash", () => []);
        // Splash stands first in the build list, and that is where the game is expected to land
        // after the deletion.
        run.Runtime.Scenes.SetBuildList([new Engine.SceneEntry("Splash", []), new Engine.SceneEntry("Home", [])]);
        Home();
        Prefs.SetInt("Coin", 40);
        Assert.True(publisher.Call("CleanPackageData"));
        // Escape declines the question, so the coins stay; the question must then be opened again
        // before it can be confirmed.
        run.PressKey(Key.Escape).Step();
        Assert.Equal(40, Prefs.GetInt("Coin"));

        publisher.Call("CleanPackageData");
        publisher.Card!.Confirm();
        run.Step(2);
        Assert.False(Prefs.HasKey("Coin"));
        Assert.Equal("Splash", run.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void ThePolicyIsTheShippedText()
    {
        Home();
        publisher.Call("Policy");
        var text = publisher.Card!.SceneObject.Transform.Find("Panel/Text")!.SceneObject.GetComponent<Engine.UI.Text>()!;
        Assert.StartsWith("GutRush", text.text);
        string first = text.text;
        run.PressKey(Key.Down).Step();
        Assert.Equal(1, publisher.Card.FirstParagraph);
        Assert.NotEqual(first, text.text);
        // One Down is followed by two Ups, so the second Up is pressed with the first paragraph
        // already on top.
        run.PressKey(Key.Up).Step().PressKey(Key.Up).Step();
        Assert.Equal(first, text.text); // never above the top
        Assert.False(publisher.Call("NoSuchMethod"));
    }

    /// <summary>
    /// The codes come from the game's own Language values, so adding a language adds a case here,
    /// which fails until its policy file exists.
    /// </summary>
    public static TheoryData<string> LocaleCodes() => [.. Enum.GetValues<GutRush.Game.Core.GameManager.Language>().Select(GutRush.Game.Core.GameManager.GetLocale)];

    // Every language of the game has its own policy, with the English one's paragraphs line for line
    // (the card pages by them) and the same names of files and folders, which nobody translates.
    [Theory]
    [MemberData(nameof(LocaleCodes))]
    public void EveryLanguageHasThePolicyParagraphForParagraph(string code)
    {
        // ...and it is the one the card shows a player of that language.
        var gm = new SceneObject("GameManager");
        var manager = gm.AddComponent<GutRush.Game.Core.GameManager>();
        run.Scene("Home", () => [gm]);
        run.Step();
        // The language is written straight into the manager's data, before the card is opened.
        Assert.True(Program.TryLanguage(code, out manager.data.language));
        publisher.Call("Policy");
        var page = publisher.Card!.SceneObject.Transform.Find("Panel/Text")!.SceneObject.GetComponent<Engine.UI.Text>()!;

        // Blank lines are dropped, so a paragraph here is one non-blank line.
        static string[] Read(string code) =>
            File.ReadAllLines(Path.Combine(ContentLocator.FindContentRoot(), "publisher", $"policy.{code}.md")).Where(l => l.Trim().Length > 0).ToArray();
        static char Kind(string line) => line.StartsWith("# ", StringComparison.Ordinal) ? '#' : line.StartsWith("- ", StringComparison.Ordinal) ? '-' : 'p';

        var english = Read("en");
        var own = Read(code);
        // Each line becomes one character, so a heading, a paragraph and a bullet read "#p-".
        // Comparing the strings checks the number of lines and their order at once.
        Assert.Equal(string.Concat(english.Select(Kind)), string.Concat(own.Select(Kind)));
        Assert.StartsWith("# GutRush", own[0]);
        // The card shows the heading without its "# " marker, which is why two characters are cut
        // off.
        Assert.StartsWith(own[0][2..] + "\n" + own[1], page.text);
        string text = string.Join("\n", own);
        foreach (string name in new[] { "prefs.json", "Locale.poop", "gutrush.log", "screenshots/", "F12", "~/.local/share/GutRush", "%APPDATA%\\GutRush", "~/Library/Application Support/GutRush" })
        {
            Assert.Contains(name, text);
        }
    }

    [Fact]
    public void CardsSpeakThePlayersLanguage()
    {
        var gm = new SceneObject("GameManager");
        var manager = gm.AddComponent<GutRush.Game.Core.GameManager>();
        var o = new SceneObject("ads");
        var show = o.AddComponent<ShowAD>();
        run.Scene("Home", () => [gm, o]);
        run.Step();
        // The language changes after the scene is running and before the card opens, so the title
        // has to be chosen at opening time.
        manager.data.language = GutRush.Game.Core.GameManager.Language.JA;
        show.Show_JL();
        var title = publisher.Card!.SceneObject.Transform.Find("Panel/Title")!.SceneObject.GetComponent<Engine.UI.Text>()!;
        Assert.Equal("主人公の朝のひとコマ", title.text);
    }

    public sealed class AnswerProbe : Component
    {
        /// <summary>
        /// A list rather than a last value, so that an answer delivered twice fails the test's
        /// Assert.Single.
        /// </summary>
        public readonly List<string> Answers = [];

        public void answer(string value) => Answers.Add(value);
    }
}
