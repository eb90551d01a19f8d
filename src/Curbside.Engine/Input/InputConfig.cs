namespace Curbside.Engine;

/// <summary>
/// The named axes and buttons the game reads, each bound to keys and pad controls. Set it as
/// <see cref="InputState.Config"/>; changing the list afterwards needs the config to be set again. The runtime
/// starts with an empty map: the game brings its own names.
/// </summary>
public sealed class InputConfig
{
    public List<InputBinding> Bindings { get; } = new();

    public InputConfig Add(InputBinding binding)
    {
        ArgumentNullException.ThrowIfNull(binding);
        Bindings.Add(binding);
        return this;
    }
}
