/*
 * Plays a session by pressing its buttons, one Look at a time. A look books the rewards of
 * finished videos, stops while a video is running, then deals with a popup, and goes on to boosts,
 * a free level and purchases when no popup is in the way. Between looks it remembers the popup
 * last seen, the time of the last video and the popups whose video reward is still to be booked.
 * Restarted has to follow a new start of the game, because the view and the remembered popups
 * refer to the old objects.
 */
using Formicary.Engine.Core;
using Formicary.Engine.UI;
using Formicary.Game.UI;

namespace Formicary.Simulator.Players;

/// <summary>
/// A player at the screen: every look (a second of game time by default) takes what a popup offers,
/// answers the map, watches the videos its habits allow and buys what its policy chooses. A popup is
/// answered only at a look after the one that first saw it, as a person needs a moment to read it.
/// </summary>
public sealed class Player
{
    /// <summary>
    /// Bounds the buying loop, so a policy that keeps choosing a button that can be pressed cannot
    /// hold a look forever.
    /// </summary>
    const int MostPurchasesPerLook = 100;

    readonly GameSession session;
    readonly IPurchasePolicy policy;
    readonly VideoHabits habits;
    readonly RunLog log;
    readonly PlayerView view;
    /// <summary>
    /// One list reused by successive looks and cleared before filling, so a policy must not hold on
    /// to it.
    /// </summary>
    readonly List<PropertyButton> offered = new();
    SceneObject? seenPopup;
    /// <summary>
    /// Minus infinity lets the first video pass the gap test, however long the gap is.
    /// </summary>
    double lastVideo = double.NegativeInfinity;
    PassLevelHint? pendingPass;
    OfflineBonusHint? pendingOffline;

    public Player(GameSession session, IPurchasePolicy policy, VideoHabits habits, RunLog log)
    {
        this.session = session;
        this.policy = policy;
        this.habits = habits;
        this.log = log;
        view = new PlayerView(session);
    }

    /// <summary>A new start of the game: the HUD and popups are new objects.</summary>
    public void Restarted()
    {
        view.Refresh();
        seenPopup = null;
        pendingPass = null;
        pendingOffline = null;
    }

    public void Look()
    {
        NoteVideoRewards();
        if (session.Watching) return;
        if (AnswerPopups()) return;
        TakeBoosts();
        TakeFreeUpgrade();
        Buy();
    }

    /// <summary>
    /// True means a popup used up this look, even if it was just noticed or the press on it failed;
    /// Look then goes no further.
    /// </summary>
    bool AnswerPopups()
    {
        var ui = session.Ui;
        SceneObject? top = null;
        foreach (var cover in GameSession.Covers(ui))
        {
            if (cover == null || !cover.ActiveInHierarchy) continue;
            top = cover;
            break;
        }
        if (top == null)
        {
            seenPopup = null;
            return false;
        }
        // Compared by identity: with looks at 10 s and 11 s, a popup first seen at 10 is answered
        // at 11, and a different one on top starts the wait again.
        if (top != seenPopup)
        {
            seenPopup = top;
            return true;
        }
        if (top == ui.OfflineBonusHint?.SceneObject) TakeOffline(ui.OfflineBonusHint);
        else if (top == ui.PassLevelHint?.SceneObject) TakePass(ui.PassLevelHint);
        else if (top == ui.WorldMapPanel?.SceneObject) ChooseChapter(ui.WorldMapPanel);
        else if (top == ui.TryOutHint?.Content) TakeTryOut(ui.TryOutHint);
        else if (top == ui.ShopHint?.SceneObject) session.Press(ui.ShopHint.CloseButton);
        else if (top == ui.ShopPanel?.SceneObject) session.Press(ui.ShopPanel.CloseBtn);
        else session.Press(ui.SpRewardHint?.CloseButton);
        return true;
    }

    void TakeTryOut(TryOutHint hint)
    {
        if (Wants(VideoOffer.Tryout) && Watch(hint.AdsButton, "tryout")) return;
        session.Press(hint.CloseBtn);
    }

    void TakeOffline(OfflineBonusHint hint)
    {
        log.OfflinePopup(session.PlayedSeconds, hint.curNum);
        if (Wants(VideoOffer.Offline) && Watch(hint.AdsButton, "offline"))
        {
            pendingOffline = hint;
            return;
        }
        // Read before the press, so the log gets the amount on show when the popup was answered.
        var amount = hint.curNum;
        if (session.Press(hint.CloseButton)) log.Reward(session.PlayedSeconds, "offline", amount);
    }

    void TakePass(PassLevelHint hint)
    {
        if (Wants(VideoOffer.Pass) && Watch(hint.AdsButton, "pass"))
        {
            pendingPass = hint;
            return;
        }
        var amount = hint.curNum;
        if (session.Press(hint.CloseButton)) log.Reward(session.PlayedSeconds, "pass", amount);
    }

    // The chapter just opened, when its node takes clicks; else the map's close, which starts the current level.
    void ChooseChapter(WorldMapPanel map)
    {
        MapNodeView? newest = null;
        foreach (var node in map.mapNodeViews)
            if (session.CanPress(node.Button) && (newest == null || node.CurChapter > newest.CurChapter)) newest = node;
        if (newest != null && newest.CurChapter == session.Map.GetAllMapData().CurMapId && session.Press(newest.Button)) return;
        session.Press(map.CloseButton);
    }

    // A tripled reward is paid when its video closes; the popup is gone then.
    void NoteVideoRewards()
    {
        // An inactive popup means its video has paid out. The amount is still read from the kept
        // object, and clearing the field books the reward once.
        if (pendingPass != null && !pendingPass.SceneObject.ActiveSelf)
        {
            log.Reward(session.PlayedSeconds, "pass", pendingPass.curNum);
            pendingPass = null;
        }
        if (pendingOffline != null && !pendingOffline.SceneObject.ActiveSelf)
        {
            log.Reward(session.PlayedSeconds, "offline", pendingOffline.curNum);
            pendingOffline = null;
        }
    }

    void TakeBoosts()
    {
        var hud = session.Hud;
        // A video that starts sets lastVideo to now, so with a gap above 0 the next Wants fails
        // until the gap has passed; with gap 0 the offers are tried one after another.
        if (Wants(VideoOffer.Double)) Watch(hud.DoubleRewardButton, "double");
        if (Wants(VideoOffer.Speed) && hud.DoubleSpeedButton is { isInEffect: false } speed) Watch(speed.SpeedButton, "speed");
        if (Wants(VideoOffer.Temp)) Watch(hud.TempReward?.TempRewardButton, "temp");
    }

    void TakeFreeUpgrade()
    {
        if (!Wants(VideoOffer.Free)) return;
        offered.Clear();
        foreach (var button in view.Buttons)
            if (session.CanPress(button.AdsButton)) offered.Add(button);
        if (offered.Count == 0) return;
        var choice = policy.ChooseFree(view, offered);
        if (choice != null) Watch(choice.AdsButton, "free-" + choice.PropertyType.ToString().ToLowerInvariant());
    }

    void Buy()
    {
        for (var i = 0; i < MostPurchasesPerLook; i++)
        {
            var choice = policy.Choose(view);
            if (choice == null) return;
            // Kept from before the press, so the log holds the price the choice was made at even
            // if buying changes the button.
            var price = choice.curLevelUpgradeCost;
            if (!session.Press(choice.UpgradeButton)) return;
            log.Bought(session.PlayedSeconds, choice.PropertyType, price);
        }
    }

    /// <summary>
    /// The offers share one clock: with a gap of 60 and a pass video at 100 s, a boost is refused
    /// at 150 s and allowed from 160 s.
    /// </summary>
    bool Wants(VideoOffer offer) => habits.Offers.Contains(offer) && session.PlayedSeconds - lastVideo >= habits.Gap;

    bool Watch(Button? button, string what)
    {
        // A failed press leaves the clock and the log alone, so it costs no waiting time.
        if (!session.Press(button)) return false;
        lastVideo = session.PlayedSeconds;
        log.Video(session.PlayedSeconds, what);
        return true;
    }
}
