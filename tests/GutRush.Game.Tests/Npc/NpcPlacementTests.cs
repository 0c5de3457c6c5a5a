/*
 * Checks the size and the place in the hierarchy that the NPC ends up with after SetScale,
 * SetParent and walks to points of another scale. For scaling, the NPC puts a wrapper node between
 * itself and its parent and keeps it in scaleController. The tests therefore compare world values,
 * LossyScale and Position, and then who is whose parent. Moves between rooms depend on RoomManager
 * components, which also fade the character's sprites.
 */
namespace GutRush.Game.Tests.Npc;

public class NpcPlacementTests
{
    private static int CountNamed(NpcFixture f, string name)
    {
        int n = 0;
        // Destroyed nodes are skipped, so a replaced wrapper is not counted. The search covers the
        // entire tree, as the wrapper may be a root or sit under a parent.
        void Visit(Transform t)
        {
            if (!t.SceneObject.IsDestroyed && t.Name == name) n++;
            foreach (var c in t.Children) Visit(c);
        }
        foreach (var r in f.Run.Runtime.AllRoots) Visit(r.Transform);
        return n;
    }

    [Fact]
    public void SetScaleWrapsTheCharacterInANamedNodeAndOneTakesItAway()
    {
        var f = new NpcFixture();
        var street = new SceneObject("Street");
        f.Roots.Add(street);
        f.Body.Transform.SetParent(street.Transform);
        f.Load();

        f.Npc.SetScale(1f);
        // With no wrapper present, a scale of 1 creates none.
        Assert.Null(f.Npc.scaleController);
        Assert.Same(street.Transform, f.Body.Transform.Parent);

        f.Npc.SetScale(0.5f);
        var node = f.Npc.scaleController!;
        Assert.Equal("Grandma -scale-control", node.Name);
        Assert.Same(node.Transform, f.Body.Transform.Parent);
        Assert.Same(street.Transform, node.Transform.Parent);
        Assert.Equal(0.5f, f.Body.Transform.LossyScale.Y, 5);

        f.Npc.SetScale(1f);
        Assert.Null(f.Npc.scaleController);
        Assert.Same(street.Transform, f.Body.Transform.Parent);
        // A scale of 1 removes the wrapper but not the size: the character keeps the world scale
        // of 0.5 it had under it.
        Assert.Equal(0.5f, f.Body.Transform.LossyScale.Y, 5);
        f.Run.Step();
        // The reference is cleared by the call itself, while the destruction is checked one frame
        // later.
        Assert.True(node.IsDestroyed);
    }

    [Fact]
    public void UnderAScaledParentTheNodeScalesAsItsReParentingsSay()
    {
        var f = new NpcFixture();
        var hall = new SceneObject("Hall");
        hall.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        hall.Transform.LocalPosition = new Vector3(3f, 1f, 0f);
        f.Roots.Add(hall);
        f.Body.Transform.SetParent(hall.Transform);
        // Local 1 under a parent at 3 with scale 2 is 3 + 2 × 1 = 5 in the world, the X that must
        // survive the calls below.
        f.Body.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        f.Body.Transform.LocalScale = Vector3.One;
        f.Load();

        // World scale before × s × the node parent's world scale, every call.
        for (int i = 0; i < 3; i++)
        {
            // The numbers are chosen to repeat: 2 × 0.5 × 2 gives 2 again. A wrapper left over
            // from an earlier call, or a shift on re-parenting, would show up as drift by the
            // third round.
            f.Npc.SetScale(0.5f);
            Assert.Equal(2f, f.Body.Transform.LossyScale.Y, 5);
            Assert.Equal(new Vector3(5f, 1f, 0f), f.Body.Transform.Position);
        }
        Assert.Equal(1, CountNamed(f, "Grandma -scale-control"));
        // Only the wrapper hangs under the hall; the character is its child.
        Assert.Single(hall.Transform.Children);
    }

    [Fact]
    public void AWalkIntoTheDistanceRescalesThroughOneNodeEveryFrame()
    {
        var f = new NpcFixture();
        f.Npc.points = new[] { f.Point("Far", new Vector3(3f, 0f, 0f), scale: 0.5f) };
        f.Load();
        f.Npc.FollowPoint(0);
        // Distance 3 at speed 2 and a mean scale of 0.75: two seconds.
        f.Run.Step(16);
        // The walk takes 3 / (2 × 0.75) = 2 seconds, or 32 frames, so 16 frames are half of it:
        // midway between scales 1 and 0.5, and half of the 3 units.
        Assert.Equal(0.75f, f.Npc.scaleController!.Transform.LocalScale.Y, 4);
        Assert.Equal(1.5f, f.X, 4);
        Assert.Equal(16, f.WalkToEnd());
        f.Run.Step();
        Assert.Equal(0.5f, f.Npc.scaleController!.Transform.LocalScale.Y, 4);
        Assert.Equal(3f, f.X, 4);
        Assert.Equal(1, CountNamed(f, "Grandma -scale-control"));
        // Without a parent, the wrapper is itself a root. Unlike CountNamed, this count does not
        // skip destroyed objects, so a dead wrapper left in the root list would be noticed.
        Assert.Equal(1, f.Run.Runtime.AllRoots.Count(r => r.Name == "Grandma -scale-control"));
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void AWalkInDepthLerpsFromTheScaleItStartedWithAndArrivesAtTheDestinations(float destScale)
    {
        var f = new NpcFixture();
        f.Npc.offset = new Vector3(0f, 1f, 0f);
        f.Npc.points = new[] { f.Point("There", new Vector3(4f, 0f, 0f), scale: destScale) };
        f.Load();
        f.Npc.FollowPoint(0);
        int frames = 0;
        float mid = 0f;
        while (f.Npc.curRoutine != null && frames++ < 2000)
        {
            f.Run.Step();
            var scale = f.Body.Transform.LossyScale.Y;
            // The scale may not overshoot either end during the walk; the small margin is for
            // rounding.
            Assert.InRange(scale, MathF.Min(1f, destScale) - 1e-4f, MathF.Max(1f, destScale) + 1e-4f);
            // Zero means not yet taken, which is unambiguous because the scale never falls below
            // 0.5. The first frame at or past the middle is used, hence the tolerance of 0.05
            // below: with a destination scale of 2, one frame changes the scale by about 0.047.
            if (mid == 0f && f.X >= 2f) mid = scale;
        }
        // Halfway along, halfway between the two scales; the time stays 4 units over speed 2 × the mean scale.
        Assert.InRange(mid, (1f + destScale) / 2f - 0.05f, (1f + destScale) / 2f + 0.05f);
        // For scale 2 the walk takes 4 / 2 / 1.5 = 1.33 seconds, about 21.3 frames; for 0.5 it
        // takes 2.67 seconds, about 42.7. Up to two frames more are allowed.
        Assert.InRange(frames, 4f / 2f / ((1f + destScale) / 2f) / NpcFixture.Delta, 4f / 2f / ((1f + destScale) / 2f) / NpcFixture.Delta + 2f);
        Assert.Equal(destScale, f.Body.Transform.LossyScale.Y, 4);
        Assert.Equal(4f, f.X, 4);
        Assert.Equal(destScale, f.Body.Transform.Position.Y, 1);   // the offset at the character's scale
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void ACharacterThatTurnedToWalkStillFacesThatWayOnArrival(float destScale)
    {
        var f = new NpcFixture();
        f.Body.AddComponent<CharacterFacing>();
        f.Body.Transform.LocalScale = new Vector3(-1f, 1f, 1f);   // placed facing left
        f.Npc.points = new[] { f.Point("There", new Vector3(4f, 0f, 0f), scale: destScale) };
        f.Load();
        f.Npc.FollowPoint(0);
        f.WalkToEnd();
        // One more frame at speed 0 shows that standing still does not bring back the mirrored
        // scale from the start.
        f.Run.Step();
        Assert.Equal(0f, f.Speed);
        // A positive world X scale means facing right, towards the point at 4.
        Assert.Equal(destScale, f.Body.Transform.LossyScale.X, 4);
    }

    [Fact]
    public void RoomsFadeTheCharacterAsItGoesInAndOut()
    {
        var f = new NpcFixture();
        var sprite = f.Body.AddComponent<SpriteRenderer>();
        var kitchen = new SceneObject("Kitchen");
        kitchen.AddComponent<RoomManager>().appearanceTime = 0.25f;
        var shed = new SceneObject("Shed");
        shed.AddComponent<RoomManager>().appearanceTime = 0.25f;
        var yard = new SceneObject("Yard");
        kitchen.Transform.SetParent(yard.Transform);
        shed.Transform.SetParent(yard.Transform);
        f.Roots.Add(yard);
        f.Body.Transform.SetParent(kitchen.Transform);
        f.Load();
        f.Run.Step();
        Assert.Equal(0f, sprite.Color.A);
        // Made visible by hand, since the hidden kitchen has already faded the character to 0 and
        // a further fade-out could not be seen.
        sprite.Color = Color.White;

        // Into the hidden shed: the character fades out with it.
        f.Npc.SetParent(shed);
        Assert.Same(shed.Transform, f.Body.Transform.Parent);
        // A quarter of a second is four frames, exactly the appearanceTime of the rooms.
        f.Run.StepSeconds(0.25f);
        Assert.Equal(0f, sprite.Color.A);

        // Out of the hidden shed, one level up: it fades in.
        f.Npc.SetParent(f.Body);
        // Passing the NPC its own object asks it to leave its room. The yard has no RoomManager,
        // yet this way up is accepted.
        Assert.Same(yard.Transform, f.Body.Transform.Parent);
        f.Run.StepSeconds(0.25f);
        Assert.Equal(1f, sprite.Color.A);
        Assert.Equal(1f, f.Body.Transform.LossyScale.Y);
    }

    [Fact]
    public void ARoomOfAnotherScaleKeepsTheCharactersWorldScale()
    {
        var f = new NpcFixture();
        var attic = new SceneObject("Attic");
        attic.AddComponent<RoomManager>();
        attic.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        f.Roots.Add(attic);
        f.Load();
        f.Npc.SetParent(attic);
        // The attic doubles whatever is in it, so the wrapper and the character together must hold
        // 0.5 to keep the world scale at 1.
        Assert.Equal(1f, f.Body.Transform.LossyScale.Y, 5);
        Assert.Same(attic.Transform, f.Npc.scaleController!.Transform.Parent);
    }

    [Fact]
    public void WithoutARoomManagerNothingMovesAndTheLogSaysWhere()
    {
        var f = new NpcFixture();
        var porch = new SceneObject("Porch");
        f.Roots.Add(porch);
        f.Load();
        f.Npc.SetParent(porch);
        // A refused move leaves the character where it was, here at the top level.
        Assert.Null(f.Body.Transform.Parent);
        Assert.True(f.Run.Log.Contains("'Grandma': 'Porch' has no RoomManager"));

        // "Player" changes rooms without any room checks.
        var p = new NpcFixture("Player");
        var hall = new SceneObject("Hall");
        p.Roots.Add(hall);
        p.Load();
        p.Npc.SetParent(hall);
        Assert.Same(hall.Transform, p.Body.Transform.Parent);
        p.Npc.SetParent(p.Body);
        // The hall is a root, so one level up from it means no parent at all.
        Assert.Null(p.Body.Transform.Parent);
    }
}
