namespace Tambrix.UI;

/// <summary>What an element that follows the theme stands for; each role has a colour in each theme.</summary>
public enum ThemeRole
{
    /// <summary>The page: screens, panels and the labels of solid buttons.</summary>
    Paper,

    /// <summary>Texts, and the faces of solid buttons and of the slider.</summary>
    Ink,

    /// <summary>
    /// A grey control or strip over the playfield, opaque so that what drifts behind passes under
    /// it; as a control it darkens (light theme) or lightens (dark theme) under the pointer.
    /// </summary>
    FaintSurface,

    /// <summary>The drops' own colour: icons, counters, rewards.</summary>
    Drops,

    /// <summary>Warnings, errors and new records.</summary>
    Warning,

    /// <summary>
    /// A card over a dimmed screen: the page, lifted a little toward the ink in the dark theme so
    /// the card stands off the dimmed dark screen behind it.
    /// </summary>
    Raised,
}
