using System.Numerics;

namespace Curbside.Engine.Ui;

/// <summary>
/// Places its active children in cells: left to right and then down (or top to bottom and then right), starting at
/// the grid's own position, optionally sorted by name. Repositions when asked and, when <see cref="RepositionPending"/>
/// is set, at the next layout.
/// </summary>
public class Grid : Widget
{
    public enum Layout : byte { Horizontal, Vertical }

    /// <summary>Cell size in reference units (the child's local units).</summary>
    public Vector2 CellSize = new(200, 60);
    /// <summary>Cells per row (Horizontal) or column (Vertical); 0 for one row or column.</summary>
    public int PerLine;
    public Layout Arrangement = Layout.Horizontal;
    public bool SortByName;
    /// <summary>Leave inactive children out of the cells.</summary>
    public bool SkipInactive = true;
    public bool RepositionPending;
    readonly List<Transform> _scratch = new();

    public Grid() { Size = Vector2.Zero; }

    /// <summary>Parents an entity to the grid and repositions.</summary>
    public void AddChild(Entity child)
    {
        ArgumentNullException.ThrowIfNull(child);
        child.Transform.SetParent(Transform, false);
        Reposition();
    }

    /// <summary>Puts the children into their cells now.</summary>
    public void Reposition()
    {
        RepositionPending = false;
        _scratch.Clear();
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (!SkipInactive || children[i].Entity.ActiveSelf) _scratch.Add(children[i]);
        if (SortByName) _scratch.Sort(static (a, b) => string.CompareOrdinal(a.Entity.Name, b.Entity.Name));
        for (int i = 0; i < _scratch.Count; i++)
        {
            int line = PerLine > 0 ? i / PerLine : 0;
            int cell = PerLine > 0 ? i % PerLine : i;
            int col = Arrangement == Layout.Horizontal ? cell : line;
            int row = Arrangement == Layout.Horizontal ? line : cell;
            var t = _scratch[i];
            var lp = t.LocalPosition;
            t.LocalPosition = new Vector3(col * CellSize.X, -row * CellSize.Y, lp.Z);
        }
        _scratch.Clear();
    }
}
