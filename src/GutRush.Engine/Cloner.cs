using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace GutRush.Engine;

/// <summary>Marks a non-public field that level data sets and clones copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LevelFieldAttribute : Attribute { }

/// <summary>Marks a public field that only holds run-time state: level data does not set it, clones do not copy it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeStateAttribute : Attribute { }

/// <summary>A field value that knows how to copy itself into a clone (event lists, say).</summary>
public interface ICloneData
{
    object CloneWith(CloneContext context);
}

/// <summary>Shared, immutable-in-play assets (sprites, clips, curves): clones keep the same instance.</summary>
public interface IAsset { }

/// <summary>Maps objects of a cloned tree to their copies while field values are copied.</summary>
public sealed class CloneContext
{
    internal readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The clone of a reference into the cloned tree, or the reference itself if it points outside.</summary>
    public T Remap<T>(T value) where T : class =>
        value != null && Map.TryGetValue(value, out var mapped) ? (T)mapped : value!;

    public object? Copy(object? value) => Cloner.CopyValue(value, this);
}

/// <summary>
/// Copies an object tree with its components. Serialized fields (public, or marked
/// <see cref="LevelFieldAttribute"/>, and not [RuntimeState]) are copied; references that point
/// inside the tree go to the copies, references outside keep their target.
/// </summary>
public static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    // A template's copies all share one name: made once, not at every copy.
    private static readonly ConcurrentDictionary<string, string> CloneNames = new(StringComparer.Ordinal);

    /// <summary>The name a copy of an object named <paramref name="name"/> gets.</summary>
    public static string CloneName(string name) =>
        CloneNames.TryGetValue(name, out var known) ? known
        // Names made in code could be endless; the level's templates are a few hundred.
        : CloneNames.Count < 4096 ? CloneNames.GetOrAdd(name, static n => n + "(Clone)")
        : name + "(Clone)";

    public static SceneObject Clone(SceneObject template)
    {
        var ctx = new CloneContext();
        var copy = CopyTree(template, ctx, null);
        copy.Name = CloneName(template.Name);
        CopyFields(template, ctx);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, CloneContext ctx, Transform? parent)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag };
        dst.SetActiveSilently(src.ActiveSelf);
        var st = src.Transform;
        dst.Transform.LocalPosition = st.LocalPosition;
        dst.Transform.LocalRotation = st.LocalRotation;
        dst.Transform.LocalScale = st.LocalScale;
        if (parent != null) dst.Transform.SetParentDetached(parent);
        ctx.Map[src] = dst;
        ctx.Map[st] = dst.Transform;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.SetEnabledSilently(c.Enabled);
            ctx.Map[c] = cc;
            // Attached without a runtime, so no lifecycle step runs yet.
            dst.AddExisting(cc);
        }
        foreach (var child in st.Children)
            if (!child.SceneObject.IsDestroyed) CopyTree(child.SceneObject, ctx, dst.Transform);
        return dst;
    }

    private static void CopyFields(SceneObject src, CloneContext ctx)
    {
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)ctx.Map[c];
            foreach (var f in SerializedFields(c.GetType()))
                f.SetValue(cc, CopyValue(f.GetValue(c), ctx));
        }
        foreach (var child in src.Transform.Children)
            if (!child.SceneObject.IsDestroyed) CopyFields(child.SceneObject, ctx);
    }

    /// <summary>The fields that level data sets and clones copy, base class fields first.</summary>
    public static FieldInfo[] SerializedFields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        for (var b = t; b != null && b != typeof(Component) && b != typeof(object); b = b.BaseType) chain.Insert(0, b);
        var list = new List<FieldInfo>();
        foreach (var b in chain)
        {
            foreach (var f in b.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(RuntimeStateAttribute)) || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(LevelFieldAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                list.Add(f);
            }
        }

        return list.ToArray();
    });

    internal static object? CopyValue(object? value, CloneContext ctx)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case SceneObject or Component or Transform: return ctx.Remap(value);
            case IAsset: return value;
            case ICloneData data: return data.CloneWith(ctx);
            case Array array:
                {
                    var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                    for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), ctx), i);
                    return copy;
                }
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            foreach (var item in src) copy.Add(CopyValue(item, ctx));
            return copy;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) != null)
        {
            var copy = Activator.CreateInstance(type)!;
            foreach (var f in SerializedFields(type)) f.SetValue(copy, CopyValue(f.GetValue(value), ctx));
            return copy;
        }
        return value;
    }
}
