namespace GutRush.Game.Player;

/// <summary>
/// Keeps the hero on a flight of stairs: inside the trigger the hero's height follows the line
/// between the two ends, and past either end it takes that end's height.
/// </summary>
public class Stairs : Component
{
    public Transform? leftStair;
    public Transform? rightStair;

    protected override void OnTriggerStay(Collider other)
    {
        var o = other.SceneObject;
        if (o.Name != "Player" || leftStair == null || rightStair == null) return;
        Vector3 l = leftStair.Position, r = rightStair.Position;
        var t = o.Transform;
        var p = t.Position;
        if (p.X >= l.X && p.X <= r.X)
        {
            float span = r.X - l.X;
            float k = span > 0f ? Math.Clamp((p.X - l.X) / span, 0f, 1f) : 0f;
            t.Position = l + k * (r - l);
        }
        else
        {
            p.Y = p.X < l.X ? l.Y : r.Y;
            t.Position = p;
        }
    }

    public void SetLeftStair(Transform t) => leftStair = t;
    public void SetRightStair(Transform t) => rightStair = t;
}
