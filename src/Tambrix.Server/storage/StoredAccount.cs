/*
 * Holds one account's stored data as a record compared by value.
 */
namespace Tambrix.GameServer.Storage;

public sealed record StoredAccount(long Id, string Name, PasswordHash Password, int Best, int Drops);
