namespace GutRush.Game.World;

/// <summary>
/// Clones a template beside itself and points the clone's triggers at whatever this spawner's own
/// trigger watches, so a spawned stagehand reacts to the hero like the scene's own triggers do.
/// </summary>
public class SimpleSpawner : Component
{
    public Vector3 offset;
    public SceneObject? spawnTemplate;

    // Sized up front: a spawn makes no garbage growing it.
    private readonly List<SimpleTrigger> found = new(8);

    public void Spawn()
    {
        if (spawnTemplate == null) return;
        var clone = Runtime.Instantiate(spawnTemplate, Transform.Position + offset, null);
        var watched = OwnTarget();
        found.Clear();
        clone.GetComponentsInChildren(found);
        foreach (var t in found)
        {
            if (t.targets.Length == 0)
            {
                Runtime.Log.Warning($"SimpleSpawner on '{Name}': a trigger on '{t.Name}' in the clone has no target slot.");
                continue;
            }
            t.targets[0] = watched;
        }
        found.Clear();
    }

    private SceneObject? OwnTarget()
    {
        found.Clear();
        SceneObject.GetComponentsInChildren(found);
        foreach (var t in found)
            if (t.targets.Length > 0) return t.targets[0];
        return null;
    }
}
