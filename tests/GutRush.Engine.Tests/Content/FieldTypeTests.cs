/*
 * Loads the Types scene of the "good" fixture and checks its field values one row at a time, first
 * on the loaded component and then on a clone of the tree. Both theories read the same table of
 * cases, so a row added there is tested both ways. The loaded scene and the clone are built on
 * first use and shared, so tests may only read them. Values that need an error, or that sit at the
 * edge of being one, go through a small scene written as text, and the remaining facts check
 * object settings, counts and event binding on the shared scene.
 */
using System.Numerics;
using GutRush.Engine.Content;
using GutRush.Engine.Events;

namespace GutRush.Engine.Tests.Content;

/// <summary>Every kind of field value, from the file into the component, and on through a clone.</summary>
public class FieldTypeTests
{
    /// <summary>
    /// Static, because xUnit makes a new instance of the class for each test and the scene should
    /// load once. Lazy keeps an exception thrown by its factory, so if the load fails, every test
    /// that reads Value fails with the same list of scene errors.
    /// </summary>
    private static readonly Lazy<(LoadedScene Scene, AllTypes Values, SceneObject Door)> Loaded = new(() =>
    {
        var scene = Fixtures.Loader(Fixtures.Copy("good")).LoadScene("Types");
        Assert.True(scene.Ok, string.Join("\n", scene.Errors));
        // The order of the roots matters: the first must hold AllTypes and the second is the door.
        // The clone below counts on the same order.
        var holder = scene.Roots[0];
        return (scene, holder.GetComponent<AllTypes>()!, scene.Roots[1]);
    });

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. For unit
    /// quaternions a dot product of 0.99999 is a difference of about half a degree.
    /// </summary>
    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;

    /// <summary>
    /// Each check gets the component and the door as arguments and must not reach for the loaded
    /// scene itself, because the same check runs again on the cloned pair. "object by id", for
    /// instance, compares target with whichever door was passed in.
    /// </summary>
    public static TheoryData<string, Func<AllTypes, SceneObject, bool>> Cases => new()
    {
        { "int", (v, _) => v.count == -42 },
        { "long", (v, _) => v.big == 9_000_000_000 },
        { "byte", (v, _) => v.small == 255 },
        { "float", (v, _) => v.speed == 3.5f },
        { "double", (v, _) => v.precise == 0.125 },
        { "bool", (v, _) => v.flag },
        { "string in Russian", (v, _) => v.label == "Занято!" },
        { "enum by name", (v, _) => v.mood == Mood.Worried },
        { "flags enum", (v, _) => v.exits == (Exits.Left | Exits.Up) },
        { "Vector2", (v, _) => v.offset == new Vector2(1, -2) },
        { "Vector3 with z left out", (v, _) => v.where == new Vector3(1.5f, 2.5f, 0) },
        { "Vector4", (v, _) => v.border == new Vector4(1, 2, 3, 4) },
        { "rotation as euler degrees", (v, _) => Near(v.turn, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)) },
        { "colour from numbers", (v, _) => v.tint == new Color(1, 0.5f, 0, 1) },
        { "colour from hex", (v, _) => v.hexTint == new Color(1, 0, 0, 128 / 255f) },
        { "array", (v, _) => v.numbers.SequenceEqual(new[] { 3, 1, 2 }) },
        { "list", (v, _) => v.words.SequenceEqual(new[] { "один", "二", "three" }) },
        { "record with a reference", (v, d) => v.point!.position == new Vector3(1, 2, 3) && v.point.look == d && v.point.wait == 1f },
        { "array of records", (v, _) => v.points.Length == 2 && v.points[0].wait == 2 && v.points[1].position == new Vector3(0, 5, 0) && v.points[1].look!.Name == "Child" },
        { "struct", (v, _) => v.span.min == -1 && v.span.max == 1 },
        { "nullable", (v, _) => v.maybe == 0.5f },
        { "object by id", (v, d) => v.target == d },
        { "transform by path", (v, _) => v.anchor == v.SceneObject.Transform.Find("Child") },
        { "component by field type", (v, d) => v.door == d.GetComponent<Door>() },
        { "component by name", (v, d) => v.anyComponent == d.GetComponent<Marker>() },
        { "template", (v, _) => v.prefab!.Name == "Иконка_дверь" && v.prefab.Runtime == null },
        { "sprite", (v, _) => v.sprite!.Path == "sprites/ui/panel.svg" },
        { "sprites by kind and by 'asset'", (v, _) => v.frames.Select(s => s.Name).SequenceEqual(new[] { "hero", "panel" }) },
        { "wav clip", (v, _) => v.clip!.Name == "beep" && MathF.Abs(v.clip.Length - 0.5f) < 1e-4f && v.clip.Frequency == 22050 && v.clip.Channels == 1 },
        { "ogg clip", (v, _) => MathF.Abs(v.oggClip!.Length - 2f) < 1e-4f && v.oggClip.Channels == 2 && v.oggClip.Path == "audio/loop.ogg" },
        { "font", (v, _) => v.font!.Path == "fonts/Face.ttf" },
        { "curve from keys", (v, _) => v.curve!.Length == 3 && v.curve.Evaluate(1) == 1 && v.curve.Evaluate(1.5f) == 1 && v.curve.Evaluate(0.5f) is > 0.5f and < 1f },
        { "curve preset", (v, _) => v.preset!.Evaluate(1) == 15 && v.preset.Evaluate(0) == 10 },
        { "animation clip", (v, _) => v.animation!.Loop && v.animation.Length == 1 && v.animation.SpriteTracks[0].Keys.Count == 3 },
        { "animation controller", (v, _) => v.controller!.States[1].Clip == v.animation && v.controller.DefaultState == "idle" },
        { "mixer", (v, _) => v.mixer!.ExposedGroup("volMusic")!.Volume == -3 },
        { "mixer group", (v, _) => v.group!.Path == "Master/SFX/Steps" && v.group.Mixer == v.mixer },
        { "mixer snapshot", (v, _) => v.snapshot!.Name == "Paused" && v.snapshot.GetVolume(v.mixer!.FindMatchingGroups("SFX")[0]) == -80 },
        { "event list", (v, d) => v.onUse!.Count == 2 && v.onUse[0].Target == d && v.onUse[1].TargetComponent == d.GetComponent<Door>() },
        { "array of event lists", (v, _) => v.uses.Length == 2 && v.uses[0].Count == 0 && v.uses[1][0].Operation == "Open" },
        { "non-public [LevelField]", (v, _) => v.Hidden == 12 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachFieldTypeLoads(string kind, Func<AllTypes, SceneObject, bool> check)
    {
        // The first row to run pays for the load. The kind takes no part in the check, it only
        // says which row failed.
        var (_, values, door) = Loaded.Value;
        Assert.True(check(values, door), kind);
    }

    /// <summary>
    /// Loads the scene again instead of taking the shared one, because the roots are given a new
    /// parent here and that would change the tree the other tests read.
    /// </summary>
    private static readonly Lazy<(AllTypes Values, SceneObject Door)> Cloned = new(() =>
    {
        // Holder and door under one root, cloned together: references between them must land on the copies.
        var scene = Fixtures.Loader(Fixtures.Copy("good")).LoadScene("Types");
        var root = new SceneObject("Both");
        // Parenting in root order makes the holder child 0 and the door child 1, which is how the
        // copy is taken apart below.
        foreach (var r in scene.Roots) r.Transform.SetParent(root.Transform, keepWorld: false);
        var copy = Cloner.Clone(root);
        return (copy.Transform.GetChild(0).SceneObject.GetComponent<AllTypes>()!, copy.Transform.GetChild(1).SceneObject);
    });

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachFieldTypeSurvivesACloneOfTheLoadedTree(string kind, Func<AllTypes, SceneObject, bool> check)
    {
        // The door passed on is the copy. A reference that still led to the source door would fail
        // rows such as "object by id" and "component by field type".
        var (values, door) = Cloned.Value;
        Assert.True(check(values, door), kind);
    }

    /// <summary>
    /// An empty error means the value must load, as null does for the nullable field. Otherwise the
    /// text is a part of the one message expected: 2147483648 is one more than an int can hold, so
    /// it must be "out of range for Int32".
    /// </summary>
    [Theory]
    [InlineData("\"mood\": \"Unknown\"", "")]
    [InlineData("\"mood\": 1", "expected the name of a Mood")]
    [InlineData("\"exits\": \"Left|Right\"", "")]
    [InlineData("\"exits\": \"Left|Down\"", "'Down' is not a Exits")]
    [InlineData("\"when\": {}", "fields of type DateTime cannot be set from level data")]
    [InlineData("\"table\": {}", "fields of type Dictionary`2 cannot be set from level data")]
    [InlineData("\"point\": { \"wiat\": 1 }", "PathPoint has no field 'wiat'; did you mean 'wait'?")]
    [InlineData("\"where\": [1]", "expected an array of 2 or 3 numbers, not an array of 1")]
    [InlineData("\"tint\": \"orange\"", "'orange' is not a colour")]
    [InlineData("\"maybe\": null", "")]
    [InlineData("\"count\": 2147483648", "out of range for Int32")]
    [InlineData("\"sprite\": {\"sprite\": \"sprites/hero.svg\", \"x\": 1}", "expected an asset path or {\"kind\": \"path\"}")]
    [InlineData("\"sprite\": {\"picture\": \"sprites/hero.svg\"}", "unknown asset kind 'picture'")]
    [InlineData("\"curve\": { \"preset\": \"bouncy\" }", "unknown curve preset 'bouncy'")]
    [InlineData("\"target\": {\"ref\": \"holder\", \"component\": \"Marker\"}", "a SceneObject field takes an object, not a component")]
    [InlineData("\"door\": {\"ref\": \"holder\", \"component\": \"Marker\"}", "a Marker does not fit a field of type Door")]
    public void ValuesOfTheWrongShapeAreErrors(string field, string error)
    {
        // With two dollar signs single braces are plain JSON and only the doubled ones are filled
        // in. The object has the id "holder" and a Marker so that the last two rows point at
        // something that exists, and the error is about the type that does not fit.
        var text = $$"""
            { "objects": [ { "name": "H", "id": "holder", "components": [ { "type": "Marker" }, { "type": "AllTypes", "fields": { {{field}} } } ] } ] }
            """;

        var scene = Fixtures.Loader(Fixtures.Good).LoadSceneText("scenes/v.scene.json", text);

        // Assert.Single also demands that one bad value gives one error, with no others following
        // from it.
        if (error.Length == 0) Assert.True(scene.Ok, string.Join("\n", scene.Errors));
        else Assert.Contains(error, Assert.Single(scene.Errors).Message);
    }

    [Fact]
    public void ObjectSettingsAndOddNamesLoad()
    {
        var (_, values, door) = Loaded.Value;

        Assert.Equal("Дверь", door.Name);
        Assert.Equal("enemy", door.Tag);
        Assert.Equal(new Vector3(10, 0, 2), door.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), door.Transform.LocalScale);
        // The angle is compared to three decimals, where position and scale must match exactly.
        Assert.Equal(45f, door.Transform.LocalEulerAngles.Z, 3);
        Assert.False(door.GetComponent<Marker>()!.Enabled);
        Assert.Equal("十", door.GetComponent<dialog>()!.签到金币);
        Assert.Equal(0, values.scratch);
        Assert.Null(door.Runtime);
    }

    [Fact]
    public void TheSummaryCountsWhatWasBuilt()
    {
        var (scene, _, _) = Loaded.Value;

        // The three objects are the two roots and the one named Child. The four components are
        // AllTypes on the holder and Door, Marker and dialog on the door.
        Assert.Equal(3, scene.ObjectCount);
        Assert.Equal(4, scene.ComponentCount);
        // Three entries of the scene and three of the icon template it refers to.
        Assert.Equal(6, scene.EventEntryCount);
        // panel, hero, beep, loop, the font, two curves, the clip, the controller and the mixer.
        Assert.Equal(10, scene.AssetCount);
        Assert.Contains("templates/ui/Icon.json", scene.Templates.Keys);
    }

    [Fact]
    public void EventListsInTheFileAreBoundAtLoad()
    {
        var (_, values, _) = Loaded.Value;

        // Assert.All passes on an empty list, but the indexers below would then throw, so an event
        // list that was lost cannot slip through.
        Assert.All(values.onUse!.Entries, e => Assert.True(e.IsBound));
        Assert.Equal(typeof(int), values.onUse[1].ArgumentType);
        Assert.Equal(EventKind.SetActive, values.onUse[0].Kind);
    }
}
