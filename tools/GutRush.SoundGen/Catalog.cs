/*
 * Lists the sounds to make, each with its file name, sample rate, channel count, target peak and
 * the function that renders it. Building the list renders nothing: an entry only holds a delegate,
 * which Generator.Render later calls with a Kit made from the entry's Rate and a seed taken from
 * its File. The result must match Channels; it is trimmed and faded when Loop is false, then
 * scaled to Peak. One-shot effects are built through Mono, while the music loops are spelled out
 * because they are stereo and must keep their full length.
 */
using GutRush.SoundGen.Music;
using GutRush.SoundGen.Sfx;

namespace GutRush.SoundGen;

/// <summary>One file of content/audio: how it is made and what the game uses it for.</summary>
/// <param name="Peak">level the file is scaled to, as a fraction of full scale</param>
public sealed record SoundEntry(string File, string Use, int Rate, int Channels, double Peak, bool Loop, Func<Kit, double[][]> Render);

/// <summary>Every sound the game ships, in the order of the README table.</summary>
public static class Catalog
{
    /// <summary>
    /// Samples per second, and the rate Mono uses unless told otherwise. Kit turns seconds into
    /// sample counts with it, so half a second is 22050 samples here.
    /// </summary>
    public const int Hi = 44100;
    /// <summary>
    /// Half the samples of Hi for the same duration, used for the music and a number of effects.
    /// The price is treble: Kit drops partials and clamps filter cutoffs at 0.45 of the rate, which
    /// is 9922.5 Hz here against 19845 Hz at Hi.
    /// </summary>
    public const int Lo = 22050;

    /// <summary>Nothing the tool writes may come closer than this to full scale.</summary>
    public const double MaxPeak = 0.9;

    /// <summary>
    /// Built once, when the class is initialised. Hi and Lo are compile-time constants, so Build
    /// can use them at that moment; a static field initialised further down the class would still
    /// hold its default value while Build runs.
    /// </summary>
    public static IReadOnlyList<SoundEntry> All { get; } = Build();

    /// <summary>
    /// The file name seeds an entry's noise, so renaming an entry changes how its noise sounds,
    /// while adding or reordering entries leaves the others alone. A new entry's peak should stay
    /// within MaxPeak; the loudest here is gameover_stamp.wav at 0.85.
    /// </summary>
    private static List<SoundEntry> Build()
    {
        // The Cues methods are passed as method groups and not called here, so each runs only when
        // its entry is rendered.
        var list = new List<SoundEntry>
        {
            Mono("slot00_warning.wav", "slot 0: one second before a skill check appears (two soft \"bip\"s)", 0.45, Cues.Warning),
            Mono("slot01_use.wav", "slot 1: using a hand object that has no sound of its own (a round \"bloop\")", 0.6, Cues.Use),
            Mono("slot02_blocked.wav", "slot 2: using a blocked object; a wrong code on the safe (falling two-tone buzz)", 0.6, Cues.Blocked),
            Mono("slot03_pregameover.wav", "slot 3: the character starts to lose, before the game-over sequence (reed \"uh-oh\")", 0.6, Cues.UhOh),
            Mono("slot04_gameover.wav", "slot 4: the game-over sequence starts (sad trombone)", 0.7, Cues.SadTrombone, Lo),
            Mono("slot05_complete.wav", "slot 5: level complete, first step of the completion (fanfare jingle)", 0.8, Cues.Complete),
            Mono("slot06_skill_good.wav", "slot 6: skill check graded \"Отлично\" or \"Хорошо\" (bell arpeggio)", 0.7, Cues.SkillGood),
            Mono("slot07_skill_miss_1.wav", "slot 7: skill check missed, \"Рано\" or \"Поздно\" (spring boing); one of slots 7–10 at random", 0.7, Cues.MissBoing),
            Mono("slot08_skill_miss_2.wav", "slot 8: skill check missed (bicycle-horn honk-honk)", 0.45, Cues.MissHonk),
            Mono("slot09_skill_miss_3.wav", "slot 9: skill check missed (wobbly slide whistle down)", 0.45, Cues.MissSlide),
            Mono("slot10_skill_miss_4.wav", "slot 10: skill check missed (hollow bonk, two little birds)", 0.7, Cues.MissBonk),
            Mono("slot11_hover.wav", "slot 11: the pointer enters a UI button (light tick)", 0.35, Cues.Hover),
            Mono("slot12_click.wav", "slot 12: a UI button is pressed (bright click)", 0.6, Cues.Click),
            Mono("slot13_loading_whoosh.wav", "slot 13: the loading screen starts to slide in; the pause menu's fade (whoosh)", 0.55, Cues.LoadingWhoosh),
        };

        for (int i = 0; i < 4; i++)
        {
            // The lambda below runs long after the loop has ended. All four would share the loop
            // variable and see 4, so each captures its own copy instead.
            int v = i;
            // File names count from 1 but variants from 0: step_1.wav renders variant 0 and
            // step_4.wav variant 3.
            list.Add(Mono($"step_{i + 1}.wav", $"footstep {i + 1} of 4: soft slipper on the floor (the Stepper picks one at random)", 0.45, k => Foley.Step(k, v)));
        }

        // Numbered families here follow the same pattern as the footsteps, with a zero-based
        // variant passed through a lambda. The music entries at the end bypass Mono: their render
        // functions must return two channels of equal, non-zero length or Generator.Render throws.
        // Loop is true for them, so Finish is skipped and the seam between end and start stays
        // exactly as the theme rendered it.
        list.AddRange(
        [
            Mono("toilet_sit.wav", "toilet: sitting down (swish, cushioned fwump, porcelain clonk)", 0.65, Toilet.Sit),
            Mono("toilet_strain_1.wav", "toilet: effort tick while tapping, a comic rising rubber squeak (1 of 3)", 0.35, k => Toilet.Strain(k, 0)),
            Mono("toilet_strain_2.wav", "toilet: effort tick while tapping (2 of 3, a little higher)", 0.35, k => Toilet.Strain(k, 1)),
            Mono("toilet_strain_3.wav", "toilet: effort tick while tapping (3 of 3, highest and longest)", 0.35, k => Toilet.Strain(k, 2)),
            Mono("toilet_plop_1.wav", "toilet: cartoon plop into water (1 of 2)", 0.6, k => Toilet.Plop(k, 0)),
            Mono("toilet_plop_2.wav", "toilet: cartoon plop into water (2 of 2, lower)", 0.6, k => Toilet.Plop(k, 1)),
            Mono("toilet_flush.wav", "toilet: flush with a swirl and a gurgle", 0.6, Toilet.Flush, Lo),
            Mono("toilet_stand.wav", "toilet: standing up (springy whoop)", 0.4, Toilet.Stand),
            Mono("door_open.wav", "door opens: latch and a gentle wooden creak (a door's use sound)", 0.6, Foley.DoorOpen),
            Mono("door_close.wav", "door closes: soft wooden thok and the latch", 0.7, Foley.DoorClose),
            Mono("door_locked.wav", "door is locked: the handle rattles", 0.6, Foley.DoorLocked),
            Mono("door_knock.wav", "knocking on a door (the grandmother at the bathroom)", 0.7, Foley.DoorKnock),
            Mono("item_pickup.wav", "an item is picked up (rising bloop and a bell)", 0.6, Foley.ItemPickup),
            Mono("item_drop.wav", "an item is dropped (falling fwip, thud, small bounce)", 0.6, Foley.ItemDrop),
            Mono("key_pickup.wav", "a key is collected (jingle and a three-note chime)", 0.65, Foley.KeyPickup),
            Mono("safe_click_1.wav", "wall safe: keypad digit (1 of 3, one is picked per digit)", 0.5, k => Foley.SafeClick(k, 0)),
            Mono("safe_click_2.wav", "wall safe: keypad digit (2 of 3)", 0.5, k => Foley.SafeClick(k, 1)),
            Mono("safe_click_3.wav", "wall safe: keypad digit (3 of 3)", 0.5, k => Foley.SafeClick(k, 2)),
            Mono("safe_open.wav", "wall safe: the right code, the bolt clunks back, ding-ding", 0.65, Foley.SafeOpen),
            Mono("rat_squeak_1.wav", "rat: three quick squeaks", 0.4, k => Critters.RatSqueak(k, 0)),
            Mono("rat_squeak_2.wav", "rat: a long squeak and a scurry of little feet", 0.4, k => Critters.RatSqueak(k, 1)),
            Mono("pigeon_flap_1.wav", "pigeon takes off: wing claps fading away (a bird's cry clip)", 0.6, k => Critters.PigeonFlaps(k, 0), Lo),
            Mono("pigeon_flap_2.wav", "pigeon takes off with a coo first", 0.6, k => Critters.PigeonFlaps(k, 1), Lo),
            Mono("ui_pause_open.wav", "pause panel opens (two marimba notes up)", 0.5, k => Cues.Pause(k, true)),
            Mono("ui_pause_close.wav", "pause panel closes (two marimba notes down)", 0.5, k => Cues.Pause(k, false)),
            Mono("gameover_stamp.wav", "the game-over sign slams in: swish and a heavy stamp thud", 0.85, Cues.GameOverStamp),
            Mono("bonus_pop.wav", "the bonus cloud of a toilet zone appears (pop and sparkle)", 0.6, Cues.BonusPop),
            Mono("tram_bell.wav", "Level2: the tram's bell, two bright dings (it rings as the tram sets off)", 0.6, Street.TramBell),
            Mono("tram_rumble.wav", "Level2: the tram rolling past, a low rumble with the rail joints clacking", 0.6, Street.TramRumble, Lo),
            Mono("coin_slot.wav", "Level2: a coin into the pay toilet's slot, it rolls down and the lock clunks free", 0.6, Street.CoinSlot),
            Mono("rock_thud.wav", "Level2: a rock off the crane lands (heavy thud and grit)", 0.7, Street.RockThud),
            Mono("soup_boil_over.wav", "Level2: the café's soup pot boils over at a wrong ingredient (bubbles, steam, lid rattle)", 0.6, Street.BoilOver),
            Mono("audience_applause.wav", "Level3: the hall applauds, the interval and the end of the show (a swell of claps in a big room)", 0.6, Theatre.Applause, Lo),
            Mono("audience_laugh.wav", "Level3: the hall laughs at the king's first line of the second act", 0.55, Theatre.Laugh, Lo),
            Mono("theatre_bell.wav", "Level3: the theatre's electric bell before the second act", 0.5, Theatre.Bell, Lo),
            Mono("lift_move.wav", "Level3: the lift rides between floors (clank, motor hum, cable ticks)", 0.55, Theatre.LiftMove, Lo),
            Mono("lift_ding.wav", "Level3: the lift has arrived (a warm ding)", 0.55, Theatre.LiftDing, Lo),
            Mono("switch_pull.wav", "Level3: a stage switch is thrown (lever clunk and a short hum)", 0.65, Theatre.SwitchPull),
            Mono("prop_pop.wav", "Level3: a dressing-room prop doubles itself (pop and a rubber squeak)", 0.55, Theatre.PropPop),
            new("music_menu.wav", "music loop, menu: C major, 96 bpm, 8 bars, toy flute and marimba", Lo, 2, 0.8, true, Themes.Menu),
            new("music_level1.wav", "music loop, Level1 (the communal flat): F major, 140 bpm, 16 bars, clarinet, pizzicato, ukulele", Lo, 2, 0.8, true, Themes.Level1),
            new("music_level2.wav", "music loop, Level2 (the street and the café): G major, 124 bpm, 8 bars, flute and marimba, walking bass, tram-bell glock", Lo, 2, 0.8, true, Themes.Level2),
            new("music_level3.wav", "music loop, Level3 (the theatre): D minor, 120 bpm, 8 bars, clarinet, glockenspiel, pizzicato, marimba", Lo, 2, 0.8, true, Themes.Level3),
        ]);
        return list;
    }

    /// <summary>
    /// Wraps a one-channel render function in the array of channels that SoundEntry expects, with
    /// Loop off so that Finish removes the quiet tail and fades both ends. The render function need
    /// not care about its own level, because scaling comes last: a raw peak of 1.8 with a target of
    /// 0.45 is multiplied by 0.25. It must not return pure silence, though, since ScaleToPeak
    /// throws on that.
    /// </summary>
    private static SoundEntry Mono(string file, string use, double peak, Func<Kit, double[]> render, int rate = Hi) =>
        new(file, use, rate, 1, peak, false, k => [render(k)]);
}
