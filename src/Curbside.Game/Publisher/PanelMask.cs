using Curbside.Engine;

namespace Curbside.Game.Publisher;

/// <summary>Dims the screen behind whichever publisher panel is open: the pop-up, the more-games wall or the quit dialog.</summary>
public sealed class PanelMask : Behaviour, ILateTick
{
    public Entity? popad, moreGame, quitGame, mask;

    public bool AnyOpen => (popad?.ActiveSelf ?? false) || (moreGame?.ActiveSelf ?? false) || (quitGame?.ActiveSelf ?? false);

    public void LateTick()
    {
        bool open = AnyOpen;
        if (mask != null && mask.ActiveSelf != open) mask.SetActive(open);
    }
}
