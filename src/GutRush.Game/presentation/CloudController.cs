namespace GutRush.Game.Presentation;

/// <summary>Opens a speech cloud to the other side of its speaker when it would run out of the view.</summary>
public class CloudController : Component
{
    private const float Pi = 3.1415927f;

    [RuntimeState] public Camera? mainCamera;
    [RuntimeState] public float cameraHalfWidth;
    public float flag = 1f;

    private SpriteRenderer? sprite;
    private RectTransform? textRect;

    protected override void OnStart()
    {
        mainCamera = Runtime.Find("Main Camera")?.GetComponent<Camera>();
        if (mainCamera != null) cameraHalfWidth = mainCamera.OrthographicSize * mainCamera.Aspect;
        sprite = GetComponent<SpriteRenderer>();
        textRect = Transform.Find("Canvas")?.SceneObject.GetComponent<RectTransform>();
    }

    protected override void OnUpdate()
    {
        var cam = mainCamera;
        if (!Exists(cam)) return;
        float w = sprite != null ? sprite.DrawnSize.X : 0f;
        float k = Transform.LossyScale.Y;
        if (cameraHalfWidth + flag * (cam!.Transform.Position.X - Transform.Position.X) - w * k < 0f)
        {
            Flip();
            flag = -flag;
        }
    }

    public void Flip()
    {
        if (sprite != null) sprite.FlipX = !sprite.FlipX;
        if (textRect == null) return;
        // Moves the text's pivot to the other edge: 0 becomes 1 and 1 becomes 0.
        var pivot = textRect.Pivot;
        pivot.X += MathF.Cos(Pi * pivot.X);
        textRect.Pivot = pivot;
        textRect.Transform.LocalPosition = Vector3.Zero;
    }
}
