namespace Tambrix.GameServer.Storage;

/// <summary>A PBKDF2-SHA256 result as stored: the count travels with the hash so it can be raised later.</summary>
public sealed record PasswordHash(int Iterations, byte[] Salt, byte[] Hash);
