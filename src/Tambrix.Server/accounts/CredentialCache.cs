using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Tambrix.GameServer.Storage;

namespace Tambrix.GameServer.Accounts;

/// <summary>
/// Name and password pairs verified a short while ago, so a run report or a settings upload does
/// not pay the key derivation again. Only a keyed hash of the pair under a secret made afresh by
/// every process is kept, never the password. An entry is tied to the stored hash it was checked
/// against: once the password is stored anew (another salt), the entry no longer matches.
/// </summary>
public sealed class CredentialCache
{
    public static readonly TimeSpan DefaultLifetime = TimeSpan.FromMinutes(10);
    public const int DefaultCapacity = 20_000;

    private readonly byte[] secret = RandomNumberGenerator.GetBytes(32);
    private readonly ConcurrentDictionary<Key, Entry> entries = new();
    private readonly TimeProvider time;
    private readonly TimeSpan lifetime;
    private readonly int capacity;

    public CredentialCache(TimeProvider time) : this(time, DefaultLifetime, DefaultCapacity) { }

    internal CredentialCache(TimeProvider time, TimeSpan lifetime, int capacity)
    {
        this.time = time;
        this.lifetime = lifetime;
        this.capacity = capacity;
    }

    public int Count => entries.Count;

    public bool IsVerified(string name, string password, StoredAccount account)
    {
        var key = KeyOf(name, password);
        if (!entries.TryGetValue(key, out var entry)) return false;
        if (entry.ExpiresAt <= time.GetUtcNow())
        {
            entries.TryRemove(key, out _);
            return false;
        }
        return entry.AccountId == account.Id && entry.Stamp == StampOf(account.Password);
    }

    public void Remember(string name, string password, long accountId, PasswordHash stored)
    {
        var now = time.GetUtcNow();
        if (entries.Count >= capacity)
        {
            foreach (var (key, entry) in entries)
                if (entry.ExpiresAt <= now) entries.TryRemove(key, out _);
            // Still full of live entries: start over rather than grow; those players pay one derivation again.
            if (entries.Count >= capacity) entries.Clear();
        }
        entries[KeyOf(name, password)] = new Entry(accountId, StampOf(stored), now + lifetime);
    }

    /// <summary>Drops every entry of the account, for when its password is stored anew.</summary>
    public void Forget(long accountId)
    {
        foreach (var (key, entry) in entries)
            if (entry.AccountId == accountId) entries.TryRemove(key, out _);
    }

    private Key KeyOf(string name, string password)
    {
        // The name's length goes first so ("ab", "c") and ("a", "bc") never meet.
        int nameBytes = Encoding.UTF8.GetByteCount(name);
        var input = new byte[4 + nameBytes + Encoding.UTF8.GetByteCount(password)];
        BinaryPrimitives.WriteInt32LittleEndian(input, nameBytes);
        Encoding.UTF8.GetBytes(name, input.AsSpan(4));
        Encoding.UTF8.GetBytes(password, input.AsSpan(4 + nameBytes));
        Span<byte> mac = stackalloc byte[32];
        HMACSHA256.HashData(secret, input, mac);
        CryptographicOperations.ZeroMemory(input);
        return new Key(
            BinaryPrimitives.ReadUInt64LittleEndian(mac),
            BinaryPrimitives.ReadUInt64LittleEndian(mac[8..]),
            BinaryPrimitives.ReadUInt64LittleEndian(mac[16..]),
            BinaryPrimitives.ReadUInt64LittleEndian(mac[24..]));
    }

    private static ulong StampOf(PasswordHash stored) =>
        stored.Hash.Length >= 8 ? BinaryPrimitives.ReadUInt64LittleEndian(stored.Hash) ^ (ulong)stored.Iterations : 0;

    private readonly record struct Key(ulong A, ulong B, ulong C, ulong D);

    private readonly record struct Entry(long AccountId, ulong Stamp, DateTimeOffset ExpiresAt);
}
