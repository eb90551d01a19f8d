/*
 * Moves the red material along the sign's renderers from the late tick, with index holding the lit
 * arrow between steps.
 */
using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>A chevron sign whose arrows light up red in turn, one step every half second.</summary>
public class Arrow : Behaviour, ILateTick
{
    public Material? arrow_white;
    public Material? arrow_red;
    public MeshRenderer[] arrows = Array.Empty<MeshRenderer>();
    public int index;
    public float late_update;

    public void LateTick()
    {
        float now = Time.Now;
        if (now - late_update < 0.5f) return;
        late_update = now;
        if (arrows.Length == 0 || index < 0 || index >= arrows.Length || arrows[index] == null) return;
        // Whitens the current arrow before index moves on; afterwards its position would be lost
        // and it would stay red.
        if (arrow_white != null) arrows[index].Material = arrow_white;
        // Wraps at the end: with 3 arrows, index 2 gives 3 % 3 = 0.
        index = (index + 1) % arrows.Length;
        if (arrow_red != null && arrows[index] != null) arrows[index].Material = arrow_red;
    }
}
