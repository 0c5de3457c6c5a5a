namespace GutRush.Game.UI;

/// <summary>
/// Fades an object's texts and images, its own and its children's, in from clear each time it is
/// switched on, so a panel's contents arrive with the panel instead of popping up on top of it.
/// </summary>
public class FadeInGroup : Component
{
    public float time = 0.6f;

    // Sized for a panel's contents up front: the panel comes on in the middle of play.
    private readonly List<Graphic> graphics = new(32);
    private readonly List<Color> targets = new(32);
    private float elapsed;
    private bool fading;

    protected override void OnEnable()
    {
        graphics.Clear();
        targets.Clear();
        SceneObject.GetComponentsInChildren(graphics);
        foreach (var g in graphics)
        {
            targets.Add(g.Color);
            g.Color = new Color(g.Color.R, g.Color.G, g.Color.B, 0f);
        }
        elapsed = 0f;
        fading = true;
    }

    protected override void OnDisable()
    {
        // Switched off half way: leave the colours as they were meant to be.
        if (fading) Apply(1f);
        fading = false;
    }

    protected override void OnUpdate()
    {
        if (!fading) return;
        elapsed += Time.Delta;
        float k = time <= 0f ? 1f : Math.Clamp(elapsed / time, 0f, 1f);
        Apply(k);
        if (k >= 1f) fading = false;
    }

    private void Apply(float k)
    {
        for (int i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            if (!Exists(g)) continue;
            var c = targets[i];
            g.Color = new Color(c.R, c.G, c.B, c.A * k);
        }
    }
}
