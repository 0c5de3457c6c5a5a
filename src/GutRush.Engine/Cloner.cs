using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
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
    internal readonly Dictionary<object, object> Map;

    public CloneContext() => Map = new(ReferenceEqualityComparer.Instance);

    /// <summary>Room for <paramref name="capacity"/> objects and components: one kept for <see cref="Cloner.CopyInto"/> grows nothing in play.</summary>
    public CloneContext(int capacity) => Map = new(capacity, ReferenceEqualityComparer.Instance);

    /// <summary>The clone of a reference into the cloned tree, or the reference itself if it points outside.</summary>
    public T Remap<T>(T value) where T : class =>
        value != null && Map.TryGetValue(value, out var mapped) ? (T)mapped : value!;

    public object? Copy(object? value) => Cloner.CopyValue(value, this);

    internal object? RemapAny(object? value) => value != null && Map.TryGetValue(value, out var mapped) ? mapped : value;

    /// <summary>Forgets the objects of the last copy (so a kept context holds none of them).</summary>
    public void Clear() => Map.Clear();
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

    // ---- copying into a copy made earlier ----

    private static readonly ConcurrentDictionary<Type, Action<Component, Component, CloneContext>> Copiers = new();
    private static readonly MethodInfo RemapAnyMethod = typeof(CloneContext).GetMethod(nameof(CloneContext.RemapAny), BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly MethodInfo CopyIntoValueMethod = typeof(Cloner).GetMethod(nameof(CopyIntoValue), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>
    /// Makes <paramref name="copy"/>, a detached copy of an object shaped as <paramref name="source"/>
    /// is now (the same components in the same order, the same children), what <see cref="Clone"/>
    /// would make of <paramref name="source"/> now: names, tags, switches, local placement and
    /// every copied field, the copy's own arrays and event lists kept where they already hold the
    /// same. With the copy made ahead, an object copied in play makes no garbage. False, the copy
    /// left as it was, when the shapes differ. <paramref name="ctx"/> is cleared before and after.
    /// </summary>
    public static bool CopyInto(SceneObject source, SceneObject copy, CloneContext ctx)
    {
        ctx.Map.Clear();
        bool same = copy.Runtime == null && !copy.IsDestroyed && MapSame(source, copy, ctx);
        if (same)
        {
            CopyState(source, copy, ctx);
            copy.Name = CloneName(source.Name);
        }
        ctx.Map.Clear();
        return same;
    }

    private static bool MapSame(SceneObject src, SceneObject dst, CloneContext ctx)
    {
        ctx.Map[src] = dst;
        ctx.Map[src.Transform] = dst.Transform;
        var from = src.Components;
        var to = dst.Components;
        int j = 0;
        for (int i = 0; i < from.Count; i++)
        {
            var c = from[i];
            if (c.IsDestroyed) continue;
            if (j >= to.Count || to[j].GetType() != c.GetType()) return false;
            ctx.Map[c] = to[j++];
        }
        if (j != to.Count) return false;
        var kids = src.Transform.Children;
        var copies = dst.Transform.Children;
        j = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].SceneObject;
            if (child.IsDestroyed) continue;
            if (j >= copies.Count || !MapSame(child, copies[j++].SceneObject, ctx)) return false;
        }
        return j == copies.Count;
    }

    private static void CopyState(SceneObject src, SceneObject dst, CloneContext ctx)
    {
        dst.Name = src.Name;
        dst.Tag = src.Tag;
        dst.SetActiveSilently(src.ActiveSelf);
        var st = src.Transform;
        dst.Transform.LocalPosition = st.LocalPosition;
        dst.Transform.LocalRotation = st.LocalRotation;
        dst.Transform.LocalScale = st.LocalScale;
        var from = src.Components;
        for (int i = 0; i < from.Count; i++)
        {
            var c = from[i];
            if (c.IsDestroyed) continue;
            var cc = (Component)ctx.Map[c];
            cc.SetEnabledSilently(c.Enabled);
            Copiers.GetOrAdd(c.GetType(), static t => BuildCopier(t))(c, cc, ctx);
        }
        var kids = st.Children;
        for (int i = 0; i < kids.Count; i++)
            if (!kids[i].SceneObject.IsDestroyed) CopyState(kids[i].SceneObject, (SceneObject)ctx.Map[kids[i].SceneObject], ctx);
    }

    /// <summary>Compiles the field copy of a component type, so that no plain value is boxed on the way.</summary>
    public static void PrepareCopy(SceneObject tree)
    {
        var all = tree.Components;
        for (int i = 0; i < all.Count; i++) Copiers.GetOrAdd(all[i].GetType(), static t => BuildCopier(t));
        var kids = tree.Transform.Children;
        for (int i = 0; i < kids.Count; i++) PrepareCopy(kids[i].SceneObject);
    }

    // dst.f = src.f for plain values, the copy's own object for a reference into the tree, and
    // CopyIntoValue for the rest: the same values CopyFields gives.
    private static Action<Component, Component, CloneContext> BuildCopier(Type type)
    {
        var s = Expression.Parameter(typeof(Component), "s");
        var d = Expression.Parameter(typeof(Component), "d");
        var ctx = Expression.Parameter(typeof(CloneContext), "ctx");
        var src = Expression.Variable(type, "src");
        var dst = Expression.Variable(type, "dst");
        var body = new List<Expression> { Expression.Assign(src, Expression.Convert(s, type)), Expression.Assign(dst, Expression.Convert(d, type)) };
        foreach (var f in SerializedFields(type))
        {
            var from = Expression.Field(src, f);
            var to = Expression.Field(dst, f);
            var t = f.FieldType;
            Expression value;
            if (t.IsValueType || t == typeof(string) || typeof(IAsset).IsAssignableFrom(t))
                value = from;
            else if (typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t))
                value = Expression.Convert(Expression.Call(ctx, RemapAnyMethod, from), t);
            else
                value = Expression.Convert(Expression.Call(CopyIntoValueMethod, from, to, ctx), t);
            body.Add(Expression.Assign(to, value));
        }
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<Component, Component, CloneContext>>(Expression.Block(new[] { src, dst }, body), s, d, ctx).Compile();
    }

    // CopyValue, into what the copy already holds where that is the same shape.
    private static object? CopyIntoValue(object? value, object? existing, CloneContext ctx)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case SceneObject or Component or Transform: return ctx.RemapAny(value);
            case IAsset: return value;
            case Events.EventList list when existing is Events.EventList had && had.IsCopyOf(list, ctx): return had;
            case Array array when existing is Array had && had.GetType() == array.GetType() && had.Length == array.Length:
                {
                    if (array.GetType().GetElementType()!.IsValueType)
                    {
                        Array.Copy(array, had, array.Length);
                        return had;
                    }
                    for (int i = 0; i < array.Length; i++) had.SetValue(CopyIntoValue(array.GetValue(i), had.GetValue(i), ctx), i);
                    return had;
                }
        }
        return CopyValue(value, ctx);
    }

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
