using System.Net;
using System.Net.Sockets;
using Tambrix.Desktop.Server;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Desktop.Tests;

public sealed class EmbeddedServerTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tambrix-embedded-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task It_answers_on_loopback_from_the_first_moment_keeps_its_file_in_the_data_folder_and_frees_the_port_when_stopped()
    {
        Directory.CreateDirectory(folder);
        var log = new RecordingLog();
        int port;
        using (var server = EmbeddedServer.Start(folder, log))
        {
            var address = new Uri(server.BaseAddress!);
            Assert.Equal(IPAddress.Loopback.ToString(), address.Host);
            port = address.Port;
            using var http = new HttpClient { BaseAddress = address };
            // Sent at once, without waiting for the start: it must queue, not be refused.
            using var signIn = await http.PostAsync("/Tambrix/leaderboard/sign_in.php",
                new FormUrlEncodedContent([new("username", "ann"), new("password", "secret1")]));
            Assert.Equal("[[ann,0,0]]", await signIn.Content.ReadAsStringAsync());
            using var ranking = await http.PostAsync("/Tambrix/leaderboard/get_leaderboard.php", null);
            Assert.Equal("[[ann,0,0]]", await ranking.Content.ReadAsStringAsync());
            Assert.True(File.Exists(Path.Combine(folder, EmbeddedServer.DatabaseFileName)));
            if (OperatingSystem.IsLinux()) Assert.True(ListensHere(port));
        }
        if (OperatingSystem.IsLinux())
        {
            Assert.False(ListensHere(port), "still listening after the stop");
        }
        else
        {
            // Address reuse only steps over connections winding down; a socket still listening would block the bind.
            using var again = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            again.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            again.Bind(new IPEndPoint(IPAddress.Loopback, port));
            again.Listen();
        }
        Assert.Contains(log.Lines, l => l.Contains("game server: hosting one in this program at http://127.0.0.1:"));
        Assert.Contains(log.Lines, l => l.Contains("game server: stopped"));
        Assert.Empty(log.Errors);
        Assert.DoesNotContain(log.Lines, l => l.Contains("secret1"));
    }

    /// <summary>
    /// Whether a socket of this process listens on the loopback port, from the system's socket table.
    /// Binding the port again proves nothing on a busy machine: the freed port may go to another
    /// program at once, and a connection of the server's own winding down in TIME_WAIT blocks it too.
    /// </summary>
    private static bool ListensHere(int port)
    {
        var ours = new HashSet<string>(StringComparer.Ordinal);
        foreach (string fd in Directory.EnumerateFiles("/proc/self/fd"))
        {
            try
            {
                if (new FileInfo(fd).LinkTarget is { } target && target.StartsWith("socket:[", StringComparison.Ordinal)) ours.Add(target[8..^1]);
            }
            catch (IOException)
            {
                // Closed while being looked at.
            }
        }
        // Columns: slot, local address:port (hex), remote, state (0A is LISTEN), …, inode (the tenth).
        foreach (string line in File.ReadLines("/proc/net/tcp").Skip(1))
        {
            string[] columns = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (columns[3] == "0A" && columns[1] == $"0100007F:{port:X4}" && ours.Contains(columns[9])) return true;
        }
        return false;
    }
}
