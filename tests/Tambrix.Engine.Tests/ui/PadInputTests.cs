/*
 * Checks how one pad button press reads during the frame it arrives in and after that frame ends.
 * The same press can show up three ways: as the button itself, as a tap, and as a named key.
 */
namespace Tambrix.Engine.Tests;

public sealed class PadInputTests
{
    /// <summary>Button → is it a tap in a run, and the key it stands for on the screens.</summary>
    [Theory]
    [InlineData(PadButton.South, true, "enter")]
    [InlineData(PadButton.East, true, "escape")]
    [InlineData(PadButton.West, true, null)]
    [InlineData(PadButton.North, true, null)]
    [InlineData(PadButton.LeftShoulder, true, null)]
    [InlineData(PadButton.RightShoulder, true, null)]
    [InlineData(PadButton.Start, false, null)]
    [InlineData(PadButton.Up, false, "up")]
    [InlineData(PadButton.Down, false, "down")]
    [InlineData(PadButton.Left, false, "left")]
    [InlineData(PadButton.Right, false, "right")]
    public void A_pad_button_taps_or_stands_for_a_key_for_one_frame(PadButton button, bool tap, string? key)
    {
        var input = new InputState();
        input.PressPadButton(button);
        Assert.True(input.IsPadPressed(button));
        Assert.Equal(tap, input.PadTapPressed);
        // Checking all six names, not just the expected one, proves that no second key is pressed;
        // with a null key every name must read as up.
        foreach (var name in new[] { "enter", "escape", "up", "down", "left", "right" })
            Assert.Equal(name == key, input.IsKeyPressed(name));
        // Ending the frame clears the press without any release having been sent.
        input.EndFrame();
        Assert.False(input.PadUsed || input.PadTapPressed || input.IsPadPressed(button));
        Assert.False(key is not null && input.IsKeyPressed(key));
    }
}
