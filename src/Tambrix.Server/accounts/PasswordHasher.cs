using System.Security.Cryptography;
using System.Text;
using Tambrix.GameServer.Storage;

namespace Tambrix.GameServer.Accounts;

/// <summary>
/// PBKDF2-SHA256 with a random 16-byte salt per password. Verifying always runs the full
/// derivation with the stored count and compares in fixed time, so a wrong password costs what a
/// right one does. The count can only be lowered from the tests.
/// </summary>
public sealed class PasswordHasher
{
    public const int ProductionIterations = 600_000;

    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    // Guards against a damaged row asking for a derivation that never ends.
    private const int MaxStoredIterations = 100_000_000;

    public PasswordHasher() : this(ProductionIterations) { }

    internal PasswordHasher(int iterations)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1);
        Iterations = iterations;
    }

    public int Iterations { get; }

    public PasswordHash Hash(string password)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new PasswordHash(Iterations, salt, Derive(password, salt, Iterations));
    }

    public bool Verify(string password, PasswordHash stored)
    {
        if (stored.Iterations < 1 || stored.Iterations > MaxStoredIterations || stored.Hash.Length != HashBytes) return false;
        return CryptographicOperations.FixedTimeEquals(Derive(password, stored.Salt, stored.Iterations), stored.Hash);
    }

    /// <summary>True when the stored hash was made with fewer iterations than this server uses now.</summary>
    public bool IsOutdated(PasswordHash stored) => stored.Iterations < Iterations;

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
