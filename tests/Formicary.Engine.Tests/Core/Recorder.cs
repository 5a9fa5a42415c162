/*
 * Turns the lifecycle calls of a behaviour into lines of the form tag:call, which tests compare in
 * order.
 */
using Formicary.Engine.Core;

namespace Formicary.Engine.Tests.Core;

/// <summary>A behaviour that writes its lifecycle calls into a shared journal.</summary>
public sealed class Recorder : Behaviour
{
    public List<string>? Journal;
    public string Tag = "";
    public bool ThrowInUpdate;

    /// <summary>
    /// Without a journal the argument is not evaluated, so no string is built; the test that counts
    /// allocated bytes relies on this.
    /// </summary>
    void Note(string what) => Journal?.Add(Tag + ":" + what);

    protected override void Awake() => Note("awake");
    protected override void OnEnable() => Note("enable");
    protected override void Start() => Note("start");

    protected override void Update()
    {
        // Noted before the throw, so a failing update still leaves its line.
        Note("update");
        if (ThrowInUpdate) throw new InvalidOperationException("boom");
    }

    protected override void LateUpdate() => Note("late");
    protected override void OnDisable() => Note("disable");
    protected override void OnDestroy() => Note("destroy");
    /// <summary>
    /// A bool is written as True or False, as in "pause True".
    /// </summary>
    protected internal override void OnApplicationPause(bool paused) => Note("pause " + paused);
    protected internal override void OnApplicationFocus(bool focused) => Note("focus " + focused);
    protected internal override void OnApplicationQuit() => Note("quit");
}
