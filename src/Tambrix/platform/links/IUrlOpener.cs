using Tambrix.Engine;

namespace Tambrix.Platform.Links;

/// <summary>Opens an outside address in the player's browser. Only http and https addresses are opened.</summary>
public interface IUrlOpener
{
    /// <summary>
    /// True when the address was handed to the browser; anything else is refused and logged. When
    /// given, <paramref name="outcome"/> is completed (from any thread) once it is known whether
    /// the page really opened: false too when the opener found no browser to hand it to.
    /// </summary>
    bool Open(string url, Request? outcome = null);
}
