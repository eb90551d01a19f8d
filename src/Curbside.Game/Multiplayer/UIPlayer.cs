using Curbside.Engine;

namespace Curbside.Game.Multiplayer;

/// <summary>One remote participant as the lobby hands it to the drive, on the "MP_Players" carrier.</summary>
public sealed class UIPlayer : Component
{
    public string p_id = "";
    public string val_name = "";
    public int veh_cat, veh_id;
    public string plate_text = "";
    /// <summary>The slot the host gave that participant (0 for the host itself), so its car starts beside ours.</summary>
    public int spawn_pos;

    public void Setup(string id, string name, int cat, int veh, string plate)
    {
        p_id = id;
        val_name = name;
        veh_cat = cat;
        veh_id = veh;
        plate_text = plate;
    }

    public override string ToString() => $"{p_id} {val_name} car{veh_id} slot {spawn_pos}";
}
