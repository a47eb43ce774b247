using System.Globalization;

namespace Tambrix.Online;

/// <summary>
/// A decibel level as it travels to and from the server: general format, at most 7 significant
/// digits, "." as the decimal point and no grouping, whatever number format the device uses.
/// </summary>
internal static class SettingsText
{
    public static string Level(float decibels) => decibels.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>
    /// A finite decimal number: white space around it, a sign and an exponent accepted, "." as the
    /// point; no grouping, no NUL (which the runtime's parser lets through), no NaN or infinity.
    /// </summary>
    public static bool ReadLevel(string field, out float decibels) =>
        float.TryParse(field, NumberStyles.Float, CultureInfo.InvariantCulture, out decibels)
        && float.IsFinite(decibels) && !field.Contains('\0');
}
