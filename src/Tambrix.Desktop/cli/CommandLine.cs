/*
 * Turns the argument list into an Options object, or into one message about the first thing that
 * is wrong. TryParse walks the arguments once: it finds each name in Rules, lets TryConvert check
 * the text and turn it into a boxed value, and hands that to the rule's Apply, which stores it.
 * Conflicts then looks at the finished object for options that exclude each other. A new option
 * therefore needs a rule, a property in Options and, if its values are of a new form, a Kind with
 * its own case in TryConvert.
 */
using System.Globalization;

namespace Tambrix.Desktop.Cli;

/// <summary>
/// Reads the program's options. Values come as the next argument or after '=' (<c>--seed 7</c>,
/// <c>--seed=7</c>). Any unknown, repeated or malformed option is an error that names it.
/// </summary>
public static class CommandLine
{
    /// <summary>The help text, naming the program as <paramref name="program"/> (how it was started).</summary>
    public static string Usage(string program) => $"Usage: {program} [options]\n\n" + OptionsText;

    /// <summary>
    /// Nothing ties this text to Rules: an option added there is accepted at once, but is shown
    /// here only if it is written here too.
    /// </summary>
    private const string OptionsText = """
        Options:
          --data-dir DIR         keep settings, cache and log in DIR
          --seed N               seed the shared generator with N at every scene load
          --headless             no window and no sound: run the scene with a fixed frame time
          --fixed-dt S           frame time in seconds for --headless (default 1/300)
          --frames N             quit after N frames and print a one-line JSON summary
          --bot                  an autoplayer taps and starts the next run after a loss
                                 (without --data-dir it plays on a throwaway data folder)
          --screenshot PATH      write a PNG of the last frame before quitting (the folder must exist)
          --server URL|none      base address of the game server (default: one the game hosts itself); none: offline
          --remote-config URL    where the remote configuration comes from (or a file)
          --replay FILE          play a recorded life back (Space pauses, Esc leaves); with --headless,
                                 print how it ends as JSON
          --no-intro             skip the intro
          --no-ads               no adverts
          --no-audio             no sound
          -h, --help             show this text
          --version              show the version

        For measuring and testing the program itself:
          --demo                 a showcase of the drawing primitives instead of the game
          --bench-bare           a window that only clears itself: the yardstick for frame rates
          --target-fps N         frames per second to aim for instead of the monitor's (0 = no limit, no vsync)
          --window-size WxH      the window's first size in pixels, such as 1080x1920
          --measure-after N      the summary's measuredFps leaves out the first N frames
          --measure-score N      the summary's measuredFps counts only frames of runs at a score of N or more
          --time-scale N         a window's real time runs N times faster into the game's fixed steps (long window tests)
          --measure-flashes      read every frame back and add the WCAG general-flash figures to the summary
        """;

    /// <summary>
    /// Compared exactly, in the --server rule and in TryConvert; "None" is taken for an address and
    /// rejected.
    /// </summary>
    private const string NoServer = "none";

    /// <summary>
    /// Each kind fixes the type TryConvert boxes: int for Int, long for Long, ScreenPhase for
    /// Screen, float for Seconds, a pair of ints for Size and a string for the others. Flag has no
    /// value.
    /// </summary>
    private enum Kind { Flag, Int, Long, Screen, Seconds, Path, PngPath, RemoteSource, Size, ServerUrl }

    /// <summary>
    /// Apply unboxes with a cast, which must name exactly the type its Kind yields: casting a boxed
    /// int to long throws at run time, and the compiler does not notice.
    /// </summary>
    private sealed record OptionRule(string Name, Kind Kind, Action<Options, object?> Apply);

    /// <summary>
    /// Names are matched whole and with case, so the order of the rules does not matter.
    /// </summary>
    private static readonly OptionRule[] Rules =
    [
        new("--data-dir", Kind.Path, (o, v) => o.DataDir = (string)v!),
        new("--replay", Kind.Path, (o, v) => o.ReplayPath = (string)v!),
        new("--seed", Kind.Int, (o, v) => o.Seed = (int)v!),
        new("--headless", Kind.Flag, (o, _) => o.Headless = true),
        new("--fixed-dt", Kind.Seconds, (o, v) => o.FixedDeltaTime = (float)v!),
        new("--frames", Kind.Long, (o, v) => o.Frames = (long)v!),
        new("--bot", Kind.Flag, (o, _) => o.Bot = true),
        new("--screenshot", Kind.PngPath, (o, v) => o.ScreenshotPath = (string)v!),
        new("--server", Kind.ServerUrl, (o, v) => { if ((string)v! == NoServer) o.NoServer = true; else o.ServerUrl = (string)v!; }),
        new("--remote-config", Kind.RemoteSource, (o, v) => o.RemoteConfigUrl = (string)v!),
        new("--no-intro", Kind.Flag, (o, _) => o.NoIntro = true),
        new("--no-ads", Kind.Flag, (o, _) => o.NoAds = true),
        new("--no-audio", Kind.Flag, (o, _) => o.NoAudio = true),
        new("--help", Kind.Flag, (o, _) => o.Help = true),
        new("--version", Kind.Flag, (o, _) => o.Version = true),
        new("--demo", Kind.Flag, (o, _) => o.Demo = true),
        new("--bench-bare", Kind.Flag, (o, _) => o.BenchBare = true),
        new("--target-fps", Kind.Int, (o, v) => o.TargetFps = (int)v!),
        new("--measure-after", Kind.Long, (o, v) => o.MeasureAfter = (long)v!),
        new("--measure-score", Kind.Long, (o, v) => o.MeasureScore = (long)v!),
        new("--measure-screen", Kind.Screen, (o, v) => o.MeasureScreen = (ScreenPhase)v!),
        new("--measure-flashes", Kind.Flag, (o, _) => o.MeasureFlashes = true),
        new("--window-size", Kind.Size, (o, v) => o.WindowSize = ((int, int))v!),
        new("--time-scale", Kind.Long, (o, v) => o.TimeScale = (long)v!),
    ];

    /// <summary>Parses the arguments; on failure <paramref name="error"/> says what was wrong and with which option.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out Options options, out string error)
    {
        // Both results are set before the first return. After a failure the object still holds the
        // options applied before the bad one, so use it only when the result is true.
        options = new Options();
        error = "";
        // Holds names without their values, so --seed=1 followed by --seed 2 is a repeat, and so
        // is -h with --help.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            // The short form is rewritten before the prefix test, which would otherwise turn it
            // away.
            string arg = args[i] == "-h" ? "--help" : args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                error = $"unexpected argument '{arg}'";
                return false;
            }
            // Only the first '=' splits: --data-dir=a=b gives the value "a=b". With nothing after
            // it, the value is empty rather than null.
            int eq = arg.IndexOf('=');
            string name = eq < 0 ? arg : arg[..eq];
            string? inline = eq < 0 ? null : arg[(eq + 1)..];
            var rule = Array.Find(Rules, s => s.Name == name);
            if (rule is null)
            {
                error = $"unknown option '{name}'";
                return false;
            }
            if (!seen.Add(name))
            {
                error = $"option '{name}' given more than once";
                return false;
            }
            if (rule.Kind == Kind.Flag)
            {
                // An empty value counts as well: --bot= is refused just like --bot=1.
                if (inline is not null)
                {
                    error = $"option '{name}' takes no value";
                    return false;
                }
                rule.Apply(options, null);
                // A flag leaves the next argument alone, so in "--bot 5" the 5 is reported as
                // unexpected on the next round.
                continue;
            }
            string? text = inline;
            // The next argument is taken unless it looks like an option, and ++i keeps the loop
            // from reading it again. A single dash is fine, so "--seed -5" works; a value that
            // starts with two dashes has to come after '='.
            if (text is null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) text = args[++i];
            if (string.IsNullOrEmpty(text))
            {
                error = $"option '{name}' needs a value";
                return false;
            }
            if (!TryConvert(rule.Kind, text, out object? value, out string expected))
            {
                error = $"option '{name}' expects {expected}, got '{text}'";
                return false;
            }
            rule.Apply(options, value);
        }
        // Checked only after the loop, so the order in which two clashing options were given makes
        // no difference.
        error = Conflicts(options);
        return error.Length == 0;
    }

    /// <summary>
    /// Returns the first clash found, or an empty string, which TryParse takes as success.
    /// </summary>
    private static string Conflicts(Options o)
    {
        if (o.Headless && o.ScreenshotPath is not null) return "option '--screenshot' needs a window and cannot be used with '--headless'";
        if (o.Headless && o.MeasureFlashes) return "option '--measure-flashes' needs a window and cannot be used with '--headless'";
        if (o.Headless && o.BenchBare) return "option '--bench-bare' needs a window and cannot be used with '--headless'";
        return "";
    }

    /// <summary>
    /// Numbers are read in the invariant culture, so the same command line works under any system
    /// language. The expected text completes the message "option ... expects ..." and matters only
    /// when the result is false.
    /// </summary>
    private static bool TryConvert(Kind kind, string text, out object? value, out string expected)
    {
        value = null;
        switch (kind)
        {
            case Kind.Int:
                expected = "a whole number";
                // A sign is allowed but no spaces or separators, and a number beyond the range of
                // int fails. Zero has to pass, as --target-fps gives it a meaning.
                if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) return false;
                value = n;
                return true;
            case Kind.Long:
                expected = "a whole number of at least 1";
                // Digits only, so "-3" and "1,000" fail in the parse and 0 fails in the
                // comparison. A 0 in MeasureAfter or MeasureScore thus means the option was not
                // given.
                if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long l) || l < 1) return false;
                value = l;
                return true;
            case Kind.Screen:
                expected = "play, lost or advert";
                ScreenPhase? screen = text switch { "play" => ScreenPhase.Play, "lost" => ScreenPhase.Lost, "advert" => ScreenPhase.Advert, _ => null };
                // A nullable with a value boxes as the plain ScreenPhase, which is what the rule
                // casts to.
                value = screen;
                return screen is not null;
            case Kind.Seconds:
                expected = "a number of seconds above 0 and at most 0.1";
                // "5e-3" gives 0.005; a leading sign is refused. NaN would slip through both
                // comparisons, so the finite test has to catch it. The upper limit comes from the
                // game loop, while the message spells it out: change both together.
                if (!float.TryParse(text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out float s)
                    || !float.IsFinite(s) || s <= 0f || s > Engine.GameLoop.MaxFrameTime) return false;
                value = s;
                return true;
            // Has to stand before the general case, which would reject the word as no absolute
            // address.
            case Kind.ServerUrl when text == NoServer:
                value = text;
                expected = "";
                return true;
            case Kind.ServerUrl:
                expected = "an absolute http or https address or 'none'";
                // Being absolute is not enough: "localhost:8080" parses with "localhost" as its
                // scheme, so the scheme is checked too. The text is stored as typed.
                if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)) return false;
                value = text;
                return true;
            case Kind.RemoteSource:
                expected = Config.RemoteConfigSource.Expected;
                // Only the verdict is used here; the text itself is stored.
                if (!Config.RemoteConfigSource.TryParse(text, out _, out _)) return false;
                value = text;
                return true;
            case Kind.Size:
                expected = "a size such as 1080x1920";
                int x = text.IndexOf('x');
                // "1080x1920" splits at index 4 into 1080 and 1920. "10x20x30" fails because
                // "20x30" is not all digits, and a missing side fails as empty text.
                if (x < 0 || !int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                    || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < 1 || h < 1) return false;
                value = (w, h);
                return true;
            case Kind.PngPath:
                expected = "a path ending in .png";
                // Only the ending is checked, in any case; whether the folder exists is not.
                if (!text.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return false;
                value = text;
                return true;
            // Reached by Path, as flags never get here. A new Kind without its own case would also
            // land here and come out as a string.
            default:
                expected = "a path";
                value = text;
                return true;
        }
    }
}
