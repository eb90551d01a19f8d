namespace Curbside.Engine.Ui;

/// <summary>
/// The widget layer of a runtime: routes pointer input to widgets before the frame's each-frame calls, and lays
/// out and records every visible widget into <see cref="DrawList"/> when the GUI draws. (Placeholder: the widget
/// toolkit fills this in.)
/// </summary>
public sealed class UiSystem
{
    readonly Runtime _rt;
    public UiDrawList DrawList { get; } = new();

    internal UiSystem(Runtime rt) { _rt = rt; }

    /// <summary>Called by the runtime after input is filled and before each-frame calls.</summary>
    internal void RouteInput() { _ = _rt; }

    /// <summary>Called by the runtime at the start of the GUI phase: clears and refills the draw list from widgets.</summary>
    internal void BuildDrawList() { DrawList.Clear(); }
}
