namespace GutRush.Game.Presentation;

/// <summary>
/// Fades a UI text or image in while it grows a little, holds it until a key press, fades it
/// out and then fires <see cref="next"/> (again on every later frame while it lives).
/// </summary>
public class Fading : Component
{
    private const float Pi = 3.1415927f;

    [RuntimeState] public bool anyKeyPressed;
    public float realiseTime = 1f;
    public float endSize = 1.2f;
    public EventList next = new();
    [RuntimeState] public bool isText;
    [RuntimeState] public float lifeTime;
    [RuntimeState] public Color colorData;
    [RuntimeState] public Vector3 scale;

    private Text? text;
    private Image? image;
    private InputState? input;

    public Color color
    {
        get => isText ? text?.Color ?? default : image?.Color ?? default;
        set
        {
            if (isText) { if (text != null) text.Color = value; }
            else if (image != null)
            {
                image.Color = value;
            }
        }
    }

    protected override void OnStart()
    {
        input = Runtime.Input;
        text = GetComponent<Text>();
        image = GetComponent<Image>();
        isText = text != null;
        colorData = color;
        colorData.A = 0f;
        color = colorData;
    }

    protected override void OnUpdate()
    {
        float dt = Time.Delta;
        if (input != null && (input.AnyKeyDown || input.PointerDown))
        {
            if (anyKeyPressed) lifeTime = 2f * realiseTime;
            else anyKeyPressed = true;
        }

        colorData.A = Math.Clamp(0.5f - 0.5f * MathF.Cos(Pi * Phase()), 0f, 1f);
        color = colorData;

        float s = Transform.LocalScale.X;
        float share = realiseTime > 0f ? Math.Clamp(dt / (2f * realiseTime), 0f, 1f) : 1f;
        s += (endSize - s) * share;
        scale = new Vector3(s);
        Transform.LocalScale = scale;

        lifeTime += dt;
        if (lifeTime > realiseTime && !anyKeyPressed) lifeTime = realiseTime;
        if (lifeTime > 2f * realiseTime) next.Invoke();
    }

    // Progress in fade lengths: 0 invisible, 1 fully shown, 2 gone. A zero-length fade has no
    // in-between: shown while held, gone once it has moved on.
    private float Phase()
    {
        if (realiseTime > 0f) return lifeTime / realiseTime;
        return lifeTime > 0f ? 2f : 1f;
    }
}
