/*
 * Gives derived records an indexer over their instance fields. Reads and writes both go through
 * Find, which takes the object's runtime type, gets that type's name table from a cache shared by
 * the whole process and returns the matching accessor. A table is built by reflection on first
 * use, and after that an access costs two look-ups and a delegate call.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace GutRush.Game.Core;

/// <summary>
/// Reads and writes a record's fields by their exact names, as the level data names them.
/// The accessors are compiled once per type; an unknown name is an error and changes nothing.
/// </summary>
public abstract class ReflectableClass
{
    private sealed record Accessor(Type FieldType, Func<object, object?> Get, Action<object, object?> Set);

    private static readonly ConcurrentDictionary<Type, Dictionary<string, Accessor>> Tables = new();

    public object? this[string key]
    {
        get => Find(key).Get(this);
        set
        {
            var a = Find(key);
            // Checked before the setter runs, so a refused value leaves the field as it was. No
            // numeric conversion happens: a boxed int is refused by a float field.
            if (value == null ? a.FieldType.IsValueType : !a.FieldType.IsInstanceOfType(value))
                throw new InvalidCastException($"{GetType().Name}.{key} is {a.FieldType.Name}; cannot store {value?.GetType().Name ?? "null"}.");
            a.Set(this, value);
        }
    }

    public static bool HasField(Type type, string key) => TableOf(type).ContainsKey(key);

    private Accessor Find(string key)
    {
        var type = GetType();
        if (key != null && TableOf(type).TryGetValue(key, out var a)) return a;
        throw new KeyNotFoundException($"{Describe(type)} has no field named '{key}'.");
    }

    private static string Describe(Type t) => t.DeclaringType != null ? $"{t.DeclaringType.Name}.{t.Name}" : t.Name;

    /// <summary>
    /// Threads racing on a new type may each build a table, but GetOrAdd keeps one, and it is only
    /// read afterwards.
    /// </summary>
    private static Dictionary<string, Accessor> TableOf(Type type) => Tables.GetOrAdd(type, static t =>
    {
        var table = new Dictionary<string, Accessor>(StringComparer.Ordinal);
        // Walks up one class at a time because GetFields on a derived type omits the private
        // fields of its bases.
        for (var b = t; b != null && b != typeof(ReflectableClass); b = b.BaseType)
        {
            foreach (var f in b.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Skips the backing fields of auto-properties.
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                var obj = Expression.Parameter(typeof(object));
                var val = Expression.Parameter(typeof(object));
                var field = Expression.Field(Expression.Convert(obj, b), f);
                var get = Expression.Lambda<Func<object, object?>>(Expression.Convert(field, typeof(object)), obj).Compile();
                var set = Expression.Lambda<Action<object, object?>>(Expression.Assign(field, Expression.Convert(val, f.FieldType)), obj, val).Compile();
                // The most derived class comes first, so TryAdd lets its field win over a base
                // field of the same name.
                table.TryAdd(f.Name, new Accessor(f.FieldType, get, set));
            }
        }

        return table;
    });
}
