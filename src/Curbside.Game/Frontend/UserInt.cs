using Curbside.Engine;
using Curbside.Engine.Ui;

namespace Curbside.Game.Frontend;

/// <summary>A fixed hint in the top-left corner, drawn by the immediate-mode GUI.</summary>
public sealed class UserInt : Behaviour, IGuiDraw
{
    public const string Hint = "Run against the fence to break it!";

    public void DrawGui() => Gui.Label(10, 10, 400, 20, Hint);
}
