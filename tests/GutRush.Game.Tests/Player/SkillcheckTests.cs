/*
 * Tests a skill-check dial from the moment it shows to its grade, and what that grade does to the
 * clock, the run's counts, the sounds, the puffs and the feedback text. Template builds a dial
 * with a fixed target, and Show puts a copy into a PlayerFixture level and runs one frame. Tests
 * then usually set curAngle by hand and call Interact, so the grade rests on the chosen angle and
 * not on timing. Others let the needle run, let the spawner bring the dial, or count the bytes a
 * press allocates. Set preferences and template fields before the copy is made, and the clock
 * after Show, whose frame can move it.
 */
namespace GutRush.Game.Tests.Player;

public class SkillcheckTests
{
    /// <summary>A skill-check template aimed at exactly <paramref name="ideal"/> degrees.</summary>
    private static SceneObject Template(float ideal, float rotateSpeed = 0f, float great = 20f, float good = 40f, float allowance = 0.5f)
    {
        // The object has no collider or InteractObject, so the hero cannot focus it; tests that
        // use this template as it is grade it by calling Interact directly.
        var o = new SceneObject("Скиллчек");
        var check = o.AddComponent<Skillcheck>();
        // Equal ends leave the random pick a single value. With the default speed of 0 the needle
        // also stays wherever a test puts it.
        check.startAngle = check.endAngle = ideal;
        check.rotateSpeed = rotateSpeed;
        check.greatZone = great;
        check.goodZone = good;
        check.allowance = allowance;
        // The dial looks its zone and needle up by these child names. They carry no renderer here,
        // so a test that checks sprites must add one.
        PlayerFixture.Child(o, "Скиллчек_1");
        PlayerFixture.Child(o, "Скиллчек_2");
        return o;
    }

    private static Skillcheck Show(PlayerFixture f, SceneObject template)
    {
        var clone = f.Runtime.Instantiate(template);
        // The dial sets itself up in this frame: target, size, place and the count of dials shown.
        // A curAngle set by the caller afterwards is what Interact grades.
        f.Run.Step();
        return clone.GetComponent<Skillcheck>()!;
    }

    /// <summary>
    /// The great zone starts at the target and the good zone follows it, each with its lower end
    /// included and its upper end left out. For target 100 with widths 20 and 40, great is 100 up
    /// to 120, good is 120 up to 160, anything below 100 is early and 160 or more is late. The rows
    /// sit on both sides of each border.
    /// </summary>
    [Theory]
    [InlineData(99.9f, "Рано", 0, 0, -10f, "−10 s  Too early")]
    [InlineData(100f, "Отлично", 1, 0, 5f, "+5 s  Great")]
    [InlineData(119.9f, "Отлично", 1, 0, 5f, "+5 s  Great")]
    [InlineData(120f, "Хорошо", 0, 1, 0f, "Good")]
    [InlineData(159.9f, "Хорошо", 0, 1, 0f, "Good")]
    [InlineData(160f, "Поздно", 0, 0, -10f, "−10 s  Too late")]
    public void TheGradeDependsOnWhereTheCursorIsAgainstTheTarget(float angle, string word, int great, int good, float time, string shown)
    {
        var f = new PlayerFixture();
        var clock = new SceneObject("Clock");
        clock.AddComponent<ClockFeedback>().result = UI.UiFixture.Child(clock, "Result").AddComponent<Text>();
        var feedback = f.Runtime.Instantiate(clock).GetComponent<ClockFeedback>()!;
        var check = Show(f, Template(100f));
        // Well below the fixture's starting 150, so the 5 s reward is not cut by the clock's upper
        // limit. No frame runs between here and the check of timeLeft, which can therefore be
        // exact.
        f.Countdown.timeLeft = 100f;
        check.curAngle = angle;

        check.Interact();

        Assert.True(f.Run.Log.Contains(word));
        Assert.Equal(shown, feedback.ResultText);
        Assert.Equal(great, f.Data.greatSkill);
        Assert.Equal(good, f.Data.goodSkill);
        // skillAch goes up for either kind of hit, and a miss leaves it at 0.
        Assert.Equal(great + good, f.Data.skillAch);
        Assert.Equal(100f + time, f.Countdown.timeLeft);
        bool failed = great + good == 0;
        // A miss plays one of four clips, slots 7 to 10, so only the range can be checked; a hit
        // has the single slot 6.
        if (failed) Assert.InRange(f.LastSlot, 7, 10);
        else Assert.Equal(6, f.LastSlot);
        // The miss may copy any of the three puffs, so finding one of them is enough, and a hit
        // must leave none.
        Assert.Equal(failed, (f.Runtime.Find("Puk_1(Clone)") ?? f.Runtime.Find("Puk_2(Clone)") ?? f.Runtime.Find("Puk_3(Clone)")) is not null);

        // Graded once: a second use in the same frame changes nothing.
        check.Interact();
        Assert.Equal(100f + time, f.Countdown.timeLeft);
        // The dial's removal is complete only after a frame has run, which is why the second
        // Interact above can still reach it.
        f.Run.Step();
        Assert.False(SceneObject.Exists(check.SceneObject));
    }

    /// <summary>
    /// At 0.1 s a frame, 180 degrees a second is 18 a frame: 20 frames make 360 and the 21st goes
    /// past it, far beyond the zones of target 100, so late. At 90 a second it is 9 a frame, and
    /// frame 41 gives 369. That angle is not wrapped back to 9, so it falls in the great zone of
    /// target 355, which runs up to 375.
    /// </summary>
    [Theory]
    [InlineData(180f, 100f, 21, "Поздно", -10f)]
    [InlineData(90f, 355f, 41, "Отлично", 5f)]     // a target near the end of the dial is still reachable
    public void AnUnusedSkillCheckGradesItselfOnTheFirstFramePastAFullTurn(float speed, float ideal, int frames, string word, float time)
    {
        var f = new PlayerFixture(delta: 0.1f);
        // With the clock stopped, the dozens of frames below take nothing off it, and the grade
        // alone accounts for the change.
        f.Countdown.freeze = true;
        f.Countdown.timeLeft = 100f;
        var clone = f.Runtime.Instantiate(Template(ideal, speed));
        f.Run.Step(frames - 1);
        Assert.True(SceneObject.Exists(clone));
        Assert.False(f.Run.Log.Contains(word));
        f.Run.Step();
        Assert.False(SceneObject.Exists(clone));
        Assert.True(f.Run.Log.Contains(word));
        Assert.Equal(100f + time, f.Countdown.timeLeft);
    }

    [Fact]
    public void TheAccessibilityOptionsSlowTheNeedleAndSwapInThePatternedZone()
    {
        var f = new PlayerFixture(delta: 0.1f);
        // The speed is a percentage of the level's own: 50 turns 180 into 90. Both options are
        // stored before the dial is shown, because it takes them up as it appears.
        f.Runtime.Preferences.SetInt(Assists.DialSpeedKey, 50);
        f.Runtime.Preferences.SetInt(Assists.HighContrastKey, 1);
        var template = Template(100f, rotateSpeed: 180f);
        var zone = template.Transform.Find("Скиллчек_1")!.SceneObject.AddComponent<SpriteRenderer>();
        var needle = template.Transform.Find("Скиллчек_2")!.SceneObject.AddComponent<SpriteRenderer>();
        var check = template.GetComponent<Skillcheck>()!;
        check.contrastZone = new Sprite("zone_contrast", 10f, 10f);
        check.contrastCursor = new Sprite("cursor_contrast", 10f, 10f);

        var shown = Show(f, template);
        Assert.Equal(90f, shown.rotateSpeed);
        Assert.Equal("zone_contrast", shown.bar!.SceneObject.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal("cursor_contrast", shown.cursor!.SceneObject.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        // Half the speed, twice as long before the needle passes a full turn: 4 s rather than 2.
        f.Run.Step(39);
        Assert.True(SceneObject.Exists(shown.SceneObject));
        f.Run.Step(2);
        Assert.False(SceneObject.Exists(shown.SceneObject));
    }

    [Fact]
    public void WithTheOptionsOffTheDialIsTheLevelDatas()
    {
        var f = new PlayerFixture();
        var template = Template(100f, rotateSpeed: 180f);
        var zone = template.Transform.Find("Скиллчек_1")!.SceneObject.AddComponent<SpriteRenderer>();
        zone.Sprite = new Sprite("zone", 10f, 10f);
        // A patterned sprite is on offer, so the plain one staying in place shows that the option
        // decides, not the presence of the sprite.
        template.GetComponent<Skillcheck>()!.contrastZone = new Sprite("zone_contrast", 10f, 10f);
        // A dial speed out of range in a hand-edited file is the nearest allowed one, never faster than the level's.
        f.Runtime.Preferences.SetInt(Assists.DialSpeedKey, 400);
        var shown = Show(f, template);
        // 400 is brought down to 100 percent, which leaves the level's 180 as it was.
        Assert.Equal(180f, shown.rotateSpeed);
        Assert.Equal("zone", shown.bar!.SceneObject.GetComponent<SpriteRenderer>()!.Sprite!.Name);
    }

    [Fact]
    public void AnExcellentGradeOnAFullClockGivesNoTimeButStillCounts()
    {
        var f = new PlayerFixture(delta: 0.1f);
        // The clock has lost only a few frames since its start, so a whole 5 s would carry it over
        // startTime. The last frame lets it run on, hence a limit below and not an exact value.
        var check = Show(f, Template(90f));
        check.curAngle = 90f;
        check.Interact();
        f.Run.Step();
        Assert.True(f.Countdown.timeLeft <= f.Countdown.startTime);
        Assert.Equal(1, f.Data.greatSkill);
    }

    [Fact]
    public void ItCountsAtStartAndTakesARandomPlaceOnScreenAndTheHerosSize()
    {
        var f = new PlayerFixture(playerScale: 2f);
        f.Camera.Transform.Position = new Vector3(3f, 2f, -10f);
        var template = Template(120f);
        // Switched off in the template, so finding it on later proves that the dial enabled it,
        // after giving it the camera and the offset.
        template.AddComponent<Follow>().Enabled = false;
        var check = Show(f, template);

        Assert.Equal(1, f.Data.totalSkill);
        // The hero's scale is (2, 2, 1), yet the dial is scaled alike on all three axes.
        Assert.Equal(new Vector3(2f, 2f, 2f), check.Transform.LocalScale);
        float h = f.Camera.OrthographicSize, a = f.Camera.Aspect;
        // The offset is measured from the camera, which was moved off the origin to tell the two
        // apart. Half of each half-extent keeps the dial's centre in the middle half of the view.
        Assert.InRange(check.offset.Y, -h * 0.5f, h * 0.5f);
        Assert.InRange(check.offset.X, -h * a * 0.5f, h * a * 0.5f);
        Assert.Equal(1f, check.offset.Z);
        Assert.Equal(new Vector3(3f, 2f, -10f) + check.offset, check.Transform.Position);
        var follow = check.GetComponent<Follow>()!;
        Assert.True(follow.Enabled);
        Assert.Equal(check.offset, follow.offset);
        Assert.Same(f.Camera.Transform, follow.player);
        // The bar turns clockwise to the target.
        var pointer = Vector3.Transform(Vector3.UnitY, check.bar!.Rotation);
        Assert.Equal(MathF.Sin(120f * MathUtil.Deg2Rad), pointer.X, 4);
        Assert.Equal(MathF.Cos(120f * MathUtil.Deg2Rad), pointer.Y, 4);
    }

    [Fact]
    public void AMissReleasesAPuffAtTheFirstPuffsPlaceThatLastsFiveSeconds()
    {
        var f = new PlayerFixture(delta: 0.1f);
        f.MovePlayer(7f);
        var check = Show(f, Template(100f));
        // The needle still stands at 0, short of 100, so this press is an early miss.
        check.Interact();
        // Only a starting value that is not null; the loop replaces it with whichever of the three
        // copies the miss made.
        var puff = f.Runtime.FindComponent<ParticleEffect>()!;
        for (int i = 1; i <= 3; i++)
        {
            var clone = f.Runtime.Find($"Puk_{i}(Clone)");
            if (clone != null) puff = clone.GetComponent<ParticleEffect>()!;
        }
        Assert.EndsWith("(Clone)", puff.Name);
        Assert.Null(puff.Transform.Parent);
        // Hero at x 7 plus the first puff's local (1, 1) gives (8, 1), even when puff 2 or 3 was
        // copied. With no parent, the puff stays there when the hero walks on.
        Assert.Equal(new Vector3(8f, 1f, -0.03f), puff.Transform.Position);
        Assert.True(puff.IsPlaying);

        f.Run.StepSeconds(4.9f);
        Assert.True(puff.SceneObject.ActiveInHierarchy);
        f.Run.StepSeconds(0.2f);
        // Put away for the next miss: off, so nothing draws or finds it.
        Assert.False(puff.SceneObject.ActiveInHierarchy);
        Assert.Null(f.Runtime.Find(puff.Name));
    }

    [Theory]
    [InlineData(99.9f)]   // early: a puff, a miss sound, "−10 s"
    [InlineData(110f)]    // excellent: "+5 s"
    [InlineData(130f)]    // good
    [InlineData(170f)]    // late: a puff again
    public void AGradedDialMakesNoGarbageOnceEachGradeHasShown(float angle)
    {
        var f = new PlayerFixture(delta: 0.1f);
        var clock = new SceneObject("Clock");
        clock.AddComponent<ClockFeedback>().result = UI.UiFixture.Child(clock, "Result").AddComponent<Text>();
        var feedback = f.Runtime.Instantiate(clock).GetComponent<ClockFeedback>()!;
        // Every grade twice, the way a run's first dials go (the first of each makes its text);
        // then the one measured, each past a puff's life.
        float[] angles = { 99.9f, 110f, 130f, 170f, 99.9f, 110f, 130f, 170f, angle };
        for (int i = 0; i < angles.Length; i++)
        {
            var check = Show(f, Template(100f));
            check.curAngle = angles[i];
            // The count brackets the press alone, since showing the dial and stepping frames may
            // allocate.
            long before = GC.GetAllocatedBytesForCurrentThread();
            check.Interact();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first eight rounds are allowed to allocate; they make the texts and puffs that
            // the ninth must find ready.
            if (i == angles.Length - 1) Assert.Equal(0, bytes);
            Assert.NotEqual("", feedback.ResultText);
            // Waiting past a puff's life puts it away, so the next miss can take it again and need
            // not make a new one.
            f.Run.StepSeconds(Puffs.Life + 0.5f);
        }
    }

    [Theory]
    [InlineData(99.9f, Skillcheck.Early)]
    [InlineData(110f, Skillcheck.Excellent)]
    [InlineData(130f, Skillcheck.Good)]
    [InlineData(170f, Skillcheck.Late)]
    public void ARunsFirstDialOfAGradeMakesNoGarbageNorTheFirstAfterALanguageChange(float angle, string word)
    {
        // Each call builds a level of its own, so nothing held by one level can serve the next;
        // only what the process keeps carries over.
        static (PlayerFixture, ClockFeedback) Run()
        {
            var f = new PlayerFixture(delta: 0.1f);
            var clock = new SceneObject("Clock");
            clock.AddComponent<ClockFeedback>().result = UI.UiFixture.Child(clock, "Result").AddComponent<Text>();
            return (f, f.Runtime.Instantiate(clock).GetComponent<ClockFeedback>()!);
        }
        long Grade(PlayerFixture f)
        {
            var check = Show(f, Template(100f));
            check.curAngle = angle;
            long before = GC.GetAllocatedBytesForCurrentThread();
            check.Interact();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            f.Run.StepSeconds(Puffs.Life + 0.5f);
            return bytes;
        }
        // An earlier run of the game's code, then a run of its own whose first dial is this grade.
        var (warm, _) = Run();
        // Uses up the one-time costs of running this code for the first time, which would
        // otherwise be counted against the level measured below.
        Grade(warm);
        Grade(warm);
        var (f, feedback) = Run();
        // As every level has by its first dial, this run has destroyed something already.
        f.Runtime.Destroy(f.Runtime.CreateObject("Gone"));
        f.Run.Step();

        Assert.Equal(0, Grade(f));
        f.Data.language = GameManager.Language.DE;
        // Gives the level one frame to take up the new language before the next dial, whose press
        // must again allocate nothing.
        f.Run.Step();
        Assert.Equal(0, Grade(f));
        var show = f.Runtime.Instantiate(Template(100f)).GetComponent<Skillcheck>()!;
        f.Run.Step();
        show.curAngle = angle;
        show.Interact();
        // Read straight after the press, with no frame between. Early, late and excellent texts
        // put the seconds before the word, so only the ending is compared.
        Assert.EndsWith(PlayerTexts.Get(word, GameManager.Language.DE), feedback.ResultText);
    }

    [Fact]
    public void ASpawnedSkillCheckTakesTheFocusAndATapGradesIt()
    {
        var f = new PlayerFixture(delta: 0.05f, build: fx =>
        {
            var template = Template(90f);
            var box = template.AddComponent<Collider>();
            box.IsTrigger = true;
            // Large enough to reach the hero wherever on the screen the dial is placed.
            box.Size = new Vector3(100f, 100f, 100f);
            var io = template.AddComponent<InteractObject>();
            io.type = InteractObject.TypeOfInteract.Skillcheck;
            // The call is bound to the template's own Skillcheck, yet the press below must grade
            // the copy, so copying has to point it at the copy's component.
            io.Events = new[] { new EventList().AddCall(template.GetComponent<Skillcheck>()!, nameof(Skillcheck.Interact)) };
            fx.Controller.skillcheck = template;
            fx.Controller.startSkillTime = fx.Controller.endSkillTime = 1f;
        });
        // Waits for the focus and not just for the dial, which does not take it in its first
        // moments. The level holds nothing else to use, so the first focus must be the dial.
        Assert.True(f.Run.StepUntil(() => f.Controller.focusedItem != null, 100));
        var shown = f.Controller.focusedItem!;
        Assert.Equal("Скиллчек(Clone)", shown.Name);

        // Inside the great zone of target 90, which runs from 90 up to 110; the needle does not
        // turn, so the angle holds until the press.
        shown.GetComponent<Skillcheck>()!.curAngle = 95f;
        f.Use();
        Assert.False(SceneObject.Exists(shown));
        Assert.Null(f.Controller.focusedItem);
        Assert.Equal(1, f.Data.greatSkill);
        Assert.Equal(1, f.Data.totalSkill);
    }
}
