/*
 * Plays sounds in a headless level and checks the caption cards that appear for them: their words,
 * side, strength and time on screen. Rig builds the overlay inside the callback of UiFixture, with
 * two caption kinds, two cards, a listener at the origin and four sources placed around it. A test
 * then plays a source or a slot of the audio system, steps the run and reads the cards back
 * through Rig. Captions depend on a preference, which Rig sets before the scene loads when asked
 * to.
 */
using System.Numerics;

namespace GutRush.Game.Tests.UI;

public class SoundCaptionsTests
{
    /// <summary>
    /// The lengths matter for the timing test: 0.5 s is shorter than the second a caption is held,
    /// 2 s is longer. Other is given to no caption kind.
    /// </summary>
    private static readonly AudioClip Squeak1 = new("squeak1", 0.5f), Squeak2 = new("squeak2", 0.5f), LongSqueak = new("longSqueak", 2f), Other = new("other", 0.5f);

    /// <summary>The overlay with captions for the warning (slot 0) and the rats, and two cards.</summary>
    private sealed class Rig
    {
        public readonly UiFixture F;
        public SoundCaptions Captions = null!;
        public Image[] Cards = null!;

        public Rig(bool on)
        {
            // The callback runs inside the constructor of UiFixture, before F is assigned, so the
            // code in it has to use the parameter f.
            F = new UiFixture(build: f =>
            {
                if (on) f.Run.Runtime.Preferences.SetInt(Assists.CaptionsKey, 1);
                var root = UiFixture.Child(f.Canvas, "Captions");
                Captions = root.AddComponent<SoundCaptions>();
                // The warning's kind holds the very clip that PlaySound(0) plays; a caption is
                // found by its clip.
                Kind(root, "Warning", "Beep", "Бип", f.Clips[0]);
                Kind(root, "Rat", "Rat squeaks", "Писк", Squeak1, Squeak2, LongSqueak);
                Cards = new Image[2];
                for (int i = 0; i < Cards.Length; i++)
                {
                    var card = UiFixture.Child(root, "Slot" + i);
                    // The cards lie 100 apart in height. A caption is moved sideways only, so the
                    // second card is expected to stay at -100.
                    card.AddComponent<RectTransform>().AnchoredPosition = new Vector2(0, -100 * i);
                    Cards[i] = card.AddComponent<Image>();
                    UiFixture.Child(card, "Label").AddComponent<Text>();
                }
                Captions.slots = Cards;
                Sources(f);
            });
        }

        private static void Kind(SceneObject root, string name, string eng, string rus, params AudioClip[] clips)
        {
            var o = UiFixture.Child(root, name);
            o.AddComponent<CaptionSound>().clips = clips;
            var words = o.AddComponent<VariableLanguage>();
            words.dataType = VariableLanguage.DataType.Text;
            (words.strEng, words.strRus, words.strIt) = (eng, rus, eng);
        }

        /// <summary>
        /// A null means that the card shows no caption at the moment.
        /// </summary>
        public string?[] Shown => [Captions.Shown(0), Captions.Shown(1)];
        public bool Visible(int i) => Cards[i].SceneObject.ActiveInHierarchy;
        public float X(int i) => Cards[i].GetComponent<RectTransform>()!.AnchoredPosition.X;

        public AudioSource RatRight = null!, RatLeft = null!, QuietRat = null!, Uncaptioned = null!;

        /// <summary>Sources of their own, heard by a listener at the origin.</summary>
        private void Sources(UiFixture f)
        {
            var ear = new SceneObject("ear");
            ear.AddComponent<AudioListener>();
            f.Roots.Add(ear);
            // With a linear rolloff from 1 to 100, the right rat at distance 20 keeps about 0.81
            // of its volume and the left one at distance 5 about 0.96, so the left is the louder.
            // QuietRat stands at the ear, but its volume of 0.01 is too low for a caption.
            RatRight = Source(f, Squeak1, 1f, 20f);
            RatLeft = Source(f, Squeak2, 1f, -5f);
            QuietRat = Source(f, Squeak2, 0.01f, 0f);
            Uncaptioned = Source(f, Other, 1f, 0f);
        }

        private static AudioSource Source(UiFixture f, AudioClip clip, float volume, float x)
        {
            // Nothing plays on start, so a test decides what is heard. The full spatial blend
            // makes the distance and side of the source count.
            var o = new SceneObject("src");
            o.Transform.Position = new Vector3(x, 0, 0);
            f.Roots.Add(o);
            var s = o.AddComponent<AudioSource>();
            (s.PlayOnStart, s.Volume, s.SpatialBlend, s.Rolloff, s.MinDistance, s.MaxDistance) = (false, volume, 1f, AudioRolloff.Linear, 1f, 100f);
            s.Clip = clip;
            return s;
        }
    }

    [Fact]
    public void TheWarningGetsACaptionOnlyWhileTheOptionIsOn()
    {
        var off = new Rig(on: false);
        off.F.Audio.PlaySound(0);
        off.F.Run.Step();
        Assert.Equal(new string?[] { null, null }, off.Shown);
        Assert.False(off.Visible(0));

        // switched on in the middle of the level (from the pause menu's controls page)
        off.F.Run.Runtime.Preferences.SetInt(Assists.CaptionsKey, 1);
        off.F.Audio.PlaySound(0);
        off.F.Run.Step();
        Assert.Equal("Beep", off.Captions.Shown(0));
        Assert.True(off.Visible(0));

        // and off again: the card goes at once
        off.F.Run.Runtime.Preferences.SetInt(Assists.CaptionsKey, 0);
        off.F.Run.Step();
        Assert.False(off.Visible(0));
        Assert.Null(off.Captions.Shown(0));
    }

    [Fact]
    public void ACaptionStaysUpASecondAtLeastThenFadesOverHalfASecond()
    {
        var r = new Rig(on: true);
        var rat = r.RatRight;   // a long sound: up while it plays, then the fade
        rat.Clip = LongSqueak;
        rat.Play();
        // The clip lasts 2 s, so at 1.9 s the card is at full strength. At 2.25 s it is about
        // halfway through the fade, and at 2.65 s it is past the end at 2.5 s.
        r.F.Run.StepSeconds(1.9f);
        Assert.True(r.Visible(0));
        Assert.Equal(1f, r.Cards[0].Color.A, 3);
        r.F.Run.StepSeconds(0.35f);
        Assert.InRange(r.Cards[0].Color.A, 0.2f, 0.8f);
        r.F.Run.StepSeconds(0.4f);
        Assert.False(r.Visible(0));

        r.F.Audio.PlaySound(0);   // a clip of 0.5 s: held for the second
        // The clip ended at 0.5 s, but the hold runs to 1 s, so at 0.75 s nothing has faded yet.
        r.F.Run.StepSeconds(0.75f);
        Assert.True(r.Visible(0));
        Assert.Equal(1f, r.Cards[0].Color.A, 3);

        r.F.Run.StepSeconds(0.5f);   // a quarter of a second into the fade
        Assert.True(r.Visible(0));
        Assert.InRange(r.Cards[0].Color.A, 0.2f, 0.8f);
        // The words are a separate component on a child, so they have to be faded along with the
        // card.
        Assert.Equal(r.Cards[0].Color.A, r.Cards[0].SceneObject.GetComponentInChildren<Text>()!.Color.A, 3);

        // Now 1.65 s after the start, past the hold and the fade, which end together at 1.5 s.
        r.F.Run.StepSeconds(0.4f);
        Assert.False(r.Visible(0));
        Assert.Null(r.Captions.Shown(0));

        // a card that has faded is used again, at full strength
        r.F.Audio.PlaySound(0);
        r.F.Run.Step();
        Assert.Equal(1f, r.Cards[0].Color.A, 3);
    }

    [Fact]
    public void CaptionsSitTowardTheirSoundsSideAndSkipWhatCannotBeHeard()
    {
        var r = new Rig(on: true);
        // One source has a clip without a caption and the other is too quiet, so neither may take
        // a card.
        r.Uncaptioned.Play();
        r.QuietRat.Play();
        r.F.Run.Step();
        Assert.Equal(new string?[] { null, null }, r.Shown);

        // two rats at once are one caption, toward the louder; the warning takes the other card
        r.RatRight.Play();
        r.RatLeft.Play();
        r.F.Audio.PlaySound(0);
        r.F.Run.Step();
        // The warning was started last and still gets the first card, so the order of the cards is
        // not the order of the Play calls.
        Assert.Equal(new string?[] { "Beep", "Rat squeaks" }, r.Shown);
        Assert.Equal(0f, r.X(0), 3);
        // The right rat was started first; a caption well left of the middle shows that loudness
        // decides the side.
        Assert.True(r.X(1) < -100f, $"rat caption at {r.X(1)}");
        Assert.Equal(-100f, r.Cards[1].GetComponent<RectTransform>()!.AnchoredPosition.Y, 3);

        // a language change rewords the cards that show
        r.F.Manager.data.language = GameManager.Language.RU;
        // No sound is started after the switch, so the words of cards already up have to change.
        r.F.Run.Step();
        Assert.Equal(new string?[] { "Бип", "Писк" }, r.Shown);
    }
}
