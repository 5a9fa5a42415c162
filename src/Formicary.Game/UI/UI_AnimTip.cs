using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Timing;
using Formicary.Engine.Tweening;
using Formicary.Game.Core;

namespace Formicary.Game.UI;

/// <summary>
/// Makes a hint widget pulse: down to scale 1 in a second, a second's pause, up to
/// <see cref="m_Scale"/> in the third, every 3.1 seconds of real time. Every tip of the game pulses in
/// step: one that is shown restarts them all with it. The pulse's three steps are sampled here on real
/// time with the tweens' default ease, so the pulses, which never end, make nothing as they go.
/// </summary>
public sealed class UI_AnimTip : Behaviour
{
    const float Step = 1f;
    const float Period = 3.1f;
    const float Idle = -1f;

    /// <summary>The scale at the top of a pulse: absolute, not a multiple of the tip's own.</summary>
    public float m_Scale = 1.2f;

    [NotCopied] public Vector3 baseScale;

    TimerTask? timerTask;
    Action? anim;
    // Seconds into the running pulse, or Idle; the scale the pulse started from.
    float pulseTime = Idle;
    Vector3 pulseFrom;

    /// <summary>The host's tips; a shown tip restarts each of them.</summary>
    static List<UI_AnimTip> RefreshSelf => ServiceRegistry.Current.GetOrAdd(static () => new List<UI_AnimTip>());

    protected override void Awake()
    {
        baseScale = Transform.LocalScale;
        anim = Anim;
        RefreshSelf.Add(this);
    }

    protected override void OnEnable()
    {
        var tips = RefreshSelf;
        for (var i = 0; i < tips.Count; i++) tips[i].AnimInvoke();
    }

    /// <summary>Back to its own scale, and pulsing from now on: at once, then every 3.1 s of real time.</summary>
    public void AnimInvoke()
    {
        timerTask?.Stop();
        pulseTime = Idle;
        Transform.LocalScale = baseScale;
        timerTask = SimpleTimer.Instance?.AddTask(anim, 0f, -1, Period, true);
    }

    /// <summary>Starts one pulse from the scale it stands at.</summary>
    public void Anim()
    {
        pulseFrom = Transform.LocalScale;
        pulseTime = 0f;
    }

    protected override void Update()
    {
        if (pulseTime < 0f) return;
        pulseTime += Time.UnscaledDeltaTime;
        if (pulseTime < Step)
        {
            Transform.LocalScale = Vector3.Lerp(pulseFrom, Vector3.One, Easing.Evaluate(Ease.OutQuad, pulseTime / Step));
        }
        else if (pulseTime < 2f * Step)
        {
            Transform.LocalScale = Vector3.One;
        }
        else if (pulseTime < 3f * Step)
        {
            Transform.LocalScale = Vector3.Lerp(Vector3.One, new Vector3(m_Scale), Easing.Evaluate(Ease.OutQuad, (pulseTime - 2f * Step) / Step));
        }
        else
        {
            Transform.LocalScale = new Vector3(m_Scale);
            pulseTime = Idle;
        }
    }

    protected override void OnDestroy()
    {
        timerTask?.Stop();
        timerTask = null;
        RefreshSelf.Remove(this);
        pulseTime = Idle;
        Transform.LocalScale = baseScale;
    }
}
