namespace Curbside.Engine.Ui;

/// <summary>
/// A rectangle drag items can be dropped on. It takes no presses (it does not block the widgets beneath); a drop
/// raises <see cref="Received"/> and tells the entity's behaviours "OnDrop" with the item's entity.
/// </summary>
public class DropTarget : Widget
{
    public event Action<DragDropItem>? Received;

    /// <summary>The item last dropped here (null until one is).</summary>
    public DragDropItem? LastItem { get; private set; }

    internal void Receive(DragDropItem item)
    {
        LastItem = item;
        try { Received?.Invoke(item); }
        catch (Exception e) { Log.Error($"drop on '{EntityRef?.Name}' failed: {e}"); }
        UiSystem.Notify(this, "OnDrop", item.Entity);
    }
}
