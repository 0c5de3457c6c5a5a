/*
 * Checks that menu texts follow the chosen language, starting from a Russian system. The first
 * test steps the language with the arrow on the settings page and compares labels there and on the
 * main page; the second sets the language in the data and reopens the leaderboard.
 */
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

        // The arrow steps from Russian to Italian, and the settings page has to show it without
        // being closed.
        m.Tap("Canvas/Settings/Panel/Language/NextB");
        Assert.Equal("Opzioni", Shown("Canvas/Settings/Panel/Heading"));
        Assert.Equal("Suoni", Shown("Canvas/Settings/Panel/SFX/Label"));
        Assert.Equal("Dimensione testo", Shown("Canvas/Settings/Panel/FontSize/Label"));
        Assert.Equal("Italiano", Shown("Canvas/Settings/Panel/Language/Code"));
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
        // The language is set straight in the data while the board is open, with no arrow tapped,
        // so the new heading has to come from opening the board again.
        GameManager.instance!.data.language = GameManager.Language.JA;
        m.Tap("Canvas/LeaderboardPanel/Panel/BackB").Tap("Canvas/Main/LeaderboardB");
        Assert.Equal("トップ9", m.Run.Get<Text>("Canvas/LeaderboardPanel/Panel/Name0").text);
    }
}
