/*
 * Stands as a Unix socket in front of the private Xvfb and passes bytes between it and the one
 * client it lets through. Start claims a display number, binds and listens, and only then builds
 * the object, whose constructor sets the accept loop going in the background. The loop gives the
 * first client two relays, one for each direction, and closes each later one. Dispose cancels the
 * token that loop and relays wait on, closes the sockets and removes the files that claimed the
 * number.
 */
using System.Net.Sockets;

namespace Tambrix.Desktop.Tests;

/// <summary>
/// An X display that lets its first client through to the tests' private Xvfb and closes every
/// later connection at once, as a server at its client limit does. The program's own display
/// check gets through; the window that follows does not.
/// </summary>
public sealed class RefusingDisplay : IDisposable
{
    private readonly Socket listener;
    private readonly string socketPath;
    private readonly string lockPath;
    /// <summary>
    /// Both ends of the relayed connection, added by the accept loop and closed by Dispose on
    /// another thread, hence the lock around each use.
    /// </summary>
    private readonly List<Socket> open = [];
    private readonly CancellationTokenSource stop = new();

    private RefusingDisplay(int number, Socket listener)
    {
        Number = number;
        this.listener = listener;
        socketPath = SocketPath(number);
        lockPath = $"/tmp/.X{number}-lock";
        _ = Task.Run(AcceptAsync);
    }

    public int Number { get; }

    public string Display => ":" + Number;

    public static RefusingDisplay Start()
    {
        // Reading Display starts the shared Xvfb if nothing has yet. A name of ":7" leads to the
        // socket /tmp/.X11-unix/X7.
        string real = SocketPath(int.Parse(PrivateDisplay.Display.TrimStart(':'), System.Globalization.CultureInfo.InvariantCulture));
        if (!File.Exists(real)) throw new InvalidOperationException($"the private display has no socket at {real}");
        for (int number = 600; number < 700; number++)
        {
            // The lock file claims the number the way an X server does, so no Xvfb picks it meanwhile.
            string lockFile = $"/tmp/.X{number}-lock";
            try
            {
                // CreateNew throws an IOException when the file exists, which means the number is
                // taken and the next one is tried. Closing the stream leaves the file in place,
                // and that file is the claim.
                using var claim = new FileStream(lockFile, FileMode.CreateNew, FileAccess.Write);
                // The process id is padded to ten characters and ends with a newline: 4321 is
                // written after six spaces.
                claim.Write(System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId,10}\n"));
            }
            catch (IOException)
            {
                continue;
            }
            string path = SocketPath(number);
            // Bind fails on a path that already exists, even when no process listens there any
            // more.
            if (File.Exists(path)) File.Delete(path);
            var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            listener.Bind(new UnixDomainSocketEndPoint(path));
            listener.Listen(16);
            return new RefusingDisplay(number, listener) { Real = real };
        }
        throw new InvalidOperationException("no free display number between 600 and 700");
    }

    private string Real { get; init; } = "";

    public void Dispose()
    {
        stop.Cancel();
        listener.Dispose();
        lock (open)
        {
            foreach (var s in open) s.Dispose();
        }
        File.Delete(socketPath);
        // The lock file goes last, so the number stays claimed until its socket file is gone.
        File.Delete(lockPath);
    }

    private static string SocketPath(int number) => $"/tmp/.X11-unix/X{number}";

    private async Task AcceptAsync()
    {
        bool first = true;
        while (!stop.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await listener.AcceptAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            if (!first)
            {
                // The client's connect has already succeeded by now; it finds the connection
                // closed when it tries to use it.
                client.Dispose();
                continue;
            }
            first = false;
            var upstream = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            await upstream.ConnectAsync(new UnixDomainSocketEndPoint(Real));
            lock (open)
            {
                open.Add(client);
                open.Add(upstream);
            }
            // Neither relay is awaited, so the loop returns at once to accept, and turn away, the
            // next client.
            _ = RelayAsync(client, upstream);
            _ = RelayAsync(upstream, client);
        }
    }

    private async Task RelayAsync(Socket from, Socket to)
    {
        var buffer = new byte[65536];
        try
        {
            int n;
            // Receiving 0 bytes means the other side has closed its connection, which ends this
            // direction.
            while ((n = await from.ReceiveAsync(buffer, SocketFlags.None, stop.Token)) > 0)
                await to.SendAsync(buffer.AsMemory(0, n), SocketFlags.None, stop.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
        try
        {
            // Shutting down the target makes the opposite relay, which receives from it, read 0
            // bytes and end too, so one side closing takes down both directions.
            to.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }
}
