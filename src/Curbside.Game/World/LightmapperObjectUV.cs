using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>
/// Publishes "_LightmapMatrix", which maps world positions into a terrain-sized lightmap laid over the map, from an
/// object's pose. It is worked out late in each frame, after everything has moved, so every camera of the frame
/// draws with the same matrix.
/// </summary>
public class LightmapperObjectUV : Behaviour, ILateTick
{
    public const string MatrixName = "_LightmapMatrix";

    public float fudgeScale = 1f;
    public Transform? theObject;
    public Vector3 terrainSize = new(1450f, 1450f, -1450f);

    static readonly Quaternion TiltUp = Mathx.Euler(90f, 0f, 0f);

    protected override void Begin() => theObject ??= Transform;

    public void LateTick()
    {
        if (theObject == null || !theObject.Entity.Exists) return;
        Runtime.Current!.Render.Settings.Globals.SetMatrix(MatrixName, Matrix(theObject.Position, theObject.Rotation, terrainSize, fudgeScale));
    }

    /// <summary>The matrix for an object at <paramref name="position"/> turned by <paramref name="rotation"/>:
    /// scale by the inverse terrain size, turn back by the object's rotation and a quarter turn about X, then move
    /// by the position over the terrain size with its height and depth swapped (the lightmap's v runs along z).</summary>
    public static Matrix4x4 Matrix(Vector3 position, Quaternion rotation, Vector3 terrainSize, float fudgeScale)
    {
        var inv = new Vector3(1f / terrainSize.X, 1f / terrainSize.Y, 1f / terrainSize.Z);
        var translation = new Vector3(position.X * inv.X, position.Z * inv.Y, position.Y * inv.Z);
        var turn = TiltUp * Quaternion.Inverse(rotation);
        return Matrix4x4.CreateScale(inv * fudgeScale) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(translation);
    }
}
