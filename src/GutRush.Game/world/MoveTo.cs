namespace GutRush.Game.World;

/// <summary>
/// Slides a UI panel across the screen at a speed scaled to the canvas height and removes it 2 s
/// after it starts. A loading screen keeps its given place and, sliding left, holds at local x 0.
/// </summary>
public class MoveTo : Component
{
    public enum Direction { Up = 0, Left = 1, Down = 2, Right = 3 }

    /// <summary>The speed is given for a canvas this many pixels high.</summary>
    private const float ReferenceHeight = 400f;

    public Direction direction = Direction.Left;
    public float speed = 3000f;
    public bool isLoadingScreen;
    /// <summary>Slide on the real clock, over a frozen world.</summary>
    public bool unscaledTime;

    protected override void OnStart()
    {
        if (!isLoadingScreen)
        {
            Transform.LocalPosition = Vector3.Zero;
            Transform.LocalScale = Vector3.One;
        }
        CallLater(nameof(Destroy), 2f);
        var canvas = GetComponentInParent<Canvas>(includeInactive: true);
        if (canvas != null) speed *= canvas.PixelRect.Height / ReferenceHeight;
    }

    protected override void OnUpdate()
    {
        Vector3 unit;
        switch (direction)
        {
            case Direction.Up: unit = Vector3.UnitY; break;
            case Direction.Left: unit = -Vector3.UnitX; break;
            case Direction.Down: unit = -Vector3.UnitY; break;
            case Direction.Right: unit = Vector3.UnitX; break;
            default: unit = Vector3.Zero; break;
        }
        if (unit != Vector3.Zero) Transform.Position += unit * ((unscaledTime ? Time.UnscaledDelta : Time.Delta) * speed);
        if (isLoadingScreen && Transform.LocalPosition.X < 0f) Transform.LocalPosition.X = 0f;
    }

    /// <summary>The delayed call that takes the panel away.</summary>
    public void Destroy() => Runtime.Destroy(SceneObject);
}
