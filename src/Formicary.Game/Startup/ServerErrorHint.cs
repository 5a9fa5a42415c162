/*
 * Show stores a pair of callbacks and reveals the popup; either button hides it and runs its own
 * callback.
 */
using Formicary.Engine.Core;
using Formicary.Engine.UI;

namespace Formicary.Game.Startup;

/// <summary>The popup of a failed content update: reconnect tries again, close quits.</summary>
public sealed class ServerErrorHint : Behaviour
{
    public Button? CloseBtn;
    public Button? ReConnectBtn;
    public Action? okCallback;
    public Action? closeCallBack;

    protected override void Awake()
    {
        CloseBtn?.OnClick.AddListener(OnClose);
        ReConnectBtn?.OnClick.AddListener(OnReConnect);
    }

    public void Show(Action confirmCallBack, Action cancelCallback)
    {
        okCallback = confirmCallBack;
        closeCallBack = cancelCallback;
        SceneObject.SetActive(true);
    }

    void OnReConnect()
    {
        // Hidden before the callback runs: a retry that fails at once calls Show again, and hiding
        // afterwards would close that new popup.
        SceneObject.SetActive(false);
        okCallback?.Invoke();
    }

    void OnClose()
    {
        SceneObject.SetActive(false);
        closeCallBack?.Invoke();
    }
}
