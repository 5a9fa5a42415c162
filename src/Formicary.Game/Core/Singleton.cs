namespace Formicary.Game.Core;

/// <summary>
/// A plain service made on first use and initialised once. The object is stored before its
/// <see cref="OnInit"/> runs, so an access from inside OnInit gets the same object back.
/// Main thread only: the accessor takes no lock.
/// </summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    static T? instance;

    public static T Instance
    {
        get
        {
            if (instance == null)
            {
                instance = new T();
                instance.OnInit();
            }
            return instance;
        }
    }

    protected virtual void OnInit()
    {
    }

    /// <summary>Drops the object, so that the next access makes a fresh one (tests only).</summary>
    internal static void Forget() => instance = null;
}
