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
}
