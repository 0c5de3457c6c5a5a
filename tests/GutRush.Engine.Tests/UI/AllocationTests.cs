/*
 * Checks that a steady frame of user interface work allocates no managed memory. A canvas with
 * forty hoverable, labelled images and one radial clock is driven through frames of pointer input,
 * message delivery, dispatch, text layout and fill changes. Warm-up frames run first, then the
 * thread's allocation counter is compared before and after a longer run.
 */
using System.Numerics;
using GutRush.Engine.Headless;
using GutRush.Engine.Publisher;
using GutRush.Engine.UI;

namespace GutRush.Engine.Tests.UI;

public class AllocationTests
{
    /// <summary>
    /// Counts the events it receives without allocating, so it does not disturb the measurement.
    /// </summary>
    private sealed class Hover : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
    {
        public int Events;
        public void OnPointerEnter(PointerEventData d) => Events++;
        public void OnPointerExit(PointerEventData d) => Events++;
        public void OnPointerDown(PointerEventData d) => Events++;
        public void OnPointerUp(PointerEventData d) => Events++;
    }

    [Fact]
    public void Steady_frames_of_pointer_dispatch_layout_and_text_allocate_nothing()
    {
        var texts = new List<Text>();
        var run = new HeadlessRunner(new RuntimeOptions { Seed = 1, Publisher = new ScriptedPublisherBridge() }).Scene("ui", () =>
        {
            var canvas = UiBuild.Canvas();
            for (int i = 0; i < 40; i++)
            {
                var img = UiBuild.Image(canvas, "Item" + i, new(40, 40), new(-800 + i * 40, 0));
                img.SceneObject.AddComponent<Hover>();
                var label = UiBuild.Rect(img.SceneObject, "Label", new(40, 40)).AddComponent<Text>();
                label.text = "word after word " + i;
                texts.Add(label);
            }
            var clock = UiBuild.Image(canvas, "Clock", new(100, 100), new(0, 300));
            clock.Type = ImageType.Filled;
            return [canvas];
        });
        var runtime = run.Runtime;
        var input = run.Input;
        var clockImage = run.Get<Image>("Canvas/Clock");
        // One buffer made outside the frame and reused, as a new array per frame would itself be
        // counted.
        var fan = new Vector2[Image.RadialFanMaxPoints];

        void Frame(int f)
        {
            // The pointer sweeps across the items, pressing and releasing as it goes.
            input.PointerPosition = new Vector2(140 + (f % 40) * 40, 540);
            // Pressed on frames 0, 4, 8 and so on, released two frames later, so the pointer also
            // crosses items while held.
            if (f % 4 == 0) input.PressPointer(input.PointerPosition);
            if (f % 4 == 2) input.ReleasePointer();
            runtime.Publisher.Deliver(runtime);
            runtime.UI.DispatchPointer();
            foreach (var item in runtime.UI.Collect())
                if (item.Graphic is Text t) t.Layout();
            clockImage.FillAmount = (f % 100) / 100f;
            clockImage.GetRadialFan(fan);
            input.EndFrame();
        }

        // First-time costs such as compiling methods and growing buffers fall into these 200
        // frames. They cover five pointer sweeps and two fill cycles, so the measured run meets no
        // new input.
        for (int f = 0; f < 200; f++) Frame(f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 400; f++) Frame(f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Proves that events really reached an item; otherwise zero allocation could simply mean
        // that nothing was dispatched.
        Assert.True(run.Get<Hover>("Canvas/Item10").Events > 0);
    }
}
