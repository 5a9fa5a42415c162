using Formicary.Game.Save;

namespace Formicary.Game.Tests.UI;

/// <summary>The offline popup on the shipped game across a quit and a kill: its coins are neither lost nor paid twice.</summary>
public class OfflineRewardPlayTests
{
    [Fact]
    public void earnings_left_open_at_a_quit_come_back_with_the_new_time_away_and_once_taken_a_kill_does_not_offer_them_again()
    {
        using var p = new ScriptedPlayer();
        p.Restart(awaySeconds: 3600);
        var hint = p.Ui.OfflineBonusHint!;
        Assert.True(hint.SceneObject.ActiveSelf);
        var untaken = hint.curNum;
        Assert.Equal(hint.Earnings(3600), untaken);

        // The quit saves, and with it the moment the game was left moves on past the first time away.
        p.Restart(awaySeconds: 1800);

        hint = p.Ui.OfflineBonusHint!;
        Assert.True(hint.SceneObject.ActiveSelf);
        var offered = hint.curNum;
        Assert.Equal(untaken + hint.Earnings(1800), offered);
        var coins = p.Coins;
        p.Click(hint.CloseButton!);
        Assert.Equal(coins + offered, p.Coins);
        p.Seconds(0.5f);

        p.Restart(awaySeconds: 600, kill: true);

        hint = p.Ui.OfflineBonusHint!;
        Assert.Equal(hint.Earnings(600), hint.curNum);
        Assert.Equal(hint.curNum, PlayerData.Instance.playerBaseData.PendingOfflineReward);
        Assert.True(p.Coins >= coins + offered, $"{p.Coins} coins after the kill, {coins + offered} taken before it");
    }
}
