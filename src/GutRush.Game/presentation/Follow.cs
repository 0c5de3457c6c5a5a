using System.Collections;

namespace GutRush.Game.Presentation;

/// <summary>
/// Chases a target with inertia. On the camera it also zooms with the target's size, keeps
/// under a top border and can shake; speech clouds and widgets use it without a camera.
/// </summary>
public class Follow : Component
{
    public Transform? player;
    /// <summary>In units of the target's vertical scale, so a bigger hero keeps the same framing.</summary>
    public Vector3 offset;
    public float distortionAmplitude;
    /// <summary>Frames each shake offset is held; anything below 1 holds for one frame.</summary>
    public int distortionSoftness = 1;
    [RuntimeState] public Vector3 origOffset;
    public float inertion;
    public float topBorder = 1000f;
    /// <summary>
    /// A jump of the target farther than this in one frame (a door into a room far away) is not
    /// chased across the level, showing every room on the way: the follower lands with it.
    /// </summary>
    public float snapDistance = 20f;

    private Routine? shake;
    private Camera? cam;
    private Transform? seen;
    private Vector3 seenAt;

    protected override void OnStart()
    {
        cam = GetComponent<Camera>();
        if (player != null) Transform.Position = player.Position + offset * player.LossyScale.Y;
        origOffset = offset;
        seen = player;
        seenAt = player?.Position ?? default;
    }

    protected override void OnLateUpdate()
    {
        var target = player;
        if (target == null || target.SceneObject.IsDestroyed) return;
        // Paused: the picture holds, shake or no shake.
        if (Time.Delta <= 0f) return;
        // Only a jump of the same target lands at once; a new target is still panned to.
        bool jumped = target == seen && Vector3.DistanceSquared(target.Position, seenAt) > snapDistance * snapDistance;
        seen = target;
        seenAt = target.Position;
        float t = jumped ? 1f : Math.Clamp(Time.Delta * inertion, 0f, 1f);
        float k = target.LossyScale.Y;
        if (cam != null) cam.OrthographicSize += (k * Camera.ReferenceSize - cam.OrthographicSize) * t;
        var pos = Transform.Position;
        pos += (target.Position + offset * k - pos) * t;
        if (pos.Y > topBorder) pos.Y = topBorder;
        Transform.Position = pos;
    }

    // Switching the camera off kills the routine without a word; leave the framing as it was.
    protected override void OnDisable()
    {
        if (shake != null && !SceneObject.ActiveInHierarchy) EndShake();
    }

    public void SetTarget(Transform t) => player = t;

    public void SetInertion(float f) => inertion = f;

    public void TopBorder(float t) => topBorder = t;

    public void Distortion(bool b)
    {
        if (b)
        {
            if (shake is { IsRunning: true }) return;
            shake = StartRoutine(Shake());
        }
        else if (shake != null)
        {
            EndShake();
        }
    }

    public void DistortionByTime(float time)
    {
        Distortion(true);
        CallLater(nameof(StopDistortion), time);
    }

    public void StopDistortion() => Distortion(false);

    private void EndShake()
    {
        shake!.Stop();
        shake = null;
        offset = origOffset;
    }

    private IEnumerator Shake()
    {
        var random = Runtime.Random;
        while (true)
        {
            float a = distortionAmplitude;
            offset = new Vector3(origOffset.X + random.Range(-a, a), origOffset.Y + random.Range(-a, a), origOffset.Z);
            int hold = Math.Max(distortionSoftness, 1);
            for (int f = 0; f < hold; f++) yield return null;
        }
    }
}
