using System.Text;
using Tambrix.Config;
using Tambrix.Engine;
using Tambrix.Platform.Http;
using Tambrix.Platform.Settings;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Tests.Platform;

public sealed class RemoteConfigServiceTests : IDisposable
{
    private const string Good = """{"RemoteConfigActive": true, "MinSaveCost": 45, "Domain": "https://tambrix.example"}""";

    private readonly TempFolder folder = new();
    // Only the hung server's test waits for a limit (its own); this one bounds a hung test, so a busy machine never reaches it.
    private readonly HttpTransport http = new(TimeSpan.FromSeconds(10));
    private readonly RecordingLog log = new();
    private readonly RequestQueue requests = new();
    private readonly HeadlessHost host;

    private readonly List<RemoteConfigResponse> completions = [];

    public RemoteConfigServiceTests()
    {
        host = new HeadlessHost(new LoopSetup { BuildScene = _ => { }, Requests = requests });
    }

    public void Dispose()
    {
        http.Dispose();
        folder.Dispose();
    }

    private string ConfigFile => folder.File("operator.json");

    private string CacheFile => folder.File(RemoteConfigService.CacheFileName);

    private RemoteConfigService Service(string? source, HttpTransport? transport = null)
    {
        RemoteConfigSource? parsed = null;
        if (source is not null) Assert.True(RemoteConfigSource.TryParse(source, out parsed, out string error), error);
        var service = new RemoteConfigService(parsed, folder.Path, transport ?? http, requests, log);
        service.FetchCompleted += completions.Add;
        return service;
    }

    /// <summary>One fetch: its worker is let finish, then the frame that hands it over runs.</summary>
    private async Task<RemoteConfigResponse> Fetch(RemoteConfigService service)
    {
        int before = completions.Count;
        service.FetchConfigs(new userAttributes(), new appAttributes());
        await service.Pending;
        host.Step();
        Assert.Equal(before + 1, completions.Count);
        return completions[^1];
    }

    [Fact]
    public async Task Without_an_address_nor_a_cache_the_fetch_completes_empty_and_touches_nothing()
    {
        var service = Service(null);
        var response = await Fetch(service);
        Assert.Equal(new RemoteConfigResponse(RemoteConfigOrigin.Empty, null), response);
        Assert.Equal(30, service.GetInt("MinSaveCost", 30));
        Assert.False(File.Exists(CacheFile));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_completion_comes_in_a_later_frame_than_the_request_however_fast(bool fromFile)
    {
        File.WriteAllText(ConfigFile, Good);
        var service = Service(fromFile ? ConfigFile : null);
        var frames = new List<long>();
        service.FetchCompleted += _ => frames.Add(host.Loop.Time.FrameCount);
        var asker = new SceneProbe(() => service.FetchConfigs(new userAttributes(), new appAttributes()));
        host.Scene.CreateObject("asker").AddComponent(asker);
        host.Step();
        Assert.Equal(1, asker.Calls);
        await service.Pending;
        Assert.Empty(frames);
        host.Step();
        Assert.Equal([asker.Frame + 1], frames);
    }

    [Fact]
    public async Task A_good_file_becomes_the_set_and_the_cache_and_the_next_program_run_starts_from_the_cache()
    {
        File.WriteAllText(ConfigFile, Good);
        var service = Service(ConfigFile);
        Assert.Equal(new RemoteConfigResponse(RemoteConfigOrigin.Fetched, null), await Fetch(service));
        Assert.True(service.GetBool("RemoteConfigActive", false));
        Assert.Equal(45, service.GetInt("MinSaveCost", 30));
        Assert.Equal(Good, File.ReadAllText(CacheFile));
        Assert.Equal(["info: Remote configuration: 3 values from " + ConfigFile + "."], log.Lines);

        File.Delete(ConfigFile);
        var nextRun = Service(null);
        Assert.Equal(45, nextRun.GetInt("MinSaveCost", 30));
        Assert.Equal(new RemoteConfigResponse(RemoteConfigOrigin.Cached, null), await Fetch(nextRun));
        Assert.Equal("https://tambrix.example", nextRun.GetString("Domain", ""));
    }

    public static TheoryData<string, string> BadDocuments => new()
    {
        { "<html>502 Bad Gateway</html>", "not valid JSON" },
        { "[\"RemoteConfigActive\", true]", "an array, not an object" },
        { "{\"MinSaveCost\": {\"value\": 5}}", "\"MinSaveCost\" is an object" },
        { "{\"MinSaveCost\": 5, \"MinSaveCost\": 6}", "given twice" },
        { "{\"MinSaveCost\": 3000000000}", "not a whole number within the 32-bit range" },
        { "{\"RemoteConfigActive\": true, \"MinSaveCost\": 5", "not valid JSON" },
        { "HUGE", "larger than 1048576 bytes" },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public async Task A_bad_document_completes_keeps_the_cached_set_and_logs_one_line_naming_the_problem(string document, string problem)
    {
        File.WriteAllText(ConfigFile, Good);
        var service = Service(ConfigFile);
        await Fetch(service);
        byte[] bytes = document == "HUGE" ? TenMegabytes() : Encoding.UTF8.GetBytes(document);
        File.WriteAllBytes(ConfigFile, bytes);
        int linesBefore = log.Lines.Count;

        var response = await Fetch(service);
        Assert.Equal(RemoteConfigOrigin.Cached, response.Origin);
        Assert.Contains(problem, response.Error);
        Assert.Equal(45, service.GetInt("MinSaveCost", 30));
        Assert.Equal(Good, File.ReadAllText(CacheFile));
        string line = Assert.Single(log.Lines.Skip(linesBefore));
        Assert.StartsWith($"warn: Remote configuration from {ConfigFile}: ", line);
        Assert.Contains(problem, line);
        Assert.EndsWith("; keeping the cached set of 3 values.", line);
        if (bytes.Length > 20) Assert.DoesNotContain(Encoding.UTF8.GetString(bytes), line);
    }

    [Fact]
    public async Task A_bad_document_with_nothing_cached_completes_empty()
    {
        File.WriteAllText(ConfigFile, "{\"MinSaveCost\": 45.5}");
        var service = Service(ConfigFile);
        Assert.Equal(RemoteConfigOrigin.Empty, (await Fetch(service)).Origin);
        Assert.Equal(30, service.GetInt("MinSaveCost", 30));
        Assert.False(File.Exists(CacheFile));
        Assert.EndsWith("; no values cached.", Assert.Single(log.Warnings));
    }

    [Fact]
    public async Task A_torn_cache_is_set_aside_and_the_game_starts_with_no_values()
    {
        const string torn = "{\"RemoteConfigActive\": true, \"MinSav";
        File.WriteAllText(CacheFile, torn);
        var service = Service(null);
        Assert.Equal(30, service.GetInt("MinSaveCost", 30));
        Assert.Equal(RemoteConfigOrigin.Empty, (await Fetch(service)).Origin);
        Assert.False(File.Exists(CacheFile));
        string aside = Assert.Single(Directory.GetFiles(folder.Path, RemoteConfigService.CacheFileName + ".unreadable-*"));
        Assert.Equal(torn, File.ReadAllText(aside));
        string warning = Assert.Single(log.Warnings);
        Assert.Contains("not valid JSON", warning);
        Assert.Contains(aside, warning);
        Assert.DoesNotContain(torn, warning);
    }

    [Fact]
    public async Task Torn_caches_set_aside_again_and_again_leave_only_the_newest_copies()
    {
        for (int start = 0; start < UnreadableCopies.Kept + 3; start++)
        {
            File.WriteAllText(CacheFile, "{\"MinSaveCost\": 4");
            await Fetch(Service(null));
        }
        Assert.Equal(UnreadableCopies.Kept, Directory.GetFiles(folder.Path, RemoteConfigService.CacheFileName + ".unreadable-*").Length);
    }

    [Fact]
    public async Task A_pipe_in_place_of_the_cache_is_set_aside_unopened()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(0, mkfifo(CacheFile, 0x180));
        var service = Service(null); // opening the pipe would wait here for a writer forever
        Assert.Equal(RemoteConfigOrigin.Empty, (await Fetch(service)).Origin);
        Assert.Single(Directory.GetFiles(folder.Path, RemoteConfigService.CacheFileName + ".unreadable-*"));
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [Fact]
    public async Task A_missing_file_completes_with_the_cached_set()
    {
        File.WriteAllText(CacheFile, Good);
        var service = Service(folder.File("nowhere.json"));
        var response = await Fetch(service);
        Assert.Equal(RemoteConfigOrigin.Cached, response.Origin);
        Assert.Equal("no such file", response.Error);
        Assert.Equal(45, service.GetInt("MinSaveCost", 30));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public async Task An_address_where_nothing_listens_completes_with_the_cached_set()
    {
        File.WriteAllText(CacheFile, Good);
        var service = Service($"http://127.0.0.1:{LoopbackServer.ClosedPort()}/remote-config.json");
        var response = await Fetch(service);
        Assert.Equal(RemoteConfigOrigin.Cached, response.Origin);
        Assert.NotNull(response.Error);
        Assert.Equal(45, service.GetInt("MinSaveCost", 30));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public async Task A_server_that_never_answers_completes_at_the_time_limit_with_the_cached_set()
    {
        File.WriteAllText(CacheFile, Good);
        using var server = new LoopbackServer(_ => null);
        using var impatient = new HttpTransport(TimeSpan.FromMilliseconds(500));
        var service = Service(server.Address("/remote-config.json"), impatient);
        var response = await Fetch(service);
        Assert.Equal(RemoteConfigOrigin.Cached, response.Origin);
        Assert.Contains("no complete reply within 0.5 s", response.Error);
    }

    [Fact]
    public async Task An_http_address_is_fetched_with_a_get_and_an_error_status_keeps_the_set()
    {
        string served = Good;
        using var server = new LoopbackServer(_ => served.Length > 0 ? LoopbackServer.Http("200 OK", served) : LoopbackServer.Http("500 Internal Server Error", "{\"MinSaveCost\": 1}"));
        var service = Service(server.Address("/tambrix/remote-config.json"));
        Assert.Equal(RemoteConfigOrigin.Fetched, (await Fetch(service)).Origin);
        Assert.StartsWith("GET /tambrix/remote-config.json HTTP/1.1", server.Requests[0]);
        Assert.Contains("Accept: application/json", server.Requests[0]);
        Assert.Equal(45, service.GetInt("MinSaveCost", 30));

        served = "";
        var response = await Fetch(service);
        Assert.Equal(RemoteConfigOrigin.Cached, response.Origin);
        Assert.Contains("HTTP 500", response.Error);
        Assert.Equal(45, service.GetInt("MinSaveCost", 30));
    }

    [Theory]
    [InlineData("https://cfg.example/tambrix.json?key=1", "https://cfg.example/tambrix.json")]
    [InlineData("https://operator:secret@cfg.example/tambrix.json", null)]
    [InlineData("http://127.0.0.1:8080/cfg.json", "http://127.0.0.1:8080/cfg.json")]
    [InlineData("http://localhost/cfg.json", "http://localhost/cfg.json")]
    [InlineData("http://[::1]/cfg.json", "http://[::1]/cfg.json")]
    [InlineData("http://cfg.example/cfg.json", null)]
    [InlineData("http://127.0.0.1.cfg.example/cfg.json", null)]
    [InlineData("ftp://cfg.example/cfg.json", null)]
    [InlineData("file:///tmp/cfg.json", null)]
    [InlineData(" ", null)]
    public void Addresses_are_https_or_http_on_this_machine(string text, string? shown)
    {
        bool ok = RemoteConfigSource.TryParse(text, out var source, out string error);
        Assert.Equal(shown is not null, ok);
        if (ok) Assert.Equal(shown, source!.ToString());
        else Assert.Contains(RemoteConfigSource.Expected, error);
    }

    [Fact]
    public void A_path_is_a_file_made_absolute()
    {
        Assert.True(RemoteConfigSource.TryParse("config/remote-config.example.json", out var source, out _));
        Assert.Null(source.Url);
        Assert.Equal(Path.GetFullPath("config/remote-config.example.json"), source.FilePath);
    }

    private static byte[] TenMegabytes()
    {
        var bytes = new byte[10 * 1024 * 1024];
        Array.Fill(bytes, (byte)' ');
        bytes[0] = (byte)'{';
        bytes[^1] = (byte)'}';
        return bytes;
    }

    /// <summary>Runs an action in its first Update and remembers the frame.</summary>
    private sealed class SceneProbe(Action action) : Component
    {
        public int Calls { get; private set; }

        public long Frame { get; private set; }

        protected override void Update()
        {
            if (Calls++ > 0) return;
            Frame = Time.FrameCount;
            action();
        }
    }
}
