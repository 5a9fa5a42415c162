using Formicary.Engine.Core;
using Formicary.Engine.Hosting.Bridge;
using Formicary.Game.Ads;
using Formicary.Game.Core;
using Formicary.Game.Save;
using Formicary.Game.UI;
using Formicary.Game.World;

namespace Formicary.Game.Tests.UI;

/// <summary>
/// The game scene with the real content, played through pointer clicks on the interface as a player
/// does. Videos go nowhere unless the test closes them: a click that lands on a free offer asks for one
/// that never comes.
/// </summary>
public sealed class ScriptedPlayer : IDisposable
{
    const float LevelTimeout = 900f;

    HudClicks clicks;

    /// <summary>A first start, or with <paramref name="save"/> a start on that save file; the game's draws repeat from <paramref name="seed"/>.</summary>
    public ScriptedPlayer(float frameTime = 0.1f, byte[]? save = null, int seed = 1)
    {
        Game = new GameFixture(frameTime);
        Game.InstallShippedContent();
        if (save != null) File.WriteAllBytes(Game.SavePath, save);
        this.seed = seed;
        clicks = Start();
    }

    readonly int seed;

    public GameFixture Game { get; private set; }

    HudClicks Start()
    {
        HostBridge.Host = new RecordingHost();
        GameRandom.Seed(seed);
        Game.LoadGameScene();
        Game.Host.RunFrames(2);
        return new HudClicks(Game);
    }

    /// <summary>
    /// The player closes the game here (or it is killed, with no quit save) and starts it again on the
    /// same save and preferences, <paramref name="awaySeconds"/> of the clock later.
    /// </summary>
    public void Restart(int awaySeconds = 0, bool kill = false)
    {
        var now = Game.Clock.Now;
        Game = kill ? Game.Kill() : Game.Restart();
        Game.Clock.Now = now.AddSeconds(awaySeconds);
        clicks = Start();
    }

    public UIManager Ui => UIManager.Instance;

    public MainUI Hud => Ui.MainUi!;

    public ulong Coins => PlayerData.Instance.playerBaseData.CoinCount;

    public string OnStage => WorldCtrl.Instance.CurStageCtrl!.LevelSaveData.LevelId;

    public void Click(Component widget) => clicks.Click(widget);

    public void Seconds(float s) => Game.Host.RunSeconds(s);

    /// <summary>Plays until the pass-reward popup opens, turning down the offers that open on the way.</summary>
    public void PlayUntilCleared()
    {
        for (var t = 0f; t < LevelTimeout; t += 1f)
        {
            DismissOffers();
            if (Ui.PassLevelHint!.SceneObject.ActiveSelf) return;
            Seconds(1f);
        }
        Assert.Fail($"level {OnStage} not cleared in {LevelTimeout} s");
    }

    /// <summary>Closes the try-out and the shop's recommendation when they are on screen, as a player not interested would.</summary>
    public void DismissOffers()
    {
        if (Ui.TryOutHint!.Content!.ActiveInHierarchy) Click(Ui.TryOutHint.CloseBtn!);
        if (Ui.ShopHint!.SceneObject.ActiveSelf) Click(Ui.ShopHint.CloseButton!);
    }

    public void CloseVideo()
    {
        HostBridge.Send(SDKInsert.ObjectName, "OnVideoClose", "");
        Game.Host.RunFrame();
    }

    /// <summary>Buys a property by clicks as long as its buy button takes them.</summary>
    public int BuyAll(PropertyButton button)
    {
        var bought = 0;
        for (var i = 0; i < 60; i++)
        {
            if (!button.UpgradeButton!.SceneObject.ActiveSelf) break;
            if (!button.UpgradeButton.Interactable)
            {
                Seconds(1f);
                continue;
            }
            Click(button.UpgradeButton);
            bought++;
        }
        return bought;
    }

    /// <summary>With coins granted once, as a tester would, buys every upgrade, so levels clear quickly.</summary>
    public void BuyEverything()
    {
        PlayerData.Instance.AddMoney(50_000_000UL);
        BuyAll(Hud.CountButton!);
        BuyAll(Hud.SpeedButton!);
        BuyAll(Hud.PowerButton!);
    }

    public void Dispose() => Game.Dispose();
}
