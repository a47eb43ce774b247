using System.Text;
using Tambrix.Platform.Settings;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Tests.Platform;

/// <summary>
/// The numbered changes the crash test's child process makes to the settings store, one file
/// write each. Compiled into both the tests and tests/Tambrix.CrashWriter, so both sides agree on
/// the state after every step. Steps cycle through all three types, a type change and a delete;
/// floats are signalling NaNs with payloads and subnormals, so any rounding shows.
/// </summary>
internal static class CrashSteps
{
    public static void Apply(ISettingsStore store, int step)
    {
        switch (step % 4)
        {
            case 0:
                store.SetInt("n", step);
                break;
            case 1:
                store.SetFloat("f", FloatFor(step));
                break;
            case 2:
                store.SetString("s", TextFor(step));
                break;
            default:
                if (step / 4 % 2 == 0)
                    store.DeleteKey("s");
                else
                    store.SetInt("s", step);
                break;
        }
    }

    /// <summary>The state after <paramref name="step"/> steps (0: empty).</summary>
    public static MemorySettingsStore StateAfter(int step)
    {
        // Every key's last change lies within the last four steps, so replaying eight from an
        // empty store gives the same state as replaying them all.
        var state = new MemorySettingsStore();
        for (int i = Math.Max(1, step - 7); i <= step; i++)
            Apply(state, i);
        return state;
    }

    private static float FloatFor(int step)
    {
        // Steps stay below 2^22, so the low bits never reach the exponent or the quiet bit.
        int bits = (step / 4 % 3) switch
        {
            0 => step,                                   // positive subnormal
            1 => 0x7F800000 | step,                      // signalling NaN with a payload
            _ => unchecked((int)0x80000000) | step,      // negative subnormal
        };
        return BitConverter.Int32BitsToSingle(bits);
    }

    private static string TextFor(int step)
    {
        // 1 to 60,000 characters, so some writes are large enough to be caught half-way.
        const string Pattern = "aé漢\"\\😀 \n";
        int length = 1 + (int)((long)step * 7919 % 60000);
        var text = new StringBuilder(length + 12).Append(step).Append(':');
        while (text.Length < length)
            text.Append(Pattern);
        return text.ToString();
    }
}
