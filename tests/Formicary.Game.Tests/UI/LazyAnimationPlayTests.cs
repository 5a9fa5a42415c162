using Formicary.Game.Save;

namespace Formicary.Game.Tests.UI;

/// <summary>
/// Poses applied only when something reads them, as the headless game and its simulator run, against
/// poses applied every frame: the same minutes of play, clicked the same way, end in the same save.
/// </summary>
public class LazyAnimationPlayTests
{
    static byte[] Play(bool lazyAnimation)
    {
        using var p = new ScriptedPlayer(frameTime: 0.1f, seed: 3);
        p.Game.Host.LazyAnimation = lazyAnimation;
        p.Seconds(30f);
        PlayerData.Instance.AddMoney(2_000UL);
        p.BuyAll(p.Hud.CountButton!);
        p.Seconds(60f);
        p.BuyAll(p.Hud.SpeedButton!);
        p.BuyAll(p.Hud.PowerButton!);
        p.Seconds(90f);
        PlayerData.Instance.SaveData();
        return File.ReadAllBytes(p.Game.SavePath);
    }

    [Fact]
    public void three_minutes_played_with_poses_owed_until_read_save_what_they_save_posed_every_frame()
    {
        var owed = Play(lazyAnimation: true);
        var everyFrame = Play(lazyAnimation: false);
        Assert.True(SaveFile.TryParse(owed, out var save, out _));
        // The ants worked: shares were taken and paid.
        Assert.True(save.BaseData.CoinCount > 0UL);
        Assert.Equal(everyFrame, owed);
    }
}
