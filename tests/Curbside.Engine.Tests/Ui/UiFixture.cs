using System.Numerics;
using Curbside.Engine.Ui;

namespace Curbside.Engine.Tests.Ui;

/// <summary>A headless runtime with one empty scene and a scripted mouse.</summary>
sealed class UiFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly Scene Scene;
    Vector2 _mouse;
    bool _down;

    public UiFixture(int width = 1280, int height = 720)
    {
        Log.ToConsole = false;
        Input.SetScreenSize(new Vector2(width, height));
        Scene = Host.Runtime.Scenes.CreateEmpty("ui");
        Host.ScriptInput = _ => { Input.SetMouse(_mouse, _down); EachFrame?.Invoke(); };
    }

    /// <summary>More scripted input, run every frame after the mouse.</summary>
    public Action? EachFrame;

    public InputState Input => Host.Runtime.Input;
    public UiSystem Ui => Host.Runtime.Ui;

    public T Add<T>(string name, Vector2 position, Vector2 size, Entity? parent = null) where T : Widget, new()
    {
        var e = parent == null ? Scene.Create(name) : new Entity(name, parent);
        e.Transform.LocalPosition = new Vector3(position, 0);
        var w = e.Add<T>();
        w.Size = size;
        w.FillParent = false;
        return w;
    }

    /// <summary>Reference point (y up, centre origin) to the screen pixel the mouse must be at.</summary>
    public Vector2 Screen(Vector2 reference) { Ui.Refresh(); return Ui.ReferenceToScreen(reference); }

    public void MouseAt(Vector2 screen, bool down) { _mouse = screen; _down = down; Host.Frame(); }
    public void Press(Vector2 screen) => MouseAt(screen, true);
    public void Release(Vector2 screen) => MouseAt(screen, false);
    public void Click(Vector2 screen) { Press(screen); Release(screen); }

    public void Dispose() => Host.Dispose();
}

/// <summary>Records the by-name notifications a widget's entity hears.</summary>
sealed class Listener : Behaviour
{
    public readonly List<string> Heard = new();
    public Entity? Dropped;
    public int LastArg = -1;
    void OnPress(bool down) => Heard.Add(down ? "press" : "release");
    void OnClick() => Heard.Add("click");
    void OnDrop(Entity item) { Dropped = item; Heard.Add("drop"); }
    void Choose(int i) { LastArg = i; Heard.Add("choose"); }
    void Ping() => Heard.Add("ping");
}
