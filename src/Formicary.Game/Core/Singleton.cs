using Formicary.Engine.Hosting;

namespace Formicary.Game.Core;

/// <summary>
/// A plain service made on first use and initialised once, one per host: it lives in the current
/// host's services and goes with the host. The object is stored before its <see cref="OnInit"/> runs,
/// so an access from inside OnInit gets the same object back. Main thread only: the accessor takes no lock.
/// </summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    public static T Instance
    {
        get
        {
            var services = ServiceRegistry.Current;
            var instance = services.Get<T>();
            if (instance == null)
            {
                instance = new T();
                services.Set(instance);
                instance.OnInit();
            }
            return instance;
        }
    }

    protected virtual void OnInit()
    {
    }

    /// <summary>Drops the object, so that the next access makes a fresh one (tests only).</summary>
    internal static void Forget() => ServiceRegistry.Current.Set<T>(null);
}
