using System.Numerics;
using GutRush.Desktop.Presentation;
using GutRush.Engine;
using GutRush.Engine.Headless;
using GutRush.Engine.Input;
using GutRush.Engine.Physics;
using GutRush.Engine.Rendering;
using GutRush.Game.World;

namespace GutRush.Desktop.Tests;

/// <summary>The designer view's choice of the object under the pointer, its panel text, and who may open it; headless.</summary>
public sealed class DesignerReadoutTests
{
    // A wide trigger with a small wall inside it and a picture on the left; the wall can be switched off.
    private static (HeadlessRunner Run, List<Collider> Colliders, Collider Wall) Fixture()
    {
        var room = new SceneObject("Прихожая");
        var wide = room.AddComponent<Collider>();
        wide.IsTrigger = true;
        wide.Size = new Vector3(10f, 4f, 1f);
        var wallObject = new SceneObject("Стена");
        wallObject.Transform.SetParent(room.Transform);
        wallObject.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var wall = wallObject.AddComponent<Collider>();
        wall.IsTrigger = true;
        wall.Size = new Vector3(1f, 2f, 1f);
        wallObject.AddComponent<Border>();
        var picture = new SceneObject("Картина");
        picture.Transform.LocalPosition = new Vector3(-8f, 0f, 0f);
        picture.AddComponent<SpriteRenderer>().Sprite = new Sprite("picture", 200f, 200f);
        var run = new HeadlessRunner().Scene("S", () => new[] { room, picture });
        run.Step();
        var colliders = new List<Collider>();
        run.Runtime.FindComponents(colliders, includeInactive: true);
        return (run, colliders, wall);
    }

    public static TheoryData<float, float, bool, string?> PickCases => new()
    {
        // The smallest box that holds the point wins, so a wall inside a room's trigger can be read.
        { 2f, 0.5f, true, "Стена" },
        { -3f, 1f, true, "Прихожая" },
        // A box switched off is not what the pointer is on.
        { 2f, 0.5f, false, "Прихожая" },
        // No box there: the sprite drawn there; nothing at all: nothing.
        { -8f, 0.5f, true, "Картина" },
        { 20f, 0f, true, null },
    };

    [Theory]
    [MemberData(nameof(PickCases))]
    public void ThePointerPicksTheSmallestBoxThenTheSpriteOnTop(float x, float y, bool wallOn, string? expected)
    {
        var (run, colliders, wall) = Fixture();
        wall.Enabled = wallOn;
        var picked = DesignerReadout.Pick(new Vector2(x, y), colliders, run.Runtime.Drawing.Collect());
        Assert.Equal(expected, picked?.Name);
    }

    [Fact]
    public void ThePanelListsEachComponentsFieldsAndFollowsTheirValuesAFewTimesASecond()
    {
        var (run, _, wall) = Fixture();
        var readout = new DesignerReadout();
        readout.Select(wall.SceneObject);
        Assert.True(readout.Refresh(10.0));
        string text = readout.Text.ToString();
        Assert.StartsWith("Стена\n  at (2, 0, 0)", text);
        Assert.Contains("\nCollider\n", text);
        Assert.Contains("\n  Size = (1, 2, 1)\n", text);
        Assert.Contains("\n  IsTrigger = true\n", text);
        // The state the game keeps, not only what the level data sets.
        Assert.Contains("\nBorder\n  cur = none", text);
        Assert.Equal(text.Split('\n').Length, readout.LineCount);
        Assert.Equal("Стена", readout.Line(0).ToString());

        wall.Size = new Vector3(3f, 2f, 1f);
        Assert.False(readout.Refresh(10.0 + (DesignerReadout.RefreshSeconds / 2)));
        Assert.Contains("Size = (1, 2, 1)", readout.Text.ToString());
        Assert.True(readout.Refresh(10.0 + DesignerReadout.RefreshSeconds));
        Assert.Contains("Size = (3, 2, 1)", readout.Text.ToString());

        // Another object is written at once; a long value is cut to the panel's width.
        var room = run.Runtime.Find("Прихожая")!;
        room.Name = new string('x', 300);
        readout.Select(room);
        Assert.True(readout.Refresh(10.0 + DesignerReadout.RefreshSeconds));
        Assert.Equal(DesignerReadout.LineWidth, readout.Line(0).Length);
        Assert.EndsWith("…", readout.Line(0).ToString());
        readout.Select(null);
        readout.Refresh(20.0);
        Assert.Equal(0, readout.LineCount);
    }

    [Fact]
    public void F3OpensTheViewOnlyWhereItIsAllowed()
    {
        Assert.True(DesignerView.IsAllowed(developmentBuild: true, asked: false));
        Assert.True(DesignerView.IsAllowed(developmentBuild: false, asked: true));
        Assert.False(DesignerView.IsAllowed(developmentBuild: false, asked: false));
        // The tests run from a development build.
        Assert.True(DesignerView.DevelopmentBuild);

        var run = new HeadlessRunner();
        var view = new DesignerView { Allowed = false };
        run.Input.PressKey(Key.F3);
        view.ReadToggle(run.Input);
        Assert.False(view.Shown);
        view.Allowed = true;
        view.ReadToggle(run.Input);
        Assert.True(view.Shown);
        run.Step();
        run.Input.ReleaseKey(Key.F3);
        run.Input.PressKey(Key.F3);
        view.ReadToggle(run.Input);
        Assert.False(view.Shown);
    }
}
