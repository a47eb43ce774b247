namespace Tambrix.Platform;

/// <summary>The type a setting was written with.</summary>
internal enum SettingKind
{
    Int,
    Float,
    String,
}
