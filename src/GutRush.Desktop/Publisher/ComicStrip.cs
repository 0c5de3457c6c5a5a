using System.Numerics;
using GutRush.Engine;
using GutRush.Engine.Rendering;
using GutRush.Engine.UI;
using EngineColor = GutRush.Engine.Color;

namespace GutRush.Desktop.Publisher;

/// <summary>
/// The video card's comic: four panels of the hero's morning drawn from the game's own sprites —
/// worried, running for the bathroom door, straining on the toilet, relieved. The hero is put
/// together from his rig parts (sprites/characters/rig.md) at the rig's positions, so the panels
/// stay right when the parts are redrawn.
/// </summary>
internal sealed class ComicStrip
{
    public const int PanelCount = 4;

    // Canvas units: a panel's picture, the gap between panels, the ink frame round each.
    private const float PanelWidth = 192f;
    private const float PanelHeight = 240f;
    private const float Gap = 40f;
    private const float Frame = 6f;

    // The hall walls are drawn to fill a panel; people and props closer up, as a comic frames them.
    private const float WallScale = PanelHeight / 1000f;
    private const float Close = 0.42f;
    private const float FloorY = -PanelHeight / 2f + 160f * WallScale;

    private static readonly EngineColor Ink = new(0.17f, 0.11f, 0.08f, 1f);
    private static readonly EngineColor Tiles = new(0.78f, 0.9f, 0.9f, 1f);
    private static readonly EngineColor TileLine = new(0.62f, 0.78f, 0.8f, 1f);

    private readonly Runtime runtime;
    private readonly Func<string, Sprite?> sprite;

    public ComicStrip(Runtime runtime, Func<string, Sprite?> sprite)
    {
        this.runtime = runtime;
        this.sprite = sprite;
    }

    /// <summary>Adds the strip under <paramref name="parent"/> at <paramref name="centre"/>; the panels start hidden.</summary>
    public SceneObject[] Build(SceneObject parent, Vector2 centre)
    {
        var strip = Add(parent, "Strip", centre, Vector2.Zero);
        var panels = new SceneObject[PanelCount];
        float step = PanelWidth + Gap;
        for (int i = 0; i < PanelCount; i++)
        {
            var panel = Add(strip, $"Panel{i + 1}", new Vector2((i - (PanelCount - 1) / 2f) * step, 0f), new Vector2(PanelWidth + 2f * Frame, PanelHeight + 2f * Frame));
            Fill(panel, Ink);
            panels[i] = panel;
        }

        Worried(panels[0]);
        Running(panels[1]);
        Straining(panels[2]);
        Relieved(panels[3]);
        for (int i = 1; i < PanelCount; i++)
        {
            panels[i].SetActive(false);
        }

        return panels;
    }

    private void Worried(SceneObject panel)
    {
        Wall(panel, "sprites/level1/hall_wall_phone.svg");
        Hero(panel, new Vector2(-34f, FloorY), "hero_head_normal", "hero_legs_stand", holding: true);
        Mark(panel, "?!", new Vector2(58f, 78f), 44);
    }

    private void Running(SceneObject panel)
    {
        Wall(panel, "sprites/level1/hall_wall_plain.svg");
        Prop(panel, "sprites/level1/door_bathroom_closed.svg", new Vector2(62f, FloorY), 0.34f);
        for (int i = 0; i < 3; i++)
        {
            // speed lines behind him
            var line = Add(panel, $"Speed{i + 1}", new Vector2(-80f + 4f * i, FloorY + 40f + 22f * i), new Vector2(22f - 4f * i, 4f));
            Fill(line, Ink);
        }

        var hero = Hero(panel, new Vector2(-18f, FloorY), "hero_head_thrilled", "hero_legs_step_2", holding: false, nearArm: 20f, farArm: -20f);
        Turn(hero, 8f); // leaning into the run
        Mark(panel, "!!", new Vector2(-70f, 90f), 40);
    }

    private void Straining(SceneObject panel)
    {
        Fill(Add(panel, "Tiles", Vector2.Zero, new Vector2(PanelWidth, PanelHeight)), Tiles);
        for (int i = 1; i < 4; i++)
        {
            Fill(Add(panel, $"TileLine{i}", new Vector2(0f, FloorY + 48f * i), new Vector2(PanelWidth, 3f)), TileLine);
        }

        Floor(panel);
        Prop(panel, "sprites/level1/toilet_bathroom.svg", new Vector2(4f, FloorY), 0.3f);
        // Seated: the hips on the seat, the upper body 0.46 lower as the rig's poop pose has it.
        Hero(panel, new Vector2(-4f, FloorY + 30f), "hero_head_strain", "hero_legs_sit", holding: false, seated: true);
    }

    private void Relieved(SceneObject panel)
    {
        Wall(panel, "sprites/level1/hall_wall_coats.svg");
        Prop(panel, "sprites/level1/door_bathroom_open.svg", new Vector2(-30f, FloorY), 0.3f);
        Hero(panel, new Vector2(26f, FloorY), "hero_head_talk", "hero_legs_stand", holding: false, nearArm: 165f);
        Mark(panel, "♪", new Vector2(-24f, 102f), 48);
    }

    private void Wall(SceneObject panel, string path)
    {
        Picture(panel, "Wall", path, new Vector2(0f, -PanelHeight / 2f), WallScale);
        Floor(panel);
    }

    private void Floor(SceneObject panel) => Picture(panel, "Floor", "sprites/level1/hall_floor.svg", new Vector2(0f, FloorY), WallScale);

    private void Prop(SceneObject panel, string path, Vector2 at, float scale) => Picture(panel, Path.GetFileNameWithoutExtension(path), path, at, scale);

    // The hero from his rig parts, back to front, feet at `at`; arm angles in degrees, positive forward.
    private SceneObject Hero(SceneObject panel, Vector2 at, string head, string legs, bool holding, float nearArm = 0f, float farArm = 0f, bool seated = false)
    {
        var root = Add(panel, "Hero", at, Vector2.Zero);
        float lower = seated ? -0.46f : 0f;
        Part(root, "hero_arm_left", new Vector2(0.47f, 2.80f + lower), farArm);
        Part(root, legs, Vector2.Zero, 0f);
        Part(root, "hero_body", new Vector2(0f, 1.20f + lower), 0f);
        if (!holding)
        {
            Part(root, "hero_arm_right", new Vector2(-0.41f, 2.80f + lower), nearArm);
        }

        Part(root, head, new Vector2(0f, 3.05f + lower), 0f);
        if (holding)
        {
            // the near arm bent in front of him, a fist pressed to his middle
            Part(root, "hero_arm_hold", new Vector2(-0.41f, 2.80f + lower), -30f);
        }

        return root;
    }

    private void Part(SceneObject root, string name, Vector2 rigPosition, float degrees)
    {
        var part = Picture(root, name, $"sprites/characters/hero/{name}.svg", rigPosition * 100f * Close, Close);
        if (part != null)
        {
            // A hanging arm turns forward anticlockwise: he faces right.
            Turn(part, -degrees);
        }
    }

    // The canvas turns a positive angle clockwise on screen.
    private static void Turn(SceneObject o, float clockwiseDegrees) =>
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, clockwiseDegrees * MathF.PI / 180f);

    // A sprite at its own size times `scale`, its pivot at `at`; nothing when the sprite is missing.
    private SceneObject? Picture(SceneObject parent, string name, string path, Vector2 at, float scale)
    {
        if (sprite(path) is not { } s)
        {
            runtime.Log.Warning($"the video card's comic has no {path}; that part is left out");
            return null;
        }

        var o = Add(parent, name, at, new Vector2(s.SourceWidth, s.SourceHeight) * scale);
        RectTransform.Ensure(o).Pivot = s.Pivot;
        var image = o.AddComponent<Image>();
        image.Sprite = s;
        image.RaycastTarget = false;
        return o;
    }

    private void Mark(SceneObject panel, string mark, Vector2 at, int size)
    {
        var text = Add(panel, "Mark", at, new Vector2(80f, 56f)).AddComponent<Text>();
        text.text = mark;
        text.FontSize = size;
        text.Color = Ink;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
    }

    private static void Fill(SceneObject o, EngineColor color)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
    }

    private SceneObject Add(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var o = runtime.CreateObject(name, parent.Transform);
        var rect = RectTransform.Ensure(o);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return o;
    }
}
