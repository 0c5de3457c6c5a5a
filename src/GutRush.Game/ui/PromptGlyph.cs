namespace GutRush.Game.UI;

/// <summary>
/// Draws the key or button that does <see cref="action"/>: a key cap with the key's name (its
/// child "Label"), a gamepad face button, the left stick or the mouse, on the object's <see cref="Image"/> (on a
/// canvas) or <see cref="SpriteRenderer"/> (in the level). With <see cref="follow"/> it keeps up
/// with the device in hand and the bindings by itself, rebuilding only when either changes; else
/// its owner calls <see cref="Show"/>.
/// </summary>
public class PromptGlyph : Component
{
    public InputAction action = InputAction.Use;
    public bool follow = true;
    /// <summary>The glyph's height in the object's units (canvas pixels or world units); a cap widens with its name.</summary>
    public float height = 84f;
    public Sprite? keyCap, padSouth, padEast, padWest, padNorth, mouse, padStick;

    private Image? image;
    private SpriteRenderer? sprite;
    private RectTransform? rect;
    private Text? label;
    private Controls? seenControls;
    private int seenVersion = -1, seenDevice = -1;
    private bool cached;

    /// <summary>What it shows now.</summary>
    public Glyph Shown { get; private set; }

    /// <summary>The width it takes now, in the object's units.</summary>
    public float Width { get; private set; }

    protected override void OnCreate() => Cache();

    // A row may fill a cap that has not been switched on yet.
    private void Cache()
    {
        cached = true;
        image = GetComponent<Image>();
        sprite = GetComponent<SpriteRenderer>();
        rect = GetComponent<RectTransform>();
        label = Transform.Find("Label")?.SceneObject.GetComponent<Text>();
    }

    protected override void OnEnable()
    {
        seenDevice = -1;
        if (follow) Refresh();
    }

    protected override void OnUpdate()
    {
        if (follow) Refresh();
    }

    private void Refresh()
    {
        var input = Runtime.Input;
        var controls = input.Controls;
        if (controls == seenControls && controls.Version == seenVersion && input.DeviceVersion == seenDevice) return;
        seenControls = controls;
        seenVersion = controls.Version;
        seenDevice = input.DeviceVersion;
        Show(PromptGlyphs.For(controls, action, input.LastDevice));
    }

    /// <summary>Draws <paramref name="glyph"/> (nothing for none) and gives the width it takes.</summary>
    public float Show(Glyph glyph)
    {
        if (!cached) Cache();
        Shown = glyph;
        var picture = glyph.Kind switch
        {
            GlyphKind.KeyCap => keyCap,
            GlyphKind.PadSouth => padSouth,
            GlyphKind.PadEast => padEast,
            GlyphKind.PadWest => padWest,
            GlyphKind.PadNorth => padNorth,
            GlyphKind.Mouse => mouse,
            GlyphKind.PadLeftStick => padStick,
            _ => null,
        };
        // A face button without its picture still reads as a cap with its name.
        string words = glyph.Kind == GlyphKind.KeyCap || (picture == null && glyph.Kind != GlyphKind.None)
            ? PromptGlyphs.CapLabel(glyph.Key) : "";
        if (picture == null && words.Length > 0) picture = keyCap;
        bool cap = picture == keyCap;
        Width = picture == null ? 0f : cap ? height * HowToPlayRow.CapWidth(words) / HowToPlayRow.CapHeight : height;
        if (image != null)
        {
            image.Sprite = picture;
            image.Type = cap ? ImageType.Sliced : ImageType.Simple;
            image.Enabled = picture != null;
        }
        if (sprite != null)
        {
            sprite.Sprite = picture;
            sprite.DrawMode = SpriteDrawMode.Sliced;
            sprite.Size = new Vector2(Width, height);
            sprite.Enabled = picture != null;
        }
        if (rect != null && image != null) rect.SizeDelta = new Vector2(Width, height);
        if (label != null)
        {
            label.text = words;
            label.Enabled = words.Length > 0;
        }
        return Width;
    }
}
