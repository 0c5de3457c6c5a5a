namespace GutRush.Game.World;

/// <summary>
/// The soup's order on a card the cook pins up: slot i shows the i-th ingredient of the order the
/// soup drew at start, so a player can read this run's shuffle instead of guessing it.
/// </summary>
public class RecipeCard : Component
{
    public Soup? soup;
    public SpriteRenderer?[] slots = Array.Empty<SpriteRenderer?>();
    [RuntimeState] public bool shown;

    // The soup draws its order in its own start step, which may come after ours: the card fills
    // in on the first frame the order is there, then never again.
    protected override void OnUpdate()
    {
        if (shown || soup == null || soup.sprites.Length == 0 || soup.rightSequence.Count < soup.sprites.Length) return;
        int n = Math.Min(slots.Length, soup.rightSequence.Count);
        for (int i = 0; i < n; i++)
            if (slots[i] != null) slots[i]!.Sprite = soup.sprites[soup.rightSequence[i]];
        shown = true;
    }
}
