/*
 * Tests the moving props of a level: rats that run to their holes, rocks falling from a crane,
 * birds, the cleaner, wind on cloth and a spawner. Each test builds its objects on a PropsFixture,
 * sets their fields and then calls Load, which starts the scene and runs one frame. After that it
 * moves the hero, steps frames of 0.0625 s unless told otherwise, and looks at the scene.
 * Basement, Crane and Rail build the setups that several tests share. Objects are replaced during
 * play, so a test keeps the old one in a local before it steps on.
 */
using GutRush.Engine.Physics;

namespace GutRush.Game.Tests.Props;

public class CreatureTests
{
    private sealed class Basement
    {
        public readonly PropsFixture F;
        public readonly RatSpawnSystem Rats;
        public readonly Transform[] Holes;

        // Two holes, each in its own room with its own sitting area: by default one near the
        // hero's start, one far away.
        public Basement(int seed = 1, float timeToRun = 1f, Vector3? hero = null, float far = 40f)
        {
            F = new PropsFixture(seed: seed);
            // The sitting spots lie 6 units to either side of a room's middle. With the hero at 0
            // and the far room at 40, the near spots are about 6 away and the far ones 34 and 46,
            // so only the far room offers a spot 20 units off.
            Holes = new[] { Hole("Подвал", 0f), Hole("Кладовка", far) };
            var o = F.Add("Крысы");
            Rats = o.AddComponent<RatSpawnSystem>();
            Rats.ratSprite = new Sprite("sprites/rat.svg", 100, 60, 100, new Vector2(0.5f, 0f));
            Rats.ratSpeed = 4f;
            Rats.timeToRun = timeToRun;
            Rats.holePositions = Holes;
            // The item is not added to the fixture's roots, so it serves only as the template from
            // which a rat's "Ключ(Clone)" is made.
            var item = new SceneObject("Ключ");
            item.AddComponent<SpriteRenderer>();
            Rats.item = item;
            F.Player.Transform.Position = hero ?? new Vector3(0f, 0f, 0f);
            // Load comes last because it runs the first frame, by which time the spawner needs its
            // holes, item and hero position.
            F.Load();
        }

        /// <summary>
        /// Builds one room at x and returns the transform of its hole. The markers and the hole are
        /// children of the room with local positions, so the whole group moves with x, and the
        /// hole's parent leads back to the room.
        /// </summary>
        private Transform Hole(string room, float x)
        {
            var spot = F.Add(room, new Vector3(x, 0f, 0f));
            spot.AddComponent<RoomManager>();
            F.Add("leftRatPos", new Vector3(-6f, 0f, 0f), spot.Transform);
            F.Add("rightRatPos", new Vector3(6f, 1f, 0f), spot.Transform);
            return F.Add("Дыра", Vector3.Zero, spot.Transform).Transform;
        }

        /// <summary>
        /// A rat is a child of the room it sits in, so this follows the present rat and may name
        /// another room after the next spawn.
        /// </summary>
        public RoomManager Room => Rat.Transform.Parent!.SceneObject.GetComponent<RoomManager>()!;

        /// <summary>
        /// Reads the spawner's present rat each time. Keep the result in a local to follow one rat
        /// past its end.
        /// </summary>
        public SceneObject Rat => Rats.rat!;

        /// <summary>Puts the hero on the rat and returns the time the rat started moving.</summary>
        public float TouchAndTimeTheRun()
        {
            // Held here because the spawner's field moves on to the next rat once this one is
            // gone.
            var rat = Rat;
            var at = rat.Transform.Position;
            F.Walk(at);
            // Walk has already run the frame of the touch, so the wait is counted from the end of
            // that frame.
            float touched = F.Run.Runtime.Time.Time;
            Assert.True(F.Run.StepUntil(() => rat.IsDestroyed || rat.Transform.Position != at, 2000), "the rat never ran");
            float moved = F.Run.Runtime.Time.Time - touched;
            // At z = 50 the hero touches nothing and is more than 20 units from each spot, so the
            // next rat can be placed without a warning.
            F.Player.Transform.Position = new Vector3(0f, 0f, 50f);
            Assert.True(F.Run.StepUntil(() => rat.IsDestroyed, 2000), "the rat never went");
            // Gives the spawner one more frame, so that callers can read the next rat straight
            // afterwards.
            F.Run.Step();
            return moved;
        }
    }

    [Fact]
    public void ARatSitsFarFromTheHeroFacingItsHoleWithItsItem()
    {
        // The spot is drawn at random, so the rules are checked over twenty seeds rather than one
        // lucky draw.
        for (int seed = 1; seed <= 20; seed++)
        {
            var b = new Basement(seed);
            var rat = b.Rat;
            Assert.Equal("Rat", rat.Name);
            Assert.True(Vector3.Distance(rat.Transform.Position, b.F.Player.Transform.Position) >= 20f);
            var hole = b.Holes[b.Rats.hole];
            Assert.Same(hole.Parent, rat.Transform.Parent);
            // Left of its hole a rat has a negative x scale and right of it a positive one, so the
            // mirroring turns it towards the hole.
            Assert.Equal(rat.Transform.Position.X < hole.Position.X ? -1.5f : 1.5f, rat.Transform.LocalScale.X);
            var item = rat.Transform.Find("Ключ(Clone)")!;
            Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), item.LocalScale);
            Assert.Equal(-0.01f, item.LocalPosition.Z);
            Assert.Equal(2f, rat.GetComponent<Collider>()!.Size.Z);
        }
    }

    [Fact]
    public void EachRatWaitsAQuarterSecondLongerAndAfterDisableNoneFollows()
    {
        var b = new Basement(timeToRun: 1f);
        // Each rat that comes adds 0.25 s to the wait: 16 frames for the first, then 20, then 24.
        Assert.Equal(1f, b.TouchAndTimeTheRun(), 1);
        Assert.True(b.F.Run.Log.Contains("Player"));
        Assert.Equal(1.25f, b.TouchAndTimeTheRun(), 1);
        Assert.Equal(1.5f, b.TouchAndTimeTheRun(), 1);

        // Called while a rat is still sitting there: that rat must finish its run as usual, and
        // only its successor is left out.
        b.Rats.Disable();
        var last = b.Rat;
        b.TouchAndTimeTheRun();
        Assert.True(last.IsDestroyed);
        Assert.Null(b.Rats.rat);
        Assert.Null(b.F.Run.Find("Rat"));
    }

    [Fact]
    public void ARatThatGoesAndTheNextThatComesMakeNoGarbage()
    {
        // Holes close together: the hero between them leaves no spot far enough.
        var b = new Basement(timeToRun: 0.5f, hero: new Vector3(0f, 0f, 50f), far: 10f);
        // A first run and spawn, the way a level's first rat goes: the steps' code warm.
        b.TouchAndTimeTheRun();
        var rat = b.Rat;
        // The hero is moved without Walk, which would run a frame of its own. The frame of the
        // touch thus falls inside the measured loop.
        b.F.Player.Transform.Position = rat.Transform.Position;
        long bytes = 0;
        for (int i = 0; i < 2000 && !rat.IsDestroyed; i++)
        {
            // The count is taken right around Step and for this thread only, so what the test
            // itself allocates stays out of the sum.
            long before = GC.GetAllocatedBytesForCurrentThread();
            b.F.Run.Step();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            // Touched; the next rat comes while the hero stands between the holes, and it says so.
            b.F.Player.Transform.Position = new Vector3(5f, 0f, 0f);
        }

        Assert.True(rat.IsDestroyed, "the rat never went");
        Assert.NotSame(rat, b.Rats.rat);
        // The search that fails and its warning happen inside the measured frames, so they too
        // must allocate nothing.
        Assert.Single(b.F.Run.Log.Recent, l => l.Text.Contains("no spot"));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void RatsPastThoseMadeWithTheLevelStillComeEachNewWithItsItem()
    {
        var b = new Basement(timeToRun: 0f);
        var seen = new List<SceneObject>();
        // Goes two rats past the number made in advance, so the last ones have to be made during
        // play.
        for (int i = 0; i < RatSpawnSystem.ReadyRats + 2; i++)
        {
            var rat = b.Rat;
            // A finished rat must not come back as a later one: every rat met in the loop is a
            // different object.
            Assert.DoesNotContain(rat, seen);
            seen.Add(rat);
            var item = rat.Transform.Find("Ключ(Clone)")!;
            Assert.True(item.SceneObject.ActiveSelf);
            Assert.Same(b.F.Player, rat.GetComponent<SimpleTrigger>()!.targets[0]);
            b.TouchAndTimeTheRun();
        }
        Assert.False(b.Rats.rat!.IsDestroyed);
    }

    [Fact]
    public void ASecondTouchWhileWaitingStartsNoSecondRun()
    {
        var b = new Basement(timeToRun: 1f);
        var first = b.Rat;
        var at = first.Transform.Position;
        b.F.Walk(at);
        // Leaving and coming back makes a second entry into the trigger while the first wait still
        // runs.
        b.F.Walk(new Vector3(0f, 0f, 50f));
        b.F.Walk(at);
        b.F.Player.Transform.Position = new Vector3(0f, 0f, 50f);
        Assert.True(b.F.Run.StepUntil(() => first.IsDestroyed, 2000), "the first rat never went");
        b.F.Run.StepSeconds(5f);
        // The wait grew once, from 1 to 1.25. A second run started by the second touch would have
        // added another 0.25.
        Assert.Equal(1.25f, b.Rats.timeToRun);
        Assert.NotNull(b.Rats.rat);
        Assert.False(b.Rats.rat!.IsDestroyed);
    }

    [Fact]
    public void ARatOfAHiddenRoomFadesOutWithIt()
    {
        var b = new Basement();
        var view = b.Rat.GetComponent<SpriteRenderer>()!;
        // Nobody has enabled the rat's room, so it fades out by itself. The extra 0.1 s carries
        // the check past the end of the fade.
        b.F.Run.StepSeconds(b.Room.appearanceTime + 0.1f);
        Assert.Equal(0f, view.Color.A);
        // The rat's first child must fade together with the rat, or it would be left hanging
        // visible in a hidden room.
        Assert.Equal(0f, b.Rat.Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>()!.Color.A);
        b.Room.EnableRoom();
        b.F.Run.StepSeconds(b.Room.appearanceTime + 0.1f);
        Assert.Equal(1f, view.Color.A);
    }

    [Fact]
    public void WithNoSpotFarEnoughTheDrawStopsAndWarnsOnce()
    {
        // The hero stands between both holes: no spot is 20 units away.
        var hero = new Vector3(5f, 0f, 0f);
        var b = new Basement(hero: hero, far: 10f);
        Assert.NotNull(b.Rats.rat);
        // When the draw gives up it still places a rat, and here that must be one of the outer
        // spots: x = −6 and 16 are about 11 away, while the inner two are under 2 away.
        Assert.True(Vector3.Distance(b.Rat.Transform.Position, hero) > 10f);
        b.F.Walk(hero);
        b.TouchAndTimeTheRun();
        // The second rat is drawn with the hero at z = 50, where there are spots enough, so the
        // one line comes from the first draw.
        Assert.Single(b.F.Run.Log.Recent, l => l.Text.Contains("no spot"));
    }

    /// <summary>
    /// Sets up a crane over the first one or three points, at x = 0, 1 and 100. Three points give a
    /// segment 1 long and one 99 long, which shows whether the choice between them depends on
    /// length.
    /// </summary>
    private static (PropsFixture F, SpawnRockSystem Rocks, Transform[] Points) Crane(int points)
    {
        var f = new PropsFixture();
        var rocks = f.Add("Кран").AddComponent<SpawnRockSystem>();
        var ps = new[] { new Vector3(0f, 10f, 0f), new Vector3(1f, 10f, 0f), new Vector3(100f, 10f, 0f) }
            .Take(points).Select((p, i) => f.Add($"Точка_{i}", p).Transform).ToArray();
        rocks.points = ps;
        rocks.sprites = new[] { new Sprite("sprites/rock.svg", 10, 10) };
        f.Load();
        return (f, rocks, ps);
    }

    [Fact]
    public void RocksFallOneAFrameOnEitherSegmentAlikeAndLastFiveSeconds()
    {
        var (f, rocks, _) = Crane(3);
        Assert.False(rocks.isActive);
        f.Run.Step(5);
        Assert.Equal(0, rocks.LiveCount);

        rocks.isActive = true;
        int shortSegment = 0, frames = 400;
        var seen = new List<SceneObject>();
        for (int i = 0; i < frames; i++)
        {
            f.Run.Step();
            // The rock placed this frame still sits on the line; older ones have fallen.
            var newest = f.Run.Runtime.AllRoots.Single(o => o.Name == "Rock" && o.ActiveSelf && o.Transform.Position.Y >= 10f);
            // Single above has already proved that exactly one rock was placed this frame; x up to
            // 1 puts it on the short segment.
            if (newest.Transform.Position.X <= 1f) shortSegment++;
            if (!seen.Contains(newest)) seen.Add(newest);
        }
        // Each segment should get about half of the rocks. A choice weighted by length would put
        // only about 1 in 100, or 4 of the 400, on the short one.
        Assert.InRange(shortSegment, frames * 0.4, frames * 0.6);
        // One rock a frame living 5 s gives 5 / 0.0625 = 80 rocks alive at a time.
        Assert.Equal(80, rocks.LiveCount);
        // Five seconds of rocks at 16 frames a second, then the pool serves them again.
        Assert.InRange(seen.Count, 80, 82);
        Assert.Contains(seen, r => r.GetComponent<Rigidbody>()!.AngularVelocity.Z != 0f);

        rocks.isActive = false;
        // Just past the lifetime of the last rock, so the shower has to run dry once it is
        // switched off.
        f.Run.StepSeconds(5.1f);
        Assert.Equal(0, rocks.LiveCount);
        Assert.DoesNotContain(f.Run.Runtime.AllRoots, o => o.Name == "Rock" && o.ActiveSelf);
    }

    [Fact]
    public void TheRocksAreMadeWithTheLevelAndAShowerMakesNoMore()
    {
        var (f, rocks, _) = Crane(3);
        // Counts active and resting rocks alike, so one made beyond the prepared stock would raise
        // the number.
        int Rocks() => f.Run.Runtime.AllRoots.Count(o => o.Name == "Rock");
        f.Run.Step(2);
        Assert.Equal(SpawnRockSystem.ReadyRocks, Rocks());
        Assert.DoesNotContain(f.Run.Runtime.AllRoots, o => o.Name == "Rock" && o.ActiveSelf);
        rocks.isActive = true;
        f.Run.StepSeconds(SpawnRockSystem.Lifetime + 1f);
        // Shows that the shower was really running; otherwise the unchanged count below would
        // prove nothing.
        Assert.True(rocks.LiveCount > 0);
        Assert.Equal(SpawnRockSystem.ReadyRocks, Rocks());
    }

    [Fact]
    public void OnePointMakesNoRocks()
    {
        // One point forms no segment for a rock to fall from, so the crane stays idle instead of
        // failing.
        var (f, rocks, _) = Crane(1);
        rocks.isActive = true;
        f.Run.Step(10);
        Assert.Equal(0, rocks.LiveCount);
    }

    /// <summary>
    /// Sets up a bird between borders 100 units to each side. The template is built like the
    /// perched bird but kept out of the roots, so it does not count among the birds of the scene.
    /// The hero starts at z = 50, out of touch.
    /// </summary>
    private static (PropsFixture F, Bird Bird, SceneObject Template) Rail(float heroX = 0f)
    {
        var f = new PropsFixture();
        var left = f.Add("Слева", new Vector3(-100f, 3f, 0f));
        var right = f.Add("Справа", new Vector3(100f, 3f, 0f));
        SceneObject Pigeon()
        {
            var o = new SceneObject("Голубь");
            // Silent at the start, so a playing source later on can only come from the touch.
            o.AddComponent<AudioSource>().PlayOnStart = false;
            PropsFixture.Box(o, Vector3.One);
            o.AddComponent<Bird>().clips = new[] { new AudioClip("flap", 0.3f) };
            return o;
        }
        var template = Pigeon();
        var perched = Pigeon();
        f.Roots.Add(perched);
        var bird = perched.GetComponent<Bird>()!;
        bird.leftBorder = left.Transform;
        bird.rightBorder = right.Transform;
        bird.birdTemplate = template;
        f.Player.Transform.Position = new Vector3(heroX, 0f, 50f);
        f.Load();
        return (f, bird, template);
    }

    [Fact]
    public void ATouchedBirdCountsFliesUpFacingItsWayAndIsReplacedFarAway()
    {
        var (f, bird, template) = Rail();
        Assert.InRange(bird.speed, 30f, 50f);
        Assert.Equal(1.5f, MathF.Abs(bird.Transform.LocalScale.X));
        var src = bird.GetComponent<AudioSource>()!;
        Assert.Equal("flap", src.Clip!.Name);
        var start = bird.Transform.Position;

        f.Walk(start);
        Assert.Equal(1, f.Data.birdAch);
        Assert.True(src.IsPlaying);
        f.Run.Step(4);
        var moved = bird.Transform.Position - start;
        Assert.True(moved.Y > 0f);
        // A negative x scale goes with flying right, the mirror image of the rule for flying left.
        Assert.Equal(moved.X > 0f ? -1.5f : 1.5f, bird.Transform.LocalScale.X);
        // Walking through it again while it flies counts nothing more.
        f.Walk(bird.Transform.Position);
        Assert.Equal(1, f.Data.birdAch);

        // By now the touched bird is gone, and Single below demands exactly one successor.
        f.Run.StepSeconds(2f);
        Assert.True(bird.IsDestroyed);
        var next = f.Run.Runtime.FindComponents<Bird>().Single();
        var p = next.Transform.Position;
        Assert.True(Vector3.Distance(p, f.Player.Transform.Position) >= 40f);
        // The borders lie at y = 3, so the new bird sits between 0.5 and 1 above them.
        Assert.InRange(p.Y, 3.5f, 4f);
        Assert.Equal(-0.1f, p.Z);
        // The successor must carry the template and the borders on, or the chain of birds would
        // end with it.
        Assert.Same(template, next.birdTemplate);
        Assert.Same(bird.leftBorder, next.leftBorder);
    }

    [Fact]
    public void TheBirdCounterStopsAtTen()
    {
        var (f, bird, _) = Rail();
        // The first touch brings the counter to 10 and the second, on the replacement bird, must
        // leave it there.
        f.Data.birdAch = 9;
        f.Walk(bird.Transform.Position);
        f.Run.StepSeconds(2.1f);
        f.Walk(f.Run.Runtime.FindComponents<Bird>().Single().Transform.Position);
        Assert.Equal(10, f.Data.birdAch);
    }

    [Theory]
    [InlineData(MoveTo.Direction.Left, -1f, 0f)]
    [InlineData(MoveTo.Direction.Right, 1f, 0f)]
    [InlineData(MoveTo.Direction.Up, 0f, 1f)]
    [InlineData(MoveTo.Direction.Down, 0f, -1f)]
    public void TheCleanerFiresOnceWhenNothingVisibleIsLeftStrictlyBeyondIt(MoveTo.Direction side, float dx, float dy)
    {
        var f = new PropsFixture();
        var calls = f.Add("Calls").AddComponent<Calls>();
        var folder = f.Add("Мусор");
        // Adds a visible piece of litter to the scanned folder. The cleaner stands at the origin,
        // so each position is also the offset from it.
        SpriteRenderer Litter(string name, Vector3 at) => f.Add(name, at, folder.Transform).AddComponent<SpriteRenderer>();
        var beyond = Litter("За", new Vector3(dx * 3f, dy * 3f, 0f));
        Litter("Вровень", Vector3.Zero);
        Litter("Позади", new Vector3(-dx * 3f, -dy * 3f, 0f));
        // Lies farther out than the visible piece but is switched off, so it must not hold the
        // cleaner back.
        var hidden = Litter("Спрятан", new Vector3(dx * 5f, dy * 5f, 0f));
        hidden.Enabled = false;
        var cleaner = f.Add("Дворник").AddComponent<CleanerSystem>();
        cleaner.scanDirection = side;
        cleaner.targetFolder = folder.Transform;
        cleaner.Actions = new EventList().AddCall(calls, nameof(Calls.Note), "clean");
        f.Load();
        f.Run.Step(3);
        // Only the piece at 3 units blocks the call here. For Left, for example, it lies at x =
        // −3, and the one at x = 3 does not count.
        Assert.Empty(calls.Lines);
        beyond.Enabled = false;
        f.Run.Step();
        Assert.Equal(new[] { "clean" }, calls.Lines);
        // The cleaner switches itself off after firing, and the three further frames confirm that
        // the call is not repeated.
        Assert.False(cleaner.Enabled);
        f.Run.Step(3);
        Assert.Single(calls.Lines);
    }

    [Fact]
    public void TheWindPushesTheClothWithASine()
    {
        var f = new PropsFixture(delta: 0.05f);
        var o = f.Add("Простыня");
        var cloth = o.AddComponent<Cloth>();
        var wind = o.AddComponent<Wind>();
        wind.amplitude = 4f;
        wind.speed = 2f;
        f.Load();
        for (int i = 0; i < 10; i++)
        {
            f.Run.Step();
            float t = f.Run.Runtime.Time.Time;
            // The push follows amplitude × sin(speed × time) along x only. At t = 0.5, for
            // example, that is 4 × sin(1), about 3.37.
            Assert.Equal(new Vector3(4f * MathF.Sin(2f * t), 0f, 0f), cloth.ExternalAcceleration);
        }
    }

    [Fact]
    public void ASpawnedCloneLandsAtTheOffsetAndItsTriggersWatchWhatTheSpawnersTriggerWatches()
    {
        var f = new PropsFixture();
        var spawner = f.Add("Люк", new Vector3(5f, 1f, 0f));
        var watch = f.Add("Сторож", parent: spawner.Transform);
        PropsFixture.Box(watch, Vector3.One);
        watch.AddComponent<SimpleTrigger>().targets = new SceneObject?[] { f.Player };
        var s = spawner.AddComponent<SimpleSpawner>();
        s.offset = new Vector3(0f, 2f, 0f);
        var template = new SceneObject("Рабочий");
        var inner = new SceneObject("Зона");
        inner.Transform.SetParent(template.Transform);
        PropsFixture.Box(inner, Vector3.One);
        var other = f.Add("Кто-то");
        // Two equal targets, so the check on the clone can show that only the first slot is
        // replaced by the hero and the second is kept.
        inner.AddComponent<SimpleTrigger>().targets = new SceneObject?[] { other, other };
        s.spawnTemplate = template;
        f.Load();

        s.Spawn();
        var clone = f.Run.Runtime.AllRoots.Single(o => o.Name == "Рабочий(Clone)");
        Assert.Equal(new Vector3(5f, 3f, 0f), clone.Transform.Position);
        var t = clone.GetComponentInChildren<SimpleTrigger>()!;
        Assert.Equal(new[] { f.Player, other }, t.targets);
        // The template's own array must stay as it was; if the clone shared it, the change would
        // leak into every later clone.
        Assert.Equal(new[] { other, other }, inner.GetComponent<SimpleTrigger>()!.targets);
    }
}
