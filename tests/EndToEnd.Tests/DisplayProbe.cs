using System.Net.Sockets;

namespace EndToEnd.Tests;

/// <summary>
/// Asks whether an X server listens at a DISPLAY value without opening the display itself: a connection to its
/// socket (the local one in /tmp/.X11-unix, or TCP port 6000 + N for a named host), given up after a short wait
/// so a dead remote host cannot hang the tests.
/// </summary>
public static class DisplayProbe
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    public static bool Answers(string? display)
    {
        if (!TryParse(display, out string host, out int number)) return false;
        try
        {
            if (host.Length == 0 || host == "unix")
            {
                using var local = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                return Connect(local, new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{number}"));
            }
            using var tcp = new Socket(SocketType.Stream, ProtocolType.Tcp);
            var addresses = System.Net.Dns.GetHostAddresses(host);
            return addresses.Length > 0 && Connect(tcp, new System.Net.IPEndPoint(addresses[0], 6000 + number));
        }
        catch (Exception e) when (e is SocketException or IOException or ArgumentException) { return false; }
    }

    private static bool Connect(Socket socket, System.Net.EndPoint at)
    {
        try { return socket.ConnectAsync(at).Wait(Patience) && socket.Connected; }
        catch (AggregateException) { return false; }   // refused, or no such socket
    }

    /// <summary>Reads "[host]:N[.S]"; false for anything else.</summary>
    public static bool TryParse(string? display, out string host, out int number)
    {
        host = "";
        number = -1;
        if (string.IsNullOrWhiteSpace(display)) return false;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number);
    }
}
