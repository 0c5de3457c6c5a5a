namespace GutRush.Game.Presentation;

/// <summary>Pins an object to a side or corner of the main camera's view, sized with the view's aspect.</summary>
public class FakeAnchor : Component
{
    public enum AnchorType
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Botton = 3,
        TopLeft = 4,
        TopRight = 5,
        BottomLeft = 6,
        BottomRight = 7,
        Center = 8,
    }

    public AnchorType anchorType;
    [RuntimeState] public Camera? mainCamera;
    [RuntimeState] public float sizeX;
    [RuntimeState] public float sizeY;
    public float scale;
    public Vector3 offset;

    protected override void OnStart() => mainCamera = Runtime.Find("Main Camera")?.GetComponent<Camera>();

    protected override void OnUpdate()
    {
        var cam = mainCamera;
        if (!Exists(cam)) return;
        float a = cam!.Aspect;
        sizeY = cam.OrthographicSize;
        sizeX = sizeY * a;
        var c = cam.Transform.Position;
        switch (anchorType)
        {
            case AnchorType.Left:
                Transform.Position = new Vector3(c.X - sizeX + offset.X * a, c.Y + offset.Y * a, c.Z + offset.Z * a);
                break;
            case AnchorType.TopLeft:
                Transform.Position = new Vector3(c.X - sizeX + offset.X * a, c.Y + sizeY + offset.Y * a, c.Z + offset.Z * a);
                break;
            case AnchorType.Center:
                Transform.Position = c + offset * a;
                break;
            default:
                // The other corners were never laid out: such objects stay where the level put them.
                return;
        }
        Transform.LocalScale = new Vector3(a * scale);
    }
}
