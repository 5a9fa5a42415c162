/*
 * Checks what adding and using money does to the player's balance and which messages it puts on
 * the bus. Each theory row starts a GameFixture, then a Wallet, which writes the starting balance
 * into the PlayerData singleton and listens to MsgManager. One call follows, and the balance, the
 * messages and the fixture's error lines are compared. An error that a row expects is registered
 * with ExpectError before that call.
 */
using Formicary.Game.Core;
using Formicary.Game.Save;
using Formicary.Game.Tests.Core;

namespace Formicary.Game.Tests.Save;

public class WalletTests
{
    const ulong Max = ulong.MaxValue;

    /// <summary>The player data with a balance, and the bus messages of the wallet.</summary>
    sealed class Wallet
    {
        public readonly PlayerData Data = PlayerData.Instance;
        public readonly List<string> Messages = new();

        /// <summary>
        /// The balance is written straight to the field, not through AddMoney, so Messages holds
        /// just what the call under test announces.
        /// </summary>
        public Wallet(ulong balance)
        {
            Data.playerBaseData.CoinCount = balance;
            MsgManager.Instance.RegisterMsg<ulong>(MsgType.OnAddMoney, a => Messages.Add("add " + a));
            MsgManager.Instance.RegisterMsg<ulong>(MsgType.OnUseMoney, a => Messages.Add("use " + a));
        }

        public ulong Balance => Data.playerBaseData.CoinCount;
    }

    /// <summary>
    /// 18,446,744,073,709,551,610 is Max - 5: adding 5 lands exactly on Max, adding 10 would pass
    /// it by 5 and stops there. The message still carries the requested amount, so the last row
    /// announces "add 18446744073709551615" though only Max - 1 fitted.
    /// </summary>
    [Theory]
    [InlineData(0UL, 0UL, 0UL)]
    [InlineData(10UL, 5UL, 15UL)]
    [InlineData(18_446_744_073_709_551_610UL, 10UL, Max)]
    [InlineData(18_446_744_073_709_551_610UL, 5UL, Max)]
    [InlineData(Max, Max, Max)]
    [InlineData(1UL, Max, Max)]
    public void add_money_saturates_at_the_largest_balance_and_announces_the_requested_amount(ulong balance, ulong amount, ulong after)
    {
        using var f = new GameFixture();
        var w = new Wallet(balance);

        w.Data.AddMoney(amount);

        Assert.Equal(after, w.Balance);
        Assert.Equal(new[] { "add " + amount }, w.Messages);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// A null message marks a refused row: balance unchanged, nothing announced. Zero is accepted
    /// and still announced as "add 0".
    /// </summary>
    [Theory]
    [InlineData(10UL, 7, 17UL, "add 7")]
    [InlineData(10UL, 0, 10UL, "add 0")]
    [InlineData(Max - 1, int.MaxValue, Max, "add 2147483647")]
    [InlineData(10UL, -1, 10UL, null)]
    [InlineData(10UL, int.MinValue, 10UL, null)]
    public void signed_add_money_adds_a_positive_amount_and_refuses_a_negative_one(ulong balance, int amount, ulong after, string? message)
    {
        using var f = new GameFixture();
        if (message == null) f.ExpectError("AddMoney: negative amount");
        var w = new Wallet(balance);

        // An int variable does not convert implicitly to ulong, so this binds to the signed
        // overload.
        w.Data.AddMoney(amount);

        Assert.Equal(after, w.Balance);
        Assert.Equal(message == null ? Array.Empty<string>() : new[] { message }, w.Messages);
        // ExpectError was given the start of the line; the whole line, with the amount, is
        // compared here.
        if (message == null) Assert.Equal($"AddMoney: negative amount {amount} ignored", Assert.Single(f.Errors));
        else Assert.Empty(f.Errors);
    }

    /// <summary>
    /// With 10 in the wallet and 25 asked, 10 is taken, the balance ends at 0, "use 10" is
    /// announced, and the error names both numbers. Asking for exactly the balance is no error.
    /// </summary>
    [Theory]
    [InlineData(10UL, 25UL, 0UL, "use 10", "金钱不足，拥有10：，需求：25")]
    [InlineData(10UL, 10UL, 0UL, "use 10", null)]
    [InlineData(10UL, 4UL, 6UL, "use 4", null)]
    [InlineData(10UL, 0UL, 10UL, "use 0", null)]
    [InlineData(0UL, 0UL, 0UL, "use 0", null)]
    [InlineData(0UL, Max, 0UL, "use 0", "金钱不足，拥有0：，需求：18446744073709551615")]
    [InlineData(Max, Max, 0UL, "use 18446744073709551615", null)]
    public void use_money_takes_at_most_the_balance_and_announces_what_it_took(ulong balance, ulong amount, ulong after, string message, string? error)
    {
        using var f = new GameFixture();
        if (error != null) f.ExpectError(error);
        var w = new Wallet(balance);

        w.Data.UseMoney(amount);

        Assert.Equal(after, w.Balance);
        Assert.Equal(new[] { message }, w.Messages);
        Assert.Equal(error == null ? Array.Empty<string>() : new[] { error }, f.Errors);
    }

    [Theory]
    [InlineData(10UL, 3, 7UL, "use 3")]
    [InlineData(10UL, 30, 0UL, "use 10")]
    [InlineData(10UL, -1, 10UL, null)]
    public void signed_use_money_takes_a_positive_amount_and_refuses_a_negative_one(ulong balance, int amount, ulong after, string? message)
    {
        using var f = new GameFixture();
        if (message == null) f.ExpectError("UseMoney: negative amount");
        // More than the balance is an error line too: only the balance is taken.
        if (amount > 0 && (ulong)amount > balance) f.ExpectError("金钱不足");
        var w = new Wallet(balance);

        w.Data.UseMoney(amount);

        Assert.Equal(after, w.Balance);
        // The row that asks 30 of 10 still gets its message, and it names the 10 taken, not the 30
        // asked.
        Assert.Equal(message == null ? Array.Empty<string>() : new[] { message }, w.Messages);
        if (message == null) Assert.Equal($"UseMoney: negative amount {amount} ignored", Assert.Single(f.Errors));
    }
}
