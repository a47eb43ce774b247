namespace Tambrix.Platform.Settings;

/// <summary>
/// One stored value with its type. A float is held as its bit pattern so that equality is
/// bit-exact (NaN equals the same NaN, -0 differs from +0).
/// </summary>
internal readonly record struct SettingValue(SettingKind Kind, int Number, string? Text)
{
    public static SettingValue OfInt(int value) => new(SettingKind.Int, value, null);

    public static SettingValue OfFloat(float value) => new(SettingKind.Float, BitConverter.SingleToInt32Bits(value), null);

    public static SettingValue OfFloatBits(int bits) => new(SettingKind.Float, bits, null);

    public static SettingValue OfString(string value) => new(SettingKind.String, 0, SettingsMap.ToValidUnicode(value));

    public float FloatValue => BitConverter.Int32BitsToSingle(Number);

    public override string ToString() => Kind switch
    {
        SettingKind.Int => $"int {Number}",
        SettingKind.Float => $"float 0x{Number:X8}",
        _ => $"string \"{Text}\"",
    };
}
