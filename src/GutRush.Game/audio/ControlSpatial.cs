namespace GutRush.Game.Audio;

/// <summary>
/// Turns a sound source from flat to positional as the listener moves away: flat up to
/// the minimum distance, fully positional from the maximum, both scaled with the object.
/// </summary>
public class ControlSpatial : Component
{
    public float minDistanse = 2f;
    public float maxDistanse = 20f;
    public bool ignoredPause;
    [RuntimeState] public float coef;
    [RuntimeState] public Transform? player;
    [RuntimeState] public AudioSource? a;

    protected override void OnStart()
    {
        player = Runtime.Find("Player")?.Transform;
        a = GetComponent<AudioSource>();
        if (a != null)
        {
            a.Rolloff = AudioRolloff.Linear;
            if (ignoredPause) a.IgnoreListenerPause = true;
            a.DopplerLevel = 0f;
        }
        float k = Transform.LossyScale.Y;
        minDistanse *= k;
        maxDistanse *= k;
        // Defaults on an unscaled object would be flat only within 2 units: widen to 10.
        if (minDistanse == 2f && maxDistanse == 20f)
        {
            minDistanse = 10f;
            maxDistanse = 20f;
        }
    }

    protected override void OnUpdate()
    {
        if (a == null) return;
        float k = Transform.LossyScale.Y;
        a.MaxDistance = maxDistanse / k;
        a.MinDistance = minDistanse / k;
        if (player == null || !SceneObject.Exists(player.SceneObject)) return;
        float d = Vector3.Distance(Transform.Position, player.Position) / k - a.MinDistance;
        if (d <= 0f) d = 0f;
        float span = a.MaxDistance - a.MinDistance;
        // Equal distances would divide by zero: the sound is then flat inside and positional outside.
        coef = span > 0f ? MathF.Min(d / span, 1f) : (d > 0f ? 1f : 0f);
        a.SpatialBlend = coef;
    }

    public void SetTarget(Transform target) => player = target;
}
