/*
 * Checks the wallet's arithmetic directly: limits on the balance first, then the doubling price of
 * a continue.
 */
using Tambrix.Run;

namespace Tambrix.Tests.Run;

/// <summary>The balance and the continue's price, without a scene.</summary>
public sealed class DropsWalletTests
{
    /// <summary>
    /// Negative loads and overdrafts end at 0, and int.MaxValue + 1 stays at int.MaxValue, the
    /// largest balance an int setting can hold.
    /// </summary>
    [Theory]
    [InlineData(-5, 0, 0u)]
    [InlineData(10, -25, 0u)]
    [InlineData(int.MaxValue, 1, (uint)int.MaxValue)]
    [InlineData(100, 23, 123u)]
    public void The_balance_stays_within_what_can_be_stored(int stored, long change, uint expected)
    {
        var wallet = new DropsWallet();
        wallet.Load(stored);
        wallet.Change(change);
        Assert.Equal(expected, wallet.Drops);
    }

    [Fact]
    public void Each_continue_doubles_the_next_price_and_an_unaffordable_one_is_refused()
    {
        var wallet = new DropsWallet();
        wallet.Load(100);
        var paid = new List<(int Price, uint Left)>();
        // From 100 drops, 30 leaves 70 and 60 leaves 10. The third price, 120, is out of reach and
        // ends the loop.
        while (wallet.CanAffordSaveMe(30))
        {
            int price = wallet.SaveMeCost(30);
            wallet.PaySaveMe(30);
            paid.Add((price, wallet.Drops));
        }
        Assert.Equal([(30, 70u), (60, 10u)], paid);
        Assert.Equal((2, 120), (wallet.SavedTimes, wallet.SaveMeCost(30)));
        Assert.True(wallet.CanAffordSaveMe(0), "a free continue is always affordable");
    }
}
