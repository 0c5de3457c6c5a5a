using System.Collections;

namespace GutRush.Game.World;

/// <summary>A short text over an enemy (a toilet zone's bonus) that grows and fades out, then goes.</summary>
public class BonusCloud : Component
{
    public Curve? curve;
    public float finalSize = 1.2f;
    public float time = 1f;
    public AudioClip? clip;
    [RuntimeState] public Text? text;

    /// <summary>Shows <paramref name="s"/> in <paramref name="c"/> and plays the animation.</summary>
    public void Disappear(string s, Color c)
    {
        text = FindText();
        if (clip != null) AudioSystem.instance?.PlayClip(clip);
        if (text != null)
        {
            text.Color = c;
            text.text = s;
        }
        StartRoutine(Animate());
    }

    public void DEBUG_Disappear()
    {
        text ??= FindText();
        if (clip != null) AudioSystem.instance?.PlayClip(clip);
        StartRoutine(Animate());
    }

    // The text sits on the first child of the cloud's first child.
    private Text? FindText()
    {
        var t = Transform;
        if (t.ChildCount == 0) return null;
        t = t.GetChild(0);
        if (t.ChildCount == 0) return null;
        return t.GetChild(0).SceneObject.GetComponent<Text>();
    }

    private IEnumerator Animate()
    {
        float i = 0f;
        var start = text?.Color ?? Color.White;
        var end = start;
        end.A = 0f;
        while (i < 1f)
        {
            float k = curve != null ? curve.Evaluate(i) : i;
            float grow = Math.Clamp(k, 0f, 1f);
            float size = 1f + (finalSize - 1f) * grow;
            Transform.LocalScale = new Vector3(size, size, size);
            if (text != null) text.Color = Color.Lerp(start, end, grow);
            i += Time.Delta / time;
            yield return null;
        }
        Runtime.Destroy(SceneObject);
    }
}
