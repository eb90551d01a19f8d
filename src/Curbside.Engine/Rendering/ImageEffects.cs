using System.Numerics;

namespace Curbside.Engine;

/// <summary>Runs <see cref="ImageEffect"/> passes between render targets. The host does the work at once; with no
/// window there are no pixels and a pass does nothing (it reports false).</summary>
public static class ImageEffects
{
    public static bool Blit(RenderTarget source, RenderTarget destination, ImageEffect effect,
        Vector4 parameter = default, Vector4 color = default, RenderTarget? second = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        if (ReferenceEquals(source, destination)) throw new ArgumentException("an image pass cannot read and write the same target");
        var host = Runtime.Current?.Host.Blit;
        if (host == null || !source.IsAlive || !destination.IsAlive) return false;
        host(source, destination, effect, parameter, color, second);
        return true;
    }
}
