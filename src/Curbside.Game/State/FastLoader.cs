namespace Curbside.Game.State;

/// <summary>Twin of <see cref="FastLoaderLevel"/> that nothing starts: placeholders below it stay as they are.</summary>
public sealed class FastLoader : PlaceholderLoader
{
    // No late-frame step: nothing starts the swap, so placeholders below a FastLoader stay.
}
