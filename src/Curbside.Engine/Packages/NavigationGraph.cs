using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// A road network for route finding: points joined by straight links. Routes start and end at the nearest point on
/// any link, follow links only, and report their corner points (where the route turns).
/// </summary>
public sealed class NavigationGraph
{
    readonly List<Vector3> _nodes = new();
    readonly List<List<int>> _adjacent = new();
    readonly List<(int A, int B)> _links = new();
    // search buffers, kept between calls so repeated routes do not allocate
    float[] _cost = Array.Empty<float>();
    int[] _from = Array.Empty<int>();
    bool[] _closed = Array.Empty<bool>();
    readonly PriorityQueue<int, float> _open = new();
    readonly List<int> _chain = new();

    public int NodeCount => _nodes.Count;
    public int LinkCount => _links.Count;
    public Vector3 NodePosition(int i) => _nodes[i];
    public (int A, int B) LinkAt(int i) => _links[i];

    /// <summary>Adds a point, or returns the existing one within 1 cm.</summary>
    public int AddNode(Vector3 p)
    {
        for (int i = 0; i < _nodes.Count; i++) if (Vector3.DistanceSquared(_nodes[i], p) < 1e-4f) return i;
        _nodes.Add(p);
        _adjacent.Add(new List<int>());
        return _nodes.Count - 1;
    }

    /// <summary>Joins two points both ways; a repeated or self link is ignored.</summary>
    public void Link(int a, int b)
    {
        if ((uint)a >= (uint)_nodes.Count || (uint)b >= (uint)_nodes.Count)
            throw new ArgumentOutOfRangeException(nameof(a), "link to a node that does not exist");
        if (a == b || _adjacent[a].Contains(b)) return;
        _adjacent[a].Add(b);
        _adjacent[b].Add(a);
        _links.Add((a, b));
    }

    /// <summary>The nearest point on any link (or the only node); false for an empty graph.</summary>
    public bool NearestPoint(Vector3 p, out Vector3 point)
    {
        bool ok = Nearest(p, out point, out _, out _);
        return ok;
    }

    bool Nearest(Vector3 p, out Vector3 point, out int a, out int b)
    {
        point = default; a = b = -1;
        if (_nodes.Count == 0) return false;
        float best = float.MaxValue;
        if (_links.Count == 0)
        {
            for (int i = 0; i < _nodes.Count; i++)
            {
                float d = Vector3.DistanceSquared(p, _nodes[i]);
                if (d < best) { best = d; point = _nodes[i]; a = b = i; }
            }
            return true;
        }
        foreach (var (la, lb) in _links)
        {
            var q = ClosestOnSegment(p, _nodes[la], _nodes[lb]);
            float d = Vector3.DistanceSquared(p, q);
            if (d < best) { best = d; point = q; a = la; b = lb; }
        }
        return true;
    }

    static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-8f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// Finds the shortest route over the links from near <paramref name="from"/> to near <paramref name="to"/> and
    /// writes it into <paramref name="path"/>. False (and an invalid path) when the two are not connected.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, NavigationPath path)
    {
        path.Clear();
        if (!Nearest(from, out var s, out int sa, out int sb) || !Nearest(to, out var e, out int ea, out int eb))
            return false;
        // both ends on the same link (or the same node): a straight route
        if ((sa == ea && sb == eb) || (sa == eb && sb == ea))
        {
            path.Add(s); path.Add(e);
            path.Status = NavigationPathStatus.Complete;
            return true;
        }
        int n = _nodes.Count;
        if (_cost.Length < n) { _cost = new float[n]; _from = new int[n]; _closed = new bool[n]; }
        for (int i = 0; i < n; i++) { _cost[i] = float.MaxValue; _from[i] = -1; _closed[i] = false; }
        _open.Clear();
        Seed(sa, Vector3.Distance(s, _nodes[sa]), e);
        Seed(sb, Vector3.Distance(s, _nodes[sb]), e);
        float bestTotal = float.MaxValue; int bestEnd = -1;
        while (_open.TryDequeue(out int u, out float f))
        {
            if (_closed[u]) continue;
            if (f >= bestTotal) break;
            _closed[u] = true;
            if (u == ea || u == eb)
            {
                float total = _cost[u] + Vector3.Distance(_nodes[u], e);
                if (total < bestTotal) { bestTotal = total; bestEnd = u; }
            }
            foreach (int v in _adjacent[u])
            {
                if (_closed[v]) continue;
                float c = _cost[u] + Vector3.Distance(_nodes[u], _nodes[v]);
                if (c < _cost[v])
                {
                    _cost[v] = c; _from[v] = u;
                    _open.Enqueue(v, c + Vector3.Distance(_nodes[v], e));
                }
            }
        }
        if (bestEnd < 0) { path.Status = NavigationPathStatus.Invalid; return false; }
        _chain.Clear();
        for (int v = bestEnd; v >= 0; v = _from[v]) _chain.Add(v);
        path.Add(s);
        for (int i = _chain.Count - 1; i >= 0; i--) path.AddCorner(_nodes[_chain[i]]);
        path.AddCorner(e);
        path.Finish();
        path.Status = NavigationPathStatus.Complete;
        return true;
    }

    void Seed(int node, float cost, Vector3 goal)
    {
        if (cost >= _cost[node]) return;
        _cost[node] = cost; _from[node] = -1;
        _open.Enqueue(node, cost + Vector3.Distance(_nodes[node], goal));
    }

    /// <summary>Groups of nodes that reach one another, as a label per node.</summary>
    public int[] Components(out int count)
    {
        var label = new int[_nodes.Count];
        Array.Fill(label, -1);
        count = 0;
        var stack = new Stack<int>();
        for (int i = 0; i < label.Length; i++)
        {
            if (label[i] >= 0) continue;
            label[i] = count; stack.Push(i);
            while (stack.Count > 0)
                foreach (int v in _adjacent[stack.Pop()])
                    if (label[v] < 0) { label[v] = count; stack.Push(v); }
            count++;
        }
        return label;
    }
}
