using System.Numerics;
using GutRush.Desktop.Host;
using GutRush.Engine;
using GutRush.Engine.Input;
using GutRush.Engine.Physics;
using GutRush.Engine.Rendering;
using GutRush.Game.Npc;
using GutRush.Game.Player;
using GutRush.Game.Presentation;
using GutRush.Game.World;
using Raylib_cs;
using Camera = GutRush.Engine.Rendering.Camera;
using Color = Raylib_cs.Color;

namespace GutRush.Desktop.Presentation;

/// <summary>
/// The level designer's overlay (F3): every collider with its object's name (walls red, triggers
/// yellow, solid boxes blue; switched off ones faint), NPC paths and their numbered nodes, room
/// bounds with the lit room filled, the camera's top border, the player's focus, and a panel with
/// the object under the pointer. Drawn over the scene, under the window's notices. What it draws is
/// gathered from the scene twice a second and when a scene loads; a frame only walks those lists.
/// </summary>
public sealed class DesignerView
{
    /// <summary>The player's package is built under this name (tools/package.sh); a development build is not.</summary>
    public const string PackagedAssemblyName = "GutRush";

    public const double CensusSeconds = 0.5;

    /// <summary>The HUD's row (the clock and its number, the gut bar, the pause button) takes this much of the window's top.</summary>
    public const float HudRow = 0.3f;

    public static readonly Color Wall = new(0xD9, 0x41, 0x3A, 0xFF);
    public static readonly Color Trigger = new(0xF2, 0xB1, 0x34, 0xFF);
    public static readonly Color Solid = new(0x4A, 0x9B, 0xD1, 0xFF);
    public static readonly Color Path = new(0xC8, 0x5C, 0xC8, 0xFF);
    public static readonly Color Room = new(0x8F, 0xB8, 0x6A, 0xFF);
    public static readonly Color Focus = new(0x5C, 0xD1, 0x7A, 0xFF);
    public static readonly Color CameraBorder = new(0x6A, 0xD1, 0xD1, 0xFF);
    public static readonly Color Ink = new(0x2B, 0x1D, 0x14, 0xFF);
    public static readonly Color Paper = new(0xFF, 0xF6, 0xE6, 0xFF);

    private readonly string[] numbers = BuildNumbers(64);

    // This frame's labels, so a later one can be stacked off an earlier one it would cover.
    private readonly Rectangle[] placed = new Rectangle[512];
    private int placedCount;
    private float screenWidth;
    private float screenHeight;
    private readonly List<Collider> roomBoxes = [];

    private readonly List<Collider> colliders = [];
    private readonly List<NPCController> npcs = [];
    private readonly List<RoomManager> rooms = [];
    private readonly List<WorldRect> roomBounds = [];
    private readonly List<SpriteRenderer> roomSprites = [];
    private Follow? follow;
    private PlayerController? player;
    private int seenLoads = -1;
    private double censusAt = double.NegativeInfinity;
    private int bakedVersion = -1;
    private float panelWidth;
    private float panelSize;
    private string title = "";
    private string cameraNote = "";
    private string census = "";
    private FontSet fonts = null!;

    /// <summary>Whether this build is a development one (dotnet run, the tests), where F3 always works.</summary>
    public static bool DevelopmentBuild { get; } = typeof(DesignerView).Assembly.GetName().Name != PackagedAssemblyName;

    /// <summary>Whether F3 may open the view: always in a development build, in a package only when asked (--designer).</summary>
    public static bool IsAllowed(bool developmentBuild, bool asked) => developmentBuild || asked;

    public bool Allowed { get; set; } = DevelopmentBuild;

    public bool Shown { get; set; }

    public DesignerReadout Readout { get; } = new();

    /// <summary>The labels drawn last, in window pixels (y down), their dark backings included.</summary>
    public ReadOnlySpan<Rectangle> Labels => placed.AsSpan(0, placedCount);

    /// <summary>Where the panel was drawn last, in window pixels (y down); empty when none was.</summary>
    public Rectangle PanelRect { get; private set; }

    /// <summary>The designer's key went down: the view opens or closes (read before the step ends the frame's presses).</summary>
    public void ReadToggle(InputState input)
    {
        if (input.IsActionDown(InputAction.Designer))
        {
            Toggle();
        }
    }

    /// <summary>Opens or closes the view where it is allowed.</summary>
    public void Toggle()
    {
        if (Allowed)
        {
            Shown = !Shown;
            censusAt = double.NegativeInfinity;
        }
    }

    /// <summary>Draws the overlay over this frame's scene when it is shown.</summary>
    public void Draw(Runtime runtime, in FrameView view, FontSet fonts, double seconds)
    {
        if (!Shown)
        {
            return;
        }

        this.fonts = fonts;
        placedCount = 0;
        PanelRect = default;
        screenWidth = view.Width;
        screenHeight = view.Height;
        float size = Math.Clamp(view.Height / 36f, 14f, 30f);
        float thick = MathF.Max(2f, view.Height / 300f);
        if (runtime.Scenes.LoadCount != seenLoads || seconds - censusAt >= CensusSeconds)
        {
            Census(runtime, seconds);
        }

        // The legend first, at the bottom, where the labels of the level then keep off it.
        float line = fonts.LineHeight(size) + 2f;
        Label(title, new Vector2(size * 0.6f, view.Height - line - 2f), size, Paper);
        Label(census, new Vector2(size * 0.6f, view.Height - (2 * line) - 2f), size, Room);
        DrawCameraBorder(view, size, thick, view.Height - (3 * line) - 2f);
        DrawRooms(view, size, thick);
        DrawColliders(view, size, thick);
        DrawPaths(view, size, thick);
        DrawFocus(view, size, thick);
        ShowReadout(runtime, view, seconds, size, thick);
    }

    /// <summary>The world point under a window pixel (y down) in this frame's view.</summary>
    public static Vector2 ToWorld(in FrameView view, Vector2 screen)
    {
        float ppu = view.PixelsPerUnit > 0f ? view.PixelsPerUnit : 1f;
        var local = new Vector3((screen.X - (view.Width * 0.5f)) / ppu, ((view.Height * 0.5f) - screen.Y) / ppu, 0f);
        if (view.Rotated)
        {
            local = Vector3.Transform(local, Quaternion.Inverse(view.InverseRotation));
        }

        var world = view.CameraPosition + local;
        return new Vector2(world.X, world.Y);
    }

    private void Census(Runtime runtime, double seconds)
    {
        censusAt = seconds;
        if (runtime.Scenes.LoadCount != seenLoads)
        {
            seenLoads = runtime.Scenes.LoadCount;
            // A new scene: the last one's objects are gone.
            Readout.Select(null);
        }

        colliders.Clear();
        npcs.Clear();
        rooms.Clear();
        roomBounds.Clear();
        runtime.FindComponents(colliders, includeInactive: true);
        runtime.FindComponents(npcs);
        runtime.FindComponents(rooms, includeInactive: true);
        player = runtime.FindComponent<PlayerController>();
        follow = runtime.Drawing.MainCamera?.SceneObject.GetComponent<Follow>();
        for (int i = 0; i < colliders.Count; i++)
        {
            fonts.EnsureGlyphs(colliders[i].SceneObject.Name);
        }

        for (int i = 0; i < rooms.Count; i++)
        {
            fonts.EnsureGlyphs(rooms[i].SceneObject.Name);
            roomBounds.Add(BoundsOf(rooms[i]));
        }

        cameraNote = follow == null ? "" : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"camera top border: y = {follow.topBorder:0.##}, out of view");
        var key = runtime.Input.Controls.Get(InputAction.Designer, 0);
        title = $"designer view ({Controls.DisplayName(key)}): walls red, triggers yellow, solid blue, NPC paths purple, fading rooms green";
        // Say what is there to draw: a place without a RoomManager is no room, an NPC without points has no path.
        int paths = 0;
        for (int i = 0; i < npcs.Count; i++)
        {
            paths += npcs[i].points.Length > 0 ? 1 : 0;
        }

        census = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"this scene: {rooms.Count} rooms with a RoomManager, {paths} NPC paths (an NPCController's points)");
        fonts.EnsureGlyphs(title);
        fonts.EnsureGlyphs(census);
        fonts.EnsureGlyphs(cameraNote);
    }

    // The room's extent: the union of its sprites, the way the player sees it lit.
    private WorldRect BoundsOf(RoomManager room)
    {
        roomSprites.Clear();
        room.SceneObject.GetComponentsInChildren(roomSprites, includeInactive: true);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < roomSprites.Count; i++)
        {
            if (roomSprites[i].Sprite == null)
            {
                continue;
            }

            var b = roomSprites[i].Bounds;
            min = Vector2.Min(min, b.Min);
            max = Vector2.Max(max, b.Max);
        }

        if (min.X > max.X)
        {
            // No pictures of its own: its colliders (its walls, its entry) still say where it is.
            roomBoxes.Clear();
            room.SceneObject.GetComponentsInChildren(roomBoxes, includeInactive: true);
            for (int i = 0; i < roomBoxes.Count; i++)
            {
                var b = roomBoxes[i].Bounds;
                min = Vector2.Min(min, new Vector2(b.Min.X, b.Min.Y));
                max = Vector2.Max(max, new Vector2(b.Max.X, b.Max.Y));
            }
        }

        if (min.X > max.X)
        {
            var p = room.Transform.Position;
            return new WorldRect(new Vector2(p.X, p.Y), new Vector2(p.X, p.Y));
        }

        return new WorldRect(min, max);
    }

    private void DrawRooms(in FrameView view, float size, float thick)
    {
        for (int i = 0; i < rooms.Count; i++)
        {
            var room = rooms[i];
            if (room.IsDestroyed)
            {
                continue;
            }

            var r = ScreenRect(view, roomBounds[i].Min, roomBounds[i].Max);
            if (r.X > view.Width || r.Y > view.Height || r.X + r.Width < 0f || r.Y + r.Height < 0f)
            {
                continue;
            }

            if (room.enable)
            {
                Raylib.DrawRectangleRec(r, Fade(Room, 48));
            }

            Raylib.DrawRectangleLinesEx(r, room.enable ? thick * 1.5f : thick, Fade(Room, room.enable ? (byte)255 : (byte)150));
            var at = new Vector2(r.X + thick * 2f, r.Y + r.Height - (size * 1.6f));
            var taken = Label(room.SceneObject.Name, at, size, Room);
            if (room.enable)
            {
                Label("(lit)", new Vector2(taken.X + taken.Width + (size * 0.2f), taken.Y + (size * 0.2f)), size, Room);
            }
        }
    }

    private void DrawCameraBorder(in FrameView view, float size, float thick, float noteY)
    {
        if (follow == null || follow.IsDestroyed)
        {
            return;
        }

        // The camera's centre may not rise above the border: the view's top stops half a view higher.
        float y = view.ToScreen(new Vector3(0f, follow.topBorder, 0f)).Y;
        if (y < 0f || y > view.Height)
        {
            // Out of sight (the default 1000 is): the number, over the legend.
            Label(cameraNote, new Vector2(size * 0.6f, noteY), size, CameraBorder);
            return;
        }

        Dashed(new Vector2(0f, y), new Vector2(view.Width, y), thick, CameraBorder);
        Label("camera top border", new Vector2(size, y - (size * 1.4f)), size, CameraBorder);
    }

    private void DrawColliders(in FrameView view, float size, float thick)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            var b = c.Bounds;
            var r = ScreenRect(view, new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y));
            if (r.X > view.Width || r.Y > view.Height || r.X + r.Width < 0f || r.Y + r.Height < 0f)
            {
                continue;
            }

            bool on = c.IsActiveAndEnabled;
            var color = c.SceneObject.GetComponent<Border>() != null ? Wall : c.IsTrigger ? Trigger : Solid;
            if (!on)
            {
                color = Fade(color, 110);
            }

            Raylib.DrawRectangleLinesEx(r, on ? thick : thick * 0.5f, color);
            if (on)
            {
                Label(c.SceneObject.Name, new Vector2(r.X + thick, r.Y - (size * 1.5f)), size, color);
            }
        }
    }

    private void DrawPaths(in FrameView view, float size, float thick)
    {
        for (int n = 0; n < npcs.Count; n++)
        {
            var npc = npcs[n];
            if (npc.IsDestroyed)
            {
                continue;
            }

            var points = npc.points;
            var from = view.ToScreen(npc.Transform.Position);
            Vector2 first = default;
            bool any = false;
            for (int i = 0; i < points.Length; i++)
            {
                var p = points[i];
                if (p == null || p.SceneObject.IsDestroyed)
                {
                    continue;
                }

                var at = view.ToScreen(p.Position);
                Raylib.DrawLineEx(from, at, thick, Fade(Path, any ? (byte)255 : (byte)140));
                Raylib.DrawCircleV(at, thick * 3f, Path);
                if (at.X >= 0f && at.Y >= 0f && at.X <= view.Width && at.Y <= view.Height)
                {
                    Label(i < numbers.Length ? numbers[i] : "+", at + new Vector2(thick * 3.5f, -size), size, Path);
                }

                if (!any)
                {
                    first = at;
                }

                any = true;
                from = at;
            }

            if (any && npc.isRepeat)
            {
                Dashed(from, first, thick, Path);
            }
        }
    }

    private void DrawFocus(in FrameView view, float size, float thick)
    {
        if (player == null || player.IsDestroyed || !SceneObject.Exists(player.focusedItem))
        {
            return;
        }

        var item = player.focusedItem!;
        var box = item.GetComponent<Collider>();
        Rectangle r;
        if (box != null)
        {
            var b = box.Bounds;
            r = ScreenRect(view, new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y));
        }
        else
        {
            var p = view.ToScreen(item.Transform.Position);
            r = new Rectangle(p.X - size, p.Y - size, size * 2f, size * 2f);
        }

        float grow = thick * 3f;
        Raylib.DrawRectangleLinesEx(new Rectangle(r.X - grow, r.Y - grow, r.Width + (2 * grow), r.Height + (2 * grow)), thick * 2f, Focus);
        Label("focus", new Vector2(r.X - grow, r.Y + r.Height + grow), size, Focus);
    }

    private void ShowReadout(Runtime runtime, in FrameView view, double seconds, float size, float thick)
    {
        var input = runtime.Input;
        if (input.PointerPresent)
        {
            // The input's pointer has its origin at the bottom left; the view's pixels start at the top.
            var screen = new Vector2(input.PointerPosition.X, view.Height - input.PointerPosition.Y);
            bool inside = screen.X >= 0f && screen.Y >= 0f && screen.X < view.Width && screen.Y < view.Height;
            Readout.Select(inside ? DesignerReadout.Pick(ToWorld(view, screen), colliders, runtime.Drawing.Items) : null);
        }

        var selected = Readout.Selected;
        if (selected == null)
        {
            return;
        }

        int count = Readout.LineCount;
        if (Readout.Refresh(seconds) || bakedVersion != Readout.Version || panelSize != size)
        {
            // New text: its glyphs and its width, once rather than every frame.
            fonts.EnsureGlyphs(Readout.Text);
            bakedVersion = Readout.Version;
            panelSize = size;
            count = Readout.LineCount;
            panelWidth = 0f;
            for (int i = 0; i < count; i++)
            {
                panelWidth = MathF.Max(panelWidth, fonts.Measure(Readout.Line(i), size).X);
            }
        }

        var box = selected.IsDestroyed ? null : selected.GetComponent<Collider>();
        if (box != null)
        {
            var b = box.Bounds;
            var r = ScreenRect(view, new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y));
            Raylib.DrawRectangleLinesEx(r, thick * 1.5f, Paper);
        }

        float line = fonts.LineHeight(size);
        float pad = size * 0.6f;
        float width = panelWidth;
        // A long list runs to the window's bottom and stops there.
        float height = MathF.Min((count * line) + (2 * pad), view.Height - (2 * pad));
        // Under the HUD's row, on the side away from the pointer: it covers no control and not what is pointed at.
        float y = MathF.Max(pad, view.Height * HudRow);
        height = MathF.Min(height, view.Height - y - (size * 5.5f));
        bool pointerRight = input.PointerPresent && input.PointerPosition.X > view.Width * 0.5f;
        float x = pointerRight ? pad : view.Width - width - (3 * pad);
        PanelRect = new Rectangle(x, y, width + (2 * pad), height);
        Raylib.DrawRectangleRec(new Rectangle(x, y, width + (2 * pad), height), Fade(Ink, 225));
        Raylib.DrawRectangleLinesEx(new Rectangle(x, y, width + (2 * pad), height), thick, Paper);
        for (int i = 0; i < count && pad + ((i + 1) * line) < height; i++)
        {
            fonts.DrawText(Readout.Line(i), new Vector2(x + pad, y + pad + (i * line)), size, i == 0 ? Trigger : Paper);
        }
    }

    // A label on a dark backing, readable over any part of a level: kept inside the window, and moved
    // up (or down, at the top) off the labels already drawn this frame rather than over them.
    private Rectangle Label(ReadOnlySpan<char> text, Vector2 at, float size, Color color)
    {
        if (text.IsEmpty)
        {
            return default;
        }

        float padX = size * 0.25f;
        var extent = fonts.Measure(text, size);
        var r = new Rectangle(at.X - padX, at.Y, extent.X + (2 * padX), MathF.Max(extent.Y, fonts.LineHeight(size)));
        Inside(ref r);
        for (int tries = 0; tries < 8; tries++)
        {
            int hit = Overlapping(r);
            if (hit < 0)
            {
                break;
            }

            var other = placed[hit];
            r.Y = other.Y - r.Height - 1f;
            if (r.Y < 0f)
            {
                r.Y = other.Y + other.Height + 1f;
            }

            Inside(ref r);
        }

        if (placedCount < placed.Length)
        {
            placed[placedCount++] = r;
        }

        Raylib.DrawRectangleRec(r, Fade(Ink, 200));
        fonts.DrawText(text, new Vector2(r.X + padX, r.Y), size, color);
        return r;
    }

    private int Overlapping(Rectangle r)
    {
        for (int i = 0; i < placedCount; i++)
        {
            var o = placed[i];
            if (r.X < o.X + o.Width && o.X < r.X + r.Width && r.Y < o.Y + o.Height && o.Y < r.Y + r.Height)
            {
                return i;
            }
        }

        return -1;
    }

    private void Inside(ref Rectangle r)
    {
        r.X = Math.Clamp(r.X, 0f, MathF.Max(0f, screenWidth - r.Width));
        r.Y = Math.Clamp(r.Y, 0f, MathF.Max(0f, screenHeight - r.Height));
    }

    private static Rectangle ScreenRect(in FrameView view, Vector2 min, Vector2 max)
    {
        var a = view.ToScreen(new Vector3(min, 0f));
        var b = view.ToScreen(new Vector3(max, 0f));
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new Rectangle(x0, y0, MathF.Max(1f, MathF.Abs(b.X - a.X)), MathF.Max(1f, MathF.Abs(b.Y - a.Y)));
    }

    private static void Dashed(Vector2 from, Vector2 to, float thick, Color color)
    {
        float length = Vector2.Distance(from, to);
        if (length < 1f)
        {
            return;
        }

        var step = (to - from) / length;
        float dash = thick * 6f;
        for (float d = 0f; d < length; d += dash * 2f)
        {
            Raylib.DrawLineEx(from + (step * d), from + (step * MathF.Min(d + dash, length)), thick, color);
        }
    }

    private static Color Fade(Color c, byte alpha) => new(c.R, c.G, c.B, alpha);

    private static string[] BuildNumbers(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++)
        {
            texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
