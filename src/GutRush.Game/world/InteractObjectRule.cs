using GutRush.Engine.Content;

namespace GutRush.Game.World;

/// <summary>The content check's warning for usable objects that would do nothing when used.</summary>
public sealed class InteractObjectRule : IContentRule
{
    public void Check(LoadedScene scene, ContentReport report)
    {
        foreach (var o in scene.Objects())
        {
            foreach (var c in o.Components)
            {
                if (c is InteractObject io && io.Events.Length == 0)
                    report.Warning(scene, o, "this InteractObject has no Events, so using it does nothing");
            }
        }
    }
}
