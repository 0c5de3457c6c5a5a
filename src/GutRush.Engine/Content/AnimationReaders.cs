/*
 * Turns clip and controller JSON files into the AnimationClip and AnimationController objects that
 * the engine plays. Each Read fetches the parsed root through the context, checks its shape, then
 * hands each section to a helper that adds to the one object being built. Problems are reported
 * through the context rather than thrown, and a bad key, track, state or transition is skipped, so
 * one pass can report many mistakes and the returned object may be partial. A controller's states
 * load their clips through ReadAsset, and the controller is validated as a whole only when its
 * sections added no errors.
 */
using System.Linq;
using GutRush.Engine.Animation;
using GutRush.Engine.Rendering;

namespace GutRush.Engine.Content;

/// <summary>
/// content/animations/**.clip.json: tracks by path relative to the animated object ("" is the
/// object itself), curves in the curve syntax, sprites by path, events by method name.
/// </summary>
public sealed class ClipReader : IAssetReader
{
    /// <summary>
    /// Serves both as the list of accepted members and as the text of the error message. A new
    /// member needs an entry here as well as its own step in Read, or files that use it are
    /// reported.
    /// </summary>
    private static readonly string[] Keys = { "name", "loop", "length", "sprites", "active", "position", "rotation", "scale", "floats", "events" };

    public string Kind => "animation";
    public Type AssetType => typeof(AnimationClip);
    public IReadOnlyList<string> Extensions { get; } = new[] { ".clip.json" };

    /// <summary>
    /// Null comes back only when there is no JSON root or the root is not an object. Any later
    /// problem still returns the clip, holding whatever could be read, with the errors left in the
    /// context.
    /// </summary>
    public object? Read(AssetReadContext ctx)
    {
        var root = ctx.ReadJson(ctx.Path, ctx.FullPath);
        if (root == null) return null;
        if (root.Kind != JsonKind.Object) { ctx.Error(root, "a clip file is an object: { \"loop\": true, \"sprites\": {...}, ... }"); return null; }
        // An unknown member is reported but does not stop the read, so a misspelt key and a bad
        // track show up in the same pass.
        foreach (var m in root.Items)
            if (Array.IndexOf(Keys, m.Key) < 0) ctx.Errors.Add(ContentError.AtKey(m, $"unknown member '{m.Key}' of a clip (it has: {string.Join(", ", Keys)})"));

        // A missing name, or one that is not a string, falls back to the file's stem without an
        // error.
        var name = root.Get("name") is { Kind: JsonKind.String } n ? n.String! : FileStem(ctx.Path);
        var loop = root.Get("loop");
        if (loop != null && !loop.IsBool) ctx.Error(loop, "'loop' is true or false");
        var clip = new AnimationClip(name, loop?.Bool ?? false);

        ForEachPath(ctx, root.Get("sprites"), (path, keys) => StepKeys<Sprite?>(ctx, keys, k =>
        {
            // A null value is a real key that shows no sprite from that time on. It has to be told
            // apart from a sprite that failed to load: that one also gives null, but with Ok
            // false, so its key is dropped instead of blanking the object.
            if (k.IsNull) return (true, null);
            var sprite = ctx.ReadAsset<Sprite>(k, "sprite");
            return (sprite != null, sprite);
        }, (time, sprite) => clip.AddSprite(path, time, sprite)));
        ForEachPath(ctx, root.Get("active"), (path, keys) => StepKeys(ctx, keys, k =>
        {
            // Ok is false for anything but true or false, so the reported key never reaches the
            // clip.
            if (!k.IsBool) ctx.Error(k, "an active key's value is true or false");
            return (k.IsBool, k.Bool);
        }, (time, on) => clip.AddActive(path, time, on)));
        // The three transform sections share one layout, so they differ only in the property
        // passed to ReadAxes.
        foreach (var (key, property) in new[] { ("position", TransformProperty.Position), ("rotation", TransformProperty.Rotation), ("scale", TransformProperty.Scale) })
            ForEachPath(ctx, root.Get(key), (path, axes) => ReadAxes(ctx, axes, path, property, clip));
        ForEachPath(ctx, root.Get("floats"), (path, members) => ReadFloats(ctx, members, path, clip));
        ReadEvents(ctx, root.Get("events"), clip);

        var length = root.Get("length");
        if (length != null)
        {
            // Zero is accepted. A rejected length leaves clip.Length as it was, just as a missing
            // one does.
            if (!length.IsFloat || length.Number < 0) ctx.Error(length, "'length' is a number of seconds, 0 or more");
            else clip.Length = (float)length.Number;
        }
        return clip;
    }

    /// <summary>
    /// Cuts at the first dot, not the last, because the extensions here have two parts:
    /// "hero/walk.clip.json" gives "walk", and "run.fast.clip.json" gives "run". A name that starts
    /// with a dot is kept whole, since cutting it would leave nothing. ControllerReader names its
    /// controllers the same way.
    /// </summary>
    internal static string FileStem(string path)
    {
        var file = Path.GetFileName(path);
        int dot = file.IndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }

    /// <summary>{ "path": value, ... } with each value handed on; "" is the animated object itself.</summary>
    private static void ForEachPath(AssetReadContext ctx, JsonValue? tracks, Action<string, JsonValue> read)
    {
        // Every track section is optional; an absent one adds nothing and is no error.
        if (tracks == null) return;
        if (tracks.Kind != JsonKind.Object) { ctx.Error(tracks, "tracks are an object of { \"relative/path\": ... }"); return; }
        foreach (var m in tracks.Items) read(m.Key!, m);
    }

    /// <summary>[[time, value], ...]: values hold from their time until the next key.</summary>
    private static void StepKeys<T>(AssetReadContext ctx, JsonValue keys, Func<JsonValue, (bool Ok, T Value)> read, Action<float, T> add)
    {
        if (keys.Kind != JsonKind.Array) { ctx.Error(keys, "a track is an array of [time, value] keys"); return; }
        foreach (var k in keys.Items)
        {
            // The kind and count are tested before the items are indexed, so the order of these
            // conditions matters. [0.5, true] passes to the value reader, while [0.5], [-1, true]
            // and [0.5, true, 1] are reported and skipped.
            if (k.Kind != JsonKind.Array || k.Count != 2 || !k.Items[0].IsFloat || k.Items[0].Number < 0)
            {
                ctx.Error(k, "a key is [time, value], the time in seconds from 0");
                continue;
            }
            // The value reader reports its own errors; here a false Ok only drops this key and the
            // loop goes on to the next.
            var (ok, value) = read(k.Items[1]);
            if (ok) add((float)k.Items[0].Number, value);
        }
    }

    /// <summary>
    /// Axes are optional one by one: { "y": curve } calls SetTransform with x and z null. An
    /// unknown axis or an unreadable curve loses only itself, and the others are still set.
    /// </summary>
    private static void ReadAxes(AssetReadContext ctx, JsonValue axes, string path, TransformProperty property, AnimationClip clip)
    {
        if (axes.Kind != JsonKind.Object) { ctx.Error(axes, "a transform track is { \"x\": curve, \"y\": curve, \"z\": curve }"); return; }
        Curve? x = null, y = null, z = null;
        foreach (var m in axes.Items)
        {
            if (m.Key is not ("x" or "y" or "z")) { ctx.Errors.Add(ContentError.AtKey(m, $"unknown axis '{m.Key}' (there are x, y, z)")); continue; }
            if (!CurveJson.TryRead(m, ctx.Error, out var c)) continue;
            if (m.Key == "x") x = c; else if (m.Key == "y") y = c; else z = c;
        }
        // An empty object, or one whose curves all failed, creates no track at all.
        if (x != null || y != null || z != null) clip.SetTransform(path, property, x, y, z);
    }

    private static void ReadFloats(AssetReadContext ctx, JsonValue members, string path, AnimationClip clip)
    {
        if (members.Kind != JsonKind.Object) { ctx.Error(members, "a number track is { \"Component.member\": curve }"); return; }
        foreach (var m in members.Items)
        {
            var member = m.Key!;
            int dot = member.IndexOf('.');
            // The split is at the first dot, so "Lamp.power" is component "Lamp" and member
            // "power". The first test catches both no dot (-1) and a leading one (0); the second
            // catches a trailing dot, as in "Lamp.", where the dot is at 4 and the length is 5.
            if (dot <= 0 || dot == member.Length - 1) { ctx.Errors.Add(ContentError.AtKey(m, $"'{member}' is not \"Component.member\"")); continue; }
            // Without a registry the component type cannot be looked up, so only the
            // "Component.member" shape is checked and the track is added under that name.
            if (ctx.Registry != null)
            {
                if (!ctx.Registry.TryResolve(member[..dot], out var type, out var error)) { ctx.Errors.Add(ContentError.AtKey(m, error)); continue; }
                if (!AnimationClip.CanAnimate(type, member[(dot + 1)..])) { ctx.Errors.Add(ContentError.AtKey(m, $"{type.Name} has no number member '{member[(dot + 1)..]}' a clip can drive")); continue; }
            }
            if (CurveJson.TryRead(m, ctx.Error, out var curve)) clip.SetFloat(path, member, curve);
        }
    }

    /// <summary>[ {"time": 0.5, "method": "Step"}, {"time": 1, "method": "Say", "string": "hi"} ]; the argument's kind is its key.</summary>
    private static void ReadEvents(AssetReadContext ctx, JsonValue? events, AnimationClip clip)
    {
        if (events == null) return;
        if (events.Kind != JsonKind.Array) { ctx.Error(events, "'events' is an array of { \"time\": t, \"method\": \"Name\" }"); return; }
        foreach (var e in events.Items)
        {
            if (e.Kind != JsonKind.Object) { ctx.Error(e, "an event is { \"time\": t, \"method\": \"Name\", and at most one of \"int\", \"float\", \"string\", \"bool\" }"); continue; }
            JsonValue? time = null, method = null, arg = null;
            // Once false it stays false for this event, but checking goes on, so several mistakes
            // in one event are all reported before the event is dropped at the end.
            bool ok = true;
            foreach (var m in e.Items)
            {
                switch (m.Key)
                {
                    case "time": time = m; break;
                    case "method": method = m; break;
                    case "int" or "float" or "string" or "bool":
                        if (arg != null) { ctx.Errors.Add(ContentError.AtKey(m, "an event passes at most one argument")); ok = false; }
                        arg = m;
                        break;
                    default: ctx.Errors.Add(ContentError.AtKey(m, $"unknown member '{m.Key}' of an event")); ok = false; break;
                }
            }
            // The error points at the faulty time if there is one, otherwise at the event itself.
            if (time == null || !time.IsFloat || time.Number < 0) { ctx.Error(time ?? e, "an event needs a 'time' in seconds from 0"); continue; }
            if (method == null || method.Kind != JsonKind.String || method.String!.Length == 0) { ctx.Error(method ?? e, "an event needs a 'method' name"); continue; }
            // Stays null for an event without an argument, and AddEvent is given that null.
            object? value = null;
            if (arg != null)
            {
                switch (arg.Key)
                {
                    // The bound is tested on the absolute value before the cast, so the range is
                    // -2147483647 to 2147483647 and the cast cannot overflow; -2147483648 is
                    // refused.
                    case "int" when arg.Kind == JsonKind.Number && arg.IsInteger && Math.Abs(arg.Number) <= int.MaxValue: value = (int)arg.Number; break;
                    case "float" when arg.IsFloat: value = (float)arg.Number; break;
                    case "string" when arg.Kind == JsonKind.String: value = arg.String; break;
                    case "bool" when arg.IsBool: value = arg.Bool; break;
                    // Since arg is only ever set for the four known keys, this is reached when the
                    // value does not match its key, such as "int": 1.5.
                    default: ctx.Error(arg, $"'{arg.Key}' does not fit {arg.Describe()}"); ok = false; break;
                }
            }
            if (ok) clip.AddEvent((float)time.Number, method.String!, value);
        }
    }
}

/// <summary>
/// content/animations/**.controller.json: parameters, states with their clips, transitions on
/// conditions; checked as a whole once read.
/// </summary>
public sealed class ControllerReader : IAssetReader
{
    private static readonly string[] Keys = { "name", "parameters", "default", "states", "any" };

    public string Kind => "controller";
    public Type AssetType => typeof(AnimationController);
    public IReadOnlyList<string> Extensions { get; } = new[] { ".controller.json" };

    /// <summary>
    /// As with clips, null means no usable root; otherwise the controller is returned even when
    /// errors were reported.
    /// </summary>
    public object? Read(AssetReadContext ctx)
    {
        var root = ctx.ReadJson(ctx.Path, ctx.FullPath);
        if (root == null) return null;
        if (root.Kind != JsonKind.Object) { ctx.Error(root, "a controller file is an object: { \"parameters\": [...], \"states\": [...] }"); return null; }
        foreach (var m in root.Items)
            if (Array.IndexOf(Keys, m.Key) < 0) ctx.Errors.Add(ContentError.AtKey(m, $"unknown member '{m.Key}' of a controller (it has: {string.Join(", ", Keys)})"));
        var name = root.Get("name") is { Kind: JsonKind.String } n ? n.String! : ClipReader.FileStem(ctx.Path);
        var controller = new AnimationController(name);
        // Counted after the unknown-member check, so a stray top-level key does not suppress
        // Validate below, while an error added by any section does.
        int before = ctx.Errors.Count;

        if (root.Get("parameters") is { } parameters)
        {
            if (parameters.Kind != JsonKind.Array) ctx.Error(parameters, "'parameters' is an array of { \"name\": \"speed\", \"type\": \"float\", \"default\": 0 }");
            else foreach (var p in parameters.Items) ReadParameter(ctx, p, controller);
        }
        var states = root.Get("states");
        if (states == null || states.Kind != JsonKind.Array)
        {
            ctx.Error(states ?? root, "'states' is an array of { \"name\": \"idle\", \"clip\": \"animations/....clip.json\", \"transitions\": [...] }");
        }
        else
        {
            // Transitions pass their target on as a plain name without looking it up here, so a
            // state may lead to one declared further down the array. The "any" transitions are
            // read only when "states" is an array.
            foreach (var s in states.Items) ReadState(ctx, s, controller);
            if (root.Get("any") is { } any)
            {
                if (any.Kind != JsonKind.Array) ctx.Error(any, "'any' is an array of transitions from any state");
                else foreach (var t in any.Items) ReadTransition(ctx, t, controller.AddAnyStateTransition);
            }
        }
        if (root.Get("default") is { } def)
        {
            if (def.Kind != JsonKind.String) ctx.Error(def, "'default' is a state's name");
            else controller.SetDefaultState(def.String!);
        }
        // The whole-controller check names states and parameters; it adds nothing where the parts already failed.
        if (ctx.Errors.Count == before)
            foreach (var problem in controller.Validate()) ctx.Error(root, problem);
        return controller;
    }

    private static void ReadParameter(AssetReadContext ctx, JsonValue p, AnimationController controller)
    {
        var name = p.Get("name");
        var type = p.Get("type");
        var def = p.Get("default");
        if (p.Kind != JsonKind.Object || name?.Kind != JsonKind.String || type?.Kind != JsonKind.String)
        {
            ctx.Error(p, "a parameter is { \"name\": \"speed\", \"type\": \"float\" | \"int\" | \"bool\" | \"trigger\", \"default\": value }");
            return;
        }
        if (name.String!.Length == 0) { ctx.Error(name, "a parameter's name cannot be empty"); return; }
        foreach (var m in p.Items)
            if (m.Key is not ("name" or "type" or "default")) ctx.Errors.Add(ContentError.AtKey(m, $"unknown member '{m.Key}' of a parameter"));
        // The first declaration stays; the repeated one is reported and not added.
        if (controller.Parameters.Any(q => q.Name == name.String)) { ctx.Error(name, $"the parameter '{name.String}' is declared twice"); return; }
        switch (type.String)
        {
            // Each type accepts a missing default, which becomes 0 or false. The guards matter: a
            // default of the wrong kind fails its case and falls through to the shared error
            // below.
            case "float" when def == null || def.IsFloat: controller.AddFloat(name.String!, (float)(def?.Number ?? 0)); break;
            case "int" when def == null || (def.Kind == JsonKind.Number && def.IsInteger && Math.Abs(def.Number) <= int.MaxValue): controller.AddInt(name.String!, (int)(def?.Number ?? 0)); break;
            case "bool" when def == null || def.IsBool: controller.AddBool(name.String!, def?.Bool ?? false); break;
            case "trigger" when def == null: controller.AddTrigger(name.String!); break;
            // A missing default has matched one of the cases above, so def is not null here. A
            // trigger with any default also ends up here, because a trigger takes none.
            case "float" or "int" or "bool" or "trigger": ctx.Error(def!, $"a {type.String} parameter's default does not fit {def!.Describe()}"); break;
            default: ctx.Error(type, $"unknown parameter type '{type.String}' (there are float, int, bool, trigger)"); break;
        }
    }

    private static void ReadState(AssetReadContext ctx, JsonValue s, AnimationController controller)
    {
        var name = s.Get("name");
        if (s.Kind != JsonKind.Object || name?.Kind != JsonKind.String || name.String!.Length == 0) { ctx.Error(s, "a state is { \"name\": \"idle\", \"clip\": ..., \"speed\": 1, \"transitions\": [...] }"); return; }
        foreach (var m in s.Items)
            if (m.Key is not ("name" or "clip" or "speed" or "transitions")) ctx.Errors.Add(ContentError.AtKey(m, $"unknown member '{m.Key}' of a state"));
        if (controller.FindState(name.String) != null) { ctx.Error(name, $"the state '{name.String}' is declared twice"); return; }
        AnimationClip? clip = null;
        // No clip, or an explicit null, makes a state without a clip. A clip that is named but
        // cannot be read drops the whole state, and its transitions are then not checked.
        if (s.Get("clip") is { } clipNode && !clipNode.IsNull && (clip = ctx.ReadAsset<AnimationClip>(clipNode, "animation")) == null) return;
        float speed = 1f;
        if (s.Get("speed") is { } sp)
        {
            if (!sp.IsFloat || sp.Number < 0) { ctx.Error(sp, "a state's 'speed' is a number, 0 or more"); return; }
            speed = (float)sp.Number;
        }
        // Added before its transitions are read, because they are attached to this state. A bad
        // transition is therefore lost alone and the state stays.
        var state = controller.AddState(name.String, clip, speed);
        if (s.Get("transitions") is { } ts)
        {
            if (ts.Kind != JsonKind.Array) ctx.Error(ts, "'transitions' is an array");
            else foreach (var t in ts.Items) ReadTransition(ctx, t, state.AddTransition);
        }
    }

    /// <summary>{ "to": "walk", "when": [["speed", "Greater", 0.1], ["action", "If"]], "exitTime": 0.9, "allowSelf": false }.</summary>
    private static void ReadTransition(AssetReadContext ctx, JsonValue t, Func<string, AnimatorTransition> add)
    {
        var to = t.Get("to");
        if (t.Kind != JsonKind.Object || to?.Kind != JsonKind.String) { ctx.Error(t, "a transition is { \"to\": \"state\", \"when\": [[\"param\", \"Greater\", 0.1]], \"exitTime\": 0.9 }"); return; }
        foreach (var m in t.Items)
            if (m.Key is not ("to" or "when" or "exitTime" or "allowSelf")) ctx.Errors.Add(ContentError.AtKey(m, $"unknown member '{m.Key}' of a transition"));
        // Conditions are gathered first and the transition is added only after everything has been
        // checked. Adding it earlier would leave a transition with only part of its conditions
        // whenever a later one is rejected.
        var conditions = new List<(string, ConditionMode, float)>();
        if (t.Get("when") is { } when)
        {
            if (when.Kind != JsonKind.Array) { ctx.Error(when, "'when' is an array of conditions"); return; }
            foreach (var c in when.Items)
            {
                // The count is checked before the items are indexed. Enum.TryParse also accepts
                // numbers written as text, even ones no member has, so IsDefined is needed to
                // refuse those.
                if (c.Kind != JsonKind.Array || c.Count is < 2 or > 3 || c.Items[0].Kind != JsonKind.String || c.Items[1].Kind != JsonKind.String ||
                    (c.Count == 3 && !c.Items[2].IsFloat) || !Enum.TryParse<ConditionMode>(c.Items[1].String, out var mode) ||
                    !Enum.IsDefined(mode))
                {
                    ctx.Error(c, $"a condition is [\"parameter\", mode, threshold] with mode one of {string.Join(", ", Enum.GetNames<ConditionMode>())}");
                    return;
                }
                // A condition of two items, such as ["action", "If"], gets the threshold 0.
                conditions.Add((c.Items[0].String!, mode, c.Count == 3 ? (float)c.Items[2].Number : 0f));
            }
        }
        var exit = t.Get("exitTime");
        if (exit != null && (!exit.IsFloat || exit.Number < 0)) { ctx.Error(exit, "'exitTime' is a fraction of the clip, 0 or more"); return; }
        var self = t.Get("allowSelf");
        if (self != null && !self.IsBool) { ctx.Error(self, "'allowSelf' is true or false"); return; }
        // The caller's add decides where the transition belongs: to one state, or to the
        // controller's any-state list. An absent exitTime or allowSelf makes no call below, so the
        // transition keeps its own default, whereas an exitTime of 0 is set explicitly.
        var transition = add(to.String!);
        foreach (var (p, mode, threshold) in conditions) transition.When(p, mode, threshold);
        if (exit != null) transition.WithExitTime((float)exit.Number);
        if (self != null) transition.AllowSelf(self.Bool);
    }
}
