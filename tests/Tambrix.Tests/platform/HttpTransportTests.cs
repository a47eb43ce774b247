using System.Net;
using System.Net.Sockets;
using System.Text;
using Tambrix.Platform.Http;

namespace Tambrix.Tests.Platform;

public sealed class HttpTransportTests
{
    private static async Task<HttpReply> GetAsync(HttpTransport transport, string address)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        return await transport.SendAsync(request);
    }

    [Fact]
    public async Task A_reply_comes_back_as_utf8_text_and_an_error_status_as_a_failure_with_its_text()
    {
        using var server = new LoopbackServer(head => head.StartsWith("GET /ok ", StringComparison.Ordinal)
            ? LoopbackServer.Http("200 OK", "{\"Domain\": \"é\"}")
            : LoopbackServer.Http("503 Service Unavailable", "down for maintenance"));
        using var transport = new HttpTransport();

        var ok = await GetAsync(transport, server.Address("/ok"));
        Assert.Equal((true, 200, "{\"Domain\": \"é\"}", (string?)null), (ok.Succeeded, ok.Status, ok.Text, ok.Error));

        var failed = await GetAsync(transport, server.Address("/cfg?token=abc").Replace("http://", "http://operator:hunter2@"));
        Assert.False(failed.Succeeded);
        Assert.Equal(503, failed.Status);
        Assert.Equal("down for maintenance", failed.Text);
        Assert.Equal($"GET {server.Address("/cfg")}: HTTP 503 Service Unavailable", failed.Error);
    }

    [Fact]
    public async Task A_redirect_is_a_failed_exchange_and_never_followed()
    {
        using var server = new LoopbackServer(head => head.StartsWith("GET /moved ", StringComparison.Ordinal)
            ? LoopbackServer.Http("302 Found", "", "Location: /elsewhere\r\n")
            : LoopbackServer.Http("200 OK", "followed"));
        using var transport = new HttpTransport();

        var reply = await GetAsync(transport, server.Address("/moved"));
        Assert.False(reply.Succeeded);
        Assert.Equal(302, reply.Status);
        Assert.Single(server.Requests);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_reply_over_the_size_cap_is_refused_whether_or_not_it_says_its_length(bool chunked)
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Http("200 OK", new string('x', 2048), chunked: chunked));
        using var transport = new HttpTransport(maxReplyBytes: 1024);

        var reply = await GetAsync(transport, server.Address());
        Assert.False(reply.Succeeded);
        Assert.Contains("over the 1024-byte limit", reply.Error);
        Assert.Null(reply.Text);
    }

    [Fact]
    public async Task A_reply_of_exactly_the_cap_is_taken()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Http("200 OK", new string('x', 1024), chunked: true));
        using var transport = new HttpTransport(maxReplyBytes: 1024);
        Assert.Equal(1024, (await GetAsync(transport, server.Address())).Text?.Length);
    }

    [Fact]
    public async Task A_server_that_never_answers_ends_as_a_failure_at_the_time_limit()
    {
        using var server = new LoopbackServer(_ => null);
        using var transport = new HttpTransport(TimeSpan.FromMilliseconds(300));

        var reply = await GetAsync(transport, server.Address());
        Assert.False(reply.Succeeded);
        Assert.Equal(0, reply.Status);
        Assert.Contains("no complete reply within 0.3 s", reply.Error);
    }

    [Fact]
    public async Task A_body_cut_off_mid_way_is_a_failure()
    {
        using var server = new LoopbackServer(_ => Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100\r\nConnection: close\r\n\r\n{\"cut\":"));
        using var transport = new HttpTransport();

        var reply = await GetAsync(transport, server.Address());
        Assert.False(reply.Succeeded);
        Assert.NotNull(reply.Error);
    }

    [Fact]
    public async Task Nothing_listening_is_a_failure_not_an_exception()
    {
        using var transport = new HttpTransport();
        var reply = await GetAsync(transport, $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/cfg.json");
        Assert.False(reply.Succeeded);
        Assert.Equal(0, reply.Status);
        Assert.StartsWith("GET http://127.0.0.1:", reply.Error);
    }
    [Theory]
    [InlineData("HTTP/1.0 200 OK\r\n")]
    [InlineData("HTTP/1.1 200 OK\r\nConnection: close\r\n")]
    public async Task A_server_that_closes_each_connection_gets_a_fresh_one_for_every_request(string head)
    {
        // The server's close, made certain to lose the race: a request that still comes on an
        // answered connection is read and then dropped unanswered, as a closing server does.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int connections = 0;
        using var stop = new CancellationTokenSource();
        _ = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                Interlocked.Increment(ref connections);
                _ = Task.Run(async () =>
                {
                    using (client)
                    {
                        var stream = client.GetStream();
                        await ReadRequestAsync(stream);
                        await stream.WriteAsync(Encoding.ASCII.GetBytes(head + "Content-Length: 4\r\n\r\n[ok]"));
                        await ReadRequestAsync(stream);
                    }
                });
            }
        });
        using var transport = new HttpTransport();

        for (int i = 0; i < 5; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/login.php")
            {
                Content = new FormUrlEncodedContent([new("username", "zoe"), new("password", "secret1")]),
            };
            var reply = await transport.SendAsync(request);
            Assert.True(reply.Succeeded, reply.Error);
            Assert.Equal("[ok]", reply.Text);
        }
        Assert.Equal(5, Volatile.Read(ref connections));
        stop.Cancel();
        listener.Stop();
    }

    [Fact]
    public async Task The_first_requests_sent_together_to_a_server_that_closes_each_connection_all_get_answers()
    {
        // Before any answer has said how the server treats its connections, a pooled one handed
        // back after the first answer could carry a second request into the server's close.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        using var stop = new CancellationTokenSource();
        _ = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                _ = Task.Run(async () =>
                {
                    using (client)
                    {
                        var stream = client.GetStream();
                        await ReadRequestAsync(stream);
                        await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.0 200 OK\r\nContent-Length: 4\r\n\r\n[ok]"));
                        await ReadRequestAsync(stream);
                    }
                });
            }
        });
        string address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/login.php";
        for (int round = 0; round < 20; round++)
        {
            using var transport = new HttpTransport();
            var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(async _ =>
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, address)
                {
                    Content = new FormUrlEncodedContent([new("username", "zoe"), new("password", "secret1")]),
                };
                return await transport.SendAsync(request);
            }));
            foreach (var reply in replies) Assert.True(reply.Succeeded, $"round {round}: {reply.Error}");
        }
        stop.Cancel();
        listener.Stop();
    }

    /// <summary>Reads one request's head and body (by its Content-Length); returns at the end of the stream.</summary>
    private static async Task ReadRequestAsync(NetworkStream stream)
    {
        var seen = new StringBuilder();
        var buffer = new byte[4096];
        int bodyStart;
        while ((bodyStart = seen.ToString().IndexOf("\r\n\r\n", StringComparison.Ordinal)) < 0)
        {
            int n = await stream.ReadAsync(buffer);
            if (n == 0) return;
            seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        var length = System.Text.RegularExpressions.Regex.Match(seen.ToString(), "Content-Length: (\\d+)", System.Text.RegularExpressions.RegexOptions.IgnoreCase);
        int want = length.Success ? int.Parse(length.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : 0;
        while (seen.Length - bodyStart - 4 < want)
        {
            int n = await stream.ReadAsync(buffer);
            if (n == 0) return;
            seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
    }
}
