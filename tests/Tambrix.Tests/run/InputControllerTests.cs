/*
 * Drives the real game headlessly to check which presses and keys reach the input listeners as
 * taps. Game builds a host, adds a counting listener and brings the run into a requested state; a
 * test then queues input on the host and steps one frame, since input is handled during a step.
 * The counter only grows, so a test with several inputs compares running totals.
 */
using System.Numerics;
using Tambrix.Engine;
using Tambrix.Playfield;
using Tambrix.Run;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Tests.Run;

public sealed class InputControllerTests
{
    private sealed class Counter : InputController.InputListener
    {
        public int Taps { get; private set; }

        public void InputEvent() => Taps++;
    }

    public enum RunState { Home, Playing, Paused, Resuming, Lost }

    /// <summary>
    /// The first step runs before the listener is added, and the last one lets the new state settle
    /// before a test sends input. Resuming is reached through Paused, so that state calls both
    /// Pause and Resume.
    /// </summary>
    private static (GameHost game, Counter counter) Game(RunState state)
    {
        var game = new GameHost();
        game.Step();
        var counter = new Counter();
        game.Controller.GetComponent<InputController>()!.AddListener(counter);
        if (state != RunState.Home) game.StartRun();
        if (state is RunState.Paused or RunState.Resuming) game.GameStatus.Pause();
        if (state == RunState.Resuming) game.GameStatus.Resume();
        if (state == RunState.Lost) game.GameStatus.Lost("test");
        game.Step();
        return (game, counter);
    }

    [Theory]
    [InlineData(RunState.Home, 0, 1)]
    [InlineData(RunState.Playing, 1, 1)]
    [InlineData(RunState.Paused, 0, 1)]
    [InlineData(RunState.Resuming, 0, 1)]
    [InlineData(RunState.Lost, 0, 1)]
    public void A_press_taps_only_during_a_run_and_space_in_every_state(RunState state, int pressTaps, int spaceTaps)
    {
        var (game, counter) = Game(state);
        game.Host.Press(270, 400);
        game.Step();
        Assert.Equal(pressTaps, counter.Taps);
        game.Host.PressKey("space");
        game.Step();
        // The total includes the earlier press: in Playing it is 1 + 1 = 2, in the other states 0
        // + 1 = 1.
        Assert.Equal(pressTaps + spaceTaps, counter.Taps);
    }

    /// <summary>The top 8 % of a 960-pixel screen starts at 883.2 pixels from the bottom edge.</summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(883f, 1)]
    [InlineData(883.2f, 0)]
    [InlineData(884f, 0)]
    [InlineData(959f, 0)]
    public void Presses_in_the_top_8_percent_are_not_taps(float y, int taps)
    {
        var (game, counter) = Game(RunState.Playing);
        game.Host.Press(400, y);
        game.Step();
        Assert.Equal(taps, counter.Taps);
    }

    [Fact]
    public void A_press_and_space_in_one_frame_notify_once()
    {
        var (game, counter) = Game(RunState.Playing);
        game.Host.Press(270, 300);
        game.Host.PressKey("space");
        // Both inputs are queued before this single step, so they fall into the same frame.
        game.Step();
        Assert.Equal(1, counter.Taps);
    }

    [Fact]
    public void Space_typed_into_a_focused_field_is_not_a_tap()
    {
        var (game, counter) = Game(RunState.Home);
        var canvas = game.Scene.CreateObject("form canvas").AddComponent(new Canvas { SortingOrder = 1000 });
        var rect = game.Scene.CreateObject("user name", canvas.Owner).AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(600f, 100f);
        rect.Owner.AddComponent<Image>();
        var field = rect.Owner.AddComponent<InputField>();
        game.Step();
        game.Host.Press(270, 480);
        game.Step();
        Assert.True(field.IsFocused);

        // The character and the key are sent separately: the field takes the character, while the
        // key would count as a tap on the home screen if the field had no focus.
        game.Host.Type(" ");
        game.Host.PressKey("space");
        game.Step();
        Assert.Equal(" ", field.Text);
        Assert.Equal(0, counter.Taps);
    }

    [Fact]
    public void A_press_on_a_button_is_not_a_tap()
    {
        // Playing is the state in which a press elsewhere counts, so a zero here comes from the
        // button.
        var (game, counter) = Game(RunState.Playing);
        var pause = game.Ui.pauseButton.GetComponent<RectTransform>()!.WorldRect;
        game.Host.Press(pause.X + pause.Width / 2, pause.Y + pause.Height / 2);
        game.Step();
        Assert.Equal(0, counter.Taps);
        Assert.True(game.GameStatus.IsPause());
    }
}
