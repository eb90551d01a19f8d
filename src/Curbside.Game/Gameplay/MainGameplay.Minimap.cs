using Curbside.Engine;

namespace Curbside.Game.Gameplay;

// The minimap's side of the drive: the route keeper, handed the minimap model once the map is in, and its player
// marker, which the frame loop keeps over the car.
public sealed partial class MainGameplay
{
    /// <summary>The minimap route (the driving screen's zoom button reaches it through this field).</summary>
    public Minimap? minimap;

    partial void MinimapSetUp()
    {
        if (minimap == null) return;
        var model = Entity.Find(Minimap.MinimapTag);
        if (model == null) Log.Warn("driving scene: the map has no \"minimap\" model; rides get no route");
        minimap.SetMinimapTransform(model?.Transform);
    }

    partial void MinimapMarker(ref Transform? marker) => marker = minimap?.gps_player;
}
