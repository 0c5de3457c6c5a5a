/*
 * Turns a scene object into short lines of text for an on-screen panel. Pick finds the object
 * under a world point, Select copies its component list and looks up the fields to show, and
 * Refresh reads their values by reflection and writes the lines. Line and Text only slice what the
 * last Refresh wrote, so after Select they still hold the earlier text until Refresh runs. The
 * Append helpers share the buffer, its length and the start of the current line, so NewLine must
 * open a line before anything is appended.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using GutRush.Engine;
using GutRush.Engine.Physics;
using GutRush.Engine.Rendering;
using EngineColor = GutRush.Engine.Color;

namespace GutRush.Desktop.Presentation;

/// <summary>
/// The designer view's panel: the object under the pointer, its components and their fields' current
/// values as lines of text. The fields are looked up once per selected object; the text is written
/// into one reused buffer, at most <see cref="RefreshSeconds"/> apart, so a value that changes every
/// frame does not rebuild it every frame.
/// </summary>
public sealed class DesignerReadout
{
    public const double RefreshSeconds = 0.25;

    /// <summary>Characters a line keeps; the rest of a long value is cut with "…".</summary>
    public const int LineWidth = 72;

    /// <summary>
    /// Elements written out of a list before ", …"; the count in brackets is still the full one.
    /// </summary>
    private const int ListItems = 4;
    /// <summary>
    /// DeclaredOnly because FieldsOf walks the base types itself: without it an inherited public
    /// field would be listed once per level.
    /// </summary>
    private static readonly BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by component type and kept across selections, so reflection looks up each type once.
    /// </summary>
    private readonly Dictionary<Type, FieldInfo[]> fieldsOf = [];
    /// <summary>
    /// Parallel to fields: components[i] is read through fields[i], so both are filled and cleared
    /// together.
    /// </summary>
    private readonly List<Component> components = [];
    private readonly List<FieldInfo[]> fields = [];
    /// <summary>
    /// Index in the buffer where each line begins; the line breaks sit between one line's end and
    /// the next start.
    /// </summary>
    private readonly List<int> lineStarts = [];
    private char[] text = new char[2048];
    private int length;
    /// <summary>
    /// Start of the line being written; Append and Cut measure the line's width from here.
    /// </summary>
    private int lineStart;
    /// <summary>
    /// Negative infinity makes the elapsed time infinite, so the next Refresh is due whatever its
    /// clock says.
    /// </summary>
    private double refreshedAt = double.NegativeInfinity;

    /// <summary>
    /// Stays set after the object is destroyed; Write then marks its name "(destroyed)".
    /// </summary>
    public SceneObject? Selected { get; private set; }

    /// <summary>Goes up each time the text is written anew (the view bakes its glyphs then).</summary>
    public int Version { get; private set; }

    public int LineCount => lineStarts.Count;

    /// <summary>
    /// The span points into the reused buffer, so read it before the next Refresh overwrites it.
    /// </summary>
    public ReadOnlySpan<char> Line(int index)
    {
        int start = lineStarts[index];
        int end = index + 1 < lineStarts.Count ? lineStarts[index + 1] - 1 : length;
        return text.AsSpan(start, end - start);
    }

    /// <summary>All the lines, one to a row.</summary>
    public ReadOnlySpan<char> Text => text.AsSpan(0, length);

    /// <summary>Shows <paramref name="o"/> (null: nothing) from the next refresh on; the same object again changes nothing.</summary>
    public void Select(SceneObject? o)
    {
        // The view selects on every frame the pointer is present; resetting the timer for the same
        // object would rewrite the text each frame.
        if (ReferenceEquals(o, Selected))
        {
            return;
        }

        Selected = o;
        components.Clear();
        fields.Clear();
        refreshedAt = double.NegativeInfinity;
        if (o == null)
        {
            return;
        }

        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            components.Add(list[i]);
            fields.Add(FieldsOf(list[i].GetType()));
        }
    }

    /// <summary>Writes the text again when it is due (or the selection changed); true when it was.</summary>
    public bool Refresh(double seconds)
    {
        // Written at 10.0, the text stays at 10.2 and is written again at 10.25.
        if (seconds - refreshedAt < RefreshSeconds)
        {
            return false;
        }

        refreshedAt = seconds;
        length = 0;
        lineStarts.Clear();
        var o = Selected;
        if (o != null)
        {
            Write(o);
            // NewLine cuts only the line before it, so the last line needs its own cut.
            Cut();
        }

        // Counts up even when nothing is selected and the text comes out empty.
        Version++;
        return true;
    }

    /// <summary>
    /// What the pointer at <paramref name="world"/> points at: the smallest collider box that holds it,
    /// else the sprite drawn on top there, else nothing.
    /// </summary>
    public static SceneObject? Pick(Vector2 world, List<Collider> colliders, IReadOnlyList<DrawItem> drawn)
    {
        SceneObject? best = null;
        float bestArea = float.MaxValue;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                continue;
            }

            var b = c.Bounds;
            var min = b.Min;
            var max = b.Max;
            float area = b.Size.X * b.Size.Y;
            // Edges count as inside. The strict comparison on area keeps the earlier of two equal
            // boxes.
            if (world.X >= min.X && world.X <= max.X && world.Y >= min.Y && world.Y <= max.Y && area < bestArea)
            {
                best = c.SceneObject;
                bestArea = area;
            }
        }

        if (best != null)
        {
            return best;
        }

        // Walks backwards since later items are drawn over earlier ones; nearly transparent
        // sprites are passed over so they don't hide what shows through them.
        for (int i = drawn.Count - 1; i >= 0; i--)
        {
            if (drawn[i].Source is SpriteRenderer sr && sr.Sprite != null && sr.Color.A > 0.05f && sr.Bounds.Contains(world))
            {
                return sr.SceneObject;
            }
        }

        return null;
    }

    private FieldInfo[] FieldsOf(Type type)
    {
        if (fieldsOf.TryGetValue(type, out var known))
        {
            return known;
        }

        // The level data's fields (public) and the state the game keeps ([RuntimeState]), base class first.
        var found = new List<FieldInfo>();
        var chain = new List<Type>();
        // Stops at Component, so the fields that class declares itself are not listed.
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            chain.Add(t);
        }

        // The chain was gathered from the derived type upwards; reading it backwards puts base
        // fields first.
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            foreach (var f in chain[i].GetFields(InstanceFields))
            {
                // The last test drops compiler-made fields, such as those behind auto-properties.
                if ((f.IsPublic || f.IsDefined(typeof(RuntimeStateAttribute), inherit: false)) && !f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
                {
                    found.Add(f);
                }
            }
        }

        var array = found.ToArray();
        fieldsOf[type] = array;
        return array;
    }

    private void Write(SceneObject o)
    {
        NewLine();
        Append(o.Name);
        if (o.IsDestroyed)
        {
            Append("  (destroyed)");
        }
        else if (!o.ActiveInHierarchy)
        {
            Append("  (inactive)");
        }

        NewLine();
        Append("  at ");
        AppendVector(o.Transform.Position);
        Append("  scale ");
        AppendVector(o.Transform.LossyScale);
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            NewLine();
            Append(c.GetType().Name);
            if (!c.Enabled)
            {
                Append("  (off)");
            }

            var list = fields[i];
            for (int f = 0; f < list.Length; f++)
            {
                NewLine();
                Append("  ");
                Append(list[f].Name);
                Append(" = ");
                object? value;
                try
                {
                    value = list[f].GetValue(c);
                }
                catch (Exception e) when (e is TargetInvocationException or NotSupportedException or FieldAccessException)
                {
                    // A field that can't be read shows "?" and the rest of the panel is still
                    // written; other exceptions pass through.
                    Append("?");
                    continue;
                }

                AppendValue(value, nested: false);
            }
        }
    }

    /// <summary>
    /// Case order matters: float and double also match ISpanFormattable, and would lose their
    /// three-decimal rounding if that case came first. A list inside a list falls to the default
    /// and shows its type name, which also ends the recursion for a list holding itself.
    /// </summary>
    private void AppendValue(object? value, bool nested)
    {
        switch (value)
        {
            case null:
                Append("none");
                break;
            case string s:
                Append("\"");
                Append(s);
                Append("\"");
                break;
            case bool b:
                Append(b ? "true" : "false");
                break;
            case float f:
                AppendNumber(f);
                break;
            case double d:
                AppendNumber((float)d);
                break;
            case Vector2 v:
                Append("(");
                AppendNumber(v.X);
                Append(", ");
                AppendNumber(v.Y);
                Append(")");
                break;
            case Vector3 v:
                AppendVector(v);
                break;
            case EngineColor c:
                Append("rgba(");
                AppendNumber(c.R);
                Append(", ");
                AppendNumber(c.G);
                Append(", ");
                AppendNumber(c.B);
                Append(", ");
                AppendNumber(c.A);
                Append(")");
                break;
            case SceneObject so:
                Append(so.IsDestroyed ? "(destroyed)" : so.Name);
                break;
            case Transform t:
                Append(t.SceneObject.IsDestroyed ? "(destroyed)" : t.Name);
                break;
            case Component comp:
                Append(comp.GetType().Name);
                Append(" on ");
                Append(comp.IsDestroyed || comp.SceneObject == null ? "(destroyed)" : comp.SceneObject.Name);
                break;
            case Sprite sprite:
                Append(sprite.Name);
                break;
            case ISpanFormattable formattable:
                AppendFormatted(formattable);
                break;
            case IList list when !nested:
                Append("[");
                // Six ints 1 to 6 come out as "[6] 1, 2, 3, 4, …".
                AppendNumber(list.Count);
                Append("]");
                for (int i = 0; i < list.Count && i < ListItems; i++)
                {
                    Append(i == 0 ? " " : ", ");
                    AppendValue(list[i], nested: true);
                }

                if (list.Count > ListItems)
                {
                    Append(", …");
                }

                break;
            default:
                Append(value.GetType().Name);
                break;
        }
    }

    private void AppendVector(Vector3 v)
    {
        Append("(");
        AppendNumber(v.X);
        Append(", ");
        AppendNumber(v.Y);
        Append(", ");
        AppendNumber(v.Z);
        Append(")");
    }

    /// <summary>
    /// Rounds to at most three decimals, 1.23456 to "1.235" and 2 to "2", with a point in any
    /// culture. It skips Append's width limit, so a line can run over until Cut trims it.
    /// </summary>
    private void AppendNumber(float f)
    {
        Reserve(24);
        if (f.TryFormat(text.AsSpan(length), out int n, "0.###", CultureInfo.InvariantCulture))
        {
            length += n;
        }
    }

    private void AppendNumber(int i)
    {
        // The longest int, -2147483648, takes 11 characters.
        Reserve(12);
        if (i.TryFormat(text.AsSpan(length), out int n, default, CultureInfo.InvariantCulture))
        {
            length += n;
        }
    }

    private void AppendFormatted(ISpanFormattable value)
    {
        Reserve(64);
        if (value.TryFormat(text.AsSpan(length), out int n, default, CultureInfo.InvariantCulture))
        {
            length += n;
        }
        else
        {
            // A value too long for the free space goes through a string instead, and Append then
            // limits it to the line.
            Append(value.ToString(null, CultureInfo.InvariantCulture));
        }
    }

    private void NewLine()
    {
        // The first line gets no break before it. For later ones the cut comes before the break,
        // as Cut treats the buffer's end as the line's end.
        if (lineStarts.Count > 0)
        {
            Cut();
            Reserve(1);
            text[length++] = '\n';
        }

        lineStart = length;
        lineStarts.Add(length);
    }

    // A line longer than the panel loses its tail rather than pushing the panel off the window.
    private void Cut()
    {
        // Exactly 72 characters stay whole. At 73 the line drops to 71 and "…" makes it 72; that
        // slot was already written, so no Reserve is needed.
        if (length - lineStart > LineWidth)
        {
            length = lineStart + LineWidth - 1;
            text[length++] = '…';
        }
    }

    /// <summary>
    /// Room is one character more than LineWidth, so that Cut can tell an overlong line from a full
    /// one. With 70 characters on the line, 10 more are clipped to 3, giving 73, which Cut then
    /// shortens.
    /// </summary>
    private void Append(ReadOnlySpan<char> s)
    {
        // Nothing past the cut shows, so nothing past it is kept.
        int room = lineStart + LineWidth + 1 - length;
        // Negative when a number, written without this limit, has already overrun the line.
        if (room <= 0)
        {
            return;
        }

        if (s.Length > room)
        {
            s = s[..room];
        }

        Reserve(s.Length);
        s.CopyTo(text.AsSpan(length));
        length += s.Length;
    }

    /// <summary>
    /// Call before writing at the buffer's end. Growth at least doubles the buffer and moves the
    /// text to a new array, so take spans of it only afterwards.
    /// </summary>
    private void Reserve(int more)
    {
        if (length + more > text.Length)
        {
            Array.Resize(ref text, Math.Max(text.Length * 2, length + more));
        }
    }
}
