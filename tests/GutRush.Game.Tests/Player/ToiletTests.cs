/*
 * Checks the toilet and its bar by numbers: what activating changes, how fast the gut empties, how
 * taps and drift move the cursor, and how the hero gets up, wins or loses the bar. The nested Seat
 * builds the level, and its Sit calls Toilet.Activate directly, without walking up and using it.
 * The tests then place the cursor or set the gut by hand and step single frames, so each expected
 * value can be worked out from speed, sense, efficiency and the frame time. Tests that need drift
 * or emptying set bar.tapped themselves, because the bar stays idle until the first tap.
 */
namespace GutRush.Game.Tests.Player;

public class ToiletTests
{
    /// <summary>The fixture's level with one toilet (goal 3) whose seat is at x = 30 and a bar template whose cursor rides on the bar.</summary>
    private sealed class Seat
    {
        public readonly PlayerFixture F;
        public readonly Toilet Toilet;
        public readonly SceneObject Zone;
        public readonly SpriteRenderer Sprite;
        public readonly AudioClip[] Sounds = { new("plop", 0.5f), new("gurgle", 0.5f) };

        /// <summary>
        /// A speed of 0 keeps the cursor where a test puts it, so only taps move it. The player's
        /// scale of 2 is passed on to the bar, yet drift and taps still come out in the cursor's
        /// own units.
        /// </summary>
        public Seat(float speed = 0f, float sense = 0.5f, float efficiency = 1f, float playerScale = 2f, float delta = 0.05f)
        {
            Toilet? toilet = null;
            SceneObject? zone = null;
            SpriteRenderer? sprite = null;
            var sounds = Sounds;
            F = new PlayerFixture(delta: delta, playerScale: playerScale, build: fx =>
            {
                var o = new SceneObject("Toilet");
                o.Transform.Position = new Vector3(30f, 0f, 0f);
                sprite = o.AddComponent<SpriteRenderer>();
                toilet = o.AddComponent<Toilet>();
                toilet.goalNumber = 3;
                var anchor = PlayerFixture.Child(o, "seat");
                anchor.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
                toilet.anchor = anchor.Transform;
                zone = new SceneObject("zone");
                zone.AddComponent<SimpleTrigger>().type = SimpleTrigger.TriggerType.toiletZone;
                var box = zone.AddComponent<Collider>();
                box.IsTrigger = true;
                zone.SetActive(false);
                toilet.zone = box;

                var template = new SceneObject("Прогресс_туалета");
                var bar = template.AddComponent<ToiletBar>();
                bar.offset = new Vector3(0f, 2f, 0f);
                bar.speed = speed;
                bar.sense = sense;
                bar.poopEfficiency = efficiency;
                bar.poopSounds = sounds;
                var scale = PlayerFixture.Child(template, "Шкала_1");
                PlayerFixture.Child(scale, "Шкала_2");
                toilet.toiletBar = template;
                fx.AddRoot(o);
                fx.AddRoot(zone);
            });
            Toilet = toilet!;
            Zone = zone!;
            Sprite = sprite!;
        }

        /// <summary>
        /// The name the clone gets from its template. Bar and Cursor go through it on each read, so
        /// they work only while the hero is seated.
        /// </summary>
        public SceneObject? Clone => F.Runtime.Find("Прогресс_туалета(Clone)");
        public ToiletBar Bar => Clone!.GetComponent<ToiletBar>()!;
        public Transform Cursor => Bar.cursor!;

        /// <summary>Seats the hero and lets the bar start.</summary>
        public Seat Sit()
        {
            // Standing at x = 2 first gives the bar a place to send the hero back to that differs
            // from both the start and the seat.
            F.MovePlayer(2f);
            Toilet.Activate();
            F.Run.Step();
            return this;
        }
    }

    [Fact]
    public void ActivatingSeatsTheHeroMarksTheGoalFreezesTheClockAndBringsUpTheBar()
    {
        var s = new Seat();
        var f = s.F;
        f.Run.Step(4);
        s.Sit();
        float clock = f.Countdown.timeLeft;

        // Goal number 3 is the index into this array, so its fourth entry is the one set.
        Assert.Equal(new[] { false, false, false, true, false }, f.Data.curGoals);
        Assert.Equal(new Vector3(30f, 0.5f, 0f), f.Player.Transform.Position);
        Assert.True(f.Animator.GetBool("poop"));
        Assert.True(f.Controller.freeze);
        Assert.True(s.Zone.ActiveSelf);
        Assert.False(s.Sprite.Enabled);
        var bar = s.Bar;
        Assert.Equal(new Vector3(2f, 0f, 0f), bar.backup);
        Assert.Same(s.Toilet.zone, bar.zone);
        Assert.Equal(new Vector3(2f, 2f, 1f), bar.bar!.LocalScale);
        Assert.Equal(new Vector3(30f, 4.5f, 0f), bar.bar.Position);      // seat + offset × 2
        Assert.Equal(f.Now, bar.timeFromEnable);
        var view = f.Runtime.Find("Toilet view")!.Transform;
        Assert.Equal(new Vector3(30f, 0f, 0f), view.Position);
        Assert.Equal(new Vector3(2f, 2f, 1f), view.LocalScale);
        // While the hero sits, the camera follows a separate object at the toilet's position
        // instead of him; it is handed back when he gets up.
        Assert.Same(view, f.CameraFollow.player);
        // bar.cur is the name of a scene object, which must exist while the bar is up. It has to
        // go together with the bar.
        Assert.Equal(bar.cur, f.Runtime.Find(bar.cur!)?.Name);

        f.Run.Step(10);
        Assert.Equal(clock, f.Countdown.timeLeft);
    }

    /// <summary>
    /// Three rates over a travel from -2.35 to 2.35: 1 up to and including the middle, 1.5 above it
    /// up to half the upper part (1.175), and 2 beyond that.
    /// </summary>
    [Theory]
    [InlineData(2.35f, 2f)]
    [InlineData(1.2f, 2f)]
    [InlineData(1.175f, 1.5f)]     // half the travel is already the middle rate
    [InlineData(0.01f, 1.5f)]
    [InlineData(0f, 1f)]
    [InlineData(-2.3f, 1f)]
    public void TheHigherTheCursorTheFasterTheGutEmpties(float y, float rate)
    {
        var s = new Seat(efficiency: 2f).Sit();
        var f = s.F;
        s.Bar.tapped = true;        // the gut empties once the playing has begun
        s.Cursor.LocalPosition = new Vector3(0f, y, 0f);
        float before = f.Controller.curPoopValue;
        f.Run.Step();
        // The change is rate × efficiency × frame time. At y = 1.2 that is 2 × 2 × 0.05 = 0.2 off
        // the gut, with the animator's speed at 3.55 / 4.7, about 0.755.
        Assert.Equal(-rate * 2f * 0.05f, f.Controller.curPoopValue - before, 4);
        Assert.Equal((y + 2.35f) / 4.7f, f.Animator.GetFloat("speed"), 4);
    }

    [Fact]
    public void TheSpeedParameterIsHalfWithTheCursorInTheMiddle()
    {
        var s = new Seat().Sit();
        s.Cursor.LocalPosition = Vector3.Zero;
        s.F.Run.Step();
        Assert.Equal(0.5f, s.F.Animator.GetFloat("speed"));
    }

    [Fact]
    public void TheCursorDriftsTapsOnTheRightLiftItAndTheTopHoldsIt()
    {
        var s = new Seat(speed: -1f, sense: 0.5f).Sit();
        var f = s.F;
        s.Bar.tapped = true;        // the drift starts with the first tap
        s.Cursor.LocalPosition = Vector3.Zero;
        f.Run.Step();
        Assert.Equal(-0.05f, s.Cursor.LocalPosition.Y, 4);       // the bar is twice as big, so is its drift

        f.Tap(1000f);
        // A tap takes two frames. From -0.05 the cursor goes up by the sense of 0.5 and down by
        // 0.1 of drift, which gives 0.35.
        Assert.Equal(0.5f - 0.15f, s.Cursor.LocalPosition.Y, 4);
        f.Tap(540f);
        // A tap at x = 540 is not on the right half, so only the two frames of drift show.
        Assert.Equal(0.35f - 0.1f, s.Cursor.LocalPosition.Y, 4);

        s.Cursor.LocalPosition = new Vector3(0.2f, 2.3f, 0f);
        f.Run.PressPointer(1000f, 500f).Step();
        // 2.3 plus a lift of 0.5 would go past the top, so the height stops at 2.35. The same step
        // also puts x back to 0 and z to -0.01, whatever x was before.
        Assert.Equal(new Vector3(0f, 2.35f, -0.01f), s.Cursor.LocalPosition);
        f.Run.ReleasePointer().Step();

        // With the gut empty, taps no longer lift the cursor.
        f.Controller.curPoopValue = -1f;
        s.Cursor.LocalPosition = Vector3.Zero;
        f.Tap(1000f);
        Assert.Equal(-0.1f, s.Cursor.LocalPosition.Y, 4);
    }

    [Theory]
    [InlineData(false, 1)]   // a held key is one tap, as the game has it
    [InlineData(true, 6)]    // the option: the press, then one every 0.2 s of holding (1.05 s here)
    public void HoldToTapTapsAtAFixedRateWhileTheUseIsHeld(bool option, int taps)
    {
        var s = new Seat(speed: 0f, sense: 0.1f, delta: 0.05f);
        s.F.Runtime.Preferences.SetInt(Assists.HoldToTapKey, option ? 1 : 0);
        s.Sit();
        var f = s.F;
        // With no drift and a lift of 0.1 a tap, the height divided by 0.1 is simply the number of
        // taps.
        s.Cursor.LocalPosition = Vector3.Zero;
        f.Run.HoldKey(Key.Space);
        f.Run.Step(21);
        f.Run.ReleaseKey(Key.Space);
        // Half a second after the release, long enough for two more taps if the holding were still
        // counted.
        f.Run.Step(10);
        // The bar is twice as big as its own scale, so each tap lifts the cursor by 0.1 of its own units.
        Assert.Equal(taps * 0.1f, s.Cursor.LocalPosition.Y, 3);
    }

    [Fact]
    public void HoldToTapFollowsAPressHeldOnTheRightHalfAndStopsWhilePaused()
    {
        var s = new Seat(speed: 0f, sense: 0.1f, delta: 0.05f);
        s.F.Runtime.Preferences.SetInt(Assists.HoldToTapKey, 1);
        s.Sit();
        var f = s.F;
        s.Cursor.LocalPosition = Vector3.Zero;
        f.Run.PressPointer(1000f, 500f).Step(5);
        Assert.Equal(0.2f, s.Cursor.LocalPosition.Y, 3);       // the press and one 0.2 s later
        f.Runtime.Time.TimeScale = 0f;
        // Ten frames at normal speed would bring two or three more taps; with time stopped, none
        // may come. The release afterwards must not pay out any missed ones.
        f.Run.Step(10);
        Assert.Equal(0.2f, s.Cursor.LocalPosition.Y, 3);
        f.Runtime.Time.TimeScale = 1f;
        f.Run.ReleasePointer().Step(10);
        Assert.Equal(0.2f, s.Cursor.LocalPosition.Y, 3);
    }

    [Fact]
    public void FallingOffTheBottomStandsTheHeroUpWhereHeStoodAndTheBarGoes()
    {
        var s = new Seat(speed: -1f).Sit();
        var f = s.F;
        var bar = s.Bar;
        bar.tapped = true;
        float clock = f.Countdown.timeLeft;
        // Looked up before the fall, since the bar that holds the name is gone after it.
        var playing = f.Runtime.Find(bar.cur!);
        Assert.NotNull(playing);

        // One frame of drift takes it from -2.34 to -2.39, past the bottom at -2.35.
        s.Cursor.LocalPosition = new Vector3(0f, -2.34f, 0f);
        f.Run.Step();
        Assert.False(f.Animator.GetBool("poop"));
        Assert.False(f.Controller.freeze);
        Assert.False(f.Countdown.freeze);
        Assert.Equal(new Vector3(2f, 0f, 0f), f.Player.Transform.Position);
        Assert.Null(s.Clone);
        Assert.False(SceneObject.Exists(playing));
        Assert.False(f.Animator.GetBool("victory"));     // gut left: the hero just walks on
        Assert.Same(f.Player.Transform, f.CameraFollow.player);
        // The zone notes the moment the hero got up, which is what an enemy's later arrival is
        // judged by.
        Assert.Equal(f.Now, s.Zone.GetComponent<SimpleTrigger>()!.timeFromToilet);

        f.Run.Step(4);
        Assert.True(f.Countdown.timeLeft < clock);
        f.Run.Joystick(1f).Step();
        Assert.True(f.Player.Transform.Position.X > 2f);
    }

    [Fact]
    public void AGutEmptiedBelowZeroWinsOnlyOnceTheHeroIsUpAndCompletesASecondLater()
    {
        var s = new Seat().Sit();
        var f = s.F;
        s.Bar.tapped = true;
        s.Cursor.LocalPosition = new Vector3(0f, 2.35f, 0f);
        f.Controller.curPoopValue = 0.3f;
        f.Run.StepSeconds(1f);
        // A cursor at the top empties at rate 2, so one second takes 0.3 to -1.7.
        Assert.Equal(-1.7f, f.Controller.curPoopValue, 3);      // nothing clamps it while seated
        Assert.False(f.Animator.GetBool("victory"));

        // -100 × 0.05 moves the cursor by -5, from the top past the bottom in a single frame. The
        // hero gets up in that frame and the win follows in the next.
        s.Bar.speed = -100f;
        f.Run.Step();
        Assert.Null(s.Clone);
        Assert.False(f.Animator.GetBool("victory"));
        f.Run.Step();
        Assert.True(f.Animator.GetBool("victory"));
        Assert.True(f.Countdown.freeze);
        f.Run.StepSeconds(0.9f);
        Assert.False(f.Curtain.ActiveSelf);
        // 0.9 s and 0.15 s make 1.05 s, so the curtain and the saved goal come between these two
        // checks, about a second after the win.
        f.Run.StepSeconds(0.15f);
        Assert.True(f.Curtain.ActiveSelf);
        Assert.True(f.Data.firstGoals[3]);
    }

    [Fact]
    public void TheGameOverSequenceRemovesTheBarByItsCloneName()
    {
        var s = new Seat().Sit();
        s.F.Manager.GameOver();
        s.F.Run.Step();
        Assert.Null(s.Clone);
    }
}
