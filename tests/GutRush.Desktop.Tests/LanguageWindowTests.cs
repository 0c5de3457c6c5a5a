/*
 * Plays the real menu and Level1 in other languages and checks the translated words on the
 * window's pixels. Each test steps the scene until it is up, calls Switch, collects the characters
 * the fonts lack through Uncovered, and then draws the picture twice, with the words and without
 * them. The pixels that differ are the words themselves, so they must be many enough and must stay
 * inside the box measured beforehand. Save keeps the picture drawn last when a folder is set.
 */
using GutRush.Desktop.Host;
using GutRush.Engine;
using GutRush.Engine.Physics;
using GutRush.Engine.UI;
using GutRush.Game.Core;
using GutRush.Game.Localization;
using GutRush.Game.Npc;
using static GutRush.Desktop.Tests.Pixels;
using static GutRush.Desktop.Tests.RealScenes;

namespace GutRush.Desktop.Tests;

/// <summary>
/// The menu and a Level1 speech cloud drawn in other scripts: every letter has a glyph of the shipped
/// fonts and lands on screen. With GUTRUSH_DOCS set to a folder, the frames are saved there for the README.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LanguageWindowTests(WindowFixture window)
{
    /// <summary>
    /// Needs a running GameManager, so step the scene first. Labels that are already up are turned
    /// off and on to go through enabling again under the new language; only those present at the
    /// time of the call are refreshed.
    /// </summary>
    private static void Switch(Runtime runtime, GameManager.Language lang)
    {
        GameManager.instance!.data.language = lang;
        foreach (var words in runtime.FindComponents<VariableLanguage>())
        {
            words.Enabled = false;
            words.Enabled = true;
        }
    }

    /// <summary>
    /// Goes by runes, so a character stored as a surrogate pair is looked up once as a whole.
    /// Spaces, line breaks and other codes up to 32 need no glyph. A missing ス would be listed as
    /// U+30B9, once for each time it occurs.
    /// </summary>
    private static List<string> Uncovered(FontSet fonts, string text) =>
        text.EnumerateRunes().Where(r => r.Value > 32 && !fonts.Covers(r.Value)).Select(r => $"U+{r.Value:X4}").ToList();

    private void Save(string name)
    {
        var folder = Environment.GetEnvironmentVariable("GUTRUSH_DOCS");
        // The screenshot is taken from the window itself, so call this straight after the draw
        // that is to be kept.
        if (!string.IsNullOrEmpty(folder)) window.Window.SaveScreenshot(Path.Combine(folder, name));
    }

    [DisplayTheory]
    [InlineData("ja", "ステージ")]
    [InlineData("zh-CN", "关卡")]
    [InlineData("ko", "레벨")]
    [InlineData("ru", "Уровни")]
    [InlineData("de", "Level")]
    public void TheMenuIsDrawnInTheLanguageWithEveryGlyph(string code, string heading)
    {
        Assert.True(Program.TryLanguage(code, out var lang));
        var problems = new List<string>();
        var (shown, uncovered, box, with, without) = Play(window, "MainMenu", problems, (host, runtime) =>
        {
            Step(host, 3);
            Switch(runtime, lang);
            Step(host, 2);
            // The glyph check covers the menu's translated labels, not just the heading; texts
            // without a VariableLanguage are left out.
            var texts = runtime.FindComponents<Text>().Where(t => t.GetComponent<VariableLanguage>() != null).ToList();
            var missing = texts.SelectMany(t => Uncovered(host.Fonts, t.text)).ToList();
            var title = Get(runtime, "Canvas/Main/Levels/Heading");
            var at = ScreenBox(runtime, title);
            var shot = host.DrawOnly(capture: true)!;
            Save($"menu-{code}.png");
            // No Step runs between the two draws, so the heading is the only thing that changes.
            // Its box was taken while it was still showing.
            title.SetActive(false);
            var bare = host.DrawOnly(capture: true)!;
            title.SetActive(true);
            return (title.GetComponent<Text>()!.text, missing, at, shot, bare);
        });

        Assert.Empty(problems);
        Assert.Equal(heading, shown);
        Assert.Empty(uncovered);
        var (inside, outside) = Changed(with, without, box.Grow(2));
        Assert.True(inside > 40 && outside == 0, $"the heading '{heading}' changed {inside} pixels in {box}, {outside} outside");
    }

    [DisplayFact]
    public void ALevel1SpeechCloudShowsJapaneseOverTheGrandmother()
    {
        var problems = new List<string>();
        var (text, uncovered, box, with, without) = Play(window, "Level1", problems, (host, runtime) =>
        {
            Step(host, 3);
            // Comes before the cloud exists, because Switch does not reach components made later.
            Switch(runtime, GameManager.Language.JA);
            var player = Get(runtime, "Player");
            player.Transform.Position = new System.Numerics.Vector3(21f, 0f, 0f);
            var talk = Get(runtime, "Кухня/Бабушка_разговор").GetComponent<dialog>()!;
            // The hero is put on the spot instead of walking there, and the talk's collider is
            // switched on so that it can meet him.
            talk.GetComponent<Collider>()!.Enabled = true;
            Assert.True(StepUntil(host, () => talk.curCloud != null, 30), "the cloud appears");
            Step(host, 90);   // the camera and the cloud settle
            var words = talk.curCloud!.Transform.Find("Canvas/Text")!.SceneObject;
            var label = words.GetComponent<Text>()!;
            var at = ScreenBox(runtime, talk.curCloud);
            var shot = host.DrawOnly(capture: true)!;
            Save("level1-cloud-ja.png");
            // Hides the words but leaves the cloud, so the comparison finds letters and not the
            // cloud's own shape.
            words.SetActive(false);
            var bare = host.DrawOnly(capture: true)!;
            return (label.text, Uncovered(host.Fonts, label.text), at, shot, bare);
        });

        Assert.Empty(problems);
        Assert.Equal("あらまあ、坊や、もれそうなの？", text);
        Assert.Empty(uncovered);
        var (inside, outside) = Changed(with, without, box.Grow(2));
        Assert.True(inside > 80 && outside == 0, $"the words changed {inside} pixels in the cloud's {box}, {outside} outside");
        // Dark pixels that belong to the picture behind are in both counts, so only the surplus of
        // more than 40 speaks for the letters.
        Assert.True(Count(with, box, Hex(0x2B1D14), 40) > Count(without, box, Hex(0x2B1D14), 40) + 40, "dark letters on the cloud");
    }
}
