namespace Tambrix.GameServer.Storage;

/// <summary>The end of one life, reported under an account.</summary>
public sealed record RunReport(string Death, int Score, int Drops, int Best, int TimePlayed);
