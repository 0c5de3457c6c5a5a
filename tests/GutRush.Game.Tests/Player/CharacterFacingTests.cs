namespace GutRush.Game.Tests.Player;

public class CharacterFacingTests
{
    [Theory]
    [InlineData(1f, 1.5f)]
    [InlineData(-0.3f, -1.5f)]
    [InlineData(-0.01f, -1.5f)]
    public void TheCharacterFacesTheWayItsSpeedPoints(float speed, float scaleX)
    {
        var run = new HeadlessRunner();
        var o = new SceneObject("Бабушка");
        o.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        var animator = o.AddComponent<Animator>();
        animator.Controller = new AnimationController().AddFloat("speed");
        animator.Controller.AddState("idle");
        animator.Controller.SetDefaultState("idle");
        o.AddComponent<CharacterFacing>();
        run.Scene("Level1", () => new[] { o });
        run.Step();
        animator.SetFloat("speed", speed);
        run.Step();
        Assert.Equal(new Vector3(scaleX, 1.5f, 1f), o.Transform.LocalScale);
        animator.SetFloat("speed", 0f);
        run.Step(3);
        Assert.Equal(scaleX, o.Transform.LocalScale.X);   // standing still keeps the side
    }
}
