using System.ComponentModel;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace Tambrix.Platform;

/// <summary>
/// Opens http and https addresses in the default browser: xdg-open on Linux, open on macOS,
/// the shell's own handler on Windows. The address goes as a single argument, never through a
/// command shell, and only in its parsed, escaped form.
/// </summary>
public sealed class SystemUrlOpener(ILog log, HostOs os) : IUrlOpener
{
    public bool Open(string url)
    {
        if (!TryParseWebAddress(url, out var address))
        {
            log.Warn("Refused to open a link that is not an http or https address.");
            return false;
        }
        try
        {
            using var process = Process.Start(StartInfoFor(address, os));
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warn($"Could not open the browser: {e.Message}");
            return false;
        }
    }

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
        if (os == HostOs.Windows) return new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };
        var info = new ProcessStartInfo(os == HostOs.MacOS ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }
}
