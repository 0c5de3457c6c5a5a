namespace GutRush.Game.World;

/// <summary>An invisible wall: while "Player" stands in it, it cannot walk on towards the wall's side.</summary>
public class Border : Component
{
    [RuntimeState] public SceneObject? cur;

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        if (o.Name != "Player") return;
        cur = o;
        var player = o.GetComponent<PlayerController>();
        if (player == null) return;
        if (o.Transform.Position.X > Transform.Position.X) player.blockLeftMovement = true;
        else player.blockRightMovement = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (cur == null || !ReferenceEquals(other.SceneObject, cur)) return;
        var player = cur.GetComponent<PlayerController>();
        cur = null;
        Release(player);
    }

    /// <summary>Lets the character go and switches the wall off; <see cref="cur"/> keeps its value.</summary>
    public void Deactivate()
    {
        if (cur != null) Release(cur.GetComponent<PlayerController>());
        var box = GetComponent<Collider>();
        if (box != null) box.Enabled = false;
    }

    private static void Release(PlayerController? player)
    {
        if (player == null) return;
        player.blockLeftMovement = false;
        player.blockRightMovement = false;
    }
}
