/*
 * Tests the puzzles: the safe with its typed code, the soup with its order of ingredients, the
 * recipe card that mirrors the soup, and the content rule that finds badly set up scenes. SafeRig
 * and SoupRig build a puzzle on a PropsFixture and wire its events to a Calls component, whose
 * lines then show what fired and in which order. The safe is driven by walking the hero in and out
 * and by typing text into frames; the soup by handing sprite renderers to Check. The rule is run
 * on a scene written inline and judged by its error messages.
 */
namespace GutRush.Game.Tests.Props;

public class PuzzleTests
{
    /// <summary>
    /// A safe with all the parts it works with: a sprite, a trigger box, a Canvas child holding the
    /// Text, and an outline that is a separate root. The hero starts outside, so nothing is shown
    /// until a test walks him to Inside.
    /// </summary>
    private sealed class SafeRig
    {
        public readonly PropsFixture F = new();
        public readonly Safe Safe;
        public readonly Text Text;
        public readonly SpriteRenderer View, Outline;
        public readonly SceneObject Canvas;
        public readonly Calls Calls;
        public readonly AudioClip Click = new("safe_click", 0.1f), Open = new("safe_open", 0.5f);
        /// <summary>
        /// The box is 4 wide around the origin and the hero's is 2, so 30 units away is well clear
        /// of touching.
        /// </summary>
        public static readonly Vector3 Inside = Vector3.Zero, Outside = new(30f, 0f, 0f);

        public SafeRig(float blinkTime = 0.5f)
        {
            Calls = F.Add("Calls").AddComponent<Calls>();
            var o = F.Add("Сейф");
            View = o.AddComponent<SpriteRenderer>();
            PropsFixture.Box(o, new Vector3(4f, 4f, 4f));
            Canvas = F.Add("Canvas", parent: o.Transform);
            Text = F.Add("Text", parent: Canvas.Transform).AddComponent<Text>();
            var outline = F.Add("Контур");
            Outline = outline.AddComponent<SpriteRenderer>();
            Safe = o.AddComponent<Safe>();
            Safe.outline = outline;
            Safe.buttons = new[] { Click };
            Safe.successSound = Open;
            Safe.blinkTime = blinkTime;
            // A right code leaves the line "open" in Calls, so tests can count how often the safe
            // was solved.
            Safe.success = new EventList().AddCall(Calls, nameof(Calls.Note), "open");
            F.Player.Transform.Position = Outside;
            F.Load();
        }

        /// <summary>
        /// Runs a frame with the text and then one without any, so that two calls in a row arrive
        /// as separate key presses.
        /// </summary>
        public void Type(string s) => F.Run.Type(s).Type("");
        /// <summary>
        /// True only when picture, canvas and outline are on together.
        /// </summary>
        public bool Shown => View.Enabled && Canvas.ActiveSelf && Outline.Enabled;
    }

    [Fact]
    public void DigitsSurviveLeavingAndNothingButDigitsCounts()
    {
        var r = new SafeRig();
        Assert.False(r.Shown);
        r.Type("4");
        // The hero is still outside, so the key must not reach the code.
        Assert.Equal("", r.Safe.str);

        r.F.Walk(SafeRig.Inside);
        Assert.True(r.Shown && r.Safe.isInside);
        r.Type("4");
        r.Type("7");
        Assert.True(r.F.Plays(r.Click));
        r.Type("x");
        r.Type(" -");
        Assert.Equal("47", r.Safe.str);
        // Only the start is compared, since the blinking cursor may follow the digits.
        Assert.StartsWith("47", r.Text.text);

        r.F.Walk(SafeRig.Outside);
        Assert.False(r.Shown || r.Safe.isInside);
        // This would be the missing third digit. Typed from outside it must not count, so nothing
        // has opened on the way back in.
        r.Type("2");
        r.F.Walk(SafeRig.Inside);
        Assert.Empty(r.Calls.Lines);
        // The two digits from the first visit are still there, so a single one completes the code.
        r.Type("2");
        Assert.Equal(new[] { "open" }, r.Calls.Lines);
        Assert.True(r.F.Plays(r.Open));
        Assert.False(r.Shown || r.Safe.isInside);

        // Solved for good: walking in again shows nothing and types nothing.
        r.F.Walk(SafeRig.Outside);
        r.F.Walk(SafeRig.Inside);
        r.Type("4");
        Assert.False(r.Shown);
        Assert.Equal(new[] { "open" }, r.Calls.Lines);
    }

    // Typed quickly on a slow frame, several digits arrive together; none is lost.
    [Theory]
    [InlineData(new[] { "47", "2" }, true, "")]
    [InlineData(new[] { "472" }, true, "")]
    [InlineData(new[] { "4x7", "2" }, true, "")]
    [InlineData(new[] { "1234" }, false, "123")]
    public void DigitsTypedInOneFrameAllCountInOrder(string[] frames, bool opens, string shown)
    {
        var r = new SafeRig();
        r.F.Walk(SafeRig.Inside);
        // Each string is the input of one frame, in which digits are taken in order and other
        // characters dropped.
        foreach (var f in frames) r.Type(f);
        Assert.Equal(opens ? new[] { "open" } : Array.Empty<string>(), r.Calls.Lines);
        // In the last row three digits already make a wrong code, so the fourth is ignored and
        // "123" stays on show.
        if (!opens) Assert.Equal(shown, r.Text.text);
    }

    [Fact]
    public void AWrongCodeShowsRedWithoutCursorIgnoresKeysAndResetsAfterThreeQuartersOfASecond()
    {
        var r = new SafeRig();
        r.F.Walk(SafeRig.Inside);
        r.Type("1");
        r.Type("2");
        // Goes round the rig's own Type to leave out its empty frame, so the checks below see the
        // very frame of the third digit.
        r.F.Run.Type("3");
        Assert.Equal("123", r.Text.text);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), r.Outline.Color);
        Assert.True(r.F.Plays(r.F.Audio.clips[2]!));
        Assert.False(r.Safe.isInside);
        // Half a second and the two frames of Type make 0.625 s, still short of the 0.75 s reset,
        // so the key is ignored.
        r.F.Run.StepSeconds(0.5f);
        r.Type("4");
        Assert.Equal("123", r.Text.text);

        // Now at least 0.85 s have passed since the wrong code, so the reset is over.
        r.F.Run.StepSeconds(0.3f);
        Assert.Equal("", r.Safe.str);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), r.Outline.Color);
        Assert.True(r.Safe.isInside, "still standing there, the lock takes digits again");
        var texts = new HashSet<string>();
        // 24 frames are 1.5 s, three blink times of 0.5 s, long enough to catch the empty text
        // both with and without its cursor.
        for (int i = 0; i < 24; i++) { r.F.Run.Step(); texts.Add(r.Text.text); }
        Assert.Equal(new HashSet<string> { "", "|" }, texts);
        r.Type("4");
        Assert.Equal("4", r.Safe.str);
        Assert.Empty(r.Calls.Lines);
    }

    [Fact]
    public void ARunsFirstCodeMakesNoGarbageDigitByDigit()
    {
        // The game's code warm from an earlier run; this run types its first code.
        var warm = new SafeRig();
        warm.F.Walk(SafeRig.Inside);
        foreach (var d in new[] { "1", "2", "3" }) warm.Type(d);
        var r = new SafeRig();
        r.F.Walk(SafeRig.Inside);
        long bytes = 0;
        // Two digits: the third of a wrong code starts the lock's reset, which is not the codes' to answer for.
        foreach (var d in new[] { "8", "0" })
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            r.Type(d);
            // A blink with the digit on show.
            r.F.Run.StepSeconds(r.Safe.blinkTime);
            // Covers the two frames of typing and a blink. Building the shown text from its digits
            // at this moment would allocate and make the sum more than zero.
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal("80", r.Safe.str);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void ALockWithNoBlinkTimeShowsASteadyCursorInsteadOfHanging()
    {
        // With a blink time of zero the cursor has no moment to go off, so each of the eight
        // frames must show the digit with the cursor.
        var r = new SafeRig(blinkTime: 0f);
        r.F.Walk(SafeRig.Inside);
        r.Type("4");
        var texts = new HashSet<string>();
        for (int i = 0; i < 8; i++) { r.F.Run.Step(); texts.Add(r.Text.text); }
        Assert.Equal(new HashSet<string> { "4|" }, texts);
    }

    [Fact]
    public void ComingBackDuringTheCoolDownResetsAtOnce()
    {
        var r = new SafeRig();
        r.F.Walk(SafeRig.Inside);
        r.Type("9");
        r.Type("9");
        r.F.Run.Type("9");
        r.F.Walk(SafeRig.Outside);
        r.F.Run.StepSeconds(0.2f);
        // Walking out does not clear the wrong code; 0.2 s later the cool-down is still running.
        Assert.Equal("999", r.Safe.str);
        r.F.Walk(SafeRig.Inside);
        Assert.Equal("", r.Safe.str);
        Assert.True(r.Safe.isInside);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), r.Outline.Color);
        // The cancelled reset does not come again to wipe what is typed next.
        r.Type("4");
        // One second goes past the point at which the first reset was due, so a timer left running
        // would have wiped the 4.
        r.F.Run.StepSeconds(1f);
        Assert.Equal("4", r.Safe.str);
    }

    [Fact]
    public void TheKeypadOfAnOpenLockTellsWhichDigitIsUnderAPoint()
    {
        var r = new SafeRig();
        r.View.Sprite = new Sprite("sprites/closeup.svg", 600, 600);
        // World points are worked out at 200 pixels a unit around the picture's centre at (300,
        // 300). The "1" at (190, 244), for example, lies at (−0.55, 0.28).
        r.Safe.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // key centres in the picture's pixels, from the top left, to world points of the half-size close-up
        Vector3 At(float px, float py) => new((px - 300f) / 200f, (300f - py) / 200f, 0f);
        // The hero is outside, so even a point right on a key gives null until the lock is open to
        // him.
        Assert.Null(r.Safe.KeyAt(At(300, 324)));

        r.F.Walk(SafeRig.Inside);
        // The last four points have no digit: the places left and right of the 0, one above the
        // pad and one to its left.
        var keys = new (float X, float Y, string? Digit)[]
        {
            (190, 244, "1"), (300, 324, "5"), (410, 404, "9"), (300, 484, "0"),
            (190, 484, null), (410, 484, null), (300, 115, null), (100, 324, null),
        };
        foreach (var (x, y, digit) in keys) Assert.Equal(digit, r.Safe.KeyAt(At(x, y)));
    }

    /// <summary>
    /// Builds a soup of count ingredients whose first prefix steps keep their order. Success and
    /// failure each write a line in Calls, and the three spills start inactive so that a reaction
    /// can be seen on them. The seed decides the shuffled part of the order.
    /// </summary>
    private static (PropsFixture F, Soup Soup, Sprite[] Sprites, Calls Calls, SceneObject[] Spills) SoupRig(int count, int prefix, int seed = 1)
    {
        var f = new PropsFixture(seed: seed);
        var calls = f.Add("Calls").AddComponent<Calls>();
        var soup = f.Add("Кастрюля").AddComponent<Soup>();
        var sprites = Enumerable.Range(0, count).Select(i => new Sprite($"sprites/i{i}.svg", 10, 10)).ToArray();
        var spills = Enumerable.Range(0, 3).Select(i => { var o = f.Add($"Пена_{i}"); o.SetActive(false); return o; }).ToArray();
        soup.randomizeSince = prefix;
        soup.sprites = sprites;
        soup.OnSuccess = new EventList().AddCall(calls, nameof(Calls.Note), "done");
        soup.onFailConstant = new EventList().AddCall(calls, nameof(Calls.Note), "fail");
        soup.onFailRandom = new EventList();
        foreach (var s in spills) soup.onFailRandom.AddSetActive(s, false);
        f.Load();
        return (f, soup, sprites, calls, spills);
    }

    /// <summary>
    /// Makes an object in the running scene that shows the given sprite. The sprite has to come
    /// from the soup's own array to be one of its ingredients.
    /// </summary>
    private static SpriteRenderer Holding(PropsFixture f, Sprite s)
    {
        var r = f.Run.Runtime.CreateObject("Ингредиент").AddComponent<SpriteRenderer>();
        r.Sprite = s;
        return r;
    }

    [Fact]
    public void TheOrderKeepsItsPrefixAndShufflesTheTail()
    {
        var tails = new HashSet<string>();
        for (int seed = 1; seed <= 40; seed++)
        {
            // A new seed each time gives a new shuffle, while the first two steps must come out as
            // 0 and 1 every time.
            var (_, soup, _, _, _) = SoupRig(5, 2, seed);
            Assert.Equal(new[] { 0, 1 }, soup.rightSequence.Take(2));
            Assert.Equal(new[] { 2, 3, 4 }, soup.rightSequence.Skip(2).Order());
            tails.Add(string.Join(",", soup.rightSequence.Skip(2)));
        }
        // Three free steps can be ordered in 3 × 2 × 1 = 6 ways, and forty seeds must bring up all
        // of them.
        Assert.Equal(6, tails.Count);
        // A prefix as long as the list leaves nothing to shuffle.
        Assert.Equal(new[] { 0, 1, 2, 3 }, SoupRig(4, 4).Soup.rightSequence);
    }

    [Fact]
    public void AWrongIngredientStartsOverAndSpillsOneRandomReaction()
    {
        var (f, soup, sprites, calls, spills) = SoupRig(5, 2);
        soup.Check(Holding(f, sprites[0]));
        soup.Check(Holding(f, sprites[1]));
        Assert.Equal(2, soup.cur);
        // Step 2 is due, so the ingredient of step 3 is wrong whatever the shuffle gave. That is
        // why it is looked up through the order.
        soup.Check(Holding(f, sprites[soup.rightSequence[3]]));
        Assert.Equal(0, soup.cur);
        Assert.Equal(new[] { "fail" }, calls.Lines);
        Assert.Equal(1, spills.Count(s => s.ActiveSelf));
        Assert.True(f.Run.Log.Contains("WRONG"));

        // The count went back to zero, so the whole order is needed again from its first step.
        foreach (var i in soup.rightSequence) soup.Check(Holding(f, sprites[i]));
        Assert.Equal(new[] { "fail", "done" }, calls.Lines);
        Assert.True(f.Run.Log.Contains("RIGHT"));
        // Once made, more of anything changes nothing.
        soup.Check(Holding(f, sprites[4]));
        soup.Check(Holding(f, sprites[0]));
        // The count stays at 5 and no line is added, neither for the last ingredient again nor for
        // one out of order.
        Assert.Equal((5, 2), (soup.cur, calls.Lines.Count));
    }

    [Fact]
    public void TheRecipeCardShowsTheOrderAndTicksEachStepInThePotUntilTheSoupStartsOver()
    {
        var (f, soup, sprites, calls, _) = SoupRig(5, 2);
        var card = f.Run.Runtime.CreateObject("Рецепт").AddComponent<RecipeCard>();
        SpriteRenderer[] Row(string name) => Enumerable.Range(0, 5).Select(i => f.Run.Runtime.CreateObject($"{name}_{i}").AddComponent<SpriteRenderer>()).ToArray();
        var slots = Row("Шаг");
        var ticks = Row("Галочка");
        // Switched on beforehand, so the empty row expected below proves that the card turns them
        // off itself.
        foreach (var t in ticks) t.Enabled = true;
        card.soup = soup;
        card.slots = slots;
        card.ticks = ticks;
        soup.onRight = new EventList().AddCall(calls, nameof(Calls.Note), "right");
        f.Run.Step();
        string Ticks() => string.Concat(ticks.Select(t => t.Enabled ? 'v' : '.'));

        Assert.Equal(soup.rightSequence.Select(i => sprites[i]), slots.Select(s => s.Sprite));
        Assert.Equal(".....", Ticks());
        // (ingredient by its place in the order, the ticks after it)
        foreach (var (step, after) in new[] { (0, "v...."), (1, "vv..."), (4, "....."), (0, "v....") })
        {
            // The third pair puts in step 4 when step 2 is due: the soup starts over and the ticks
            // go out. The next pair then begins again with step 0.
            soup.Check(Holding(f, sprites[soup.rightSequence[step]]));
            f.Run.Step();
            Assert.Equal(after, Ticks());
        }
        // Step 0 is already in the pot. Of the four left, three call onRight and the last calls
        // only OnSuccess.
        foreach (var i in soup.rightSequence.Skip(1)) soup.Check(Holding(f, sprites[i]));
        f.Run.Step();
        Assert.Equal("vvvvv", Ticks());
        // the last right one is the success, not another settling of the froth
        Assert.Equal(new[] { "right", "right", "fail", "right", "right", "right", "right", "done" }, calls.Lines);
    }
}

public class HazardAndPuzzleRuleTests
{
    [Fact]
    public void TheContentCheckFindsPuzzlesAndCreaturesThatWouldFailSilently()
    {
        // The scene is read from the text below, so the temp folder only fills the place of a
        // content root. The registry needs both assemblies because the scene mixes game components
        // with engine ones such as Collider.
        var loader = new GutRush.Engine.Content.ContentLoader(Path.GetTempPath(),
            new GutRush.Engine.Content.ComponentRegistry(typeof(Safe).Assembly, typeof(Collider).Assembly));
        var scene = loader.LoadSceneText("scenes/t.scene.json", """
            { "objects": [
                { "name": "Door" },
                { "name": "GoodSafe", "components": [
                    { "type": "SpriteRenderer" }, { "type": "Collider", "fields": { "IsTrigger": true } },
                    { "type": "Safe", "fields": { "outline": "GoodSafe/Outline" } } ],
                  "children": [
                    { "name": "Outline", "components": [ { "type": "SpriteRenderer" } ] },
                    { "name": "Canvas", "children": [ { "name": "Text", "components": [ { "type": "Text" } ] } ] } ] },
                { "name": "BareSafe", "components": [ { "type": "Safe" } ] },
                { "name": "Soup", "components": [ { "type": "Soup", "fields": { "randomizeSince": 3, "sprites": [null, null],
                    "onFailRandom": [ { "target": "Door", "op": "SetActive", "arg": true } ] } } ] },
                { "name": "EmptySoup", "components": [ { "type": "Soup" } ] },
                { "name": "Room", "children": [ { "name": "leftRatPos" }, { "name": "rightRatPos" }, { "name": "Hole" } ] },
                { "name": "Loose", "children": [ { "name": "Hole" } ] },
                { "name": "Rats", "components": [ { "type": "RatSpawnSystem", "fields": { "holePositions": [ "Room/Hole", "Loose/Hole" ] } } ] },
                { "name": "Bird", "components": [ { "type": "Bird" } ] },
            ] }
            """);
        // The scene has to load without errors first; the mistakes in it are ones that only the
        // rule reports.
        Assert.True(scene.Ok, string.Join("\n", scene.Errors));
        var report = new GutRush.Engine.Content.ContentReport();
        new HazardAndPuzzleRule().Check(scene, report);
        var found = report.Errors.Select(e => e.Message).ToArray();
        // The well-built parts must stay quiet: a safe with all its pieces, a soup with no sprites
        // and no prefix, and the hole that has both rat markers beside it.
        Assert.DoesNotContain(found, m => m.Contains("'GoodSafe'") || m.Contains("'EmptySoup': this Soup's randomizeSince") || m.Contains("hole 0"));
        Assert.Equal(4, found.Count(m => m.Contains("'BareSafe'")));
        // Three fixed steps are asked for, but the soup has only two sprites.
        Assert.Contains(found, m => m.Contains("'Soup'") && m.Contains("randomizeSince (3)"));
        Assert.Contains(found, m => m.Contains("'EmptySoup'") && m.Contains("onFailRandom"));
        // The second hole's parent has no leftRatPos or rightRatPos, so a rat would have nowhere
        // to sit there.
        Assert.Contains(found, m => m.Contains("'Rats'") && m.Contains("hole 1"));
        Assert.Contains(found, m => m.Contains("'Bird'") && m.Contains("clip"));
        // Four for the bare safe and one each for Soup, EmptySoup, Rats and Bird make eight, so
        // any further complaint fails the test.
        Assert.Equal(8, found.Length);
    }
}
