/*
 * Shows which pixels multisampling changes, by drawing one frame twice and comparing the saved
 * images. Run has two roles: as the parent it starts itself twice through Child, once per setting,
 * then calls Compare; with the frame argument it is such a child and goes to DrawFrame. The
 * setting is fixed when a window is opened, and each child opens its own. The processes share data
 * through files alone: each child leaves a PNG and a text file of quad corners beside it, and
 * Compare reads both images and the corners of the run without multisampling, then deletes the
 * corner files.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using GutRush.Desktop;
using GutRush.Desktop.Host;
using GutRush.Desktop.Presentation;
using GutRush.Game.Core;
using Raylib_cs;

namespace GutRush.Bench;

/// <summary>
/// What multisampling changes in a frame: the same Level1 frame (fixed steps, seed 1) drawn by two processes,
/// one with 4× multisampling and one without, saved with their difference. Differing pixels are counted
/// inside and outside a two-pixel band along the frame's quad edges: multisampling only smooths edges, so
/// a difference away from them would be a real change.
/// </summary>
public static class MsaaBench
{
    private const string FrameMode = "frame";
    /// <summary>
    /// Frames run before the captured one: 240 at 1/60 s is four seconds of game time, the same in
    /// both children.
    /// </summary>
    private const int Steps = 240;

    public static int Run(string[] args)
    {
        // The exact shape of the arguments Child passes. Any other arguments mean the parent role,
        // with the first one taken as the output folder.
        if (args.Length == 3 && args[0] == FrameMode)
        {
            return DrawFrame(args[1] == "on", args[2]);
        }

        string folder = Path.GetFullPath(args.Length > 0 ? args[0] : "docs");
        Directory.CreateDirectory(folder);
        string on = Path.Combine(folder, "msaa-on.png"), off = Path.Combine(folder, "msaa-off.png");
        string diff = Path.Combine(folder, "msaa-difference.png"), edges = off + ".edges";
        // The second child is not started if the first one failed; Child has already printed the
        // reason.
        if (!Child("on", on) || !Child("off", off))
        {
            return ExitCodes.Unexpected;
        }

        return Compare(on, off, edges, diff);
    }

    private static bool Child(string msaa, string path)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardError = true };
        // Under `dotnet GutRush.Bench.dll` the process is the host: name the bench's own file.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            psi.ArgumentList.Add(typeof(MsaaBench).Assembly.Location);
        }

        foreach (string a in new[] { "msaa", FrameMode, msaa, path })
        {
            psi.ArgumentList.Add(a);
        }

        using var child = Process.Start(psi)!;
        // Drained before the wait, so a child with much to report cannot block on a full pipe.
        string err = child.StandardError.ReadToEnd();
        child.WaitForExit();
        // An exit code of 0 is not enough: the image must also be there, or Compare would have
        // nothing to load.
        if (child.ExitCode != 0 || !File.Exists(path))
        {
            Console.Error.WriteLine($"msaa bench: the {msaa} frame failed (exit {child.ExitCode}) {err}");
            return false;
        }

        return true;
    }

    private static int DrawFrame(bool msaa, string path)
    {
        string content = ContentLocator.FindContentRoot();
        using var window = GameWindow.Open(new WindowOptions { VSync = false, Msaa = msaa, Title = "GutRush msaa bench", LogLevel = TraceLogLevel.Error });
        var runtime = BenchRuntime.Start(content, "msaa");
        if (runtime == null)
        {
            return ExitCodes.ContentError;
        }

        // Set before Level1 is loaded, so the captured frame shows the level and not the how-to
        // card.
        runtime.Preferences.SetInt(SavedGame.HowToPlayKey, 1);
        using var host = new DesktopHost(runtime, window, content, mute: true);
        runtime.Scenes.Load("Level1");
        for (int i = 0; i < Steps; i++)
        {
            host.RunFrame(1f / 60f);
        }

        // Recording is switched on for the captured frame alone, so the corners match the saved
        // image. Recorder is static, hence the finally that clears it even if the frame throws.
        var quads = new List<RecordedQuad>(4096);
        Quads.Recorder = quads;
        try
        {
            host.RunFrame(1f / 60f, screenshot: path);
        }
        finally
        {
            Quads.Recorder = null;
        }

        // The corners of every shape the frame drew, for the edge band.
        using var writer = new StreamWriter(path + ".edges");
        foreach (var q in quads)
        {
            // One quad a line, eight numbers in the order x, y for each corner. EdgeBand reads
            // them back by position, so the two must change together.
            writer.WriteLine(FormattableString.Invariant($"{q.P0.X} {q.P0.Y} {q.P1.X} {q.P1.Y} {q.P2.X} {q.P2.Y} {q.P3.X} {q.P3.Y}"));
        }

        runtime.Shutdown();
        return ExitCodes.Ok;
    }

    private static unsafe int Compare(string onPath, string offPath, string edgesPath, string diffPath)
    {
        var on = Raylib.LoadImage(onPath);
        var off = Raylib.LoadImage(offPath);
        try
        {
            // The pixel loop uses one index for both images, so their sizes must agree. A width of
            // 0 is what a failed load leaves.
            if (on.Width != off.Width || on.Height != off.Height || on.Width == 0)
            {
                Console.Error.WriteLine("msaa bench: the two frames differ in size");
                return ExitCodes.Unexpected;
            }

            int w = on.Width, h = on.Height;
            var band = EdgeBand(File.ReadAllLines(edgesPath), w, h, 2f);
            Color* a = Raylib.LoadImageColors(on), b = Raylib.LoadImageColors(off);
            var output = new byte[w * h * 4];
            int onEdges = 0, away = 0, maxAway = 0;
            for (int i = 0; i < w * h; i++)
            {
                // The largest difference among red, green and blue; alpha is ignored. (10, 20, 30)
                // against (12, 20, 25) gives 5.
                int d = Math.Max(Math.Abs(a[i].R - b[i].R), Math.Max(Math.Abs(a[i].G - b[i].G), Math.Abs(a[i].B - b[i].B)));
                // Grey: the frame, faint; red: differs on an edge; yellow: differs away from every edge.
                byte grey = (byte)(((b[i].R + b[i].G + b[i].B) / 3 / 4) + 20);
                (byte r, byte g, byte bl) = (grey, grey, grey);
                if (d > 0)
                {
                    if (band[i]) { onEdges++; (r, g, bl) = (255, 40, 40); }
                    else { away++; maxAway = Math.Max(maxAway, d); (r, g, bl) = (255, 230, 0); }
                }

                output[i * 4] = r;
                output[(i * 4) + 1] = g;
                output[(i * 4) + 2] = bl;
                output[(i * 4) + 3] = 255;
            }

            Raylib.UnloadImageColors(a);
            Raylib.UnloadImageColors(b);
            // The image borrows this managed array, which must stay pinned while raylib reads it.
            // It is not passed to UnloadImage, which would try to free memory raylib did not
            // allocate.
            fixed (byte* data = output)
            {
                var image = new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Raylib.ExportImage(image, diffPath);
            }

            File.Delete(edgesPath);
            File.Delete(onPath + ".edges");
            Console.WriteLine($"frames: {onPath}, {offPath}; difference: {diffPath}");
            Console.WriteLine(FormattableString.Invariant($"msaa_pixels_differing_on_edges: {onEdges} ({onEdges * 100.0 / (w * h):F2} %)"));
            Console.WriteLine(FormattableString.Invariant($"msaa_pixels_differing_away_from_edges: {away} (largest channel difference {maxAway})"));
            return ExitCodes.Ok;
        }
        finally
        {
            Raylib.UnloadImage(on);
            Raylib.UnloadImage(off);
        }
    }

    // Pixels within `radius` of any quad side.
    private static bool[] EdgeBand(string[] lines, int w, int h, float radius)
    {
        var band = new bool[w * h];
        Span<Vector2> p = stackalloc Vector2[4];
        foreach (string line in lines)
        {
            var f = line.Split(' ');
            for (int k = 0; k < 4; k++)
            {
                p[k] = new Vector2(float.Parse(f[2 * k], CultureInfo.InvariantCulture), float.Parse(f[(2 * k) + 1], CultureInfo.InvariantCulture));
            }

            for (int k = 0; k < 4; k++)
            {
                // The modulo closes the outline: sides 0-1, 1-2, 2-3 and 3-0.
                Mark(band, w, h, p[k], p[(k + 1) % 4], radius);
            }
        }

        return band;
    }

    private static void Mark(bool[] band, int w, int h, Vector2 a, Vector2 b, float radius)
    {
        // Only the side's bounding box, widened by the radius and clipped to the image, is
        // searched. A side wholly off the image leaves an empty range, so nothing is marked.
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - radius)), x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + radius));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - radius)), y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + radius));
        var ab = b - a;
        // The floor avoids dividing by zero when both corners coincide; the side is then treated
        // as a point.
        float len2 = Math.Max(ab.LengthSquared(), 1e-6f);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var c = new Vector2(x + 0.5f, y + 0.5f);
                // Position of the nearest point along the side, clamped to its ends. For a side
                // from (10, 20) to (14, 20), pixel (12, 21) has its centre at (12.5, 21.5), so t
                // is 0.625 and the squared distance 2.25, inside a radius of 2. Pixel (12, 22)
                // gives 6.25 and stays out.
                float t = Math.Clamp(Vector2.Dot(c - a, ab) / len2, 0f, 1f);
                if (Vector2.DistanceSquared(c, a + (ab * t)) <= radius * radius)
                {
                    band[(y * w) + x] = true;
                }
            }
        }
    }
}
