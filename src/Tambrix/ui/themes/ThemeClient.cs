using Tambrix.Engine;
using Tambrix.Playfield;

namespace Tambrix.UI;

/// <summary>
/// Makes its element — the first of an image, a raw image, a text or a camera on its object —
/// follow the theme: it is painted in its <see cref="role"/>'s colour of the theme in force.
/// </summary>
public sealed class ThemeClient : Component
{
    public ThemeRole role;

    /// <summary>The opacity the element is painted with, so veils and faint fills stay see-through in either theme.</summary>
    public float alpha = 1f;

    /// <summary>How far a raised card moves from the dark background toward the foreground.</summary>
    private const float RaisedLift = 0.09f;

    /// <summary>
    /// The foreground's share in a faint surface under the pointer and pressed: what a see-through
    /// faint control shows then (its 12 % raised 1.7 and 2.8 times).
    /// </summary>
    private const float HoverShare = 0.204f, PressedShare = 0.336f;

    private GlobalVariables? globalVariables;
    private bool? paintedDark;
    private ThemeServer? server;

    protected override void OnEnable()
    {
        // A panel shown for the first time draws in the frame it is shown, before its first-frame
        // step: paint now, so it never shows the other theme for a frame.
        if (Find()) UpdateTheme();
    }

    protected override void Start()
    {
        if (!Find()) return;
        server!.AddClient(this);
        // Painted when enabled already: paint again only if the theme changed since, so a colour
        // set in between (a highlighted row) is kept.
        if (paintedDark != globalVariables!.darkTheme) UpdateTheme();
    }

    protected override void OnDestroy() => server?.RemoveClient(this);

    /// <summary>Repaints the first themed element found on the object; an object without one is left alone.</summary>
    public void UpdateTheme()
    {
        if (globalVariables is null) return;
        paintedDark = globalVariables.darkTheme;
        var owner = Owner;
        if (owner.GetComponent<Image>() is { } image)
        {
            image.Color = Pick();
            if (role == ThemeRole.FaintSurface && owner.GetComponent<Selectable>() is { } control) TintFaintControl(control, image.Color);
        }
        else if (owner.GetComponent<RawImage>() is { } raw) raw.Color = Pick();
        else if (owner.GetComponent<Text>() is { } text) text.Color = Pick();
        else if (owner.GetComponent<Camera>() is { } camera) camera.BackgroundColor = Pick();
    }

    private Color Pick()
    {
        var palette = globalVariables!;
        var color = role switch
        {
            ThemeRole.Ink => palette.GetForeground(),
            ThemeRole.FaintSurface => palette.GetFaintSurface(),
            ThemeRole.Drops => palette.GetDrops(),
            ThemeRole.Warning => palette.GetWarning(),
            ThemeRole.Raised => palette.darkTheme ? Color.Lerp(palette.GetBackground(), palette.GetForeground(), RaisedLift) : palette.GetBackground(),
            _ => palette.GetBackground(),
        };
        return color.WithAlpha(color.A * alpha);
    }

    /// <summary>The control's tints take its opaque face to the greys a see-through faint one would show.</summary>
    private void TintFaintControl(Selectable control, Color face)
    {
        var palette = globalVariables!;
        control.HighlightedColor = Ratio(Color.Lerp(palette.GetBackground(), palette.GetForeground(), HoverShare), face);
        control.PressedColor = Ratio(Color.Lerp(palette.GetBackground(), palette.GetForeground(), PressedShare), face);
    }

    private static Color Ratio(Color wanted, Color face) => new(wanted.R / face.R, wanted.G / face.G, wanted.B / face.B);

    private bool Find()
    {
        if (globalVariables is not null) return true;
        if (Scene.FindWithTag("SceneController") is not { } controller) return false;
        globalVariables = controller.GetComponent<GlobalVariables>();
        server = controller.GetComponent<ThemeServer>();
        return globalVariables is not null && server is not null;
    }
}
