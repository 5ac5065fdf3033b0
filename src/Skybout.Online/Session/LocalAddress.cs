using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Skybout.Online.Session;

/// <summary>This machine's address on its local network, read from its interfaces (no traffic).</summary>
public static class LocalAddress
{
    /// <summary>The first IPv4 address of an interface that is up and not the loopback one; the loopback address when none is.</summary>
    public static IPAddress Lan()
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
        catch (NetworkInformationException)
        {
        }
        return IPAddress.Loopback;
    }

    /// <summary>"host:port", "host" (the default port) or "[v6]:port" as typed; null when it is none of them.</summary>
    public static (string Host, int Port)? Split(string text, int defaultPort)
    {
        text = text.Trim();
        if (text.Length == 0 || text.Length > 253) return null;
        if (IPAddress.TryParse(text, out var bare)) return (bare.ToString(), defaultPort);
        string host = text;
        int port = defaultPort;
        int colon = text.LastIndexOf(':');
        if (colon > 0)
        {
            host = text[..colon].Trim('[', ']');
            if (!int.TryParse(text[(colon + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)
                return null;
        }
        if (host.Length == 0) return null;
        foreach (char c in host)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or ':')) return null;
        return (host, port);
    }
}
