using Tambrix.Engine;
using Tambrix.UI;

namespace Tambrix.SceneData;

/// <summary>
/// What a builder paints an element in: a <see cref="ThemeRole"/> at an opacity, which follows
/// the theme, or a colour of the element's own (<see cref="Fixed"/>), which stays the same in
/// both themes. <see cref="Color"/> is what it shows in the light theme, the one it is built in.
/// </summary>
internal readonly record struct Paint
{
    private Paint(ThemeRole? role, Color color)
    {
        Role = role;
        Color = color;
    }

    public ThemeRole? Role { get; }

    public Color Color { get; }

    public float Alpha => Color.A;

    public static Paint Of(ThemeRole role) => new(role, LightColor(role));

    public static Paint Fixed(Color color) => new(null, color);

    public Paint WithAlpha(float alpha) => new(Role, Color.WithAlpha(alpha));

    private static Color LightColor(ThemeRole role) => role switch
    {
        ThemeRole.Ink => Palette.Foreground,
        ThemeRole.FaintSurface => Palette.FaintSurface,
        ThemeRole.Drops => Palette.Drops,
        ThemeRole.Warning => Palette.Accent,
        _ => Palette.Background,
    };
}
