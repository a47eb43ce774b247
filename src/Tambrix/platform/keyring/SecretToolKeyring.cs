using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Tambrix.Platform.Keyring;

/// <summary>
/// The Secret Service keyring of a Linux desktop (GNOME Keyring, KWallet…), through its
/// command-line tool. The tool is started with an argument list, never through a shell, and the
/// secret travels on its standard input or output only, never on a command line that other
/// processes could read. One item per account, found by the attributes "application" =
/// <paramref name="application"/> + ".account", "server" and "user"; earlier versions kept one
/// item for every account under "application" = <paramref name="application"/> alone, which a
/// lookup of the new attributes never matches. <paramref name="environment"/> adds variables for
/// the tool (the session bus of a test keyring).
/// </summary>
public sealed class SecretToolKeyring(string application = "tambrix", string tool = "secret-tool", IReadOnlyDictionary<string, string>? environment = null) : IKeyring
{
    /// <summary>A keyring may ask the player to unlock it; past this the call counts as no keyring.</summary>
    private static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(60);

    private static readonly Encoding Utf8 = new UTF8Encoding(false);

    public string? Lookup(KeyringAccount account) => Lookup(Attributes(account));

    public void Store(KeyringAccount account, string secret)
    {
        var (exit, _, error) = Run(["store", $"--label=Tambrix: {account.User} on {account.Server}", .. Attributes(account)], secret);
        if (exit != 0) throw Unusable(exit, error);
    }

    public void Forget(KeyringAccount account) => Clear(Attributes(account));

    public string? LookupOld() => Lookup(["application", application]);

    public void ForgetOld() => Clear(["application", application]);

    private string[] Attributes(KeyringAccount account) => ["application", application + ".account", "server", account.Server, "user", account.User];

    private string? Lookup(string[] attributes)
    {
        var (exit, output, error) = Run(["lookup", .. attributes], input: null);
        if (exit == 0) return output.Length == 0 ? null : output;
        // "Nothing stored" is a plain exit 1 with nothing said; anything said is a keyring problem.
        if (exit == 1 && error.Length == 0) return null;
        throw Unusable(exit, error);
    }

    /// <summary>Nothing to clear is a plain exit 1 with nothing said, as for a lookup.</summary>
    private void Clear(string[] attributes)
    {
        var (exit, _, error) = Run(["clear", .. attributes], input: null);
        if (exit != 0 && !(exit == 1 && error.Length == 0)) throw Unusable(exit, error);
    }

    /// <summary>
    /// Runs the tool once. Never where there is no session bus: without one the tool would start
    /// a bus of its own, a keyring daemon and a password prompt on the display. It is started
    /// under "setpriv --pdeathsig KILL" where that exists, so it dies with the game even when the
    /// game is killed, and is killed when the game quits, after <see cref="AnswerLimit"/>, or once
    /// it has said more than <see cref="MaxAnswerChars"/>.
    /// </summary>
    private (int Exit, string Output, string Error) Run(string[] arguments, string? input)
    {
        string? bus = environment?.GetValueOrDefault("DBUS_SESSION_BUS_ADDRESS") ?? Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        if (string.IsNullOrEmpty(bus))
            throw new KeyringUnavailableException("no session bus (DBUS_SESSION_BUS_ADDRESS is not set), and none is started for it");
        bool guarded = File.Exists(Setpriv);
        var start = new ProcessStartInfo(guarded ? Setpriv : tool)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardInputEncoding = Utf8,
            StandardOutputEncoding = Utf8,
            StandardErrorEncoding = Utf8,
        };
        if (guarded)
            foreach (string a in (ReadOnlySpan<string>)["--pdeathsig", "KILL", "--", tool]) start.ArgumentList.Add(a);
        foreach (string a in arguments) start.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (name, value) in environment) start.Environment[name] = value;
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new KeyringUnavailableException($"{tool} did not start");
        }
        catch (Win32Exception)
        {
            throw new KeyringUnavailableException($"{tool} is not installed");
        }
        using (process)
        {
            lock (Running) Running.Add(process);
            try
            {
                var output = ReadCapped(process, process.StandardOutput);
                var error = ReadCapped(process, process.StandardError);
                try
                {
                    if (input is not null) process.StandardInput.Write(input);
                    process.StandardInput.Close();
                }
                catch (IOException)
                {
                    // The tool quit before reading; its exit code and message tell why.
                }
                if (!process.WaitForExit(AnswerLimit))
                {
                    Kill(process);
                    throw new KeyringUnavailableException($"{tool} gave no answer within {AnswerLimit.TotalSeconds:0} s");
                }
                var (said, over) = output.GetAwaiter().GetResult();
                if (over || error.GetAwaiter().GetResult().Over)
                    throw new KeyringUnavailableException($"{tool} answered more than {MaxAnswerChars} characters");
                // A tool the game guarded but that could not be run at all: setpriv says so with 127.
                if (guarded && process.ExitCode == 127)
                    throw new KeyringUnavailableException($"{tool} is not installed");
                return (process.ExitCode, said, error.GetAwaiter().GetResult().Text.Trim());
            }
            finally
            {
                lock (Running) Running.Remove(process);
            }
        }
    }

    /// <summary>A password, or a line of error, is short: past this the tool is killed and its answer not used.</summary>
    internal const int MaxAnswerChars = 4096;

    private const string Setpriv = "/usr/bin/setpriv";

    /// <summary>The tools running now, killed when the game quits (see <see cref="KillRunning"/>).</summary>
    private static readonly HashSet<Process> Running = Register();

    private static HashSet<Process> Register()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => KillRunning();
        return [];
    }

    /// <summary>Ends every tool still running; the game is quitting and will not read their answers.</summary>
    public static void KillRunning()
    {
        lock (Running)
            foreach (var process in Running) Kill(process);
    }

    private static void Kill(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException)
        {
            // Gone already.
        }
    }

    /// <summary>Reads to the end, keeping at most <see cref="MaxAnswerChars"/>; past that the tool is killed.</summary>
    private static async Task<(string Text, bool Over)> ReadCapped(Process process, StreamReader reader)
    {
        var kept = new StringBuilder();
        var buffer = new char[1024];
        int read;
        while ((read = await reader.ReadAsync(buffer).ConfigureAwait(false)) > 0)
        {
            if (kept.Length + read > MaxAnswerChars)
            {
                Kill(process);
                return (kept.ToString(), true);
            }
            kept.Append(buffer, 0, read);
        }
        return (kept.ToString(), false);
    }

    private KeyringUnavailableException Unusable(int exit, string error)
    {
        string first = error.Split('\n', 2)[0].Trim();
        if (first.Length == 0) return new KeyringUnavailableException($"{tool} exited with {exit}");
        // The tool's messages usually begin with its own name already.
        return new KeyringUnavailableException(first.StartsWith(tool + ":", StringComparison.Ordinal) ? first : $"{tool}: {first}");
    }
}
