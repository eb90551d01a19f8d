using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Hud;

/// <summary>A headless runtime with one empty scene, at 50 frames a second.</summary>
public sealed class HudFixture : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Create(0.02f).WithScene("hud-test").Build();
    public readonly HeadlessHost Host;
    public readonly Scene Scene;

    public HudFixture()
    {
        Host = _game.Host;
        Scene = _game.Scene!;
    }

    /// <summary>A panel as the driving screen builds it: the FlyPanel on a holder, the panel object beneath.</summary>
    public FlyPanel Panel(string name, bool tablet = false)
    {
        var holder = Scene.Create(name);
        var obj = new Entity(name + "_obj", holder);
        FlyPanel.AddSlideClips(obj.Add<Animation>());
        var p = holder.Add<FlyPanel>();
        p.main_obj = obj;
        p.tablet = tablet;
        return p;
    }

    public void Dispose() => _game.Dispose();
}
