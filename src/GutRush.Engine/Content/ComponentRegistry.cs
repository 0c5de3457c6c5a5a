using System.Linq;
using System.Reflection;

namespace GutRush.Engine.Content;

/// <summary>
/// The component types level data may name, by their short class name (or full name). The
/// host lists the assemblies; nothing is guessed from the entry assembly, which under a test
/// host is not the game.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> clashes = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> scanned = new();
    private readonly List<string> errors = new();

    /// <summary>Engine's components are always there; <paramref name="assemblies"/> add the game's.</summary>
    public ComponentRegistry(params Assembly[] assemblies) : this(assemblies, null) { }

    public ComponentRegistry(IEnumerable<Assembly> assemblies, IEnumerable<Type>? types)
    {
        AddAssembly(typeof(Component).Assembly);
        foreach (var a in assemblies) AddAssembly(a);
        if (types != null)
            foreach (var t in types) Add(t);
    }

    /// <summary>Component names that two types share; using such a name in a file is an error too.</summary>
    public IReadOnlyList<string> Errors => errors;
    public IEnumerable<Type> Types => byName.Where(kv => !kv.Key.Contains('.')).Select(kv => kv.Value);
    public IEnumerable<string> Names => byName.Keys.Where(k => !k.Contains('.'));

    public void AddAssembly(Assembly assembly)
    {
        if (!scanned.Add(assembly)) return;
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        foreach (var t in types)
            if (t != null && IsComponentType(t)) Add(t);
    }

    public static bool IsComponentType(Type t) =>
        t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && typeof(Component).IsAssignableFrom(t) &&
        t.GetConstructor(Type.EmptyTypes) != null && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false);

    public void Add(Type t)
    {
        if (!IsComponentType(t)) throw new ArgumentException($"'{t.FullName}' is not a concrete component type with a public parameterless constructor.");
        if (t.FullName != null) byName[t.FullName] = t;
        if (clashes.TryGetValue(t.Name, out var list))
        {
            if (!list.Contains(t)) list.Add(t);
            return;
        }
        if (byName.TryGetValue(t.Name, out var other) && other != t)
        {
            byName.Remove(t.Name);
            clashes[t.Name] = new List<Type> { other, t };
            errors.Add($"the component name '{t.Name}' is used by two types: {other.FullName} and {t.FullName}; write the full name");
            return;
        }
        byName[t.Name] = t;
    }

    /// <summary>The type for a name, or why there is none.</summary>
    public bool TryResolve(string name, out Type type, out string error)
    {
        error = "";
        if (byName.TryGetValue(name, out type!)) return true;
        if (clashes.TryGetValue(name, out var list))
        {
            error = $"the component name '{name}' is ambiguous: {string.Join(" and ", list.Select(t => t.FullName))}; write the full name";
            return false;
        }
        var hint = Suggest.Closest(name, Names);
        error = $"unknown component '{name}'" + (hint != null ? $"; did you mean '{hint}'?" : "");
        return false;
    }
}

/// <summary>Spelling hints for unknown names in messages.</summary>
internal static class Suggest
{
    public static string? Closest(string name, IEnumerable<string> candidates)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var c in candidates)
        {
            if (Math.Abs(c.Length - name.Length) > 3) continue;
            int d = Distance(name, c);
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        return best != null && bestDistance <= Math.Max(1, Math.Min(3, name.Length / 3)) ? best : null;
    }

    /// <summary>Edit distance where swapping two neighbouring letters ("Opne") counts as one edit.</summary>
    private static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = Same(a[i - 1], b[j - 1]) ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && Same(a[i - 1], b[j - 2]) && Same(a[i - 2], b[j - 1]))
                    d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        }

        return d[a.Length, b.Length];
    }

    private static bool Same(char x, char y) => char.ToLowerInvariant(x) == char.ToLowerInvariant(y);
}
