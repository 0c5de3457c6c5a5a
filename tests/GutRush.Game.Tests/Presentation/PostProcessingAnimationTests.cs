/*
 * Exercises the screen effects of a game over: colour grading, grain, camera zoom, background
 * colour and the band behind the sign. Each test builds a ScreenRig, calls a method of its Effects
 * component, steps the rig's run by frames or seconds and then reads the profile, the camera or
 * the scene. The order matters, because the profile shows what the component held one frame
 * earlier, so a test steps once more before it reads final values. The second class plays the clip
 * from the game's content folder on the same rig, so a change to that file can fail here too.
 */
using GutRush.Engine.Services;

namespace GutRush.Game.Tests.Presentation;

public class PostProcessingAnimationTests
{
    [Theory]
    [InlineData("bloom")]
    [InlineData("saturation")]
    [InlineData("temperature")]
    [InlineData("tint")]
    [InlineData("vignette")]
    [InlineData("focus")]
    public void EachNumberTheClipDrivesHasItsOwnSetterThatWritesThatNumberOnly(string member)
    {
        var fields = new[] { "bloom", "saturation", "temperature", "tint", "vignette", "focus" };
        var effects = new ScreenRig().Effects;
        // Taken before the setter runs, so the loop below can tell that the other five fields kept
        // their values, whatever those are at the start.
        var before = Array.ConvertAll(fields, f => (float)typeof(PostProcessingAnimation).GetField(f)!.GetValue(effects)!);

        var set = OperationTable.For(typeof(PostProcessingAnimation)).NumberSetter(member)!;
        set(effects, 123f);

        // The game's own code, not a setter compiled when the level is first read.
        Assert.Same(typeof(PostProcessingAnimation).Assembly, set.Method.Module.Assembly);
        for (int i = 0; i < fields.Length; i++)
            Assert.Equal(fields[i] == member ? 123f : before[i], (float)typeof(PostProcessingAnimation).GetField(fields[i])!.GetValue(effects)!);
    }

    [Fact]
    public void DuringPlayOnlyTheGrainFollowsTheComponent()
    {
        var rig = new ScreenRig();
        // Two calls of 0.1 must add up to the 0.2 read below, while SetGrain further down replaces
        // the sum with 0.05.
        rig.Effects.AddGrain(0.1f);
        rig.Effects.AddGrain(0.1f);
        rig.Effects.bloom = 3f;
        rig.Effects.saturation = -50f;
        rig.Effects.vignette = 0.9f;
        rig.Effects.focus = 1f;
        rig.Stage.Run.Step();

        Assert.Equal(0.2f, rig.Profile.Grain.Intensity, 5);
        // From here the expected values are those the profile had before the step, not the 3, -50,
        // 0.9 and 1 written to the component: without a playing clip these fields are not copied.
        Assert.Equal(0.5f, rig.Profile.Bloom.Intensity);
        Assert.Equal(0f, rig.Profile.ColorGrading.Saturation);
        Assert.Equal(0.2f, rig.Profile.Vignette.Intensity);
        Assert.Equal(10f, rig.Profile.DepthOfField.FocusDistance);
        Assert.False(rig.Profile.Bloom.Enabled || rig.Profile.ColorGrading.Enabled || rig.Profile.DepthOfField.Enabled);

        rig.Effects.SetGrain(0.05f);
        rig.Stage.Run.Step();
        Assert.Equal(0.05f, rig.Profile.Grain.Intensity);
    }

    [Fact]
    public void WhileTheClipPlaysTheProfileFollowsItAndAfterwardsItIsLeftAlone()
    {
        var rig = new ScreenRig();
        rig.Effects.GameOver();
        Assert.True(rig.Profile.Bloom.Enabled && rig.Profile.ColorGrading.Enabled && rig.Profile.DepthOfField.Enabled);

        rig.Stage.Run.StepSeconds(1f);
        // The profile takes the values the clip left on the component in the frame before.
        var p = rig.Profile;
        Assert.InRange(p.ColorGrading.Saturation, -55f, -45f);
        Assert.InRange(p.Bloom.Intensity, 1.5f, 4f);
        Assert.InRange(p.Vignette.Intensity, 0.3f, 0.4f);
        Assert.InRange(p.DepthOfField.FocusDistance, 12f, 13.5f);

        // Capped at 600 frames, so a clip that never stops fails the assertion instead of hanging
        // the test.
        Assert.True(rig.Stage.Run.StepUntil(() => !rig.Player.IsPlaying, 600));
        // The clip's last values reach the profile one frame after the clip wrote them, so without
        // this step the exact end values below could be missed.
        rig.Stage.Run.Step();
        Assert.Equal(-100f, p.ColorGrading.Saturation, 3);
        Assert.Equal(-20f, p.ColorGrading.Temperature, 3);
        Assert.Equal(0f, p.ColorGrading.Tint, 3);
        Assert.Equal(1.5f, p.Bloom.Intensity, 3);
        Assert.Equal(0.55f, p.Vignette.Intensity, 3);
        Assert.Equal(16f, p.DepthOfField.FocusDistance, 3);

        // The clip is over, so this write must stay on the component, while the grain still goes
        // through to the profile.
        rig.Effects.saturation = 40f;
        rig.Effects.AddGrain(0.3f);
        rig.Stage.Run.Step();
        Assert.Equal(-100f, p.ColorGrading.Saturation, 3);
        Assert.Equal(0.3f, p.Grain.Intensity, 5);
    }

    [Fact]
    public void TheGameOverZoomGoesFromNinetyPercentBackToAllAndEndsAtEighty()
    {
        var rig = new ScreenRig();
        rig.Camera.OrthographicSize = 10f;
        rig.Effects.GameOver();
        // Read before any step: the cut to 90 percent (10 × 0.9 = 9) happens inside the call
        // itself.
        Assert.Equal(9f, rig.Camera.OrthographicSize, 4);

        var sizes = new List<float>();
        for (int f = 0; f < 180; f++)
        {
            rig.Stage.Run.Step();
            sizes.Add(rig.Camera.OrthographicSize);
        }
        // The size climbs from 9 towards 10, so the first value under 9 marks the jump to the
        // final size. At 60 frames a second 2.25 s is 135 frames, and the range leaves room for
        // rounding.
        int drop = sizes.FindIndex(s => s < 9f);
        Assert.InRange(drop, 133, 137);                        // 2.25 s at 60 frames a second
        for (int f = 1; f < drop; f++) Assert.True(sizes[f] >= sizes[f - 1] && sizes[f] <= 10f);
        // Index 66 is the 67th frame, about 1.12 s of the 2.25 s, where a climb from 9 to 10 has
        // reached 9.5.
        Assert.Equal(9.5f, sizes[66], 1);                      // half way through
        Assert.InRange(sizes[drop - 1], 9.99f, 10f);
        Assert.All(sizes.Skip(drop), s => Assert.Equal(8f, s, 4));
    }

    [Fact]
    public void TheBandIsAQuarterOfTheViewHighAndTwiceItsWidthFromItsLeftEdge()
    {
        var rig = new ScreenRig();
        rig.Effects.WastedSign();
        // The view is 10 high and 20 wide here, so its left edge is 1 − 10 = −9. A band 2.5 high
        // centred on y = 2 starts at 2 − 1.25 = 0.75, and z = −9.6 is 0.1 beyond the near plane at
        // −9.7.
        var band = rig.Stage.Runtime.Find("Band");
        Assert.NotNull(band);

        // Half-height 5, aspect 2, camera at (1, 2, −10), near plane 0.3.
        Stage.Near(new Vector3(-9f, 0.75f, -9.6f), band!.Transform.Position);
        // The mesh starts at its own lower left corner: 40 is twice the view's width of 20, and
        // 2.5 is a quarter of its height of 10.
        var mesh = band.GetComponent<MeshHolder>()!.Mesh!;
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(40, 0, 0), new Vector3(0, 2.5f, 0), new Vector3(40, 2.5f, 0) }, mesh.Vertices);
        // The edges 0→2 and 0→1 have a cross product along −Z, which agrees with the normals and
        // turns the face to the camera.
        Assert.Equal(new[] { 0, 2, 1, 2, 3, 1 }, mesh.Triangles);
        Assert.All(mesh.Normals, n => Assert.Equal(new Vector3(0, 0, -1), n));
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) }, mesh.Uv);

        var view = rig.Camera.ViewRect;
        var renderer = band.GetComponent<MeshRenderer>()!;
        // Measures the band again in world space, so that a scale or offset on the object cannot
        // hide behind a correct mesh.
        var min = Vector3.Transform(Vector3.Zero, renderer.LocalToWorld);
        var max = Vector3.Transform(new Vector3(40f, 2.5f, 0f), renderer.LocalToWorld);
        Assert.Equal(view.Min.X, min.X, 4);
        Assert.Equal(2f * view.Width, max.X - min.X, 4);
        Assert.Equal(view.Height / 4f, max.Y - min.Y, 4);
        Assert.Equal(view.Center.Y, (min.Y + max.Y) / 2f, 4);

        Assert.Equal("Standard", renderer.Material!.Shader.Name);
        Assert.Equal(1f, renderer.Material.Color.A);
        Assert.True(renderer.Material.Color.R + renderer.Material.Color.G + renderer.Material.Color.B < 0.5f);
        var items = rig.Stage.Runtime.Drawing.Collect();
        // The band has to be the last item collected, with nothing in the list after it.
        Assert.Same(renderer, items[^1].Source);
    }

    [Fact]
    public void AGameOverShowsTheSignAfterItsDelayAndItsButtonsFourSecondsLater()
    {
        var rig = new ScreenRig(withManager: true);
        GameManager.instance!.GameOver();

        // The sign is still off at 2.2 s and on at 2.3 s, which brackets the 2.25 s at which the
        // zoom jumps. The buttons are bracketed the same way, between 6.2 s and 6.3 s.
        rig.Stage.Run.StepSeconds(2.2f);
        Assert.False(rig.Sign.ActiveSelf);
        Assert.Null(rig.Stage.Runtime.Find("Band"));
        rig.Stage.Run.StepSeconds(0.1f);
        Assert.True(rig.Sign.ActiveSelf);
        Assert.NotNull(rig.Stage.Runtime.Find("Band"));
        Assert.False(rig.Reload.ActiveSelf || rig.Menu.ActiveSelf);

        rig.Stage.Run.StepSeconds(3.9f);
        Assert.False(rig.Reload.ActiveSelf || rig.Menu.ActiveSelf);
        rig.Stage.Run.StepSeconds(0.1f);
        Assert.True(rig.Reload.ActiveSelf && rig.Menu.ActiveSelf);
    }

    [Theory]
    [InlineData(true, "grain")]
    [InlineData(false, "no post-processing profile")]
    public void AMissingKindOfSettingsIsSkippedWithOneWarning(bool withProfile, string named)
    {
        // With a profile only its grain settings are missing; without one there are no settings at
        // all. The warning must be in the log before any effect is called.
        var rig = new ScreenRig(p => p.Grain = null!, withProfile);
        var warnings = rig.Stage.Runtime.Log.Recent.Where(l => l.Level == LogLevel.Warning && l.Text.Contains("PostProcessingAnimation")).ToList();
        Assert.Single(warnings);
        Assert.Contains(named, warnings[0].Text);

        rig.Effects.AddGrain(0.5f);
        rig.Effects.GameOver();
        rig.Stage.Run.StepSeconds(3f);
        Assert.True(rig.Sign.ActiveSelf);
        // The sign and the zoom do not depend on the profile: 80 percent of the rig's half-height
        // of 5 is 4.
        Assert.Equal(4f, rig.Camera.OrthographicSize, 4);
        if (withProfile) Assert.Equal(-100f, rig.Profile.ColorGrading.Saturation, 3);
        Assert.DoesNotContain(rig.Stage.Runtime.Log.Recent, l => l.Level == LogLevel.Error);
        // Counted again after three seconds of play, so a warning repeated on each frame or call
        // would fail here.
        Assert.Single(rig.Stage.Runtime.Log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("PostProcessingAnimation"));
    }

    [Fact]
    public void TheBackgroundGoesBlackAndBackAndWithoutASavedColourToTransparentBlack()
    {
        var rig = new ScreenRig();
        var original = rig.Camera.BackgroundColor;
        // Called before SetBlackBackground has saved a colour, so it falls back to black with zero
        // alpha.
        rig.Effects.ReturnBackground();
        Assert.Equal(new Color(0f, 0f, 0f, 0f), rig.Camera.BackgroundColor);

        // The call above overwrote the colour, and SetBlackBackground needs the real one in place
        // to save it.
        rig.Camera.BackgroundColor = original;
        rig.Effects.SetBlackBackground();
        Assert.Equal(new Color(0f, 0f, 0f, 1f), rig.Camera.BackgroundColor);
        rig.Effects.ReturnBackground();
        Assert.Equal(original, rig.Camera.BackgroundColor);
    }
}

public class GameOverClipContentTests
{
    private const string ClipPath = "animations/camera_gameover.clip.json";

    /// <summary>
    /// Climbs from the folder of the test binaries until a parent holds content/build.json, so it
    /// works at whatever depth the build output lies. It throws when it runs out of parents.
    /// </summary>
    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "build.json"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("No content folder above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void TheLevelsClipTurnsThePictureGreySoftAndDarkAtTheEdgesWithAFlashUnderTheSign()
    {
        var registry = new GutRush.Engine.Content.ComponentRegistry(typeof(PostProcessingAnimation).Assembly);
        var clip = new GutRush.Engine.Content.AssetCache(ContentRoot())
            .Get(new GutRush.Engine.Content.ClipReader(), ClipPath, out var errors, out var failure, registry) as AnimationClip;
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        Assert.Equal("", failure);
        Assert.NotNull(clip);
        Assert.False(clip!.Loop);
        // A track's member has the field name after its first dot. Sorting by ordinal makes the
        // check independent of the order of tracks in the file.
        Assert.Equal(
            new[] { "bloom", "focus", "saturation", "temperature", "tint", "vignette" },
            clip.FloatTracks.Select(t => t.Member.Split('.')[1]).OrderBy(m => m, StringComparer.Ordinal));

        var rig = new ScreenRig(clip: clip);
        rig.Effects.GameOver();
        float peak = 0f, peakAt = 0f, start = rig.Stage.Runtime.Time.Time;
        // This ends only because the clip does not loop, which is asserted above.
        while (rig.Player.IsPlaying)
        {
            rig.Stage.Run.Step();
            // The strict comparison keeps the time of the first frame that reached the peak.
            if (rig.Profile.Bloom.Intensity > peak) (peak, peakAt) = (rig.Profile.Bloom.Intensity, rig.Stage.Runtime.Time.Time - start);
        }
        rig.Stage.Run.Step();

        var p = rig.Profile;
        Assert.True(p.ColorGrading.Saturation <= -90f, $"saturation {p.ColorGrading.Saturation}");
        Assert.True(p.Vignette.Enabled && p.Vignette.Intensity >= 0.4f, $"vignette {p.Vignette.Intensity}");
        // 10 is the focus distance of the untouched profile, so the clip must move it by at least
        // 5 either way to blur the picture.
        Assert.True(MathF.Abs(p.DepthOfField.FocusDistance - 10f) >= 5f, $"focus {p.DepthOfField.FocusDistance}");
        // The flash must peak around the 2.25 s at which the sign appears.
        Assert.InRange(peakAt, 2.1f, 2.6f);
        Assert.True(peak >= 3f, $"bloom peak {peak}");
    }
}
