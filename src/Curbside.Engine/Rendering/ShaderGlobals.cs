using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// Named values every material's shader may read (a world-space lightmap's matrix, say). Scenery publishes them;
/// a host that knows a name feeds it to its shaders, one that does not ignores it. Setting a name that is already
/// there reuses its slot, so publishing every frame allocates nothing.
/// </summary>
public sealed class ShaderGlobals
{
    readonly Dictionary<string, Matrix4x4> _matrices = new(StringComparer.Ordinal);

    public int MatrixCount => _matrices.Count;

    public void SetMatrix(string name, in Matrix4x4 value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _matrices[name] = value;
    }

    public bool TryGetMatrix(string name, out Matrix4x4 value) => _matrices.TryGetValue(name, out value);

    public void Clear() => _matrices.Clear();
}
