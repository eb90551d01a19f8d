using System.Diagnostics;
using System.Reflection;

namespace Curbside.Engine;

/// <summary>
/// Logs behaviours that throw: the first fault at a site (behaviour type, call, exception type and the place it was
/// thrown) in full with its stack trace, later ones only counted and summed up in one line at most every
/// <see cref="SummaryEvery"/> seconds of host time, so a behaviour that throws every frame cannot flood the log.
/// </summary>
internal sealed class FaultLog
{
    /// <summary>Seconds of unscaled time between two summary lines of one site.</summary>
    public const float SummaryEvery = 5f;

    readonly record struct SiteKey(Type Who, string Call, Type Exception, MethodBase? Method, int Offset);

    sealed class Site
    {
        public required string Who;
        public required string Call;
        public required string Exception;
        public float LastReport;
        public int Repeats;
        public string LastMessage = "";
    }

    readonly Dictionary<SiteKey, Site> _sites = new();
    readonly List<Site> _pending = new();

    /// <summary>Faults logged in full so far (one per site).</summary>
    public int Sites => _sites.Count;

    public void Report(object who, string call, Exception e, float now)
    {
        // PERF: only on a fault, which has already allocated its exception and trace.
        var frame = new StackTrace(e, false).GetFrame(0);
        var key = new SiteKey(who.GetType(), call, e.GetType(), frame?.GetMethod(), frame?.GetILOffset() ?? -1);
        if (!_sites.TryGetValue(key, out var site))
        {
            site = new Site { Who = who.GetType().Name, Call = call, Exception = e.GetType().Name, LastReport = now };
            _sites.Add(key, site);
            Log.Error($"{who.GetType().Name} on '{(who as Component)?.EntityRef?.Name}' threw in its {call} call: {e}");
            return;
        }
        if (site.Repeats == 0) _pending.Add(site);
        site.Repeats++;
        site.LastMessage = e.Message;
        if (now - site.LastReport >= SummaryEvery) Summarise(site, now);
    }

    /// <summary>Once a frame: sums up the sites whose repeats are due, also when they have stopped throwing.</summary>
    public void Flush(float now)
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var s = _pending[i];
            if (now - s.LastReport >= SummaryEvery) Summarise(s, now);
        }
    }

    /// <summary>Sums up every site with repeats not yet reported (at shutdown).</summary>
    public void FlushAll(float now)
    {
        for (int i = _pending.Count - 1; i >= 0; i--) Summarise(_pending[i], now);
    }

    void Summarise(Site s, float now)
    {
        if (s.Repeats > 0)
            Log.Error($"{s.Who} threw {s.Exception} in its {s.Call} call {s.Repeats} more {(s.Repeats == 1 ? "time" : "times")} " +
                      $"in the last {now - s.LastReport:F0} s (last: {s.LastMessage})");
        s.Repeats = 0;
        s.LastReport = now;
        _pending.Remove(s);
    }
}
