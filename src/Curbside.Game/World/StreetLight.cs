using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>The lamp halos of one group of street lights: lit at night by the drive's hour of day.</summary>
public class StreetLight : Behaviour, ILateTick
{
    public IDrive? main;
    public Entity[] halos = Array.Empty<Entity>();
    public float last_update;

    protected override void Begin()
    {
        main = Entity.Find("Main")?.Get<IDrive>();
        SetHalos(false);
    }

    public void LateTick()
    {
        float now = Time.Now;
        // The hour moves slowly: a look every 10 s is enough.
        if (now - last_update <= 10f) return;
        if (main != null) SetHalos(IsNight(main.hour));
        last_update = now;
    }

    /// <summary>Lamps burn after 19 h and before 7 h (midnight itself and 7..19 are dark).</summary>
    public static bool IsNight(float hour) => (hour > 0f && hour < 7f) || hour > 19f;

    void SetHalos(bool on)
    {
        foreach (var h in halos)
            if (h != null && h.ActiveSelf != on) h.SetActive(on);
    }
}
