using System.Net;
using System.Net.Sockets;

namespace Larkspire.Tests.Support;

/// <summary>An HTTP listener on 127.0.0.1 at a free port, for the tests' own web servers.</summary>
internal static class LoopbackListener
{
    /// <summary>
    /// Starts a listener on a free port. A free port can be taken by another test between the probe and the
    /// start: another one is tried then.
    /// </summary>
    public static (HttpListener Listener, int Port) Start()
    {
        for (var attempt = 1; ; attempt++)
        {
            var port = FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return (listener, port);
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                CloseQuietly(listener);
            }
        }
    }

    /// <summary>A port nothing listens on at the moment of asking, for a refused connection.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// Stops and closes a listener. Closing looks the port up again, and that fails when another test's listener
    /// took the port meanwhile; the listener is shut either way.
    /// </summary>
    public static void CloseQuietly(HttpListener listener)
    {
        try
        {
            if (listener.IsListening)
            {
                listener.Stop();
            }

            listener.Close();
        }
        catch (HttpListenerException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
