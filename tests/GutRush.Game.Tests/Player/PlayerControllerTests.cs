/*
 * Runs the hero through walking, freezing, using objects, losing, winning, skill-check spawning,
 * held items and the audio listener, in a small level stepped frame by frame. A test builds a
 * PlayerFixture, which loads the scene and runs one frame, then feeds input or calls the
 * controller and steps time on. Results are read from the animator, the countdown, the use log and
 * the slot of the last clip played. The counts of frames and seconds belong to the delta a test
 * passes, so changing one means working out the other again.
 */
namespace GutRush.Game.Tests.Player;

public class PlayerControllerTests
{
    /// <summary>
    /// The two kinds differ in timing: a Door's event has run by the time the tap or key use
    /// returns, so tests that just count uses take it, while Other is a hand use that acts later.
    /// </summary>
    private static readonly InteractObject.TypeOfInteract Door = InteractObject.TypeOfInteract.Door;
    private static readonly InteractObject.TypeOfInteract Other = InteractObject.TypeOfInteract.Other;

    /// <summary>
    /// Ten frames of 0.1 s make one second at walkSpeed 3, so the distance is 3 × scale × stick: 3
    /// × 2 × 0.5 = 3 in the second case. The animator gets the bare stick value, without the scale.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 3f)]
    [InlineData(2f, 0.5f, 3f)]      // a bigger hero covers ground as fast as he is tall
    [InlineData(0.5f, -1f, -1.5f)]
    public void TheJoystickWalksTheHeroScaledByHisWorldScale(float scale, float stick, float expectedX)
    {
        var f = new PlayerFixture(delta: 0.1f, playerScale: scale);
        f.Run.Joystick(stick);
        f.Run.Step(10);
        Assert.Equal(expectedX, f.Player.Transform.Position.X, 3);
        Assert.Equal(stick, f.Animator.GetFloat("speed"));
    }

    [Fact]
    public void ABlockedDirectionTurnsTheHeroInsteadOfMovingHim()
    {
        var f = new PlayerFixture(delta: 0.1f);
        f.Controller.blockLeftMovement = true;
        f.Run.Joystick(-1f).Step(5);
        Assert.Equal(0f, f.Player.Transform.Position.X);
        Assert.True(f.Animator.IsTriggerSet("turnLeft"));
        Assert.Equal(0f, f.Animator.GetFloat("speed"));

        // The free side still walks, and the turn is called off.
        f.Run.Joystick(1f).Step(1);
        Assert.Equal(0.3f, f.Player.Transform.Position.X, 4);
        Assert.False(f.Animator.IsTriggerSet("turnLeft"));

        // True blocks the right side here. The stick is still at 1 from the step above, so the
        // hero pushes against the block and must stay at 0.3.
        f.Controller.BlockMovement(true);
        f.Run.Step(3);
        Assert.Equal(0.3f, f.Player.Transform.Position.X, 4);
        Assert.True(f.Animator.IsTriggerSet("turnRight"));
    }

    [Fact]
    public void AScriptedWalkFacingATargetKeepsTheSpeedParameter()
    {
        var f = new PlayerFixture(delta: 0.1f, build: fx =>
        {
            var target = new SceneObject("target");
            target.Transform.Position = new Vector3(100f, 0f, 0f);
            fx.AddRoot(target);
            fx.Player.AddComponent<NPCController>().lookAt = target.Transform;
        });
        f.Run.Joystick(1f).Step(3);
        Assert.True(f.Player.Transform.Position.X > 0f);
        Assert.NotEqual(1f, f.Animator.GetFloat("speed"));
    }

    [Fact]
    public void AFrozenHeroNeitherWalksNorTouchesTheWalkingAnimation()
    {
        var f = new PlayerFixture(delta: 0.1f);
        f.Animator.SetFloat("speed", 0.7f);
        f.Animator.SetTrigger("turnLeft");
        f.Controller.Freeze(0.5f);
        // Four frames are 0.4 s of the 0.5 s freeze. Three more bring it to 0.7 s, so the freeze
        // has run out by itself and the stick, still held, moves the hero again.
        f.Run.Joystick(1f).Step(4);
        Assert.Equal(0f, f.Player.Transform.Position.X);
        Assert.Equal(0.7f, f.Animator.GetFloat("speed"));
        Assert.False(f.Animator.IsTriggerSet("turnLeft"));
        f.Run.Step(3);
        Assert.False(f.Controller.freeze);
        Assert.True(f.Player.Transform.Position.X > 0f);
    }

    /// <summary>
    /// The fixture's screen is 1080 wide, so its half is 540 and the comparison is strict: 540 is
    /// no use, 540.5 is one.
    /// </summary>
    [Theory]
    [InlineData(540f, false)]
    [InlineData(540.5f, true)]
    [InlineData(1079f, true)]
    [InlineData(10f, false)]
    public void OnlyATapRightOfTheIntegerHalfOfTheScreenUsesTheFocusedObject(float x, bool used)
    {
        var f = new PlayerFixture();
        var door = f.Usable("door", Door, new Vector3(20f, 0f, 0f));
        f.Run.Step();
        f.Controller.focusedItem = door.SceneObject;
        f.Tap(x);
        Assert.Equal(used ? 1 : 0, f.Log.Uses.Count);
    }

    [Fact]
    public void APressOnAButtonIsNotAUse()
    {
        var f = new PlayerFixture();
        var door = f.Usable("door", Door, new Vector3(20f, 0f, 0f));
        var canvas = f.Runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var pause = f.Runtime.CreateObject("PauseB", canvas.Transform);
        var rect = RectTransform.Ensure(pause);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        pause.AddComponent<Image>();
        pause.AddComponent<Button>();
        f.Run.Step();
        f.Controller.focusedItem = door.SceneObject;
        f.Tap();
        Assert.Empty(f.Log.Uses);
        // A key's use is not a press on the button under the pointer, even in the same frame.
        f.Run.PressPointer(1000f, 500f);
        // The focus is not set again here, so the tap that the button took must have left it on
        // the door.
        f.Use();
        f.Run.ReleasePointer();
        Assert.Single(f.Log.Uses);
        pause.SetActive(false);
        f.Run.Step(60);
        f.Controller.focusedItem = door.SceneObject;
        f.Tap();
        Assert.Equal(2, f.Log.Uses.Count);
    }

    [Fact]
    public void AHandUseFreezesTheHeroActsHalfwayAndCoolsDownForThreeQuartersOfASecond()
    {
        var f = new PlayerFixture(delta: 0.025f);
        var item = f.Usable("cup", Other, new Vector3(20f, 0f, 0f));
        f.Run.Step();
        f.Controller.focusedItem = item.SceneObject;
        float t0 = f.Now;
        f.Use();

        Assert.True(f.Controller.freeze);
        Assert.Equal(1, f.LastSlot);
        Assert.True(f.Animator.IsTriggerSet("action"));
        Assert.Null(f.Controller.focusedItem);
        Assert.Empty(f.Log.Uses);
        f.Run.StepSeconds(0.4f);
        // Half of the 0.75 s cool-down is 0.375 s. The range takes in that moment and the next
        // frame at 0.4 s, with a little room for rounding.
        Assert.InRange(Assert.Single(f.Log.Uses).Time - (t0 + 0.025f), 0.37f, 0.401f);

        // A second tap half a second after the first does nothing, even with the focus back.
        f.Run.StepSeconds(0.05f);
        // The first use took the focus away. Putting it back makes sure the refusal comes from the
        // use still cooling down and not from a missing target.
        f.Controller.focusedItem = item.SceneObject;
        f.Use();
        f.Run.StepSeconds(0.5f);
        Assert.Single(f.Log.Uses);
        Assert.False(f.Controller.freeze);

        f.Controller.focusedItem = item.SceneObject;
        f.Use();
        f.Run.StepSeconds(0.4f);
        Assert.Equal(2, f.Log.Uses.Count);
    }

    /// <summary>
    /// LastSlot follows the player's shared source, which gets no clip here (−1), whereas the hand
    /// use above put slot 1 in it. The object's own clip plays through a separate one-shot object
    /// instead.
    /// </summary>
    [Fact]
    public void AHandObjectWithItsOwnSoundSkipsTheDefaultClick()
    {
        var f = new PlayerFixture();
        var item = f.Usable("cup", Other, new Vector3(20f, 0f, 0f));
        item.interactSound = new AudioClip("clink", 0.3f);
        f.Run.Step();
        f.Controller.focusedItem = item.SceneObject;
        f.Use();
        Assert.Equal(-1, f.LastSlot);
        f.Run.StepSeconds(0.4f);
        Assert.NotNull(f.Runtime.Find("One shot audio"));
    }

    /// <summary>
    /// The name reads as 10.75 s without uses and a game over 1.5 s after losing: at 1.4 s the menu
    /// is still in its default state, at 1.55 s it is in GameOver.
    /// </summary>
    [Fact]
    public void PreGameOverBlocksUsesFor1075SecondsAndRunsTheGameOver15SecondsLater()
    {
        var f = new PlayerFixture(delta: 0.05f);
        var door = f.Usable("door", Door, new Vector3(20f, 0f, 0f));
        f.Run.Step();
        f.Controller.PreGameOver();
        Assert.Equal(3, f.LastSlot);
        Assert.True(f.Animator.GetBool("gameOver"));
        Assert.True(f.Controller.freeze);

        f.Run.StepSeconds(1.4f);
        Assert.Equal(PauseMenu.FlowState.Default, f.Menu.state);
        f.Run.StepSeconds(0.15f);
        Assert.Equal(PauseMenu.FlowState.GameOver, f.Menu.state);

        f.Run.StepSeconds(9.1f);   // 10.7 s after losing
        f.Controller.focusedItem = door.SceneObject;
        f.Use();
        Assert.Empty(f.Log.Uses);
        f.Run.StepSeconds(0.05f);
        // The focus is not set a second time, so the refused use must not have spent it. The waits
        // above come to 10.65 s; the first use's frame and the step after it bring the time to the
        // 10.75 s limit.
        f.Use();
        Assert.Single(f.Log.Uses);
    }

    [Fact]
    public void VictoryWaitsForTheHeroToLeaveTheToiletThenCompletesASecondLater()
    {
        var f = new PlayerFixture(delta: 0.05f);
        f.Controller.curPoopValue = 4f;
        f.Run.StepSeconds(10f);
        Assert.Equal(0.4f, f.Gut.FillAmount, 5);
        f.Animator.SetBool("poop", true);
        // Zero counts as empty, yet ten frames pass without a win while the poop flag is set. The
        // first frame after it clears brings the win.
        f.Controller.curPoopValue = 0f;
        f.Run.Step(10);
        Assert.False(f.Animator.GetBool("victory"));

        f.Animator.SetBool("poop", false);
        f.Run.Step();
        Assert.True(f.Animator.GetBool("victory"));
        Assert.True(f.Controller.freeze);
        Assert.True(f.Countdown.freeze);
        Assert.Equal(0.001f, f.Controller.curPoopValue);
        // The time taken is the start time minus what is left. Ten seconds, eleven frames and the
        // fixture's own frame come to about 10.6 s, inside the range below.
        Assert.Equal(f.Countdown.startTime - f.Countdown.timeLeft, f.Data.curTime);
        Assert.InRange(f.Data.curTime, 10f, 11f);

        f.Run.StepSeconds(0.9f);
        Assert.False(f.Curtain.ActiveSelf);
        f.Run.StepSeconds(0.15f);
        Assert.True(f.Curtain.ActiveSelf);
        Assert.Equal(PauseMenu.FlowState.Complete, f.Menu.state);
    }

    [Fact]
    public void TheSpawnerWarnsThenShowsASkillCheckAtTheTemplatesPlaceAndOpensTheCoolDown()
    {
        var f = new PlayerFixture(delta: 0.05f, build: fx =>
        {
            var template = new SceneObject("check");
            template.Transform.Position = new Vector3(4f, 5f, 0f);
            fx.Controller.skillcheck = template;
            // Equal bounds take the chance out of the wait: the warning, slot 0, comes after 2 s
            // and the check is due about a second later.
            fx.Controller.startSkillTime = fx.Controller.endSkillTime = 2f;
        });
        f.Run.StepSeconds(2.05f);
        Assert.Equal(0, f.LastSlot);
        // A use just before the show holds it back until its cool-down is over.
        f.Run.StepSeconds(0.8f);
        // The use is stamped at about 2.9 s, so the check due near 3 s is still absent at 3.4 s.
        // By 3.7 s the stamp is 0.8 s old, past the 0.75 s cool-down, and the check appears.
        f.Controller.lastInteractTime = f.Now;
        f.Run.StepSeconds(0.5f);
        Assert.Null(f.Runtime.Find("check(Clone)"));
        f.Run.StepSeconds(0.3f);
        var clone = f.Runtime.Find("check(Clone)");
        Assert.NotNull(clone);
        Assert.Equal(new Vector3(4f, 5f, 0f), clone!.Transform.Position);
        Assert.Equal(0f, f.Controller.lastInteractTime);
    }

    [Fact]
    public void ASpawnerPassThatBeganOnTheToiletShowsNothingEvenIfTheHeroGetsUp()
    {
        var f = new PlayerFixture(delta: 0.05f, build: fx =>
        {
            fx.Controller.skillcheck = new SceneObject("check");
            fx.Controller.startSkillTime = fx.Controller.endSkillTime = 2f;
        });
        // The hero sits down before the 2 s wait ends, so the moment for the warning passes in
        // silence. Getting up at about 2.5 s does not revive that pass, and the next one needs a
        // wait of its own, hence the three further seconds.
        f.Animator.SetBool("poop", true);
        f.Run.StepSeconds(2.5f);
        Assert.Equal(-1, f.LastSlot);
        f.Animator.SetBool("poop", false);
        f.Run.StepSeconds(1f);
        Assert.Null(f.Runtime.Find("check(Clone)"));
        // The next pass, begun on foot, shows one.
        f.Run.StepSeconds(3f);
        Assert.NotNull(f.Runtime.Find("check(Clone)"));
    }

    [Fact]
    public void StoppingAndRestartingTheSpawner()
    {
        var f = new PlayerFixture(delta: 0.05f, build: fx =>
        {
            fx.Controller.skillcheck = new SceneObject("check");
            fx.Controller.startSkillTime = fx.Controller.endSkillTime = 1f;
        });
        // Loading the scene has already started the spawner, so this must cancel a wait under way.
        // With 1 s waits, three seconds would otherwise be enough for a check.
        f.Controller.StopSkillchecks();
        f.Run.StepSeconds(3f);
        Assert.Null(f.Runtime.Find("check(Clone)"));
        f.Controller.StartSkillchecks();
        f.Run.StepSeconds(2.1f);
        Assert.NotNull(f.Runtime.Find("check(Clone)"));
    }

    [Fact]
    public void HeldItemsAreClearedAtStartAndOnlyTheHeldOneGoesBackToTheFloor()
    {
        var cup = new Sprite("cup.svg", 10f, 10f);
        var f = new PlayerFixture(build: fx => fx.BodyItem.Sprite = new Sprite("start.svg", 10f, 10f));
        Assert.Null(f.BodyItem.Sprite);
        Assert.Null(f.HandItem.Sprite);

        var onFloor = new SceneObject("cup on floor");
        onFloor.AddComponent<SpriteRenderer>().Sprite = cup;
        var box = onFloor.AddComponent<Collider>();
        box.Enabled = false;
        onFloor.SetActive(false);
        f.Runtime.Attach(onFloor);

        f.Controller.DropItem(onFloor);   // nothing held: nothing to drop
        Assert.False(onFloor.ActiveSelf);
        f.BodyItem.Sprite = new Sprite("other.svg", 10f, 10f);
        // What is held is told by its sprite. The other sprite does not match the floor object's,
        // so nothing is dropped until the body shows the same cup.
        f.Controller.DropItem(onFloor);
        Assert.False(onFloor.ActiveSelf);
        f.BodyItem.Sprite = cup;
        f.Controller.DropItem(onFloor);
        Assert.True(onFloor.ActiveSelf);
        Assert.True(box.Enabled);

        f.Controller.ItemActive(false);
        Assert.False(f.BodyItem.Enabled);
        Assert.False(f.HandItem.Enabled);
    }

    [Fact]
    public void AddListenerHearsFromTheNamedObjectAloneAndIgnoresAMissingOne()
    {
        // Filled inside build, because the components have to be in place before the scene loads
        // and the assertions need them afterwards.
        ControlSpatial? spatial = null;
        AudioListener? heroEar = null, bossEar = null;
        var f = new PlayerFixture(build: fx =>
        {
            heroEar = fx.Player.AddComponent<AudioListener>();
            var boss = new SceneObject("Boss");
            bossEar = boss.AddComponent<AudioListener>();
            bossEar.Enabled = false;
            var radio = new SceneObject("radio");
            radio.AddComponent<AudioSource>();
            spatial = radio.AddComponent<ControlSpatial>();
            fx.AddRoot(boss);
            fx.AddRoot(radio);
        });
        f.Controller.AddListener("Nobody");
        Assert.True(heroEar!.Enabled);
        Assert.True(f.Run.Log.Contains("no object 'Nobody'"));

        f.Controller.AddListener("Boss");
        Assert.False(heroEar.Enabled);
        Assert.True(bossEar!.Enabled);
        Assert.Same(bossEar.Transform, spatial!.player);
    }

    [Fact]
    public void CycleLogsTheTimeAgainAndAgain()
    {
        var f = new PlayerFixture(delta: 0.1f);
        f.Controller.Cycle(1f);
        f.Run.StepSeconds(2.5f);
        // The first line comes straight away and the next ones at 1 s and 2 s, so 2.5 s give
        // three. Counting the lines that parse as a number leaves out other messages.
        Assert.Equal(3, f.Run.Log.Recent.Count(l => float.TryParse(l.Text, System.Globalization.CultureInfo.InvariantCulture, out _)));
    }
}
