/*
 * Builds three widget trees in code and hands their components to MainUI, which keeps the
 * references. Each builder follows one path: make the nodes, add the component, then set the
 * fields it works with from the parts just made. The double-speed button joins a group the caller
 * already has, while the other two get new groups on the HUD. HudLayout.Build calls this before
 * its own Arrange, which walks the HudGroup components under the HUD, so groups added here are
 * placed in the same pass. The button, the reward and the trial template all end up hidden.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Rendering;
using Formicary.Engine.UI;
using Formicary.Game.UI;
using static Formicary.Game.Scenes.UiNode;

namespace Formicary.Game.Scenes;

/// <summary>
/// The HUD's boosts: the double-speed button with the other offers, under the double reward, the reward
/// that crosses in from the left edge under the coin counter, and the running trials stacked down the
/// left side under the shop button; the crossing reward and the trials each in a group of their own.
/// </summary>
public static class BoostLayout
{
    /// <summary>
    /// Width of the round disc. The whole icon is 50 taller, 186, which leaves room below the disc
    /// for the time pill.
    /// </summary>
    const float TrialIconSize = 136f;
    const float TrialIconX = 36f;
    const float TrialIconTop = -110f;
    const float TrialIconSpace = 190f;
    const float RewardY = 560f;
    const float RewardEndX = 318f;

    static readonly Color Ring = new(1f, 1f, 1f, 0.5f);

    public static void Build(UiNode hud, UiNode offers, MainUI ui)
    {
        // A group lines its widgets up in child order. HudLayout has already put the double reward
        // into offers, so this button comes after it.
        ui.DoubleSpeedButton = BuildDoubleSpeed(offers);
        ui.TempReward = BuildTempReward(HudLayout.Group(hud, "Crossing", HudRegion.Crossing));
        ui.TryOutIconManager = BuildTrialIcons(HudLayout.Group(hud, "Trials", HudRegion.Trials));
    }

    static DoubleSpeedButton BuildDoubleSpeed(UiNode offers)
    {
        var node = offers.Child("DoubleSpeedButton").Size(176f, 196f);
        var boost = node.Add<DoubleSpeedButton>();
        UiLook.Raised(node, UiLook.Blue, UiLook.BlueDark, 44f, out var face);
        node.Clickable(out var button);
        button.TargetGraphic = face;
        node.Child("Icon").Anchor(Top).At(0f, -14f).Size(104f, 104f).Picture(UiLook.Sprite("IconSpeed"));
        node.Child("Label").Anchor(Bottom).At(0f, 24f).Size(170f, 50f).FixedText("DoubleSpeed", 32f, UiLook.White);
        boost.VideoTag = node.Child("Video").Anchor(TopRight).At(22f, 22f).Size(68f, 68f).CentrePivot().Picture(UiLook.Sprite("IconVideo")).Tip().Object;

        // During a period: a veil that drains round the button and the time left over the label.
        var countDown = node.Child("SliderCountDown").Fill().Hidden();
        var slider = countDown.Add<SliderCountDown>();
        countDown.Child("Fill").Fill().At(0f, 5f).Shape(Ring, 44f, out var fill);
        // On a stretched rect the size delta is relative to the parent, so the veil is 10 shorter
        // than the 196 high button. Together with the shift of 5 upwards, this leaves the button's
        // lowest 10 units uncovered.
        fill.Rect.SizeDelta = new Vector2(0f, -10f);
        countDown.Filled(fill, FillMethod.Radial, FillOrigin.Top, 1f);
        var time = countDown.Child("Time").Anchor(Bottom).At(0f, 20f).Size(150f, 56f).Shape(UiLook.BlueDark, 28f);
        time.Child("TimeText").Fill().Text("", 36f, UiLook.White, TextAlign.MiddleCenter, out var timeText);
        slider.Fill = fill;
        slider.TimeText = timeText;
        boost.SpeedButton = button;
        boost.SliderCountDown = slider;
        node.Hidden();
        return boost;
    }

    static TempReward BuildTempReward(UiNode group)
    {
        // Anchored at the left edge with its pivot in the middle, so an x of -200 is off screen.
        var node = group.Child("TempReward").At(-200f, RewardY).Size(220f, 250f);
        // Both anchors on one point keep the size fixed at 220 by 250. From a centre at -200 the
        // right edge lies at -200 + 110 = -90, still outside the group's left edge.
        node.Rect.AnchorMin = node.Rect.AnchorMax = new Vector2(0f, 0.5f);
        var reward = node.Add<TempReward>();
        // It stops clear of the map and shop, beside them.
        reward.EndX = RewardEndX;
        node.Clickable(out var button);

        var countDown = node.Child("SliderCountDown").Anchor(Top).Size(200f, 200f);
        var slider = countDown.Add<SliderCountDown>();
        // The dark track lies under the gold fill and shows where the gold has drained. The 176
        // wide model on top, set 12 down in the 200 circle, leaves a ring 12 wide visible all
        // round.
        countDown.Child("Track").Fill().Shape(UiLook.Bar, 100f);
        countDown.Child("Fill").Fill().Shape(UiLook.Gold, 100f, out var fill);
        countDown.Filled(fill, FillMethod.Radial, FillOrigin.Top, 1f);
        slider.Fill = fill;

        var model = node.Child("Model").Anchor(Top).At(0f, -12f).Size(176f, 176f);
        model.Child("Glow").Fill().Shape(UiLook.Cream, 88f);
        model.Child("Coin").Fill(18f).Picture(UiLook.Sprite("Coin"));
        var get = node.Child("Get").Anchor(Bottom).Size(190f, 64f);
        // The face is not kept because this pill has no button of its own: the whole reward node
        // takes the press.
        UiLook.Raised(get, UiLook.Green, UiLook.GreenDark, 32f, out _);
        get.Child("Video").Anchor(Left).At(12f, 3f).Size(48f, 48f).CentrePivot().Picture(UiLook.Sprite("IconVideo")).Tip();
        get.Child("Text").Anchor(Right).At(-14f, 3f).Size(110f, 56f).FixedText("Get", 38f, UiLook.White);

        var animator = node.Add<Animator>();
        animator.States.Add(new AnimatorState { Name = "Move", Clip = Clip("Move", 0.5f, 14f, 0.08f) });
        animator.States.Add(new AnimatorState { Name = "Idle", Clip = Clip("Idle", 1.6f, 5f, 0.05f) });

        reward.TempRewardButton = button;
        reward.SliderCountDown = slider;
        reward.RewardRect = node.Rect;
        reward.RewardAnimator = animator;
        reward.ModelParent = model.Rect;
        node.Hidden();
        return reward;
    }

    // The coin rocks and breathes: quickly while it moves in, gently while it waits.
    static AnimationClip Clip(string name, float length, float degrees, float breathe)
    {
        var clip = new AnimationClip { Name = name, Length = length, Loop = true };
        // Both tracks find their target by the name "Model", so it must stay equal to the name of
        // the child made in BuildTempReward.
        clip.Tracks.Add(Animator.Swing("Model", Vector3.Zero, Vector3.UnitZ, degrees, length));
        var scale = new AnimationTrack { Path = "Model", Property = AnimatedProperty.LocalScale };
        // First and last keys are equal, so the loop restarts without a jump. With length 0.5 and
        // breathe 0.08 the scale goes from 1 to 1.08 at 0.25 and back to 1 at 0.5.
        scale.Keys.Add(new Keyframe(0f, Vector3.One));
        scale.Keys.Add(new Keyframe(length / 2f, new Vector3(1f + breathe)));
        scale.Keys.Add(new Keyframe(length, Vector3.One));
        clip.Tracks.Add(scale);
        return clip;
    }

    static TryOutIconManager BuildTrialIcons(UiNode group)
    {
        var column = group.Child("TryOutIcons").Fill();
        var manager = column.Add<TryOutIconManager>();
        var icon = column.Child("TrialIcon").Anchor(Left).Size(TrialIconSize, TrialIconSize + 50f);
        var view = icon.Add<TryOutAntItemView>();
        var disc = icon.Child("Disc").Anchor(Top).Size(TrialIconSize, TrialIconSize);
        disc.Child("Shadow").Fill().At(0f, -6f).Shape(UiLook.Shadow, TrialIconSize / 2f);
        disc.Child("Track").Fill().Shape(UiLook.Bar, TrialIconSize / 2f);
        disc.Child("FillImg").Fill().Shape(UiLook.Green, TrialIconSize / 2f, out var fill);
        disc.Filled(fill, FillMethod.Radial, FillOrigin.Top, 1f);
        // No sprite yet; the view holds this image as its Icon. The inset of 10 leaves the green
        // fill showing as a ring round the picture.
        disc.Child("Icon").Fill(10f).Picture(null, out var picture);
        var time = icon.Child("Time").Anchor(Bottom).Size(130f, 46f).Shape(UiLook.Bar, 23f);
        time.Child("CountDown").Fill().Text("", 32f, UiLook.White, TextAlign.MiddleCenter, out var countDown);
        view.FillImg = fill;
        view.Icon = picture;
        view.CountDown = countDown;
        // This one icon is only the manager's template, so it stays hidden itself.
        icon.Hidden();

        manager.Content = column.Rect;
        manager.IconTemplate = view;
        manager.IconPosX = TrialIconX;
        manager.IconStartY = TrialIconTop;
        manager.IconSpaceY = TrialIconSpace;
        return manager;
    }
}
