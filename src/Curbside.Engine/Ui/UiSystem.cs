using System.Numerics;
using System.Reflection;

namespace Curbside.Engine.Ui;

/// <summary>
/// The widget layer of a runtime. Each frame, before the each-frame calls, it evaluates the named input, lays out
/// every live widget and routes the pointers (the touches, the mouse being finger 0) to them; at the start of the
/// GUI phase it lays out again and records every visible widget into <see cref="DrawList"/>.
///
/// Widgets are laid out in a reference resolution (<see cref="ReferenceSize"/>, 1280x720 by default) that is
/// scaled to the window (<see cref="ScaleMode"/>). Draw order: by panel depth (a panel's Depth adds to its parent
/// panel's), then by widget Depth, then in hierarchy order. Routing: the topmost interactive widget under a
/// finger takes its press; drags and the release go to the pressed widget; a release over it is a click. There is
/// one hovered widget (the mouse, or code such as gamepad focus) and one selected widget (the last pressed; a press
/// on nothing clears it; a selected text field takes the keyboard). Behaviours on a widget's entity are told by
/// name: "OnPress" (bool down), "OnClick" (), "OnDrag" () and, on a drop target, "OnDrop" (the dropped Entity).
/// Nothing here needs a window: tests lay out, press and draw headless.
/// </summary>
public sealed class UiSystem
{
    struct Frame
    {
        public Vector2 Center, Size, Scale;
        public float Alpha;
        public int PanelOrder;
        public UiRect Clip;
    }

    struct PointerSlot
    {
        public bool Active;
        public int FingerId;
        public Widget? Pressed;
    }

    /// <summary>Line height as a multiple of the font size; hosts place text lines this far apart.</summary>
    public const float LineHeight = 1.2f;
    static readonly object True = true, False = false;

    readonly Runtime _rt;
    readonly List<Widget?> _widgets = new(256);
    bool _holes;
    Widget[] _order = new Widget[256];
    long[] _keys = new long[256];
    int _count;
    int _stamp;
    readonly List<Transform> _chain = new(16);
    readonly PointerSlot[] _pointers = new PointerSlot[InputState.MaxTouches];
    Vector2 _screen = new(1280, 720);
    Vector2 _lastMouse = new(float.NaN, float.NaN);
    Widget? _hovered, _selected;

    public UiDrawList DrawList { get; } = new();

    /// <summary>The virtual screen widgets are laid out in.</summary>
    public Vector2 ReferenceSize { get; set; } = new(1280, 720);
    public UiScaleMode ScaleMode { get; set; } = UiScaleMode.MatchHeight;
    /// <summary>
    /// With <see cref="UiScaleMode.MatchHeight"/>, the narrowest the reference area may get, in reference units:
    /// a window narrower than that (a 5:4 screen, a portrait window) scales by its width instead, and the area
    /// grows taller than the reference. 0 lets the width shrink with the aspect.
    /// </summary>
    public float MinimumWidth { get; set; }
    /// <summary>Screen pixels per reference unit, as of the last layout.</summary>
    public float Scale { get; private set; } = 1f;
    /// <summary>Size of the whole reference area in reference units (wider than the reference on wide windows with MatchHeight).</summary>
    public Vector2 RootSize { get; private set; } = new(1280, 720);

    /// <summary>Transform the immediate-mode GUI applies to what it draws next (<see cref="Gui.Matrix"/>); reset every frame.</summary>
    public Matrix3x2 GuiMatrix { get; set; } = Matrix3x2.Identity;
    /// <summary>Tint the immediate-mode GUI multiplies into every colour (<see cref="Gui.Color"/>).</summary>
    public Vector4 GuiColor { get; set; } = Vector4.One;

    /// <summary>Number of live widgets.</summary>
    public int WidgetCount { get; private set; }

    internal UiSystem(Runtime rt) { _rt = rt; }

    /// <summary>The widget under the mouse, or the one code put the highlight on (gamepad focus).</summary>
    public Widget? Hovered
    {
        get => _hovered;
        set
        {
            if (_hovered == value) return;
            var old = _hovered;
            _hovered = value;
            if (old != null && old.Exists) Guard(old, false, static (w, b) => w.HoverChanged(b));
            if (value != null) Guard(value, true, static (w, b) => w.HoverChanged(b));
        }
    }

    /// <summary>The widget last pressed (a selected text field takes the keyboard). Set null to deselect.</summary>
    public Widget? Selected
    {
        get => _selected;
        set
        {
            if (_selected == value) return;
            var old = _selected;
            _selected = value;
            if (old != null && old.Exists) Guard(old, false, static (w, b) => w.SelectionChanged(b));
            if (value != null) Guard(value, true, static (w, b) => w.SelectionChanged(b));
        }
    }

    // ----- the frame -----

    /// <summary>Called by the runtime after input is filled and before each-frame calls.</summary>
    internal void RouteInput()
    {
        var input = _rt.Input;
        input.Evaluate(_rt.Clock.RealDelta);
        Layout();

        if (_selected != null && !_selected.IsShown) Selected = null;
        if (_hovered != null && !_hovered.IsShown) Hovered = null;

        float h = _screen.Y;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            var p = new UiPointer(t.FingerId, new Vector2(t.Position.X, h - t.Position.Y), new Vector2(t.DeltaPosition.X, -t.DeltaPosition.Y));
            switch (t.Phase)
            {
                case TouchPhase.Began: PointerBegan(p); break;
                case TouchPhase.Moved: PointerMoved(p); break;
                case TouchPhase.Ended: PointerEnded(p); break;
            }
        }

        var mouse = input.MousePosition;
        if (mouse != _lastMouse)
        {
            _lastMouse = mouse;
            Hovered = HitTest(mouse);
        }

        if (_selected is TextField field && field.IsShown) field.TakeKeyboard(input);
    }

    /// <summary>Called by the runtime at the start of the GUI phase: clears and refills the draw list from widgets.</summary>
    internal void BuildDrawList()
    {
        DrawList.Clear();
        GuiMatrix = Matrix3x2.Identity;
        GuiColor = Vector4.One;
        Layout();
        for (int i = 0; i < _count; i++)
        {
            var w = _order[i];
            if (w.LayoutAlpha <= 0f || w.RegisteredIndex < 0) continue;
            try { w.Draw(DrawList); }
            catch (Exception e) { Log.Error($"{w.GetType().Name} on '{w.EntityRef?.Name}' failed to draw: {e}"); }
        }
    }

    // ----- queries and simulated input -----

    /// <summary>The topmost interactive widget at a screen point, or null.</summary>
    public Widget? HitTest(Vector2 screenPoint) => HitTest(screenPoint, null);

    /// <summary>The topmost live drop target at a screen point, or null.</summary>
    public DropTarget? DropTargetAt(Vector2 screenPoint)
    {
        for (int i = _count - 1; i >= 0; i--)
            if (_order[i] is DropTarget d && d.RegisteredIndex >= 0 && d.ContainsScreenPoint(screenPoint)) return d;
        return null;
    }

    /// <summary>Screen pixels (y down) to reference units (y up, origin at the screen centre).</summary>
    public Vector2 ScreenToReference(Vector2 p) => new((p.X - _screen.X * 0.5f) / Scale, (_screen.Y * 0.5f - p.Y) / Scale);
    public Vector2 ReferenceToScreen(Vector2 r) => new(_screen.X * 0.5f + r.X * Scale, _screen.Y * 0.5f - r.Y * Scale);

    /// <summary>Lays out now, so rectangles are current before the next frame (tests, code that just built a screen).</summary>
    public void Refresh() => Layout();

    /// <summary>A press and release on the widget's centre, delivered at once as a finger would.</summary>
    public void SimulateClick(Widget w)
    {
        SimulatePress(w, true);
        SimulatePress(w, false);
    }

    /// <summary>A press (down) or release (up, counted as a click) on the widget, delivered at once.</summary>
    public void SimulatePress(Widget w, bool down)
    {
        ArgumentNullException.ThrowIfNull(w);
        var p = new UiPointer(-1, w.LayoutRect.Center, Vector2.Zero);
        if (down)
        {
            Selected = w;
            Guard(w, p, static (x, q) => x.PointerDown(q));
            Notify(w, "OnPress", True);
        }
        else
        {
            Guard(w, p, static (x, q) => x.PointerUp(q, true));
            Notify(w, "OnPress", False);
            Guard(w, p, static (x, q) => x.PointerClick(q));
            Notify(w, "OnClick", null);
        }
    }

    /// <summary>Calls a method by name on every enabled behaviour of the widget's entity (the widget included).</summary>
    public static void Notify(Component w, string method, object? argument)
    {
        var list = w.EntityRef?.ComponentList;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.IsEnabled || !b.Exists) continue;
            try { b.SendCall(method, argument); }   // PERF: reflection call on events only, never per frame
            catch (TargetInvocationException e) { Log.Error($"{b.GetType().Name}.{method} on '{b.EntityRef?.Name}' threw: {e.InnerException ?? e}"); }
            catch (ArgumentException e) { Log.Error($"{b.GetType().Name}.{method} on '{b.EntityRef?.Name}': {e.Message}"); }
        }
    }

    // ----- registration -----

    internal void Register(Widget w)
    {
        int at = w.RegisteredIndex;
        if (at >= 0 && at < _widgets.Count && _widgets[at] == w) return;
        w.RegisteredIndex = _widgets.Count;
        _widgets.Add(w);
        WidgetCount++;
    }

    internal void Unregister(Widget w)
    {
        int i = w.RegisteredIndex;
        if (i < 0) return;
        if (i < _widgets.Count && _widgets[i] == w) { _widgets[i] = null; _holes = true; }
        w.RegisteredIndex = -1;
        WidgetCount--;
    }

    // ----- layout -----

    void Layout()
    {
        _stamp++;
        var screen = _rt.Input.ScreenSize;
        if (!(screen.X > 0) || !(screen.Y > 0)) screen = ReferenceSize;
        _screen = screen;
        var refSize = ReferenceSize;
        if (!(refSize.X > 0) || !(refSize.Y > 0)) refSize = new Vector2(1280, 720);
        if (ScaleMode == UiScaleMode.Fit)
        {
            Scale = MathF.Min(screen.X / refSize.X, screen.Y / refSize.Y);
            RootSize = refSize;
        }
        else
        {
            Scale = screen.Y / refSize.Y;
            RootSize = new Vector2(screen.X / Scale, refSize.Y);
            if (MinimumWidth > 0f && RootSize.X < MinimumWidth)
            {
                Scale = screen.X / MinimumWidth;
                RootSize = new Vector2(MinimumWidth, screen.Y / Scale);
            }
        }

        if (_holes) Compact();
        _count = 0;
        var root = new Frame { Size = RootSize, Scale = Vector2.One, Alpha = 1f };
        for (int i = 0; i < _widgets.Count; i++)
        {
            var w = _widgets[i];
            if (w == null || w.LayoutStamp == _stamp || w.EntityRef == null) continue;
            if (HasLiveWidgetAbove(w.EntityRef)) continue;   // laid out from its topmost widget
            Visit(w.EntityRef, FrameAbove(w.EntityRef, root));
        }
        SortOrder();
    }

    void Compact()
    {
        int n = 0;
        for (int i = 0; i < _widgets.Count; i++)
        {
            var w = _widgets[i];
            if (w == null) continue;
            w.RegisteredIndex = n;
            _widgets[n++] = w;
        }
        _widgets.RemoveRange(n, _widgets.Count - n);
        _holes = false;
    }

    static bool HasLiveWidget(Entity e)
    {
        var list = e.ComponentList;
        for (int i = 0; i < list.Count; i++) if (list[i] is Widget { RegisteredIndex: >= 0 }) return true;
        return false;
    }

    static bool HasLiveWidgetAbove(Entity e)
    {
        for (var t = e.Transform.Parent; t != null; t = t.Parent) if (HasLiveWidget(t.Entity)) return true;
        return false;
    }

    Frame FrameAbove(Entity e, Frame root)
    {
        _chain.Clear();
        for (var t = e.Transform.Parent; t != null; t = t.Parent) _chain.Add(t);
        var f = root;
        for (int i = _chain.Count - 1; i >= 0; i--) f = Pass(f, _chain[i]);
        return f;
    }

    /// <summary>The frame an entity without a live widget hands to its children.</summary>
    static Frame Pass(Frame parent, Transform t)
    {
        var lp = t.LocalPosition;
        var ls = t.LocalScale;
        var s2 = new Vector2(ls.X, ls.Y);
        parent.Center += new Vector2(lp.X, lp.Y) * parent.Scale;
        parent.Size *= s2;
        parent.Scale *= s2;
        return parent;
    }

    void Visit(Entity e, Frame parent)
    {
        if (!e.ActiveSelf) return;
        Frame forChildren = default;
        bool any = false;
        var comps = e.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Widget { RegisteredIndex: >= 0 } w || w.LayoutStamp == _stamp) continue;
            var f = LayoutWidget(w, parent);
            if (!any) { forChildren = f; any = true; }
        }
        if (!any) forChildren = Pass(parent, e.Transform);
        var children = e.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Visit(children[i].Entity, forChildren);
    }

    Frame LayoutWidget(Widget w, Frame p)
    {
        w.LayoutStamp = _stamp;
        if (w is Grid g && g.RepositionPending) g.Reposition();
        var t = w.Transform;
        var lp = t.LocalPosition;
        var ls = t.LocalScale;
        var s2 = new Vector2(ls.X, ls.Y);
        var scale = p.Scale * s2;
        var size = w.FillParent ? p.Size * s2 : w.Size * scale;
        var half = new Vector2(0.5f, 0.5f);
        var anchor = p.Center + (w.Anchor - half) * p.Size;
        var center = anchor + new Vector2(lp.X, lp.Y) * p.Scale + (half - w.Pivot) * size;

        var cx = _screen.X * 0.5f + center.X * Scale;
        var cy = _screen.Y * 0.5f - center.Y * Scale;
        float pw = MathF.Abs(size.X * Scale), ph = MathF.Abs(size.Y * Scale);
        var rect = new UiRect(cx - pw * 0.5f, cy - ph * 0.5f, pw, ph);
        w.LayoutRect = rect;
        w.LayoutClip = p.Clip;
        w.LayoutAlpha = p.Alpha * w.Alpha;
        w.LayoutScale = scale * Scale;
        w.ParentScale = p.Scale * Scale;

        int panelOrder = p.PanelOrder;
        var clip = p.Clip;
        int depth = w.Depth;
        if (w is Panel panel)
        {
            panelOrder += panel.Depth;
            depth = short.MinValue;   // a panel's own background under its contents
            if (panel.ClipChildren)
            {
                clip = clip.IsEmpty ? rect : clip.Intersect(rect);
                // Nothing left: a speck off screen, since an empty clip would mean "no clip".
                if (clip.IsEmpty) clip = new UiRect(-1e6f, -1e6f, 1e-3f, 1e-3f);
            }
        }
        AddToOrder(w, panelOrder, depth);
        return new Frame { Center = center, Size = size, Scale = scale, Alpha = w.LayoutAlpha, PanelOrder = panelOrder, Clip = clip };
    }

    void AddToOrder(Widget w, int panelOrder, int depth)
    {
        if (_count == _order.Length)
        {
            Array.Resize(ref _order, _count * 2);
            Array.Resize(ref _keys, _count * 2);
        }
        long po = Math.Clamp(panelOrder, short.MinValue, short.MaxValue) + 32768L;
        long d = Math.Clamp(depth, short.MinValue, short.MaxValue) + 32768L;
        _keys[_count] = (po << 48) | (d << 32) | (uint)_count;
        _order[_count++] = w;
    }

    void SortOrder()
    {
        for (int i = 1; i < _count; i++)
            if (_keys[i] < _keys[i - 1]) { Array.Sort(_keys, _order, 0, _count); return; }
    }

    // ----- routing -----

    Widget? HitTest(Vector2 p, Widget? exclude)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            var w = _order[i];
            if (!w.Interactive || w == exclude || w.RegisteredIndex < 0 || w.LayoutAlpha <= 0.001f || !w.TakesPointer) continue;
            if (w.ContainsScreenPoint(p)) return w;
        }
        return null;
    }

    void PointerBegan(in UiPointer p)
    {
        int slot = -1;
        for (int i = 0; i < _pointers.Length; i++)
        {
            if (_pointers[i].Active && _pointers[i].FingerId == p.FingerId) { slot = i; break; }
            if (!_pointers[i].Active && slot < 0) slot = i;
        }
        if (slot < 0) return;
        var hit = HitTest(p.Position, null);
        _pointers[slot] = new PointerSlot { Active = true, FingerId = p.FingerId, Pressed = hit };
        Selected = hit;
        if (hit == null) return;
        Guard(hit, p, static (w, q) => w.PointerDown(q));
        Notify(hit, "OnPress", True);
    }

    void PointerMoved(in UiPointer p)
    {
        int s = FindSlot(p.FingerId);
        if (s < 0) return;
        var w = _pointers[s].Pressed;
        if (w == null || !w.Exists) return;
        Guard(w, p, static (x, q) => x.PointerDrag(q));
        Notify(w, "OnDrag", null);
    }

    void PointerEnded(in UiPointer p)
    {
        int s = FindSlot(p.FingerId);
        if (s < 0) return;
        var w = _pointers[s].Pressed;
        _pointers[s] = default;
        // A widget hidden while held still hears its release, so nothing stays pressed.
        if (w == null || !w.Exists) return;
        bool over = w.IsShown && HitTest(p.Position, null) == w;
        Guard(w, p, over, static (x, q, o) => x.PointerUp(q, o));
        Notify(w, "OnPress", False);
        if (over)
        {
            Guard(w, p, static (x, q) => x.PointerClick(q));
            Notify(w, "OnClick", null);
        }
    }

    int FindSlot(int finger)
    {
        for (int i = 0; i < _pointers.Length; i++) if (_pointers[i].Active && _pointers[i].FingerId == finger) return i;
        return -1;
    }

    static void Guard(Widget w, bool arg, Action<Widget, bool> call)
    {
        try { call(w, arg); }
        catch (Exception e) { Log.Error($"{w.GetType().Name} on '{w.EntityRef?.Name}' threw in a UI event: {e}"); }
    }

    static void Guard(Widget w, in UiPointer p, Action<Widget, UiPointer> call)
    {
        try { call(w, p); }
        catch (Exception e) { Log.Error($"{w.GetType().Name} on '{w.EntityRef?.Name}' threw in a UI event: {e}"); }
    }

    static void Guard(Widget w, in UiPointer p, bool over, Action<Widget, UiPointer, bool> call)
    {
        try { call(w, p, over); }
        catch (Exception e) { Log.Error($"{w.GetType().Name} on '{w.EntityRef?.Name}' threw in a UI event: {e}"); }
    }

    // ----- text -----

    // Measured with the host's font when it offers one (Runtime.Host.MeasureText); else estimated, so layout works headless.
    internal static Vector2 Measure(string text, float fontPx)
    {
        var host = Runtime.Current?.Host;
        var m = host?.MeasureText;
        if (m != null)
        {
            try { return m(text, fontPx); }
            catch (Exception e) { Log.Error($"text measuring failed: {e.Message}"); host!.MeasureText = null; }
        }
        return EstimateText(text, fontPx);
    }

    /// <summary>A window-free guess at a text's size: half an em per character, <see cref="LineHeight"/> per line.</summary>
    public static Vector2 EstimateText(string text, float fontPx)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        int lines = 1, longest = 0, run = 0;
        foreach (char c in text)
        {
            if (c == '\n') { lines++; if (run > longest) longest = run; run = 0; }
            else if (!char.IsLowSurrogate(c)) run++;
        }
        if (run > longest) longest = run;
        return new Vector2(longest * fontPx * 0.5f, fontPx + (lines - 1) * fontPx * LineHeight);
    }
}
