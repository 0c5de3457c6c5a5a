/*
 * Loads a small overlay scene from JSON text and runs it headless, so that both the loading and
 * the components' own start are covered. ContentRoot finds the content folder, ContentLoader turns
 * the text into root objects or a list of errors, and HeadlessRunner plays those roots as
 * "Level1". The values read at the end come partly from the text and partly from what the
 * components did once they ran.
 */
using GutRush.Engine.Content;

namespace GutRush.Game.Tests.UI;

public class UiLevelDataTests
{
    /// <summary>
    /// Tests run from a build output folder, so this climbs from there to the nearest folder that
    /// holds content/build.json. The file is checked and not just the folder, so a directory merely
    /// named content does not match.
    /// </summary>
    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "build.json"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("No content folder above " + AppContext.BaseDirectory);
    }

    // The way a level writes the overlay: strict loading must accept every field and binding of it.
    private const string Overlay = """
        { "objects": [
          { "name": "GameManager", "components": [ { "type": "GameManager" } ] },
          { "name": "Canvas", "id": "canvas", "components": [
              { "type": "Canvas" },
              { "type": "PauseMenu", "fields": {
                  "latency": 1.5,
                  "bronze": "sprites/ui/medal_bronze.svg", "silver": "sprites/ui/medal_silver.svg", "gold": "sprites/ui/medal_gold.svg",
                  "fadeScreen": {"ref": "Canvas/FadeTemplate"} } } ],
            "children": [
              { "name": "FadeTemplate", "active": false, "components": [ { "type": "Image" } ] },
              { "name": "Panel", "active": false, "children": [
                  { "name": "MenuB", "components": [ { "type": "Image" }, { "type": "Button", "fields": {
                      "def": "sprites/ui/button_home_rest.svg", "onEnter": "sprites/ui/button_home_hover.svg", "onDown": "sprites/ui/button_home_pressed.svg",
                      "latency": 0.2, "value": -1,
                      "onClick": [
                        { "target": {"ref": "canvas", "component": "PauseMenu"}, "op": "Resume" },
                        { "target": {"ref": "Canvas/Panel/MenuB", "component": "Button"}, "op": "LoadScene", "arg": "MainMenu" },
                        { "target": {"ref": "Canvas/Panel/MenuB", "component": "Button"}, "op": "AddValue", "arg": 3 },
                        { "target": {"ref": "Canvas/Panel/MenuB", "component": "Button"}, "op": "OpenURL", "arg": "https://example.org" },
                        { "target": {"ref": "canvas", "component": "PauseMenu"}, "op": "Fade", "arg": 0.5 },
                      ] } } ] } ] },
              { "name": "Board", "components": [
                  { "type": "Image" },
                  { "type": "LeaderboardUI", "fields": {
                      "globalSprite": "sprites/ui/panel.svg",
                      "userRaws": [ {"ref": "Canvas/Board/N0", "component": "Text"}, {"ref": "Canvas/Board/N1", "component": "Text"} ],
                      "scoreRaws": [ {"ref": "Canvas/Board/S0", "component": "Text"}, {"ref": "Canvas/Board/S1", "component": "Text"} ] } },
                  { "type": "LeaderBoard", "fields": { "table": {"ref": "Canvas/Board", "component": "LeaderboardUI"}, "globalCount": 9 } } ],
                "children": [
                  { "name": "N0", "components": [ { "type": "Text" } ] }, { "name": "N1", "components": [ { "type": "Text" } ] },
                  { "name": "S0", "components": [ { "type": "Text" } ] }, { "name": "S1", "components": [ { "type": "Text" } ] } ] },
              { "name": "Best", "components": [ { "type": "Text" }, { "type": "Pooling", "fields": { "poolType": "Time", "dataName": "firstTime" } } ] },
            ] },
        ] }
        """;

    [Fact]
    public void AnOverlayWrittenAsLevelDataLoadsStrictlyAndRuns()
    {
        var loader = new ContentLoader(ContentRoot(), new ComponentRegistry(typeof(PauseMenu).Assembly));
        var scene = loader.LoadSceneText("scenes/Overlay.scene.json", Overlay);
        // Joining the errors into the message shows all of them in one failed run.
        Assert.True(scene.Ok, string.Join("\n", scene.Errors));

        var run = new HeadlessRunner().Scene("Level1", () => scene.Roots);
        run.Step();
        var menu = run.Get<PauseMenu>("Canvas");
        // The sprite's Name is its file name without folder and extension:
        // "sprites/ui/medal_gold.svg" gives "medal_gold".
        Assert.Equal((1.5f, "medal_gold"), (menu.latency, menu.gold!.Name));
        // The text gives PauseMenu no panel field, so the menu has to have found its panel by
        // itself once it ran.
        Assert.NotNull(menu.panel);
        Assert.Equal(9, run.Get<LeaderBoard>("Canvas/Board").globalCount);
        // Nothing has set firstTime, so it is zero, which a Time element shows as dashes.
        Assert.Equal("--/--/--", run.Get<Text>("Canvas/Best").text);

        var board = run.Get<LeaderboardUI>("Canvas/Board");
        // The 9 travels from globalCount in the text through LeaderBoard to the table it refers
        // to, where the first user row shows it as a heading.
        board.RefreshLikeGlobal();
        Assert.Equal("Top 9", board.userRaws[0]!.text);
    }
}
