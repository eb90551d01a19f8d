namespace Curbside.Game.Multiplayer;

/// <summary>What the lobby asks of the menu: show a numbered panel, start the drive.</summary>
public interface ILobbyMenu
{
    void SetPanel(int p);
    void StartGame();
}
