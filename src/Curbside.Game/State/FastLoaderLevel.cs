using Curbside.Engine;

namespace Curbside.Game.State;

/// <summary>Swaps the placeholders below it for their templates once the scene's <see cref="MainLoader"/> is done.</summary>
public sealed class FastLoaderLevel : PlaceholderLoader, ILateTick
{
    public void LateTick()
    {
        if (doneOnce || mainLoader == null || !mainLoader.done) return;
        doneOnce = true;
        StartRoutine(Load());
    }
}
