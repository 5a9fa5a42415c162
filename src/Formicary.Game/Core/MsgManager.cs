
using Formicary.Engine.Core;
using Formicary.Engine.Scenes;
using Formicary.Engine.Services;

namespace Formicary.Game.Core;

/// <summary>
/// The message bus: each message kind has an ordered list of typed listeners, called synchronously in
/// registration order. A listener may take a base class of a payload type. A listener whose owner is a
/// component goes when that component is destroyed, so a scene loaded again answers each message once.
/// Main thread only.
/// </summary>
public sealed class MsgManager : Singleton<MsgManager>
{
    Dictionary<MsgType, List<Delegate>> msgDic = null!;

    protected override void OnInit()
    {
        msgDic = new Dictionary<MsgType, List<Delegate>>();
        SceneManager.ObjectsDestroyed += RemoveDestroyedOwners;
    }

    /// <summary>Appends a listener of any shape; a listener registered twice is called twice.</summary>
    public void Register(MsgType msg, Delegate listener)
    {
        if (listener == null)
        {
            Log.Error($"MsgManager: null listener for {msg} ignored");
            return;
        }
        if (!msgDic.TryGetValue(msg, out var list))
        {
            list = new List<Delegate>();
            msgDic.Add(msg, list);
        }
        list.Add(listener);
    }

    public void RegisterMsg(MsgType msg, Action action) => Register(msg, action);

    public void RegisterMsg<T1>(MsgType msg, Action<T1> action) => Register(msg, action);

    public void RegisterMsg<T1, T2>(MsgType msg, Action<T1, T2> action) => Register(msg, action);

    public void RegisterMsg<T1, T2, T3>(MsgType msg, Action<T1, T2, T3> action) => Register(msg, action);

    public void RegisterMsg<T1, T2, T3, T4>(MsgType msg, Action<T1, T2, T3, T4> action) => Register(msg, action);

    public void RegisterMsg<T1, T2, T3, T4, T5>(MsgType msg, Action<T1, T2, T3, T4, T5> action) => Register(msg, action);

    // Each walk reads the list and its length anew before every step, so listeners appended while
    // it runs are called in the same walk. Delegate variance lets a listener of a base class match.

    public void CallMsg(MsgType msg)
    {
        for (var i = 0; TryGet(msg, i, out var listener); i++)
        {
            if (listener is not Action call)
            {
                InvalidCast(msg, listener);
                return;
            }
            call();
        }
    }

    public void CallMsg<T1>(MsgType msg, T1 arg1)
    {
        for (var i = 0; TryGet(msg, i, out var listener); i++)
        {
            if (listener is not Action<T1> call)
            {
                InvalidCast(msg, listener, typeof(T1));
                return;
            }
            call(arg1);
        }
    }

    public void CallMsg<T1, T2>(MsgType msg, T1 arg1, T2 arg2)
    {
        for (var i = 0; TryGet(msg, i, out var listener); i++)
        {
            if (listener is not Action<T1, T2> call)
            {
                InvalidCast(msg, listener, typeof(T1), typeof(T2));
                return;
            }
            call(arg1, arg2);
        }
    }

    public void CallMsg<T1, T2, T3>(MsgType msg, T1 arg1, T2 arg2, T3 arg3)
    {
        for (var i = 0; TryGet(msg, i, out var listener); i++)
        {
            if (listener is not Action<T1, T2, T3> call)
            {
                InvalidCast(msg, listener, typeof(T1), typeof(T2), typeof(T3));
                return;
            }
            call(arg1, arg2, arg3);
        }
    }

    public void CallMsg<T1, T2, T3, T4>(MsgType msg, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        for (var i = 0; TryGet(msg, i, out var listener); i++)
        {
            if (listener is not Action<T1, T2, T3, T4> call)
            {
                InvalidCast(msg, listener, typeof(T1), typeof(T2), typeof(T3), typeof(T4));
                return;
            }
            call(arg1, arg2, arg3, arg4);
        }
    }

    public void CallMsg<T1, T2, T3, T4, T5>(MsgType msg, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
    {
        for (var i = 0; TryGet(msg, i, out var listener); i++)
        {
            if (listener is not Action<T1, T2, T3, T4, T5> call)
            {
                InvalidCast(msg, listener, typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5));
                return;
            }
            call(arg1, arg2, arg3, arg4, arg5);
        }
    }

    public void RemoveSingleMsg(MsgType msg, Action action) => RemoveSingle(msg, action);

    public void RemoveSingleMsg<T1>(MsgType msg, Action<T1> action) => RemoveSingle(msg, action);

    public void RemoveSingleMsg<T1, T2>(MsgType msg, Action<T1, T2> action) => RemoveSingle(msg, action);

    public void RemoveSingleMsg<T1, T2, T3>(MsgType msg, Action<T1, T2, T3> action) => RemoveSingle(msg, action);

    public void RemoveSingleMsg<T1, T2, T3, T4>(MsgType msg, Action<T1, T2, T3, T4> action) => RemoveSingle(msg, action);

    public void RemoveSingleMsg<T1, T2, T3, T4, T5>(MsgType msg, Action<T1, T2, T3, T4, T5> action) => RemoveSingle(msg, action);

    /// <summary>Removes the first registration with the same owner, method and shape; else nothing.</summary>
    public void RemoveSingle(MsgType msg, Delegate listener)
    {
        if (listener == null || !msgDic.TryGetValue(msg, out var list)) return;
        for (var i = 0; i < list.Count; i++)
        {
            if (!SameListener(list[i], listener)) continue;
            list.RemoveAt(i);
            return;
        }
    }

    public void RemoveAllMsg(MsgType msg) => msgDic.Remove(msg);

    /// <summary>The listeners of a message now, in call order.</summary>
    public IReadOnlyList<Delegate> ListenersOf(MsgType msg) => msgDic.TryGetValue(msg, out var list) ? list : Array.Empty<Delegate>();

    void RemoveDestroyedOwners()
    {
        foreach (var list in msgDic.Values)
            for (var i = list.Count - 1; i >= 0; i--)
                if (list[i].Target is Component owner && !owner) list.RemoveAt(i);
    }

    public void Dispose() => msgDic.Clear();

    bool TryGet(MsgType msg, int index, out Delegate listener)
    {
        if (msgDic.TryGetValue(msg, out var list) && index < list.Count)
        {
            listener = list[index];
            return true;
        }
        listener = null!;
        return false;
    }

    static bool SameListener(Delegate a, Delegate b) =>
        a.GetType() == b.GetType() && ReferenceEquals(a.Target, b.Target) && a.Method == b.Method;

    static void InvalidCast(MsgType msg, Delegate listener, params Type[] sent)
    {
        var target = listener.Method.DeclaringType?.Name ?? "?";
        var args = string.Join(", ", Array.ConvertAll(sent, t => t.Name));
        Log.Error($"MsgManager: invalid cast for {msg}: listener {target}.{listener.Method.Name} ({listener.GetType().Name}) cannot take ({args}); the remaining listeners are skipped");
    }
}
