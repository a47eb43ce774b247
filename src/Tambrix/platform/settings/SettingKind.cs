namespace Tambrix.Platform.Settings;

/// <summary>The type a setting was written with.</summary>
internal enum SettingKind
{
    Int,
    Float,
    String,
}
