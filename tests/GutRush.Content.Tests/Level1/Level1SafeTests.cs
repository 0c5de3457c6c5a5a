using GutRush.Engine.Rendering;

namespace GutRush.Content.Tests.Level1;

/// <summary>The safe's close-up in the hall, against what hangs beside it.</summary>
public class Level1SafeTests
{
    [Fact]
    public void TheCloseUpLeavesTheLevelSignWholeAndOpensOverTheSafe()
    {
        var run = LevelRun.Start("Level1").Step(0.1f);
        var closeUp = run.Find("Сейф");
        var keypad = closeUp.GetComponent<SpriteRenderer>()!.Bounds;
        var sign = run.Find("Табличка_уровня").GetComponent<SpriteRenderer>()!.Bounds;
        bool overlap = keypad.Min.X < sign.Max.X && sign.Min.X < keypad.Max.X && keypad.Min.Y < sign.Max.Y && sign.Min.Y < keypad.Max.Y;
        Assert.False(overlap, $"the close-up {keypad} covers the level sign {sign}");

        // the hero still has to stand under the safe in the wall for it
        var wallSafe = run.Find("Сейф_в_стене").Transform.Position.X;
        var spot = closeUp.GetComponent<GutRush.Engine.Physics.Collider>()!.Bounds;
        Assert.Equal(wallSafe, spot.Center.X, 2);
    }
}
