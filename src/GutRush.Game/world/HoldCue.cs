using System.Collections;

namespace GutRush.Game.World;

/// <summary>
/// Lights a cue at a usable object while the hero holds the thing it takes (the coin box glows
/// while the coin is in hand), so a player sees where the item goes before trying.
/// </summary>
public class HoldCue : Component
{
    /// <summary>The hero's held-item picture ("Player/Тело/Бутылка").</summary>
    public SpriteRenderer? hand;
    /// <summary>The thing this object takes, known by its picture.</summary>
    public Sprite? item;
    /// <summary>Switched on while <see cref="item"/> is in hand, off otherwise.</summary>
    public SceneObject? cue;
    [RuntimeState] public bool lit;

    protected override void OnStart()
    {
        lit = Holding();
        if (cue != null) cue.SetActive(lit);
    }

    protected override void OnUpdate()
    {
        bool now = Holding();
        if (now == lit) return;
        lit = now;
        if (SceneObject.Exists(cue)) cue!.SetActive(now);
    }

    private bool Holding() =>
        item != null && Component.Exists(hand) && hand!.Enabled && hand.SceneObject.ActiveInHierarchy && ReferenceEquals(hand.Sprite, item);
}
