/*
 * Drives the camera's post-processing layers from plain number fields. OnStart looks the layers up
 * once, and OnUpdate copies the fields into them: grain on every frame, the others only while the
 * animation clip plays, since its tracks write those fields through the number setters. GameOver
 * starts the end sequence: it enables layers, plays the clip, runs the Zoom routine and schedules
 * WastedSign, which in turn schedules WastedSignHelper. Layers, camera, clip and sign may each be
 * absent, and the step that needs one is then skipped.
 */
using System.Collections;
using System.Text;

namespace GutRush.Game.Presentation;

/// <summary>
/// The main camera's screen effects: film grain during play; in the game-over sequence the
/// clip's bloom, grading, vignette and focus, the zoom, the band across the screen and the sign.
/// </summary>
public class PostProcessingAnimation : Component, INumberSetters
{
    /// <summary>
    /// The delays add up: the sign comes 2.25 s after GameOver and its buttons 4 s after the sign,
    /// at 6.25 s. Zoom divides by this one too, so changing it also stretches the zoom.
    /// </summary>
    private const float WastedDelay = 2.25f;
    private const float ButtonsDelay = 4f;
    // An opaque quad just inside the near plane hides the whole world behind it.
    private const int BandSortingOrder = short.MaxValue;
    private static readonly Color BandColor = new(0.05f, 0.05f, 0.06f, 1f);

    [RuntimeState] public AnimationPlayer? anim;
    public float bloom;
    public float saturation;
    public float temperature = -35f;
    public float tint;
    public float vignette = 0.2f;
    public float focus = 20f;
    /// <summary>
    /// Has no number setter, unlike the six fields above it; SetGrain and AddGrain change it.
    /// </summary>
    public float grain;
    public Transform? wasted;
    /// <summary>Whether the sign comes with the dark band across the screen; a sign on its own card can do without.</summary>
    public bool band = true;
    [RuntimeState] public Bloom? bloomLayer;
    [RuntimeState] public ColorGrading? colorGradingLayer;
    [RuntimeState] public Vignette? vignetteLayer;
    [RuntimeState] public DepthOfField? depthOfFieldLayer;
    [RuntimeState] public Grain? grainLayer;
    /// <summary>
    /// Holds the camera's colour between SetBlackBackground and ReturnBackground. Call them in
    /// pairs: a second SetBlackBackground in a row would save black over the real colour.
    /// </summary>
    [RuntimeState] public Color bufColor;

    private Camera? cam;

    // The game-over clip's tracks, bound without compiling a setter each on the first load.
    static Action<Component, float>? INumberSetters.NumberSetter(string member) => member switch
    {
        nameof(bloom) => static (c, v) => ((PostProcessingAnimation)c).bloom = v,
        nameof(saturation) => static (c, v) => ((PostProcessingAnimation)c).saturation = v,
        nameof(temperature) => static (c, v) => ((PostProcessingAnimation)c).temperature = v,
        nameof(tint) => static (c, v) => ((PostProcessingAnimation)c).tint = v,
        nameof(vignette) => static (c, v) => ((PostProcessingAnimation)c).vignette = v,
        nameof(focus) => static (c, v) => ((PostProcessingAnimation)c).focus = v,
        _ => null,
    };

    protected override void OnStart()
    {
        anim = GetComponent<AnimationPlayer>();
        cam = GetComponent<Camera>();
        var profile = GetComponent<PostProcessSettings>();
        bloomLayer = profile?.Get<Bloom>();
        colorGradingLayer = profile?.Get<ColorGrading>();
        vignetteLayer = profile?.Get<Vignette>();
        depthOfFieldLayer = profile?.Get<DepthOfField>();
        grainLayer = profile?.Get<Grain>();
        WarnAboutMissingLayers(profile != null);
    }

    protected override void OnUpdate()
    {
        // Once the clip stops, the layers keep the last values copied here, and later changes to
        // these fields don't reach them.
        if (anim != null && anim.IsPlaying)
        {
            if (bloomLayer != null) bloomLayer.Intensity = bloom;
            if (colorGradingLayer != null)
            {
                colorGradingLayer.Saturation = saturation;
                colorGradingLayer.Temperature = temperature;
                colorGradingLayer.Tint = tint;
            }
            if (vignetteLayer != null) vignetteLayer.Intensity = vignette;
            if (depthOfFieldLayer != null) depthOfFieldLayer.FocusDistance = focus;
        }
        if (grainLayer != null) grainLayer.Intensity = grain;
    }

    public void GameOver()
    {
        // The game can end before this component's first frame; the camera and clip are found then.
        cam ??= GetComponent<Camera>();
        anim ??= GetComponent<AnimationPlayer>();
        if (bloomLayer != null) bloomLayer.Enabled = true;
        if (colorGradingLayer != null) colorGradingLayer.Enabled = true;
        if (depthOfFieldLayer != null) depthOfFieldLayer.Enabled = true;
        anim?.Play();
        StartRoutine(Zoom());
        // Scheduled by method name, so the target has to stay a method that can be called without
        // arguments.
        CallLater(nameof(WastedSign), WastedDelay);
    }

    public void SetGrain(float f) => grain = f;

    public void AddGrain(float f) => grain += f;

    public void SetBlackBackground()
    {
        if (cam == null) return;
        bufColor = cam.BackgroundColor;
        cam.BackgroundColor = new Color(0f, 0f, 0f, 1f);
    }

    public void ReturnBackground()
    {
        if (cam != null) cam.BackgroundColor = bufColor;
    }

    public void WastedSign()
    {
        if (band && cam != null)
        {
            // Half the view's height; times the aspect it gives half the width. With h = 5 and a =
            // 2 the band is 40 wide and 2.5 high, from 10 left of the camera to 30 right of it,
            // while the view ends at 10. Vertically it spans 1.25 either side of the centre.
            float h = cam.OrthographicSize;
            float a = cam.Aspect;
            var c = cam.Transform.Position;
            // Inside this block the name means the new object and hides the bool field tested
            // above.
            var band = Runtime.CreateObject("Band");
            CreateQuadFrom(band, h * a * 4f, h * 0.5f);
            band.Transform.Position = new Vector3(c.X - h * a, c.Y - h * 0.25f, c.Z + cam.NearClip + 0.1f);
        }
        wasted?.SceneObject.SetActive(true);
        CallLater(nameof(WastedSignHelper), ButtonsDelay);
    }

    public void WastedSignHelper()
    {
        if (wasted == null) return;
        // The buttons are found by their exact child names; renaming one in the scene leaves it
        // switched off without an error.
        var retry = wasted.Find("ReloadB (1)")?.SceneObject;
        retry?.SetActive(true);
        wasted.Find("MenuB (1)")?.SceneObject.SetActive(true);
        // The card's buttons are pictures only: the lit one must be the retry, so Enter tries again at once.
        if (retry?.GetComponent<UI.Button>() is { } button)
        {
            Runtime.UI.Selected = retry;
            // The retry is selected either way, but its highlight is drawn only when no pointer is
            // in use.
            if (!Runtime.Input.PointerInUse) button.ShowSelected();
        }
    }

    public void CreateQuadFrom(SceneObject quad, float width = 1f, float height = 1f)
    {
        var shader = Shader.Find("Standard");
        if (shader != null)
        {
            var renderer = quad.AddComponent<MeshRenderer>();
            renderer.Material = new Material(shader) { Name = "Band", Color = BandColor };
            renderer.SortingOrder = BandSortingOrder;
        }
        // The origin is the lower left corner, not the centre, which is why WastedSign places the
        // band by its corner. Both triangles wind clockwise seen from -Z, matching the normals
        // that face the camera.
        var mesh = new Mesh("Quad")
        {
            Vertices = new[] { new Vector3(0f, 0f, 0f), new Vector3(width, 0f, 0f), new Vector3(0f, height, 0f), new Vector3(width, height, 0f) },
            Triangles = new[] { 0, 2, 1, 2, 3, 1 },
            Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            Uv = new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f) },
        };
        quad.AddComponent<MeshHolder>().Mesh = mesh;
    }

    // From 90 % of the size back to all of it over the sign's delay, then a step in to 80 %.
    private IEnumerator Zoom()
    {
        if (cam == null) yield break;
        // Read once, so each step is worked out from the starting size and never compounds. From
        // 10 it goes to 9 at once, 9.5 halfway, close to 10 at 2.25 s, then jumps to 8.
        float size = cam.OrthographicSize;
        float i = 0f;
        while (i <= 1f)
        {
            cam.OrthographicSize = size * 0.9f + (size - size * 0.9f) * i;
            yield return null;
            i += Time.Delta / WastedDelay;
        }
        cam.OrthographicSize = size * 0.8f;
    }

    private void WarnAboutMissingLayers(bool hasProfile)
    {
        // Gathers the gaps into one warning: with only bloom and grain absent the list reads
        // "bloom, grain". Without a profile all five are named.
        var missing = new StringBuilder();
        void Check(object? layer, string kind)
        {
            if (layer != null) return;
            if (missing.Length > 0) missing.Append(", ");
            missing.Append(kind);
        }
        Check(bloomLayer, "bloom");
        Check(colorGradingLayer, "colour grading");
        Check(vignetteLayer, "vignette");
        Check(depthOfFieldLayer, "depth of field");
        Check(grainLayer, "grain");
        if (missing.Length == 0) return;
        string where = hasProfile ? "its post-processing profile has no" : "it has no post-processing profile, so no";
        Runtime.Log.Warning($"PostProcessingAnimation on '{Name}': {where} {missing} settings; those effects are skipped.");
    }
}
