using System.Collections;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Scenes;
using Formicary.Game.Core;
using Formicary.Game.UI;

namespace Formicary.Game.Ads;

/// <summary>
/// The one way the game plays rewarded videos: it masks the screen, asks the host for the video and
/// runs the reward when the host reports the video closed. It preloads every placement once.
/// </summary>
public sealed class SDKInsert : Behaviour
{
    public const string ObjectName = "SDKInsert";

    /// <summary>The host's call for a video closed before its end: no reward, and the mask goes at once.</summary>
    public const string VideoSkipped = "OnVideoSkip";
    const float AdMaskSeconds = 3f;
    const string AdMaskName = "AdMaskGO";

    static readonly VIDEOTYPE[] placementOrder =
    {
        VIDEOTYPE.DOUBLEREWARD, VIDEOTYPE.TRIPLEREWARD, VIDEOTYPE.LIGHTNINGANT, VIDEOTYPE.Mechanicsant,
        VIDEOTYPE.GREENGIANTANT, VIDEOTYPE.OFFLINE, VIDEOTYPE.GOLDENANTS, VIDEOTYPE.QUEENANT,
        VIDEOTYPE.ANTSTARMAN, VIDEOTYPE.FREESPEED, VIDEOTYPE.FREENUMBER, VIDEOTYPE.FREEPOWER,
        VIDEOTYPE.DOUBLESPEED, VIDEOTYPE.TEMPORARYREWARD, VIDEOTYPE.BARRAGE,
    };

    static readonly Action hideAdMask = () => ShowAdMask(false);

    Action? closeCallback;

    /// <summary>Placement ids in preload order; made on the first frame.</summary>
    public OrderedDictionary<VIDEOTYPE, string>? videoDic { get; private set; }

    /// <summary>The current host's video service, made on first use on an object that survives scene changes.</summary>
    public static SDKInsert GetInstance()
    {
        var services = ServiceRegistry.Current;
        var instance = services.Get<SDKInsert>();
        if (instance) return instance!;
        instance = new SceneObject(ObjectName).AddComponent<SDKInsert>();
        services.Set(instance);
        return instance;
    }

    protected override void Awake() => SceneObject.DontDestroyOnLoad(SceneObject);

    protected override void Start()
    {
        var ids = HostSettings.Current;
        videoDic = new OrderedDictionary<VIDEOTYPE, string>();
        foreach (var type in placementOrder) videoDic.Add(type, ids.PlacementId(type)!);
        StartRoutine(load());
    }

    /// <summary>Plays a video for the placement; <paramref name="callback"/> is the reward, run once when it closes.</summary>
    public void showVideo(VIDEOTYPE videotype, Action callback)
    {
        ShowAdMask(true);
        // Each video gets its own task, so an earlier one may hide the mask of a later video.
        SimpleTimer.Instance?.AddTask(hideAdMask, AdMaskSeconds, 0, 0f, false);
        closeCallback = callback;
        HostCalls.ShowAD(videotype);
    }

    /// <summary>Sent by the host through the object "SDKInsert"; the text is not used.</summary>
    public void OnVideoClose(string videoCode)
    {
        // Cleared before it runs: a repeated close must not grant the same video twice.
        var reward = closeCallback;
        closeCallback = null;
        try
        {
            reward?.Invoke();
        }
        finally
        {
            ShowAdMask(false);
        }
    }

    /// <summary>Sent by a host whose player closed the video early: the reward is dropped and the screen freed.</summary>
    public void OnVideoSkip(string videoCode)
    {
        closeCallback = null;
        ShowAdMask(false);
    }

    public void loadVoid(string prm, VIDEOTYPE type) => HostCalls.LoadRewardAD(prm, type);

    /// <summary>Preloads one placement per frame, half a second after the first frame.</summary>
    IEnumerator load()
    {
        yield return ConstWait.WaitPointFive;
        foreach (var (type, id) in videoDic!)
        {
            loadVoid(id, type);
            yield return null;
        }
    }

    // The HUD's manager holds the mask; without one (a scene with no interface) the mask is the
    // scene's object of that name, hidden ones included.
    static void ShowAdMask(bool show)
    {
        var ui = UIManager.Instance;
        if (ui)
        {
            ui.ShowAdMask(show);
            return;
        }
        SceneManager.Find(AdMaskName, includeInactive: true)?.SetActive(show);
    }
}
