using Tambrix.Engine;
using Tambrix.Playfield;
using Tambrix.Tests.Fixtures;
using static Tambrix.Tests.Ui.ScreenDriver;

namespace Tambrix.Tests.Ui;

/// <summary>The settings panel's switches for the display, motion and colours: stored as 0/1, applied at once, taken back at the next start.</summary>
public sealed class DisplayOptionsTests
{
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
        Assert.Equal(1 - byDefault, settings.GetInt(key, byDefault));
        // Written from outside (F11 for fullscreen), the box shows it when the panel opens again.
        settings.SetInt(key, byDefault);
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
        var ringBefore = palette.GetActiveCirclesColor();
        Click(game, "settingsPanel/content/reducedMotionToggle");
        Click(game, "settingsPanel/content/colourVisionToggle");
        Assert.True(palette.reducedMotion);
        Assert.Equal(SceneData.Palette.ActiveCirclesColourVision()[palette.RandomColor], palette.GetActiveCirclesColor());
        Assert.Equal(SceneData.Palette.NormalCirclesColourVision, palette.GetNormalCirclesColor());
        Assert.NotEqual(ringBefore, palette.GetActiveCirclesColor());

        var again = new GameHost(settings: settings, frameTime: 1f / 60f);
        again.Step();
        Assert.True(again.Palette.reducedMotion && again.Palette.colourVision);
    }

    [Fact]
    public void Reduced_motion_stills_the_background_and_quarters_the_explosion()
    {
        int Sparks(bool reduced)
        {
            var settings = new MemorySettingsStore();
            settings.SetInt(GlobalVariables.ReducedMotionKey, reduced ? 1 : 0);
            var game = new GameHost(settings: settings, frameTime: 1f / 60f);
            game.Step();
            game.StepSeconds(2);
            var motes = game.Scene.Find("BackgroundParticles")!.GetComponent<ParticleEmitter>()!;
            Assert.Equal(reduced, motes.ParticleCount == 0);
            game.StartRun();
            game.GameStatus.Lost("test_death");
            game.Step();
            return game.Scene.Components.OfType<ParticleEmitter>().Where(e => e.IsActiveAndEnabled && e.Owner.Name is "explosion" or "sparks").Sum(e => e.ParticleCount);
        }
        int full = Sparks(reduced: false), calm = Sparks(reduced: true);
        Assert.True(full > 0);
        Assert.Equal(full / 4, calm, tolerance: 2);
    }

    [Fact]
    public void The_desktops_wish_for_less_motion_is_the_default_until_the_player_chooses()
    {
        var settings = new MemorySettingsStore();
        var game = new GameHost(settings: settings, frameTime: 1f / 60f, options: new GameOptions { Seed = 1, NoIntro = true, SystemPrefersReducedMotion = true });
        game.Step();
        Assert.True(game.Palette.reducedMotion);
        settings.SetInt(GlobalVariables.ReducedMotionKey, 0);
        var again = new GameHost(settings: settings, frameTime: 1f / 60f, options: new GameOptions { Seed = 1, NoIntro = true, SystemPrefersReducedMotion = true });
        again.Step();
        Assert.False(again.Palette.reducedMotion);
    }

    private static GameHost Open(MemorySettingsStore settings)
    {
        var game = new GameHost(settings: settings, frameTime: 1f / 60f);
        game.Step();
        Click(game, "settingsButton");
        return game;
    }
}
