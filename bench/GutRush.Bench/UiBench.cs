/*
 * Measures the cost of a UI frame twice on one headless screen, first with steady labels and then
 * with each label changing on each frame. Build makes the screen, and Frame moves and clicks the
 * pointer, steps the runtime, then collects the UI items and lays out their texts. Measure runs
 * Frame for a warm-up and a timed pass and returns the median time and the mean bytes allocated.
 * Both measurements share the runtime, so the steady one must come first, while the labels still
 * hold the text from Build.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using GutRush.Engine;
using GutRush.Engine.Headless;
using GutRush.Engine.UI;

namespace GutRush.Bench;

/// <summary>
/// A frame of a menu-heavy screen with nothing but UI: the runtime's frame (pointer dispatch with
/// its layout and raycast), then the host's draw-list pass and text layout; then the same with
/// every text changing each frame. Prints medians in microseconds and managed bytes per frame.
/// </summary>
public static class UiBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 3000;
        var run = new HeadlessRunner().Scene("bench", Build);
        var runtime = run.Runtime;
        // Gathered once, before timing, so that changing the labels does not need another search
        // through the items.
        var texts = new List<Text>();
        foreach (var item in runtime.UI.Collect())
            if (item.Graphic is Text t) texts.Add(t);
        string[] phrases = ["Занято! Подождите, пожалуйста.", "The quick brown fox jumps over the lazy dog", "你好，世界，这是一个测试句子", "Score 12345"];

        void Frame(int f, bool changeTexts)
        {
            var input = runtime.Input;
            // Steps that wrap round spread the pointer over x 100 to 1799 and y 100 to 999 in a
            // repeatable way: frame 0 is at (100, 100), frame 1 at (137, 153).
            input.PointerPosition = new Vector2(100 + (f * 37) % 1700, 100 + (f * 53) % 900);
            // A press every sixth frame, released three frames later at another position.
            if (f % 6 == 0) input.PressPointer(input.PointerPosition);
            if (f % 6 == 3) input.ReleasePointer();
            if (changeTexts)
                for (int i = 0; i < texts.Count; i++) texts[i].text = phrases[(i + f) % phrases.Length];
            runtime.Step(1f / 60f);
            // Done after the step, in the timed part, to stand for the host's share of the frame.
            foreach (var item in runtime.UI.Collect())
                if (item.Graphic is Text t) t.Layout(runtime.UI.TextMeasurer, item.Rect.Width, item.Rect.Height);
        }

        var (steadyUs, steadyBytes) = Measure(frames, f => Frame(f, false));
        var (changingUs, changingBytes) = Measure(frames, f => Frame(f, true));
        Console.WriteLine($"ui_graphics: {runtime.UI.DrawItems.Count}");
        Console.WriteLine($"ui_frame_us_median: {steadyUs.ToString("0.0", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"ui_frame_alloc_bytes: {steadyBytes.ToString("0.0", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"ui_relayout_frame_us_median: {changingUs.ToString("0.0", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"ui_relayout_frame_alloc_bytes: {changingBytes.ToString("0.0", CultureInfo.InvariantCulture)}");
        return 0;
    }

    /// <summary>
    /// The frame number starts again at 0 after the warm-up, so the timed pass replays the same
    /// pointer path from its beginning.
    /// </summary>
    private static (double MedianUs, double BytesPerFrame) Measure(int frames, Action<int> frame)
    {
        for (int f = 0; f < 2000; f++) frame(f);   // past tiered compilation
        var times = new double[frames];
        // Read after the array of times is made, so the figure holds what the frames allocate on
        // this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame(f);
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        // After the sort this is the upper of the two middle values when the count is even: index
        // 1500 of 3000.
        return (times[frames / 2], bytes / (double)frames);
    }

    // Four panels of buttons with labels, a radial clock and a gut meter over a backdrop.
    private static IEnumerable<SceneObject> Build()
    {
        // The screen has 102 graphics: 1 backdrop, 4 panels, 48 buttons, 48 labels and 1 clock.
        // Only the canvas is returned, as the rest hang below it.
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var back = Child(canvas, "Back", Vector2.Zero, Vector2.Zero, Vector2.One);
        back.AddComponent<Image>();
        for (int p = 0; p < 4; p++)
        {
            // Panel centres lie at x = -720, -240, 240 and 720; 440 wide at a step of 480, they
            // leave gaps of 40.
            var panel = Child(back, "Panel" + p, new Vector2(-720 + p * 480, 0), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(440, 1000));
            panel.AddComponent<Image>().Type = ImageType.Sliced;
            for (int b = 0; b < 12; b++)
            {
                // Twelve buttons run from y = 440 down to -440; 70 high at a step of 80, they
                // leave gaps of 10 and stay within the panel's height of 1000.
                var button = Child(panel, "Button" + b, new Vector2(0, 440 - b * 80), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(400, 70));
                button.AddComponent<Image>();
                var label = Child(button, "Text", Vector2.Zero, Vector2.Zero, Vector2.One);
                var text = label.AddComponent<Text>();
                text.text = "Button number " + b + " of panel " + p;
                text.FontSize = 36;
                text.Alignment = TextAnchor.MiddleCenter;
            }
        }
        var clock = Child(canvas, "Clock_full", new Vector2(800, 400), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(160, 160));
        var fill = clock.AddComponent<Image>();
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0.4f;
        return [canvas];
    }

    /// <summary>
    /// Callers use it in two ways: anchors from zero to one with the default zero size for the
    /// backdrop and labels, which follow the parent's size, or both anchors at 0.5 with a size of
    /// their own.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vector2 position, Vector2 anchorMin, Vector2 anchorMax, Vector2 size = default)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        // Set after SetParent, so the position is taken relative to the new parent.
        o.Transform.LocalPosition = new Vector3(position, 0f);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.SizeDelta = size;
        return o;
    }
}
