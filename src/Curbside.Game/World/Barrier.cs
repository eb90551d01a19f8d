using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>
/// A boom barrier (its trigger is tagged "barrier"): the player's car, its trailer, traffic cars and the railway
/// crossing open and close it. A trailer still inside keeps it open when the car leaves.
/// </summary>
public class Barrier : Behaviour
{
    /// <summary>Clips "open slow" and "close slow" raise and lower the arm.</summary>
    public Animation? anim;
    public bool trailer_inside;

    public const string OpenClip = "open slow", CloseClip = "close slow";

    public void Open() => anim?.Play(OpenClip);

    public void Close()
    {
        if (!trailer_inside) anim?.Play(CloseClip);
    }

    public void HoldTrailer() => trailer_inside = true;

    public void CloseTrailer()
    {
        trailer_inside = false;
        anim?.Play(CloseClip);
    }
}
