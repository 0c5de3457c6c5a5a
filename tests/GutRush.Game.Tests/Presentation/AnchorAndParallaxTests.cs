/*
 * Checks three components that depend on the view: one pins objects to a place on screen, one
 * gives background layers a share of the camera's motion and zoom, and one flips speech clouds at
 * the view's edge. Each class has a helper that builds the object, puts it in a Stage and steps
 * one frame, so the component has its starting state before a test goes on. The tests then change
 * the camera or the object, step, and compare against numbers worked out by hand.
 */
namespace GutRush.Game.Tests.Presentation;

public class FakeAnchorTests
{
    /// <summary>
    /// The icon starts at a position and scale that no pinned result shares, so a type that does
    /// nothing is recognised by (7, 8, 9) at 0.3. The camera is set up before the step that applies
    /// the anchor.
    /// </summary>
    private static (Stage, FakeAnchor) Pinned(FakeAnchor.AnchorType type)
    {
        var pinned = Stage.Object("Icon", new Vector3(7f, 8f, 9f));
        pinned.Transform.LocalScale = new Vector3(0.3f);
        var anchor = pinned.AddComponent<FakeAnchor>();
        anchor.anchorType = type;
        anchor.scale = 0.5f;
        anchor.offset = new Vector3(1f, 0.5f, 2f);
        var stage = new Stage(s =>
        {
            s.CameraObject.Transform.LocalPosition = new Vector3(3f, 4f, -10f);
            s.Camera.OrthographicSize = 5f;
            s.Camera.Aspect = 2f;
        }, roots: pinned);
        stage.Run.Step();
        return (stage, anchor);
    }

    /// <summary>
    /// For Left, x = 3 − 10 + 1·2 = −5, y = 4 + 0.5·2 = 5, z = −10 + 2·2 = −6 and the scale is
    /// 0.5·2 = 1. TopLeft adds the half-height 5 to y; Center leaves out the −10 in x.
    /// </summary>
    public static TheoryData<FakeAnchor.AnchorType, Vector3, float> Placements => new()
    {
        // Camera at (3, 4, −10), half-height 5, aspect 2; the offset counts per unit of aspect.
        { FakeAnchor.AnchorType.Left, new Vector3(-5f, 5f, -6f), 1f },
        { FakeAnchor.AnchorType.TopLeft, new Vector3(-5f, 10f, -6f), 1f },
        { FakeAnchor.AnchorType.Center, new Vector3(5f, 5f, -6f), 1f },
        // No placement was ever made for these: they stay where the level put them, at their scale.
        { FakeAnchor.AnchorType.Right, new Vector3(7f, 8f, 9f), 0.3f },
        { FakeAnchor.AnchorType.Top, new Vector3(7f, 8f, 9f), 0.3f },
        { FakeAnchor.AnchorType.Botton, new Vector3(7f, 8f, 9f), 0.3f },
        { FakeAnchor.AnchorType.TopRight, new Vector3(7f, 8f, 9f), 0.3f },
        { FakeAnchor.AnchorType.BottomLeft, new Vector3(7f, 8f, 9f), 0.3f },
        { FakeAnchor.AnchorType.BottomRight, new Vector3(7f, 8f, 9f), 0.3f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void EachTypeIsPinnedToItsPlaceOrLeftAlone(FakeAnchor.AnchorType type, Vector3 position, float scale)
    {
        var (_, anchor) = Pinned(type);
        Stage.Near(position, anchor.Transform.Position);
        Stage.Near(new Vector3(scale), anchor.Transform.LocalScale);
        Assert.Equal((10f, 5f), (anchor.sizeX, anchor.sizeY));
    }

    [Fact]
    public void APinnedObjectKeepsUpWithTheViewAsItMovesAndZooms()
    {
        var (stage, anchor) = Pinned(FakeAnchor.AnchorType.TopLeft);
        stage.CameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        stage.Camera.OrthographicSize = 10f;
        stage.Run.Step();
        Stage.Near(new Vector3(-20f + 2f, 10f + 1f, -6f), anchor.Transform.Position);
    }
}

public class BackgroundTests
{
    private static (Stage, Background) Layer(float distant)
    {
        var layer = Stage.Object("Фон", new Vector3(5f, 2f, 0f));
        layer.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var bg = layer.AddComponent<Background>();
        bg.distant = distant;
        var stage = new Stage(roots: layer);
        stage.Run.Step();
        return (stage, bg);
    }

    /// <summary>
    /// The reference half-height is 10.8, so 21.6 is a zoom of 2. For −0.5 the position is 5 −
    /// 0.5·10 = 0, and the inverted zoom 0.5 is applied by half: 1 − 0.5·0.5 = 0.75, which turns
    /// the scale 2 into 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 2f, 2f, 2f, 1f)]          // fixed in the world
    [InlineData(1f, 15f, 6f, 4f, 4f, 2f)]         // keeps its place on screen, grows with the zoom
    [InlineData(2f, 15f, 6f, 4f, 4f, 2f)]         // the factor's size is capped at 1
    [InlineData(-0.5f, 0f, 0f, 1.5f, 1.5f, 0.75f)] // half the motion against the camera, 10.8 / size at half strength
    public void ALayerTakesItsShareOfTheCamerasMotionAndZoom(float distant, float x, float y, float sx, float sy, float sz)
    {
        var (stage, bg) = Layer(distant);
        stage.CameraObject.Transform.Position = new Vector3(10f, 4f, -10f);
        stage.Camera.OrthographicSize = 21.6f;
        stage.Run.Step(2);
        Stage.Near(new Vector3(x, y, 0f), bg.Transform.Position);
        Stage.Near(new Vector3(sx, sy, sz), bg.Transform.LocalScale);
    }

    [Fact]
    public void ANewFactorTakesThePresentStateAsItsReference()
    {
        var (stage, bg) = Layer(0f);
        stage.CameraObject.Transform.Position = new Vector3(10f, 0f, -10f);
        stage.Run.Step();
        // The camera moved by 10 while the factor was 0. That motion must not be applied
        // afterwards, so the layer first stays at (5, 2) and then follows just the later (3, 1).
        bg.SetDistant(1f);
        stage.Run.Step();
        Stage.Near(new Vector3(5f, 2f, 0f), bg.Transform.Position);

        stage.CameraObject.Transform.Position = new Vector3(13f, 1f, -10f);
        stage.Run.Step();
        Stage.Near(new Vector3(8f, 3f, 0f), bg.Transform.Position);
    }

    [Fact]
    public void ACameraSqueezedToNothingLeavesTheScaleFinite()
    {
        var (stage, bg) = Layer(-1f);
        // With a negative factor 10.8 is divided by this size, which is not finite at 0; the
        // starting scale has to come through unchanged.
        stage.Camera.OrthographicSize = 0f;
        stage.Run.Step();
        Assert.Equal(new Vector3(2f, 2f, 1f), bg.Transform.LocalScale);
    }
}

public class CloudControllerTests
{
    /// <summary>
    /// At x = 5 the 4-unit cloud ends at 9, inside the half-width of 10, so it starts unflipped.
    /// The text child is placed off centre so that a reset of its position can be seen.
    /// </summary>
    private static (Stage, CloudController, SpriteRenderer, RectTransform?) Cloud(bool withText = true)
    {
        var cloud = Stage.Object("Облако", new Vector3(5f, 0f, 0f));
        var sprite = cloud.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite("sprites/common/speech_cloud.svg", 400f, 200f);    // 4 × 2 units
        RectTransform? rect = null;
        if (withText)
        {
            var canvas = Stage.Object("Canvas", new Vector3(1.5f, 0.5f, 0f), cloud);
            rect = canvas.AddComponent<RectTransform>();
            rect.Pivot = new Vector2(0f, 0.5f);
        }
        var controller = cloud.AddComponent<CloudController>();
        var stage = new Stage(s =>
        {
            s.Camera.OrthographicSize = 5f;
            s.Camera.Aspect = 2f;
        }, roots: cloud);
        stage.Run.Step();
        return (stage, controller, sprite, rect);
    }

    [Fact]
    public void ACloudFlipsToTheOtherSideWhenItWouldLeaveTheViewAndBackAgain()
    {
        var (stage, cloud, sprite, text) = Cloud();
        var rect = text!;
        Assert.Equal(10f, cloud.cameraHalfWidth);
        Assert.False(sprite.FlipX);

        // Opening to the right from x = 7, a 4-unit cloud would reach past the view's edge at 10.
        cloud.Transform.Position = new Vector3(7f, 0f, 0f);
        stage.Run.Step();
        Assert.True(sprite.FlipX);
        Assert.Equal(-1f, cloud.flag);
        Assert.Equal(1f, rect.Pivot.X);
        Assert.Equal(0.5f, rect.Pivot.Y);
        // The flip moves the pivot in X alone and clears the child's local offset of (1.5, 0.5,
        // 0).
        Assert.Equal(Vector3.Zero, rect.Transform.LocalPosition);

        // Flipped at 7, the cloud spans 3 to 7 and fits, so further frames must not make it
        // flicker between sides.
        stage.Run.Step(3);
        Assert.Equal(-1f, cloud.flag);

        // Opening to the left from −7 it would reach −11, past the edge at −10.
        cloud.Transform.Position = new Vector3(-7f, 0f, 0f);
        stage.Run.Step();
        Assert.False(sprite.FlipX);
        Assert.Equal(1f, cloud.flag);
        Assert.Equal(0f, rect.Pivot.X);
    }

    [Fact]
    public void ACloudWithoutItsTextChildStillFlipsItsSprite()
    {
        var (stage, cloud, sprite, _) = Cloud(withText: false);
        cloud.Transform.Position = new Vector3(7f, 0f, 0f);
        stage.Run.Step();
        Assert.True(sprite.FlipX);
        Assert.Equal(-1f, cloud.flag);
    }
}
