namespace Tambrix.GameServer.Storage;

/// <summary>The end of one life, reported under a device identifier instead of an account.</summary>
public sealed record AnonymousRecord(string Device, string Death, int Score, int Drops, int Record, int TimePlayed);
