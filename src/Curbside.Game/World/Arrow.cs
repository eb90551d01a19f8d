using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>A chevron sign whose arrows light up red in turn.</summary>
public class Arrow : Behaviour
{
    public Material? arrow_white;
    public Material? arrow_red;
    public MeshRenderer[] arrows = Array.Empty<MeshRenderer>();
    public int index;
    public float late_update;
}
