/*
 * Checks which textures the cache gives up, either over its byte budget or after a scene change.
 * Each test builds its own cache on the window's thread, so the counts start from nothing and the
 * fixture's shared sprites are untouched. The order of BeginFrame and Get calls is the test
 * itself, as it sets what counts as recently drawn.
 */
using GutRush.Desktop.Host;

namespace GutRush.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class TextureBudgetTests(WindowFixture window)
{
    [DisplayFact]
    public void TheLeastRecentlyDrawnGoFirstButNeverWhatThisFrameDrew()
    {
        window.Run(() =>
        {
            using var cache = new TextureCache();
            string svg = File.ReadAllText(WindowFixture.Asset("quadrants.svg"));
            var a = cache.Add("a", svg);
            var b = cache.Add("b", svg);
            var c = cache.Add("c", svg);
            cache.BeginFrame();
            cache.Get(a, 256);
            cache.Get(b, 256);
            // Both textures come from the same SVG at the same height, so half the total is one
            // texture and the budget holds exactly two.
            long one = cache.TextureBytes / 2;
            cache.ByteBudget = one * 2;

            // A new frame draws c: a, drawn longest ago, makes room.
            cache.BeginFrame();
            // Drawing b in the new frame leaves a as the only texture this frame has not used.
            cache.Get(b, 256);
            int rasters = cache.RasterCount;
            cache.Get(c, 256);
            Assert.Equal(2, cache.LiveTextureCount);
            Assert.True(cache.TextureBytes <= cache.ByteBudget);
            cache.Get(b, 256);
            Assert.Equal(rasters + 1, cache.RasterCount); // b stayed

            // One frame that needs more than the budget keeps all it drew: no flicker, only the overshoot.
            cache.Get(a, 256);
            Assert.Equal(3, cache.LiveTextureCount);
            return 0;
        });
    }

    [DisplayFact]
    public void TexturesTheNewSceneDoesNotDrawAreReleased()
    {
        window.Run(() =>
        {
            using var cache = new TextureCache();
            string svg = File.ReadAllText(WindowFixture.Asset("quadrants.svg"));
            var old = cache.Add("old", svg);
            var kept = cache.Add("kept", svg);
            cache.Get(old, 100);
            cache.Get(kept, 100);
            // The clock reading splits the uses: old was last drawn before it, while the next Get
            // puts kept after it.
            long load = cache.UseClock;
            cache.Get(kept, 100);

            Assert.Equal(1, cache.ReleaseUnusedSince(load));
            Assert.Equal(1, cache.LiveTextureCount);
            int rasters = cache.RasterCount;
            cache.Get(old, 100); // drawn again later: rasterised again
            Assert.Equal(rasters + 1, cache.RasterCount);
            return 0;
        });
    }
}
