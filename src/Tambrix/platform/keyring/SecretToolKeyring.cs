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

    private (int Exit, string Output, string Error) Run(string[] arguments, string? input)
    {
        var start = new ProcessStartInfo(tool)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardInputEncoding = Utf8,
            StandardOutputEncoding = Utf8,
            StandardErrorEncoding = Utf8,
        };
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
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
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
                try
                {
                    process.Kill(entireProcessTree: true);
                }
                catch (InvalidOperationException)
                {
                }
                throw new KeyringUnavailableException($"{tool} gave no answer within {AnswerLimit.TotalSeconds:0} s");
            }
            return (process.ExitCode, output.GetAwaiter().GetResult(), error.GetAwaiter().GetResult().Trim());
        }
    }

    private KeyringUnavailableException Unusable(int exit, string error)
    {
        string first = error.Split('\n', 2)[0].Trim();
        if (first.Length == 0) return new KeyringUnavailableException($"{tool} exited with {exit}");
        // The tool's messages usually begin with its own name already.
        return new KeyringUnavailableException(first.StartsWith(tool + ":", StringComparison.Ordinal) ? first : $"{tool}: {first}");
    }
}
