using Curbside.Engine;
using Curbside.Engine.Ui;

namespace Curbside.Game.Multiplayer;

/// <summary>One scoreboard row of the drive: whose it is and the money that participant last reported.</summary>
public sealed class MpPlayerStats : Component
{
    public string id = "";
    public Label? username;
    public Label? money;
}
