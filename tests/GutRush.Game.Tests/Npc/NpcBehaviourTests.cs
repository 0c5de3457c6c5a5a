/*
 * Exercises the NPC outside its ordinary walks: random idle triggers, pose flags, the game-over
 * turn, component and trigger switching, head and item sprites, and what disabling undoes. A test
 * builds an NpcFixture, sets fields and adds objects first, then calls Load, which puts the roots
 * in a scene and runs one frame. After that it calls the NPC directly and reads the results from
 * the animator, the transforms or the log. Game time moves only when the test steps the runner, so
 * waits are counted in frames of NpcFixture.Delta.
 */
namespace GutRush.Game.Tests.Npc;

public class NpcBehaviourTests
{
    /// <summary>Steps frame by frame, noting the game time each idle trigger fired (and clearing it).</summary>
    private static Dictionary<string, List<float>> WatchIdles(NpcFixture f, float seconds, Action<float>? each = null)
    {
        // The keys are the animator's trigger names. A list exists from the start for a trigger
        // that never fires, so callers can index the result without checking.
        var fired = new Dictionary<string, List<float>> { ["drink"] = new(), ["laugh"] = new(), ["play"] = new() };
        // Delta is 1/16 second, so 60 seconds give 960 frames; a length that is no multiple of it
        // is cut down to whole frames.
        int frames = (int)(seconds / NpcFixture.Delta);
        for (int i = 0; i < frames; i++)
        {
            f.Run.Step();
            float now = f.Run.Runtime.Time.Time;
            foreach (var (name, times) in fired)
            {
                if (!f.Animator.IsTriggerSet(name)) continue;
                times.Add(now);
                // The test controller has one state and no transitions to use the trigger up, so
                // without the reset one firing would be counted again in later frames.
                f.Animator.ResetTrigger(name);
            }
            each?.Invoke(now);
        }
        return fired;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void IdleTriggersFireEveryThreeToFourteenSeconds(int seed)
    {
        var f = new NpcFixture();
        f.Npc.randomDrink = f.Npc.randomLaugh = f.Npc.randomPlay = true;
        // Seeded before Load, because loading enables the NPC and its idle waits begin there.
        f.Run.Runtime.Random.Reseed(seed);
        f.Load();
        var fired = WatchIdles(f, 60f);
        foreach (var times in fired.Values)
        {
            // The NPC is enabled at time 0, so the first firing time is itself a wait. Indexing
            // also fails the test if a trigger never fired; with waits of at most 14 seconds, 60
            // seconds hold at least four.
            Assert.InRange(times[0], 3f, 14f);
            for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 3f, 14f);
            // Whole seconds after the enabling at time 0.
            Assert.All(times, t => Assert.Equal(MathF.Round(t), t));
        }
    }

    [Fact]
    public void TheFlagsAreReadWhenTheWaitEnds()
    {
        var f = new NpcFixture();
        f.Load();
        // Thirty seconds are more than two of the longest waits, so turns do come round here and
        // pass without firing.
        Assert.Empty(WatchIdles(f, 30f).Values.SelectMany(t => t));
        // The waits must survive turns that fired nothing, or switching a flag on later would have
        // no effect.
        Assert.True(f.Run.Runtime.Routines.Count >= 3);

        // Switched on mid-wait: the very next turn fires; switched off again: no more.
        f.Npc.RandomDrink(true);
        // Fourteen seconds cover the longest wait, so the one in progress ends inside this window.
        // As a wait can be as short as 3 seconds, the count of exactly one also rests on the
        // random sequence of this run.
        var fired = WatchIdles(f, 14f);
        Assert.Single(fired["drink"]);
        f.Npc.RandomDrink(false);
        Assert.Empty(WatchIdles(f, 30f)["drink"]);
        Assert.Empty(fired["laugh"]);
    }

    [Fact]
    public void StartPoseAndSwitches()
    {
        var f = new NpcFixture();
        f.Npc.isLeftOnStart = true;
        // Starting at 1 rather than 0 shows that sitting adds 1.04 to the height instead of
        // setting a fixed one.
        f.Body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        f.Load();
        Assert.True(f.Animator.IsTriggerSet("turnLeft"));
        Assert.InRange(f.Animator.GetFloat("randomIdleStart"), 0f, 1f);

        f.Npc.Sit(true);
        // Repeating the call must not shift the body again: a second lift would give 3.08, and a
        // second drop below would give -0.04.
        f.Npc.Sit(true);
        Assert.Equal(2.04f, f.Body.Transform.LocalPosition.Y, 5);
        Assert.True(f.Animator.GetBool("sit"));
        f.Npc.Sit(false);
        f.Npc.Sit(false);
        Assert.Equal(1f, f.Body.Transform.LocalPosition.Y, 5);
        Assert.False(f.Animator.GetBool("sit"));

        f.Npc.Squat(true);
        f.Npc.Ladder(true);
        f.Npc.IdleItem(true);
        // The three flags are checked together, so setting one pose must not clear another.
        Assert.True(f.Animator.GetBool("squat") && f.Animator.GetBool("ladder") && f.Animator.GetBool("idleItem"));
    }

    [Fact]
    public void SwitchRunFlipsBackAfterItsTimeEvenWhenDisabled()
    {
        var f = new NpcFixture();
        var gm = new SceneObject("GameManager");
        gm.AddComponent<GameManager>();
        f.Roots.Add(gm);
        f.Load();

        f.Npc.SwitchRun(2f);
        Assert.True(f.Animator.GetBool("run"));
        f.Npc.Enabled = false;
        // Two seconds are 32 frames. After 31 of them the flag must still be set, and the single
        // step below is the 32nd, which flips it although the NPC is disabled.
        f.Run.StepSeconds(2f - NpcFixture.Delta);
        Assert.True(f.Animator.GetBool("run"));
        f.Run.Step();
        Assert.False(f.Animator.GetBool("run"));

        // Flipped back to what it was, whatever happened in between.
        f.Npc.Run(true);
        // Run is true when this starts, so true is what returns after 16 frames, even though
        // Run(false) comes in between.
        f.Npc.SwitchRun(1f);
        f.Npc.Run(false);
        f.Run.StepSeconds(1f);
        Assert.True(f.Animator.GetBool("run"));
    }

    [Theory]
    [InlineData(-3f, "turnLeft")]
    [InlineData(3f, "turnRight")]
    [InlineData(0f, "turnRight")]
    public void GameOverStopsTheWalkAndTurnsToThePlayer(float playerX, string turn)
    {
        var f = new NpcFixture("Grandma", 5f);
        var player = f.Point("Player", new Vector3(playerX, 4f, 0f));
        f.Load();
        f.Npc.FollowPoint(0);
        f.Run.Step(3);
        // Placed relative to the NPC after it has moved, so playerX is the exact distance between
        // them. Three frames at 0.125 units put the NPC at 0.375, and a playerX of 0 then means
        // level with it.
        player.Position = new Vector3(f.X + playerX, 4f, 0f);

        // Only a player strictly to the left gives turnLeft; a level one gives turnRight. Facing a
        // lookAt target settles the level case the other way, as the left.
        f.Npc.GameOver(player);
        Assert.Null(f.Npc.curRoutine);
        Assert.Equal(0f, f.Speed);
        Assert.True(f.Animator.IsTriggerSet(turn));
        Assert.False(f.Animator.IsTriggerSet(turn == "turnLeft" ? "turnRight" : "turnLeft"));
        Assert.True(f.Animator.GetBool("gameOver"));
        float x = f.X;
        // Further frames would show a walk that was only cleared from curRoutine but still moves
        // the body.
        f.Run.Step(5);
        Assert.Equal(x, f.X);
    }

    [Fact]
    public void SwitchInteractObjectComponentDestroysTheEnabledAndEnablesTheDisabled()
    {
        var f = new NpcFixture();
        var first = f.Body.AddComponent<InteractObject>();
        var second = f.Body.AddComponent<InteractObject>();
        second.Enabled = false;
        f.Load();

        // Each component is judged by its state before the call: the second must not be destroyed
        // for having just been enabled.
        f.Npc.SwitchInteractObjectComponent();
        // The check comes a frame later, so it holds whether destruction takes effect at once or
        // at the end of the frame.
        f.Run.Step();
        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);
        Assert.True(second.Enabled);
    }

    [Fact]
    public void TheCleanerSwitchesOnlyDirectChildTriggersAimedAtThePlayer()
    {
        var f = new NpcFixture();
        var player = new SceneObject("Player");
        var cat = new SceneObject("Cat");
        var room = new SceneObject("Room");
        var door = new SceneObject("Door");
        door.Transform.SetParent(room.Transform);
        var deeper = new SceneObject("Deeper");
        deeper.Transform.SetParent(door.Transform);
        SimpleTrigger Trigger(SceneObject on, params SceneObject[] targets)
        {
            on.AddComponent<Collider>().IsTrigger = true;
            var t = on.AddComponent<SimpleTrigger>();
            t.targets = targets;
            return t;
        }
        // The order of the targets is the point: the cleaner goes by the first one. This trigger
        // has the player first and is switched off, while the next has the player second and is
        // left alone.
        var forPlayer = Trigger(door, player, cat);
        var forCat = Trigger(door, cat, player);
        // Sits on a grandchild of the room, so it stays enabled although its only target is the
        // player.
        var nested = Trigger(deeper, player);
        // Has no targets assigned, which the cleaner must pass over without failing.
        var empty = door.AddComponent<SimpleTrigger>();
        f.Roots.AddRange(new[] { player, cat, room });
        f.Load();

        f.Npc.CleanerSmartDisable(room.Transform);
        Assert.Equal((false, true, true, true), (forPlayer.Enabled, forCat.Enabled, nested.Enabled, empty.Enabled));
        f.Npc.CleanerSmartEnable(room.Transform);
        Assert.True(forPlayer.Enabled);
    }

    [Fact]
    public void SpritesGoToTheirNamedPartsAndMissingPartsAreReported()
    {
        var f = new NpcFixture();
        SpriteRenderer Part(string path)
        {
            var t = f.Body.Transform;
            // Walks down the path and creates only the parts not found, so paths with a common
            // start share their parents. Each part made on the way gets a renderer too.
            foreach (var name in path.Split('/'))
            {
                var next = t.Find(name);
                if (next == null)
                {
                    var o = new SceneObject(name);
                    o.AddComponent<SpriteRenderer>();
                    o.Transform.SetParent(t);
                    next = o.Transform;
                }
                t = next;
            }
            return t.SceneObject.GetComponent<SpriteRenderer>()!;
        }
        var head = Part("Голова_беспокоится_1");
        // This child has the same name as its parent, so the NPC must look parts up by path and
        // not by bare name.
        var worried = Part("Голова_беспокоится_1/Голова_беспокоится_1");
        var worried2 = Part("Голова_беспокоится_1/Голова_беспокоится_2");
        var talk = Part("Голова_беспокоится_1/Голова_говорит");
        var bottle = Part("Тело/Бутылка");
        f.Load();
        var a = new Sprite("a", 10f, 10f);
        var b = new Sprite("b", 10f, 10f);

        f.Npc.SetSilenceHead(a);
        Assert.All(new[] { head, worried, worried2 }, r => Assert.Same(a, r.Sprite));
        // The talking head is a separate part and must not receive the silent sprite.
        Assert.Null(talk.Sprite);
        f.Npc.SetTalkHead(b);
        Assert.Same(b, talk.Sprite);

        f.Npc.SetItemSprite(b);
        f.Npc.ItemActive(false);
        Assert.Same(b, bottle.Sprite);
        // Hiding the item turns its renderer off but leaves the sprite assigned.
        Assert.False(bottle.Enabled);
        // The fixture has only one of the two bottle parts: the present one is still set, and the
        // absent one is named in the log.
        Assert.True(f.Run.Log.Contains("'Grandma' has no sprite 'Рука/Бутылка (1)'"));
        f.Npc.SetHorrorHead(a);
        Assert.True(f.Run.Log.Contains("has no sprite 'Голова_беспокоится_1/Голова_ужас'"));
    }

    [Fact]
    public void DisablingStopsTheWalkAndResetsTheOwnScale()
    {
        var f = new NpcFixture("Grandma", 5f);
        // Set before Load, so that enabling starts the walk without a Follow call.
        f.Npc.followWhenEnabled = true;
        f.Body.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        f.Load();
        // The walk began with the enabling itself.
        Assert.True(f.X > 0f);
        f.Npc.Enabled = false;
        Assert.Null(f.Npc.curRoutine);
        Assert.Equal(Vector3.One, f.Body.Transform.LocalScale);
        f.Run.Step();
        // Counted after a frame; neither the walk nor the idle waits may outlive the disabling.
        Assert.Equal(0, f.Run.Runtime.Routines.Count);
        f.Npc.Enabled = true;
        Assert.NotNull(f.Npc.curRoutine);
        // Enabling again restarts the idle waits, at least three routines, and the walk as one
        // more.
        Assert.True(f.Run.Runtime.Routines.Count >= 4);
    }
}
