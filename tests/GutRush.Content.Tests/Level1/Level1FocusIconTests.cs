using GutRush.Game.Npc;
using GutRush.Game.Player;
using GutRush.Game.World;

namespace GutRush.Content.Tests.Level1;

/// <summary>The focus icon over the neighbour's locked door, against the hero's cloud and the window's size.</summary>
public class Level1FocusIconTests
{
    [Fact]
    public void TheLockedDoorsIconStepsAsideForTheHerosCloudAndComesBack()
    {
        var run = LevelRun.Start("Level1").Step(0.1f);
        var input = run.Runtime.Input;
        var controller = run.Player.GetComponent<PlayerController>()!;
        var door = run.Find("Дверь_соседа").GetComponent<InteractObject>()!;
        var talk = door.Transform.Find("Заперто")!.SceneObject.GetComponent<dialog>()!;

        // up to the door, with any dial on the way let go by
        input.Horizontal = 1f;
        Assert.True(run.Run.StepUntil(() => controller.focusedItem == door.SceneObject, 60 * 20), "the door never took the focus");
        input.Horizontal = 0f;
        var icon = door.iconInstance!;
        Assert.True(icon.ActiveInHierarchy);

        // cap height on screen at 1280x720: readable at a glance
        var glyph = icon.Transform.Find("Glyph")!;
        var camera = run.Find("Main Camera").GetComponent<GutRush.Engine.Rendering.Camera>()!;
        float px = glyph.SceneObject.GetComponent<GutRush.Game.UI.PromptGlyph>()!.height * glyph.LossyScale.Y * 720f / (2f * camera.OrthographicSize);
        Assert.True(px >= 24f, $"the key cap is {px:0} px high at 720");

        input.PressUse();
        Assert.True(run.Run.StepUntil(() => talk.curCloud != null, 60 * 3), "the hero said nothing at the locked door");
        // the door takes the focus back after the use's cool-down, the cloud still up
        bool refocused = false;
        for (int i = 0; i < 60 * 10 && talk.curCloud != null; i++)
        {
            var shown = door.iconInstance;
            refocused |= shown != null;
            Assert.False(shown != null && shown.ActiveInHierarchy, $"the icon stands under the hero's cloud at frame {i}");
            run.Step(LevelRun.Delta);
        }
        Assert.Null(talk.curCloud);
        Assert.True(refocused, "the door never took the focus back while the hero talked");
        Assert.Same(door.SceneObject, controller.focusedItem);
        Assert.True(door.iconInstance!.ActiveInHierarchy, "the icon never came back");
        Assert.Empty(run.Problems());
    }
}
