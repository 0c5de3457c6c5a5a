/*
 * Runs five frames of input, sound, post-processing, sprites and text on the window's thread and
 * requires the later ones to allocate no managed memory. The frames follow the game's order: read
 * input, update sound, begin the frame, capture for effects, draw, finish the effects, end the
 * frame. Anything added to the loop must itself be free of allocations, or it will be counted
 * against the drawing code.
 */
using System.Numerics;
using GutRush.Desktop.Host;
using GutRush.Desktop.Presentation;
using GutRush.Engine;
using GutRush.Engine.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace GutRush.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class SteadyFrameTests(WindowFixture window)
{
    [DisplayFact]
    public void AFrameOfKnownSpritesTextAndEffectsAllocatesNothing()
    {
        var input = new InputReader();
        using var sound = new SoundOutput(_ => { }, useDevice: false);
        var camera = new SceneObject("Main Camera");
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        var settings = camera.AddComponent<PostProcessSettings>();
        // With all four effects on, their code paths are part of the measurement.
        settings.Vignette.Enabled = settings.Grain.Enabled = settings.Bloom.Enabled = settings.DepthOfField.Enabled = true;
        settings.Grain.Intensity = 0.2f;
        settings.Bloom.Intensity = 1f;
        settings.DepthOfField.FocusDistance = 20;
        // Cyrillic, Chinese and Latin in one constant, so no string is built inside the loop.
        const string text = "Туалет! 厕所 Toilet";
        long allocated = 0;
        // The allocation counter belongs to the calling thread, so both readings must be taken
        // inside this one callback.
        window.Run(() =>
        {
            var sprite = window.Sprites.Load(WindowFixture.Asset("quadrants.svg"));
            var panel = window.Sprites.Load(WindowFixture.Asset("panel.svg"));
            for (int frame = 0; frame < 5; frame++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                input.Read();
                sound.Update(0.016f);
                Assert.True(window.Window.BeginFrame());
                bool captured = window.Effects.Begin(settings, window.Window.Width, window.Window.Height);
                Raylib.ClearBackground(Color.DarkGray);
                // The painters' own primitives: a mirrored picture and a sliced panel.
                Quads.Quad(window.Sprites.Get(sprite, 120).Id, new(260, 90 + frame), new(140, 90), new(140, 210), new(260, 210), Vector2.Zero, Vector2.One, Color.White);
                // End is called only when Begin reported a capture.
                if (captured)
                {
                    window.Effects.End(settings, frame * 0.016f);
                }

                Quads.NineSlice(window.Sprites.Get(panel, 96), new Vector2(300, 200), new Vector2(600, 200), new Vector2(300, 320), new Vector4(16), new Vector4(16f / 96f), Color.White);
                window.Fonts.DrawText(text, new Vector2(320, 240), 32, Color.Black);
                window.Fonts.Measure(text, 32);
                window.Window.EndFrame();
                // The first frames bake glyphs, rasterise and size render targets; after that nothing is new.
                if (frame >= 2)
                {
                    // Sums frames 2, 3 and 4; frames 0 and 1 are warm-up.
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                }
            }

            return 0;
        });

        Assert.Equal(0, allocated);
    }
}
