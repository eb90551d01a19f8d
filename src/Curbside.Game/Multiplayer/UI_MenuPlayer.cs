using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;

namespace Curbside.Game.Multiplayer;

/// <summary>One lobby row: a participant whose readiness the lobby waits for, with what its handshake said.</summary>
public sealed class UI_MenuPlayer : Behaviour
{
    public string p_id = "";
    public int spawn_pos;
    public Widget? pic;
    public Label? val_name;
    public Label? ready;
    public Entity? host;
    public bool isReady;
    /// <summary>The room's name for the participant, kept for the drive's label whatever the row shows.</summary>
    public string display_name = "";
    /// <summary>The host mark is shown.</summary>
    public bool isHost;
    public int veh_cat, veh_id;
    public string plate_text = "";

    public static readonly Vector4 ReadyColor = new(0.36f, 0.86f, 0.42f, 1f);

    public void Setup(string id, string displayName)
    {
        pic?.Entity.SetActive(false);
        p_id = id;
        display_name = displayName;
        if (val_name != null) val_name.Text = displayName;
        isHost = false;
        host?.SetActive(false);
    }

    public void Ready()
    {
        isReady = true;
        if (ready == null) return;
        ready.Text = "READY";
        ready.Color = ReadyColor;
    }

    public void Host()
    {
        isHost = true;
        host?.SetActive(true);
    }
}
