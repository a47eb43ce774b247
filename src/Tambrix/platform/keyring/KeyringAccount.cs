namespace Tambrix.Platform.Keyring;

/// <summary>
/// Whose password an entry holds: the game server's address and the user name on it. Two data
/// folders playing as different players, or on different servers, keep separate entries.
/// </summary>
public readonly record struct KeyringAccount(string Server, string User);
