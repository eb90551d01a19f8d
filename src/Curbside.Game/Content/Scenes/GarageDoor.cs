using Curbside.Engine;

namespace Curbside.Game.Content.Scenes;

/// <summary>Swaps the interim menu's card for the garage and back (widgets draw over the 3D view, so one hides).</summary>
internal sealed class GarageDoor : Behaviour
{
    public Entity? garage, menuCard;

    public void Open() { menuCard?.SetActive(false); garage?.SetActive(true); }
    public void Close() { garage?.SetActive(false); menuCard?.SetActive(true); }
}
