namespace Tambrix.Platform;

/// <summary>Opens an outside address in the player's browser. Only http and https addresses are opened.</summary>
public interface IUrlOpener
{
    /// <summary>True when the address was handed to the browser; anything else is refused and logged.</summary>
    bool Open(string url);
}
