using Curbside.Engine;
using Curbside.Game.State;

namespace Curbside.Game.Content.Scenes;

/// <summary>Stands in for the main menu: resets the hand-over values as the menu does and starts a drive.</summary>
internal sealed class PlaceholderMenu : Behaviour
{
    protected override void Begin()
    {
        Level.multiplayer = 0;
        Level.map = 0;
        Level.map_level = 0;
    }

    /// <summary>What the menu does to start a drive: on to the loading scene, which goes to driving.</summary>
    public void StartDrive()
    {
        Level.loadGame = 1;
        Engine.Scenes.Load("LoadGameplay");
    }
}
