using Curbside.Engine;

namespace Curbside.Game.Publisher;

/// <summary>The quit dialog: rate the game, see more games, quit or close. One per world, kept across loads.</summary>
public sealed class QuitGameNormal : Behaviour
{
    public Entity? quitgameObj;

    protected override void Created()
    {
        var registered = PerWorld<QuitGameNormal>.Get();
        if (registered != null && registered != this && registered.Entity.Exists) { Entity.Destroy(Entity); return; }
        PerWorld<QuitGameNormal>.Set(this);
        if (Entity.Parent == null) Entity.KeepAcrossLoads();
    }

    protected override void Begin()
    {
        if (PerWorld<QuitGameNormal>.Get() == null) PerWorld<QuitGameNormal>.Set(this);
    }

    protected override void Destroyed() => PerWorld<QuitGameNormal>.Clear(this);

    /// <summary>The registered dialog of this world (no search); null before one registered.</summary>
    public static QuitGameNormal? Instance => PerWorld<QuitGameNormal>.Get();

    public bool IsShown => quitgameObj != null && quitgameObj.ActiveSelf;

    public void ShowUI() => quitgameObj?.SetActive(true);
    public void UnShowUI() => quitgameObj?.SetActive(false);
    public void RateApp() => QuillonSdk.Instance?.RateApp();
    public void MoreGame() => QuillonSdk.Instance?.OpenMoreGame();
    public void QuitGame() => Runtime.Current?.RequestQuit();
}
