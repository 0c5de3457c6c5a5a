/*
 * Plays Level2's opening in the shared window and counts pixels close to given colours inside the
 * screen boxes of scene objects. The callback given to Play steps the host, captures an early and
 * a late frame and hands back the counts; the asserts on them run after Play has returned.
 */
using GutRush.Engine;
using GutRush.Game.Core;
using static GutRush.Desktop.Tests.Pixels;
using static GutRush.Desktop.Tests.RealScenes;
using Color = Raylib_cs.Color;

namespace GutRush.Desktop.Tests;

/// <summary>The title board's words coming up and the keys row under the clock, as the window draws Level2's start.</summary>
[Collection(WindowCollection.Name)]
public sealed class PlacedPiecesWindowTests(WindowFixture window)
{
    private static readonly Color Ink = Hex(0x2B1D14);
    private static readonly Color Brass = Hex(0xF2C230);

    [DisplayFact]
    public void TheTitleBoardsWordsComeUpAndTheFoundKeyShowsUnderTheClock()
    {
        // The process id in the name keeps test processes running at once from writing the same
        // file.
        string shot = Path.Combine(Path.GetTempPath(), $"gutrush-placed-{Environment.ProcessId}.png");
        var problems = new List<string>();
        var (early, late, keyGold, slotGold, keyBox) = Play(window, "Level2", problems, (host, runtime) =>
        {
            // key 0 found in Level1 already
            runtime.Preferences.SetInt(SavedGame.KeysKey, 1);
            // Each picture is the frame the host just ran, measured against the state that frame left.
            Step(host, 5);
            var first = host.RunFrame(Delta, capture: true)!;
            // The box is measured once and used for both counts, so they cover the same pixels.
            var board = ScreenBox(runtime, Get(runtime, "Табличка_уровня"));
            int before = Count(first, board, Ink, 40);
            // Together with the captured frame that follows, this puts the second picture 150
            // frames after the first.
            Step(host, 149);
            var frame = host.RunFrame(Delta, capture: true, screenshot: shot)!;
            int after = Count(frame, board, Ink, 40);
            var key = ScreenBox(runtime, Get(runtime, "KeysHud/Key_0"));
            var slot = ScreenBox(runtime, Get(runtime, "KeysHud/Slot_1"));
            return (before, after, Count(frame, key, Brass, 60), Count(frame, slot, Brass, 60), key);
        });

        Assert.Empty(problems);
        Assert.True(File.Exists(shot));
        Assert.True(late > early + 60, $"the board's ink went from {early} to {late} pixels: no words came up");
        // An absolute count and a ratio are both needed: with slotGold at 1, keyGold has to be at
        // least 7.
        Assert.True(keyGold > 6 && keyGold > 4 * slotGold, $"key 0 shows {keyGold} brass pixels in {keyBox} (the empty place {slotGold}); board ink {early} -> {late}");
        Assert.True(keyBox.X < WindowFixture.Width / 4 && keyBox.Y < WindowFixture.Height / 2, $"the row is not under the clock: {keyBox}");
        Assert.True(slotGold < 2, $"the empty place of key 1 shows {slotGold} brass pixels");
    }
}
