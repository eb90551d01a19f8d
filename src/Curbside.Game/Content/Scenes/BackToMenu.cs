using Curbside.Engine;
using Curbside.Game.State;

namespace Curbside.Game.Content.Scenes;

/// <summary>Escape in the driving scene goes back to the menu through the loading scene.</summary>
internal sealed class BackToMenu : Behaviour, ITick
{
    public void Tick()
    {
        var input = Runtime.CurrentInput;
        if (input == null || !input.KeyDown(Key.Escape)) return;
        Level.loadGame = 0;
        Engine.Scenes.Load("LoadGameplay");
    }
}
