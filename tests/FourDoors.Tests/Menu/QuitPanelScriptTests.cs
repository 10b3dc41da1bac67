/*
 * Steps the quit watcher by hand and checks that its panel is shown only when the platform has a
 * back key and that key is down.
 */
using FourDoors.Game.Screens;
using FourDoors.Tests.Logic;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Menu;

[Collection(nameof(GameStateCollection))]
public class QuitPanelScriptTests
{
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)] // a platform without a back key ignores it
    public void The_back_key_opens_the_quit_panel_where_the_platform_has_one(bool hasBackKey, bool pressed, bool opens)
    {
        var watcher = new ScriptFixture<QuitPanelScript>();
        watcher.Services.HasBackKey = hasBackKey;
        watcher.Services.BackKeyDown = pressed;

        watcher.Script.Step();
        watcher.Script.Step(); // held down: shown again, nothing changes

        Assert.Equal(opens, watcher["QuitObject01"].Shown);
        // The key is down for both steps, so the panel is shown twice; otherwise the count stays
        // 0.
        Assert.Equal(opens ? 2 : 0, watcher["QuitObject01"].TimesShown);
    }
}
