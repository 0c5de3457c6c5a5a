namespace GutRush.Game.Tests.Player;

/// <summary>
/// The dial never punishes what the game never said: a press meant for a door as the dial pops
/// up, a dial the hero sits down under, a target right at the needle, a dial over what is used.
/// </summary>
public class DialFairnessTests
{
    private const InteractObject.TypeOfInteract Door = InteractObject.TypeOfInteract.Door;
    private const InteractObject.TypeOfInteract Other = InteractObject.TypeOfInteract.Other;
    private const string DialName = "Скиллчек(Clone)";

    /// <summary>A dial as the level's template has it: face, zone, needle, focus bubble, a trigger far bigger than the screen.</summary>
    private static SceneObject DialTemplate(float ideal = 100f, float rotateSpeed = 0f, bool countIn = true)
    {
        var o = new SceneObject("Скиллчек");
        o.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1f);
        o.AddComponent<SpriteRenderer>().Sprite = new Sprite("dial", 240f, 240f);
        var check = o.AddComponent<Skillcheck>();
        check.startAngle = check.endAngle = ideal;
        check.rotateSpeed = rotateSpeed;
        check.greatZone = 20f;
        check.goodZone = 40f;
        check.allowance = 0.5f;
        o.AddComponent<Follow>().Enabled = false;
        var io = o.AddComponent<InteractObject>();
        io.type = InteractObject.TypeOfInteract.Skillcheck;
        io.Events = new[] { new EventList().AddCall(check, nameof(Skillcheck.Interact)) };
        var box = o.AddComponent<Collider>();
        box.IsTrigger = true;
        box.Size = new Vector3(100f, 60f, 40f);
        PlayerFixture.Child(o, "Скиллчек_1").AddComponent<SpriteRenderer>();
        PlayerFixture.Child(o, "Скиллчек_2").AddComponent<SpriteRenderer>();
        PlayerFixture.Child(o, "Скиллчек_фокус").AddComponent<SpriteRenderer>();
        if (countIn) check.countIn = CountInTemplate();
        return o;
    }

    private static SceneObject CountInTemplate()
    {
        var o = new SceneObject("Скиллчек_отсчёт");
        var c = o.AddComponent<DialCountIn>();
        o.AddComponent<Follow>().Enabled = false;
        var ring = PlayerFixture.Child(o, "Кольцо");
        ring.AddComponent<SpriteRenderer>();
        c.ring = ring.Transform;
        c.pips = Enumerable.Range(1, 3).Select(i => (SpriteRenderer?)PlayerFixture.Child(o, $"Точка_{i}").AddComponent<SpriteRenderer>()).ToArray();
        return o;
    }

    /// <summary>The hero at 0 with the spawner's warning due at 1 s; <paramref name="used"/> stands where the hero does.</summary>
    private static (PlayerFixture F, InteractObject? Used) Level(InteractObject.TypeOfInteract? used, SceneObject? dial = null, float usedWidth = 2f)
    {
        InteractObject? io = null;
        var f = new PlayerFixture(delta: 0.05f, build: fx =>
        {
            fx.Controller.skillcheck = dial ?? DialTemplate();
            fx.Controller.startSkillTime = fx.Controller.endSkillTime = 1f;
            if (used != null) io = fx.Usable("thing", used.Value, Vector3.Zero, width: usedWidth);
        });
        f.Countdown.freeze = true;
        f.Countdown.timeLeft = 100f;
        return (f, io);
    }

    private static Skillcheck WaitForDial(PlayerFixture f)
    {
        Assert.True(f.Run.StepUntil(() => f.Runtime.Find(DialName) != null, 200));
        return f.Runtime.Find(DialName)!.GetComponent<Skillcheck>()!;
    }

    private static bool Graded(PlayerFixture f) =>
        f.Run.Log.Contains(Skillcheck.Early) || f.Run.Log.Contains(Skillcheck.Late) || f.Run.Log.Contains(Skillcheck.Excellent) || f.Run.Log.Contains(Skillcheck.Good);

    [Theory]
    [InlineData(Door, 0f)]       // the very first frame the dial shows
    [InlineData(Door, 0.2f)]
    [InlineData(Other, 0.1f)]    // a hand use: its cool-down must not hold the dial's own press back
    [InlineData(null, 0.1f)]     // nothing was being used: the press is simply ignored
    public void APressInTheDialsFirstMomentsIsForWhatTheHeroWasUsing(InteractObject.TypeOfInteract? kind, float after)
    {
        var (f, used) = Level(kind);
        if (used != null) Assert.Equal(used.SceneObject, f.Controller.focusedItem);
        var dial = WaitForDial(f);
        var mark = dial.Transform.Find("Скиллчек_фокус")!.SceneObject.GetComponent<SpriteRenderer>()!;
        f.Run.StepSeconds(after);
        float before = f.Countdown.timeLeft;

        f.Use();

        Assert.True(SceneObject.Exists(dial.SceneObject));
        Assert.False(Graded(f));
        Assert.Equal(before, f.Countdown.timeLeft);
        Assert.Equal((1, 0, 0), (f.Data.totalSkill, f.Data.greatSkill, f.Data.goodSkill));
        Assert.False(mark.Enabled);
        f.Run.StepSeconds(0.4f);
        Assert.Equal(used != null ? 1 : 0, f.Log.Uses.Count);

        // Past its first 0.3 s the dial has the focus, shows it, and a press grades it.
        Assert.Equal(dial.SceneObject, f.Controller.focusedItem);
        Assert.True(mark.Enabled);
        dial.curAngle = 105f;
        f.Use();
        Assert.False(SceneObject.Exists(dial.SceneObject));
        Assert.Equal(1, f.Data.greatSkill);
        Assert.Equal(before + 5f, f.Countdown.timeLeft, 3);
    }

    [Theory]
    [InlineData(0.05f, false)]   // sat the moment it appeared (the use went to the toilet)
    [InlineData(0.5f, false)]    // it had the focus already
    [InlineData(0.5f, true)]     // a toilet tap reaches it in the frame the hero sits
    public void ADialUpWhenTheHeroSitsGoesAwayUngraded(float after, bool tapSameFrame)
    {
        var (f, _) = Level(null);
        var dial = WaitForDial(f);
        f.Run.StepSeconds(after);
        float before = f.Countdown.timeLeft;

        f.Animator.SetBool("poop", true);
        if (tapSameFrame) dial.Interact();
        // The toilet's taps.
        for (int i = 0; i < 4; i++) f.Use();

        Assert.False(SceneObject.Exists(dial.SceneObject));
        Assert.Null(f.Controller.focusedItem);
        Assert.False(Graded(f));
        Assert.Equal(before, f.Countdown.timeLeft);
        Assert.Null(f.Runtime.Find("Puk_1(Clone)") ?? f.Runtime.Find("Puk_2(Clone)") ?? f.Runtime.Find("Puk_3(Clone)"));
        // Not shown, as far as the results go: no dial hit, none missed.
        Assert.Equal((0, 0, 0), (f.Data.totalSkill, f.Data.greatSkill, f.Data.goodSkill));
    }

    [Fact]
    public void AWarningJustBeforeSittingBringsNoDialAndItsCountInGoes()
    {
        var (f, _) = Level(null);
        var countIn = f.Runtime.FindComponent<DialCountIn>(includeInactive: true)!;
        Assert.True(f.Run.StepUntil(() => countIn.Showing, 100));
        f.Run.StepSeconds(0.6f);
        f.Animator.SetBool("poop", true);
        f.Run.Step();
        Assert.False(countIn.Showing);

        f.Run.StepSeconds(5f);
        Assert.Null(f.Runtime.Find(DialName));
        Assert.Equal(0, f.Data.totalSkill);
    }

    [Fact]
    public void TheCountInShowsTheWarningWhereTheDialWillAppear()
    {
        var (f, _) = Level(null);
        var countIn = f.Runtime.FindComponent<DialCountIn>(includeInactive: true)!;
        Assert.True(f.Run.StepUntil(() => countIn.Showing, 100));
        Assert.Equal(0, f.LastSlot);   // with the warning's sound
        int Lit() => countIn.pips.Count(p => p!.Enabled);
        Assert.Equal(3, Lit());
        float wide = countIn.ring!.LocalScale.X;
        f.Run.StepSeconds(0.5f);
        Assert.Equal(2, Lit());
        Assert.True(countIn.ring.LocalScale.X < wide);
        var at = countIn.Offset;

        var dial = WaitForDial(f);
        f.Run.Step();
        Assert.False(countIn.Showing);
        Assert.Equal(at, dial.offset);
        Assert.Equal(f.Camera.Transform.Position + at, dial.Transform.Position);
    }

    [Fact]
    public void TheCountInMovesOffAHeroWhoWalksUnderIt()
    {
        var (f, _) = Level(null);
        var countIn = f.Runtime.FindComponent<DialCountIn>(includeInactive: true)!;
        Assert.True(f.Run.StepUntil(() => countIn.Showing, 100));
        var at = countIn.Offset;
        f.MovePlayer(f.Camera.Transform.Position.X + at.X);
        f.Player.Transform.Position += new Vector3(0f, f.Camera.Transform.Position.Y + at.Y - 1f, 0f);
        f.Run.Step();
        Assert.NotEqual(at, countIn.Offset);
        var place = f.Controller.DialPlace!;
        Assert.True(place.Clearance(countIn.Offset, Skillcheck.Radius(f.Controller.skillcheck!, 1f) * countIn.startScale) >= 0f);
        // And the dial comes where the count-in went.
        var dial = WaitForDial(f);
        Assert.Equal(countIn.Offset, dial.offset);
    }

    [Fact]
    public void ACountInLeftBehindByAStoppedSpawnerGoes()
    {
        var (f, _) = Level(null);
        var countIn = f.Runtime.FindComponent<DialCountIn>(includeInactive: true)!;
        Assert.True(f.Run.StepUntil(() => countIn.Showing, 100));
        f.Controller.StopSkillchecks();
        Assert.False(countIn.Showing);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]   // a bigger hero: a bigger dial and a bigger body to keep clear of
    public void DialPlacesKeepClearOfTheHeroAndWhatTheHeroUses(float heroScale)
    {
        InteractObject? door = null;
        var f = new PlayerFixture(playerScale: heroScale, build: fx =>
        {
            door = fx.Usable("wide door", Door, new Vector3(3f, 0f, 0f), width: 9f);
        });
        Assert.Equal(door!.SceneObject, f.Controller.focusedItem);
        var place = new DialPlace(f.Camera, f.Player);
        var dial = DialTemplate();
        float r = Skillcheck.Radius(dial, heroScale);
        Assert.Equal(1.68f * heroScale, r, 3);
        var hero = f.Player.GetComponent<Collider>()!.Bounds;
        var used = door.GetComponent<Collider>()!.Bounds;
        for (int seed = 1; seed <= 60; seed++)
        {
            var at = place.Pick(new RandomSource(seed), 0.5f, r);
            var c = f.Camera.Transform.Position + at;
            Assert.True(place.Clearance(at, r) >= 0f, $"seed {seed}: {at}");
            Assert.False(Overlaps(c, r, hero), $"seed {seed}: over the hero");
            Assert.False(Overlaps(c, r, used), $"seed {seed}: over the door");
            Assert.InRange(at.X, -f.Camera.OrthographicSize * f.Camera.Aspect * 0.5f, f.Camera.OrthographicSize * f.Camera.Aspect * 0.5f);
        }
    }

    // A room narrower than the view, bounded by invisible walls (the neighbour's room): the dial
    // stays between them, and a wall switched off (a door taken) bounds nothing.
    [Theory]
    [InlineData(-5f, 8f, true, true)]
    [InlineData(-3f, 4f, true, true)]     // about the dial's width beside the hero on each side
    [InlineData(-5f, 8f, false, true)]
    [InlineData(-30f, 30f, true, true)]   // walls off the screen change nothing
    [InlineData(-5f, 8f, true, false)]
    public void DialsStayBetweenTheWallsEitherSideOfTheHero(float leftAt, float rightAt, bool leftOn, bool rightOn)
    {
        Collider? left = null, right = null;
        Collider Wall(PlayerFixture fx, float x)
        {
            var o = new SceneObject("wall");
            o.Transform.Position = new Vector3(x, 0f, 0f);
            var box = o.AddComponent<Collider>();
            box.IsTrigger = true;
            box.Center = new Vector3(0f, 3f, 0f);
            box.Size = new Vector3(0.6f, 6f, 4f);
            o.AddComponent<Border>();
            fx.AddRoot(o);
            return box;
        }

        var f = new PlayerFixture(build: fx =>
        {
            left = Wall(fx, leftAt);
            right = Wall(fx, rightAt);
        });
        left!.Enabled = leftOn;
        right!.Enabled = rightOn;
        var place = new DialPlace(f.Camera, f.Player);
        float r = Skillcheck.Radius(DialTemplate(), 1f);
        float lo = leftOn ? left.Bounds.Max.X : float.NegativeInfinity, hi = rightOn ? right.Bounds.Min.X : float.PositiveInfinity;
        var hero = f.Player.GetComponent<Collider>()!.Bounds;
        bool strayed = false;
        for (int seed = 1; seed <= 60; seed++)
        {
            var at = place.Pick(new RandomSource(seed), 0.5f, r);
            float x = f.Camera.Transform.Position.X + at.X;
            Assert.InRange(x, lo + r, hi - r);
            Assert.False(Overlaps(f.Camera.Transform.Position + at, r, hero), $"seed {seed}: over the hero");
            strayed |= !leftOn && x - r < left.Bounds.Min.X;
        }

        // With the left wall off the dial may go past it, as it did before the walls counted.
        if (!leftOn) Assert.True(strayed);
    }

    private static bool Overlaps(Vector3 c, float r, Bounds b)
    {
        float dx = MathF.Max(MathF.Max(b.Min.X - c.X, c.X - b.Max.X), 0f), dy = MathF.Max(MathF.Max(b.Min.Y - c.Y, c.Y - b.Max.Y), 0f);
        return dx * dx + dy * dy < r * r;
    }

    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(0f, 360f)]
    [InlineData(80f, 290f)]   // the shipped range before the change
    public void TheTargetIsNeverWithinAQuarterTurnOfTheNeedlesStart(float start, float end)
    {
        var f = new PlayerFixture();
        var template = DialTemplate(countIn: false);
        var check = template.GetComponent<Skillcheck>()!;
        check.startAngle = start;
        check.endAngle = end;
        float highest = 0f;
        for (int i = 0; i < 40; i++)
        {
            var shown = f.Runtime.Instantiate(template).GetComponent<Skillcheck>()!;
            f.Run.Step();
            Assert.InRange(shown.idealAngle, Skillcheck.MinTarget, MathF.Max(end, Skillcheck.MinTarget));
            highest = MathF.Max(highest, shown.idealAngle);
            f.Runtime.Destroy(shown.SceneObject);
        }
        // Still spread over what the level allows above the quarter turn.
        if (end > 200f) Assert.True(highest > 200f);
    }
}
