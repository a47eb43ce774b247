using System.Buffers;
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Tambrix.GameServer.Storage;

namespace Tambrix.GameServer.Accounts;

/// <summary>
/// Name and password pairs verified lately, so a run report or a settings upload does not pay the
/// key derivation again. Only a keyed hash of the pair under a secret made afresh by every process
/// is kept, never the password. An entry is tied to the stored hash it was checked against: once
/// the password is stored anew (another salt), the entry no longer matches.
/// <para>
/// Bounded and least-recently-used: a full cache lets go of the player who has been away longest,
/// never of everyone at once, and an entry lives until its player has been idle for the idle time.
/// An entry costs about 90 bytes (a 16-byte key, the slot with its links and the dictionary's
/// share), so the default million players take about 90 MB; the slots grow with use, so a small
/// server never pays for the room it does not use. A hit allocates nothing.
/// </para>
/// </summary>
public sealed class CredentialCache
{
    public static readonly TimeSpan DefaultIdleTime = TimeSpan.FromMinutes(30);
    public const int DefaultCapacity = 1_000_000;

    private const int None = -1;
    private const int StackInputBytes = 1024;

    private readonly byte[] secret = RandomNumberGenerator.GetBytes(32);
    private readonly Lock gate = new();
    private readonly Dictionary<Key, int> index = [];
    private readonly TimeProvider time;
    private readonly long idleTicks;
    private readonly int capacity;
    private Slot[] slots = new Slot[16];
    private int used;
    private int free = None;

    // Most recently used first.
    private int head = None;
    private int tail = None;

    public CredentialCache(TimeProvider time) : this(time, DefaultIdleTime, DefaultCapacity) { }

    public CredentialCache(TimeProvider time, TimeSpan idleTime, int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(idleTime, TimeSpan.Zero);
        this.time = time;
        idleTicks = idleTime.Ticks;
        this.capacity = capacity;
    }

    public int Count
    {
        get
        {
            lock (gate) return index.Count;
        }
    }

    public bool IsVerified(string name, string password, StoredAccount account)
    {
        var key = KeyOf(name, password);
        long now = time.GetUtcNow().UtcTicks;
        ulong stamp = StampOf(account.Password);
        lock (gate)
        {
            if (!index.TryGetValue(key, out int at)) return false;
            ref var slot = ref slots[at];
            if (now - slot.LastUse >= idleTicks)
            {
                Remove(at);
                return false;
            }
            if (slot.AccountId != account.Id || slot.Stamp != stamp) return false;
            slot.LastUse = now;
            MoveToFront(at);
            return true;
        }
    }

    public void Remember(string name, string password, long accountId, PasswordHash stored)
    {
        var key = KeyOf(name, password);
        long now = time.GetUtcNow().UtcTicks;
        ulong stamp = StampOf(stored);
        lock (gate)
        {
            if (index.TryGetValue(key, out int at))
            {
                slots[at].AccountId = accountId;
                slots[at].Stamp = stamp;
                slots[at].LastUse = now;
                MoveToFront(at);
                return;
            }
            if (index.Count >= capacity) Remove(tail);
            at = TakeSlot();
            slots[at] = new Slot { Key = key, AccountId = accountId, Stamp = stamp, LastUse = now, Previous = None, Next = head };
            if (head != None) slots[head].Previous = at;
            head = at;
            if (tail == None) tail = at;
            index.Add(key, at);
        }
    }

    /// <summary>Drops every entry of the account, for when its password is stored anew.</summary>
    public void Forget(long accountId)
    {
        lock (gate)
        {
            for (int at = head; at != None;)
            {
                int next = slots[at].Next;
                if (slots[at].AccountId == accountId) Remove(at);
                at = next;
            }
        }
    }

    private int TakeSlot()
    {
        if (free != None)
        {
            int at = free;
            free = slots[at].Next;
            return at;
        }
        if (used == slots.Length) Array.Resize(ref slots, (int)Math.Min((long)slots.Length * 2, capacity));
        return used++;
    }

    private void Remove(int at)
    {
        Unlink(at);
        index.Remove(slots[at].Key);
        slots[at] = new Slot { Next = free };
        free = at;
    }

    private void MoveToFront(int at)
    {
        if (at == head) return;
        Unlink(at);
        slots[at].Previous = None;
        slots[at].Next = head;
        if (head != None) slots[head].Previous = at;
        head = at;
        if (tail == None) tail = at;
    }

    private void Unlink(int at)
    {
        ref var slot = ref slots[at];
        if (slot.Previous != None) slots[slot.Previous].Next = slot.Next;
        else head = slot.Next;
        if (slot.Next != None) slots[slot.Next].Previous = slot.Previous;
        else tail = slot.Previous;
    }

    private Key KeyOf(string name, string password)
    {
        // The name's length goes first so ("ab", "c") and ("a", "bc") never meet.
        int nameBytes = Encoding.UTF8.GetByteCount(name);
        int length = 4 + nameBytes + Encoding.UTF8.GetByteCount(password);
        byte[]? rented = length > StackInputBytes ? ArrayPool<byte>.Shared.Rent(length) : null;
        Span<byte> input = rented is null ? stackalloc byte[StackInputBytes] : rented;
        input = input[..length];
        BinaryPrimitives.WriteInt32LittleEndian(input, nameBytes);
        Encoding.UTF8.GetBytes(name, input[4..]);
        Encoding.UTF8.GetBytes(password, input[(4 + nameBytes)..]);
        Span<byte> mac = stackalloc byte[32];
        HMACSHA256.HashData(secret, input, mac);
        CryptographicOperations.ZeroMemory(input);
        if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        // Half the MAC is plenty: two live pairs meeting by chance in 128 bits is beyond any number of players.
        return new Key(BinaryPrimitives.ReadUInt64LittleEndian(mac), BinaryPrimitives.ReadUInt64LittleEndian(mac[8..]));
    }

    private static ulong StampOf(PasswordHash stored) =>
        stored.Hash.Length >= 8 ? BinaryPrimitives.ReadUInt64LittleEndian(stored.Hash) ^ (ulong)stored.Iterations : 0;

    private readonly record struct Key(ulong A, ulong B);

    private struct Slot
    {
        public Key Key;
        public long AccountId;
        public ulong Stamp;
        public long LastUse;
        public int Previous;
        public int Next;
    }
}
