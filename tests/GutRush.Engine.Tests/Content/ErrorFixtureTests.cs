/*
 * Runs the content loader over faulty scenes and checks the errors it reports. The loader does not
 * throw for a faulty file: it returns a scene whose Errors hold file, line, column and JSON path,
 * and whose Ok is false. The first test needs one fixture file for each case, named after it; the
 * later ones cover several errors at once, sidecar files, the size limit and component names
 * shared by two types.
 */
using GutRush.Engine.Content;

namespace GutRush.Engine.Tests.Content;

/// <summary>One fixture per kind of mistake: each must give exactly its error, at its place.</summary>
public class ErrorFixtureTests
{
    /// <summary>
    /// The place reads file:line:column: path, so editing a fixture, even just its spacing, can
    /// break its case. The file named is the one holding the mistake: the template cycle is
    /// reported in SelfB.json, where the circle closes, and not in the scene that was loaded.
    /// </summary>
    [Theory]
    [InlineData("unknown-component", "scenes/unknown-component.scene.json:3:46: $.objects[0].components[0].type", "unknown component 'Dor'; did you mean 'Door'?")]
    [InlineData("unknown-field", "scenes/unknown-field.scene.json:4:7: $.objects[0].components[0].fields.opend", "Door has no field 'opend'; did you mean 'opened'?")]
    [InlineData("unknown-operation", "scenes/unknown-operation.scene.json:4:71: $.objects[0].components[1].fields.onHit[0].op", "Door has no operation 'Opne' that an event list can call; did you mean 'Open'?")]
    [InlineData("unsupported-operation", "scenes/unsupported-operation.scene.json:4:71: $.objects[0].components[1].fields.onHit[0].op", "Door.Twice cannot be called from an event list")]
    [InlineData("wrong-type", "scenes/wrong-type.scene.json:3:79: $.objects[0].components[0].fields.speed", "expected a number, not a string")]
    [InlineData("out-of-range", "scenes/out-of-range.scene.json:3:79: $.objects[0].components[0].fields.small", "256 is out of range for Byte")]
    [InlineData("bad-enum", "scenes/bad-enum.scene.json:3:78: $.objects[0].components[0].fields.mood", "'Worryed' is not a Mood; did you mean 'Worried'?")]
    [InlineData("argument-type", "scenes/argument-type.scene.json:5:27: $.objects[0].components[1].fields.onHit[0].arg", "Door.SetCount takes int, not a string")]
    [InlineData("switch-argument", "scenes/switch-argument.scene.json:4:41: $.objects[0].components[0].fields.onHit[0].op", "SetActive takes a bool")]
    [InlineData("unresolved-reference", "scenes/unresolved-reference.scene.json:3:85: $.objects[0].components[0].fields.other.ref", "no object with the id or path 'Main Camera/Curtain'")]
    [InlineData("missing-component", "scenes/missing-component.scene.json:4:78: $.objects[1].components[0].fields.door", "'A' has no Door")]
    [InlineData("missing-asset", "scenes/missing-asset.scene.json:3:80: $.objects[0].components[0].fields.sprite", "sprite 'sprites/nothing.svg' does not exist")]
    [InlineData("wrong-asset-kind", "scenes/wrong-asset-kind.scene.json:3:78: $.objects[0].components[0].fields.clip", "a sprite does not fit a field of type AudioClip")]
    [InlineData("duplicate-id", "scenes/duplicate-id.scene.json:4:26: $.objects[1].id", "duplicate id 'same' (first given at line 3)")]
    [InlineData("template-cycle", "templates/SelfB.json:1:44: $.children[0].template", "includes itself: templates/SelfA.json -> templates/SelfB.json -> templates/SelfA.json")]
    [InlineData("missing-template", "scenes/missing-template.scene.json:3:19: $.objects[0].template", "template 'templates/Nowhere.json' does not exist")]
    [InlineData("override-path", "scenes/override-path.scene.json:3:57: $.objects[0].overrides[\"Pik:Door.opened\"]", "the template 'Icon' has no object 'Pik'")]
    [InlineData("unknown-object-member", "scenes/unknown-object-member.scene.json:3:20: $.objects[0].childs", "unknown member 'childs' of an object")]
    [InlineData("malformed-json", "scenes/malformed-json.scene.json:3:19: $.objects[0]", "expected ',' or '}' after the member \"name\"")]
    [InlineData("dotdot-path", "scenes/dotdot-path.scene.json:3:80: $.objects[0].components[0].fields.sprite", "'..' is not allowed")]
    [InlineData("absolute-path", "scenes/absolute-path.scene.json:3:80: $.objects[0].components[0].fields.sprite", "absolute paths are not allowed")]
    [InlineData("backslash-path", "scenes/backslash-path.scene.json:3:80: $.objects[0].components[0].fields.sprite", "not backslashes")]
    public void EachMistakeIsReportedOnceWithFileLineColumnAndPath(string fixture, string place, string message)
    {
        var scene = Fixtures.Loader(Fixtures.Bad).LoadSceneFile($"scenes/{fixture}.scene.json");

        // Single also guards against follow-on errors: a component of unknown type, for instance,
        // must not bring complaints about its fields as well.
        var error = Assert.Single(scene.Errors);
        // The added ": " closes the place, so a longer JSON path that merely begins with the
        // expected one does not pass.
        Assert.StartsWith(place + ": ", error.ToString());
        Assert.Contains(message, error.Message);
        Assert.False(scene.Ok);
    }

    [Fact]
    public void AllErrorsOfAFileAreCollectedInFileOrder()
    {
        var scene = Fixtures.Loader(Fixtures.Bad).LoadSceneFile("scenes/several.scene.json");

        // The first mistake does not stop the loading, and the errors come back sorted by line
        // even though they differ in kind: a type, a value and a reference.
        Assert.Equal(new[] { 4, 5, 6 }, scene.Errors.Select(e => e.Line));
        Assert.Contains("unknown component 'Nope'", scene.Errors[0].Message);
        Assert.Contains("expected a whole number, not 1.5", scene.Errors[1].Message);
        Assert.Contains("'ghost'", scene.Errors[2].Message);
    }

    [Fact]
    public void ABadSidecarIsReportedInItsOwnFile()
    {
        var scene = Fixtures.Loader(Fixtures.Bad).LoadSceneFile("scenes/bad-sidecar.scene.json");

        Assert.Equal(new[] { "sprites/badside.sprite.json:1:12: $.pivot", "sprites/badside.sprite.json:1:29: $.border" },
            scene.Errors.Select(e => $"{e.File}:{e.Line}:{e.Column}: {e.JsonPath}"));
    }

    [Fact]
    public void AFileOver16MiBIsRefusedWithoutBeingRead()
    {
        var root = Fixtures.Copy("bad");
        // SetLength makes the file one byte too large without writing 16 MiB of data. The using
        // block closes it before the loader opens it.
        using (var f = File.Create(Path.Combine(root, "scenes", "huge.scene.json"))) f.SetLength(ContentPaths.MaxFileBytes + 1);

        var scene = Fixtures.Loader(root).LoadScene("huge");

        // The file holds no JSON, so parsing it would give a syntax error; finding only the size
        // message shows that the check comes first.
        Assert.Contains("files over 16 MiB are refused", Assert.Single(scene.Errors).Message);
    }

    [Fact]
    public void AComponentNameOfTwoTypesIsAnErrorNamingBoth()
    {
        // With no assemblies to scan, the registry knows just these two types, which share the
        // short name Door. The clash does not throw here: it is kept in registry.Errors, and a
        // scene fails only when it uses the short name.
        var registry = new ComponentRegistry(Array.Empty<System.Reflection.Assembly>(), new[] { typeof(Door), typeof(Other.Door) });
        var loader = new ContentLoader(Fixtures.Bad, registry);

        // The path is just a label for error messages; the text comes from the string and no such
        // file is needed.
        var scene = loader.LoadSceneText("scenes/x.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "Door" } ] } ] }""");

        var error = Assert.Single(scene.Errors).Message;
        Assert.Contains("GutRush.Engine.Tests.Content.Door", error);
        Assert.Contains("GutRush.Engine.Tests.Content.Other.Door", error);
        Assert.Single(registry.Errors);
        // The full name still picks one.
        Assert.True(loader.LoadSceneText("scenes/y.scene.json",
            """{ "objects": [ { "name": "A", "components": [ { "type": "GutRush.Engine.Tests.Content.Other.Door" } ] } ] }""").Ok);
    }
}
