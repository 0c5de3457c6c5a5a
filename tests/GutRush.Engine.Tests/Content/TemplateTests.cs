/*
 * Loads the Level fixture and small scenes written in the tests to check how templates become
 * objects. LoadLevel gives a new, error-free scene whose roots the tests pick by index, so the
 * order of objects in the fixture matters. The tests follow references, event targets and
 * overrides from a template into its placements and clones, and check that the template and its
 * other copies do not change. Override keys are tried on scene text passed straight to the loader.
 */
using System.Numerics;
using GutRush.Engine.Content;
using GutRush.Engine.Events;
using GutRush.Engine.Headless;

namespace GutRush.Engine.Tests.Content;

public class TemplateTests
{
    private static LoadedScene LoadLevel()
    {
        // A new loader with its own cache is made for each call, so two calls share no templates.
        // The errors go into the message because a bare failure would not show what is wrong in
        // the fixture.
        var scene = Fixtures.Loader(Fixtures.Good).LoadScene("Level");
        Assert.True(scene.Ok, string.Join("\n", scene.Errors));
        return scene;
    }

    [Fact]
    public void AnInstanceOfALoadedTemplateHasItsOwnInnerReferencesAndEventTargets()
    {
        var scene = LoadLevel();
        var runner = new HeadlessRunner();
        // The loaded roots are given to a runtime as a scene so that Instantiate has a running
        // game to put the copy in. The template hangs on the spawner's field and is not one of the
        // roots.
        runner.Scene("Main", () => scene.Roots);
        var template = scene.Roots[0].GetComponent<Spawner>()!.prefab!;
        var templatePicture = template.Transform.Find("Картинка")!.SceneObject;

        var copy = runner.Runtime.Instantiate(template, new Vector3(5, 0, 0), null);
        var marker = copy.GetComponent<Marker>()!;
        var picture = copy.Transform.Find("Картинка")!.SceneObject;
        // One Invoke runs the whole list: it switches the picture off and makes two calls on its
        // Door. The checks below then show whether the copy or the template was hit.
        marker.onHit!.Invoke();

        Assert.Same(picture, marker.other);
        Assert.Same(marker, marker.self);
        Assert.False(picture.ActiveSelf);
        Assert.True(templatePicture.ActiveSelf);
        // The "(Clone)" ending shows that the argument of an event entry was moved to the copy as
        // well, not just the entry's target.
        Assert.Equal(new[] { "Say(ой)", "Aim(Иконка_дверь(Clone))" }, picture.GetComponent<Door>()!.Calls);
        Assert.Empty(templatePicture.GetComponent<Door>()!.Calls);
        Assert.Same(picture, marker.onHit[0].Target);
    }

    [Fact]
    public void OneInstancePerTemplateFilePerLoad()
    {
        var scene = LoadLevel();
        var spawner = scene.Roots[0].GetComponent<Spawner>()!;

        // One field holds the template's object and the other a component on it. Both must lead to
        // the same instance, which the scene also lists under the file's path, while a second load
        // makes another.
        Assert.Same(spawner.prefab, spawner.prefabMarker!.SceneObject);
        Assert.Same(scene.Templates["templates/ui/Icon.json"], spawner.prefab);
        Assert.NotSame(spawner.prefab, LoadLevel().Roots[0].GetComponent<Spawner>()!.prefab);
    }

    [Fact]
    public void APlacementTakesItsOwnNameTransformAndOverrides()
    {
        var scene = LoadLevel();
        var icon = scene.Roots[1];
        var player = scene.Roots[0];

        Assert.Equal("Иконка_дверь", icon.Name);
        Assert.Equal("placed", icon.Tag);
        Assert.Equal(new Vector3(3, 4, 0), icon.Transform.LocalPosition);
        // The placement's override points at an object of the scene, which the template file by
        // itself could not name.
        Assert.Same(player, icon.GetComponent<Marker>()!.other);
        Assert.Equal(5, icon.Transform.Find("Картинка")!.SceneObject.GetComponent<Door>()!.opened);
        // The template itself is untouched by the placement's overrides.
        Assert.Equal(0, scene.Templates["templates/ui/Icon.json"].Transform.Find("Картинка")!.SceneObject.GetComponent<Door>()!.opened);
    }

    [Fact]
    public void TemplatesPlaceTemplatesAndTheSceneReachesIntoThemByPath()
    {
        var scene = LoadLevel();
        var pairs = scene.Roots[2];
        var left = pairs.Transform.Find("Left")!.SceneObject;
        var right = pairs.Transform.Find("Right")!.SceneObject;
        var trigger = scene.Roots[3].GetComponent<Marker>()!;

        // Left and Right are two placements inside one template. The overrides switch off the
        // picture and the Marker on the left, and the right Marker must stay enabled.
        Assert.False(left.Transform.Find("Картинка")!.SceneObject.ActiveSelf);
        Assert.Equal(3, left.Transform.Find("Картинка")!.SceneObject.GetComponent<Door>()!.opened);
        Assert.False(left.GetComponent<Marker>()!.Enabled);
        Assert.True(right.GetComponent<Marker>()!.Enabled);
        Assert.Equal(new Vector3(-1, 0, 0), left.Transform.LocalPosition);
        // Each copy's inner reference points into that copy.
        Assert.Same(left.Transform.Find("Картинка")!.SceneObject, left.GetComponent<Marker>()!.other);
        Assert.Same(right.Transform.Find("Картинка")!.SceneObject, right.GetComponent<Marker>()!.other);
        Assert.Same(left.Transform.Find("Картинка")!.SceneObject, trigger.other);
        // A template's reference to itself becomes, in a copy, a reference to that copy.
        Assert.Same(pairs, pairs.GetComponent<Spawner>()!.prefab);
    }

    [Fact]
    public void ObjectsKeepWhereTheyWereWrittenForLaterMessages()
    {
        var scene = LoadLevel();
        var trigger = scene.Roots[3];
        var leftPicture = scene.Roots[2].Transform.Find("Left/Картинка")!.SceneObject;

        Assert.Equal(new ContentLocation("scenes/Level.scene.json", 27, 5, "$.objects[3]"), scene.LocationOf(trigger));
        // An object that came in through a template reports the template's file, since that is
        // where its text has to be corrected.
        Assert.Equal("templates/ui/Icon.json", scene.LocationOf(leftPicture)!.Value.File);
    }

    [Theory]
    [InlineData("\"Картинка:Door.opened\": 2", true)]
    [InlineData("\"Картинка:Door[0].opened\": 2", true)]
    [InlineData("\"Картинка:Door[1].opened\": 2", false)]
    [InlineData("\"Картинка:Door.opened.x\": 2", false)]
    [InlineData("\"Картинка:Marker.other\": null", false)]
    [InlineData("\":Marker.onHit\": []", true)]
    [InlineData("\":Marker@enabled\": 1", false)]
    [InlineData("\"@position\": [1, 2]", true)]
    [InlineData("\"@colour\": 1", false)]
    [InlineData("\"Картинка\": 1", false)]
    public void OverrideKeysAreCheckedLikeFields(string overrideMember, bool ok)
    {
        // With two dollar signs single braces are plain JSON and double braces mark the inserted
        // value.
        var text = $$"""{ "objects": [ { "template": "templates/ui/Icon.json", "overrides": { {{overrideMember}} } } ] }""";

        var scene = Fixtures.Loader(Fixtures.Good).LoadSceneText("scenes/o.scene.json", text);

        Assert.True(ok == scene.Ok, string.Join("\n", scene.Errors));
    }

    [Fact]
    public void OverridesReachIntoArraysAndRecords()
    {
        var root = Fixtures.Copy("good");
        // The two empty points get the defaults of PathPoint, so wait starts at 1. The file is
        // written into a copy because the good folder is shared with other tests.
        File.WriteAllText(Path.Combine(root, "templates", "H.json"), """
            { "name": "H", "components": [ { "type": "AllTypes", "fields": { "points": [ {}, {} ], "numbers": [1, 2] } } ] }
            """);
        var scene = Fixtures.Loader(root).LoadSceneText("scenes/p.scene.json", """
            { "objects": [
              { "name": "Look" },
              { "template": "templates/H.json", "overrides": {
                  ":AllTypes.points[1].wait": 9, ":AllTypes.points[0].look": "Look", ":AllTypes.numbers[1]": 7, ":AllTypes.span.max": 3 } },
              { "template": "templates/H.json", "name": "Plain" } ] }
            """);

        Assert.True(scene.Ok, string.Join("\n", scene.Errors));
        var changed = scene.Roots[1].GetComponent<AllTypes>()!;
        var plain = scene.Roots[2].GetComponent<AllTypes>()!;
        // The overrides change one element and leave its neighbours: numbers goes from 1, 2 to 1,
        // 7. The second placement still has 1, 2 and a wait of 1, so nothing was written into the
        // shared template.
        Assert.Equal(9, changed.points[1].wait);
        Assert.Same(scene.Roots[0], changed.points[0].look);
        Assert.Equal(new[] { 1, 7 }, changed.numbers);
        Assert.Equal(3, changed.span.max);
        Assert.Equal(1, plain.points[1].wait);
        Assert.Equal(new[] { 1, 2 }, plain.numbers);
    }

    [Fact]
    public void ATemplateCheckedAloneGivesItsRoot()
    {
        var t = Fixtures.Loader(Fixtures.Good).LoadTemplate("templates/Nested.json");

        Assert.True(t.Ok, string.Join("\n", t.Errors));
        Assert.Equal("Pair", Assert.Single(t.Roots).Name);
        Assert.Equal(EventKind.SetActive, t.Roots[0].Transform.Find("Left")!.SceneObject.GetComponent<Marker>()!.onHit![0].Kind);
    }
}
