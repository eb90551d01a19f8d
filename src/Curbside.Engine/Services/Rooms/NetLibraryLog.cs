using System.Collections.Concurrent;
using LiteNetLib;

namespace Curbside.Engine.Services.Rooms;

/// <summary>
/// Where the network library's own remarks go. Left alone it prints a line to the console for every packet it cannot
/// read, so anyone spraying garbage at the room's port would flood the console and the log; here each kind of remark
/// is written once, with a note that repeats are kept quiet. Called from the network thread.
/// </summary>
public sealed class NetLibraryLog : INetLogger
{
    /// <summary>Kinds of remark remembered at most; past that new kinds are dropped too.</summary>
    public const int MaxKinds = 64;

    readonly ConcurrentDictionary<string, int> _seen = new();
    long _quiet;

    public static readonly NetLibraryLog Shared = new();

    /// <summary>Remarks swallowed because their kind was already written.</summary>
    public long Quieted => Interlocked.Read(ref _quiet);

    /// <summary>Routes the library's remarks here; keeps a logger someone else installed.</summary>
    public static void Install()
    {
        if (NetDebug.Logger == null) NetDebug.Logger = Shared;
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        if (_seen.Count >= MaxKinds || !_seen.TryAdd(str ?? "", 0)) { Interlocked.Increment(ref _quiet); return; }
        string text;
        try { text = args is { Length: > 0 } ? string.Format(System.Globalization.CultureInfo.InvariantCulture, str ?? "", args) : str ?? ""; }
        catch (FormatException) { text = str ?? ""; }
        text = "network: " + text + " (repeats of this are not logged)";
        if (level == NetLogLevel.Error) Log.Error(text);
        else if (level == NetLogLevel.Warning) Log.Warn(text);
        else Log.Info(text);
    }
}
