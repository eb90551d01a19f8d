using System.Numerics;

namespace Curbside.Engine.Ui;

/// <summary>
/// A widget a finger can pick up and move: once the pressing finger moves it follows it (its entity's
/// LocalPosition changes). While dragged it stands aside from hit tests, so the drop target beneath is found; on
/// release the topmost <see cref="DropTarget"/> under the finger receives it. Subclasses change what a drag's end
/// does by overriding <see cref="DragEnded"/>.
/// </summary>
public class DragDropItem : Widget
{
    /// <summary>Put the item back where the drag started when it is dropped on no target.</summary>
    public bool ReturnOnMiss = true;
    /// <summary>Finger movement in pixels before the drag starts.</summary>
    public float DragThreshold = 0f;
    bool _pressed, _dragging;
    int _finger;
    Vector2 _pressAt;
    Vector3 _startPosition;

    public event Action<DragDropItem>? DragStarted;
    /// <summary>Raised after a drag ended by a release, with the target it was dropped on (or null).</summary>
    public event Action<DragDropItem, DropTarget?>? Dropped;

    public DragDropItem() { Interactive = true; Size = new Vector2(80, 80); }

    public bool IsDragging => _dragging;
    /// <summary>The entity's LocalPosition when the current or last drag started.</summary>
    public Vector3 DragStartPosition => _startPosition;

    /// <summary>Ends the drag where the item is, without a drop; the finger's further movement is ignored.</summary>
    public void StopDrag()
    {
        _dragging = false;
        _pressed = false;
    }

    protected internal override bool TakesPointer => !_dragging;

    protected override void WidgetEnabled() => StopDrag();
    protected override void WidgetDisabled() => StopDrag();

    protected internal override void PointerDown(in UiPointer p)
    {
        _pressed = true;
        _dragging = false;
        _finger = p.FingerId;
        _pressAt = p.Position;
    }

    protected internal override void PointerDrag(in UiPointer p)
    {
        if (!_pressed || p.FingerId != _finger) return;
        if (!_dragging)
        {
            if (Vector2.Distance(p.Position, _pressAt) < DragThreshold) return;
            _dragging = true;
            _startPosition = Transform.LocalPosition;
            DragBegan();
            DragStarted?.Invoke(this);
        }
        var ps = ParentScale;
        if (ps.X == 0 || ps.Y == 0) return;
        // Screen pixels (y down) to the parent's local units (y up).
        var d = new Vector3(p.Delta.X / ps.X, -p.Delta.Y / ps.Y, 0f);
        Transform.LocalPosition += d;
        DragMoved(new Vector2(d.X, d.Y));
    }

    protected internal override void PointerUp(in UiPointer p, bool over)
    {
        bool wasDragging = _dragging;
        _pressed = false;
        _dragging = false;
        if (!wasDragging) return;
        var target = Ui?.DropTargetAt(p.Position);
        if (target != null && target.Entity == Entity) target = null;
        if (target != null) target.Receive(this);
        DragEnded(target);
        Dropped?.Invoke(this, target);
    }

    /// <summary>The drag started (the item is about to move).</summary>
    protected virtual void DragBegan() { }

    /// <summary>The item moved by a delta in its parent's local units.</summary>
    protected virtual void DragMoved(Vector2 localDelta) { }

    /// <summary>The finger let go after a drag. By default a miss returns the item to where the drag began.</summary>
    protected virtual void DragEnded(DropTarget? target)
    {
        if (target == null && ReturnOnMiss) Transform.LocalPosition = _startPosition;
    }
}
