/*
 * Drives the settings panel through simulated clicks and checks three places after each: the
 * control on screen, the in-memory settings store, and the running game that the setting affects.
 * Open builds a host, steps one frame and clicks the settings button, so a test begins with the
 * panel already up. A restart is played by building a second GameHost on the same
 * MemorySettingsStore, which is the state the two hosts share. Values that must be there at the
 * start are therefore written to the store before the host is built.
 */
using Tambrix.Engine;
using Tambrix.Playfield;
using Tambrix.Tests.Fixtures;
using Tambrix.UI;
using static Tambrix.Tests.Ui.ScreenDriver;

namespace Tambrix.Tests.Ui;

/// <summary>The settings panel's switches for the display, motion and colours (stored as 0/1) and its text size: applied at once, taken back at the next start.</summary>
public sealed class DisplayOptionsTests
{
    /// <summary>
    /// Each row gives a toggle, its key and the value expected when nothing is stored. Vsync is the
    /// one that starts on, so its click must store 0 where the others store 1.
    /// </summary>
    [Theory]
    [InlineData("fullscreenToggle", "fullscreen", 0)]
    [InlineData("vsyncToggle", "vsync", 1)]
    [InlineData("reducedMotionToggle", "reducedMotion", 0)]
    [InlineData("colourVisionToggle", "colourVision", 0)]
    public void A_switch_shows_the_stored_value_and_stores_each_change(string toggle, string key, int byDefault)
    {
        var settings = new MemorySettingsStore();
        var game = Open(settings);
        var box = Element(game, "settingsPanel/content/" + toggle).GetComponent<Toggle>()!;
        Assert.Equal(byDefault == 1, box.IsOn);
        Click(game, "settingsPanel/content/" + toggle);
        // The fallback passed here is the default itself, so a click that stored nothing would
        // read back as byDefault and fail the check.
        Assert.Equal(1 - byDefault, settings.GetInt(key, byDefault));
        // Written from outside (F11 for fullscreen), the box shows it when the panel opens again.
        settings.SetInt(key, byDefault);
        // The panel has to close fully before the settings button is clicked again, hence the
        // second of frames after Esc.
        game.Host.PressKey("escape");
        game.StepSeconds(1);
        Click(game, "settingsButton");
        Assert.Equal(byDefault == 1, box.IsOn);
    }

    [Fact]
    public void Reduced_motion_and_the_colour_vision_palette_apply_at_once_and_at_the_next_start()
    {
        var settings = new MemorySettingsStore();
        var game = Open(settings);
        var palette = game.Palette;
        // Taken before the clicks, because the palette object is the same one afterwards and
        // answers with the new colour.
        var ringBefore = palette.GetActiveCirclesColor();
        Click(game, "settingsPanel/content/reducedMotionToggle");
        Click(game, "settingsPanel/content/colourVisionToggle");
        Assert.True(palette.reducedMotion);
        Assert.Equal(SceneData.Palette.ActiveCirclesColourVision()[palette.RandomColor], palette.GetActiveCirclesColor());
        Assert.Equal(SceneData.Palette.NormalCirclesColourVision, palette.GetNormalCirclesColor());
        // Guards the check on the active colour: if both palettes held the same colour at this
        // index, that check would pass without any switch.
        Assert.NotEqual(ringBefore, palette.GetActiveCirclesColor());

        // No click is made on this host, so both flags can only come from the store.
        var again = new GameHost(settings: settings, frameTime: 1f / 60f);
        again.Step();
        Assert.True(again.Palette.reducedMotion && again.Palette.colourVision);
    }

    [Fact]
    public void Reduced_motion_stills_the_background_and_quarters_the_explosion()
    {
        // Plays one whole loss with the setting stored beforehand and returns the particles alive
        // just after it. Along the way it checks that the background has motes exactly when motion
        // is not reduced.
        int Sparks(bool reduced)
        {
            var settings = new MemorySettingsStore();
            settings.SetInt(GlobalVariables.ReducedMotionKey, reduced ? 1 : 0);
            var game = new GameHost(settings: settings, frameTime: 1f / 60f);
            game.Step();
            // Two seconds give the background emitter time to fill, so that an empty one means
            // stilled and not merely just started.
            game.StepSeconds(2);
            var motes = game.Scene.Find("BackgroundParticles")!.GetComponent<ParticleEmitter>()!;
            Assert.Equal(reduced, motes.ParticleCount == 0);
            game.StartRun();
            game.GameStatus.Lost("test_death");
            game.Step();
            // The name test is a single pattern covering both names, so the active check applies
            // to "explosion" and "sparks" alike.
            return game.Scene.Components.OfType<ParticleEmitter>().Where(e => e.IsActiveAndEnabled && e.Owner.Name is "explosion" or "sparks").Sum(e => e.ParticleCount);
        }
        int full = Sparks(reduced: false), calm = Sparks(reduced: true);
        // Without this, two runs with no particles at all would satisfy the quarter check, as 0 /
        // 4 is 0.
        Assert.True(full > 0);
        // Integer division and rounding per emitter make the quarter inexact: with full at 50 the
        // target is 12, and 10 to 14 passes.
        Assert.Equal(full / 4, calm, tolerance: 2);
    }

    [Fact]
    public void The_desktops_wish_for_less_motion_is_the_default_until_the_player_chooses()
    {
        var settings = new MemorySettingsStore();
        var game = new GameHost(settings: settings, frameTime: 1f / 60f, options: new GameOptions { Seed = 1, NoIntro = true, SystemPrefersReducedMotion = true });
        game.Step();
        Assert.True(game.Palette.reducedMotion);
        // A stored 0 is a choice, unlike a missing key, so it must win although the next host is
        // given the same desktop wish.
        settings.SetInt(GlobalVariables.ReducedMotionKey, 0);
        var again = new GameHost(settings: settings, frameTime: 1f / 60f, options: new GameOptions { Seed = 1, NoIntro = true, SystemPrefersReducedMotion = true });
        again.Step();
        Assert.False(again.Palette.reducedMotion);
    }

    [Fact]
    public void Text_size_steps_round_its_sizes_applies_to_every_canvas_at_once_and_comes_back_at_the_next_start()
    {
        var settings = new MemorySettingsStore();
        var game = Open(settings, houseAdverts: true);
        var label = Element(game, "settingsPanel/content/textSizeButton/label").GetComponent<Text>()!;
        // Lists the text scale of each canvas, then the button's label; the house adverts bring
        // the second canvas. The lambda captures the variable label, so label must be reassigned
        // before Shown is used on another host.
        string Shown(GameHost g) => string.Join(",", g.Scene.Components.OfType<Canvas>().Select(c => c.TextScale)) + " " + label.Content;

        Assert.Equal("1,1 100 %", Shown(game));
        Click(game, "settingsPanel/content/textSizeButton");
        Assert.Equal("1.25,1.25 125 %", Shown(game));
        Click(game, "settingsPanel/content/textSizeButton");
        Assert.Equal("1.5,1.5 150 %", Shown(game));
        Assert.Equal(150, settings.GetInt(TextSizeSetting.Key, 0));

        var again = Open(settings, houseAdverts: true);
        label = Element(again, "settingsPanel/content/textSizeButton/label").GetComponent<Text>()!;
        Assert.Equal("1.5,1.5 150 %", Shown(again));
        // 150 is the last size, so one more click wraps round to 100.
        Click(again, "settingsPanel/content/textSizeButton");
        Assert.Equal("1,1 100 %", Shown(again));
        Assert.Equal(100, settings.GetInt(TextSizeSetting.Key, 0));
    }

    /// <summary>
    /// One value between two offered sizes, zero, and an offered size with its sign turned.
    /// </summary>
    [Theory]
    [InlineData(130)]
    [InlineData(0)]
    [InlineData(-150)]
    public void A_stored_text_size_that_is_not_offered_shows_the_designed_size_says_so_and_is_kept(int stored)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(TextSizeSetting.Key, stored);
        var game = Open(settings);
        Assert.Equal(1f, game.Scene.Find("Canvas")!.GetComponent<Canvas>()!.TextScale);
        Assert.Single(game.Log.Warnings, w => w.Contains($"stored {stored} %"));
        // The fallback of 100 differs from each row's value, so a key that was deleted or
        // overwritten with the designed size would show up here.
        Assert.Equal(stored, settings.GetInt(TextSizeSetting.Key, 100));
        // Said once a program run, not again at every return home.
        game.Scene.LoadScene(0);
        game.Step(2);
        Assert.Single(game.Log.Warnings, w => w.Contains($"stored {stored} %"));
    }

    private static GameHost Open(MemorySettingsStore settings, bool houseAdverts = false)
    {
        var game = new GameHost(settings: settings, frameTime: 1f / 60f, houseAdverts: houseAdverts);
        game.Step();
        Click(game, "settingsButton");
        return game;
    }
}
