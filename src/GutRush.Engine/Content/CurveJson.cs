/*
 * Turns a JSON object into a Curve, built either from listed keys or from a named preset. TryRead
 * checks the object's shape and member names, then hands over to ReadKeys or ReadPreset, and
 * ReadPreset reads its end points through Point. A failure calls the error callback once, with the
 * node at fault, and returns false, so reading stops at the first mistake. No state is kept
 * between calls, and on false the out curve is null despite its non-null type.
 */
using System.Linq;
using GutRush.Engine.Animation;

namespace GutRush.Engine.Content;

/// <summary>
/// The written form of a curve, shared by component fields and clip files:
/// {"keys": [[t, v], [t, v, inTangent, outTangent], ...]} or
/// {"preset": "constant" | "linear" | "easeInOut", "from": [t, v], "to": [t, v], "value": v}.
/// </summary>
public static class CurveJson
{
    public static bool TryRead(JsonValue v, Action<JsonValue, string> error, out Curve curve)
    {
        curve = null!;
        if (v.Kind != JsonKind.Object)
        {
            error(v, $"expected a curve: {{\"keys\": [[t, v, in, out], ...]}} or {{\"preset\": \"linear\"}}, not {v.Describe()}");
            return false;
        }
        var keys = v.Get("keys");
        var preset = v.Get("preset");
        // The two null tests are equal when both members are missing and when both are present, so
        // one comparison refuses {} as well as an object that mixes the two forms.
        if ((keys == null) == (preset == null))
        {
            error(v, "a curve has either 'keys' or a 'preset'");
            return false;
        }
        foreach (var m in v.Items)
        {
            // The allowed names depend on the form: "from" beside "keys" is refused. Without this
            // check a misspelt "form" in a preset would go unnoticed and the default start point
            // would be used.
            if (keys != null ? m.Key != "keys" : m.Key is not ("preset" or "from" or "to" or "value"))
            {
                error(m, $"unknown member '{m.Key}' of a curve");
                return false;
            }
        }

        return keys != null ? ReadKeys(keys, error, out curve) : ReadPreset(v, preset!, error, out curve);
    }

    private static bool ReadKeys(JsonValue keys, Action<JsonValue, string> error, out Curve curve)
    {
        curve = null!;
        if (keys.Kind != JsonKind.Array || keys.Count == 0)
        {
            error(keys, "'keys' is a non-empty array of [time, value] or [time, value, inTangent, outTangent]");
            return false;
        }
        var frames = new Keyframe[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            var k = keys.Items[i];
            if (k.Kind != JsonKind.Array || (k.Count != 2 && k.Count != 4))
            {
                error(k, "a key is [time, value] or [time, value, inTangent, outTangent]");
                return false;
            }
            // Starts as four zeros, so a two-number key such as [0.5, 2] becomes Keyframe(0.5, 2,
            // 0, 0), with both tangents zero.
            var f = new float[4];
            for (int j = 0; j < k.Count; j++)
            {
                var n = k.Items[j];
                // A tangent written "step" holds the value over the segment.
                if (j >= 2 && n.Kind == JsonKind.String && n.String == "step")
                {
                    f[j] = float.PositiveInfinity;
                }
                else if (n.IsFloat)
                {
                    f[j] = (float)n.Number;
                }
                else
                {
                    error(n, j >= 2 ? "a tangent is a number or \"step\"" : "expected a number");
                    return false;
                }
            }
            frames[i] = new Keyframe(f[0], f[1], f[2], f[3]);
        }
        curve = new Curve(frames);
        return true;
    }

    private static bool ReadPreset(JsonValue v, JsonValue preset, Action<JsonValue, string> error, out Curve curve)
    {
        curve = null!;
        if (preset.Kind != JsonKind.String)
        {
            error(preset, "'preset' is \"constant\", \"linear\" or \"easeInOut\"");
            return false;
        }
        // With these defaults {"preset": "linear"} is complete by itself and runs from (0, 0) to
        // (1, 1); adding only "to": [2, 5] makes it run from (0, 0) to (2, 5).
        float t0 = 0, v0 = 0, t1 = 1, v1 = 1;
        // Both points are read before the preset's name is looked at, so a malformed "from" fails
        // a constant curve too.
        if (!Point(v.Get("from"), error, ref t0, ref v0) || !Point(v.Get("to"), error, ref t1, ref v1)) return false;
        var constant = v.Get("value");
        switch (preset.String)
        {
            case "constant":
                if (constant == null || !constant.IsFloat)
                {
                    error(constant ?? v, "a constant curve needs a number 'value'");
                    return false;
                }
                curve = Curve.Constant((float)constant.Number);
                return true;
            case "linear" or "easeInOut":
                if (constant != null)
                {
                    error(constant, "only a constant curve has a 'value'");
                    return false;
                }
                curve = preset.String == "linear" ? Curve.Linear(t0, v0, t1, v1) : Curve.EaseInOut(t0, v0, t1, v1);
                return true;
            default:
                error(preset, $"unknown curve preset '{preset.String}' (there are constant, linear, easeInOut)");
                return false;
        }
    }

    private static bool Point(JsonValue? p, Action<JsonValue, string> error, ref float t, ref float v)
    {
        // A missing point is no error: the ref arguments stay as they are and the caller's
        // defaults stand. They are assigned only after both numbers pass, so a failed point leaves
        // no half-written pair.
        if (p == null) return true;
        if (p.Kind != JsonKind.Array || p.Count != 2 || p.Items.Any(i => i.Kind != JsonKind.Number))
        {
            error(p, "a curve point is [time, value]");
            return false;
        }
        foreach (var i in p.Items)
        {
            if (!i.IsFloat)
            {
                error(i, "the number is out of range for a float");
                return false;
            }
        }

        t = (float)p.Items[0].Number;
        v = (float)p.Items[1].Number;
        return true;
    }
}
