/*
 * Finds, adds, changes and removes password items by service and account name, both passed as
 * UTF-8 bytes with their byte lengths. The public methods turn an account, or the fixed older
 * name, into such bytes and hand over to private overloads, which begin by searching for the item.
 * Not found is an ordinary outcome there: null for a lookup, an add for a store, nothing to do for
 * a forget. Other nonzero statuses from searching or changing go through Check and become
 * KeyringUnavailableException.
 */
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;

namespace Tambrix.Platform.Keyring;

/// <summary>
/// macOS: each password as a generic password item in the user's login keychain (service
/// "Tambrix", account "user on server"; earlier versions kept one item, account "remembered
/// password"), through the Security framework's C functions, so no package is needed. The
/// keychain itself may ask the player to allow the access.
/// </summary>
[SupportedOSPlatform("macos")]
public sealed class KeychainKeyring : IKeyring
{
    private const string Security = "/System/Library/Frameworks/Security.framework/Security";
    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
    private const int ItemNotFound = -25300;

    private static readonly byte[] Service = "Tambrix"u8.ToArray();
    /// <summary>
    /// Names built by Account contain " on ", which this one lacks, so the older item never
    /// collides with a per-account one.
    /// </summary>
    private static readonly byte[] OldAccount = "remembered password"u8.ToArray();

    public string? Lookup(KeyringAccount account) => Lookup(Account(account));

    public void Store(KeyringAccount account, string secret) => Store(Account(account), secret);

    public void Forget(KeyringAccount account) => Forget(Account(account));

    public string? LookupOld() => Lookup(OldAccount);

    public void ForgetOld() => Forget(OldAccount);

    /// <summary>
    /// User "ann" and server "s1" give "ann on s1"; items already stored are found only while this
    /// format stays the same.
    /// </summary>
    private static byte[] Account(KeyringAccount account) => Encoding.UTF8.GetBytes(account.User + " on " + account.Server);

    private static string? Lookup(byte[] account)
    {
        int status = SecKeychainFindGenericPassword(IntPtr.Zero, (uint)Service.Length, Service, (uint)account.Length, account, out uint length, out IntPtr data, out IntPtr item);
        if (status == ItemNotFound) return null;
        // Must come before data and item are used, since they are meaningful only after a
        // successful search.
        Check(status, "reading");
        try
        {
            // The password is copied out of the keychain's own buffer, and this managed copy is
            // zeroed once decoded.
            var bytes = new byte[length];
            Marshal.Copy(data, bytes, 0, (int)length);
            try
            {
                return Encoding.UTF8.GetString(bytes);
            }
            finally
            {
                Array.Clear(bytes);
            }
        }
        finally
        {
            // Freeing what the keychain handed out cannot be retried; its status is of no use.
            _ = SecKeychainItemFreeContent(IntPtr.Zero, data);
            if (item != IntPtr.Zero) CFRelease(item);
        }
    }

    private static void Store(byte[] account, string secret)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(secret);
        try
        {
            // The zero pointers ask for the item without its password; the item reference is what
            // lets an existing entry be changed in place.
            int status = SecKeychainFindGenericPassword(IntPtr.Zero, (uint)Service.Length, Service, (uint)account.Length, account, IntPtr.Zero, IntPtr.Zero, out IntPtr item);
            if (status == ItemNotFound)
            {
                // No item reference is requested back, so this path has nothing to release.
                Check(SecKeychainAddGenericPassword(IntPtr.Zero, (uint)Service.Length, Service, (uint)account.Length, account, (uint)bytes.Length, bytes, IntPtr.Zero), "adding");
                return;
            }
            Check(status, "finding");
            try
            {
                // Zero for the attributes leaves the service and account as they are and replaces
                // only the password.
                Check(SecKeychainItemModifyAttributesAndData(item, IntPtr.Zero, (uint)bytes.Length, bytes), "changing");
            }
            finally
            {
                CFRelease(item);
            }
        }
        finally
        {
            Array.Clear(bytes);
        }
    }

    private static void Forget(byte[] account)
    {
        int status = SecKeychainFindGenericPassword(IntPtr.Zero, (uint)Service.Length, Service, (uint)account.Length, account, IntPtr.Zero, IntPtr.Zero, out IntPtr item);
        if (status == ItemNotFound) return;
        Check(status, "finding");
        try
        {
            Check(SecKeychainItemDelete(item), "removing");
        }
        finally
        {
            // Deleting the item from the keychain does not drop the reference held here, so it is
            // released whether or not the deletion worked.
            CFRelease(item);
        }
    }

    /// <summary>
    /// Status 0 is success. Status -50 while "finding" gives "the keychain refused finding the
    /// password (status -50)".
    /// </summary>
    private static void Check(int status, string doing)
    {
        if (status != 0) throw new KeyringUnavailableException($"the keychain refused {doing} the password (status {status})");
    }

    [DllImport(Security)]
    private static extern int SecKeychainFindGenericPassword(IntPtr keychains, uint serviceLength, byte[] service, uint accountLength, byte[] account,
        out uint passwordLength, out IntPtr passwordData, out IntPtr item);

    /// <summary>
    /// Binds the same native function as the declaration above, with the password outputs as plain
    /// pointers so that zero can be passed for them.
    /// </summary>
    [DllImport(Security, EntryPoint = "SecKeychainFindGenericPassword")]
    private static extern int SecKeychainFindGenericPassword(IntPtr keychains, uint serviceLength, byte[] service, uint accountLength, byte[] account,
        IntPtr passwordLength, IntPtr passwordData, out IntPtr item);

    [DllImport(Security)]
    private static extern int SecKeychainAddGenericPassword(IntPtr keychain, uint serviceLength, byte[] service, uint accountLength, byte[] account,
        uint passwordLength, byte[] passwordData, IntPtr item);

    [DllImport(Security)]
    private static extern int SecKeychainItemModifyAttributesAndData(IntPtr item, IntPtr attributes, uint length, byte[] data);

    [DllImport(Security)]
    private static extern int SecKeychainItemDelete(IntPtr item);

    [DllImport(Security)]
    private static extern int SecKeychainItemFreeContent(IntPtr attributes, IntPtr data);

    [DllImport(CoreFoundation)]
    private static extern void CFRelease(IntPtr item);
}
