using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Frontend;

namespace Curbside.Game.Tests.Frontend;

/// <summary>Clicks through the menu as a player does, for tests that only need to get into a drive.</summary>
internal static class MenuClicks
{
    /// <summary>Play, career, the garage's choose button, then start on the career map shown.</summary>
    public static void StartCareerDrive(HeadlessHost host, Action? beforeStart = null)
    {
        var menu = Entity.FindFirst<MainMenu>();
        Assert.True(menu != null, "the menu is not open");
        foreach (var name in new[] { "btn_play", "btn_career", "btn_vehicle_selected" }) host.Runtime.Ui.SimulateClick(OnPanel(menu!, name));
        beforeStart?.Invoke();
        host.Runtime.Ui.SimulateClick(OnPanel(menu!, "btn_startgame"));
    }

    static Button OnPanel(MainMenu menu, string name)
    {
        var panel = menu.PanelFor(menu.currentPanel)?.main_obj;
        var t = panel?.Transform.FindDeep(name);
        Assert.True(t != null && t.Entity.ActiveInHierarchy, $"no button '{name}' on panel {menu.currentPanel}");
        return t!.Entity.Get<Button>()!;
    }
}
