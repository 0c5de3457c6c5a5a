namespace GutRush.Game.Presentation;

/// <summary>
/// Parallax against the main camera: a layer follows a share of the camera's motion and makes
/// up for its zoom (or, behind negative factors, works against both).
/// </summary>
public class Background : Component
{
    [RuntimeState] public Transform? mainCamera;
    [RuntimeState] public Vector3 zeroCameraPosition;
    [RuntimeState] public Vector3 zeroSelfPosition;
    [RuntimeState] public Vector3 zeroSelfScale;
    public float distant;

    private Camera? cam;

    protected override void OnCreate()
    {
        mainCamera = Runtime.Find("Main Camera")?.Transform;
        cam = mainCamera?.SceneObject.GetComponent<Camera>();
        Capture();
    }

    protected override void OnLateUpdate()
    {
        var camTransform = mainCamera;
        if (camTransform == null || camTransform.SceneObject.IsDestroyed) return;
        float s = distant >= 0f ? 1f : -1f;
        float m = Math.Clamp(MathF.Abs(distant), 0f, 1f);
        Transform.Position = zeroSelfPosition + (camTransform.Position - zeroCameraPosition) * s * m;

        // A camera squeezed to nothing has no zoom to make up for.
        if (cam == null || cam.OrthographicSize <= 0f) return;
        float r = s > 0f ? cam.OrthographicSize / Camera.ReferenceSize : Camera.ReferenceSize / cam.OrthographicSize;
        Transform.LocalScale = zeroSelfScale + (zeroSelfScale * r - zeroSelfScale) * m;
    }

    public void SetDistant(float f)
    {
        distant = f;
        Capture();
    }

    private void Capture()
    {
        if (mainCamera != null) zeroCameraPosition = mainCamera.Position;
        zeroSelfPosition = Transform.Position;
        zeroSelfScale = Transform.LocalScale;
    }
}
