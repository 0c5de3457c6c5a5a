using System.Numerics;
using GutRush.Desktop.Host;
using Raylib_cs;

namespace GutRush.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class SteadyFrameTests(WindowFixture window)
{
    [DisplayFact]
    public void AFrameOfKnownSpritesTextAndEffectsAllocatesNothing()
    {
        var input = new InputReader();
        using var sound = new SoundOutput(_ => { }, useDevice: false);
        var settings = new PostSettings { VignetteEnabled = true, GrainEnabled = true, GrainIntensity = 0.2f, BloomEnabled = true, DepthOfFieldEnabled = true, FocusDistance = 20 };
        const string text = "Туалет! 厕所 Toilet";
        long allocated = 0;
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
                SpriteDrawer.Draw(window.Sprites, sprite, new Vector2(200, 150), new Vector2(120, 120), new Vector2(0.5f, 0.5f), frame * 10f, Color.White, flipX: true);
                if (captured)
                {
                    window.Effects.End(settings, frame * 0.016f);
                }

                SpriteDrawer.DrawNineSlice(window.Sprites, panel, new Rectangle(300, 200, 300, 120), SliceBorders.All(16), 1f, Color.White);
                window.Fonts.DrawText(text, new Vector2(320, 240), 32, Color.Black);
                window.Fonts.Measure(text, 32);
                window.Window.EndFrame();
                // The first frames bake glyphs, rasterise and size render targets; after that nothing is new.
                if (frame >= 2)
                {
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                }
            }

            return 0;
        });

        Assert.Equal(0, allocated);
    }
}
