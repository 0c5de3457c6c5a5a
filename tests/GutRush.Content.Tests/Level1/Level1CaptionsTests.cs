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
        run.Runtime.Preferences.SetInt(Assists.CaptionsKey, 1);
        var captions = run.Find("Captions").GetComponent<SoundCaptions>()!;
        var cards = captions.slots;

        Assert.True(run.Run.StepUntil(() => captions.Shown(0) != null, 60 * 20), "no caption within 20 s");
        Assert.Equal("Beep: skill check coming!", captions.Shown(0));
        Assert.True(cards[0].SceneObject.ActiveInHierarchy);
        Assert.Equal(0f, cards[0].GetComponent<GutRush.Engine.UI.RectTransform>()!.AnchoredPosition.X, 1);

        // A door's own sound, named by another file than the overlay, at the hero's place: the
        // door-open caption in the middle, under the warning's card.
        var door = run.Runtime.FindComponents<GutRush.Game.World.InteractObject>().First(o => o.interactSound?.Path?.EndsWith("door_open.wav", StringComparison.Ordinal) == true);
        var audio = run.Player.GetComponent<GutRush.Game.Audio.AudioSystem>()!;
        audio.PlaySound(door.interactSound!, run.Player.Transform.Position);
        run.Run.Step();
        Assert.Equal("Door opens", captions.Shown(1));
        Assert.Empty(run.Problems());
    }

    [Fact]
    public void NoCaptionShowsWhileTheOptionIsOff()
    {
        var run = LevelRun.Start("Level1");
        var captions = run.Find("Captions").GetComponent<SoundCaptions>()!;
        var warning = run.Player.GetComponent<GutRush.Game.Audio.AudioSystem>()!.clips[0];
        bool warned = false;
        for (int i = 0; i < 60 * 20; i++)
        {
            run.Run.Step();
            foreach (var v in run.Runtime.Audio.Voices) warned |= v.Clip == warning;
            Assert.Null(captions.Shown(0));
        }
        Assert.True(warned, "the dial's warning never played");
    }
}
