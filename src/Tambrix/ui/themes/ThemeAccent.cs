namespace Tambrix.UI;

/// <summary>The palette's colour pairs besides background and foreground that follow the theme.</summary>
public enum ThemeAccent
{
    /// <summary>Background or foreground, by the element's kind and <see cref="ThemeClient.inverse"/>.</summary>
    None,

    /// <summary>The drops' own colour: icons, counters, rewards.</summary>
    Drops,

    /// <summary>Warnings, errors and new records.</summary>
    Warning,

    /// <summary>
    /// A card over a dimmed screen: the background, lifted a little toward the foreground in the
    /// dark theme so the card stands off the dimmed dark screen behind it.
    /// </summary>
    Raised,
}
