namespace Curbside.Engine;

/// <summary>A flash that lights the whole world while it is enabled (lightning): its brightness is added to the
/// world's <see cref="RenderSettings.Flash"/> and taken away again when it goes out.</summary>
public sealed class SkyFlash : Component
{
    float _added;

    public float Brightness { get; set; } = 1.2f;

    protected internal override void Enabled()
    {
        var s = (Owner ?? Runtime.Current)?.Render.Settings;
        if (s == null) return;
        _added = Brightness;
        s.Flash += _added;
    }

    protected internal override void Disabled()
    {
        var s = (Owner ?? Runtime.Current)?.Render.Settings;
        if (s == null) return;
        s.Flash = MathF.Max(0f, s.Flash - _added);
        _added = 0f;
    }
}
