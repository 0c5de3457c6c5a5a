namespace GutRush.Game.World;

/// <summary>
/// The soup's order on a card the cook pins up: slot i shows the i-th ingredient of the order the
/// soup drew at start, so a player can read this run's shuffle instead of guessing it. A tick
/// goes on each step already in the pot, and they all go when the soup starts over.
/// </summary>
public class RecipeCard : Component
{
    public Soup? soup;
    public SpriteRenderer?[] slots = Array.Empty<SpriteRenderer?>();
    /// <summary>Tick i shows while step i of the order is in the pot.</summary>
    public SpriteRenderer?[] ticks = Array.Empty<SpriteRenderer?>();
    [RuntimeState] public bool shown;
    [RuntimeState] public int ticked = -1;

    // The soup draws its order in its own start step, which may come after ours: the card fills
    // in on the first frame the order is there, then never again.
    protected override void OnUpdate()
    {
        if (soup == null) return;
        if (soup.cur != ticked) Tick(soup.cur);
        if (shown || soup.sprites.Length == 0 || soup.rightSequence.Count < soup.sprites.Length) return;
        int n = Math.Min(slots.Length, soup.rightSequence.Count);
        for (int i = 0; i < n; i++)
            if (slots[i] != null) slots[i]!.Sprite = soup.sprites[soup.rightSequence[i]];
        shown = true;
    }

    private void Tick(int done)
    {
        ticked = done;
        for (int i = 0; i < ticks.Length; i++)
            if (ticks[i] != null) ticks[i]!.Enabled = i < done;
    }
}
