/*
 * Turns arguments and environment variables into string values keyed by configuration key, so both
 * sources can be laid over the same configuration. ServerOptions.Rules drives the parsing, the
 * environment lookup and the help text alike, so a rule added there shows up in all three. Parsing
 * goes through the arguments once, left to right, and stops at the first fault. Nothing here keeps
 * state or prints; the caller acts on the returned request or error.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Tambrix.GameServer.Hosting;

/// <summary>
/// The standalone server's command line, read like the game's: values after the option or after
/// '=', and an unknown, repeated or malformed option is an error that names it. The TAMBRIX_…
/// variables are read here too, under the command line and over appsettings.json.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Cuts build metadata from the informational version: "1.2.3+abc" gives "1.2.3". Without the
    /// attribute the whole chain yields null and "0.0.0" is used.
    /// </summary>
    public static string Version =>
        typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    public static string Usage
    {
        get
        {
            var text = new StringBuilder("Usage: Tambrix.Server [options]\n\nOptions (each also TAMBRIX_NAME in the environment or name in appsettings.json):\n");
            foreach (var rule in ServerOptions.Rules)
                text.Append(CultureInfo.InvariantCulture, $"  {rule.Flag + " " + rule.Value,-38} {rule.Meaning}\n                                         ({rule.Variable})\n");
            // These two have no rule, as TryParse handles them itself, so the loop above can't
            // list them.
            text.Append("  -h, --help                             show this text\n  --version                              show the version\n");
            return text.ToString();
        }
    }

    /// <summary>What the command line asks for: the values by configuration key, or help, or the version.</summary>
    public sealed record Request(IReadOnlyDictionary<string, string?> Values, bool Help, bool Version);

    /// <summary>
    /// On false, the request still carries the values read before the fault, with both flags false,
    /// so check the result first.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out Request request, out string error)
    {
        var values = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        bool help = false, version = false;
        request = new Request(values, false, false);
        error = "";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            // Folding the short form first makes "-h --help" count as a repeat.
            string arg = args[i] == "-h" ? "--help" : args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                error = $"unexpected argument '{arg}'";
                return false;
            }
            // Only the first '=' splits, so "--key=a=b" gives the value "a=b".
            int eq = arg.IndexOf('=');
            string name = eq < 0 ? arg : arg[..eq];
            string? inline = eq < 0 ? null : arg[(eq + 1)..];
            if (!seen.Add(name))
            {
                error = $"option '{name}' given more than once";
                return false;
            }
            if (name is "--help" or "--version")
            {
                if (inline is not null)
                {
                    error = $"option '{name}' takes no value";
                    return false;
                }
                if (name == "--help") help = true;
                else version = true;
                continue;
            }
            var rule = ServerOptions.Rules.FirstOrDefault(r => r.Flag == name);
            if (rule is null)
            {
                error = $"unknown option '{name}'";
                return false;
            }
            string? text = inline;
            // A following argument starting with "--" is left as the next option; such a value
            // must be written after '='. "--key=" has an empty inline text, not null, so it takes
            // nothing from the next argument and fails below.
            if (text is null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) text = args[++i];
            if (string.IsNullOrEmpty(text))
            {
                error = $"option '{name}' needs a value";
                return false;
            }
            if (rule.Check(text) is { } expected)
            {
                error = $"option '{name}' expects {expected}, got '{text}'";
                return false;
            }
            values[rule.Key] = text;
        }
        request = new Request(values, help, version);
        return true;
    }

    /// <summary>The options set by TAMBRIX_… variables, by configuration key.</summary>
    public static Dictionary<string, string?> FromEnvironment(IDictionary variables)
    {
        var values = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        // Unset variables add no key; a set one is copied without running the rule's Check.
        foreach (var rule in ServerOptions.Rules)
            if (variables[rule.Variable] is string text) values[rule.Key] = text;
        return values;
    }
}
