using System.Numerics;

namespace Curbside.Engine;

public enum NavigationPathStatus { Invalid, Complete }

/// <summary>A computed route: its corner points from start to end, reusable between requests.</summary>
public sealed class NavigationPath
{
    readonly List<Vector3> _corners = new();

    public NavigationPathStatus Status { get; internal set; } = NavigationPathStatus.Invalid;
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>Sum of the distances between consecutive corners.</summary>
    public float Length
    {
        get
        {
            float l = 0;
            for (int i = 1; i < _corners.Count; i++) l += Vector3.Distance(_corners[i - 1], _corners[i]);
            return l;
        }
    }

    public void Clear()
    {
        _corners.Clear();
        Status = NavigationPathStatus.Invalid;
    }

    internal void Add(Vector3 p) => _corners.Add(p);

    /// <summary>Adds a point, first dropping the previous one when it lies straight between its neighbours.</summary>
    internal void AddCorner(Vector3 p)
    {
        if (_corners.Count > 0 && Vector3.DistanceSquared(_corners[^1], p) < 1e-4f) return;
        if (_corners.Count >= 2 && Straight(_corners[^2], _corners[^1], p)) _corners[^1] = p;
        else _corners.Add(p);
    }

    internal void Finish()
    {
        if (_corners.Count == 1) _corners.Add(_corners[0]);
    }

    static bool Straight(Vector3 a, Vector3 b, Vector3 c)
    {
        var d1 = b - a; var d2 = c - b;
        float l1 = d1.Length(), l2 = d2.Length();
        if (l1 < 1e-3f || l2 < 1e-3f) return true;
        return Vector3.Dot(d1 / l1, d2 / l2) > 0.996f;   // within about 5 degrees
    }
}
