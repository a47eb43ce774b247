/*
 * Checks that a theme switch carries through the palette, the stored setting, the camera's
 * background and the graphics of the elements that follow the theme. Each test builds its own game
 * on an in-memory settings store and runs at least one frame before it looks at anything. The
 * switch then comes from ThemeServer directly, from a click on the settings toggle, or from a news
 * page being shown and closed. The stored integer is 1 for dark and 0 for light, so several tests
 * plant another number first to prove that a write took place.
 */
using System.Numerics;
using Tambrix.Engine;
using Tambrix.Playfield;
using Tambrix.Tests.Fixtures;
using Tambrix.UI;
using static Tambrix.Tests.Ui.ScreenDriver;

namespace Tambrix.Tests.Ui;

/// <summary>
/// One test here counts allocated bytes, hence the collection: xUnit runs the tests of one
/// collection one after another, not in parallel.
/// </summary>
[Collection(AllocationCounts.Name)]
public sealed class ThemeTests
{
    /// <summary>
    /// Painted on probes beforehand; a graphic still in this colour was not repainted.
    /// </summary>
    private static readonly Color Marker = new(1f, 0f, 1f);

    /// <summary>
    /// With null the setting stays absent, which is a different start from a stored 0.
    /// </summary>
    private static (GameHost game, ThemeServer server) Game(int? storedTheme = null)
    {
        // The theme is stored before the game is built, so it is already there in the first frame.
        var settings = new Tambrix.Tests.Fixtures.MemorySettingsStore();
        if (storedTheme is { } t) settings.SetInt(ThemeServer.darkThemeName, t);
        var game = new GameHost(settings: settings, frameTime: 1f / 60f);
        game.Step();
        return (game, game.Controller.GetComponent<ThemeServer>()!);
    }

    /// <summary>An element under the canvas with the given graphics and a client, through its first frame.</summary>
    private static SceneObject Probe(GameHost game, bool image, bool text, ThemeRole role = ThemeRole.Paper, float alpha = 1f)
    {
        var o = Canvas(game).CreateChild("probe");
        o.AddComponent(new RectTransform { SizeDelta = new Vector2(100f) });
        if (image) o.AddComponent(new Image { Color = Marker });
        if (text) o.AddComponent(new Text { Content = "x", Color = Marker });
        o.AddComponent(new ThemeClient { role = role, alpha = alpha });
        // Without this frame the client would not have started, and callers would look at a probe
        // that is not yet following the theme.
        game.Step();
        return o;
    }

    /// <summary>
    /// The last two columns name the colour expected on the image and on the text: "-" means the
    /// probe has no such graphic, so nothing is compared, and "untouched" means it must keep the
    /// marker colour. With both graphics present only the image is painted.
    /// </summary>
    [Theory]
    [InlineData(true, false, ThemeRole.Paper, false, "background", "-")]
    [InlineData(true, false, ThemeRole.Ink, false, "foreground", "-")]
    [InlineData(false, true, ThemeRole.Ink, false, "-", "foreground")]
    [InlineData(false, true, ThemeRole.Paper, false, "-", "background")]
    [InlineData(false, true, ThemeRole.Drops, true, "-", "drops")]
    [InlineData(true, false, ThemeRole.Warning, false, "warning", "-")]
    [InlineData(true, true, ThemeRole.Paper, false, "background", "untouched")]
    [InlineData(true, true, ThemeRole.Ink, true, "foreground", "untouched")]
    public void A_client_paints_the_first_of_image_then_text_in_its_roles_colour_of_each_theme(
        bool image, bool text, ThemeRole role, bool dark, string imageRole, string textRole)
    {
        var (game, server) = Game(dark ? 1 : 0);
        var o = Probe(game, image, text, role, alpha: 0.5f);
        var palette = game.Palette;
        // The stored theme is applied again first, then the opposite one, so each row sees both a
        // repeated and a real change.
        foreach (bool theme in new[] { dark, !dark })
        {
            server.ChangeTheme(theme);
            if (image) Assert.Equal(Expected(imageRole), o.GetComponent<Image>()!.Color);
            if (text) Assert.Equal(Expected(textRole), o.GetComponent<Text>()!.Color);
        }

        // Reads the palette when called, after the switch, so one name gives the colour of
        // whichever theme is on. The 0.5 must match the alpha given to the probe.
        Color Expected(string name) => name switch
        {
            "background" => palette.GetBackground().WithAlpha(0.5f),
            "foreground" => palette.GetForeground().WithAlpha(0.5f),
            "drops" => palette.GetDrops().WithAlpha(0.5f),
            "warning" => palette.GetWarning().WithAlpha(0.5f),
            _ => Marker,
        };
    }

    /// <summary>
    /// The motes drift behind the interface: nothing of the playfield may show through a control
    /// that lies over it, nor through the banner. Veils that are meant to show the game (the pause
    /// panel, the resume countdown, a message's dimming) and the tap hint's ripple are not controls.
    /// </summary>
    [Theory]
    [InlineData("homeBanner", false)]
    [InlineData("homeBanner", true)]
    [InlineData("pause", false)]
    [InlineData("pause", true)]
    public void Controls_and_the_banner_over_the_playfield_let_nothing_of_it_show_through(string screen, bool dark)
    {
        var settings = new Tambrix.Tests.Fixtures.MemorySettingsStore();
        settings.SetInt(ThemeServer.darkThemeName, dark ? 1 : 0);
        var game = new GameHost(settings: settings, frameTime: 1f / 60f, houseAdverts: ScreenScenarios.UsesHouseAdverts(screen));
        game.Step();
        ScreenScenarios.Show(game, screen);
        var drawn = new List<Image>();
        var problems = new List<string>();
        // Counted so that the test cannot pass by finding nothing to check, for instance if the
        // screen failed to open.
        int checkedSurfaces = 0;
        Walk(Canvas(game));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.True(checkedSurfaces >= (screen == "pause" ? 2 : 5), $"only {checkedSurfaces} surfaces checked");

        void Walk(SceneObject o)
        {
            if (!o.ActiveSelf) return;
            if (o.GetComponent<Image>() is { Enabled: true } image)
            {
                // The banner's strip is recognised by its object name, so renaming that object
                // would drop it from the check.
                if (o.GetComponent<Selectable>() is not null || o.Name == "strip")
                {
                    var r = image.RectTransform.WorldRect;
                    float x = r.X + r.Width / 2f, y = r.Y + r.Height / 2f;
                    // Through this surface and everything under it down to the playfield.
                    float through = 1f - image.Color.A;
                    // Each image below lets through its own share of what remains: a surface of
                    // opacity 0.5 over one of 0.8 leaves 0.5 × 0.2 = 0.1, reported as 10%. One
                    // fully opaque image under the centre brings it to zero.
                    foreach (var under in drawn)
                        if (under.RectTransform.WorldRect.Contains(x, y)) through *= 1f - under.Color.A;
                    checkedSurfaces++;
                    if (through > 0f) problems.Add($"{o.Name}: {through:P0} of the playfield shows through");
                }
                // Added only after its own check, so an image is not counted as lying beneath
                // itself. Parents come before children, which makes the list hold just what was
                // visited earlier.
                drawn.Add(image);
            }
            foreach (var child in o.Children) Walk(child);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_opaque_grey_button_under_the_pointer_and_pressed_shows_the_greys_of_a_see_through_one(bool dark)
    {
        var (game, _) = Game(dark ? 1 : 0);
        var button = ButtonOf(game, "homeUI/menu/leaderboardButton");
        var face = button.Owner.GetComponent<Image>()!;
        var palette = game.Palette;
        var r = button.RectTransform.WorldRect;
        game.Host.PointerMove(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        game.Step();
        // The expected grey lies 0.12 × 1.7 = 0.204 of the way from background to foreground, and
        // 0.12 × 2.8 = 0.336 once pressed. Colour times tint is compared because the tint carries
        // the pointer's effect, and one frame must be enough for it to show in full.
        AssertNear(Color.Lerp(palette.GetBackground(), palette.GetForeground(), 0.12f * 1.7f), face.Color * face.Tint);
        game.Host.PointerDown(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        game.Step();
        AssertNear(Color.Lerp(palette.GetBackground(), palette.GetForeground(), 0.12f * 2.8f), face.Color * face.Tint);

        static void AssertNear(Color expected, Color actual) =>
            Assert.True(MathF.Abs(expected.R - actual.R) < 0.01f && MathF.Abs(expected.G - actual.G) < 0.01f && MathF.Abs(expected.B - actual.B) < 0.01f && actual.A == 1f,
                $"{actual} instead of {expected}");
    }

    [Fact]
    public void The_camera_follows_and_a_change_to_the_same_theme_stores_and_repaints_again()
    {
        var (game, server) = Game();
        var camera = game.Scene.MainCamera!;
        Assert.Equal(SceneData.Palette.Background, camera.BackgroundColor);
        server.ChangeTheme(true);
        Assert.Equal(SceneData.Palette.BackgroundDark, camera.BackgroundColor);

        var o = Probe(game, image: true, text: false);
        // Both the colour and the stored number are spoiled while the theme is already dark. A
        // switch that returned early on an unchanged theme would leave the marker and the 7 in
        // place.
        o.GetComponent<Image>()!.Color = Marker;
        game.Settings.SetInt(ThemeServer.darkThemeName, 7);
        server.ChangeTheme(true);
        Assert.Equal(1, game.Settings.GetInt(ThemeServer.darkThemeName));
        Assert.Equal(SceneData.Palette.BackgroundDark, o.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void A_panel_first_shown_after_a_switch_is_in_the_new_theme_in_the_very_frame_it_shows()
    {
        var (game, server) = Game();
        server.ChangeTheme(true);
        var panel = Element(game, "settingsPanel");
        panel.SetActive(true);
        // No frame is stepped after the panel is activated, so the colours must be set during
        // activation itself; otherwise the old theme would flash for a frame.
        Assert.Equal(SceneData.Palette.BackgroundDark, panel.GetComponent<Image>()!.Color);
        Assert.Equal(SceneData.Palette.ForegroundDark, panel.FindChild("title")!.GetComponent<Text>()!.Color);
    }

    [Fact]
    public void The_player_turning_the_toggle_on_applies_stores_and_raises_the_event_once()
    {
        var (game, _) = Game();
        Click(game, "settingsButton");
        game.Step();
        var toggle = Element(game, "settingsPanel/content/darkThemeToggle");
        int raised = 0;
        // Attached after the panel has opened and run a frame, so only the click is counted.
        toggle.GetComponent<ThemeToggle>()!.OnValueChangedNotProgrammatically = () => raised++;
        Click(game, "settingsPanel/content/darkThemeToggle");
        Assert.True(game.Palette.darkTheme);
        Assert.Equal(1, game.Settings.GetInt(ThemeServer.darkThemeName));
        Assert.Equal(1, raised);
        Assert.Equal(SceneData.Palette.BackgroundDark, game.Scene.MainCamera!.BackgroundColor);
    }

    [Fact]
    public void A_stored_dark_theme_switches_the_toggle_on_at_its_first_frame_silently_and_the_players_first_change_still_counts()
    {
        var (game, _) = Game(storedTheme: 1);
        var toggleObject = Element(game, "settingsPanel/content/darkThemeToggle");
        var themeToggle = toggleObject.GetComponent<ThemeToggle>()!;
        int raised = 0;
        // Attached while the panel has not yet been shown, so an event raised by the toggle's own
        // start would be counted.
        themeToggle.OnValueChangedNotProgrammatically = () => raised++;
        Element(game, "settingsPanel").SetActive(true);
        game.Step();
        Assert.True(toggleObject.GetComponent<Toggle>()!.IsOn);
        Assert.True(game.Palette.darkTheme);
        Assert.Equal(0, raised);
        // The flag must be down again once the toggle has set itself, and the click below must
        // then raise the event.
        Assert.False(themeToggle.programmaticallyChanged);

        Click(game, "settingsPanel/content/darkThemeToggle");
        Assert.False(game.Palette.darkTheme);
        Assert.Equal(0, game.Settings.GetInt(ThemeServer.darkThemeName));
        Assert.Equal(1, raised);
    }

    [Fact]
    public void The_dark_theme_news_shows_dark_and_closing_it_leaves_the_light_theme_even_for_a_dark_theme_player()
    {
        var (game, _) = Game(storedTheme: 1);
        var page = Canvas(game).CreateChild("darkThemeNews");
        page.AddComponent(new RectTransform());
        var show = page.AddComponent(new NewsDarkThemeShow());
        page.SetActive(false);
        // Planted while the page is hidden, so the 1 read below can only have been written by
        // showing the page.
        game.Settings.SetInt(ThemeServer.darkThemeName, 5);
        page.SetActive(true);
        game.Step();
        Assert.True(game.Palette.darkTheme);
        Assert.Equal(1, game.Settings.GetInt(ThemeServer.darkThemeName));
        // Closing stores 0 although this player started with 1: the earlier choice is not
        // restored.
        show.Close();
        Assert.False(game.Palette.darkTheme);
        Assert.Equal(0, game.Settings.GetInt(ThemeServer.darkThemeName));
        Assert.Equal(SceneData.Palette.Background, game.Scene.MainCamera!.BackgroundColor);
    }

    [Fact]
    public void A_destroyed_element_leaves_the_hub_and_switching_in_steady_play_allocates_nothing()
    {
        var (game, server) = Game();
        var gone = Probe(game, image: true, text: false);
        var client = gone.GetComponent<ThemeClient>()!;
        Assert.Contains(client, server.Clients);
        game.Scene.Destroy(gone);
        game.Step();
        Assert.DoesNotContain(client, server.Clients);

        game.StartRun();
        game.Step(10);
        // One switch each way before measuring keeps first-use allocations out of the count.
        server.ChangeTheme(true);
        server.ChangeTheme(false);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The game is light at this point and even steps ask for dark, so all ten calls really
        // change the theme.
        for (int i = 0; i < 10; i++) server.ChangeTheme(i % 2 == 0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Checked after the measurement, since building the message allocates; it shows that the
        // switches had elements to repaint.
        Assert.True(server.Clients.Count > 10, $"only {server.Clients.Count} elements follow the theme");
    }
}
