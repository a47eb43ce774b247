/*
 * Checks that the five settings texts an account uploads come back as one bracketed row, in the
 * order sent. Each test signs in its accounts, uploads through the game client and compares the
 * whole reply, so a swapped, reformatted or half-saved value would show.
 */
using Tambrix.GameServer.Tests.Support;

namespace Tambrix.GameServer.Tests.Scripts;

public sealed class SettingsScriptTests : ServerTest
{
    [Fact]
    public async Task Settings_come_back_as_sent_in_upload_order_so_the_crossed_names_return_home()
    {
        await Game.SignInAsync("ann", "secret1");
        // An account that has saved nothing gets this word instead of an empty list.
        Assert.Equal("no_settings", await Game.SettingsAsync("ann", "secret1"));
        // effect_state carries the music state (1) and music_state the effects state (0).
        Assert.Equal("ok", await Game.UploadSettingsAsync("ann", "secret1", "1", "-20", "-35", "1", "0"));
        Assert.Equal("[[1,-20,-35,1,0]]", await Game.SettingsAsync("ann", "secret1"));
        // The second upload replaces the first: the next reply holds one row, not two, and -12.5
        // keeps its text.
        Assert.Equal("ok", await Game.UploadSettingsAsync("ann", "secret1", "0", "-12.5", "-80", "0", "1"));
        Assert.Equal("[[0,-12.5,-80,0,1]]", await Game.SettingsAsync("ann", "secret1"));
    }

    [Fact]
    public async Task Another_account_never_sees_them()
    {
        await Game.SignInAsync("ann", "secret1");
        await Game.SignInAsync("bob", "secret2");
        await Game.UploadSettingsAsync("ann", "secret1", "1", "-20", "-35", "1", "0");
        // Bob has an account and a valid password, so the answer can only come from his own
        // missing row.
        Assert.Equal("no_settings", await Game.SettingsAsync("bob", "secret2"));
    }

    /// <summary>Values that would not travel back or that no game sends: refused, the stored set stands.</summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(0, "true")]
    [InlineData(1, "-12,5")]
    [InlineData(1, "NaN")]
    [InlineData(2, "1]")]
    [InlineData(3, "on")]
    [InlineData(4, "1.5")]
    [InlineData(1, "-12.50000000000000000000000")]
    public async Task Unreadable_settings_are_refused(int position, string value)
    {
        await Game.SignInAsync("ann", "secret1");
        await Game.UploadSettingsAsync("ann", "secret1", "1", "-20", "-35", "1", "0");
        // Differs from the stored set in positions 0, 1, 2 and 4, so an upload saved in part
        // before the refusal would show in the last check.
        string[] values = ["0", "-1", "-2", "1", "1"];
        values[position] = value;
        Assert.Equal("bad_value", await Game.UploadSettingsAsync("ann", "secret1", values));
        Assert.Equal("[[1,-20,-35,1,0]]", await Game.SettingsAsync("ann", "secret1"));
    }
}
