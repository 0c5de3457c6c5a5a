/*
 * Tests what happens around the hero: footsteps, stairs, keys, a bobbing icon and the sprites of a
 * character. Each test builds a PropsFixture, sets the fields of the component under test before
 * Load, and then walks, steps or calls methods directly. Counters and key flags are read from the
 * fixture's shared data. Walker holds the common footstep set-up and returns it already loaded.
 */
namespace GutRush.Game.Tests.Props;

public class PlayerPropsTests
{
    private static (PropsFixture F, Stepper Stepper, AudioClip[] Clips) Walker(string name, float period = 0.4f)
    {
        var f = new PropsFixture();
        var clips = new[] { new AudioClip("step_1", 0.1f), new AudioClip("step_2", 0.1f) };
        // The name \"Player\" picks the fixture's own hero; any other name adds a new object,
        // whose steps must not be counted.
        var who = name == "Player" ? f.Player : f.Add(name);
        var s = who.AddComponent<Stepper>();
        s.timeToStep = period;
        s.clips = clips;
        s.mixer = Core.CoreFixture.MakeMixer();
        f.Load();
        return (f, s, clips);
    }

    [Fact]
    public void StepsComeEvery0Point4SecondsOfWalkingAndStandingKeepsTheTime()
    {
        var (f, s, _) = Walker("Player");
        var steps = new List<float>();
        int seen = f.Data.stepAch;
        // 160 frames of 0.0625 s make 10 s, with the hero moving in each one.
        for (int i = 1; i <= 160; i++)
        {
            f.Walk(new Vector3(i * 0.1f, 0f, 0f));
            if (f.Data.stepAch != seen) { seen = f.Data.stepAch; steps.Add(f.Run.Runtime.Time.Time); }
        }
        Assert.True(steps.Count >= 20, $"{steps.Count} steps in 10 s");
        Assert.True(steps[0] <= 0.4f + 0.0625f, $"first step at {steps[0]}");
        // A step can only fall on a frame, so 0.4 s becomes 7 frames, or 0.4375 s. That gives
        // about 22 steps in 10 s, above the 20 demanded.
        for (int i = 1; i < steps.Count; i++)
            Assert.InRange(steps[i] - steps[i - 1], 0.4f - 1e-4f, 0.4f + 0.0625f + 1e-4f);

        // Walker set this field to the period, but here it is read as the time left to the next
        // step, which must not run down while the hero stands.
        float left = s.timeToStep;
        f.Run.StepSeconds(3f);
        Assert.Equal(seen, f.Data.stepAch);
        Assert.Equal(left, s.timeToStep);
    }

    [Fact]
    public void TheStepSourceIsAChildWithSpatialDistancesAndOnlyTheHeroCountsSteps()
    {
        var (f, s, clips) = Walker("Кот");
        var src = s.Transform.Find("Stepper")!.SceneObject;
        var spatial = src.GetComponent<ControlSpatial>()!;
        Assert.Equal((6f, 38f), (spatial.minDistanse, spatial.maxDistanse));
        Assert.Equal("SFX", src.GetComponent<AudioSource>()!.OutputGroup!.Name);
        // With one argument the far distance is worked out from the near one; with two, both are
        // taken as given.
        s.SetSpatial(3f);
        Assert.Equal((3f, 30f), (spatial.minDistanse, spatial.maxDistanse));
        s.SetSpatial(2f, 5f);
        Assert.Equal((2f, 5f), (spatial.minDistanse, spatial.maxDistanse));

        var cat = s.SceneObject;
        bool played = false;
        // Up to 20 frames, or 1.25 s, well over the 0.4 s period; the loop ends at the first clip
        // heard so that the check comes while it plays.
        for (int i = 1; i <= 20 && !played; i++)
        {
            cat.Transform.Position = new Vector3(i * 0.1f, 0f, 0f);
            f.Run.Step();
            played = clips.Any(f.Plays);
        }
        Assert.True(played);
        Assert.Equal(0, f.Data.stepAch);
    }

    [Fact]
    public void TheTrollStartsWithTheFullPeriodAndTheCounterStopsAt1000()
    {
        var (f, s, _) = Walker("Тролль");
        Assert.Equal(0.4f, s.timeToStep);

        // A period of 0.05 s is shorter than a frame, so steps come quickly and 40 moves carry the
        // counter from 998 past where it must stop.
        var (g, _, _) = Walker("Player", period: 0.05f);
        g.Data.stepAch = 998;
        for (int i = 1; i <= 40; i++) g.Walk(new Vector3(i, 0f, 0f));
        Assert.Equal(1000, g.Data.stepAch);
    }

    [Theory]
    [InlineData(4f, 4f, 2f)]
    [InlineData(12f, 12f, 5f)]
    [InlineData(-1f, -1f, 0f)]
    public void OnTheStairsTheHeroFollowsTheLineAndPastAnEndTakesItsHeight(float x, float wantX, float wantY)
    {
        // The ends are (0, 0) and (10, 5), a slope of one half: x 4 gives height 2. Past the ends,
        // x 12 keeps height 5 and x -1 keeps 0, while x itself is left alone.
        var f = new PropsFixture();
        var flight = f.Add("Лестница");
        PropsFixture.Box(flight, new Vector3(40f, 40f, 4f));
        var stairs = flight.AddComponent<Stairs>();
        stairs.leftStair = f.Add("Низ").Transform;
        stairs.rightStair = f.Add("Верх", new Vector3(10f, 5f, 0f)).Transform;
        // A solid object at the hero's very spot, to show that the stairs lift only him.
        var other = f.Add("Кот", new Vector3(x, 1f, 0f));
        PropsFixture.Box(other, Vector3.One, trigger: false);
        f.Player.Transform.Position = new Vector3(x, 1f, 0f);
        f.Load();
        f.Run.Step();
        Assert.Equal(new Vector3(wantX, wantY, 0f), f.Player.Transform.Position);
        Assert.Equal(new Vector3(x, 1f, 0f), other.Transform.Position);
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    public void AKeyShowsAsAPickupUntilTakenAndOnItsLockOnceTaken(bool onLock, bool taken, bool shown)
    {
        var f = new PropsFixture();
        var o = f.Add("Ключ");
        var key = o.AddComponent<GutRush.Game.Player.Key>();
        key.keyNumber = 1;
        key.onLock = onLock;
        // Key numbers count from 0, so number 1 goes with secondKey. The flag is set before Load
        // because the check follows at once, without a step. The key shows when onLock and taken
        // are equal.
        f.Manager.data.secondKey = taken;
        f.Load();
        Assert.Equal(shown, o.ActiveSelf);
    }

    [Fact]
    public void AllKeysRunTheListOnlyAtTheCheckAfterTheThirdIsAdded()
    {
        var f = new PropsFixture();
        var calls = f.Add("Calls").AddComponent<Calls>();
        // Each key gets its own list, so the single line at the end shows that only the list of
        // the key that was asked has run.
        var keys = Enumerable.Range(0, 4).Select(i =>
        {
            var k = f.Add($"Ключ_{i}").AddComponent<GutRush.Game.Player.Key>();
            k.keyNumber = i;
            k.onLock = true;
            k.onAllKeys = new EventList().AddCall(calls, nameof(Calls.Note), "all");
            return k;
        }).ToArray();
        f.Load();
        // Number 3 belongs to none of the three flags. With 3, 0 and 1 added, three keys are in
        // but the set is still incomplete.
        keys[3].AddKey();
        keys[0].AddKey();
        keys[1].AddKey();
        keys[0].CheckKeys();
        Assert.Empty(calls.Lines);
        // This completes the set, yet adding alone must not run the list; that waits for
        // CheckKeys.
        keys[2].AddKey();
        Assert.Empty(calls.Lines);
        Assert.True(f.Data.firstKey && f.Data.secondKey && f.Data.thirdKey);
        keys[0].CheckKeys();
        Assert.Equal(new[] { "all" }, calls.Lines);
    }

    [Fact]
    public void AJuggledIconBobs0Point15EitherWayWithAPeriodOfAbout2Point09Seconds()
    {
        // Short frames bring the samples close to the true top and bottom. 600 of them last 5 s,
        // enough for two peaks of a 2.09 s period.
        var f = new PropsFixture(delta: 1f / 120f);
        var icon = f.Add("Иконка", new Vector3(1f, 2f, 3f));
        icon.AddComponent<Juggle>();
        f.Load();
        var ys = new List<(float T, float Y)>();
        for (int i = 0; i < 600; i++)
        {
            f.Run.Step();
            ys.Add((f.Run.Runtime.Time.Time, icon.Transform.Position.Y));
            Assert.Equal(1f, icon.Transform.Position.X);
        }
        Assert.Equal(2.15f, ys.Max(p => p.Y), 3);
        Assert.Equal(1.85f, ys.Min(p => p.Y), 3);
        // A peak is above the sample before it and not below the one after, so two equal samples
        // at the top count once.
        var peaks = ys.Where((p, i) => i > 0 && i < ys.Count - 1 && p.Y > ys[i - 1].Y && p.Y >= ys[i + 1].Y).Select(p => p.T).ToArray();
        Assert.Equal(2f * MathF.PI / 3f, peaks[1] - peaks[0], 1);
    }

    [Fact]
    public void TheViewDressesItsElevenPartsAndLeavesTheRestAlone()
    {
        var f = new PropsFixture();
        var who = f.Add("Бабушка");
        var horror = new Sprite("sprites/horror.svg", 10, 10);
        // Walks the path from the character down and makes only the missing objects, so paths with
        // a common parent share it. An existing renderer is reused too.
        SpriteRenderer Part(string path)
        {
            var parent = who.Transform;
            SceneObject o = who;
            foreach (var name in path.Split('/'))
            {
                var t = parent.Find(name);
                o = t?.SceneObject ?? f.Add(name, parent: parent);
                parent = o.Transform;
            }
            return o.GetComponent<SpriteRenderer>() ?? o.AddComponent<SpriteRenderer>();
        }
        var parts = CharacterView.Paths.Select(Part).ToArray();
        // Has a renderer but is not among the paths to dress, so its sprite must survive the load.
        var face = Part("Голова_беспокоится_1/Голова_ужас");
        face.Sprite = horror;
        var view = who.AddComponent<CharacterView>();
        // Made in the order of CharacterView.Paths, and the assignments below pair them by index,
        // so a change of that order has to be repeated here.
        var sprites = CharacterView.Paths.Select(p => new Sprite($"sprites/{p}.svg", 10, 10)).ToArray();
        (view.normalHead, view.thrilledHead, view.talkingHead, view.body, view.rightHand, view.leftHand) =
            (sprites[0], sprites[1], sprites[2], sprites[3], sprites[4], sprites[5]);
        (view.legs, view.step1, view.step2, view.step3, view.step4) = (sprites[6], sprites[7], sprites[8], sprites[9], sprites[10]);
        f.Load();
        Assert.Equal(sprites, parts.Select(p => p.Sprite));
        Assert.Same(horror, face.Sprite);
    }
}
