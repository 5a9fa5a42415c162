using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Scenes;
using Formicary.Engine.Services;

namespace Formicary.Game.Core;

/// <summary>
/// The one component of a class in the loaded scenes of the current host: adopted when the scene holds
/// exactly one, otherwise made on an object of its own that survives scene changes.
/// </summary>
public abstract class MyMonoSingleton<T> : Behaviour where T : MyMonoSingleton<T>, new()
{
    static readonly object locker = new();

    // Set once the application quits: late accesses during shutdown get no instance instead of
    // making a fresh "(singleton)" object while everything is torn down.
    static bool bAppQuitting => Application.IsQuitting;

    public static T? Instance
    {
        get
        {
            var services = ServiceRegistry.Current;
            if (bAppQuitting)
            {
                services.Set<T>(null);
                return null;
            }
            lock (locker)
            {
                // A destroyed component tests as false, so a stale one from an unloaded scene is found again.
                var instance = services.Get<T>();
                if (!instance)
                {
                    instance = FindOrCreate();
                    services.Set(instance);
                }
                return instance;
            }
        }
    }

    static T FindOrCreate()
    {
        var name = typeof(T).Name;
        var found = SceneManager.FindObjectsOfType<T>();
        if (found.Count == 1)
        {
            found[0].SceneObject.Name = name;
            return found[0];
        }
        if (found.Count > 1)
        {
            Log.Error("Class " + name + " exists multiple times in violation of singleton pattern. Destroying all copies");
            foreach (var copy in found) SceneObject.Destroy(copy.SceneObject);
        }
        var holder = new SceneObject("(singleton)" + name);
        var made = holder.AddComponent<T>();
        SceneObject.DontDestroyOnLoad(holder);
        return made;
    }
}
