using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Tambrix.GameServer.Hosting;

namespace Tambrix.GameServer;

/// <summary>
/// The standalone server: <c>dotnet run --project src/Tambrix.Server -- --urls http://127.0.0.1:5080 --db "Data Source=tambrix-server.db"</c>.
/// A connection string with a Host is PostgreSQL.
/// </summary>
public sealed class Program
{
    private Program() { }

    public static int Main(string[] args)
    {
        var app = ServerApp.Build(WebApplication.CreateBuilder(args));
        try
        {
            app.Services.GetRequiredService<StoreStartup>().ReadyAsync().GetAwaiter().GetResult();
            app.Run();
            return 0;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.Data.Common.DbException or IOException)
        {
            // The storage could not be opened or brought up to date: say why in one line, not a trace.
            Console.Error.WriteLine($"Tambrix.Server: cannot start: {e.Message}");
            return 1;
        }
    }
}
