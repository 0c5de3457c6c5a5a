namespace GutRush.Engine;

/// <summary>Scene sources that can tell the templates (by content path) of the scene they built last.</summary>
public interface ITemplateSource
{
    IReadOnlyDictionary<string, SceneObject>? LastTemplates { get; }
}

/// <summary>
/// Copies of a scene's template files made with the scene, for the clones its play asks for (a
/// skill check, the toilet bar, a dialog cloud): a copy taken from here is the copy a clone at
/// that moment would make, made earlier, so an event that clones makes no garbage. How many of
/// each a scene wants is learnt from its last run (none the first time), up to a cap.
/// </summary>
public sealed class CloneStock
{
    /// <summary>The most copies of one template kept ready.</summary>
    public const int MaxReady = 24;

    private readonly Dictionary<SceneObject, Stack<SceneObject>> ready = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, int> taken = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, string> pathOf = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> wanted = new(StringComparer.Ordinal);
    private string scene = "";

    /// <summary>Copies of <paramref name="template"/> ready now (tests).</summary>
    public int Ready(SceneObject template) => ready.TryGetValue(template, out var s) ? s.Count : 0;

    internal SceneObject Take(SceneObject template)
    {
        if (taken.TryGetValue(template, out int n)) taken[template] = n + 1;
        // Only a template no runtime runs stays as it was when its copies were made.
        if (template.Runtime == null && ready.TryGetValue(template, out var stack) && stack.Count > 0) return stack.Pop();
        return Cloner.Clone(template);
    }

    /// <summary>The scene <paramref name="name"/> starts: copies of its templates as many as its last run took.</summary>
    internal void Begin(string name, IReadOnlyDictionary<string, SceneObject>? templates, Services.Log? log = null)
    {
        End();
        scene = name;
        if (templates == null) return;
        foreach (var (path, template) in templates)
        {
            pathOf[template] = path;
            taken[template] = 0;
            if (!wanted.TryGetValue(Key(path), out int want) || want == 0) continue;
            var stack = new Stack<SceneObject>(want);
            for (int i = 0; i < want; i++)
            {
                var copy = Cloner.Clone(template);
                // Bound now, so that playing the copy's first state makes no garbage.
                if (log != null) Animation.Animator.PrepareTree(copy, log);
                stack.Push(copy);
            }
            ready[template] = stack;
        }
    }

    /// <summary>The scene ends: what it took is what its next run gets ready.</summary>
    internal void End()
    {
        foreach (var (template, n) in taken)
        {
            var key = Key(pathOf[template]);
            wanted[key] = Math.Min(MaxReady, Math.Max(n, wanted.GetValueOrDefault(key)));
        }
        ready.Clear();
        taken.Clear();
        pathOf.Clear();
    }

    private string Key(string path) => scene + "|" + path;
}
