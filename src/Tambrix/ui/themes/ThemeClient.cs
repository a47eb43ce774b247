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
        if (owner.GetComponent<Image>() is { } image) image.Color = Pick();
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
            ThemeRole.Drops => palette.GetDrops(),
            ThemeRole.Warning => palette.GetWarning(),
            ThemeRole.Raised => palette.darkTheme ? Color.Lerp(palette.GetBackground(), palette.GetForeground(), RaisedLift) : palette.GetBackground(),
            _ => palette.GetBackground(),
        };
        return color.WithAlpha(color.A * alpha);
    }

    private bool Find()
    {
        if (globalVariables is not null) return true;
        if (Scene.FindWithTag("SceneController") is not { } controller) return false;
        globalVariables = controller.GetComponent<GlobalVariables>();
        server = controller.GetComponent<ThemeServer>();
        return globalVariables is not null && server is not null;
    }
}
