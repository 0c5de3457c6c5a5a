/*
 * Runs the translation refresh on Level1 with a local peer standing in for the service and
 * recording each request. The refresh runs once with the shipped locale complete and once with two
 * entries removed, and the peer's record shows what was asked. Settle must follow each refresh,
 * since the fetches end only while the run is stepped.
 */
using GutRush.Game.Localization;
using GutRush.Game.Tests.Localization;

namespace GutRush.Content.Tests.Localization;

/// <summary>The developer's refresh of Level1's translations, against a translation service on the loopback address.</summary>
public sealed class TranslateLevelTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gutrush-translate-level-" + Guid.NewGuid().ToString("N"));
    private readonly TranslatePeer peer = new();

    public void Dispose()
    {
        peer.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Level1_asks_for_nothing_the_shipped_locale_has_and_for_exactly_what_it_lacks()
    {
        // The host is set in the prepare step so that the translator already has it when the level
        // starts.
        var run = GameContent.Start("Level1", dataFolder: folder, prepare: r => r.Runtime.Preferences.SetString(TranslateHost.Setting, peer.Host));
        run.Step();
        var translator = Translator.instance!;
        Assert.Equal(peer.Host, translator.host);

        Translator.TranslateLevel();
        Settle(run, translator);
        Assert.Empty(peer.Targets);

        string phrase = Translator.FindDialogs().SelectMany(d => d.engPhrases).First(p => p != null)!;
        // Entries are keyed by the hash of the English phrase followed by the language code, so
        // this drops one phrase in two languages.
        translator.library.Remove(Translator.Hash(phrase + "ja"));
        translator.library.Remove(Translator.Hash(phrase + "cs"));
        Translator.TranslateLevel();
        Settle(run, translator);
        Assert.Equal(new[] { "ja", "cs" }, peer.Targets.Select(t => TranslatePeer.Query(t)["tl"]));
        Assert.Equal(TranslatePeer.Translation(phrase, "cs"), Translator.Translate(phrase, GameManager.Language.CS));

        translator.SaveData();
        Assert.Contains($"\"key\":{Translator.Hash(phrase + "ja")},", File.ReadAllText(Path.Combine(folder, Translator.FileName)));
    }

    /// <summary>
    /// Steps at least once, then until fetching stops. The limit is 15 s of real time, not game
    /// time, because the requests travel over a real connection; the short sleep gives them room to
    /// progress.
    /// </summary>
    private static void Settle(HeadlessRunner run, Translator translator)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        do
        {
            run.Step();
            Thread.Sleep(1);
        }
        while (translator.Fetching && DateTime.UtcNow < deadline);
        Assert.False(translator.Fetching, "the fetches did not end");
    }
}
