namespace Tambrix.Online;

/// <summary>The theme, switched to the account's choice.</summary>
public interface ISyncedTheme
{
    void ChangeTheme(bool darkThemeActive);
}
