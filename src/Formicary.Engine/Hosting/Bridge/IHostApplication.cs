namespace Formicary.Engine.Hosting.Bridge;

/// <summary>
/// The application the game runs in, which carries ads, analytics and consent. It answers through
/// <see cref="HostBridge.Send"/>, never by a result.
/// </summary>
public interface IHostApplication
{
    void Call(HostCall call);
}
