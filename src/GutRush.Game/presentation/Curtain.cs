namespace GutRush.Game.Presentation;

/// <summary>Closes two panels from the sides of the view when the level is complete, and stays closed.</summary>
public class Curtain : Component
{
    private const float LeftMark = -4.5f;
    private const float RightMark = 4.5f;

    public float speed;
    public Transform? plane_L;
    public Transform? plane_R;
    public Camera? cam;

    protected override void OnEnable()
    {
        // The panels were laid out for the reference zoom: grow the whole curtain with the view
        // and pull the panels in again so they keep their places in it.
        if (cam == null || cam.OrthographicSize <= 0f) return;
        float k = cam.OrthographicSize / Camera.ReferenceSize;
        Transform.LocalScale *= k;
        if (plane_L != null) plane_L.LocalPosition /= k;
        if (plane_R != null) plane_R.LocalPosition /= k;
    }

    protected override void OnStart()
    {
        if (cam == null) return;
        float w = cam.OrthographicSize * cam.Aspect;
        if (plane_L != null) plane_L.LocalPosition = new Vector3(-w, 0f, 0.5f);
        if (plane_R != null) plane_R.LocalPosition = new Vector3(w, 0f, -0.5f);
    }

    protected override void OnUpdate()
    {
        if (plane_L == null || plane_R == null) return;
        float step = speed * Time.Delta;
        plane_L.LocalPosition.X += step;
        plane_R.LocalPosition.X -= step;
        if (plane_L.LocalPosition.X >= LeftMark || plane_R.LocalPosition.X <= RightMark) speed = 0f;
    }
}
