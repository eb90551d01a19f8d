using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Curbside.Engine.Services.Rooms;

/// <summary>The address a player reads off the host's panel and types into the join field: "192.168.1.20:47420".</summary>
public static class RoomAddress
{
    /// <summary>
    /// Reads "a.b.c.d", "a.b.c.d:port" or "localhost[:port]". Names are refused rather than looked up, since a look-up
    /// would hold the frame; the host's panel always shows a number.
    /// </summary>
    public static bool TryParse(string? text, int defaultPort, out IPEndPoint endPoint, out string error)
    {
        endPoint = new IPEndPoint(IPAddress.Loopback, 0);
        error = "";
        string s = (text ?? "").Trim();
        if (s.Length == 0) { error = "type the address shown on the host's panel"; return false; }
        if (s.Length > 64) { error = "that address is too long"; return false; }
        string hostPart = s;
        int port = defaultPort;
        int colon = s.LastIndexOf(':');
        if (colon >= 0)
        {
            hostPart = s[..colon];
            string portPart = s[(colon + 1)..];
            if (!int.TryParse(portPart, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port < 1 || port > 65535)
            {
                error = $"\"{portPart}\" is not a port (1 to 65535)";
                return false;
            }
        }
        IPAddress? ip;
        if (hostPart.Equals("localhost", StringComparison.OrdinalIgnoreCase)) ip = IPAddress.Loopback;
        else if (!IPAddress.TryParse(hostPart, out ip) || ip.AddressFamily != AddressFamily.InterNetwork || hostPart.Count(c => c == '.') != 3)
        {
            error = $"\"{hostPart}\" is not an address like 192.168.1.20";
            return false;
        }
        endPoint = new IPEndPoint(ip, port);
        return true;
    }

    /// <summary>"ip:port" for a room on this machine: its first local-network IPv4 address, else loopback.</summary>
    public static string ForLocalRoom(int port) => $"{LocalAddress()}:{port.ToString(CultureInfo.InvariantCulture)}";

    static IPAddress LocalAddress()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                    if (a.Address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a.Address)) return a.Address;
            }
        }
        catch (NetworkInformationException) { }
        return IPAddress.Loopback;
    }
}
