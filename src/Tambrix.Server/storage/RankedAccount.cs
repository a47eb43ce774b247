namespace Tambrix.GameServer.Storage;

/// <summary>One row of the ranking, in the order the client lists it.</summary>
public sealed record RankedAccount(string Name, int Best, int Drops);
