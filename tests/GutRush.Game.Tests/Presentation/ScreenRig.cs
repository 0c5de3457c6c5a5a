/*
 * Builds a small scene around a camera for tests of the game-over effects and exposes its objects
 * as fields. The constructor first makes the sign and its two buttons, all inactive, then gives
 * Stage a callback that dresses the camera while Stage itself is still being built. Stage then
 * registers the scene and one frame is run, so a test receives a rig that has already been stepped
 * once.
 */
namespace GutRush.Game.Tests.Presentation;

/// <summary>
/// "Main Camera" as the levels carry it: camera, post-processing profile, a clip player holding
/// the game-over clip, the effects component and the game-over sign with its two buttons.
/// </summary>
internal sealed class ScreenRig
{
    public readonly Stage Stage;
    public readonly PostProcessingAnimation Effects;
    public readonly PostProcessSettings Profile;
    public readonly AnimationPlayer Player;
    public readonly SceneObject Sign;
    public readonly SceneObject Reload;
    public readonly SceneObject Menu;

    public ScreenRig(Action<PostProcessSettings>? profile = null, bool withProfile = true, bool withManager = false, AnimationClip? clip = null)
    {
        Sign = Stage.Object("Wasted");
        Sign.SetActive(false);
        Reload = Stage.Object("ReloadB (1)", parent: Sign);
        Reload.SetActive(false);
        Menu = Stage.Object("MenuB (1)", parent: Sign);
        Menu.SetActive(false);
        // The list is copied to an array before the Stage constructor runs, so a root must be
        // added here and not inside the callback.
        var roots = new List<SceneObject> { Sign };
        if (withManager)
        {
            var gm = Stage.Object("GameManager");
            gm.AddComponent<GameManager>();
            roots.Add(gm);
        }

        // A lambda can't assign readonly fields, so the callback fills these locals and the
        // constructor copies them over afterwards.
        PostProcessingAnimation? effects = null;
        PostProcessSettings? settings = null;
        AnimationPlayer? player = null;
        Stage = new Stage(s =>
        {
            s.CameraObject.Transform.LocalPosition = new Vector3(1f, 2f, -10f);
            s.Camera.OrthographicSize = 5f;
            s.Camera.Aspect = 2f;
            s.Camera.NearClip = 0.3f;
            if (withProfile)
            {
                settings = s.CameraObject.AddComponent<PostProcessSettings>();
                settings.Bloom.Intensity = 0.5f;
                settings.Grain.Enabled = true;
                settings.Vignette.Enabled = true;
                // Equals the first vignette key of GameOverClip, 0.2, whereas bloom is 0.5 here
                // and starts at 0 in that clip.
                settings.Vignette.Intensity = 0.2f;
                profile?.Invoke(settings);
            }
            player = s.CameraObject.AddComponent<AnimationPlayer>();
            player.PlayAutomatically = false;
            player.Clip = clip ?? GameOverClip();
            effects = s.CameraObject.AddComponent<PostProcessingAnimation>();
            effects.wasted = Sign.Transform;
        }, roots: roots.ToArray());
        Effects = effects!;
        // Null when withProfile is false, in spite of the non-nullable type; the profile callback
        // is not invoked then either.
        Profile = settings!;
        Player = player!;
        Stage.Run.Step();
    }

    public Camera Camera => Stage.Camera;

    /// <summary>A clip in the spirit of the levels' one, with round numbers to test against: grey, blurred, darker at the edges, then held.</summary>
    public static AnimationClip GameOverClip()
    {
        const string c = nameof(PostProcessingAnimation);
        // Every curve ends at 3 s. Bloom, for one, climbs from 0 to 4 in 0.3 s, drops to 1.5 at
        // 2.25 s and stays there.
        return new AnimationClip("camera_gameover")
            .SetFloat("", c + ".bloom", new Curve(new Keyframe(0f, 0f), new Keyframe(0.3f, 4f), new Keyframe(2.25f, 1.5f), new Keyframe(3f, 1.5f)))
            .SetFloat("", c + ".saturation", new Curve(new Keyframe(0f, 0f), new Keyframe(2f, -100f), new Keyframe(3f, -100f)))
            .SetFloat("", c + ".temperature", new Curve(new Keyframe(0f, -35f), new Keyframe(2f, -20f), new Keyframe(3f, -20f)))
            .SetFloat("", c + ".tint", Curve.Constant(0f, 3f, 0f))
            .SetFloat("", c + ".vignette", new Curve(new Keyframe(0f, 0.2f), new Keyframe(2.25f, 0.55f), new Keyframe(3f, 0.55f)))
            .SetFloat("", c + ".focus", new Curve(new Keyframe(0f, 10f), new Keyframe(2.25f, 16f), new Keyframe(3f, 16f)));
    }
}
