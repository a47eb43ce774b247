/*
 * Writes raw HTTP bytes to a live server, because an ordinary client would not send requests this
 * badly formed. Each case supplies a whole request and the status its answer must begin with, or
 * null when the client leaves before one can be read. The test then waits for the server's log and
 * requires exactly one line about the script, at Information level.
 */
using System.Text;
using Tambrix.GameServer.Tests.Support;

namespace Tambrix.GameServer.Tests.Scripts;

/// <summary>Faults of the client's making over a real connection: a short answer, one Information line, never an error or a trace.</summary>
public sealed class ClientFaultTests
{
    /// <summary>
    /// Ends after a header line without the blank one, so each case adds its own body header and
    /// closes the head itself.
    /// </summary>
    private const string Head = "POST /Tambrix/leaderboard/login.php HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\n";

    private static byte[] Bytes(string text) => Encoding.ASCII.GetBytes(text);

    /// <summary>
    /// The oversized body is 20 chunks of hex 1000, or 4,096 bytes each: 81,920 in all. The chunk
    /// that declares 3 bytes carries 12. The slow body promises 1,000 bytes, sends 9 and then
    /// stalls.
    /// </summary>
    public static TheoryData<string, string, string?> Faults => new()
    {
        { "malformed chunk size", Head + "Transfer-Encoding: chunked\r\n\r\nZZ\r\nabc\r\n0\r\n\r\n", "400 " },
        { "chunked body over the limit", Head + "Transfer-Encoding: chunked\r\n\r\n" + string.Concat(Enumerable.Repeat("1000\r\n" + new string('a', 4096) + "\r\n", 20)) + "0\r\n\r\n", "413 " },
        { "chunk longer than it says", Head + "Transfer-Encoding: chunked\r\n\r\n3\r\nusername=ann\r\n0\r\n\r\n", "400 " },
        { "body slower than the minimum rate", Head + "Content-Length: 1000\r\n\r\nusername=", "408 " },
        { "client gone mid-body", Head + "Content-Length: 1000\r\n\r\nusername=an", null },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_client_fault_is_a_short_answer_and_one_information_line(string what, string request, string? status)
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        await using var server = await LiveServer.StartAsync(database.ConnectionString);
        // For a null status the socket is shut down in both directions after sending, so the
        // server loses its client in the middle of the body.
        string reply = status is null
            ? await server.ExchangeAsync(Bytes(request), stream =>
            {
                stream.Socket.Shutdown(System.Net.Sockets.SocketShutdown.Both);
                return Task.CompletedTask;
            })
            : await server.ExchangeAsync(Bytes(request));
        if (status is not null) Assert.True(reply.StartsWith("HTTP/1.1 " + status, StringComparison.Ordinal), $"{what}: {reply}");
        Assert.DoesNotContain("server_error", reply);
        // The line may follow the answer by a moment; wait for it rather than for a fixed time.
        for (int i = 0; i < 300 && !server.Log.Lines.Any(l => l.Contains("Tambrix.GameServer.Scripts", StringComparison.Ordinal)); i++) await Task.Delay(20);
        var lines = server.Log.Lines.Where(l => l.Contains("/Tambrix/leaderboard/login.php", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count == 1, $"{what}: {string.Join(" | ", server.Log.Lines)}");
        Assert.StartsWith("Information ", lines[0]);
        // " at " is how a .NET stack trace introduces a frame.
        Assert.DoesNotContain(" at ", lines[0]);
        Assert.DoesNotContain(server.Log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Critical", StringComparison.Ordinal) || l.StartsWith("Warning", StringComparison.Ordinal));
    }
}
