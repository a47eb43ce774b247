using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Tambrix.GameServer.Accounts;
using Tambrix.GameServer.Hosting;

namespace Tambrix.Bench;

/// <summary>
/// The standalone server as its program starts it, but hashing new passwords at the count given,
/// for a database seeded with accounts of that cost: a server at the production count would store
/// each such password anew at its first login, which for 100 000 accounts takes hours here. A
/// stored hash carries its own count, so accounts seeded at the production count still cost the
/// full derivation (the login flood's).
/// </summary>
public static class BenchServer
{
    public static int Run(string[] args)
    {
        if (args.Length < 2 || args[0] != "--iterations" || !int.TryParse(args[1], CultureInfo.InvariantCulture, out int iterations) || iterations < 1)
        {
            Console.Error.WriteLine("serve: --iterations N first, then the server's own options");
            return 2;
        }
        if (!CommandLine.TryParse(args[2..], out var request, out string error))
        {
            Console.Error.WriteLine($"serve: {error}");
            return 2;
        }
        // Options are read once at the start, so appsettings.json is not watched: the watch covers the
        // whole working folder, where a database file often lives, and every write to it woke the watcher.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = ["--hostBuilder:reloadConfigOnChange=false"] });
        builder.Configuration.AddInMemoryCollection(request.Values);
        if (StandaloneSetup.Configure(builder) is { } problem)
        {
            Console.Error.WriteLine($"serve: {problem}");
            return 1;
        }
        var app = ServerApp.Build(builder, services => services.AddSingleton(new PasswordHasher(iterations)));
        app.Services.GetRequiredService<StoreStartup>().ReadyAsync().GetAwaiter().GetResult();
        app.Run();
        return 0;
    }
}
