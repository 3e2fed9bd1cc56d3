using System.Globalization;
using System.Net.Sockets;

namespace DesktopTests.Window;

/// <summary>
/// An X display that lets one client through to a real server and hangs up on every later one, as some forwarded
/// or remote displays do: a program that checks the display with a connection of its own and then lets a library
/// connect again meets a refusal the second time.
/// </summary>
public sealed class OneConnectionDisplay : IDisposable
{
    private readonly Socket _listener;
    private readonly List<Socket> _open = new();
    private readonly CancellationTokenSource _stop = new();

    private OneConnectionDisplay(Socket listener, string display)
    {
        _listener = listener;
        Display = display;
    }

    /// <summary>The DISPLAY value that reaches this display, like ":5123".</summary>
    public string Display { get; }

    /// <summary>How many clients have knocked so far.</summary>
    public int Connections { get; private set; }

    /// <summary>Starts in front of the server at <paramref name="target"/> (a DISPLAY value of a local server).</summary>
    public static OneConnectionDisplay Start(string target)
    {
        string number = target.TrimStart(':').Split('.')[0];
        string targetSocket = $"/tmp/.X11-unix/X{number}";
        var random = new Random();
        for (int attempt = 0; attempt < 100; attempt++)
        {
            int display = random.Next(5000, 30000);

            // X clients try the abstract socket of a local display first, so binding its name there is enough, and
            // the bind itself tells whether another server has the number.
            var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                listener.Bind(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{display.ToString(CultureInfo.InvariantCulture)}"));
                listener.Listen(8);
            }
            catch (SocketException)
            {
                listener.Dispose();
                continue;
            }

            var proxy = new OneConnectionDisplay(listener, ":" + display.ToString(CultureInfo.InvariantCulture));
            _ = proxy.AcceptAsync(targetSocket);
            return proxy;
        }

        throw new InvalidOperationException("Found no free X display number for the one-connection display.");
    }

    private async Task AcceptAsync(string targetSocket)
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                Socket client = await _listener.AcceptAsync(_stop.Token);
                lock (_open)
                {
                    Connections++;
                    _open.Add(client);
                }

                if (Connections > 1)
                {
                    client.Dispose();
                    continue;
                }

                var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                lock (_open)
                {
                    _open.Add(server);
                }

                await server.ConnectAsync(new UnixDomainSocketEndPoint(targetSocket), _stop.Token);
                _ = Pump(client, server);
                _ = Pump(server, client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // Stopped, or the display went with the test.
        }
    }

    private static async Task Pump(Socket from, Socket to)
    {
        var buffer = new byte[64 * 1024];
        try
        {
            int read;
            while ((read = await from.ReceiveAsync(buffer)) > 0)
            {
                await to.SendAsync(buffer.AsMemory(0, read));
            }

            to.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // One side hung up.
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Dispose();
        lock (_open)
        {
            _open.ForEach(s => s.Dispose());
        }

        _stop.Dispose();
    }
}
