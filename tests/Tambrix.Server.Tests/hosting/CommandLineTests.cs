/*
 * Checks how the server reads its command line and environment, first by calling CommandLine
 * directly and then by starting the real program. The direct tests cover error messages, key names
 * and the mapping from variables to keys. The process test runs each case of Runs in an empty
 * folder and compares exit code, error output and files left behind.
 */
using System.Collections;
using System.Diagnostics;
using Tambrix.GameServer.Hosting;

namespace Tambrix.GameServer.Tests.Hosting;

public sealed class CommandLineTests
{
    /// <summary>
    /// A bar separates the arguments within a case because the values themselves contain spaces,
    /// semicolons and equals signs. In "--db|--urls|..." the second option must not be swallowed as
    /// the value of the first.
    /// </summary>
    [Theory]
    [InlineData("--dbb|Host=x", "unknown option '--dbb'")]
    [InlineData("--db|Data Source=a.db|--db|Data Source=b.db", "option '--db' given more than once")]
    [InlineData("--db", "option '--db' needs a value")]
    [InlineData("--db|--urls|http://127.0.0.1:1", "option '--db' needs a value")]
    [InlineData("--db|Port=5432", "option '--db' expects a connection string")]
    [InlineData("--limits:sign-ins|0", "option '--limits:sign-ins' expects a whole number above 0, got '0'")]
    [InlineData("--limits:writes=-3", "option '--limits:writes' expects a whole number above 0, got '-3'")]
    [InlineData("--trust-proxy|yes", "option '--trust-proxy' expects true or false, got 'yes'")]
    [InlineData("--urls|ftp://127.0.0.1:1", "option '--urls' expects http:// or https:// addresses")]
    [InlineData("--metrics-urls|http://127.0.0.1:1/metrics", "option '--metrics-urls' expects http:// or https:// addresses")]
    [InlineData("--log-format|xml", "option '--log-format' expects text or json, got 'xml'")]
    [InlineData("--help=yes", "option '--help' takes no value")]
    [InlineData("db=Host=x", "unexpected argument 'db=Host=x'")]
    public void A_bad_command_line_names_the_option(string args, string error)
    {
        Assert.False(CommandLine.TryParse(args.Split('|'), out _, out string message));
        // Only the start of the message is fixed, so the parser may add a hint after it.
        Assert.StartsWith(error, message);
    }

    [Fact]
    public void Values_land_under_their_configuration_keys_in_either_spelling()
    {
        // In "--db=Host=db.internal;Database=t" only the first equals sign separates option from
        // value; the rest belongs to the connection string.
        Assert.True(CommandLine.TryParse(
            ["--db=Host=db.internal;Database=t", "--limits:sign-ins", "5", "--metrics-urls", "none", "--urls", "http://*:8080;http://[::1]:8081", "-h", "--version"],
            out var request, out string error), error);
        Assert.Equal("Host=db.internal;Database=t", request.Values["db"]);
        Assert.Equal("5", request.Values["limits:sign-ins"]);
        Assert.Equal("none", request.Values["metrics-urls"]);
        Assert.True(request.Help && request.Version);
    }

    [Fact]
    public void Every_option_has_a_variable_a_shell_can_export()
    {
        foreach (var rule in ServerOptions.Rules)
            Assert.Matches("^TAMBRIX_[A-Z0-9_]+$", rule.Variable);
        // Both the colon and the dash of a key become an underscore in its variable, so
        // limits:password-checks is read from TAMBRIX_LIMITS_PASSWORD_CHECKS. A variable with the
        // prefix but no matching option is left out without an error, which is why two values
        // remain of three.
        var values = CommandLine.FromEnvironment(new Hashtable { ["TAMBRIX_LIMITS_PASSWORD_CHECKS"] = "7", ["TAMBRIX_DB"] = "Data Source=x.db", ["TAMBRIX_OTHER"] = "1" });
        Assert.Equal(2, values.Count);
        Assert.Equal("7", values["limits:password-checks"]);
    }

    /// <summary>
    /// The columns are arguments, extra environment variables, exit code and the whole error
    /// output. Code 2 stands for a command line that cannot be parsed, 1 for settings that parse
    /// but do not let the server start.
    /// </summary>
    public static TheoryData<string[], Dictionary<string, string>, int, string> Runs => new()
    {
        { ["--help"], [], 0, "" },
        { ["--version"], [], 0, "" },
        { ["--dbb", "Host=x"], [], 2, "Tambrix.Server: unknown option '--dbb' (--help lists the options)" },
        { ["--metrics-urls", "none"], new() { ["TAMBRIX_LIMITS_WRITES"] = "lots" }, 1, "Tambrix.Server: cannot start: limits:writes expects a whole number above 0, got 'lots'" },
        { ["--metrics-urls", "none", "--db", "Host=127.0.0.1;Port=1;Username=x;Database=x;Timeout=3"], [], 1, "Tambrix.Server: cannot start: Failed to connect to 127.0.0.1:1" },
        { ["--urls", "http://127.0.0.1:5999", "--metrics-urls", "http://127.0.0.1:5999"], [], 1, "Tambrix.Server: cannot start: metrics-urls needs a port of its own, not one of urls (5999)" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public async Task The_program_answers_with_its_exit_code_and_at_most_one_line(string[] args, Dictionary<string, string> variables, int exitCode, string stderr)
    {
        string folder = Directory.CreateTempSubdirectory("tambrix-cli-").FullName;
        try
        {
            // TAMBRIX_SERVER_BINARY runs the cases on a published build instead, such as the native one.
            string? binary = Environment.GetEnvironmentVariable("TAMBRIX_SERVER_BINARY") is { Length: > 0 } given ? given : null;
            var start = new ProcessStartInfo(binary ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
            // The dotnet host takes the path of the program as its first argument, so this must
            // come before the arguments of the case; a published binary needs no such path.
            if (binary is null) start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tambrix.Server.dll"));
            foreach (string arg in args) start.ArgumentList.Add(arg);
            foreach (var (name, value) in variables) start.Environment[name] = value;
            using var process = Process.Start(start)!;
            // Both streams are read from the start, before waiting for the exit. A child that
            // fills a pipe nobody reads would block and never end.
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(2));
            // Comparing the whole text, less its trailing line break, also proves that no stack
            // trace or second line was printed.
            Assert.Equal(stderr, (await error).TrimEnd());
            Assert.Equal(exitCode, process.ExitCode);
            // Every case has at least one argument, so the index is valid. Output is matched
            // loosely for help and exactly for the version; for failed starts it must hold no "
            // at ", the mark of a .NET stack trace line.
            if (args[0] == "--help")
                foreach (var rule in ServerOptions.Rules)
                    Assert.Contains(rule.Variable, await output);
            else if (args[0] == "--version") Assert.Matches(@"^Tambrix\.Server \d+\.\d+\.\d+\s*$", await output);
            else Assert.DoesNotContain("   at ", await output);
            // Nothing was made in the working folder by a run that never started.
            Assert.Empty(Directory.GetFileSystemEntries(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
