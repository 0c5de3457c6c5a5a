/*
 * Runs Level1 with the captions on or off and compares the caption slots with the sounds that
 * play. Two tests step the game until the dial's warning is heard; the third waits for a dial and
 * measures, in pixels of a 1920×1080 screen, where the cards, the dial and the HUD lie. Slot 0
 * takes the first caption, and one that comes while it is up goes to slot 1.
 */
using System.Numerics;
using GutRush.Engine.Audio;
using GutRush.Game.UI;

namespace GutRush.Content.Tests.Level1;

/// <summary>The shipped overlay's captions, against the clips the level really plays.</summary>
public class Level1CaptionsTests
{
    [Fact]
    public void TheDialsWarningAndADoorAreCaptionedInTheLevel()
    {
        var run = LevelRun.Start("Level1");
        // Set after the level has started: the captions take the option up while the game runs.
        run.Runtime.Preferences.SetInt(Assists.CaptionsKey, 1);
        var captions = run.Find("Captions").GetComponent<SoundCaptions>()!;
        var cards = captions.slots;

        // 60 steps make a second, so the warning has 20 s to come.
        Assert.True(run.Run.StepUntil(() => captions.Shown(0) != null, 60 * 20), "no caption within 20 s");
        Assert.Equal("Beep: skill check coming!", captions.Shown(0));
        Assert.True(cards[0].SceneObject.ActiveInHierarchy);
        Assert.Equal(0f, cards[0].GetComponent<GutRush.Engine.UI.RectTransform>()!.AnchoredPosition.X, 1);

        // A door's own sound, named by another file than the overlay, at the hero's place: the
        // door-open caption in the middle, over the warning's card.
        var door = run.Runtime.FindComponents<GutRush.Game.World.InteractObject>().First(o => o.interactSound?.Path?.EndsWith("door_open.wav", StringComparison.Ordinal) == true);
        var audio = run.Player.GetComponent<GutRush.Game.Audio.AudioSystem>()!;
        audio.PlaySound(door.interactSound!, run.Player.Transform.Position);
        run.Run.Step();
        // The warning's card is still up a frame later, so the door takes the next slot.
        Assert.Equal("Door opens", captions.Shown(1));
        Assert.Empty(run.Problems());
    }

    [Fact]
    public void NoCaptionShowsWhileTheOptionIsOff()
    {
        var run = LevelRun.Start("Level1");
        var captions = run.Find("Captions").GetComponent<SoundCaptions>()!;
        var warning = run.Player.GetComponent<GutRush.Game.Audio.AudioSystem>()!.clips[0];
        // Proves the warning was heard at all; without it the test would also pass on a level that
        // stays silent.
        bool warned = false;
        for (int i = 0; i < 60 * 20; i++)
        {
            run.Run.Step();
            foreach (var v in run.Runtime.Audio.Voices) warned |= v.Clip == warning;
            Assert.Null(captions.Shown(0));
        }
        Assert.True(warned, "the dial's warning never played");
    }

    [Fact]
    public void TheCardsKeepOffTheDialsBandAndTheHud()
    {
        const int W = 1920, H = 1080;
        var run = LevelRun.Start("Level1");
        run.Runtime.Preferences.SetInt(Assists.CaptionsKey, 1);
        var captions = run.Find("Captions").GetComponent<SoundCaptions>()!;
        // Waits for a dial the level itself has placed, as its sprite's bounds and its allowance
        // give the sizes below.
        Assert.True(run.Run.StepUntil(() => run.Runtime.FindComponents<GutRush.Game.Player.Skillcheck>().Length > 0, 60 * 20), "no dial within 20 s");
        var dial = run.Runtime.FindComponents<GutRush.Game.Player.Skillcheck>().First();
        var camera = run.Find("Main Camera").GetComponent<GutRush.Engine.Rendering.Camera>()!;
        var face = dial.GetComponent<GutRush.Engine.Rendering.SpriteRenderer>()!.Bounds;
        // Half the dial's height in pixels: the top edge of its sprite less its centre. With a
        // radius of 100 and an allowance of 0.5, the lowest rim below comes to 1080 * 0.5 * 0.5 -
        // 100 = 170.
        float radius = camera.WorldToScreen(new Vector3(face.Max, 0f), W, H).Y - camera.WorldToScreen(new Vector3(face.Center, 0f), W, H).Y;
        // the lowest a dial goes: its centre the allowance's share of the half view below the middle
        float lowestRim = H * 0.5f * (1f - dial.allowance) - radius;
        // the joystick too, though it shows only for touch
        var canvas = captions.Transform.Parent!;
        var hud = new[] { "Clock", "PauseB", "Joystick" }
            .Select(n => (n, r: canvas.Find(n)!.SceneObject.GetComponent<GutRush.Engine.UI.RectTransform>()!.GetScreenRect(null, W, H)))
            .ToArray();

        var warning = captions.slots[0].RectTransform!.GetScreenRect(null, W, H);
        float c = camera.WorldToScreen(new Vector3(dial.Transform.Position.X, dial.Transform.Position.Y, 0f), W, H).Y;
        // Screen Y grows upwards, so the card's top edge must lie under the dial's bottom rim.
        Assert.True(warning.YMax < c - radius, $"the warning's card {warning} reaches the dial at {c:0} less {radius:0}");
        for (int i = 0; i < captions.slots.Length; i++)
        {
            var rect = captions.slots[i].RectTransform!;
            // Both ends of the sideways reach are tried, with the card's own height kept.
            foreach (float pan in new[] { -1f, 1f })
            {
                rect.AnchoredPosition = new Vector2(pan * captions.reach, rect.AnchoredPosition.Y);
                var card = rect.GetScreenRect(null, W, H);
                // Two rectangles overlap when each starts before the other ends, on both axes;
                // edges that only touch pass.
                foreach (var (name, r) in hud)
                    Assert.False(card.X < r.XMax && r.X < card.XMax && card.Y < r.YMax && r.Y < card.YMax, $"card {i} at pan {pan} {card} meets {name} {r}");
                // two captions at once stay under the lowest dial too
                if (i < 2) Assert.True(card.YMax < lowestRim, $"card {i} {card} reaches the lowest dial's rim at {lowestRim:0}");
            }
        }
    }
}
