using System.Net.Sockets;

namespace Pelloro.Desktop;

/// <summary>Whether the X server that DISPLAY names answers, so the program can say so instead of crashing in the window library.</summary>
public static class XDisplay
{
    /// <summary>True when a connection to the display's server opens (":N" local socket, "host:N" TCP port 6000 + N).</summary>
    public static bool IsReachable(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0)
            return false;
        string host = display[..colon];
        string number = display[(colon + 1)..];
        int dot = number.IndexOf('.');
        if (dot >= 0)
            number = number[..dot];
        if (!int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
            return false;
        if (host.Length == 0 || host == "unix")
            return Connects(new UnixDomainSocketEndPoint("/tmp/.X11-unix/X" + n)) || Connects(new UnixDomainSocketEndPoint("\0/tmp/.X11-unix/X" + n));
        try
        {
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + n).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    private static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
