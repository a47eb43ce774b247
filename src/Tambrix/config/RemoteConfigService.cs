using System.Text;
using Tambrix.Engine;
using Tambrix.Platform.Http;
using Tambrix.Platform.Logging;
using Tambrix.Platform.Settings;

namespace Tambrix.Config;

/// <summary>
/// Fetches the remote configuration from its <see cref="RemoteConfigSource"/> and keeps the last
/// good set in the data folder as "remote-config.json", so the game plays with it offline.
/// </summary>
/// <remarks>
/// <para>Each fetch runs off the main thread; its completion is handed back through the loop's
/// <see cref="RequestQueue"/>, so <see cref="FetchCompleted"/> is raised on the main thread, in
/// a later frame than the request, and the set the reads answer from only changes there. A fetch
/// that fails in any way — no network, an error status, no reply within the transport's time
/// limit, a document the <see cref="RemoteConfigParser"/> rejects — still completes, with one
/// log line saying why, and the set from before stands (the cached one, or none). Without a
/// source nothing is fetched and the completion comes all the same.</para>
/// <para>The cache is written with <see cref="AtomicFile"/> after a good fetch, unless it already
/// holds that document. A cache that cannot be read is renamed aside
/// ("remote-config.json.unreadable-1"), reported once, and the game starts with no set.</para>
/// <para>The attribute records carry no fields, so nothing of them goes on the wire.</para>
/// </remarks>
public sealed class RemoteConfigService : IRemoteConfigService
{
    public const string CacheFileName = "remote-config.json";

    private readonly RemoteConfigSource? source;
    private readonly HttpTransport transport;
    private readonly RequestQueue requests;
    private readonly ILog log;
    private readonly object cacheGate = new();
    private byte[]? cacheContents;
    private RemoteConfigValues values;
    private bool hasSet;

    /// <param name="source">Null when no address was given: completions with the cached set only.</param>
    /// <param name="dataFolder">Where the cache lives.</param>
    /// <param name="transport">The program's shared HTTP transport; its time limit also bounds reading a file.</param>
    /// <param name="requests">The loop's queue, through which completions reach the main thread.</param>
    public RemoteConfigService(RemoteConfigSource? source, string dataFolder, HttpTransport transport, RequestQueue requests, ILog log)
    {
        this.source = source;
        this.transport = transport;
        this.requests = requests;
        this.log = log;
        CachePath = Path.GetFullPath(Path.Combine(dataFolder, CacheFileName));
        values = LoadCache();
    }

    public event Action<RemoteConfigResponse>? FetchCompleted;

    public string CachePath { get; }

    /// <summary>The work of the latest fetch, the cache write included; done once it has finished.</summary>
    internal Task Pending { get; private set; } = Task.CompletedTask;

    public void FetchConfigs(userAttributes userAttributes, appAttributes appAttributes)
    {
        var outcome = new Outcome();
        var request = requests.Begin(_ => Finish(outcome));
        if (source is null)
        {
            request.Complete(true, null);
            return;
        }
        Pending = Task.Run(() => FetchAsync(source, request, outcome));
    }

    public bool GetBool(string key, bool fallback) => values.GetBool(key, fallback);

    public int GetInt(string key, int fallback) => values.GetInt(key, fallback);

    public string GetString(string key, string fallback) => values.GetString(key, fallback);

    /// <summary>Main thread: the fetch's result becomes the set, or the old set stands.</summary>
    private void Finish(Outcome outcome)
    {
        RemoteConfigOrigin origin;
        if (outcome.Values is { } fetched)
        {
            values = fetched;
            hasSet = true;
            origin = RemoteConfigOrigin.Fetched;
            log.Info($"Remote configuration: {fetched.Count} values from {source}.");
        }
        else
        {
            origin = hasSet ? RemoteConfigOrigin.Cached : RemoteConfigOrigin.Empty;
            if (outcome.Error is { } error)
                log.Warn($"Remote configuration from {source}: {error}; {(hasSet ? $"keeping the cached set of {values.Count} values" : "no values cached")}.");
        }
        FetchCompleted?.Invoke(new RemoteConfigResponse(origin, outcome.Error));
    }

    private async Task FetchAsync(RemoteConfigSource from, Request request, Outcome outcome)
    {
        byte[]? document = null;
        try
        {
            (document, outcome.Error) = from.Url is { } url ? await GetAsync(url).ConfigureAwait(false) : await ReadFileAsync(from.FilePath!).ConfigureAwait(false);
            if (document is not null)
            {
                if (RemoteConfigParser.TryParse(document, out var parsed, out string problem)) outcome.Values = parsed;
                else
                {
                    outcome.Error = problem;
                    document = null;
                }
            }
        }
        catch (Exception e)
        {
            // Nothing may keep the completion from coming; this is a fault of ours, said as such.
            outcome.Error = $"the fetch failed unexpectedly ({e.GetType().Name}: {e.Message})";
            document = null;
        }
        request.Complete(outcome.Values is not null, null, outcome.Error);
        if (document is not null) WriteCache(document);
    }

    private async Task<(byte[]?, string?)> GetAsync(Uri url)
    {
        using var message = new HttpRequestMessage(HttpMethod.Get, url);
        message.Headers.Accept.ParseAdd("application/json");
        var reply = await transport.SendAsync(message).ConfigureAwait(false);
        return reply.Succeeded ? (Encoding.UTF8.GetBytes(reply.Text!), null) : (null, reply.Error);
    }

    /// <summary>Reads the file within the time limit (a FIFO or a hung network share must not hold the completion back).</summary>
    private async Task<(byte[]?, string?)> ReadFileAsync(string path)
    {
        var read = Task.Run(() => ReadCapped(path));
        if (await Task.WhenAny(read, Task.Delay(transport.TimeLimit)).ConfigureAwait(false) != read)
            return (null, $"the file could not be read within {transport.TimeLimit.TotalSeconds:0.#} s");
        return await read.ConfigureAwait(false);
    }

    private static (byte[]?, string?) ReadCapped(string path)
    {
        try
        {
            return (RegularFile.Read(path, RemoteConfigParser.MaxBytes), null);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return (null, "no such file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, e.Message);
        }
    }

    private void WriteCache(byte[] document)
    {
        lock (cacheGate)
        {
            if (cacheContents is not null && cacheContents.AsSpan().SequenceEqual(document)) return;
            try
            {
                AtomicFile.Write(CachePath, document, backupPath: null);
                cacheContents = document;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warn($"Could not keep the remote configuration in {CachePath}: {e.Message} The game goes on with it until it quits.");
            }
        }
    }

    private RemoteConfigValues LoadCache()
    {
        byte[] contents;
        try
        {
            contents = RegularFile.Read(CachePath, RemoteConfigParser.MaxBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return RemoteConfigValues.Empty;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder, pipe or link in its place would stop every later save of the cache too.
            SetAside(e.Message);
            return RemoteConfigValues.Empty;
        }
        if (RemoteConfigParser.TryParse(contents, out var cached, out string problem))
        {
            cacheContents = contents;
            hasSet = true;
            return cached;
        }
        SetAside(problem);
        return RemoteConfigValues.Empty;
    }

    private void SetAside(string problem)
    {
        if (UnreadableCopies.SetAside(CachePath, log, out string? error) is { } aside)
            log.Warn($"Remote configuration cache {CachePath} could not be read ({problem}); kept it as {aside}; starting with no values.");
        else
            log.Warn($"Remote configuration cache {CachePath} could not be read ({problem}) nor renamed aside ({error}); starting with no values.");
    }

    /// <summary>What one fetch's worker found; read on the main thread once the request is handed over.</summary>
    private sealed class Outcome
    {
        public RemoteConfigValues? Values;
        public string? Error;
    }
}
