using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Formicary.Engine.Hosting;
using Formicary.Engine.Services;

namespace Formicary.Engine.Core;

/// <summary>
/// A component with a lifecycle: awake, enable, start (before its first update), update, late update,
/// disable, destroy; and the application's pause, focus and quit. Hiding its object stops its routines.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal readonly List<RoutineState> routines = new();
    internal readonly BehaviourKind kind;

    // The host it woke in: its lists, routines and drawing lists are that host's.
    internal EngineContext? context;

    protected Behaviour()
    {
        kind = BehaviourKind.Of(GetType());
    }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!awoken || IsDestroyed) return;
            if (value && SceneObject.ActiveInHierarchy) CallEnable();
            else if (!value) CallDisable();
        }
    }

    /// <summary>Enabled and on a shown object.</summary>
    public bool IsActiveAndEnabled => enabled && awoken && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a routine: it runs at once up to its first wait, then once per frame after the updates.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var host = context ?? EngineContext.Current;
        var routine = host.Routines.Rent(this, body);
        var handle = new Routine(routine);
        if (!awoken || IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Routine not started: {this} is hidden.");
            routine.Finish();
            host.Routines.Return(routine);
            return handle;
        }
        routines.Add(routine);
        host.Routines.Add(routine);
        routine.Step();
        return handle;
    }

    /// <summary>Stops a routine of this behaviour; one that has ended, or another's, is left alone.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine?.Live is not { } state || state.Owner != this) return;
        state.Finish();
    }

    public void StopAllRoutines()
    {
        for (var i = routines.Count - 1; i >= 0; i--) routines[i].Finish();
        routines.Clear();
    }

    internal void WakeIfNeeded()
    {
        if (!awoken)
        {
            awoken = true;
            context = EngineContext.Current;
            context.Behaviours.Register(this);
            Safe(Awake);
            if (IsDestroyed) return;
        }
        if (enabled && SceneObject.ActiveInHierarchy) CallEnable();
    }

    internal void OnObjectShown() => WakeIfNeeded();

    internal void OnObjectHidden()
    {
        if (!awoken) return;
        StopAllRoutines();
        CallDisable();
    }

    // Called directly rather than through Safe: a method group made into a delegate is made anew each
    // time, and objects shown and hidden every frame (a scrolling list) must make nothing.
    void CallEnable()
    {
        if (enabledCalled) return;
        enabledCalled = true;
        try { OnEnable(); }
        catch (Exception e) { LogException(e); }
    }

    void CallDisable()
    {
        if (!enabledCalled) return;
        enabledCalled = false;
        try { OnDisable(); }
        catch (Exception e) { LogException(e); }
    }

    internal void RunStart()
    {
        started = true;
        if (kind.HasStart) Safe(Start);
    }

    // Called directly, not through Safe: a method-group delegate would be allocated every frame.
    internal void RunUpdate()
    {
        try { Update(); }
        catch (Exception e) { LogException(e); }
    }

    internal void RunLateUpdate()
    {
        try { LateUpdate(); }
        catch (Exception e) { LogException(e); }
    }

    internal void RunDestroy()
    {
        StopAllRoutines();
        if (awoken)
        {
            CallDisable();
            Safe(OnDestroy);
        }
        IsDestroyed = true;
        context?.Behaviours.Unregister(this);
    }

    internal void RunPause(bool paused) => SafeArg(OnApplicationPause, paused);

    internal void RunFocus(bool focused) => SafeArg(OnApplicationFocus, focused);

    internal void RunQuit() => Safe(OnApplicationQuit);

    /// <summary>Runs a callback; an exception becomes an error line and the frame goes on.</summary>
    internal void Safe(Action action)
    {
        try { action(); }
        catch (Exception e) { LogException(e); }
    }

    void SafeArg(Action<bool> action, bool arg)
    {
        try { action(arg); }
        catch (Exception e) { LogException(e); }
    }

    internal void LogException(Exception e) => Log.Exception($"{GetType().Name} on {SafeName()}", e);

    string SafeName()
    {
        try { return SceneObject.Name; }
        catch (InvalidOperationException) { return "?"; }
    }

    /// <summary>Which lifecycle methods a behaviour class overrides, so empty ones cost nothing per frame.</summary>
    internal sealed class BehaviourKind
    {
        static readonly ConcurrentDictionary<Type, BehaviourKind> cache = new();

        public bool HasStart, HasUpdate, HasLateUpdate;

        public static BehaviourKind Of(Type type) => cache.GetOrAdd(type, t => new BehaviourKind
        {
            HasStart = Overrides(t, nameof(Start)),
            HasUpdate = Overrides(t, nameof(Update)),
            HasLateUpdate = Overrides(t, nameof(LateUpdate)),
        });

        static bool Overrides(Type t, string method)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            return m != null && m.DeclaringType != typeof(Behaviour);
        }
    }
}
