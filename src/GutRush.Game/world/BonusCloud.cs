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

    // Made with the cloud (a copy from the scene's stock): showing it makes no garbage.
    private readonly Routine animation;
    private readonly Fade fade;

    public BonusCloud()
    {
        animation = ReserveRoutine();
        fade = new Fade(this);
    }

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
        StartAnimation();
    }

    public void DEBUG_Disappear()
    {
        text ??= FindText();
        if (clip != null) AudioSystem.instance?.PlayClip(clip);
        StartAnimation();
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

    private void StartAnimation()
    {
        fade.Reset();
        StartRoutine(animation, fade);
    }

    // Grows to finalSize and fades out over 'time' seconds along the curve, then the cloud goes.
    private sealed class Fade : IEnumerator
    {
        private readonly BonusCloud cloud;
        private float i;
        private Color start, end;
        private bool started;

        public Fade(BonusCloud cloud) => this.cloud = cloud;
        public object? Current => null;

        public bool MoveNext()
        {
            if (!started)
            {
                started = true;
                i = 0f;
                start = cloud.text?.Color ?? Color.White;
                end = start;
                end.A = 0f;
            }
            if (i < 1f)
            {
                float k = cloud.curve != null ? cloud.curve.Evaluate(i) : i;
                float grow = Math.Clamp(k, 0f, 1f);
                float size = 1f + (cloud.finalSize - 1f) * grow;
                cloud.Transform.LocalScale = new Vector3(size, size, size);
                if (cloud.text != null) cloud.text.Color = Color.Lerp(start, end, grow);
                i += cloud.Time.Delta / cloud.time;
                return true;
            }
            cloud.Runtime.Destroy(cloud.SceneObject);
            return false;
        }

        public void Reset() => started = false;
    }
}
