using System.Collections;
using System.Runtime.CompilerServices;

namespace GutRush.Game.World;

/// <summary>
/// An interior: its sprites start hidden and fade in when the room is entered and out when it is
/// left. Sprites tagged "Outline" are left to their own components (their children still fade).
/// </summary>
public class RoomManager : Component
{
    private const string OutlineTag = "Outline";

    // One fade per sprite, across all rooms: a new fade takes over from the one still running,
    // so a character walking from one room into another is not pulled two ways at once.
    private static readonly ConditionalWeakTable<SpriteRenderer, Routine> Fades = new();

    [RuntimeState] public bool enable;
    public float appearanceTime = 0.5f;

    protected override void OnStart()
    {
        float keep = appearanceTime;
        appearanceTime = 0f;
        DisableRoom();
        appearanceTime = keep;
    }

    /// <summary>Fades in the sprites of <paramref name="parent"/> and its descendants (none: the whole room).</summary>
    public void EnableRoom(Transform? parent = null)
    {
        parent ??= Transform;
        if (parent == Transform) enable = true;
        FadeInTree(parent);
    }

    /// <summary>Fades out the sprites of <paramref name="parent"/> and its descendants (none: the whole room).</summary>
    public void DisableRoom(Transform? parent = null)
    {
        parent ??= Transform;
        if (parent == Transform) enable = false;
        FadeOutTree(parent);
    }

    // Children first on the way in, the parent first on the way out.
    private void FadeInTree(Transform t)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) FadeInTree(children[i]);
        Fade(t, 1f);
    }

    private void FadeOutTree(Transform t)
    {
        Fade(t, 0f);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) FadeOutTree(children[i]);
    }

    private void Fade(Transform t, float alpha)
    {
        var o = t.SceneObject;
        if (o.CompareTag(OutlineTag)) return;
        var sprite = o.GetComponent<SpriteRenderer>();
        if (sprite == null) return;
        if (Fades.TryGetValue(sprite, out var running))
        {
            running.Stop();
            Fades.Remove(sprite);
        }
        var target = sprite.Color;
        target.A = alpha;
        // No time, or nowhere to run a routine: the sprite takes its final colour now.
        if (appearanceTime <= 0f || !SceneObject.ActiveInHierarchy)
        {
            sprite.Color = target;
            return;
        }
        var r = StartRoutine(FadeRoutine(sprite, target, appearanceTime));
        if (r.IsRunning) Fades.AddOrUpdate(sprite, r);
    }

    private IEnumerator FadeRoutine(SpriteRenderer sprite, Color target, float total)
    {
        var start = sprite.Color;
        float t = 0f;
        while (t < total)
        {
            sprite.Color = Color.Lerp(start, target, t / total);
            yield return null;
            t += Time.Delta;
        }
        sprite.Color = target;
    }
}
