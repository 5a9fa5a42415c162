using Formicary.Engine.Core;
using Formicary.Engine.Resources;
using Formicary.Engine.Services;

namespace Formicary.Game.Core;

/// <summary>
/// Opens content bundles from the data folder on demand, each after the bundles it depends on, keeps
/// them open for the process and loads their assets.
/// </summary>
public sealed class ABManager : Singleton<ABManager>
{
    string m_BundleRootPath = "";
    AssetBundleManifest? m_Manifest;
    AssetBundle? manifestBundle;
    Dictionary<string, AssetBundle> m_BundleDic = new();

    protected override void OnInit()
    {
        m_BundleDic = new Dictionary<string, AssetBundle>();
        LoadManifest();
    }

    public void LoadManifest()
    {
        m_BundleRootPath = Application.PersistentDataPath + "/Resources/AssetBundles/";
        manifestBundle = AssetBundle.LoadFromFile(m_BundleRootPath + "Android");
        Log.Info("AssetBundlePath: " + m_BundleRootPath);
        if (manifestBundle == null)
        {
            Log.Error("ABManagerLoadError");
            return;
        }
        m_Manifest = manifestBundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName);
        // A manifest bundle without a readable manifest leaves the game as without one.
        if (m_Manifest == null) Log.Error("ABManagerLoadError");
    }

    /// <summary>Opens the bundle and, first, every bundle it depends on. Without a manifest only the bundle itself opens.</summary>
    public void LoadBundleAssets(string assetName)
    {
        if (m_BundleDic.ContainsKey(assetName)) return;
        var name = assetName.ToLowerInvariant();
        if (m_Manifest != null)
        {
            foreach (var dependency in m_Manifest.GetAllDependencies(name))
                if (!m_BundleDic.ContainsKey(dependency)) Open(dependency);
        }
        Open(name);
    }

    public T? LoadBundleAssets<T>(string abName, string assetName) where T : class
    {
        LoadBundleAssets(abName);
        if (m_BundleDic.TryGetValue(abName, out var bundle) && bundle.LoadAsset<T>(assetName) is { } asset) return asset;
        Log.Error(string.Format("加载资源出错，ab:{0},name:{1}", abName, assetName));
        return null;
    }

    public object? LoadAsset(string abName, string assetName)
    {
        LoadBundleAssets(abName);
        return m_BundleDic.TryGetValue(abName, out var bundle) ? bundle.LoadAsset(assetName) : null;
    }

    /// <summary>Copies a template of a bundle into the active scene.</summary>
    public SceneObject? Instantiate(string abName, string assetName)
    {
        var template = LoadBundleAssets<SceneObject>(abName, assetName);
        if (template == null)
        {
            Log.Error("LoadError");
            return null;
        }
        return SceneObject.Instantiate(template);
    }

    // A bundle that fails to open is not remembered, so a later load tries again.
    void Open(string name)
    {
        var bundle = AssetBundle.LoadFromFile(m_BundleRootPath + name);
        if (bundle != null) m_BundleDic[name] = bundle;
    }
}
