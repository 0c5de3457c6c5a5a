namespace GutRush.Game.Presentation;

/// <summary>Brings two texts up to full opacity together over <see cref="time"/> seconds.</summary>
public class SignFadeIn : Component
{
    public Text? simpleText;
    public Text? nickName;
    public float time = 2f;
    [RuntimeState] public float i;
    [RuntimeState] public Color startColor;
    [RuntimeState] public Color finalColor;

    protected override void OnStart()
    {
        startColor = simpleText != null ? simpleText.Color : default;
        finalColor = startColor;
        finalColor.A = 1f;
    }

    protected override void OnUpdate()
    {
        if (i > 1f) return;
        // Without a duration there is nothing to fade: show the texts at once.
        var c = time > 0f ? Blend(i) : finalColor;
        i = time > 0f ? i + Time.Delta / time : 2f;
        // The step that runs past the end lands on full opacity: the last blend before it stops short.
        if (i > 1f) c = finalColor;
        if (simpleText != null) simpleText.Color = c;
        if (nickName != null) nickName.Color = c;
    }

    private Color Blend(float t) => new(
        startColor.R + (finalColor.R - startColor.R) * t,
        startColor.G + (finalColor.G - startColor.G) * t,
        startColor.B + (finalColor.B - startColor.B) * t,
        startColor.A + (finalColor.A - startColor.A) * t);
}
