using System.Reflection;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Tambrix.GameServer.Hosting;

namespace Tambrix.GameServer;

/// <summary>
/// The standalone server: <c>dotnet run --project src/Tambrix.Server -- --urls http://127.0.0.1:5080 --db "Data Source=tambrix-server.db"</c>.
/// A connection string with a Host is PostgreSQL. Exit codes: 2 for a bad command line, 1 for a
/// start that failed, each with one line on standard error.
/// </summary>
public sealed class Program
{
    private Program() { }

    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var request, out string error))
        {
            Console.Error.WriteLine($"Tambrix.Server: {error} (--help lists the options)");
            return 2;
        }
        if (request.Help)
        {
            Console.Write(CommandLine.Usage);
            return 0;
        }
        if (request.Version)
        {
            Console.WriteLine($"Tambrix.Server {CommandLine.Version}");
            return 0;
        }
        // appsettings.json and the usual variables first, then TAMBRIX_… variables, then the command line.
        // Options are read once at the start, so appsettings.json is not watched: the watch covers the
        // whole working folder, where a database file often lives, and every write to it woke the watcher.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = ["--hostBuilder:reloadConfigOnChange=false"] });
        builder.Configuration.AddInMemoryCollection(CommandLine.FromEnvironment(Environment.GetEnvironmentVariables()));
        builder.Configuration.AddInMemoryCollection(request.Values);
        if (StandaloneSetup.Configure(builder) is { } problem)
        {
            Console.Error.WriteLine($"Tambrix.Server: cannot start: {problem}");
            return 1;
        }
        var app = ServerApp.Build(builder);
        try
        {
            app.Services.GetRequiredService<StoreStartup>().ReadyAsync().GetAwaiter().GetResult();
            app.Start();
        }
#pragma warning disable CA1031 // Whatever stops the start is told in one line, not a trace.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Console.Error.WriteLine($"Tambrix.Server: cannot start: {Reason(e)}");
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
            return 1;
        }
        app.WaitForShutdown();
        return 0;
    }

    private static string Reason(Exception e)
    {
        // The host wraps what its services threw; the innermost message names the cause.
        while (e is AggregateException { InnerExceptions.Count: 1 } or TargetInvocationException && e.InnerException is { } inner) e = inner;
        return e.Message.ReplaceLineEndings(" ");
    }
}
