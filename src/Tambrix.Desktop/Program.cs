/*
 * Turns the command line into an exit code: a parse error goes to stderr and gives 2, help and
 * version go to stdout and give 0, and anything else takes its code from Launcher.Run. Help is
 * tested before version, so with both set only the help is printed.
 */
using System.Reflection;
using Tambrix.Desktop.Cli;
using Tambrix.Desktop.Hosting;

namespace Tambrix.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out string error))
        {
            Console.Error.WriteLine($"Tambrix: {error}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage(StartedAs));
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"Tambrix {Version}");
            return 0;
        }
        return Launcher.Run(options);
    }

    /// <summary>
    /// The command that started this program, for the help text: "dotnet path/Tambrix.Desktop.dll"
    /// through the dotnet host, the executable's name for a published build.
    /// </summary>
    public static string StartedAs
    {
        get
        {
            string host = Path.GetFileNameWithoutExtension(Environment.ProcessPath ?? "");
            string first = Environment.GetCommandLineArgs()[0];
            return host == "dotnet" ? $"dotnet {first}" : Path.GetFileName(Environment.ProcessPath ?? first);
        }
    }

    /// <summary>
    /// Drops the build metadata after the plus sign, so "1.2.0+abc" reads "1.2.0"; without the
    /// attribute the whole chain yields null and the fallback applies.
    /// </summary>
    public static string Version =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";
}
