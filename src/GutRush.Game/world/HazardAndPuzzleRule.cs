/*
 * Walks the components of each object in a loaded scene and picks a check by component type:
 * safes, soups and rat spawners go to a method of their own, birds are tested in the case guard.
 * The checks only read the scene and add errors to the report; none stops at its first finding, so
 * one object can collect several. They share no state.
 */
using GutRush.Engine.Content;

namespace GutRush.Game.World;

/// <summary>
/// The content check's errors for puzzles and creatures that would fail without a word at run
/// time: a safe that cannot show its lock, a soup whose order cannot be made or whose failures
/// switch nothing, a rat hole without its sitting area, a bird without a cry.
/// </summary>
public sealed class HazardAndPuzzleRule : IContentRule
{
    public void Check(LoadedScene scene, ContentReport report)
    {
        foreach (var o in scene.Objects())
        {
            foreach (var c in o.Components)
            {
                switch (c)
                {
                    case Safe safe: CheckSafe(scene, report, o, safe); break;
                    case Soup soup: CheckSoup(scene, report, o, soup); break;
                    case RatSpawnSystem rats: CheckRats(scene, report, o, rats); break;
                    // The guard holds the whole test, so a bird with a full clip list matches no
                    // case and passes. IndexOf gives -1 when no entry is null; a null in the
                    // second of three slots gives 1 and is reported.
                    case Bird bird when bird.clips.Length == 0 || Array.IndexOf(bird.clips, null) >= 0:
                        report.Error(scene, o, "this Bird needs at least one clip in 'clips' (and no empty ones): its cry is chosen from them");
                        break;
                }
            }
        }
    }

    private static void CheckSafe(LoadedScene scene, ContentReport report, SceneObject o, Safe safe)
    {
        if (o.Transform.Find("Canvas/Text")?.SceneObject.GetComponent<Text>() == null)
            report.Error(scene, o, "this Safe needs a child \"Canvas\" with a child \"Text\" that has a Text: the digits show there");
        if (safe.outline?.GetComponent<SpriteRenderer>() == null)
            report.Error(scene, o, "this Safe needs an 'outline' with a SpriteRenderer: it frames the lock and turns red at a wrong code");
        if (o.GetComponent<SpriteRenderer>() == null)
            report.Error(scene, o, "this Safe needs a SpriteRenderer of its own: the close-up of the lock");
        // The pattern fails both for a missing collider and for one that is not a trigger.
        if (o.GetComponent<Collider>() is not { IsTrigger: true })
            report.Error(scene, o, "this Safe needs a trigger Collider: standing in it opens the lock for typing");
    }

    private static void CheckSoup(LoadedScene scene, ContentReport report, SceneObject o, Soup soup)
    {
        // Both ends are allowed: with 5 sprites, 0 and 5 pass while -1 and 6 are errors.
        if (soup.randomizeSince < 0 || soup.randomizeSince > soup.sprites.Length)
            report.Error(scene, o, $"this Soup's randomizeSince ({soup.randomizeSince}) must lie between 0 and its number of sprites ({soup.sprites.Length})");
        if (soup.onFailRandom == null || soup.onFailRandom.Count == 0)
            report.Error(scene, o, "this Soup needs at least one onFailRandom entry: a wrong ingredient switches on one of them");
    }

    private static void CheckRats(LoadedScene scene, ContentReport report, SceneObject o, RatSpawnSystem rats)
    {
        if (rats.holePositions.Length == 0)
            report.Error(scene, o, "this RatSpawnSystem has no holePositions: no rat can appear");
        for (int i = 0; i < rats.holePositions.Length; i++)
        {
            // An empty slot or a hole without a parent gives null here. The first test below is
            // then already true, so the second, which needs a parent, is not evaluated and the
            // hole is reported by its index.
            var parent = rats.holePositions[i]?.Parent;
            if (parent?.Find("leftRatPos") == null || parent.Find("rightRatPos") == null)
                report.Error(scene, o, $"hole {i} of this RatSpawnSystem needs a parent with the children \"leftRatPos\" and \"rightRatPos\": the corners of where its rats sit");
        }
    }
}
