using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>The lamp halos of one group of street lights: lit at night by the drive's hour of day.</summary>
public class StreetLight : Behaviour, ILateTick
{
    public IDrive? main;
    public Entity[] halos = Array.Empty<Entity>();
    public float last_update;

    int _foundOnFrame = -1;

    protected override void Begin()
    {
        main = FindDrive();
        SetHalos(false);
    }

    /// <summary>
    /// All of a map's groups begin on its first frame, and a search of the whole city per group added up to a tenth
    /// of a second: a group takes the answer of the sibling before it when that one looked on this same frame.
    /// </summary>
    IDrive? FindDrive()
    {
        int frame = Time.FrameCount;
        var t = Entity.Transform;
        var parent = t.Parent;
        if (parent != null)
        {
            int i = t.SiblingIndex;
            var prev = i > 0 ? parent.GetChild(i - 1).Entity.Get<StreetLight>() : null;
            if (prev != null && prev._foundOnFrame == frame)
            {
                _foundOnFrame = frame;
                return prev.main;
            }
        }
        _foundOnFrame = frame;
        return Entity.Find("Main")?.Get<IDrive>();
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
