namespace Pelloro.Engine.Tests;

/// <summary>What a test puts where a file must be that is no file.</summary>
internal static class NoFile
{
    public static void Fifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
    }

    /// <summary>A listening socket's file, there as long as the socket is open.</summary>
    public static IDisposable Socket(string path)
    {
        var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
        return socket;
    }
}
