/*
 * Turns the parsed JSON tree of one file into scene objects. BuildObject walks the tree
 * recursively and creates each object with its components and children, but only queues the
 * "fields" and "overrides" nodes it meets. Finish then works through both queues, so it has to run
 * after every root has been built and the ids and Roots are complete; BuildObject returns an
 * object without adding it to Roots. Override keys are taken apart by ApplyOverrides and followed
 * into a component by SetPath. Mistakes in the file go to the session as errors, and building goes
 * on where it can, so one load can report many of them.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace GutRush.Engine.Content;

/// <summary>
/// Builds the objects of one file in two passes: first every object and component (so that
/// references may point forwards), then field values, template overrides and event lists.
/// Ids and paths resolve within the file; a placed template keeps its own inner references.
/// </summary>
internal sealed partial class FileBuild
{
    /// <summary>
    /// Both lists serve as the check for unknown members and as the text of the error message.
    /// "overrides" is missing here, so it is refused on an object that has no "template".
    /// </summary>
    private static readonly string[] ObjectKeys = { "name", "id", "tag", "active", "position", "rotation", "scale", "components", "children" };
    private static readonly string[] PlacementKeys = { "template", "overrides", "name", "id", "tag", "active", "position", "rotation", "scale", "components", "children" };

    private readonly LoadSession session;
    private readonly JsonDocument doc;
    /// <summary>
    /// The JSON node is kept beside the object so that a duplicate id can name the line of the
    /// first one.
    /// </summary>
    private readonly Dictionary<string, (SceneObject Object, JsonValue At)> ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled in document order, a component's fields before those of the object's children.
    /// </summary>
    private readonly List<(Component Component, JsonValue Fields)> pendingFields = new();
    /// <summary>
    /// An outer placement is queued before the placements among its children, so where both
    /// override the same property, the inner one is applied last and wins.
    /// </summary>
    private readonly List<(SceneObject Root, JsonValue Overrides)> pendingOverrides = new();

    public FileBuild(LoadSession session, JsonDocument doc)
    {
        this.session = session;
        this.doc = doc;
    }

    /// <summary>
    /// The starting points for paths in ResolveObject, which tries them in list order.
    /// </summary>
    public List<SceneObject> Roots { get; } = new();

    // ---- pass 1: objects and components ----

    public SceneObject? BuildObject(JsonValue node, Transform? parent)
    {
        // A null result means that no object was made for this node. The loop over children
        // ignores the result, so the siblings of a broken child are still built.
        if (node.Kind != JsonKind.Object)
        {
            session.Error(node, $"an object is written as {{ \"name\": ..., \"components\": [...] }}, not {node.Describe()}");
            return null;
        }
        var templateNode = node.Get("template");
        // The mere presence of "template" selects the longer list, even if its value later turns
        // out to be wrong.
        var allowed = templateNode != null ? PlacementKeys : ObjectKeys;
        foreach (var m in node.Items)
        {
            // An unknown member is only reported; the object is built from the members that are
            // known.
            if (Array.IndexOf(allowed, m.Key) < 0)
            {
                var hint = Suggest.Closest(m.Key!, allowed);
                session.ErrorAtKey(m, $"unknown member '{m.Key}' of an object" + (hint != null ? $"; did you mean '{hint}'?" : $" (it has: {string.Join(", ", allowed)})"));
            }
        }

        SceneObject obj;
        var nameNode = node.Get("name");
        string? name = null;
        if (nameNode != null)
        {
            // After a bad name the variable stays null, so the object falls back to the template's
            // name or to "?" below.
            if (nameNode.Kind == JsonKind.String && nameNode.String!.Length > 0) name = nameNode.String;
            else session.Error(nameNode, $"'name' is a non-empty string, not {nameNode.Describe()}");
        }
        if (templateNode != null)
        {
            if (templateNode.Kind != JsonKind.String)
            {
                session.Error(templateNode, $"'template' is the template file's path, not {templateNode.Describe()}");
                return null;
            }
            var template = session.Template(templateNode, templateNode.String!, placement: true);
            // Without a template there is nothing to attach to, so the placement's own components
            // and children are dropped with it.
            if (template == null) return null;
            // The placement works on a copy, so its name, properties and overrides do not change
            // the template, which can be placed again.
            obj = Cloner.Clone(template);
            obj.Name = name ?? template.Name;
            // Has to run before the placement's own children are added, because it pairs the
            // children of template and copy by position.
            MapClone(template, obj);
            var overrides = node.Get("overrides");
            if (overrides != null)
            {
                // Override values may refer to objects further down the file, so they wait for
                // Finish.
                if (overrides.Kind == JsonKind.Object) pendingOverrides.Add((obj, overrides));
                else session.Error(overrides, $"'overrides' is an object of \"path:Component.field\": value, not {overrides.Describe()}");
            }
        }
        else
        {
            // Tests the node and not the name, since a name of the wrong kind has already been
            // reported above. The "?" object still lets mistakes in its components and children
            // come to light.
            if (nameNode == null) session.Error(node, "the object has no 'name'");
            obj = new SceneObject(name ?? "?");
        }
        // Replaces the place MapClone gave the root of a copy: the root points to its placement,
        // while the objects below it keep their places in the template.
        session.Locations[obj] = node;
        if (parent != null) obj.Transform.SetParentDetached(parent);

        foreach (var m in node.Items)
        {
            switch (m.Key)
            {
                // For a placement these values replace the ones copied from the template. "name"
                // is left out because it was handled above.
                case "tag" or "active" or "position" or "rotation" or "scale":
                    SetObjectProperty(obj, m.Key, m);
                    break;
                case "id":
                    RegisterId(obj, m);
                    break;
            }
        }

        var components = node.Get("components");
        if (components != null)
        {
            // On a placement these components join the copied ones. Overrides are applied later,
            // so they can reach the added components too.
            if (components.Kind != JsonKind.Array) session.Error(components, $"'components' is an array, not {components.Describe()}");
            else foreach (var c in components.Items) BuildComponent(obj, c);
        }
        var children = node.Get("children");
        if (children != null)
        {
            if (children.Kind != JsonKind.Array) session.Error(children, $"'children' is an array of objects, not {children.Describe()}");
            else foreach (var c in children.Items) BuildObject(c, obj.Transform);
        }
        return obj;
    }

    /// <summary>Gives a placed template's copies the places of the template's objects.</summary>
    private void MapClone(SceneObject template, SceneObject clone)
    {
        if (session.Locations.TryGetValue(template, out var at)) session.Locations[clone] = at;
        var a = template.Transform.Children;
        var b = clone.Transform.Children;
        // The copy is taken to have no counterpart for a destroyed child, so j moves on only for
        // live ones. With template children A, B (destroyed), C and copies A, C, the C at i = 2 is
        // paired with the copy at j = 1.
        for (int i = 0, j = 0; i < a.Count && j < b.Count; i++)
        {
            if (a[i].SceneObject.IsDestroyed) continue;
            MapClone(a[i].SceneObject, b[j++].SceneObject);
        }
    }

    private void RegisterId(SceneObject obj, JsonValue m)
    {
        if (m.Kind != JsonKind.String || m.String!.Length == 0)
        {
            session.Error(m, $"'id' is a non-empty string, not {m.Describe()}");
            return;
        }
        var id = m.String!;
        // ResolveObject looks up the whole text as an id before it splits it, so an id "A/B" would
        // hide the object B below A.
        if (id.Contains('/'))
        {
            session.Error(m, $"the id '{id}' contains '/', which would read as a path");
            return;
        }
        // The first object keeps the id. The later one is still built, but cannot be reached by
        // this id.
        if (ids.TryGetValue(id, out var first))
        {
            session.Error(m, $"duplicate id '{id}' (first given at line {first.At.Line})");
            return;
        }
        ids[id] = (obj, m);
    }

    private bool SetObjectProperty(SceneObject obj, string property, JsonValue v)
    {
        switch (property)
        {
            case "name":
                if (v.Kind == JsonKind.String && v.String!.Length > 0) { obj.Name = v.String!; return true; }
                session.Error(v, $"'name' is a non-empty string, not {v.Describe()}");
                return false;
            case "tag":
                if (v.Kind == JsonKind.String && v.String!.Length > 0) { obj.Tag = v.String!; return true; }
                session.Error(v, $"'tag' is a non-empty string, not {v.Describe()}");
                return false;
            case "active":
                if (v.IsBool) { obj.SetActiveSilently(v.Bool); return true; }
                session.Error(v, $"'active' is true or false, not {v.Describe()}");
                return false;
            case "position":
                if (!ReadVector3(v, 0f, out var p)) return false;
                obj.Transform.LocalPosition = p;
                return true;
            case "rotation":
                if (!ReadValue(v, typeof(Quaternion), out var r)) return false;
                obj.Transform.LocalRotation = (Quaternion)r!;
                return true;
            case "scale":
                // A single number scales all three axes alike: 2 gives (2, 2, 2).
                if (v.Kind == JsonKind.Number)
                {
                    // JSON numbers are held as doubles, so 1e39 is a valid number here but would
                    // become infinite as a float.
                    if (!v.IsFloat) { session.Error(v, OutOfFloatRange); return false; }
                    obj.Transform.LocalScale = new Vector3(ToFloat(v));
                    return true;
                }
                if (!ReadVector3(v, 1f, out var s)) return false;
                obj.Transform.LocalScale = s;
                return true;
        }
        return false;
    }

    /// <summary>
    /// Attaches the component at once and leaves its field values for Finish. If the node, the type
    /// or the constructor fails, the object simply goes without this component.
    /// </summary>
    private void BuildComponent(SceneObject obj, JsonValue node)
    {
        if (node.Kind != JsonKind.Object)
        {
            session.Error(node, $"a component is written as {{ \"type\": \"Name\", \"fields\": {{...}} }}, not {node.Describe()}");
            return;
        }
        JsonValue? typeNode = null, enabled = null, fields = null;
        foreach (var m in node.Items)
        {
            switch (m.Key)
            {
                case "type": typeNode = m; break;
                case "enabled": enabled = m; break;
                case "fields": fields = m; break;
                default: session.ErrorAtKey(m, $"unknown member '{m.Key}' of a component (it has: type, enabled, fields)"); break;
            }
        }
        if (typeNode == null || typeNode.Kind != JsonKind.String)
        {
            // Points at the wrong value if there is one, else at the whole component.
            session.Error(typeNode ?? node, "the component needs a 'type': the component's class name");
            return;
        }
        if (!session.Registry.TryResolve(typeNode.String!, out var type, out var error))
        {
            session.Error(typeNode, error);
            return;
        }
        Component c;
        try
        {
            // The runtime caches the constructor per type; a compiled factory per type cost the first load more JIT than it saved.
            c = (Component)Activator.CreateInstance(type)!;
        }
        catch (Exception e)
        {
            // Reflection wraps an exception thrown by the constructor in a
            // TargetInvocationException, whose own message says nothing of the cause; the inner
            // one does.
            session.Error(typeNode, $"{type.Name} could not be created: {(e is TargetInvocationException t ? t.InnerException?.Message : e.Message)}");
            return;
        }
        if (enabled != null)
        {
            // A wrong value leaves the state the constructor set, and the component is still
            // attached.
            if (enabled.IsBool) c.SetEnabledSilently(enabled.Bool);
            else session.Error(enabled, $"'enabled' is true or false, not {enabled.Describe()}");
        }
        obj.AddExisting(c);
        if (fields != null)
        {
            if (fields.Kind == JsonKind.Object) pendingFields.Add((c, fields));
            else session.Error(fields, $"'fields' is an object of field names and values, not {fields.Describe()}");
        }
    }

    // ---- pass 2: values ----

    public void Finish()
    {
        // Fields go first so that an override of a component added in the same placement wins over
        // the value in its "fields".
        foreach (var (c, fields) in pendingFields) SetFields(c, c.GetType(), fields);
        foreach (var (root, overrides) in pendingOverrides) ApplyOverrides(root, overrides);
    }

    /// <summary>
    /// Each member stands alone: an unknown name or a value that cannot be read leaves its field as
    /// it was, and the others are still set.
    /// </summary>
    private void SetFields(object target, Type type, JsonValue fields)
    {
        var table = FieldTable.For(type);
        foreach (var m in fields.Items)
        {
            if (!table.Fields.TryGetValue(m.Key!, out var field))
            {
                var hint = Suggest.Closest(m.Key!, table.Fields.Keys);
                session.ErrorAtKey(m, $"{type.Name} has no field '{m.Key}'" + (hint != null ? $"; did you mean '{hint}'?" : ""));
                continue;
            }
            if (ReadValue(m, field.FieldType, out var value)) field.SetValue(target, value);
        }
    }

    // ---- overrides: "Child/Grand:Type.field", "Child:Type[1].field", "Child:Type@enabled", "Child@active" ----

    private void ApplyOverrides(SceneObject root, JsonValue overrides)
    {
        foreach (var m in overrides.Items)
        {
            var key = m.Key!;
            // The last colon divides, so object names may contain colons themselves:
            // "Arm/Hand:Gun.ammo" gives the path "Arm/Hand" and the rest "Gun.ammo".
            int colon = key.LastIndexOf(':');
            string objectPath, rest;
            if (colon >= 0) { objectPath = key[..colon]; rest = key[(colon + 1)..]; }
            else
            {
                int at = key.LastIndexOf('@');
                if (at < 0)
                {
                    session.ErrorAtKey(m, $"the override '{key}' names no component or property; write \"path:Component.field\" or \"path@active\"");
                    continue;
                }
                objectPath = key[..at];
                rest = key[at..];
            }
            SceneObject? target = objectPath.Length == 0 ? root : root.Transform.Find(objectPath)?.SceneObject;
            if (target == null)
            {
                session.ErrorAtKey(m, $"the template '{root.Name}' has no object '{objectPath}'");
                continue;
            }
            if (colon < 0)
            {
                var property = rest[1..];
                if (property is "name" or "tag" or "active" or "position" or "rotation" or "scale") SetObjectProperty(target, property, m);
                else session.ErrorAtKey(m, $"unknown object property '@{property}' (there are @name, @tag, @active, @position, @rotation, @scale)");
                continue;
            }
            int atSign = rest.IndexOf('@');
            int dot = rest.IndexOf('.');
            // Whichever of '@' and '.' comes first ends the type name, so a type cannot be written
            // with its namespace. "Gun@enabled" and "Gun.ammo" both split at 3; "Gun" gives -1 and
            // ".ammo" gives 0, and both are refused.
            int split = atSign >= 0 && (dot < 0 || atSign < dot) ? atSign : dot;
            if (split <= 0)
            {
                session.ErrorAtKey(m, $"the override '{key}' names no field; write \"path:Component.field\"");
                continue;
            }
            var component = FindComponent(m, target, rest[..split]);
            // FindComponent has already reported why.
            if (component == null) continue;
            if (split == atSign)
            {
                if (rest[(atSign + 1)..] != "enabled") session.ErrorAtKey(m, $"a component has one property, @enabled, not '{rest[atSign..]}'");
                else if (!m.IsBool) session.Error(m, $"@enabled is true or false, not {m.Describe()}");
                else component.SetEnabledSilently(m.Bool);
                continue;
            }
            if (!TryParseMemberPath(rest[(dot + 1)..], out var segments))
            {
                session.ErrorAtKey(m, $"'{rest[(dot + 1)..]}' is not a field path (field, field.member, field[2])");
                continue;
            }
            SetPath(m, component, component.GetType(), segments, 0);
        }
    }

    /// <summary>
    /// Finds the component for "Gun" or "Gun[1]". The index counts from 0 over the components that
    /// are of the type or derive from it, and is 0 without brackets.
    /// </summary>
    private Component? FindComponent(JsonValue at, SceneObject target, string written)
    {
        int index = 0;
        var typeName = written;
        int bracket = written.IndexOf('[');
        if (bracket > 0 && written.EndsWith(']'))
        {
            // For "Gun[1]" the bracket is at 3 and the length is 6, so one character from position
            // 4 is parsed. "Gun[]" leaves an empty span, which is no number.
            if (!int.TryParse(written.AsSpan(bracket + 1, written.Length - bracket - 2), out index) || index < 0)
            {
                session.ErrorAtKey(at, $"'{written}': the index in brackets is a whole number from 0");
                return null;
            }
            typeName = written[..bracket];
        }
        if (!session.Registry.TryResolve(typeName, out var type, out var error))
        {
            session.ErrorAtKey(at, error);
            return null;
        }
        // Goes up only for matching components, so after a failed search it holds their total for
        // the message.
        int seen = 0;
        foreach (var c in target.Components)
            if (type.IsInstanceOfType(c) && seen++ == index) return c;
        session.ErrorAtKey(at, index == 0 ? $"'{target.Name}' has no {type.Name}" : $"'{target.Name}' has no {type.Name} number {index} (it has {seen})");
        return null;
    }

    /// <summary>
    /// Cuts a path into names (string) and indexes (int), which SetPath tells apart by type:
    /// "slots[2].count" becomes "slots", 2, "count". The first segment has to be a name, as a path
    /// starts at a component's field.
    /// </summary>
    private static bool TryParseMemberPath(string text, out List<object> segments)
    {
        segments = new List<object>();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '[')
            {
                int close = text.IndexOf(']', i);
                if (close < 0 || !int.TryParse(text.AsSpan(i + 1, close - i - 1), out int n) || n < 0) return false;
                segments.Add(n);
                i = close + 1;
                // Steps over the dot in "slots[2].count" so that the next round starts on the
                // name.
                if (i < text.Length && text[i] == '.') i++;
                continue;
            }
            int end = i;
            while (end < text.Length && text[end] != '.' && text[end] != '[') end++;
            // An empty name, as in "a..b", is refused.
            if (end == i) return false;
            segments.Add(text[i..end]);
            i = end < text.Length && text[end] == '.' ? end + 1 : end;
        }
        return segments.Count > 0 && segments[0] is string;
    }

    /// <summary>Sets a member path inside a container; value types are written back on the way up.</summary>
    private bool SetPath(JsonValue at, object container, Type type, List<object> segments, int i)
    {
        // Handles segment i and calls itself for the next. For "slots[1].count" it fetches the
        // list from its field, then item 1, sets "count" in that item, and on the way back stores
        // the item in the list and the list in the field.
        if (segments[i] is string name)
        {
            var table = FieldTable.For(type);
            if (!table.Fields.TryGetValue(name, out var field))
            {
                session.ErrorAtKey(at, $"{type.Name} has no field '{name}'");
                return false;
            }
            if (i == segments.Count - 1)
            {
                if (!ReadValue(at, field.FieldType, out var value)) return false;
                field.SetValue(container, value);
                return true;
            }
            var inner = field.GetValue(container);
            if (inner == null)
            {
                // An empty field is filled only if the path goes on with a name inside a record
                // type; an empty list would have no item to index. The new object reaches the
                // field only after the inner step succeeds, so a failure leaves the field empty.
                if (segments[i + 1] is string && IsRecordType(field.FieldType))
                {
                    inner = Activator.CreateInstance(field.FieldType)!;
                }
                else
                {
                    session.ErrorAtKey(at, $"{type.Name}.{name} is empty, so '{segments[i + 1]}' cannot be set inside it");
                    return false;
                }
            }
            if (!SetPath(at, inner, field.FieldType, segments, i + 1)) return false;
            // Reflection hands out a struct as a boxed copy, and the inner step changed only that
            // copy; without this the change would be lost.
            field.SetValue(container, inner);
            return true;
        }
        int index = (int)segments[i];
        // Goes by the declared type, because the element type decides how the value is read. A
        // field declared as anything but an array or List<T> cannot be indexed.
        if (container is not System.Collections.IList list || ElementType(type) is not { } element)
        {
            session.ErrorAtKey(at, $"[{index}] indexes an array or list, but this is a {type.Name}");
            return false;
        }
        // An override replaces existing items and cannot lengthen a list. Negative indexes were
        // already refused by TryParseMemberPath.
        if (index >= list.Count)
        {
            session.ErrorAtKey(at, $"index {index} is past the end ({list.Count} items)");
            return false;
        }
        if (i == segments.Count - 1)
        {
            if (!ReadValue(at, element, out var value)) return false;
            list[index] = value;
            return true;
        }
        var item = list[index];
        if (item == null)
        {
            session.ErrorAtKey(at, $"item {index} is empty, so '{segments[i + 1]}' cannot be set inside it");
            return false;
        }
        if (!SetPath(at, item, element, segments, i + 1)) return false;
        // As with fields, a struct item was changed in a boxed copy and has to be stored again.
        list[index] = item;
        return true;
    }

    /// <summary>
    /// Null for every other type, including a class derived from List&lt;T&gt;.
    /// </summary>
    private static Type? ElementType(Type t) =>
        t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;

    // ---- references within the file ----

    /// <summary>An object by id, else by path from a root of this file ("Main Camera/Curtain").</summary>
    private SceneObject? ResolveObject(string text)
    {
        // An id wins over a root object of the same name.
        if (ids.TryGetValue(text, out var hit)) return hit.Object;
        int slash = text.IndexOf('/');
        var first = slash < 0 ? text : text[..slash];
        // Several roots may share a name. A plain name takes the first of them; a path goes on to
        // the next root of that name if nothing is found below this one.
        foreach (var r in Roots)
        {
            if (r.Name != first) continue;
            if (slash < 0) return r;
            var found = r.Transform.Find(text[(slash + 1)..]);
            if (found != null) return found.SceneObject;
        }
        return null;
    }

    private string FileKind => doc.File.StartsWith("scenes/", StringComparison.Ordinal) ? "scene" : "file";
}

/// <summary>The serialized fields of a type by name, built once per type.</summary>
internal sealed class FieldTable
{
    /// <summary>
    /// Shared by all loads and threads, so a table must not be changed once it is built. Two
    /// threads may both build the table of a type, but GetOrAdd stores one and returns it to both.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldTable> Cache = new();

    private FieldTable(Type type)
    {
        // Base fields come first; a field of the same name further down wins.
        foreach (var f in Cloner.SerializedFields(type)) Fields[f.Name] = f;
    }

    /// <summary>
    /// Names are matched with case: "Speed" does not find a field "speed".
    /// </summary>
    public Dictionary<string, FieldInfo> Fields { get; } = new(StringComparer.Ordinal);

    public static FieldTable For(Type type) => Cache.GetOrAdd(type, static t => new FieldTable(t));
}
