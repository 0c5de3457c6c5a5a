/*
 * Leaves a level through its menu button and reads the words on the card that slides in, once for
 * each language in the table. The language is set before LoadScene is called, and the card is read
 * 0.3 seconds later, while it is up.
 */
using GutRush.Game.UI;
using GutRush.Game.World;

namespace GutRush.Content.Tests.Menus;

/// <summary>The loading card a level's buttons slide in on the way out: a picture that says what it is.</summary>
public sealed class LoadingCardTests
{
    public static TheoryData<GameManager.Language, string> Languages => new()
    {
        { GameManager.Language.EN, "Loading…" },
        { GameManager.Language.DE, "Lädt…" },
        { GameManager.Language.JA, "読み込み中…" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void LeavingALevelForTheMenuShowsTheCardWithItsWordsInThePlayersLanguage(GameManager.Language lang, string words)
    {
        var run = LevelRun.Start("Level1").Step(0.1f);
        GameManager.instance!.data.language = lang;
        // Inactive objects are searched too, since the button is called directly and need not be
        // on screen.
        var menuButton = run.Runtime.FindComponents<Button>(includeInactive: true).Single(b => b.SceneObject.Name == "MenuB");
        menuButton.LoadScene("MainMenu");
        run.Step(0.3f);

        var card = run.Runtime.FindComponents<MoveTo>().Single(m => m.isLoadingScreen).SceneObject;
        var shown = card.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
        Assert.Contains(words, shown);
        Assert.Empty(run.Problems());
    }
}
