using GutRush.Playthrough;

namespace GutRush.Desktop;

// The race against the player's best run of each level.
public sealed partial class DesktopHost
{
    private GhostRace? race;

    /// <summary>The race, once <see cref="RaceGhosts"/> switched it on; null otherwise.</summary>
    public GhostRace? Race => race;

    /// <summary>
    /// From the next level on, records each run, keeps the best win and shows its ghost and splits. Play in
    /// the window switches it on; scripted and fresh runs leave it off.
    /// </summary>
    public void RaceGhosts() => race ??= new GhostRace(runtime);
}
