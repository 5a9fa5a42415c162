using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Tweening;
using Formicary.Game.Core;

namespace Formicary.Game.UI;

/// <summary>
/// Makes a hint widget pulse: down to scale 1, a pause, up to <see cref="m_Scale"/>, every 3.1 seconds
/// of real time. Every tip of the game pulses in step: one that is shown restarts them all with it.
/// </summary>
public sealed class UI_AnimTip : Behaviour
{
    const float Step = 1f;
    const float Period = 3.1f;

    /// <summary>The scale at the top of a pulse: absolute, not a multiple of the tip's own.</summary>
    public float m_Scale = 1.2f;

    [NotCopied] public Vector3 baseScale;

    TimerTask? timerTask;
    Tween? shrink;
    Tween? hold;
    Tween? grow;
    Action? anim;
    Action? holdStep;
    Action? growStep;

    /// <summary>The host's tips; a shown tip restarts each of them.</summary>
    static List<UI_AnimTip> RefreshSelf => ServiceRegistry.Current.GetOrAdd(static () => new List<UI_AnimTip>());

    protected override void Awake()
    {
        baseScale = Transform.LocalScale;
        anim = Anim;
        holdStep = Hold;
        growStep = Grow;
        RefreshSelf.Add(this);
    }

    protected override void OnEnable()
    {
        var tips = RefreshSelf;
        for (var i = 0; i < tips.Count; i++) tips[i].AnimInvoke();
    }

    public void AnimInvoke()
    {
        timerTask?.Stop();
        StopTweens();
        Transform.LocalScale = baseScale;
        timerTask = SimpleTimer.Instance?.AddTask(anim, 0f, -1, Period, true);
    }

    public void Anim()
    {
        StopTweens();
        shrink = Transform.ScaleTo(1f, Step).SetUnscaled().OnComplete(holdStep!);
    }

    void Hold() => hold = Transform.ScaleTo(1f, Step).SetUnscaled().OnComplete(growStep!);

    void Grow() => grow = Transform.ScaleTo(m_Scale, Step).SetUnscaled();

    protected override void OnDestroy()
    {
        timerTask?.Stop();
        timerTask = null;
        RefreshSelf.Remove(this);
        StopTweens();
        Transform.LocalScale = baseScale;
    }

    void StopTweens()
    {
        shrink?.Kill();
        hold?.Kill();
        grow?.Kill();
        shrink = hold = grow = null;
    }
}
