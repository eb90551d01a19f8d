namespace Curbside.Desktop;

/// <summary>A mesh on the GPU: one buffer of interleaved vertices and one index buffer holding every slot, drawn
/// through the cache's one vertex array.</summary>
internal sealed class GpuMesh
{
    public uint Vbo, Ibo;
    public int Version = -1;
    public int LastUsed;
    /// <summary>Small number for sort keys (stable while the mesh lives).</summary>
    public int Id;
    public int[] SlotStart = Array.Empty<int>();
    public int[] SlotCount = Array.Empty<int>();
    public bool Valid;
    /// <summary>What the GL buffers hold (the mesh's own arrays may be gone after upload).</summary>
    public int VertexCount, IndexCount;
    /// <summary>32-bit indices (more vertices than 16 bits number); 16-bit otherwise.</summary>
    public bool WideIndices;
    /// <summary>Bytes a vertex takes in this mesh's buffer (its UVs and colours are packed where they fit).</summary>
    public int Stride;
    public bool HalfUvs, ByteColors;
}
