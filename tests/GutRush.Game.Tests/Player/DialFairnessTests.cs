namespace GutRush.Game.Tests.Player;

/// <summary>
/// The dial never punishes what the game never said: a press meant for a door as the dial pops
/// up, a dial the hero sits down under, a target right at the needle, a dial over what is used.
/// </summary>
public class DialFairnessTests
{
    /// <summary>A dial as the level's template has it: face, zone, needle, focus bubble, a trigger far bigger than the screen.</summary>
    private static SceneObject DialTemplate(float ideal = 100f, float rotateSpeed = 0f)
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
        return o;
    }

    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(0f, 360f)]
    [InlineData(80f, 290f)]   // the shipped range before the change
    public void TheTargetIsNeverWithinAQuarterTurnOfTheNeedlesStart(float start, float end)
    {
        var f = new PlayerFixture();
        var template = DialTemplate();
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
