using System.Linq;
using System.Reflection;

namespace GutRush.Engine.Content;

/// <summary>A check the game adds on top of the loader's: "a usable object with an empty Events list".</summary>
public interface IContentRule
{
    void Check(LoadedScene scene, ContentReport report);
}

/// <summary>
/// What --check-content runs: the build list, every scene of it, every template file and
/// every sprite sidecar, strictly. Prints every problem; exit code 1 on any error.
/// </summary>
public static class ContentChecker
{
    public static int Run(string contentRoot, TextWriter output, params Assembly[] componentAssemblies) =>
        Run(contentRoot, output, Array.Empty<IContentRule>(), componentAssemblies);

    public static int Run(string contentRoot, TextWriter output, IEnumerable<IContentRule> rules, params Assembly[] componentAssemblies) =>
        Run(contentRoot, output, new ComponentRegistry(componentAssemblies), rules);

    public static int Run(string contentRoot, TextWriter output, ComponentRegistry registry, IEnumerable<IContentRule> rules)
    {
        // A fresh cache: the check reads what is on disk now.
        var loader = new ContentLoader(contentRoot, registry, new AssetCache(contentRoot));
        var report = Check(loader, rules, out var summary);
        foreach (var e in report.Errors) output.WriteLine(e.ToString());
        foreach (var w in report.Warnings) output.WriteLine(w.ToString());
        if (report.HasErrors)
        {
            output.WriteLine($"content check failed: {report.Errors.Count} error(s), {report.Warnings.Count} warning(s)");
            return 1;
        }
        output.WriteLine($"content ok: {summary.Scenes} scenes, {summary.Templates} templates, {summary.Objects} objects, " +
                         $"{summary.Components} components, {summary.EventEntries} event entries, {summary.Assets} assets" +
                         (report.Warnings.Count > 0 ? $", {report.Warnings.Count} warning(s)" : ""));
        return 0;
    }

    /// <summary>The name a load operation uses for "this scene again".</summary>
    public const string CurrentScene = "_current";

    public readonly record struct Summary(int Scenes, int Templates, int Objects, int Components, int EventEntries, int Assets);

    /// <summary>The check itself, for tests and tools that want the findings rather than the text.</summary>
    public static ContentReport Check(ContentLoader loader, IEnumerable<IContentRule> rules, out Summary summary)
    {
        var report = new ContentReport();
        var ruleList = rules.ToList();
        foreach (var e in loader.Registry.Errors) report.Add(new ContentError("", 0, 0, "$", e));
        int scenes = 0, templates = 0, objects = 0, components = 0, entries = 0;
        var assets = new HashSet<object>(ReferenceEqualityComparer.Instance);

        var list = loader.ReadBuildList();
        void Take(LoadedScene s)
        {
            foreach (var e in s.Errors) report.Add(e);
            // Loading a scene the build list lacks leaves the game where it is for ever.
            foreach (var (name, at) in s.SceneNames)
            {
                if (name != CurrentScene && list.Errors.Count == 0 && !list.Scenes.Any(e => e.Name == name || e.Aliases.Contains(name)))
                {
                    report.Add(new ContentError(at.File, at.Line, at.Column, at.JsonPath, $"the scene '{name}' is not in the build list ({string.Join(", ", list.Scenes.Select(e => e.Name))})"));
                }
            }
            objects += s.ObjectCount;
            components += s.ComponentCount;
            entries += s.EventEntryCount;
            if (s.Ok)
            {
                foreach (var rule in ruleList)
                {
                    try
                    {
                        rule.Check(s, report);
                    }
                    catch (Exception ex)
                    {
                        report.Add(new ContentError(s.File, 1, 1, "$", $"the rule {rule.GetType().Name} failed: {ex.Message}"));
                    }
                }
            }
        }

        foreach (var e in list.Errors) report.Add(e);
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in list.Scenes)
        {
            var file = ContentLoader.SceneFile(entry.Name);
            listed.Add(file);
            var full = ContentPaths.ToFullPath(loader.ContentRoot, file);
            if (full == null || !File.Exists(full))
            {
                var at = list.LocationOf(entry.Name);
                report.Add(new ContentError(at.File, at.Line, at.Column, at.JsonPath, $"the scene '{entry.Name}' has no file '{file}'"));
                continue;
            }
            var scene = loader.LoadScene(entry.Name);
            scenes++;
            Take(scene);
            CountAssets(scene, assets);
        }

        foreach (var file in Files(loader.ContentRoot, "scenes", "*.scene.json"))
        {
            if (!listed.Contains(file))
                report.Add(new ContentError(file, 1, 1, "$", "this scene is not in the build list, so nothing can load it", IsWarning: true));
        }

        // One load for all templates: a template placed by many is built and told once, not once per placement.
        var templateFiles = Files(loader.ContentRoot, "templates", "*.json").ToList();
        if (templateFiles.Count > 0)
        {
            var t = loader.LoadTemplates(templateFiles);
            templates += templateFiles.Count;
            Take(t);
            CountAssets(t, assets);
        }

        // Assets no scene uses yet are still checked, so mistakes in art and animation show early.
        CheckAll(loader, report, "sprite", "sprites", "*.sprite.json", static f => f[..^".sprite.json".Length] + ".svg");
        CheckAll(loader, report, "animation", "animations", "*.clip.json", static f => f);
        CheckAll(loader, report, "controller", "animations", "*.controller.json", static f => f);
        CheckAll(loader, report, "mixer", "audio", "*.mixer.json", static f => f);

        summary = new Summary(scenes, templates, objects, components, entries, assets.Count);
        return report;
    }

    private static void CheckAll(ContentLoader loader, ContentReport report, string kind, string folder, string pattern, Func<string, string> assetOf)
    {
        var reader = loader.Assets.ReaderForKind(kind);
        if (reader == null) return;
        foreach (var file in Files(loader.ContentRoot, folder, pattern))
        {
            var asset = assetOf(file);
            var full = ContentPaths.ToFullPath(loader.ContentRoot, asset);
            if (full == null || !File.Exists(full))
            {
                report.Add(new ContentError(file, 1, 1, "$", $"this sidecar has no sprite '{asset}' beside it"));
                continue;
            }
            loader.Assets.Get(reader, asset, out var errors, out var failure);
            foreach (var e in errors) report.Add(e);
            if (failure.Length > 0) report.Add(new ContentError(asset, 1, 1, "$", failure));
        }
    }

    private static void CountAssets(LoadedScene scene, HashSet<object> assets)
    {
        foreach (var a in scene.Assets) assets.Add(a);
    }

    /// <summary>Content paths of the files under a folder, in a stable order.</summary>
    private static IEnumerable<string> Files(string root, string folder, string pattern)
    {
        var dir = Path.Combine(root, folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.EnumerateFiles(dir, pattern, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
    }
}
