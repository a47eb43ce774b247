/*
 * Keeps one remembered password in one sealed file, so storing for a second account replaces the
 * first one's entry. Store joins the account's prefix to the password, has Transform seal the
 * bytes and writes them to the path; lookups go the other way through Read and then test the
 * prefix. Both forget methods look up first and delete the file only if its entry is the one
 * meant. A missing file reads as no entry, while I/O and DPAPI failures surface as
 * KeyringUnavailableException.
 */
using System.ComponentModel;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;
using Tambrix.Platform.Settings;

namespace Tambrix.Platform.Keyring;

/// <summary>
/// Windows: the password sealed with DPAPI for the current user (only this user on this machine
/// can open it) and kept as a small file in the data folder, so each data folder has its own. The
/// sealed text names the server and user before the password ("server", NUL, "user", NUL,
/// password); earlier versions sealed the password alone. Called straight through crypt32, so no
/// package is needed.
/// </summary>
[SupportedOSPlatform("windows")]
public sealed class DpapiKeyring(string path) : IKeyring
{
    public const string FileName = "credential.bin";

    private const int UiForbidden = 0x1;

    /// <summary>
    /// Goes into both sealing and opening, so changing these bytes would make existing files
    /// impossible to open.
    /// </summary>
    private static readonly byte[] Entropy = "Tambrix remembered password"u8.ToArray();

    /// <summary>
    /// For server "a" and user "b" the prefix is four characters (a, NUL, b, NUL), and what follows
    /// it is the password. Another account's entry fails the match and gives null.
    /// </summary>
    public string? Lookup(KeyringAccount account) =>
        Read() is { } text && text.StartsWith(Prefix(account), StringComparison.Ordinal) ? text[Prefix(account).Length..] : null;

    public void Store(KeyringAccount account, string secret)
    {
        byte[] plain = Encoding.UTF8.GetBytes(Prefix(account) + secret);
        try
        {
            AtomicFile.Write(path, Transform(plain, protect: true), backupPath: null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new KeyringUnavailableException($"cannot write {path}: {e.Message}");
        }
        finally
        {
            Array.Clear(plain);
        }
    }

    public void Forget(KeyringAccount account)
    {
        // The file may hold another account's entry, which must survive this call.
        if (Lookup(account) is not null) Delete();
    }

    /// <summary>
    /// Text sealed by Store has NULs from its prefix, so text without one is taken as a
    /// password-only entry.
    /// </summary>
    public string? LookupOld() => Read() is { } text && !text.Contains('\0') ? text : null;

    public void ForgetOld()
    {
        if (LookupOld() is not null) Delete();
    }

    private static string Prefix(KeyringAccount account) => account.Server + "\0" + account.User + "\0";

    private string? Read()
    {
        byte[] sealedBytes;
        try
        {
            sealedBytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Tested before the general I/O case, since both exceptions derive from IOException:
            // no file means nothing is stored, not that the keyring is unusable.
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new KeyringUnavailableException($"cannot read {path}: {e.Message}");
        }
        byte[] plain = Transform(sealedBytes, protect: false);
        try
        {
            return Encoding.UTF8.GetString(plain);
        }
        finally
        {
            Array.Clear(plain);
        }
    }

    private void Delete()
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new KeyringUnavailableException($"cannot remove {path}: {e.Message}");
        }
    }

    private static byte[] Transform(byte[] input, bool protect)
    {
        // Pinned so that the garbage collector cannot move the arrays while the blobs hold their
        // raw addresses.
        var handle = GCHandle.Alloc(input, GCHandleType.Pinned);
        var entropyHandle = GCHandle.Alloc(Entropy, GCHandleType.Pinned);
        try
        {
            var data = new Blob { Size = input.Length, Data = handle.AddrOfPinnedObject() };
            var entropy = new Blob { Size = Entropy.Length, Data = entropyHandle.AddrOfPinnedObject() };
            bool ok = protect
                ? CryptProtectData(in data, null, in entropy, IntPtr.Zero, IntPtr.Zero, UiForbidden, out var output)
                : CryptUnprotectData(in data, IntPtr.Zero, in entropy, IntPtr.Zero, IntPtr.Zero, UiForbidden, out output);
            if (!ok) throw new KeyringUnavailableException("DPAPI: " + new Win32Exception(Marshal.GetLastWin32Error()).Message);
            try
            {
                var result = new byte[output.Size];
                Marshal.Copy(output.Data, result, 0, output.Size);
                return result;
            }
            finally
            {
                // DPAPI allocates the output buffer and leaves the caller to release it with
                // LocalFree, here once the bytes are copied.
                LocalFree(output.Data);
            }
        }
        finally
        {
            handle.Free();
            entropyHandle.Free();
        }
    }

    /// <summary>
    /// Mirrors the native DATA_BLOB, a 32-bit byte count followed by a pointer, so the field order
    /// must stay.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Blob
    {
        public int Size;
        public IntPtr Data;
    }

    [DllImport("crypt32.dll", SetLastError = true, CharSet = CharSet.Unicode)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool CryptProtectData(in Blob dataIn, string? description, in Blob entropy, IntPtr reserved, IntPtr prompt, int flags, out Blob dataOut);

    [DllImport("crypt32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool CryptUnprotectData(in Blob dataIn, IntPtr description, in Blob entropy, IntPtr reserved, IntPtr prompt, int flags, out Blob dataOut);

    [DllImport("kernel32.dll")]
    private static extern IntPtr LocalFree(IntPtr memory);
}
