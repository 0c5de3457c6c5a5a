using GutRush.Engine.Content;

namespace GutRush.Game.World;

/// <summary>
/// The content check's warnings for triggers whose random exit can do nothing: no entries to
/// choose from, or entries that neither switch an object nor enable a component.
/// </summary>
public sealed class SimpleTriggerRule : IContentRule
{
    public void Check(LoadedScene scene, ContentReport report)
    {
        foreach (var o in scene.Objects())
        {
            foreach (var c in o.Components)
            {
                if (c is not SimpleTrigger { randomOnExit: true } t) continue;
                if (t.OnExit == null || t.OnExit.Count == 0)
                {
                    report.Warning(scene, o, "this SimpleTrigger has randomOnExit but no OnExit entries, so its exit does nothing");
                    continue;
                }
                for (int i = 0; i < t.OnExit.Count; i++)
                {
                    if (t.OnExit[i].Kind == EventKind.Call)
                        report.Warning(scene, o, $"OnExit entry {i} ({t.OnExit[i].Operation}) is a call; randomOnExit only switches on the targets of SetActive and SetEnabled entries");
                }
            }
        }
    }
}
