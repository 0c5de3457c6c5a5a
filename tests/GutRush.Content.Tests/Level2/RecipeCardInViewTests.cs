using GutRush.Game.Core;
using GutRush.Game.Presentation;
using GutRush.Playthrough;

namespace GutRush.Content.Tests.Level2;

/// <summary>The cook's speech clouds and the recipe card on the kitchen wall: the card is never covered.</summary>
public class RecipeCardInViewTests
{
    // The widest clouds the game makes: the largest text, and a language whose clouds are widened.
    [Theory]
    [InlineData("en", 75)]
    [InlineData("ru", 75)]
    [InlineData("ja", 75)]
    [InlineData("en", 50)]
    public void NoSpeechCloudCoversTheRecipeCardWhileTheSoupIsMade(string language, int fontSize)
    {
        var level = LevelRun.Start("Level2");
        var runtime = level.Runtime;
        level.Run.Step();
        Assert.True(GameContent.TrySetLanguage(runtime, language));
        GameManager.instance!.data.fontSize = fontSize;
        var card = level.Find("Рецепт").GetComponent<SpriteRenderer>()!;
        int clouds = 0;
        var covered = new List<string>();
        var output = new StringWriter();
        WalkthroughRunner.Run(runtime, Path.Combine(LevelRun.ContentRoot, "walkthroughs", "Level2.goal0.json"), output, _ =>
        {
            runtime.Step(LevelRun.Delta);
            foreach (var c in runtime.FindComponents<CloudController>())
            {
                var cloud = c.GetComponent<SpriteRenderer>()!;
                clouds++;
                if (cloud.Bounds.Overlaps(card.Bounds)) covered.Add($"{cloud.Bounds} over the card at {card.Bounds}");
            }
        });
        Assert.Contains("result: Complete", output.ToString());
        Assert.True(clouds > 100, $"only {clouds} cloud frames: the cook never spoke");
        Assert.True(covered.Count == 0, covered.FirstOrDefault());
    }
}
