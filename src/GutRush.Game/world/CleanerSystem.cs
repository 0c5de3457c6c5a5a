/*
 * Each frame compares a folder's children with this object's position along one axis; one visible
 * sprite beyond it puts the event list off to a later frame.
 */
namespace GutRush.Game.World;

/// <summary>Fires its event list once, in the first frame no visible item is left on the watched side.</summary>
public class CleanerSystem : Component
{
    public MoveTo.Direction scanDirection;
    public Transform? targetFolder;
    public EventList? Actions;

    protected override void OnUpdate()
    {
        if (targetFolder == null) return;
        var own = Transform.Position;
        var children = targetFolder.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var r = c.SceneObject.GetComponent<SpriteRenderer>();
            // A child with no sprite renderer, or a disabled one, counts as gone.
            if (r == null || !r.Enabled) continue;
            var p = c.Position;
            bool beyond = scanDirection switch
            {
                MoveTo.Direction.Up => p.Y > own.Y,
                MoveTo.Direction.Left => p.X < own.X,
                MoveTo.Direction.Down => p.Y < own.Y,
                _ => p.X > own.X,
            };
            if (beyond) return;
        }
        Actions?.Invoke();
        // Without this the list would run again every frame; an empty folder gets here at once.
        Enabled = false;
    }
}
