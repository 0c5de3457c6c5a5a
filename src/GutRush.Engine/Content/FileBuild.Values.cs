/*
 * Reads a JSON value into an object of a given C# type. ReadValue picks a reader by testing the
 * type in a fixed order; arrays, lists, records and event arguments call back into it, so nested
 * data follows the same rules. Object references and event targets both go through ReadTarget,
 * which looks objects up at once, so those objects and their components must exist before the
 * values naming them are read. The readers share the session, which collects errors, supplies
 * assets and templates, and gathers the scene names used by events. True with a null value is a
 * valid written null; after false the value must not be relied on, even if it is partly filled.
 */
using System.Collections;
using System.Linq;
using System.Numerics;
using GutRush.Engine.Animation;
using GutRush.Engine.Audio;
using GutRush.Engine.Events;

namespace GutRush.Engine.Content;

/// <summary>Field values: each JSON value is read against the C# type of the field it goes to.</summary>
internal sealed partial class FileBuild
{
    public bool ReadValue(JsonValue v, Type type, out object? value)
    {
        value = null;
        // For a nullable field a written null succeeds with a null value; anything else is read as
        // the underlying type, so an int? gets the same checks as an int.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            if (v.IsNull) return true;
            type = underlying;
        }
        if (type == typeof(string))
        {
            // A written null is accepted for a string, but not for a plain bool or number, which
            // take null only in their nullable form.
            if (v.Kind == JsonKind.String || v.IsNull) { value = v.String; return true; }
            return Expected(v, "a string");
        }
        if (type == typeof(bool))
        {
            if (v.IsBool) { value = v.Bool; return true; }
            return Expected(v, "true or false");
        }
        if (type == typeof(float))
        {
            if (v.Kind != JsonKind.Number) return Expected(v, "a number");
            // Checked before the cast, because casting a double that is too large to float gives
            // infinity instead of an error.
            if (!v.IsFloat) return Fail(v, OutOfFloatRange);
            value = (float)v.Number;
            return true;
        }
        if (type == typeof(double))
        {
            if (v.Kind != JsonKind.Number) return Expected(v, "a number");
            value = v.Number;
            return true;
        }
        if (IntegerRange(type, out var min, out var max))
        {
            if (v.Kind != JsonKind.Number || !v.IsInteger) return Expected(v, "a whole number");
            // The range test has to come before Convert.ChangeType, which throws on overflow. For
            // a byte field 300 stops here and is reported with the range 0..255.
            if (v.Number < min || v.Number > max) return Fail(v, $"{v.Number} is out of range for {type.Name} ({min}..{max})");
            value = Convert.ChangeType(v.Number, type, System.Globalization.CultureInfo.InvariantCulture);
            return true;
        }
        if (type.IsEnum) return ReadEnum(v, type, out value);
        if (type == typeof(Vector2)) return ReadVector(v, 2, 2, 0f, out value, f => new Vector2(f[0], f[1]));
        // Two numbers are enough for a Vector3: [1, 2] becomes (1, 2, 0). Vector2 and Vector4 need
        // their exact count.
        if (type == typeof(Vector3)) return ReadVector(v, 2, 3, 0f, out value, f => new Vector3(f[0], f[1], f[2]));
        if (type == typeof(Vector4)) return ReadVector(v, 4, 4, 0f, out value, f => new Vector4(f[0], f[1], f[2], f[3]));
        // A bare 90 and [0, 0, 90] give the same rotation. An array must have all three angles, so
        // [0, 90] is refused.
        if (type == typeof(Quaternion))
        {
            // Rotations are written as euler degrees: one number turns about z.
            if (v.Kind == JsonKind.Number) { if (!v.IsFloat) return Fail(v, OutOfFloatRange); value = MathUtil.FromEuler(new Vector3(0, 0, ToFloat(v))); return true; }
            return ReadVector(v, 3, 3, 0f, out value, f => MathUtil.FromEuler(new Vector3(f[0], f[1], f[2])));
        }
        if (type == typeof(Color)) return ReadColor(v, out value);
        if (type == typeof(EventList)) return ReadEventList(v, out value);
        if (type == typeof(Curve)) return ReadCurve(v, out value);
        // An interface field is taken as a reference to a component that implements it. Interfaces
        // derived from IAsset are kept out so that they reach the asset branch below, and the
        // non-generic IEnumerable is kept out so that it ends at the final failure.
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) ||
            (type.IsInterface && !typeof(IAsset).IsAssignableFrom(type) && type != typeof(IEnumerable)))
        {
            return ReadReference(v, type, out value);
        }

        // These are named through their mixer plus a name inside it, not by a path of their own,
        // so they must be caught before the general asset test.
        if (type == typeof(AudioMixerGroup) || type == typeof(AudioMixerSnapshot)) return ReadMixerPart(v, type, out value);
        if (typeof(IAsset).IsAssignableFrom(type)) return ReadAsset(v, type, out value);
        // Only one-dimensional arrays are read. An int[][] works because its element type int[]
        // comes back through ReadValue, while an int[,] falls through to the failure at the end.
        if (type.IsArray && type.GetArrayRank() == 1) return ReadArray(v, type.GetElementType()!, out value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(v, type, out value);
        if (IsRecordType(type)) return ReadRecord(v, type, out value);
        return Fail(v, $"fields of type {type.Name} cannot be set from level data");
    }

    private bool Expected(JsonValue v, string what) =>
        Fail(v, $"expected {what}, not {(v.Kind == JsonKind.Number ? v.ToString() : v.Describe())}");

    /// <summary>
    /// Returns false in every case, so a reader can report an error and leave in a single return
    /// statement.
    /// </summary>
    private bool Fail(JsonValue v, string message)
    {
        session.Error(v, message);
        return false;
    }

    private static float ToFloat(JsonValue v) => (float)v.Number;

    internal const string OutOfFloatRange = "the number is out of range for a float";

    /// <summary>
    /// Gives the limits as doubles, since the JSON number is compared as a double. For long and
    /// ulong they stop at 2^53 (9007199254740992), up to which a double holds each whole number
    /// exactly. NaN marks a type that is not a supported integer.
    /// </summary>
    private static bool IntegerRange(Type t, out double min, out double max)
    {
        (min, max) = Type.GetTypeCode(t) switch
        {
            TypeCode.Int32 => (int.MinValue, (double)int.MaxValue),
            TypeCode.Int64 => (-9007199254740992d, 9007199254740992d),
            TypeCode.Int16 => (short.MinValue, short.MaxValue),
            TypeCode.Byte => (byte.MinValue, byte.MaxValue),
            TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
            TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
            TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
            TypeCode.UInt64 => (0d, 9007199254740992d),
            _ => (double.NaN, double.NaN),
        };
        // Type.GetTypeCode reports an enum as its underlying integer type. Without the IsEnum test
        // ReadValue would treat enum fields as whole numbers and never get to ReadEnum.
        return !t.IsEnum && !double.IsNaN(min);
    }

    /// <summary>Plain data classes and structs whose fields level data writes as an object.</summary>
    public static bool IsRecordType(Type t) =>
        !t.IsPrimitive && !t.IsEnum && !t.IsAbstract && !t.IsInterface && t != typeof(string) && !typeof(IAsset).IsAssignableFrom(t) &&
        !typeof(Component).IsAssignableFrom(t) && t != typeof(SceneObject) && t != typeof(Transform) &&
        !IsFrameworkType(t) &&
        (t.IsValueType || (t.IsDefined(typeof(SerializableAttribute), false) && t.GetConstructor(Type.EmptyTypes) != null));

    // Framework types (DateTime, Dictionary...) have no fields that level data should write.
    private static bool IsFrameworkType(Type t) => t.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal));

    private bool ReadEnum(JsonValue v, Type type, out object? value)
    {
        value = null;
        var names = Enum.GetNames(type);
        if (v.Kind != JsonKind.String) return Fail(v, $"expected the name of a {type.Name} ({string.Join(", ", names)}), not {v.Describe()}");
        // Only a flags enum is split: "A | B" becomes A and B, each is checked, and they are
        // joined as "A, B", the form Enum.Parse combines. For any other enum the text stays whole,
        // so "A | B" fails as an unknown name. Matching is case-sensitive, and an empty part, as
        // in "A|", is refused.
        var parts = type.IsDefined(typeof(FlagsAttribute), false) ? v.String!.Split('|', StringSplitOptions.TrimEntries) : new[] { v.String! };
        foreach (var part in parts)
        {
            if (Array.IndexOf(names, part) < 0)
            {
                var hint = Suggest.Closest(part, names);
                return Fail(v, $"'{part}' is not a {type.Name}" + (hint != null ? $"; did you mean '{hint}'?" : $" ({string.Join(", ", names)})"));
            }
        }
        // Only defined names reach this, so parsing cannot fail; numbers are never accepted.
        value = Enum.Parse(type, string.Join(", ", parts));
        return true;
    }

    /// <summary>
    /// Reads minCount to maxCount numbers and passes make an array that always has maxCount
    /// entries, so make can index all of them however few were written. The result comes back
    /// boxed, ready to be set on a field.
    /// </summary>
    private bool ReadVector(JsonValue v, int minCount, int maxCount, float fill, out object? value, Func<float[], object> make)
    {
        value = null;
        var count = minCount == maxCount ? $"{minCount}" : $"{minCount} or {maxCount}";
        if (v.Kind != JsonKind.Array || v.Count < minCount || v.Count > maxCount) return Fail(v, $"expected an array of {count} numbers, not {v.Describe()}{(v.Kind == JsonKind.Array ? $" of {v.Count}" : "")}");
        var f = new float[maxCount];
        // Entries the file leaves out keep the fill value. For a colour [1, 0, 0] with fill 1 the
        // array ends as 1, 0, 0, 1.
        for (int i = 0; i < maxCount; i++) f[i] = fill;
        for (int i = 0; i < v.Count; i++)
        {
            var item = v.Items[i];
            if (item.Kind != JsonKind.Number) return Fail(item, $"expected a number, not {item.Describe()}");
            if (!item.IsFloat) return Fail(item, OutOfFloatRange);
            f[i] = (float)item.Number;
        }
        value = make(f);
        return true;
    }

    /// <summary>
    /// The typed form of ReadVector for a Vector3, where the caller chooses the z of a two-number
    /// array: [1, 2] with fillZ 5 gives (1, 2, 5). On failure the result is the zero vector.
    /// </summary>
    private bool ReadVector3(JsonValue v, float fillZ, out Vector3 result)
    {
        result = default;
        if (!ReadVector(v, 2, 3, fillZ, out var value, f => new Vector3(f[0], f[1], f[2]))) return false;
        result = (Vector3)value!;
        return true;
    }

    private bool ReadColor(JsonValue v, out object? value)
    {
        value = null;
        if (v.Kind == JsonKind.String)
        {
            if (Color.TryParseHex(v.String!, out var c)) { value = c; return true; }
            return Fail(v, $"'{v.String}' is not a colour; write \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1");
        }
        // The fill of 1 goes to the alpha, so a colour written with three numbers is opaque.
        if (!ReadVector(v, 3, 4, 1f, out value, f => new Color(f[0], f[1], f[2], f[3])))
            return false;
        return true;
    }

    /// <summary>
    /// Reading goes on after a bad element, so one pass reports the errors of all elements. The
    /// slot of a bad element keeps the element type's default and later elements keep their index.
    /// The partly filled array is still handed out, together with false.
    /// </summary>
    private bool ReadArray(JsonValue v, Type element, out object? value)
    {
        value = null;
        if (v.IsNull) return true;
        if (v.Kind != JsonKind.Array) return Expected(v, "an array");
        var array = Array.CreateInstance(element, v.Count);
        bool ok = true;
        for (int i = 0; i < v.Count; i++)
        {
            if (ReadValue(v.Items[i], element, out var item)) array.SetValue(item, i);
            else ok = false;
        }
        value = array;
        return ok;
    }

    private bool ReadList(JsonValue v, Type listType, out object? value)
    {
        value = null;
        if (v.IsNull) return true;
        if (v.Kind != JsonKind.Array) return Expected(v, "an array");
        var element = listType.GetGenericArguments()[0];
        // The argument picks the List constructor that takes a capacity: the list starts empty
        // with room for the items, so they are added, not set by index.
        var list = (IList)Activator.CreateInstance(listType, v.Count)!;
        bool ok = true;
        foreach (var itemNode in v.Items)
        {
            // A bad item is left out and the ones after it move up, unlike in ReadArray, where its
            // slot remains.
            if (ReadValue(itemNode, element, out var item)) list.Add(item);
            else ok = false;
        }
        value = list;
        return ok;
    }

    private bool ReadRecord(JsonValue v, Type type, out object? value)
    {
        value = null;
        // Null is allowed only for a class. For a struct it goes on to the next check and is
        // reported as not being an object.
        if (v.IsNull && !type.IsValueType) return true;
        if (v.Kind != JsonKind.Object) return Expected(v, $"an object with the fields of {type.Name}");
        // Fields the file does not mention keep what construction gave them. The variable must
        // stay typed as object: a struct is then boxed once and each SetValue writes into that
        // same box, whereas a typed local would be copied on every call.
        var record = Activator.CreateInstance(type)!;
        var table = FieldTable.For(type);
        // Errors can come from unknown names here or from any depth of nested values, so success
        // is judged by the count: if it was 2 before the loop and one unknown field raises it to
        // 3, the result is false. The remaining fields are still read.
        int errors = session.Errors.Count;
        foreach (var m in v.Items)
        {
            if (!table.Fields.TryGetValue(m.Key!, out var field))
            {
                var hint = Suggest.Closest(m.Key!, table.Fields.Keys);
                session.ErrorAtKey(m, $"{type.Name} has no field '{m.Key}'" + (hint != null ? $"; did you mean '{hint}'?" : ""));
                continue;
            }
            if (ReadValue(m, field.FieldType, out var fv)) field.SetValue(record, fv);
        }
        value = record;
        return session.Errors.Count == errors;
    }

    // ---- references ----

    /// <summary>{"ref": "id or path"}, {"template": "templates/x.json"}, optional "component"; a bare string is a ref.</summary>
    private bool ReadReference(JsonValue v, Type type, out object? value)
    {
        value = null;
        if (v.IsNull) return true;
        if (!ReadTarget(v, out var obj, out var componentNode, out var componentType)) return false;
        if (type == typeof(SceneObject) || type == typeof(Transform))
        {
            // The object itself is what these fields hold, so a "component" member is refused even
            // when the object has that component.
            if (componentNode != null) return Fail(componentNode, $"a {type.Name} field takes an object, not a component");
            value = type == typeof(Transform) ? obj!.Transform : obj;
            return true;
        }
        var wanted = componentType ?? type;
        // The named component may exist on the object and still not suit the field. It is refused
        // here, before the value gets to a reflection SetValue, which would throw on a type
        // mismatch.
        if (componentType != null && !type.IsAssignableFrom(componentType))
            return Fail(componentNode!, $"a {componentType.Name} does not fit a field of type {type.Name}");
        var c = obj!.GetComponent(wanted);
        // ReadTarget has already confirmed a component named in the file, so a null here concerns
        // the field's own type.
        if (c == null) return Fail(v, $"'{obj.Name}' has no {wanted.Name}");
        value = c;
        return true;
    }

    /// <summary>The object a reference names, and the component type it asks for, if any.</summary>
    private bool ReadTarget(JsonValue v, out SceneObject? obj, out JsonValue? componentNode, out Type? componentType)
    {
        // Shared by reference fields and event targets. When it returns false the out values may
        // be partly set, so callers must use them only after true.
        obj = null;
        componentNode = null;
        componentType = null;
        JsonValue? refNode = null, templateNode = null;
        if (v.Kind == JsonKind.String)
        {
            refNode = v;
        }
        else if (v.Kind == JsonKind.Object)
        {
            foreach (var m in v.Items)
            {
                switch (m.Key)
                {
                    case "ref": refNode = m; break;
                    case "template": templateNode = m; break;
                    case "component": componentNode = m; break;
                    default: session.ErrorAtKey(m, $"unknown member '{m.Key}' of a reference (it has: ref or template, and component)"); return false;
                }
            }
        }
        // Refuses both "ref" and "template" together as well as neither. A number or an array sets
        // neither node above, so it is reported here too.
        if ((refNode == null) == (templateNode == null))
            return Fail(v, $"expected a reference: \"id\", {{\"ref\": \"id or path\"}} or {{\"template\": \"templates/....json\"}}, not {v.Describe()}");
        if (componentNode != null)
        {
            // The class name is resolved before the object is looked up, so when both are wrong
            // only the component is reported.
            if (componentNode.Kind != JsonKind.String) return Fail(componentNode, "'component' is a component's class name");
            if (!session.Registry.TryResolve(componentNode.String!, out var ct, out var error)) return Fail(componentNode, error);
            componentType = ct;
        }
        if (refNode != null)
        {
            if (refNode.Kind != JsonKind.String || refNode.String!.Length == 0) return Fail(refNode, "'ref' is an id or a path of an object of this file");
            // A ref finds objects of the file being built only; an object from a template file has
            // to be named with "template".
            obj = ResolveObject(refNode.String!);
            if (obj == null) return Fail(refNode, $"no object with the id or path '{refNode.String}' in this {FileKind}");
        }
        else
        {
            if (templateNode!.Kind != JsonKind.String) return Fail(templateNode, "'template' is the template file's path");
            obj = session.Template(templateNode, templateNode.String!, placement: false);
            // Nothing is added to the errors here: the session was given the node along with the
            // path.
            if (obj == null) return false;
        }
        // ReadEntry relies on this check when it takes the component without testing for null.
        if (componentType != null && obj.GetComponent(componentType) == null)
            return Fail(componentNode!, $"'{obj.Name}' has no {componentType.Name}");
        return true;
    }

    // ---- assets ----

    /// <summary>"path" when the field's type names the kind, or {"sprite": "path"} / {"asset": "path"}.</summary>
    private bool ReadAsset(JsonValue v, Type type, out object? value)
    {
        value = null;
        if (v.IsNull) return true;
        IAssetReader? reader;
        JsonValue pathNode;
        if (v.Kind == JsonKind.String)
        {
            // A bare path does not say its kind, so the reader is chosen from the field's type. If
            // no reader is found that way, the kind has to be written as the member name.
            reader = session.Assets.ReaderForType(type);
            if (reader == null) return Fail(v, $"a {type.Name} cannot be named by a bare path here; write {{\"kind\": \"path\"}}");
            pathNode = v;
        }
        else if (v.Kind == JsonKind.Object && v.Count == 1)
        {
            var m = v.Items[0];
            // "asset" leaves the choice to the field's type, as a bare path does; any other name
            // is itself the kind and is checked against the field's type further down.
            reader = m.Key == "asset" ? session.Assets.ReaderForType(type) : session.Assets.ReaderForKind(m.Key!);
            if (reader == null)
                return Fail(v, m.Key == "asset" ? $"no asset kind fits a field of type {type.Name}" : $"unknown asset kind '{m.Key}' (there are: {string.Join(", ", session.Assets.Readers.Select(r => r.Kind))})");
            if (m.Kind != JsonKind.String) return Fail(m, "an asset is named by its path in the content folder");
            pathNode = m;
        }
        else
        {
            return Fail(v, $"expected an asset path or {{\"kind\": \"path\"}}, not {v.Describe()}");
        }

        // Compared by the reader's declared type before the asset is requested, so a kind that
        // cannot fit is refused without asking the session for it.
        if (!type.IsAssignableFrom(reader.AssetType)) return Fail(v, $"a {reader.Kind} does not fit a field of type {type.Name}");
        value = session.Asset(pathNode, reader, pathNode.String!);
        return value != null;
    }

    /// <summary>{"mixer": "audio/Main.mixer.json", "group": "SFX/Steps"} or {"mixer": ..., "snapshot": "Paused"}.</summary>
    private bool ReadMixerPart(JsonValue v, Type type, out object? value)
    {
        value = null;
        if (v.IsNull) return true;
        var part = type == typeof(AudioMixerGroup) ? "group" : "snapshot";
        var mixerNode = v.Get("mixer");
        var partNode = v.Get(part);
        // Exactly two members are accepted, and the second must suit the field: a "snapshot"
        // written for a group field leaves partNode null and fails, as does any third member.
        if (v.Kind != JsonKind.Object || v.Count != 2 || mixerNode?.Kind != JsonKind.String || partNode?.Kind != JsonKind.String)
            return Fail(v, $"a mixer {part} is written {{\"mixer\": \"audio/....mixer.json\", \"{part}\": \"name\"}}");
        var reader = session.Assets.ReaderForKind("mixer");
        if (reader == null) return Fail(v, "no reader for mixer files");
        // The pattern also fails on null, so an asset that could not be had ends the read here
        // with no further error added.
        if (session.Asset(mixerNode, reader, mixerNode.String!) is not AudioMixer mixer) return false;
        value = part == "group" ? MixerReader.FindGroup(mixer, partNode.String!) : mixer.FindSnapshot(partNode.String!);
        if (value == null) return Fail(partNode, $"the mixer '{mixer.Name}' has no {part} '{partNode.String}'");
        return true;
    }

    private bool ReadCurve(JsonValue v, out object? value)
    {
        value = null;
        if (v.IsNull) return true;
        // The session's own error method is passed on, so mistakes inside a curve are reported
        // against the exact node, along with the file's other errors.
        if (!CurveJson.TryRead(v, session.Error, out var curve)) return false;
        // The curve is built from inline data and does not come through session.Asset, so the
        // session has to be told of it separately.
        session.NoteAsset(curve);
        value = curve;
        return true;
    }

    // ---- event lists ----

    /// <summary>[ {"target": ref, "op": "Name", "arg": constant}, ... ], bound here and now.</summary>
    private bool ReadEventList(JsonValue v, out object? value)
    {
        value = null;
        if (v.IsNull) return true;
        if (v.Kind != JsonKind.Array) return Expected(v, "an event list: [ {\"target\": ..., \"op\": ..., \"arg\": ...}, ... ]");
        var list = new EventList();
        bool ok = true;
        foreach (var e in v.Items)
        {
            var entry = ReadEntry(e);
            // A bad entry is left out and the rest are still read, so one pass reports the errors
            // of all entries. Only entries that were read and bound count towards EventEntries.
            if (entry == null) { ok = false; continue; }
            list.Add(entry);
            session.EventEntries++;
        }
        value = list;
        return ok;
    }

    /// <summary>
    /// Gives null once an entry has failed. Unknown members are refused first, then target,
    /// operation and argument are read in that order, because the operation is looked up on the
    /// target and the argument's type depends on both. Binding comes last.
    /// </summary>
    private EventEntry? ReadEntry(JsonValue e)
    {
        if (e.Kind != JsonKind.Object)
        {
            Fail(e, $"an event entry is {{\"target\": ..., \"op\": ..., \"arg\": ...}}, not {e.Describe()}");
            return null;
        }
        JsonValue? targetNode = null, opNode = null, argNode = null;
        foreach (var m in e.Items)
        {
            switch (m.Key)
            {
                case "target": targetNode = m; break;
                case "op": opNode = m; break;
                case "arg": argNode = m; break;
                default: session.ErrorAtKey(m, $"unknown member '{m.Key}' of an event entry (it has: target, op, arg)"); return null;
            }
        }
        if (targetNode == null) { Fail(e, "the event entry has no 'target'"); return null; }
        if (opNode == null || opNode.Kind != JsonKind.String || opNode.String!.Length == 0) { Fail(opNode ?? e, "the event entry needs an 'op': the operation's name"); return null; }
        if (!ReadTarget(targetNode, out var obj, out _, out var componentType)) return null;
        // With a "component" the operation is called on that component, otherwise on the object
        // itself. ReadTarget has already made sure the component is there.
        object target = componentType != null ? obj!.GetComponent(componentType)! : obj!;
        var op = opNode.String!;
        var kind = EventOperations.KindOf(target, op);

        EventEntry entry;
        // Leaving "arg" out is not the same as writing null: a written null has a node, so it goes
        // through the choice of overload below.
        if (argNode == null)
        {
            entry = new EventEntry(target, op);
        }
        else if (kind != EventKind.Call)
        {
            if (!argNode.IsBool) { Fail(argNode, $"{op} takes true or false, not {argNode.Describe()}"); return null; }
            entry = new EventEntry(target, op, argNode.Bool);
        }
        else
        {
            var candidates = EventOperations.Candidates(target.GetType(), op);
            var parameter = ChooseParameter(candidates, argNode);
            // This error is only for an operation that exists but takes no such argument. With no
            // candidates at all the entry is still made, with a null argument, and TryBind
            // decides.
            if (candidates.Count > 0 && parameter == null)
            {
                var takes = string.Join(" or ", candidates.Select(m => m.GetParameters() is { Length: 1 } ps ? EventOperations.ArgumentTypeName(ps[0].ParameterType) : "no argument").Distinct());
                Fail(argNode, $"{target.GetType().Name}.{op} takes {takes}, not {argNode.Describe()}");
                return null;
            }
            object? arg = null;
            // The constant is read by the same rules as a field of the parameter's type, so an
            // enum name or an asset path works as an argument and is checked the same way.
            if (parameter != null && !ReadValue(argNode, parameter, out arg)) return null;
            entry = new EventEntry(target, op, arg);
        }
        // Binding while the file is read turns an operation that does not bind into a load error
        // at its "op" node.
        if (!entry.TryBind(out var error))
        {
            Fail(opNode, error);
            return null;
        }
        // A scene named by a load operation must be in the build list; the check knows the list.
        if (op.StartsWith("LoadScene", StringComparison.Ordinal) && entry.Argument is string scene && argNode != null)
            session.SceneNames.Add((scene, argNode));
        return entry;
    }

    /// <summary>Which overload's parameter the written constant is meant for.</summary>
    private static Type? ChooseParameter(IReadOnlyList<System.Reflection.MethodInfo> candidates, JsonValue arg)
    {
        // Each one-parameter overload is scored by how well it suits the JSON kind. With int and
        // float overloads, 2 scores 3 against 2 and picks int, while 2.5 scores 1 against 2 and
        // picks float. If only int exists, 2.5 still picks it, so that ReadValue can report that a
        // whole number is expected.
        Type? best = null;
        int bestScore = 0;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length != 1) continue;
            var t = ps[0].ParameterType;
            int score = arg.Kind switch
            {
                JsonKind.True or JsonKind.False => t == typeof(bool) ? 3 : 0,
                JsonKind.Number => t == typeof(int) && arg.IsInteger ? 3 : t == typeof(float) ? 2 : t == typeof(int) ? 1 : 0,
                JsonKind.String => t == typeof(string) ? 3 : t.IsEnum ? 2 : t.IsClass && t != typeof(string) ? 1 : 0,
                JsonKind.Object => t.IsClass && t != typeof(string) ? 1 : 0,
                JsonKind.Null => !t.IsValueType ? 1 : 0,
                _ => 0,
            };
            // Strictly greater, so on a tie the earlier candidate stays, and a score of 0 is never
            // chosen. Null therefore means that no overload takes this kind of value.
            if (score > bestScore) { best = t; bestScore = score; }
        }
        return best;
    }
}
