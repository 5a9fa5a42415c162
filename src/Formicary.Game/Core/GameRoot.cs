using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Services;
using Formicary.Game.Ads;
using Formicary.Game.Save;
using Formicary.Game.UI;
using Formicary.Game.World;

namespace Formicary.Game.Core;

/// <summary>The game scene's root: when it wakes it starts the game's services in a fixed order.</summary>
public sealed class GameRoot : Behaviour
{
    public static GameRoot? Instance
    {
        get => ServiceRegistry.Current.Get<GameRoot>();
        private set => ServiceRegistry.Current.Set(value);
    }

    /// <summary>The scene's scheduler; set in the scene.</summary>
    public SimpleTimer? SimpleTimer;

    /// <summary>The scene's interface root; set in the scene.</summary>
    public UIManager? UiManager;

    /// <summary>The scene's world controller; set in the scene.</summary>
    public WorldCtrl? WorldCtrl;

    /// <summary>The log switch, set in the scene: false silences every log line once start-up is done.</summary>
    public bool OpenLog = true;

    protected override void Awake() => Init();

    public void Init()
    {
        RedPointCtrl.Instance.Register();
        // The analytics reporter is made by the start-up scene; a game started straight in this scene
        // makes it here, before every other listener of ClearStage, as the start-up scene would have.
        _ = DataPoint.Instance;
        PlayerData.Instance.PreLoad();
        // The player's sound and language, before the interface starts and shows its texts.
        PlayerSettings.Instance.Apply();
        if (SimpleTimer != null) SimpleTimer.Init();
        else Log.Error("GameRoot: the scene sets no SimpleTimer");
        if (UiManager != null) UiManager.Init();
        else Log.Error("GameRoot: the scene sets no UIManager");
        if (WorldCtrl != null) WorldCtrl.Init();
        else Log.Error("GameRoot: the scene sets no WorldCtrl");
        Instance = this;
        // Applied last, so that every line of start-up is written.
        Log.Enabled = OpenLog;
    }
}
