/*
 * Parses the build list into scene entries and collects each problem with its place instead of
 * stopping at the first bad entry. Read gets the document through the loader's asset cache, gives
 * up early only when the file or its outer shape is unusable, and otherwise skips or trims faulty
 * entries and goes on. Scenes can therefore hold entries while Errors is not empty, so callers
 * need to look at Ok before relying on the list.
 */
namespace GutRush.Engine.Content;

/// <summary>
/// content/build.json: the scenes in build order (index 0 opens the game), each with the
/// other names that also load it.
/// </summary>
public sealed class BuildList
{
    public const string FileName = "build.json";

    public List<SceneEntry> Scenes { get; } = new();
    public List<ContentError> Errors { get; } = new();
    public bool Ok => Errors.Count == 0;
    internal Dictionary<string, JsonValue> Places { get; } = new(StringComparer.Ordinal);

    /// <summary>Where the scene's entry is written, for errors about the scene as a whole.</summary>
    public ContentLocation LocationOf(string sceneName) =>
        Places.TryGetValue(sceneName, out var at) ? ContentLocation.Of(at) : new ContentLocation(FileName, 1, 1, "$");

    internal static BuildList Read(ContentLoader loader)
    {
        var list = new BuildList();
        var doc = loader.Assets.GetDocument(FileName, out var failure);
        if (failure.Length > 0)
        {
            list.Errors.Add(new ContentError(FileName, 1, 1, "$", $"the build list {failure}"));
            return list;
        }
        if (doc.Error != null)
        {
            list.Errors.Add(doc.Error);
            return list;
        }
        var root = doc.Root!;
        JsonValue? scenes = null;
        if (root.Kind == JsonKind.Object)
        {
            foreach (var m in root.Items)
            {
                if (m.Key == "scenes") scenes = m;
                else list.Errors.Add(ContentError.AtKey(m, $"unknown member '{m.Key}' of the build list (it has: scenes)"));
            }
        }

        // With a root that is not an object, scenes is still null here, so that case ends in this
        // same error, placed at the root.
        if (scenes == null || scenes.Kind != JsonKind.Array)
        {
            list.Errors.Add(ContentError.At(scenes ?? root, "the build list is { \"scenes\": [ {\"name\": \"Splash\"}, {\"name\": \"Level1\", \"aliases\": [\"1\"]}, ... ] }"));
            return list;
        }
        // Shared by names and aliases across the whole list, since either one can load a scene.
        var taken = new Dictionary<string, JsonValue>(StringComparer.Ordinal);
        foreach (var item in scenes.Items)
        {
            JsonValue? nameNode = null, aliasesNode = null;
            if (item.Kind == JsonKind.String)
            {
                nameNode = item;
            }
            else if (item.Kind == JsonKind.Object)
            {
                foreach (var m in item.Items)
                {
                    if (m.Key == "name") nameNode = m;
                    else if (m.Key == "aliases") aliasesNode = m;
                    else list.Errors.Add(ContentError.AtKey(m, $"unknown member '{m.Key}' of a build entry (it has: name, aliases)"));
                }
            }

            // An item that is neither string nor object leaves nameNode null and is reported here
            // at the item itself.
            if (nameNode == null || nameNode.Kind != JsonKind.String || !IsSceneName(nameNode.String!))
            {
                list.Errors.Add(ContentError.At(nameNode ?? item, "a scene's name is a non-empty string of letters, digits, '_' and '-'"));
                continue;
            }
            var name = nameNode.String!;
            // The name is claimed before its aliases, so an alias repeating its own scene's name
            // is reported as a duplicate.
            if (!Claim(list, taken, name, nameNode)) continue;
            var aliases = new List<string>();
            if (aliasesNode != null)
            {
                if (aliasesNode.Kind != JsonKind.Array)
                {
                    list.Errors.Add(ContentError.At(aliasesNode, "'aliases' is an array of names"));
                }
                else
                {
                    foreach (var a in aliasesNode.Items)
                    {
                        // A bad or taken alias is dropped alone; the scene stays in the list.
                        // Aliases skip IsSceneName because only the name becomes part of a file
                        // path.
                        if (a.Kind != JsonKind.String || a.String!.Length == 0) list.Errors.Add(ContentError.At(a, "an alias is a non-empty string"));
                        else if (Claim(list, taken, a.String!, a)) aliases.Add(a.String!);
                    }
                }
            }
            list.Places[name] = item;
            list.Scenes.Add(new SceneEntry(name, aliases));
        }
        // Reported only when nothing else was, because rejected entries already explain an empty
        // list.
        if (list.Scenes.Count == 0 && list.Errors.Count == 0)
            list.Errors.Add(ContentError.At(scenes, "the build list holds no scene; the first one opens the game"));
        return list;
    }

    /// <summary>
    /// The first claim wins: if Level1 has the alias "1", a later scene named "1" is refused with
    /// the line of that alias. Case matters, so "level1" and "Level1" are different names.
    /// </summary>
    private static bool Claim(BuildList list, Dictionary<string, JsonValue> taken, string name, JsonValue at)
    {
        if (taken.TryGetValue(name, out var first))
        {
            list.Errors.Add(ContentError.At(at, $"'{name}' already names a scene (line {first.Line})"));
            return false;
        }
        taken[name] = at;
        return true;
    }

    /// <summary>
    /// Refusing '.', '/' and '\' keeps the name a single path segment when ContentLoader.SceneFile
    /// builds scenes/&lt;name&gt;.scene.json from it.
    /// </summary>
    private static bool IsSceneName(string s)
    {
        if (s.Length == 0) return false;
        foreach (var c in s)
            if (!char.IsLetterOrDigit(c) && c != '_' && c != '-') return false;
        return true;
    }
}
