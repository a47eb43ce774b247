using System.Numerics;
using Tambrix.Engine;
using Tambrix.UI;

namespace Tambrix.SceneData;

/// <summary>
/// The interface's building blocks and their look: groups, labels, buttons, the drop icon, the
/// slider, the check box and the panel frame. Positions and sizes are canvas units of the
/// 1080 × 1920 reference screen.
/// <para>Every element says what it is painted in (<see cref="Paint"/>): one of the theme's roles
/// — <see cref="Ink"/>, <see cref="Paper"/>, <see cref="Faint"/>, <see cref="FaintSurface"/>, <see cref="Drops"/>,
/// <see cref="Warning"/>, <see cref="Raised"/>, each at any opacity — which follows the theme,
/// or a fixed colour, which stays as given in both themes.</para>
/// </summary>
internal static class UiKit
{
    public static readonly Paint Ink = Paint.Of(ThemeRole.Ink);
    public static readonly Paint Paper = Paint.Of(ThemeRole.Paper);

    /// <summary>Grey controls and rows: the ink at low opacity, so they darken a light page and lighten a dark one.</summary>
    public static readonly Paint Faint = Ink.WithAlpha(0.12f);

    /// <summary>The same grey made opaque, for controls and strips over the playfield: the motes drifting behind pass under them.</summary>
    public static readonly Paint FaintSurface = Paint.Of(ThemeRole.FaintSurface);

    public static readonly Paint Drops = Paint.Of(ThemeRole.Drops);
    public static readonly Paint Warning = Paint.Of(ThemeRole.Warning);
    public static readonly Paint Raised = Paint.Of(ThemeRole.Raised);

    public static readonly Vector2 Centre = new(0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>Top-bar controls sit this far in from the screen's corner, inside its top 8 %.</summary>
    public static readonly Vector2 CornerInset = new(100f, -90f);

    public const float CornerButtonSize = 120f;

    public const int BodyFont = 48;
    public const int ButtonFont = 52;
    public const int TitleFont = 96;

    /// <summary>A rectangle of a fixed size at an anchor point.</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = parent.CreateChild(name);
        o.AddComponent(new RectTransform { AnchorMin = anchor, AnchorMax = anchor, AnchoredPosition = position, SizeDelta = size });
        return o;
    }

    /// <summary>A rectangle covering its parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name)
    {
        var o = parent.CreateChild(name);
        o.AddComponent(new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        return o;
    }

    /// <summary>A full-screen backdrop that takes every press, so nothing behind it is hit.</summary>
    public static SceneObject Overlay(SceneObject parent, string name, float alpha = 1f)
    {
        var panel = Fill(parent, name);
        Painted(panel.AddComponent(new Image()), Paper.WithAlpha(alpha));
        return panel;
    }

    /// <summary>A message over whatever screen is up: the screen dimmed behind a card, which is returned.</summary>
    public static SceneObject Modal(SceneObject parent, string name, Vector2 cardSize)
    {
        var veil = Fill(parent, name);
        // The veil dims in both themes: a light one would brighten the dark theme's screen.
        veil.AddComponent(new Image { Color = Palette.Scrim });
        var card = Box(veil, "card", Centre, Vector2.Zero, cardSize);
        Painted(card.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 48f }), Raised);
        return card;
    }

    public static Text Label(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string content, int fontSize, Paint paint,
        bool bold = false, Alignment alignment = Alignment.MiddleCenter)
    {
        var o = Box(parent, name, anchor, position, size);
        return Painted(o.AddComponent(new Text { Content = content, FontSize = fontSize, Bold = bold, Alignment = alignment, BestFit = true, MinFontSize = fontSize / 2 }), paint);
    }

    /// <summary>A grey button is ink at low opacity: its hover and press raise the opacity, as a darkening tint would not show on it.</summary>
    public static readonly Color FaintHover = new(1f, 1f, 1f, 1.7f);

    public static readonly Color FaintPressed = new(1f, 1f, 1f, 2.8f);

    /// <summary>Solid buttons darken a little under the mouse.</summary>
    public static readonly Color SolidHover = new(0.88f, 0.88f, 0.88f);

    public static Button PlainButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, ImageShape shape, Paint paint)
    {
        var o = Box(parent, name, anchor, position, size);
        var face = o.AddComponent(new Image { Shape = shape, CornerRadius = Math.Min(36f, size.Y * 0.3f) });
        var click = o.AddComponent(new ClickSound { clip = Sounds.ButtonClick() });
        var button = o.AddComponent(new Button());
        button.OnClick.AddListener(click.Play);
        bool faint = paint.Alpha < 0.5f;
        button.HighlightedColor = faint ? FaintHover : SolidHover;
        if (faint) button.PressedColor = FaintPressed;
        // Painted last: an opaque faint face takes its hover and press looks from the theme.
        Painted(face, paint);
        return button;
    }

    public static Button TextButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string label, Paint fill, Paint ink,
        int fontSize = ButtonFont)
    {
        var button = PlainButton(parent, name, anchor, position, size, ImageShape.RoundedRectangle, fill);
        Label(button.Owner, "label", Centre, Vector2.Zero, new Vector2(size.X - 40f, size.Y - 30f), label, fontSize, ink, bold: true);
        return button;
    }

    /// <summary>
    /// A one-line input box with a faint hint while it is empty; a password box shows a dot per
    /// character. The field is returned.
    /// </summary>
    public static InputField TextField(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string hint, bool password = false)
    {
        var o = Box(parent, name, anchor, position, size);
        // Like the check box, an edge in the text's colour round a face in the page's: the box
        // reads as a place to type (3:1 and more against the page) in either theme.
        Painted(o.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 30f }), Ink.WithAlpha(0.6f));
        var face = Box(o, "face", Centre, Vector2.Zero, size - new Vector2(10f));
        Painted(face.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 25f, RaycastTarget = false }), Paper);
        var inner = new Vector2(size.X - 70f, size.Y - 30f);
        var text = Label(face, "text", Centre, Vector2.Zero, inner, "", BodyFont, Ink, alignment: Alignment.MiddleLeft);
        // The hint lies under the typed text, as its child, and shows only while the field is empty.
        var placeholder = Label(text.Owner, "placeholder", Centre, Vector2.Zero, inner, hint, BodyFont, Ink.WithAlpha(0.72f), alignment: Alignment.MiddleLeft);
        return o.AddComponent(new InputField { TextComponent = text, Placeholder = placeholder, IsPassword = password, MaskCharacter = '•' });
    }

    /// <summary>The drops' icon: a disc, in the drops' colour unless it sits on a button in theirs.</summary>
    public static SceneObject Icon(SceneObject parent, Vector2 position, float size, Paint paint)
    {
        var icon = Box(parent, "dropIcon", Centre, position, new Vector2(size));
        Painted(icon.AddComponent(new Image { Shape = ImageShape.Disc, RaycastTarget = false }), paint);
        return icon;
    }

    /// <summary>A plain shape that takes no presses: a disc, a ring, a bar.</summary>
    public static Image Shape(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, ImageShape shape, Paint paint)
    {
        var o = Box(parent, name, anchor, position, size);
        return Painted(o.AddComponent(new Image { Shape = shape, RaycastTarget = false }), paint);
    }

    /// <summary>A drop icon with the balance beside it, the pair centred on the row or ending at its right edge; the text is returned.</summary>
    public static Text DropsCounter(SceneObject parent, string name, Vector2 anchor, Vector2 position, bool alignRight = false)
    {
        var row = Box(parent, name, anchor, position, new Vector2(320f, 100f));
        var icon = Icon(row, new Vector2(-120f, 0f), 56f, Drops);
        var count = Label(row, "count", Centre, new Vector2(45f, 0f), new Vector2(230f, 90f), "", 60, Ink, bold: true, Alignment.MiddleLeft);
        row.AddComponent(new IconNumberRow { number = count, icon = icon.GetComponent<RectTransform>()!, alignRight = alignRight });
        return count;
    }

    /// <summary>Makes a press of <paramref name="button"/> close <paramref name="panel"/> a moment later.</summary>
    public static UIClose Closes(Button button, SceneObject panel)
    {
        var close = button.Owner.AddComponent(new UIClose { UITab = panel });
        button.OnClick.AddListener(close.CloseTab);
        return close;
    }

    public static void Opens(Button button, SceneObject panel) => button.OnClick.AddListener(() => panel.SetActive(true));

    /// <summary>
    /// A full-screen panel with a title and a close button in the top bar, hidden at first. The
    /// returned content area, below the title, is where the panel's own elements go.
    /// </summary>
    public static (SceneObject panel, SceneObject content) Frame(SceneObject parent, string name, string title)
    {
        var panel = Overlay(parent, name);
        Label(panel, "title", Top, new Vector2(0f, -250f), new Vector2(840f, 140f), title, TitleFont, Ink, bold: true);
        var close = TextButton(panel, "close", TopRight, new Vector2(-CornerInset.X, CornerInset.Y), new Vector2(CornerButtonSize), "✕", Faint, Ink, 60);
        Closes(close, panel);
        close.Owner.AddComponent(new KeyShortcut { keys = ["escape"] });
        var content = panel.CreateChild("content");
        content.AddComponent(new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = new Vector2(-120f, -440f), AnchoredPosition = new Vector2(0f, -160f) });
        panel.SetActive(false);
        return (panel, content);
    }

    /// <summary>
    /// A horizontal slider: a lighter track, the filled part up to the value and a round handle, all
    /// in the foreground colour. Pressing or dragging along it sets the value; the arrow keys move
    /// it once it has been pressed.
    /// </summary>
    public static Slider SliderBar(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = Box(parent, name, anchor, position, size);
        float thickness = size.Y * 0.22f;
        var track = Box(o, "track", Centre, Vector2.Zero, new Vector2(size.X, thickness));
        // Strong enough to stand off the page (3:1 and more), faint enough for the filled part to stand off it.
        Painted(track.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = thickness / 2f, RaycastTarget = false }), Ink.WithAlpha(0.53f));
        var fill = track.CreateChild("fill");
        var fillRect = fill.AddComponent(new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        Painted(fill.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = thickness / 2f, RaycastTarget = false }), Ink);
        // The handle rides on the filled part's end.
        var handle = fill.CreateChild("handle");
        handle.AddComponent(new RectTransform { AnchorMin = new Vector2(1f, 0.5f), AnchorMax = new Vector2(1f, 0.5f), SizeDelta = new Vector2(size.Y * 0.8f) });
        Painted(handle.AddComponent(new Image { Shape = ImageShape.Disc, RaycastTarget = false }), Ink);
        // The slider's own rectangle takes the presses; the handle shows the locked look.
        var slider = o.AddComponent(new Slider());
        slider.FillRect = fillRect;
        slider.TargetGraphic = handle.GetComponent<Image>();
        return slider;
    }

    /// <summary>A check box: a faint rounded square whose tick shows while it is on.</summary>
    public static Toggle CheckBox(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var o = Box(parent, name, anchor, position, new Vector2(size));
        // A border in the text's colour around a face in the page's: an empty box still reads
        // as a control (3:1 and more against the page) in either theme.
        Painted(o.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = size * 0.25f }), Ink.WithAlpha(0.6f));
        var face = Box(o, "face", Centre, Vector2.Zero, new Vector2(size - 10f));
        Painted(face.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = size * 0.25f - 5f, RaycastTarget = false }), Paper);
        var tick = Label(face, "tick", Centre, Vector2.Zero, new Vector2(size * 0.8f), "✓", (int)(size * 0.7f), Ink, bold: true);
        tick.RaycastTarget = false;
        var toggle = o.AddComponent(new Toggle());
        toggle.Graphic = tick;
        return toggle;
    }

    /// <summary>
    /// Paints <paramref name="graphic"/> in <paramref name="paint"/>: a role's element gets a
    /// <see cref="ThemeClient"/> that repaints it as the theme turns, a fixed colour is only set.
    /// </summary>
    public static T Painted<T>(T graphic, Paint paint) where T : Graphic
    {
        graphic.Color = paint.Color;
        if (paint.Role is { } role) graphic.Owner.AddComponent(new ThemeClient { role = role, alpha = paint.Alpha });
        return graphic;
    }
}
