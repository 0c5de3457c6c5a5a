/*
 * Checks that a change of language reaches the menu's texts, reading them by their scene paths.
 * The tests reach the menu through MenuRun, change the language with the settings page's arrow or
 * by writing it into the GameManager's data, and compare the shown words. The settings page has to
 * change while it is open; the main page and the leaderboard are read after they are opened again.
 * The expected words depend on the arrow's order, where Russian is followed by Italian and English
 * by Russian.
 */
using GutRush.Game.Localization;

namespace GutRush.Content.Tests.Menus;

public sealed class MenuLanguageTests
{
    [Fact]
    public void AnotherLanguageShowsOnTheSettingsPageAtOnceAndOnTheOtherPagesWhenTheyOpen()
    {
        // A first launch on a Russian system is in Russian.
        var m = new MenuRun(systemLanguage: "ru-RU").ToMenu();
        string Shown(string path) => m.Run.Get<Text>(path).text;
        Assert.Equal("Уровни", Shown("Canvas/Main/Levels/Heading"));
        m.Tap("Canvas/Main/SettingsB");
        Assert.Equal("Настройки", Shown("Canvas/Settings/Panel/Heading"));
        Assert.Equal("Русский", Shown("Canvas/Settings/Panel/Language/Code"));

        // The page stays open over this tap, so the Italian words below can only come from texts
        // refreshed in place.
        m.Tap("Canvas/Settings/Panel/Language/NextB");
        Assert.Equal("Opzioni", Shown("Canvas/Settings/Panel/Heading"));
        Assert.Equal("Suoni", Shown("Canvas/Settings/Panel/SFX/Label"));
        Assert.Equal("Dimensione testo", Shown("Canvas/Settings/Panel/FontSize/Label"));
        Assert.Equal("Italiano", Shown("Canvas/Settings/Panel/Language/Code"));
        // The plus is a sign and not a word, so the switch must leave it alone.
        Assert.Equal("+", Shown("Canvas/Settings/Panel/SFX/Plus/Label"));

        m.Tap("Canvas/Settings/Panel/BackB");
        Assert.Equal("Livelli", Shown("Canvas/Main/Levels/Heading"));
        Assert.Equal("Livello 1", Shown("Canvas/Main/Levels/Level1/Label"));
        Assert.Equal("Ultima corsa", Shown("Canvas/Main/Records/LastRun/Label"));
    }

    [Fact]
    public void TheLeaderboardsHeaderIsInTheLanguage()
    {
        // A first launch on a Russian system is in Russian.
        var m = new MenuRun(systemLanguage: "ru-RU").ToMenu();
        m.Tap("Canvas/Main/LeaderboardB");
        Assert.Equal("Топ-9", m.Run.Get<Text>("Canvas/LeaderboardPanel/Panel/Name0").text);
        // Written straight into the data while the panel is open, with no button pressed to
        // announce it; closing and reopening the panel is what gives the header its chance to
        // change.
        GameManager.instance!.data.language = GameManager.Language.JA;
        m.Tap("Canvas/LeaderboardPanel/Panel/BackB").Tap("Canvas/Main/LeaderboardB");
        Assert.Equal("トップ9", m.Run.Get<Text>("Canvas/LeaderboardPanel/Panel/Name0").text);
    }
    [Fact]
    public void AfterALanguageButtonEveryTextOfTheSettingsPageIsInTheNewLanguageInTheSameFrame()
    {
        var m = new MenuRun().ToMenu();
        // Set before the page opens, so the page starts in English and the loop below has a known
        // language to wait on.
        GameManager.instance!.data.language = GameManager.Language.EN;
        m.Tap("Canvas/Main/SettingsB");
        var page = m.Run.Get("Canvas/Settings");
        var frames = m.Run.Get<Text>("Canvas/Settings/Panel/FramesB/Label");
        Assert.Equal("Frames: display", frames.text);

        // Press the arrow and step frame by frame: the frame the language changes is the frame to look at.
        var at = m.ScreenCentre("Canvas/Settings/Panel/Language/NextB");
        m.Run.PressPointer(at.X, at.Y);
        // Stops the wait after 60 steps if the language never changes; the assert after the loop
        // then fails instead of the test hanging.
        int steps = 0;
        while (GameManager.instance!.data.language == GameManager.Language.EN && steps++ < 60) m.Run.Step();
        Assert.Equal(GameManager.Language.RU, GameManager.instance!.data.language);

        // Collects the texts that differ from their own Russian words. Entries of another data
        // type, without a Text or with no Russian words are passed over, and the name and shown
        // text are kept so that a failure says which label lagged.
        var stale = page.GetComponentsInChildren<VariableLanguage>()
            .Where(v => v.dataType == VariableLanguage.DataType.Text && v.GetComponent<Text>() is { } t && v.TextFor(GameManager.Language.RU) is { } ru && t.text != ru)
            .Select(v => $"{v.SceneObject.Name}: '{v.GetComponent<Text>()!.text}'").ToList();
        Assert.Empty(stale);
        // Fixed words back up the query above, which compares a label only with what its own
        // component returns and skips labels it cannot judge.
        Assert.Equal("Управление", m.Run.Get<Text>("Canvas/Settings/Panel/ControlsB/Label").text);
        Assert.Equal("Сбросить прогресс", m.Run.Get<Text>("Canvas/Settings/Panel/ResetB/Label").text);
        Assert.Equal("Кадры: как у экрана", frames.text);
        m.Run.ReleasePointer();
    }
}
