using System.Numerics;
using Raylib_cs;
using PostProcessSettings = GutRush.Engine.Rendering.PostProcessSettings;

namespace GutRush.Desktop.Host;

/// <summary>
/// Screen effects: the scene is drawn into a texture, then bright-pass and blur chains at half size feed one
/// composite shader. It reads the camera's own <see cref="PostProcessSettings"/> each frame, so what a clip
/// animates is what the frame shows. With every effect off, <see cref="Begin"/> returns false and the scene
/// goes straight to the screen.
/// </summary>
public sealed class PostProcessor : IDisposable
{
    private readonly Action<string> log;
    private Shader bright, blur, composite;
    private int thresholdLoc, texelStepLoc;
    private int bloomTexLoc, blurTexLoc, bloomIntensityLoc, saturationLoc, whiteBalanceLoc;
    private int vignetteLoc, vignetteSmoothLoc, defocusLoc, grainLoc, timeLoc;
    private RenderTexture2D scene, halfA, halfB, dofA, dofB;
    private int width, height;
    private bool capturing, overlay;
    private Shader overlayShader;
    private int overlaySizeLoc, overlayVignetteLoc, overlaySmoothLoc, overlayGrainLoc, overlayTimeLoc;
    private int overlayWidth, overlayHeight;
    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlFuncAdd = 0x8006;
    private TextureFilter sceneFilter;

    public PostProcessor(Action<string> log)
    {
        this.log = log;
        bright = Load(PostShaders.BrightPass, "bright pass");
        blur = Load(PostShaders.Blur, "blur");
        composite = Load(PostShaders.Composite, "composite");
        IsAvailable = bright.Id != 0 && blur.Id != 0 && composite.Id != 0;
        if (!IsAvailable)
        {
            log("screen effects are off: their shaders did not compile on this driver");
            return;
        }

        thresholdLoc = Raylib.GetShaderLocation(bright, "threshold");
        texelStepLoc = Raylib.GetShaderLocation(blur, "texelStep");
        bloomTexLoc = Raylib.GetShaderLocation(composite, "bloomTexture");
        blurTexLoc = Raylib.GetShaderLocation(composite, "blurTexture");
        bloomIntensityLoc = Raylib.GetShaderLocation(composite, "bloomIntensity");
        saturationLoc = Raylib.GetShaderLocation(composite, "saturation");
        whiteBalanceLoc = Raylib.GetShaderLocation(composite, "whiteBalance");
        vignetteLoc = Raylib.GetShaderLocation(composite, "vignetteIntensity");
        vignetteSmoothLoc = Raylib.GetShaderLocation(composite, "vignetteSmoothness");
        defocusLoc = Raylib.GetShaderLocation(composite, "defocus");
        grainLoc = Raylib.GetShaderLocation(composite, "grainIntensity");
        timeLoc = Raylib.GetShaderLocation(composite, "time");
        overlayShader = Load(PostShaders.Overlay, "overlay");
        if (overlayShader.Id != 0)
        {
            overlaySizeLoc = Raylib.GetShaderLocation(overlayShader, "size");
            overlayVignetteLoc = Raylib.GetShaderLocation(overlayShader, "vignetteIntensity");
            overlaySmoothLoc = Raylib.GetShaderLocation(overlayShader, "vignetteSmoothness");
            overlayGrainLoc = Raylib.GetShaderLocation(overlayShader, "grainIntensity");
            overlayTimeLoc = Raylib.GetShaderLocation(overlayShader, "time");
        }
    }

    /// <summary>False when the shaders failed to build; the game then runs without effects.</summary>
    public bool IsAvailable { get; }

    /// <summary>
    /// Starts capturing the scene when any effect is on. Returns whether it did; only then call
    /// <see cref="End"/>. Draw the screen-space UI after End, outside the effects.
    /// </summary>
    public bool Begin(PostProcessSettings? settings, int frameWidth, int frameHeight)
    {
        if (!IsAvailable || settings == null || !settings.IsActiveAndEnabled || !settings.AnyEnabled || frameWidth <= 0 || frameHeight <= 0)
        {
            return false;
        }

        capturing = true;
        overlayWidth = frameWidth;
        overlayHeight = frameHeight;
        // Vignette and grain need nothing of the scene but the pixel under them: they go over the screen as
        // one blended layer. Capturing the scene into a texture and drawing it back costs a software
        // renderer more than the rest of the frame.
        overlay = overlayShader.Id != 0 && !NeedsScene(settings);
        if (overlay)
        {
            return true;
        }

        if (frameWidth != width || frameHeight != height)
        {
            Resize(frameWidth, frameHeight);
        }

        Raylib.BeginTextureMode(scene);
        return true;
    }

    /// <summary>Bloom, depth of field and colour grading read around a pixel or change its colour: those need the scene captured.</summary>
    public static bool NeedsScene(PostProcessSettings s) =>
        (s.Bloom.Enabled && s.Bloom.Intensity > 0) || (s.DepthOfField.Enabled && Defocus(s) > 0) || s.ColorGrading.Enabled;

    // out = screen × vignette × (1 − k) + noise × k, from the blend: the shader's colour plus the screen times its alpha.
    private void DrawOverlay(PostProcessSettings s, float timeSeconds)
    {
        Raylib.SetShaderValue(overlayShader, overlaySizeLoc, new Vector2(overlayWidth, overlayHeight), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(overlayShader, overlayVignetteLoc, s.Vignette.Enabled ? Math.Clamp(s.Vignette.Intensity, 0f, 1f) : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(overlayShader, overlaySmoothLoc, Math.Clamp(s.Vignette.Smoothness, 0.01f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(overlayShader, overlayGrainLoc, s.Grain.Enabled ? Math.Clamp(s.Grain.Intensity, 0f, 1f) : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(overlayShader, overlayTimeLoc, timeSeconds, ShaderUniformDataType.Float);
        Rlgl.DrawRenderBatchActive();
        // Colour: one × shader + alpha × screen; the screen's own alpha stays.
        Rlgl.SetBlendFactorsSeparate(GlOne, GlSrcAlpha, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.BeginShaderMode(overlayShader);
        Raylib.DrawRectangle(0, 0, overlayWidth, overlayHeight, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
    }

    /// <summary>Applies the effects and draws the result over the whole window.</summary>
    public void End(PostProcessSettings s, float timeSeconds)
    {
        if (!capturing)
        {
            return;
        }

        capturing = false;
        if (overlay)
        {
            DrawOverlay(s, timeSeconds);
            return;
        }

        Raylib.EndTextureMode();

        var bloomSource = scene.Texture;
        var bloom = s.Bloom;
        bool downsample = (bloom.Enabled && bloom.Intensity > 0) || (s.DepthOfField.Enabled && Defocus(s) > 0);
        SceneFilter(downsample ? TextureFilter.Bilinear : TextureFilter.Point);
        if (bloom.Enabled && bloom.Intensity > 0)
        {
            Raylib.SetShaderValue(bright, thresholdLoc, bloom.Threshold, ShaderUniformDataType.Float);
            Pass(scene.Texture, halfA, bright);
            BlurInto(halfA, halfB, 1f);
            bloomSource = halfA.Texture;
        }

        float defocus = s.DepthOfField.Enabled ? Defocus(s) : 0f;
        var blurSource = scene.Texture;
        if (defocus > 0)
        {
            Pass(scene.Texture, dofA, null);
            // Wider taps for a stronger defocus; two rounds keep the wide blur smooth.
            BlurInto(dofA, dofB, 1f + (2f * defocus));
            BlurInto(dofA, dofB, 1f + defocus);
            blurSource = dofA.Texture;
        }

        var grading = s.ColorGrading;
        float temperature = grading.Enabled ? grading.Temperature / 100f : 0f;
        float tint = grading.Enabled ? grading.Tint / 100f : 0f;
        var whiteBalance = new Vector3(
            1f + (0.15f * temperature) + (0.05f * tint),
            1f - (0.15f * tint),
            1f - (0.15f * temperature) + (0.05f * tint));

        Raylib.BeginShaderMode(composite);
        Raylib.SetShaderValueTexture(composite, bloomTexLoc, bloomSource);
        Raylib.SetShaderValueTexture(composite, blurTexLoc, blurSource);
        Raylib.SetShaderValue(composite, bloomIntensityLoc, bloom.Enabled ? bloom.Intensity : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(composite, saturationLoc, grading.Enabled ? 1f + (Math.Clamp(grading.Saturation, -100f, 100f) / 100f) : 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(composite, whiteBalanceLoc, whiteBalance, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(composite, vignetteLoc, s.Vignette.Enabled ? Math.Clamp(s.Vignette.Intensity, 0f, 1f) : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(composite, vignetteSmoothLoc, Math.Clamp(s.Vignette.Smoothness, 0.01f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(composite, defocusLoc, defocus, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(composite, grainLoc, s.Grain.Enabled ? Math.Clamp(s.Grain.Intensity, 0f, 1f) : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(composite, timeLoc, timeSeconds, ShaderUniformDataType.Float);
        // One texel a pixel: nearest sampling gives the same colours as bilinear, at a quarter of the reads.
        SceneFilter(TextureFilter.Point);
        DrawFlipped(scene.Texture, width, height);
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// Depth of field for a flat scene: every sprite lies on z = 0, so the blur is how far the focus is
    /// from that plane (full at one plane distance away), growing from the centre towards the edges in
    /// the shader. The plane is as far as the camera (the settings' object) stands from z = 0.
    /// </summary>
    internal static float Defocus(PostProcessSettings s)
    {
        float z = MathF.Abs(s.Transform.Position.Z);
        float plane = z > 0.01f ? z : 10f;
        return Math.Clamp(MathF.Abs(s.DepthOfField.FocusDistance - plane) / plane, 0f, 1f);
    }

    public void Dispose()
    {
        UnloadTargets();
        foreach (var shader in new[] { bright, blur, composite, overlayShader })
        {
            if (shader.Id != 0)
            {
                Raylib.UnloadShader(shader);
            }
        }

        bright = blur = composite = overlayShader = default;
    }

    private unsafe Shader Load(string fragment, string name)
    {
        byte[] code = System.Text.Encoding.UTF8.GetBytes(fragment + "\0");
        Shader shader;
        fixed (byte* fs = code)
        {
            shader = Raylib.LoadShaderFromMemory(null, (sbyte*)fs); // null: raylib's default vertex shader
        }

        // A shader that fails to build leaves raylib's default in its place while still looking valid.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            log($"screen effect shader '{name}' did not build");
            return default;
        }

        return shader;
    }

    // The half-size passes average the scene's texels; the composite reads them one to one.
    private void SceneFilter(TextureFilter filter)
    {
        if (filter != sceneFilter)
        {
            Raylib.SetTextureFilter(scene.Texture, filter);
            sceneFilter = filter;
        }
    }

    private void Pass(Texture2D source, RenderTexture2D target, Shader? shader)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        if (shader is { } sh)
        {
            Raylib.BeginShaderMode(sh);
        }

        DrawFlipped(source, target.Texture.Width, target.Texture.Height);
        if (shader.HasValue)
        {
            Raylib.EndShaderMode();
        }

        Raylib.EndTextureMode();
    }

    // Separable blur: horizontal into the spare target, vertical back.
    private void BlurInto(RenderTexture2D target, RenderTexture2D spare, float spread)
    {
        var step = new Vector2(spread / target.Texture.Width, 0f);
        Raylib.SetShaderValue(blur, texelStepLoc, step, ShaderUniformDataType.Vec2);
        Pass(target.Texture, spare, blur);
        step = new Vector2(0f, spread / target.Texture.Height);
        Raylib.SetShaderValue(blur, texelStepLoc, step, ShaderUniformDataType.Vec2);
        Pass(spare.Texture, target, blur);
    }

    // Render textures are stored bottom-up; a negative source height puts them the right way round.
    private static void DrawFlipped(Texture2D texture, int w, int h) =>
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Color.White);

    private void Resize(int w, int h)
    {
        UnloadTargets();
        width = w;
        height = h;
        scene = Raylib.LoadRenderTexture(w, h);
        halfA = Target(w / 2, h / 2);
        halfB = Target(w / 2, h / 2);
        dofA = Target(w / 2, h / 2);
        dofB = Target(w / 2, h / 2);
        Raylib.SetTextureFilter(scene.Texture, TextureFilter.Bilinear);
        sceneFilter = TextureFilter.Bilinear;
    }

    private static RenderTexture2D Target(int w, int h)
    {
        var rt = Raylib.LoadRenderTexture(Math.Max(1, w), Math.Max(1, h));
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        return rt;
    }

    private void UnloadTargets()
    {
        foreach (var rt in new[] { scene, halfA, halfB, dofA, dofB })
        {
            if (rt.Id != 0)
            {
                Raylib.UnloadRenderTexture(rt);
            }
        }

        scene = halfA = halfB = dofA = dofB = default;
        width = height = 0;
    }
}
