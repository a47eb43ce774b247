/*
 * Checks the command-line parser against a table of lines, each cut at spaces and passed to
 * CommandLine.TryParse. A row gives either the exact error message or the option properties to
 * compare as text, so it states only the properties it is about. Further tests hold the usage text
 * and the README to lists of option spellings, and check the short form of help. The README is
 * read from the source tree, so that test has to run from inside a checkout.
 */
using System.Globalization;
using Tambrix.Desktop.Cli;

namespace Tambrix.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// A command line, the error it must give (null: none), and for good lines the options it
    /// must set, as "Property=value" pairs separated by ';'.
    /// </summary>
    public static TheoryData<string, string?, string?> Lines => new()
    {
        { "", null, "Headless=False;Bot=False;Frames=;FixedDeltaTime=;HeadlessDeltaTime=0.0033333334" },
        { "--data-dir /tmp/t --seed 7", null, "DataDir=/tmp/t;Seed=7" },
        { "--seed=-3", null, "Seed=-3" },
        { "--headless --fixed-dt 0.01 --frames 600", null, "Headless=True;FixedDeltaTime=0.01;Frames=600;HeadlessDeltaTime=0.01" },
        { "--fixed-dt=1e-3 --frames=1", null, "FixedDeltaTime=0.001;Frames=1" },
        { "--bot --no-intro --no-ads --no-audio", null, "Bot=True;NoIntro=True;NoAds=True;NoAudio=True" },
        { "--screenshot out/shot.PNG", null, "ScreenshotPath=out/shot.PNG" },
        { "--server https://game.example/api --remote-config http://127.0.0.1:8080/cfg.json", null, "ServerUrl=https://game.example/api;RemoteConfigUrl=http://127.0.0.1:8080/cfg.json" },
        { "--remote-config https://cfg.example/x.json", null, "RemoteConfigUrl=https://cfg.example/x.json" },
        { "--remote-config config/remote-config.example.json", null, "RemoteConfigUrl=config/remote-config.example.json" },
        { "--server none", null, "NoServer=True;ServerUrl=" },
        { "", null, "NoServer=False;ServerUrl=" },
        { "--help", null, "Help=True" },
        { "--version", null, "Version=True" },
        { "--demo --target-fps 0", null, "Demo=True;TargetFps=0" },
        { "--bench-bare --frames 100", null, "BenchBare=True;Frames=100" },
        { "--measure-after 500 --measure-screen lost", null, "MeasureAfter=500;MeasureScreen=Lost" },

        { "--bogus", "unknown option '--bogus'", null },
        { "--seed 1 --frames", "option '--frames' needs a value", null },
        { "--data-dir --bot", "option '--data-dir' needs a value", null },
        { "--seed=", "option '--seed' needs a value", null },
        { "--seed seven", "option '--seed' expects a whole number, got 'seven'", null },
        { "--seed 99999999999", "option '--seed' expects a whole number, got '99999999999'", null },
        { "--frames 0", "option '--frames' expects a whole number of at least 1, got '0'", null },
        { "--frames -5", "option '--frames' expects a whole number of at least 1, got '-5'", null },
        { "--frames 1.5", "option '--frames' expects a whole number of at least 1, got '1.5'", null },
        { "--fixed-dt 0", "option '--fixed-dt' expects a number of seconds above 0 and at most 0.1, got '0'", null },
        { "--fixed-dt 0.5", "option '--fixed-dt' expects a number of seconds above 0 and at most 0.1, got '0.5'", null },
        { "--fixed-dt NaN", "option '--fixed-dt' expects a number of seconds above 0 and at most 0.1, got 'NaN'", null },
        { "--fixed-dt 0,01", "option '--fixed-dt' expects a number of seconds above 0 and at most 0.1, got '0,01'", null },
        { "--server game.example", "option '--server' expects an absolute http or https address or 'none', got 'game.example'", null },
        { "--remote-config ftp://cfg.example/x", "option '--remote-config' expects an https address, an http address on this machine, or a file path, got 'ftp://cfg.example/x'", null },
        { "--remote-config http://cfg.example/x.json", "option '--remote-config' expects an https address, an http address on this machine, or a file path, got 'http://cfg.example/x.json'", null },
        { "--measure-screen Play", "option '--measure-screen' expects play, lost or advert, got 'Play'", null },
        { "--screenshot shot.jpg", "option '--screenshot' expects a path ending in .png, got 'shot.jpg'", null },
        { "--headless --screenshot a.png", "option '--screenshot' needs a window and cannot be used with '--headless'", null },
        { "--headless --bench-bare", "option '--bench-bare' needs a window and cannot be used with '--headless'", null },
        { "--seed 1 --seed 2", "option '--seed' given more than once", null },
        { "--bot --bot", "option '--bot' given more than once", null },
        { "--bot=yes", "option '--bot' takes no value", null },
        { "play", "unexpected argument 'play'", null },
        { "-x", "unexpected argument '-x'", null },
    };

    /// <summary>
    /// A null error selects the good-line branch, which needs the expected pairs; a bad row can
    /// leave them null because the method returns before reading them. Messages are compared whole,
    /// so rewording one in the parser means changing its rows too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lines))]
    public void Parses_good_lines_and_names_the_option_of_bad_ones(string line, string? error, string? expected)
    {
        // Dropping empty pieces turns the line "" into no arguments at all instead of one empty
        // argument. Quotes mean nothing here, so a row cannot hold a value with a space in it.
        string[] args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        bool ok = CommandLine.TryParse(args, out var options, out string message);
        if (error is not null)
        {
            Assert.False(ok);
            Assert.Equal(error, message);
            return;
        }
        // The parser's own message becomes the failure text, so a good line that is refused shows
        // why.
        Assert.True(ok, message);
        foreach (var pair in expected!.Split(';'))
        {
            // The cut is at the first '=': "Frames=" gives the name "Frames" and an empty value,
            // and a further '=' would stay in the value.
            var (name, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            // The name is looked up at run time and is case-sensitive, so renaming a property
            // still compiles and then fails here, with a null reference instead of a failed
            // comparison.
            object? actual = typeof(Options).GetProperty(name)!.GetValue(options);
            // An unset property compares as empty text, which is what "Seed=" or "ServerUrl="
            // would ask for. The invariant culture keeps the decimal point on every machine, so
            // 1e-3 reads back as "0.001"; a bool reads as "True" and an enum value as its name, as
            // in "MeasureScreen=Lost".
            Assert.Equal(value, Convert.ToString(actual, CultureInfo.InvariantCulture) ?? "");
        }
    }

    [Fact]
    public void Usage_lists_every_option_and_the_readme_the_developer_ones()
    {
        // Entries with a value include its placeholder, so changing DIR or PATH in the usage text
        // fails the test just as dropping the option would.
        foreach (var option in new[] { "--data-dir DIR", "--seed N", "--headless", "--fixed-dt S", "--frames N", "--bot", "--screenshot PATH",
                     "--server URL", "--remote-config URL", "--no-intro", "--no-ads", "--no-audio", "-h, --help", "--version",
                     "--demo", "--bench-bare", "--target-fps N" })
            Assert.Contains(option, CommandLine.Usage("tambrix"));
        // The comparison is ordinal and includes "\n", so a usage text built with Windows line
        // ends would fail.
        Assert.StartsWith("Usage: tambrix [options]\n", CommandLine.Usage("tambrix"), StringComparison.Ordinal);
        string readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        // Only the opening backtick is matched, which lets the README write a value after the
        // option before closing the code span.
        foreach (string option in new[] { "--demo", "--bench-bare", "--target-fps" }) Assert.Contains($"`{option}", readme);
    }

    /// <summary>
    /// The table has "-x" refused as an unexpected argument; this pins "-h" as a single dash that
    /// is accepted.
    /// </summary>
    [Fact]
    public void Dash_h_is_help()
    {
        Assert.True(CommandLine.TryParse(["-h"], out var options, out string error), error);
        Assert.True(options.Help);
    }

    /// <summary>
    /// Climbs from the test's output folder to the nearest folder that holds Tambrix.sln.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tambrix.sln"))) dir = dir.Parent;
        // With no solution file above, the climb ends in null past the root and the test fails
        // here.
        return dir!.FullName;
    }
}
