/*
 * Plays the toilet through from the hero's side: the prompt on the bar, the cursor and the gut,
 * leaving and coming back, and the enemy that ends the level by reaching the toilet's zone. The
 * nested Race builds the level inside PlayerFixture's build callback and keeps the objects the
 * tests steer or read. A test typically calls Sit, which uses the toilet and brings up the bar,
 * then drives frames of 0.05 s and checks the state. Order matters: the bar exists only while the
 * hero is seated, and neither the cursor nor the gut moves until the first tap after sitting down.
 */
using GutRush.Game.Tests.Npc;

namespace GutRush.Game.Tests.Player;

/// <summary>What the seated hero is told, the toilet that can be come back to, and the race with an enemy.</summary>
public class ToiletRaceTests
{
    /// <summary>
    /// A level with one usable toilet at x = 30 (its zone around the seat), a bar with a prompt, and
    /// an enemy "Кот" far to the right whose walk ends at the toilet.
    /// </summary>
    private sealed class Race
    {
        public readonly PlayerFixture F;
        public readonly Toilet Toilet;
        public readonly Collider Box;
        /// <summary>
        /// Its timeFromToilet is zero while the hero sits and takes the time at which he gets up,
        /// so it decides whether an enemy coming in ends the level.
        /// </summary>
        public readonly SimpleTrigger Zone;
        public readonly SceneObject Enemy;
        public readonly NPCController EnemyWalk;
        public readonly EnemyMarker Marker;
        public readonly SpriteRenderer Picture;
        public readonly SceneObject SpentMark;

        /// <summary>
        /// speed is the cursor's drift per second in its own units, so -1 sinks it by 0.5 in half a
        /// second. emptyDrift takes over once the gut is empty, and 0 leaves the ordinary speed in
        /// force.
        /// </summary>
        public Race(float speed = -1f, float emptyDrift = -9f)
        {
            // A lambda may not assign readonly fields, so the callback fills these locals and the
            // constructor copies them afterwards. That holds only because PlayerFixture runs the
            // callback before its own constructor returns.
            Toilet? toilet = null;
            Collider? box = null;
            SimpleTrigger? zone = null;
            SceneObject? enemy = null, spent = null;
            NPCController? walk = null;
            EnemyMarker? marker = null;
            SpriteRenderer? picture = null;
            F = new PlayerFixture(delta: 0.05f, build: fx =>
            {
                var o = new SceneObject("Toilet");
                o.Transform.Position = new Vector3(30f, 0f, 0f);
                box = o.AddComponent<Collider>();
                box.IsTrigger = true;
                box.Size = new Vector3(2f, 2f, 1f);
                toilet = o.AddComponent<Toilet>();
                toilet.anchor = PlayerFixture.Child(o, "seat").Transform;
                toilet.anchor.LocalPosition = Vector3.Zero;
                picture = PlayerFixture.Child(o, "picture").AddComponent<SpriteRenderer>();
                spent = PlayerFixture.Child(o, "spent");
                spent.AddComponent<SpriteRenderer>();
                spent.SetActive(false);
                toilet.spentMark = spent;
                // Using the toilet switches its trigger off; this call on leaving switches it on
                // again, which is what lets the hero come back to a toilet he left unfinished.
                toilet.OnLeave = new EventList().AddCall(box, "SetEnabled", true);
                var use = o.AddComponent<InteractObject>();
                use.type = InteractObject.TypeOfInteract.Toilet;
                use.iconPosition = o.Transform;
                use.Events = new[] { new EventList().AddCall(toilet, nameof(Toilet.Activate)) };

                var zoneObject = PlayerFixture.Child(o, "zone");
                zoneObject.Transform.LocalPosition = Vector3.Zero;
                zone = zoneObject.AddComponent<SimpleTrigger>();
                zone.type = SimpleTrigger.TriggerType.toiletZone;
                var zoneBox = zoneObject.AddComponent<Collider>();
                zoneBox.IsTrigger = true;
                zoneBox.Size = new Vector3(3f, 2f, 1f);
                // The zone starts switched off and comes on when the hero sits down, so an enemy
                // already standing there is noticed only then.
                zoneObject.SetActive(false);
                toilet.zone = zoneBox;

                var template = new SceneObject("Прогресс_туалета");
                var bar = template.AddComponent<ToiletBar>();
                bar.speed = speed;
                bar.sense = 0.5f;
                bar.emptyDrift = emptyDrift;
                bar.poopSounds = new[] { new AudioClip("plop", 0.5f) };
                var scale = PlayerFixture.Child(template, "Шкала_1");
                PlayerFixture.Child(scale, "Шкала_2");
                bar.prompt = PlayerFixture.Child(scale, "prompt").AddComponent<Text>();     // rides on the bar, as in the level data
                // The template is not added as a root. The bar the tests find is the clone made
                // when the hero sits down.
                toilet.toiletBar = template;

                enemy = new SceneObject("Кот") { Tag = "enemy" };
                enemy.Transform.Position = new Vector3(70f, 0f, 0f);
                enemy.AddComponent<Animator>().Controller = NpcFixture.Controller();
                walk = enemy.AddComponent<NPCController>();
                walk.walkSpeed = 10f;
                // The walk has a single point, at the toilet's own x, so finishing the path and
                // entering the zone happen at the same place.
                var end = new SceneObject("box end");
                end.Transform.Position = new Vector3(30f, 0f, 0f);
                walk.points = new Transform?[] { end.Transform };
                walk.Actions = new EventList?[] { new EventList() };
                var body = enemy.AddComponent<Collider>();
                body.Size = new Vector3(1f, 1f, 1f);
                marker = enemy.AddComponent<EnemyMarker>();
                marker.icon = new SceneObject("mark");
                marker.edge = new SceneObject("edge");
                PlayerFixture.Child(marker.edge, "Стрелка");
                marker.offset = new Vector3(0f, 2f, 0f);
                marker.zone = zoneBox;

                fx.AddRoot(o);
                fx.AddRoot(enemy);
                fx.AddRoot(end);
            });
            Toilet = toilet!;
            Box = box!;
            Zone = zone!;
            Enemy = enemy!;
            EnemyWalk = walk!;
            Marker = marker!;
            Picture = picture!;
            SpentMark = spent!;
        }

        /// <summary>
        /// Null before the hero sits and again once he is up, so a null here also proves that the
        /// bar was removed. Prompt below therefore may be read only while he is seated.
        /// </summary>
        public ToiletBar? Bar => F.Runtime.FindComponent<ToiletBar>();
        public string Prompt => Bar!.prompt!.text;
        public bool Seated => F.Animator.GetBool("poop");

        /// <summary>The hero walks onto the toilet and uses it.</summary>
        public Race Sit()
        {
            // The 30 frames, 1.5 s, leave time for the toilet to become the focused item. Checking
            // the focus first separates a toilet that was not picked up from a use that failed to
            // seat the hero.
            F.MovePlayer(30f);
            F.Run.Step(30);
            Assert.Same(Toilet.SceneObject, F.Controller.focusedItem);
            F.Use();
            F.Run.Step();
            Assert.True(Seated);
            return this;
        }

        /// <summary>Taps (the use) every other frame for <paramref name="seconds"/>.</summary>
        public void Tap(float seconds)
        {
            // Tap(1f) makes ten rounds. Each round is a use plus one more frame, three frames in
            // all, so the cursor drifts for 1.5 s of game time meanwhile; expected heights have to
            // count that.
            for (int i = 0; i < seconds / 0.1f; i++) F.Run.Use().Step();
        }
    }

    [Fact]
    public void TheBonusTextsAreMadeWithTheLevelWhileTheZoneIsStillOff()
    {
        var r = new Race();
        Assert.False(r.Zone.SceneObject.ActiveSelf);
        var texts = r.F.Runtime.Services.Get<SimpleTrigger.BonusTexts>();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The argument is in tenths: 866 reads as x86.6. The tuple is a value type and allocates
        // nothing itself, so zero bytes means the strings were already built before they were
        // asked for.
        var paid = (texts.Text(0), texts.Text(866), texts.Text(1000));
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(("x0.0", "x86.6", "x100.0"), paid);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void TheCursorHoldsStillUntilTheFirstTapThenDrifts()
    {
        var r = new Race().Sit();
        float start = r.Bar!.cursor!.LocalPosition.Y;
        // At a drift of -1 these two seconds would sink the cursor by 2, so an exactly equal
        // height shows that the drift has not begun.
        r.F.Run.StepSeconds(2f);
        Assert.Equal(start, r.Bar.cursor.LocalPosition.Y);
        Assert.True(r.Seated);

        r.F.Run.Use().Step();
        float lifted = r.Bar.cursor.LocalPosition.Y;
        Assert.True(lifted > start);
        r.F.Run.StepSeconds(0.5f);
        Assert.Equal(lifted - 0.5f, r.Bar.cursor.LocalPosition.Y, 2);
    }

    [Fact]
    public void SittingOnWithoutATapEmptiesNothingAndWinsNothing()
    {
        var r = new Race().Sit();
        float gut = r.F.Controller.curPoopValue;
        // As a player reported it: the designer's key twice, then waiting long enough for any rate to empty it.
        r.F.Run.PressKey(Key.F3).PressKey(Key.F3).StepSeconds(15f);
        Assert.Equal(gut, r.F.Controller.curPoopValue);
        Assert.True(r.Seated);                       // still down: no empty gut, no win

        // One tap starts the emptying, and the extra frame gives the gut time to go down.
        r.F.Run.Use().Step();
        r.F.Run.Step();
        Assert.True(r.F.Controller.curPoopValue < gut);
    }

    [Fact]
    public void OnAnEmptyGutTapsLiftNothingAndTheHeroIsUpWithinASecond()
    {
        var r = new Race().Sit();
        r.Tap(1f);                                   // hard tapping pins the cursor at the top
        Assert.True(r.Bar!.cursor!.LocalPosition.Y > 2.2f);
        // Just above zero, so the gut is still full enough to count at the first tap and runs out
        // during the tapping. The cursor then falls at 9 a second and crosses its 4.7 units of
        // travel in about 0.52 s.
        r.F.Controller.curPoopValue = 0.01f;
        r.Tap(1f);                                   // the gut runs out; the player taps on
        Assert.False(r.Seated, "tapping on an empty gut kept the hero seated");
        Assert.Null(r.Bar);
        Assert.True(r.F.Animator.GetBool("victory"));
    }

    [Fact]
    public void WithoutAFastFallTheEmptyBarSinksAtItsOwnDriftAndTapsStillLiftNothing()
    {
        var r = new Race(emptyDrift: 0f).Sit();
        r.Tap(0.5f);
        // Set below zero directly, so every one of the following taps meets an empty gut.
        r.F.Controller.curPoopValue = -0.1f;
        float y = r.Bar!.cursor!.LocalPosition.Y;
        r.Tap(1f);
        Assert.Equal(y - 1.5f, r.Bar.cursor.LocalPosition.Y, 1);     // 1.5 s of the bar's own drift
        Assert.True(r.Seated);
    }

    [Theory]
    [InlineData("keys", "Tap [Space]!")]
    [InlineData("keyE", "Tap [E]!")]            // the use key in hand, of the two bound
    [InlineData("keysOnEnter", "Tap [Enter]!")]
    [InlineData("pointer", "Tap the right half!")]
    [InlineData("pad", "Tap [Pad A]!")]
    public void ThePromptNamesWhatTapsForTheWayThePlayerPlays(string way, string expected)
    {
        var r = new Race();
        var input = r.F.Runtime.Input;
        // Rebinds the first of the two slots of the use, so the prompt has to read the binding in
        // force and not a fixed key name.
        if (way == "keysOnEnter") input.Controls.Bind(InputAction.Use, 0, Key.Enter, out _);
        r.F.MovePlayer(30f);
        r.F.Run.Step(30);
        // Each way uses the toilet with its own device, because that press is also what tells the
        // game which device is in hand. Sit would not do here: it leaves the prompt at [Space].
        switch (way)
        {
            case "pointer": r.F.Run.Tap(1000f, 500f); break;
            case "pad": r.F.Run.PressKey(Key.GamepadSouth).Step(); r.F.Run.ReleaseKey(Key.GamepadSouth); break;
            case "keyE": r.F.Run.PressKey(Key.E).Step(); r.F.Run.ReleaseKey(Key.E); break;
            case "keysOnEnter": r.F.Run.PressKey(Key.Enter).Step(); r.F.Run.ReleaseKey(Key.Enter); break;
            default: r.F.Run.PressKey(Key.Space).Step(); r.F.Run.ReleaseKey(Key.Space); break;
        }
        r.F.Run.Step();
        Assert.True(r.Seated);
        Assert.Equal(expected, r.Prompt);

        // One frame with the gut below zero is enough for the words to change, whichever device is
        // in hand.
        r.F.Controller.curPoopValue = -0.1f;
        r.F.Run.Step();
        Assert.Equal("Empty — stop tapping to stand up", r.Prompt);
    }

    [Fact]
    public void ThePromptFollowsADeviceTakenUpWhileSeated()
    {
        var r = new Race().Sit();
        Assert.Equal("Tap [Space]!", r.Prompt);
        // The steps run in order on one seated hero, and each starts from the device before it, so
        // every prompt has to be a real change.
        var steps = new (Action Do, string Prompt)[]
        {
            (() => r.F.Run.PressKey(Key.GamepadSelect), "Tap [Pad A]!"),      // a button that does nothing: still the pad in hand
            (() => r.F.Run.PressKey(Key.LeftShift), "Tap [Space]!"),
            (() => { r.F.Run.Input.Used(InputDevice.Pointer); r.F.Run.Step(); }, "Tap the right half!"),
        };
        foreach (var (act, prompt) in steps)
        {
            act();
            Assert.Equal(prompt, r.Prompt);
        }
    }

    [Fact]
    public void ThePromptSpeaksThePlayersLanguageAndReadsForwardsForAHeroFacingLeft()
    {
        var r = new Race();
        // Language and facing are set before sitting down, since the bar takes both from the
        // hero's state when it comes up.
        r.F.Data.language = GameManager.Language.DE;
        r.F.Player.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        r.Sit();
        Assert.Equal("Drück [Space]!", r.Prompt);
        Assert.True(r.Bar!.bar!.LossyScale.X < 0f, "the bar takes the hero's facing");
        // The prompt is a child of the mirrored bar, so its own X scale must be negative too: the
        // two minus signs multiply to a positive one.
        Assert.True(r.Bar.prompt!.Transform.LossyScale.X > 0f, "the words are not mirrored");
    }

    [Fact]
    public void AToiletLeftWithGutLeftCanBeUsedAgainAndAnEnemyThenEndsTheLevelAgain()
    {
        var r = new Race().Sit();
        r.F.Run.Use().Step();
        r.F.Run.StepSeconds(3f);                     // the cursor sinks off the bottom
        Assert.False(r.Seated);
        Assert.True(r.F.Controller.curPoopValue > 0f);
        Assert.True(r.Box.Enabled, "the toilet's trigger is back");
        Assert.NotEqual(0f, r.Zone.timeFromToilet);

        // The hero is taken off the toilet for a few frames so that Sit brings him onto it from
        // outside, as on a second visit.
        r.F.MovePlayer(0f);
        r.F.Run.Step(5);
        r.Sit();
        Assert.Equal(0f, r.Zone.timeFromToilet);     // armed for a game over again, not for a bonus
        // Put straight into the zone; the race is decided by where the enemy is, not by how it
        // walked there.
        r.Enemy.Transform.Position = new Vector3(30f, 0f, 0f);
        r.F.Run.Step(2);
        Assert.Equal(PauseMenu.FlowState.GameOver, r.F.Menu.state);
    }

    [Fact]
    public void AToiletItsEnemyTookAfterTheHeroLeftIsSpentAndLooksIt()
    {
        var r = new Race().Sit();
        r.F.Run.Use().Step();
        r.F.Run.StepSeconds(3f);
        Assert.False(r.Seated);
        r.F.MovePlayer(0f);
        // The same arrival as in the test above, but the hero is already up, so it spends the
        // toilet and the level goes on.
        r.Enemy.Transform.Position = new Vector3(30f, 0f, 0f);
        r.F.Run.Step(2);

        Assert.Equal(PauseMenu.FlowState.Default, r.F.Menu.state);
        Assert.True(r.Toilet.spent);
        Assert.False(r.Box.Enabled);
        Assert.True(r.SpentMark.ActiveSelf);
        Assert.True(r.Picture.Color.R < 0.6f, "the picture is dimmed");
        // Same approach and same 30 frames as in Sit, which there end with the toilet focused;
        // with the trigger off nothing is picked up.
        r.F.MovePlayer(30f);
        r.F.Run.Step(30);
        Assert.Null(r.F.Controller.focusedItem);
    }

    [Theory]
    [InlineData("Кот", false, "The cat reached the toilet while you were still on it")]
    [InlineData("Кот", true, "The cat was on its litter box before you got there")]
    [InlineData("Бабушка", false, "Someone reached the toilet while you were still on it")]
    [InlineData("Бабушка", true, "Someone was at the toilet before you got there")]
    public void TheGameOverReasonTellsWhoGotThereAndWhetherTheHeroSatFirst(string enemyName, bool enemyFirst, string expected)
    {
        var r = new Race();
        // The reason is looked up by the enemy's name. "Кот" has lines of its own, while "Бабушка"
        // has none and gets the general wording with "Someone".
        r.Enemy.Name = enemyName;
        if (enemyFirst)
        {
            r.Enemy.Transform.Position = new Vector3(30f, 0f, 0f);
            r.F.Run.Step();
        }
        r.Sit();
        if (!enemyFirst)
        {
            // Half a second alone on the seat must not end the level, and it puts the enemy's
            // arrival clearly after the sitting down.
            r.F.Run.Step(10);
            Assert.Equal(PauseMenu.FlowState.Default, r.F.Menu.state);
            r.Enemy.Transform.Position = new Vector3(30f, 0f, 0f);
        }
        r.F.Run.Step(2);
        Assert.Equal(PauseMenu.FlowState.GameOver, r.F.Menu.state);
        Assert.Equal(expected, GameOverReason.Explain(r.F.Runtime));
    }

    [Fact]
    public void EveryToiletTextIsWrittenInAllSixteenLanguages()
    {
        // Five general texts plus two for each of the four named enemies: 13 ids, each compared in
        // 15 languages.
        var ids = new[] { ToiletTexts.TapKey, ToiletTexts.TapPointer, ToiletTexts.Empty, ToiletTexts.CaughtPrefix, ToiletTexts.BeforePrefix }
            .Concat(new[] { "Кот", "Строитель", "Трамвай", "Охранник" }.SelectMany(n => new[] { ToiletTexts.CaughtPrefix + n, ToiletTexts.BeforePrefix + n }));
        foreach (var id in ids)
        {
            Assert.True(ToiletTexts.Has(id), id);
            // Index 0 is English, the text the others are compared with, so the loop starts at 1.
            for (int i = 1; i < 16; i++)
            {
                var text = ToiletTexts.Get(id, (GameManager.Language)i);
                // Get falls back on the English: a language left out would read the same.
                Assert.NotEqual(ToiletTexts.Get(id, GameManager.Language.EN), text);
                // The key's name is filled in here; a translation without the placeholder would
                // never tell the player what to press.
                if (id == ToiletTexts.TapKey) Assert.Contains("{0}", text);
            }
        }
    }

    [Fact]
    public void TheEnemyIsMarkedFromTheMomentItSetsOffWithAnEdgeSignWhileOutOfView()
    {
        var r = new Race();
        var icon = r.Marker.iconInstance!;
        var edge = r.Marker.edgeInstance!;
        r.F.Run.Step(5);
        Assert.False(icon.ActiveSelf, "a dozing enemy is not marked");
        Assert.False(edge.ActiveSelf);

        r.EnemyWalk.FollowPath(0);
        r.F.Run.Step();
        Assert.True(icon.ActiveSelf);
        Assert.Equal(r.Enemy.Transform.Position.X, icon.Transform.Position.X, 3);
        // The camera looks at x 0 (half-width 19.2): the enemy, far right, is out of view.
        Assert.True(edge.ActiveSelf);
        var view = r.F.Camera.ViewRect;
        // The view's right edge is at 19.2, so the sign has to stand between 16.2 and 19.2: inside
        // the picture, but close to the side the enemy comes from.
        Assert.True(edge.Transform.Position.X < view.Max.X && edge.Transform.Position.X > view.Max.X - 3f, $"edge sign at {edge.Transform.Position.X}");
        Assert.Equal(0f, edge.Transform.Find("Стрелка")!.LocalEulerAngles.Z, 0);     // pointing right, at the enemy

        r.F.Camera.Transform.Position = new Vector3(50f, 0f, -10f);
        r.F.Run.Step();
        Assert.False(edge.ActiveSelf, "in view: the sign over its head is enough");
        Assert.True(icon.ActiveSelf);

        // A missing routine counts as finished. The limit of 200 frames, 10 s, keeps a walk that
        // does not end from hanging the test; the check below then fails instead.
        for (int i = 0; i < 200 && (r.EnemyWalk.curRoutine?.IsRunning ?? false); i++) r.F.Run.Step();
        r.F.Run.Step();
        Assert.False(icon.ActiveSelf, "arrived: the race is over");
    }
}
