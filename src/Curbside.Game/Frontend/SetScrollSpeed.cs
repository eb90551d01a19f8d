using Curbside.Engine;

namespace Curbside.Game.Frontend;

/// <summary>Feeds a running timer to the "_EnvTimer" property of the object's material (scrolling pictures).</summary>
public sealed class SetScrollSpeed : Behaviour, ITick
{
    public bool flipDirection = false;
    /// <summary>Timer units per second.</summary>
    public float speed = 0f;
    public float timer = 0f;

    public const string Property = "_EnvTimer";
    MeshRenderer? _renderer;

    protected override void Created() => _renderer = Get<MeshRenderer>();

    public void Tick()
    {
        timer += Time.Delta * speed * (flipDirection ? -1f : 1f);
        _renderer?.Material.SetFloat(Property, timer);
    }
}
