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
        }
        // Address reuse only steps over connections winding down; a socket still listening would block the bind.
        using var again = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        again.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        again.Bind(new IPEndPoint(IPAddress.Loopback, port));
        again.Listen();
        Assert.Contains(log.Lines, l => l.Contains("game server: hosting one in this program at http://127.0.0.1:"));
        Assert.Contains(log.Lines, l => l.Contains("game server: stopped"));
        Assert.Empty(log.Errors);
        Assert.DoesNotContain(log.Lines, l => l.Contains("secret1"));
    }
}
