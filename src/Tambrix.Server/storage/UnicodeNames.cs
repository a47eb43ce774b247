using System.Runtime.InteropServices;

namespace Tambrix.GameServer.Storage;

/// <summary>
/// Names as a player sees them, through the system's ICU library (libicu; .NET runs here with
/// invariant globalization, so its own normalisation leaves text as it is).
/// <list type="bullet">
/// <item><see cref="Compose"/>: the composed form (NFC), so "é" as one character or as "e" and an accent is one name.</item>
/// <item><see cref="SkeletonOf"/>: Unicode's confusable skeleton (UTS #39, from Unicode's
/// confusables.txt as built into ICU), so "José" and "Jоsé" with a Cyrillic "о" cannot both be taken.</item>
/// </list>
/// Where no ICU library can be found (not on Linux) names stay as sent and the skeleton is the
/// lower-cased name: exact names stay distinct, look-alikes are not caught; <see cref="HasIcu"/> tells which.
/// </summary>
public static class UnicodeNames
{
    private static readonly Icu? Library = Icu.Load();

    private delegate IntPtr OpenFunction(ref int status);

    private delegate int SkeletonFunction(IntPtr checker, uint type, [MarshalAs(UnmanagedType.LPWStr)] string id, int length, IntPtr dest, int capacity, ref int status);

    private delegate int NormalizeFunction(IntPtr normalizer, [MarshalAs(UnmanagedType.LPWStr)] string source, int length, IntPtr dest, int capacity, ref int status);

    public static bool HasIcu => Library is not null;

    public static string Compose(string name)
    {
        // Below U+0300 every character is its own composed form and combines with nothing before it.
        foreach (char c in name)
        {
            if (c >= '\u0300') return (Library is null ? null : Icu.Call((dest, capacity, ref status) => Library.Normalize(Library.Nfc, name, name.Length, dest, capacity, ref status), name)) ?? name;
        }
        return name;
    }

    public static string SkeletonOf(string name) =>
        (Library is null ? null : Icu.Call((dest, capacity, ref status) => Library.Skeleton(Library.Checker, 0, name, name.Length, dest, capacity, ref status), name))
        ?? name.ToLowerInvariant();

    private delegate int Writer(IntPtr dest, int capacity, ref int status);

    private sealed class Icu(SkeletonFunction skeleton, IntPtr checker, NormalizeFunction normalize, IntPtr nfc)
    {
        public SkeletonFunction Skeleton { get; } = skeleton;

        public IntPtr Checker { get; } = checker;

        public NormalizeFunction Normalize { get; } = normalize;

        public IntPtr Nfc { get; } = nfc;

        /// <summary>The text written, or null when ICU refuses it (a lone surrogate, say).</summary>
        public static string? Call(Writer write, string source)
        {
            int capacity = (source.Length * 4) + 16;
            IntPtr dest = Marshal.AllocHGlobal(capacity * 2);
            try
            {
                int status = 0;
                int length = write(dest, capacity, ref status);
                // A status above zero is an ICU error; below zero only a warning.
                return status <= 0 && length <= capacity ? Marshal.PtrToStringUni(dest, length) : null;
            }
            finally
            {
                Marshal.FreeHGlobal(dest);
            }
        }

        public static Icu? Load()
        {
            // The library carries its version in its file and symbol names; look from new to old.
            for (int version = 99; version >= 50; version--)
            {
                if (!NativeLibrary.TryLoad($"libicui18n.so.{version}", out IntPtr i18n)) continue;
                if (!NativeLibrary.TryLoad($"libicuuc.so.{version}", out IntPtr common)
                    || !NativeLibrary.TryGetExport(i18n, $"uspoof_open_{version}", out IntPtr open)
                    || !NativeLibrary.TryGetExport(i18n, $"uspoof_getSkeleton_{version}", out IntPtr skeleton)
                    || !NativeLibrary.TryGetExport(common, $"unorm2_getNFCInstance_{version}", out IntPtr nfcInstance)
                    || !NativeLibrary.TryGetExport(common, $"unorm2_normalize_{version}", out IntPtr normalize))
                    return null;
                int status = 0;
                IntPtr checker = Marshal.GetDelegateForFunctionPointer<OpenFunction>(open)(ref status);
                if (status > 0 || checker == IntPtr.Zero) return null;
                IntPtr nfc = Marshal.GetDelegateForFunctionPointer<OpenFunction>(nfcInstance)(ref status);
                if (status > 0 || nfc == IntPtr.Zero) return null;
                return new Icu(Marshal.GetDelegateForFunctionPointer<SkeletonFunction>(skeleton), checker,
                    Marshal.GetDelegateForFunctionPointer<NormalizeFunction>(normalize), nfc);
            }
            return null;
        }
    }
}
