namespace GutRush.Game.World;

/// <summary>A debug touch pad: pointing at it marks the hero's jump flag and says so in the log.</summary>
public class Interact : Component, IPointerEnterHandler
{
    [RuntimeState] public PlayerController? controller;

    protected override void OnStart() => controller = Runtime.FindWithTag("Player")?.GetComponent<PlayerController>();

    public void OnPointerEnter(PointerEventData data)
    {
        Runtime.Log.Info("CLick");
        if (controller != null) controller.isJump = true;
    }
}
