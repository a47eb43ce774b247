namespace Tambrix.Platform.Keyring;

/// <summary>The machine has no keyring the game can use (no daemon, no bus, no tool, locked).</summary>
public sealed class KeyringUnavailableException(string reason) : Exception(reason);
