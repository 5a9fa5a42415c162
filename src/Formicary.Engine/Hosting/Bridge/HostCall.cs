namespace Formicary.Engine.Hosting.Bridge;

/// <summary>One call from the game to the host application. No call has a result.</summary>
public sealed class HostCall
{
    public HostCall(HostCallKind kind, string className, string method, HostValue[] arguments)
    {
        Kind = kind;
        ClassName = className;
        Method = method;
        Arguments = arguments;
    }

    public HostCallKind Kind { get; }

    /// <summary>The host class, qualified with its package; empty for the activity.</summary>
    public string ClassName { get; }

    public string Method { get; }

    public IReadOnlyList<HostValue> Arguments { get; }

    /// <summary>True when the arguments have exactly these kinds, in order.</summary>
    public bool Takes(params ReadOnlySpan<HostValueKind> kinds)
    {
        if (kinds.Length != Arguments.Count) return false;
        for (var i = 0; i < kinds.Length; i++)
            if (Arguments[i].Kind != kinds[i]) return false;
        return true;
    }

    public override string ToString()
    {
        var target = Kind switch
        {
            HostCallKind.Static => ClassName + ".",
            HostCallKind.NewObject => "new " + ClassName + "().",
            _ => "activity.",
        };
        return target + Method + "(" + string.Join(", ", Arguments) + ")";
    }
}
