using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>A boom barrier; the arm is the child "arm", raised about its pivot to open.</summary>
public class Barrier : Behaviour
{
    /// <summary>Clips "open slow" and "close slow" raise and lower the arm.</summary>
    public Animation? anim;
    public bool trailer_inside;

    public void Open() => anim?.Play("open slow");

    /// <summary>Lowers the arm, unless a trailer is still under it.</summary>
    public void Close()
    {
        if (!trailer_inside) anim?.Play("close slow");
    }
}
