/*
 * Checks that CharacterFacing turns the sign of the animator's "speed" into the sign of the root's
 * X scale, while text carried on a world-space canvas stays readable. The tests set the speed and
 * then step the runner, as the scale is updated by the frame and not by the setter. A speed of 0
 * keeps the side last faced.
 */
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
        // A size other than 1 shows that only the sign of X changes, while its magnitude and the
        // other axes stay.
        o.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        var animator = o.AddComponent<Animator>();
        animator.Controller = new AnimationController().AddFloat("speed");
        animator.Controller.AddState("idle");
        animator.Controller.SetDefaultState("idle");
        o.AddComponent<CharacterFacing>();
        run.Scene("Level1", () => new[] { o });
        run.Step();
        // Even -0.01 has to turn the character: the NPC writes such a small value when it stands
        // and faces a target on its left.
        animator.SetFloat("speed", speed);
        run.Step();
        Assert.Equal(new Vector3(scaleX, 1.5f, 1f), o.Transform.LocalScale);
        animator.SetFloat("speed", 0f);
        run.Step(3);
        Assert.Equal(scaleX, o.Transform.LocalScale.X);   // standing still keeps the side
    }

    [Fact]
    public void WhatACharacterCarriesReadsTheRightWayWhicheverWayItFaces()
    {
        var run = new HeadlessRunner();
        var o = new SceneObject("Бабушка");
        var animator = o.AddComponent<Animator>();
        animator.Controller = new AnimationController().AddFloat("speed");
        animator.Controller.AddState("idle");
        animator.Controller.SetDefaultState("idle");
        o.AddComponent<CharacterFacing>();
        var cloud = new SceneObject("Облако");
        cloud.Transform.SetParent(o.Transform);
        cloud.Transform.LocalPosition = new Vector3(2f, 5.4f, 0f);
        // Inactive while the scene loads, so the text has to be found and corrected in a part that
        // is not yet shown.
        cloud.SetActive(false);
        var label = new SceneObject("Надпись");
        label.Transform.SetParent(cloud.Transform);
        label.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        label.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        var text = new SceneObject("Текст");
        text.Transform.SetParent(label.Transform);
        text.AddComponent<Text>().text = "Сейчас выгоню!";
        run.Scene("Level1", () => new[] { o });
        run.Step();

        // Ends on -1, so the character is left facing left for the checks after the loop; the 0 in
        // the middle keeps the left side.
        foreach (var speed in new[] { -1f, -0.01f, 0f, 1f, -1f })
        {
            animator.SetFloat("speed", speed);
            run.Step();
            // Shown only after the step, so in the first round the text must already be right
            // without a further frame.
            cloud.SetActive(true);
            Assert.True(text.Transform.LossyScale.X > 0f, $"text mirrored at speed {speed}");
        }
        Assert.True(o.Transform.LocalScale.X < 0f);
        // The local offset of 2 under a root mirrored to -1 lands at -2, so only the text is
        // corrected and not the cloud's place.
        Assert.Equal(-2f, cloud.Transform.Position.X, 4);   // the cloud itself goes to the side faced

        // Something else puts the root back (an NPC switched off does): the text follows at once.
        o.Transform.LocalScale = Vector3.One;
        // At speed 0 no new side is chosen, so the text has to follow the root's actual scale and
        // not the last speed.
        animator.SetFloat("speed", 0f);
        run.Step();
        Assert.True(text.Transform.LossyScale.X > 0f);
    }
}
