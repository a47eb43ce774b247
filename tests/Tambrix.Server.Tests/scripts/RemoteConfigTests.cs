/*
 * Checks how the server hands out the operator's remote configuration file. Each test writes a
 * file, starts a server whose "remote-config" setting names it, and fetches the document over
 * HTTP. A usable file comes back unchanged, an unusable or missing one gives 503, and a server
 * without the setting gives 404.
 */
using System.Net;
using Tambrix.GameServer.Tests.Support;

namespace Tambrix.GameServer.Tests.Scripts;

public sealed class RemoteConfigTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and data row, so none of them share a
    /// database or file.
    /// </summary>
    private readonly TestDatabase database = TestDatabase.Create(TestDatabase.Sqlite);
    private readonly string file = Path.Combine(Path.GetTempPath(), "tambrix-remote-" + Guid.NewGuid().ToString("N") + ".json");

    public void Dispose()
    {
        // File.Delete does nothing when the file is absent, as in the test that never writes one.
        File.Delete(file);
        database.Dispose();
    }

    private static async Task<(HttpStatusCode Status, string Text)> FetchAsync(ServerFactory factory)
    {
        using var response = await factory.CreateClient().GetAsync("/Tambrix/remote-config.json");
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_operators_file_is_served_as_it_is_and_again_after_an_edit()
    {
        File.WriteAllText(file, """{"RemoteConfigActive": true, "MinSaveCost": 45, "Domain": "https://game.example/Tambrix/leaderboard/"}""");
        using var factory = new ServerFactory(database.ConnectionString, settings: new() { ["remote-config"] = file });
        var (status, text) = await FetchAsync(factory);
        Assert.Equal(HttpStatusCode.OK, status);
        // The text must match exactly, so the server may check the document but not write it out
        // anew.
        Assert.Equal(File.ReadAllText(file), text);
        File.WriteAllText(file, """{"RemoteConfigActive": false}""");
        // Two writes in quick succession can carry the same file time. Moving it five seconds
        // ahead makes the edit visible to a check by write time.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(5));
        Assert.Equal("""{"RemoteConfigActive": false}""", (await FetchAsync(factory)).Text);
    }

    /// <summary>Documents the game's fetch could not use: never served, so the game keeps its cached set.</summary>
    [Theory]
    [InlineData("""{"MinSaveCost": 45""")]
    [InlineData("""[1, 2]""")]
    [InlineData("""{"Nested": {"MinSaveCost": 45}}""")]
    [InlineData("""{"MinSaveCost": 45, "MinSaveCost": 46}""")]
    [InlineData("""{"MinSaveCost": 4.5}""")]
    [InlineData("""{"MinSaveCost": 99999999999}""")]
    [InlineData("""{"Nothing": null}""")]
    public async Task A_document_the_game_cannot_use_is_not_served(string content)
    {
        // Each row breaks a single rule; 99999999999, for one, is a whole number but above
        // 2147483647, the largest int.
        File.WriteAllText(file, content);
        using var factory = new ServerFactory(database.ConnectionString, settings: new() { ["remote-config"] = file });
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await FetchAsync(factory)).Status);
    }

    [Fact]
    public async Task Without_a_file_there_is_nothing_to_fetch()
    {
        using var none = new ServerFactory(database.ConnectionString);
        Assert.Equal(HttpStatusCode.NotFound, (await FetchAsync(none)).Status);
        using var missing = new ServerFactory(database.ConnectionString, settings: new() { ["remote-config"] = file + ".gone" });
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await FetchAsync(missing)).Status);
    }
}
