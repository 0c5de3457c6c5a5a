/*
 * Checks two scene components through TriggerFixture: Border, which blocks a player's movement
 * towards a wall, and BonusCloud, which grows, fades and destroys its object. The border tests
 * move bodies one frame at a time and read the block flags on PlayerController; the cloud test
 * steps the clock alone.
 */
namespace GutRush.Game.Tests.World.Triggers;

public class BorderAndCloudTests
{
    private static (TriggerFixture F, Border Border, SceneObject Player, PlayerController Controller) MakeBorder()
    {
        var f = new TriggerFixture();
        var player = f.Body("Player", TriggerFixture.Outside);
        // Switched off: only its movement blocks matter here.
        var controller = player.AddComponent<PlayerController>();
        controller.Enabled = false;
        var wall = f.Body("Wall", TriggerFixture.Inside, trigger: true);
        var border = wall.AddComponent<Border>();
        f.Load();
        return (f, border, player, controller);
    }

    /// <summary>
    /// The boxes are 2 wide, so centres less than 2 apart overlap and 1.5 counts as touching. A
    /// player at 1.5 stands right of the wall and loses the way left; dead centre, at 0, is treated
    /// like the left side.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true, false)]
    [InlineData(-1.5f, false, true)]
    [InlineData(0f, false, true)]
    public void TheBorderBlocksOnlyTheWayTowardsIt(float x, bool left, bool right)
    {
        var (f, border, player, controller) = MakeBorder();
        f.Move(player, new Vector3(x, 0f, 0f));
        Assert.Same(player, border.cur);
        Assert.Equal((left, right), (controller.blockLeftMovement, controller.blockRightMovement));

        f.Move(player, TriggerFixture.Outside);
        Assert.Null(border.cur);
        Assert.Equal((false, false), (controller.blockLeftMovement, controller.blockRightMovement));
    }

    [Fact]
    public void OthersDoNotCountAndDeactivateReleasesAtOnce()
    {
        var (f, border, player, controller) = MakeBorder();
        var cat = f.Body("Cat", TriggerFixture.Outside);
        // Load has already handed the roots to the scene, so a body made later must be attached by
        // hand.
        f.Run.Runtime.Attach(cat);
        f.Move(cat, TriggerFixture.Inside);
        Assert.Null(border.cur);

        f.Move(player, new Vector3(1f, 0f, 0f));
        // At x = 1 the player is held from going left. Deactivate frees both ways with no frame in
        // between, yet cur still names the player; the collider is off, so moving to -1 blocks
        // nothing.
        border.Deactivate();
        Assert.Equal((false, false), (controller.blockLeftMovement, controller.blockRightMovement));
        Assert.Same(player, border.cur);
        Assert.False(border.GetComponent<Collider>()!.Enabled);
        f.Move(player, new Vector3(-1f, 0f, 0f));
        Assert.Equal((false, false), (controller.blockLeftMovement, controller.blockRightMovement));
    }

    [Fact]
    public void TheCloudGrowsFadesAndGoesInItsTime()
    {
        var f = new TriggerFixture();
        var o = new SceneObject("Bonus");
        var cloud = o.AddComponent<BonusCloud>();
        cloud.curve = Curve.Linear(0f, 0f, 1f, 1f);
        var panel = new SceneObject("Canvas");
        panel.Transform.SetParent(o.Transform);
        var label = new SceneObject("Text");
        label.Transform.SetParent(panel.Transform);
        var text = label.AddComponent<Text>();
        f.Roots.Add(o);
        f.Load();

        cloud.Disappear("x42.0", new Color(0.2f, 0.8f, 0f, 1f));
        Assert.Equal("x42.0", text.text);
        // Eight steps are half of the cloud's one second: the scale has grown by 0.1 and alpha has
        // halved, with the other channels unchanged.
        f.Run.StepSeconds(0.5f);
        Assert.Equal(1.1f, o.Transform.LocalScale.X, 5);
        Assert.Equal(new Color(0.2f, 0.8f, 0f, 0.5f), text.Color);
        // Seven more steps reach 0.9375 s, one frame short of the end; the next step completes the
        // second and destroys the object.
        f.Run.StepSeconds(0.4375f);
        Assert.False(o.IsDestroyed);
        f.Run.Step();
        Assert.True(o.IsDestroyed);
    }
}
