using GutRush.Engine.Services;

namespace GutRush.Game.Tests.Npc;

public class NpcWalkTests
{
    [Fact]
    public void AWalkTakesItsTimeAndFacesItsWay()
    {
        var f = new NpcFixture("Grandma", 4f).Load();
        f.Npc.FollowPoint(0);
        // The speed is set by the call itself, before any frame has run.
        Assert.Equal(1f, f.Speed);
        // Four units at speed 2 take 32 frames, so this stops one frame short of arrival.
        f.Run.Step(31);
        Assert.Equal(4f * 31f / 32f, f.X, 4);
        Assert.Equal(1f, f.Speed);
        f.Run.Step();
        Assert.Equal(4f, f.X);
        Assert.Equal(0f, f.Speed);
        Assert.Null(f.Npc.curRoutine);
    }

    [Fact]
    public void WalksThatChainAndASwitchBackOnMakeNoGarbageAfterTheFirst()
    {
        // A path whose every leg starts the next from inside its own step, then walked again.
        var f = new NpcFixture("Grandma", 2f, 4f, 6f).Load();
        f.Npc.randomDrink = true;
        f.Npc.FollowPath(0);
        f.WalkToEnd();
        f.Npc.Teleport(f.Points[0]);
        f.Body.SetActive(false);
        f.Run.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Body.SetActive(true);
        f.Npc.FollowPath(0);
        int frames = f.WalkToEnd();
        f.Run.StepSeconds(15f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(6f, f.X);
        Assert.Equal(32, frames);
    }

    [Fact]
    public void FollowPathFromAnEventListStartsAtPointOne()
    {
        var f = new NpcFixture("Grandma", -8f, 4f, 6f).Load();
        // Called by name without an argument, as an event list does, so the method's own default
        // start applies.
        new EventList().AddCall(f.Npc, nameof(NPCController.FollowPath)).Invoke();
        f.Run.Step();
        // Point 0 lies to the left at -8 and point 1 to the right at 4, so a positive X shows that
        // the walk skipped point 0.
        Assert.True(f.X > 0f);
        f.WalkToEnd();
        Assert.Equal(6f, f.X);
        Assert.Equal(0f, f.Speed);
    }

    [Theory]
    [InlineData(-1, 6f, 2)]
    [InlineData(1, 4f, 1)]
    public void APathStopsAtThePointsWithCallsOnly(int callsAt, float endX, int lastPoint)
    {
        var f = new NpcFixture("Grandma", 2f, 4f, 6f);
        // A value of -1 means that no point gets calls, so the path runs to its last point.
        if (callsAt >= 0) f.CallsAt(callsAt);
        f.Load();
        f.Npc.FollowPath(0);
        int frames = f.WalkToEnd();
        Assert.Equal(endX, f.X);
        Assert.Equal(0f, f.Speed);
        Assert.Equal(callsAt >= 0 ? new[] { "at " + lastPoint } : Array.Empty<string>(), f.Calls.Lines);
        // Speed 2 over 2 units a leg, one second each: no time lost between legs.
        Assert.Equal(16 * (lastPoint + 1), frames);
        // The remaining leg would take only 16 frames, so 40 are enough to reveal a path that had
        // merely paused.
        f.Run.Step(40);
        Assert.Equal(endX, f.X);
    }

    [Fact]
    public void ARepeatingPathGoesBackToPointZeroWithoutEnd()
    {
        var f = new NpcFixture("Grandma", 2f, 4f);
        f.Npc.isRepeat = true;
        f.Load();
        f.Npc.FollowPath(0);
        f.Run.StepSeconds(2f);
        Assert.Equal(4f, f.X);
        // The 32 frames end exactly at the last point, and in that same frame the next leg, back
        // to point 0, has already begun to the left.
        Assert.Equal(-1f, f.Speed);
        f.Run.StepSeconds(1f);
        Assert.Equal(2f, f.X);
        Assert.Equal(1f, f.Speed);
        f.Run.StepSeconds(10f);
        Assert.NotNull(f.Npc.curRoutine);
    }

    [Fact]
    public void AWalkToTheOwnPlaceArrivesAtOnceAndRunsItsList()
    {
        var f = new NpcFixture("Grandma", 0f, 3f, 5f);
        f.CallsAt(0);
        f.CallsAt(2);
        f.Load();
        f.Npc.FollowPoint(0);
        // Point 0 is where the character stands, so the walk ends and its list runs inside the
        // call, without a single frame.
        Assert.Equal(new[] { "at 0" }, f.Calls.Lines);
        Assert.Null(f.Npc.curRoutine);

        // A single walk runs the list of its point on arrival.
        f.Npc.FollowPoint(2);
        f.WalkToEnd();
        Assert.Equal(new[] { "at 0", "at 2" }, f.Calls.Lines);
    }

    [Fact]
    public void WalksDoNotStackButQueuedDestinationsWaitTheirTurn()
    {
        var f = new NpcFixture("Grandma", 4f, -4f);
        var extra = f.Point("Extra", new Vector3(6f, 0f, 0f));
        f.Load();
        f.Npc.FollowPoint(0);
        // Eight frames bring it to X = 1, well inside the first walk.
        f.Run.Step(8);
        var walk = f.Npc.curRoutine;
        f.Npc.FollowPoint(1);
        f.Npc.FollowPath(1);
        // Unlike the two calls above, which are dropped during a walk, this one is remembered
        // until the walk ends.
        f.Npc.AddExclusive(extra);
        Assert.Same(walk, f.Npc.curRoutine);
        f.Run.Step(24);
        Assert.Equal(4f, f.X);
        // After 8 + 24 = 32 frames the first walk is over, and the queued one has started without
        // an idle frame between them.
        Assert.NotNull(f.Npc.curRoutine);
        f.WalkToEnd();
        Assert.Equal(6f, f.X);
        Assert.Empty(f.Npc.exclusivePoints);
    }

    [Fact]
    public void WithoutSpeedTheWalkNeverArrivesUntilStopped()
    {
        var f = new NpcFixture("Grandma", 4f);
        f.Npc.walkSpeed = 0f;
        f.Load();
        f.Npc.FollowPoint(0);
        // With speed 0 the walk has to stay pending: it may neither jump to the point nor end by
        // itself.
        f.Run.StepSeconds(10f);
        Assert.Equal(0f, f.X);
        Assert.NotNull(f.Npc.curRoutine);
        f.Npc.StopFollowPath();
        Assert.Null(f.Npc.curRoutine);
        Assert.Equal(0f, f.Speed);
        f.Run.Step();
        Assert.Equal(0f, f.X);
    }

    [Theory]
    [InlineData(3f, -2f, 6f)]
    [InlineData(3f, 5f, 5f)]
    [InlineData(3f, 0f, 0f)]
    public void SetWalkSpeedMultipliesForNegativesAndSetsOtherwise(float before, float f, float after)
    {
        var fx = new NpcFixture().Load();
        fx.Npc.walkSpeed = before;
        // A negative value multiplies by its size: -2 turns 3 into 6, not -6. Zero counts as a
        // plain value and sets the speed to 0.
        fx.Npc.SetWalkSpeed(f);
        Assert.Equal(after, fx.Npc.walkSpeed);
    }

    [Fact]
    public void TeleportAddsTheOffsetAsItIsAWalkScaledByTheCharacter()
    {
        var f = new NpcFixture("Grandma", 10f);
        f.Body.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        f.Npc.offset = new Vector3(1f, 0.5f, 0f);
        f.Load();

        f.Npc.FollowPoint(0);
        f.WalkToEnd();
        // The walk scales the offset by the character's size of 2: 10 + 1 × 2 = 12 and 0 + 0.5 × 2
        // = 1.
        Assert.Equal(new Vector3(12f, 1f, 0f), f.Body.Transform.Position);

        f.Npc.Teleport(f.Points[0]);
        // Teleporting adds the same offset unscaled: 10 + 1 = 11 and 0 + 0.5 = 0.5.
        Assert.Equal(new Vector3(11f, 0.5f, 0f), f.Body.Transform.Position);
    }

    [Fact]
    public void ReversePathSwapsThePointsAndKeepsTheActions()
    {
        var f = new NpcFixture("Grandma", 0f, 1f, 2f, 3f, 4f);
        // A copy, so that a reversal of the actions in place would be noticed below.
        var actions = f.Npc.Actions.ToArray();
        f.Npc.ReversePath();
        Assert.Equal(new[] { 4f, 3f, 2f, 1f, 0f }, f.Npc.points.Select(p => p!.LocalPosition.X));
        Assert.Equal(actions, f.Npc.Actions);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void AnIndexOutsideThePathMovesNothingAndSaysSo(int n)
    {
        var f = new NpcFixture("Grandma", 3f).Load();
        f.Npc.FollowPoint(n);
        f.Npc.FollowPath(n);
        f.Run.Step(4);
        Assert.Equal(0f, f.X);
        Assert.Null(f.Npc.curRoutine);
        // The path has one point, so only index 0 is valid. Each of the two calls must give its
        // own warning.
        Assert.Equal(2, f.Run.Log.Recent.Count(l => l.Level == LogLevel.Warning && l.Text.Contains($"'Grandma': there is no path point {n}")));
    }

    [Fact]
    public void ARepeatingPathOfNoLengthIsCutInsteadOfTheStack()
    {
        var f = new NpcFixture("Grandma", 0f, 0f);
        f.Npc.isRepeat = true;
        f.Load();
        // Every leg has zero length and would start the next one within the same call, so the NPC
        // must break the chain itself for this call to return.
        f.Npc.FollowPath(0);
        Assert.True(f.Run.Log.Contains("arrived as soon as they started"));
        Assert.Null(f.Npc.curRoutine);
        f.Run.Step();
        f.Npc.FollowPoint(0);
        Assert.Equal(0f, f.X);
    }

    [Fact]
    public void ThePlayerStaysFrozenThroughAPathWalkAndIsReleasedAtItsEnd()
    {
        var f = new NpcFixture("Player", 2f, 4f, 6f);
        var controller = f.Body.AddComponent<PlayerController>();
        controller.walkSpeed = 4f;
        // Only its freeze flag is wanted here, not the hero's own steps.
        controller.Enabled = false;
        f.Load();
        Assert.Same(controller, f.Npc.playerController);
        // For the player, the speed comes from the PlayerController on loading and replaces the
        // fixture's 2.
        Assert.Equal(4f, f.Npc.walkSpeed);

        f.Npc.FollowPath(0);
        // Six units at speed 4 take 1.5 seconds, or 24 frames. The flag is checked before each
        // one, so a release between two legs would fail the test.
        for (int i = 0; i < 24; i++)
        {
            Assert.True(controller.freeze);
            f.Run.Step();
        }
        Assert.Null(f.Npc.curRoutine);
        Assert.False(controller.freeze);
        Assert.Equal(6f, f.X);

        // A stop at a point with calls and StopFollowPath release the hero too.
        f.CallsAt(1);
        // Reversing gives the points 6, 4, 2 while the calls stay at index 1. The character
        // already stands at 6, so the path moves on at once and stops at 4.
        f.Npc.ReversePath();
        f.Npc.FollowPath(0);
        f.WalkToEnd();
        Assert.Equal((4f, false), (f.X, controller.freeze));
        f.Npc.FollowPoint(0);
        Assert.True(controller.freeze);
        f.Npc.StopFollowPath();
        Assert.False(controller.freeze);
    }

    [Fact]
    public void AWalkWaitsWhileTheCharacterIsFrozen()
    {
        var f = new NpcFixture("Grandma", 4f).Load();
        f.Npc.Freeze(1f);
        f.Npc.FollowPoint(0);
        // The walk has been requested, but half of the freeze time is still left.
        f.Run.StepSeconds(0.5f);
        Assert.Equal(0f, f.X);
        // By now 1.5 seconds have passed; the freeze of one second has ended by itself and the
        // walk went on without a new call.
        f.Run.StepSeconds(1f);
        Assert.True(f.X > 0f);
        Assert.False(f.Npc.freeze);
    }

    [Fact]
    public void FacingATargetOverridesTheWalk()
    {
        var f = new NpcFixture("Grandma", -4f);
        var target = f.Point("Cat", new Vector3(5f, 0f, 0f));
        f.Load();
        f.Npc.SetTarget(target);
        f.Run.Step();
        // While standing, the sign gives the side to face, and the small size sets this apart from
        // walking, which uses 1.
        Assert.Equal(0.01f, f.Speed);

        f.Npc.FollowPoint(0);
        f.Run.Step(3);
        // The target at 5 is to the right, so the speed is positive although the body moves left.
        Assert.Equal(1f, f.Speed);
        Assert.True(f.X < 0f);

        target.Position = new Vector3(-10f, 0f, 0f);
        f.Run.Step();
        Assert.Equal(-1f, f.Speed);

        f.Npc.SetTarget(f.Body.Transform);
        // Naming the NPC itself as the target clears it, and the facing goes back to the direction
        // of the walk, here left.
        Assert.Null(f.Npc.lookAt);
        Assert.Equal(-1f, f.Speed);
        f.Npc.StopFollowPath();
        // Set directly, because SetTarget would turn the own transform into null and the level
        // case could not be reached.
        f.Npc.lookAt = f.Body.Transform;
        f.Run.Step();
        // Level with the character counts as the left.
        Assert.Equal(-0.01f, f.Speed);
    }
}
