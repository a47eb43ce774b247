using System.ComponentModel;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Tambrix.Engine;
using Tambrix.Platform.Logging;

namespace Tambrix.Platform.Links;

/// <summary>
/// Opens http and https addresses in the default browser: xdg-open on Linux, open on macOS,
/// the shell's own handler on Windows. The address goes as a single argument, never through a
/// command shell, and only in its parsed, escaped form: beyond what the address syntax requires,
/// the characters a shell treats specially (<c>! $ ' ( ) * ;</c>, and <c>&amp;</c> outside the
/// query, where it separates fields) are percent-encoded, because the opener is itself a script
/// that hands the address on to others.
/// </summary>
public sealed class SystemUrlOpener(ILog log, HostOs os) : IUrlOpener
{
    public bool Open(string url, Request? outcome = null)
    {
        if (!TryParseWebAddress(url, out var address))
        {
            log.Warn("Refused to open a link that is not an http or https address.");
            outcome?.Complete(false, null, "not an http or https address");
            return false;
        }
        Process? process;
        try
        {
            process = Process.Start(StartInfoFor(address, os));
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warn($"Could not open the browser: {e.Message}");
            outcome?.Complete(false, null, e.Message);
            return false;
        }
        if (process is null || outcome is null)
        {
            process?.Dispose();
            outcome?.Complete(true, null);
            return true;
        }
        // xdg-open and open end with an error when they find nothing to open the page with; they
        // may also stay as long as the browser they started, so this waits off the main thread.
        _ = Task.Run(() =>
        {
            using (process)
            {
                // An opener still running after a while has handed the page to a browser.
                if (!process.WaitForExit(OpenerPatience) || process.ExitCode == 0)
                {
                    outcome.Complete(true, null);
                    return;
                }
                log.Warn($"Could not open the browser: {process.StartInfo.FileName} ended with exit code {process.ExitCode}.");
                outcome.Complete(false, null, $"exit code {process.ExitCode}");
            }
        });
        return true;
    }

    private static readonly TimeSpan OpenerPatience = TimeSpan.FromSeconds(10);

    /// <summary>An absolute http or https address; anything else (other schemes, relative or blank text) is not.</summary>
    internal static bool TryParseWebAddress(string? url, [NotNullWhen(true)] out Uri? address)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var parsed) && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps))
        {
            address = parsed;
            return true;
        }
        address = null;
        return false;
    }

    internal static ProcessStartInfo StartInfoFor(Uri address, HostOs os)
    {
        string text = Encoded(address);
        if (os == HostOs.Windows) return new ProcessStartInfo(text) { UseShellExecute = true };
        var info = new ProcessStartInfo(os == HostOs.MacOS ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(text);
        return info;
    }

    /// <summary>
    /// The address with every character outside the unreserved and reserved sets encoded (the
    /// parser has done that) and the shell-significant reserved ones too. They mean the same to a
    /// web server in a path, a query value or a fragment; the query's "&amp;" keeps its raw form.
    /// </summary>
    internal static string Encoded(Uri address)
    {
        string text = address.AbsoluteUri;
        var result = new System.Text.StringBuilder(text.Length + 16);
        int hierarchy = text.IndexOf("//", StringComparison.Ordinal) + 2;
        bool inQuery = false, inFragment = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '#') (inQuery, inFragment) = (false, true);
            else if (c == '?' && !inFragment) inQuery = true;
            bool encode = i >= hierarchy && (c is '!' or '$' or '\'' or '(' or ')' or '*' or ';' or '`' || (c == '&' && !inQuery));
            if (encode) result.Append('%').Append(((int)c).ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            else result.Append(c);
        }
        return result.ToString();
    }
}
