/*
 * Plays Level1 in the real window until the dial's warning sounds, then checks the first caption
 * card in two ways: by the pixels of one captured frame and by whether its object was ever active.
 * The same run is made with the captions option on and off. Play hands both results back, so the
 * assertions on them come after the run has ended.
 */
using GutRush.Desktop.Host;
using GutRush.Engine;
using GutRush.Game.Audio;
using GutRush.Game.UI;
using static GutRush.Desktop.Tests.Pixels;
using static GutRush.Desktop.Tests.RealScenes;
using Color = Raylib_cs.Color;

namespace GutRush.Desktop.Tests;

/// <summary>The sound captions drawn in Level1's window, with the dial's warning.</summary>
[Collection(WindowCollection.Name)]
public sealed class CaptionsWindowTests(WindowFixture window)
{
    private static readonly Color Card = Hex(0xFFF6E6);

    [DisplayTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheWarningBringsACaptionOnlyWhileTheOptionIsOn(bool on)
    {
        var problems = new List<string>();
        var (cream, everShown) = Play(window, "Level1", problems, (host, runtime) =>
        {
            // Set before the first step, so the scene already finds the option when it runs; the
            // off case leaves the key untouched.
            if (on)
            {
                runtime.Preferences.SetInt(Assists.CaptionsKey, 1);
            }

            Step(host, 1);
            var warning = Get(runtime, "Player").GetComponent<AudioSystem>()!.clips[0];
            var captions = Get(runtime, "Canvas/Captions").GetComponent<SoundCaptions>()!;
            var card = captions.slots[0];
            bool shown = false;
            // Besides answering whether the warning is playing, each call records whether the card
            // is active, so a caption that flashed up early also counts in the off case.
            bool Warned()
            {
                shown |= card.SceneObject.ActiveInHierarchy;
                foreach (var v in runtime.Audio.Voices)
                {
                    if (v.Clip == warning)
                    {
                        return true;
                    }
                }

                return false;
            }

            Assert.True(StepUntil(host, Warned, 60 * 20), "the dial's warning never played");
            var screen = host.RunFrame(Delta, capture: true)!;
            var r = card.RectTransform!.GetScreenRect(null, WindowFixture.Width, WindowFixture.Height);
            // The screen rect counts y from the bottom and the pixel box from the top, so the
            // edges swap: with a height of 720, y from 100 to 160 becomes 560 to 620.
            var box = PixelBox.Clip(r.X, WindowFixture.Height - r.YMax, r.XMax, WindowFixture.Height - r.Y);
            int count = Count(screen, box, Card, 6);
            // and for the rest of the warning and the count-in after it
            for (int i = 0; i < 60; i++)
            {
                host.RunFrame(Delta);
                shown |= card.SceneObject.ActiveInHierarchy;
            }

            // The cream pixels as a share of the box, so the limits below do not depend on the
            // card's size.
            return (count / (float)(box.Width * box.Height), shown);
        });

        if (on)
        {
            Assert.True(cream > 0.5f, $"the card covers {cream:P0} of its box");
        }
        else
        {
            Assert.True(cream < 0.02f, $"{cream:P0} of the card's box is cream with captions off");
        }

        Assert.Equal(on, everShown);
        Assert.Empty(problems);
    }
}
