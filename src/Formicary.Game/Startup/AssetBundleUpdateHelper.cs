using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Formicary.Engine.Resources;
using Formicary.Engine.Services;
using Formicary.Engine.Timing;
using Formicary.Game.Ads;
using Formicary.Game.Core;
using Formicary.Game.Online;

namespace Formicary.Game.Startup;

/// <summary>
/// Brings the content folder in the data folder up to date with the resource server: compares the local
/// "Version.txt" with the server's, downloads every file that changed, checks that every listed file is
/// there at its length, downloads again what is not, and reports progress, errors and the end to the
/// start-up scene. Files come one at a time, in manifest order. The local manifest records a file's new
/// value only once that file is in place whole, so an update cut short is finished by the next start.
/// </summary>
public sealed class AssetBundleUpdateHelper : MyMonoSingleton<AssetBundleUpdateHelper>
{
    /// <summary>The built-in text resource holding the manifest the application came with.</summary>
    public const string m_VersionFileName = "Version";

    public const string TipCheck = "检测资源更新";
    public const string TipVerify = "资源校验";
    public const string TipDone = "更新完成";
    public const string TipRepair = "开始修复资源";
    public const string TipRepaired = "资源更新完毕";

    /// <summary>A file the update could not put in place; an info line, and the update goes on.</summary>
    public const string FileWriteError = "FileWrite Error: ";

    /// <summary>The most a server's manifest may hold; anything longer is not one.</summary>
    const long MaxManifestBytes = 8L << 20;
    const double ReachabilityCheckSeconds = 1.0;

    OrderedDictionary<string, string> m_ServerVersionDic = new();
    OrderedDictionary<string, string> m_LocalVersionDic = new();
    JsonObject? m_ServerVersionJson;
    JsonObject? m_LocalVersionJson;
    Queue<AssetFileData> m_AssetFileDataQueue = new();
    Queue<AssetFileData> m_AssetVerifyQueue = new();
    int m_TotalAssetCount;
    double m_CurrentSize;
    double m_TargetSize;
    double m_TempSize;
    Action? m_UpdateFinishCallback;
    Action<DownloadErrorType>? m_ErrorCallback;
    Action<DownloadData>? m_DownloadCallback;
    DownloadData m_DownloadData;
    ContentDownload? m_AsyncOperation;
    string m_LocalPath = "";
    string m_ServerPath = "";
    DownloadErrorType m_DownloadError;
    bool m_IsError;

    HttpClient? client;
    byte[]? lastManifestWritten;
    double reachableCheckedAt = double.NegativeInfinity;
    bool reachable = true;
    // The size texts of the last report, kept so that a frame with no new bytes formats nothing.
    double shownCurrent = -1, shownTarget = -1;
    string shownCurrentText = "", shownTargetText = "", shownSizes = "";

    /// <summary>Whether the last request judged was an error, and of which type: the last error found.</summary>
    public bool HasError => m_IsError;

    public DownloadErrorType LastError => m_DownloadError;

    /// <summary>The two manifests of the run as parsed, while it has them.</summary>
    internal JsonObject? ServerManifest => m_ServerVersionJson;

    internal JsonObject? LocalManifest => m_LocalVersionJson;

    protected override void Awake()
    {
        m_ServerVersionDic = new OrderedDictionary<string, string>();
        m_LocalVersionDic = new OrderedDictionary<string, string>();
        m_AssetFileDataQueue = new Queue<AssetFileData>();
        m_AssetVerifyQueue = new Queue<AssetFileData>();
        m_DownloadData = default;
        m_LocalPath = Application.PersistentDataPath + "/Resources/AssetBundles/";
        Log.Info(m_LocalPath);
    }

    protected override void OnDestroy()
    {
        m_AsyncOperation?.Dispose();
        m_AsyncOperation = null;
        client?.Dispose();
        client = null;
    }

    /// <summary>Starts an update; after an error, or to start over, it may be called again.</summary>
    public void Run(Action finishCallback, Action<DownloadErrorType> errorCallback, Action<DownloadData> progressCallback)
    {
        // A run still in flight is dropped whole: one request at a time, and every run from the manifest.
        StopAllRoutines();
        Reset();
        reachableCheckedAt = double.NegativeInfinity;
        m_DownloadError = DownloadErrorType.None;
        m_IsError = false;
        m_UpdateFinishCallback = finishCallback;
        m_ErrorCallback = errorCallback;
        m_DownloadCallback = progressCallback;
        // Read as the update starts, not as the scene loads: the game's own server may be coming up
        // while the first frames are shown, and this is where it is first needed.
        m_ServerPath = OnlineSettings.Current?.ContentFolderAddress ?? StartupSettings.Current.LocalContentAddress ?? "";
        CalculateSize(0, TipCheck);
        LoadLocalVersionFile();
        StartRoutine(AsyncDownload(m_ServerPath + VersionFile.FileName, null, DownloadServerVersionFileCallback));
    }

    void LoadLocalVersionFile()
    {
        var path = m_LocalPath + VersionFile.FileName;
        string? text;
        try
        {
            text = File.Exists(path) ? File.ReadAllText(path) : BuiltinResources.Load<TextAsset>(m_VersionFileName)?.Text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path} cannot be read ({e.Message}): every file counts as changed.");
            text = null;
        }
        if (!string.IsNullOrEmpty(text)) AnalysisVersionFile(text, m_LocalVersionDic);
    }

    /// <summary>Reads a manifest into one of the two maps; false when the text is not a manifest.</summary>
    bool AnalysisVersionFile(string? versionFileContent, OrderedDictionary<string, string> versionDic)
    {
        var server = versionDic == m_ServerVersionDic;
        if (string.IsNullOrEmpty(versionFileContent))
        {
            Log.Error("该版本文件中没有内容");
            return false;
        }
        // The local manifest is always written from the server's tree, with the local values.
        var problem = VersionFile.Parse(versionFileContent, versionDic, out var tree);
        if (server) m_ServerVersionJson = tree;
        else m_LocalVersionJson = tree;
        if (problem != null)
        {
            Log.Error(server
                ? $"{VersionFile.FileName} of the server is not a version manifest: {problem}."
                : $"{VersionFile.FileName} in {m_LocalPath} is not a version manifest ({problem}): every file counts as changed.");
            return false;
        }
        // A name that would lead outside the content folder, or a value without a length, names no file of ours.
        foreach (var (name, value) in versionDic.ToArray())
        {
            var nameProblem = VersionFile.NameProblem(name);
            if (nameProblem == null && VersionFile.Length(value) != null) continue;
            versionDic.Remove(name);
            Log.Error(nameProblem != null
                ? $"{VersionFile.FileName} names \"{name}\", {nameProblem}: refused, nothing is written or deleted for it."
                : $"{VersionFile.FileName} gives \"{name}\" the value \"{value}\", not STAMP_LENGTH: refused.");
        }
        return true;
    }

    void DownloadServerVersionFileCallback(ContentDownload www)
    {
        if (www.TooLarge || !AnalysisVersionFile(www.Text, m_ServerVersionDic))
        {
            if (www.TooLarge) Log.Error($"{VersionFile.FileName} of the server is longer than {MaxManifestBytes} bytes: not a version manifest.");
            m_DownloadError = DownloadErrorType.DownloadHandleError;
            m_IsError = true;
            Error();
            return;
        }
        CompareVersionData();
        m_TotalAssetCount = m_AssetFileDataQueue.Count;
        Log.Info("需要下载的数量：" + m_TotalAssetCount.ToString(CultureInfo.InvariantCulture) + "大小：" + GetSize(m_TargetSize));
        if (m_AssetFileDataQueue.Count > 0) DataPoint.Instance.DataPointEvent("Hotupdate-begin", "热更新开始");
        DownloadAssetFile();
    }

    void CompareVersionData()
    {
        foreach (var (name, value) in m_ServerVersionDic)
        {
            if (!CheckAssetNeedToUpdate(name)) continue;
            var size = (double)VersionFile.Length(value)!.Value;
            m_AssetFileDataQueue.Enqueue(new AssetFileData(name, size));
            m_TargetSize += size;
        }
    }

    /// <summary>A file changed when the local manifest has no value for it or another one.</summary>
    bool CheckAssetNeedToUpdate(string assetName) =>
        !m_LocalVersionDic.TryGetValue(assetName, out var local) || local != m_ServerVersionDic[assetName];

    void DownloadAssetFile()
    {
        Log.Info("剩余需要更新的下载数量为：" + m_AssetFileDataQueue.Count.ToString(CultureInfo.InvariantCulture));
        UpdateLocalVersionFile();
        CalculateSize(0, null);
        if (m_AssetFileDataQueue.Count == 0)
        {
            AssetVerify();
            DataPoint.Instance.DataPointEvent("Hotupdate-succes", "热更新完成");
            return;
        }
        Fetch(m_AssetFileDataQueue.Dequeue(), DownloadAssetFile);
    }

    /// <summary>Downloads one file; once it has come, counts its bytes, puts it in place and runs <paramref name="next"/>.</summary>
    void Fetch(AssetFileData file, Action next) =>
        StartRoutine(AsyncDownload(m_ServerPath + FileAddress(file.m_AssetFileName), file, www =>
        {
            m_CurrentSize += www.BytesReceived;
            CreateFile(file, www);
            next();
        }));

    /// <summary>
    /// Writes the local manifest: the server's, with each file at the value of what lies in the folder
    /// now. A file not yet fetched keeps its old value, or none, so a later start fetches it.
    /// </summary>
    void UpdateLocalVersionFile()
    {
        var values = new OrderedDictionary<string, string>();
        foreach (var (name, _) in m_ServerVersionDic)
            if (m_LocalVersionDic.TryGetValue(name, out var local)) values[name] = local;
        var bytes = VersionFile.Write(m_ServerVersionJson, values);
        if (lastManifestWritten != null && bytes.AsSpan().SequenceEqual(lastManifestWritten)) return;
        try
        {
            // Renamed into place, not forced to disk: a manifest a power cut took back only makes a later
            // start fetch a file again, and the start-up check drops what does not match its stamp.
            AtomicFile.WriteAllBytes(m_LocalPath + VersionFile.FileName, bytes, flushToDisk: false);
            lastManifestWritten = bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info(FileWriteError + e.Message);
        }
    }

    void AssetVerify()
    {
        CalculateSize(0, TipVerify);
        m_CurrentSize = 0;
        m_TargetSize = 0;
        foreach (var (name, value) in m_ServerVersionDic)
        {
            var size = VersionFile.Length(value)!.Value;
            if (IsSound(name, size)) continue;
            m_AssetVerifyQueue.Enqueue(new AssetFileData(name, size));
            m_TargetSize += size;
            // The local manifest no longer vouches for a file that is not there whole.
            m_LocalVersionDic.Remove(name);
        }
        m_TotalAssetCount = m_AssetVerifyQueue.Count;
        if (m_AssetVerifyQueue.Count > 0)
        {
            CalculateSize(0, TipRepair);
            RepairAsset();
            return;
        }
        UpdateLocalVersionFile();
        CalculateSize(0, TipDone);
        m_UpdateFinishCallback?.Invoke();
    }

    bool IsSound(string name, long size)
    {
        try
        {
            var info = new FileInfo(LocalFile(name));
            return info.Exists && info.Length == size;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    void RepairAsset()
    {
        Log.Info("资源修复 剩余错误资源数量：" + m_AssetVerifyQueue.Count.ToString(CultureInfo.InvariantCulture));
        UpdateLocalVersionFile();
        CalculateSize(0, null);
        if (m_AssetVerifyQueue.Count == 0)
        {
            UpdateLocalVersionFile();
            CalculateSize(0, TipRepaired);
            m_UpdateFinishCallback?.Invoke();
            return;
        }
        Fetch(m_AssetVerifyQueue.Dequeue(), RepairAsset);
    }

    /// <summary>Downloads one address (a content file, or the manifest when <paramref name="file"/> is none), reporting progress each frame.</summary>
    IEnumerator AsyncDownload(string url, AssetFileData? file, Action<ContentDownload> callback)
    {
        client ??= ContentDownload.NewClient();
        if (file is { } f) AtomicFile.RemoveStaleTemporaries(LocalFile(f.m_AssetFileName));
        var www = file is { } wanted
            ? ContentDownload.ToFile(client, url, LocalFile(wanted.m_AssetFileName), (long)wanted.m_AssetFileSize)
            : ContentDownload.ToMemory(client, url, MaxManifestBytes);
        m_AsyncOperation = www;
        try
        {
            while (true)
            {
                var finished = www == null || www.IsDone;
                if (IsError(www, out var error))
                {
                    Log.Error(error);
                    if ((www?.DestinationError ?? www?.NetworkError) is { } why) Log.Info($"{www!.Url}: {why}");
                    Error();
                    yield break;
                }
                if (finished)
                {
                    callback(www!);
                    yield break;
                }
                CalculateSize(www!.BytesReceived, null);
                yield return null;
            }
        }
        finally
        {
            if (m_AsyncOperation == www) m_AsyncOperation = null;
            www?.Dispose();
        }
    }

    /// <summary>Judges a request; the error text is its second result. The type found is kept in m_DownloadError.</summary>
    bool IsError(ContentDownload? www, out string error)
    {
        m_IsError = true;
        error = "";
        if (www == null)
        {
            error = "OlvexWebRequest 空指针异常";
            m_DownloadError = DownloadErrorType.OlvexWebRequestError;
            return true;
        }
        // The temporary file a content file streams into is this download's handler: without it the
        // bytes have nowhere to go, and every later file would fare alike.
        if (www.DestinationError != null)
        {
            error = "DownloadHandler 空指针异常";
            m_DownloadError = DownloadErrorType.DownloadHandleError;
            return true;
        }
        if (www.NetworkError != null || !Reachable())
        {
            error = "NetworkError: 网络连接错误";
            m_DownloadError = DownloadErrorType.NetworkError;
            return true;
        }
        if (www.HttpError != null)
        {
            error = "HttpError: " + www.HttpError;
            m_DownloadError = DownloadErrorType.HttpError;
            return true;
        }
        m_IsError = false;
        return false;
    }

    // Asked of the system at most once a second: the answer costs a look at every network interface.
    bool Reachable()
    {
        var now = Time.RealtimeSinceStartupAsDouble;
        if (now - reachableCheckedAt < ReachabilityCheckSeconds) return reachable;
        reachableCheckedAt = now;
        reachable = Application.InternetReachable;
        return reachable;
    }

    /// <summary>Stops the run: queues, maps, trees and counters start again from nothing, then the error callback hears the type.</summary>
    void Error()
    {
        Reset();
        m_ErrorCallback?.Invoke(m_DownloadError);
    }

    void Reset()
    {
        m_AssetFileDataQueue.Clear();
        m_AssetVerifyQueue.Clear();
        m_AsyncOperation?.Dispose();
        m_AsyncOperation = null;
        m_CurrentSize = 0;
        m_ServerVersionDic.Clear();
        m_LocalVersionDic.Clear();
        m_ServerVersionJson = null;
        m_LocalVersionJson = null;
        m_TotalAssetCount = 0;
        m_TargetSize = 0;
        m_TempSize = 0;
        lastManifestWritten = null;
    }

    /// <summary>Reports progress with the bytes of the file in flight (0 between files) and an optional tip.</summary>
    void CalculateSize(double tempSize, string? tipInfo)
    {
        m_TempSize = tempSize;
        var current = m_CurrentSize + m_TempSize;
        m_DownloadData.m_TotalAssetCount = m_TotalAssetCount;
        m_DownloadData.m_TargetSize = m_TargetSize;
        m_DownloadData.m_CurrentSize = current;
        m_DownloadData.m_RemainingAssetCount = m_AssetFileDataQueue.Count + m_AssetVerifyQueue.Count;
        m_DownloadData.m_RemainingSize = m_TargetSize - current;
        if (current != shownCurrent || m_TargetSize != shownTarget)
        {
            if (current != shownCurrent) shownCurrentText = GetSize(current);
            if (m_TargetSize != shownTarget) shownTargetText = GetSize(m_TargetSize);
            shownCurrent = current;
            shownTarget = m_TargetSize;
            shownSizes = shownCurrentText + "/" + shownTargetText;
        }
        m_DownloadData.m_ConvertCurrentSize = shownCurrentText;
        m_DownloadData.m_ConvertTargetSize = shownTargetText;
        m_DownloadData.m_CurrentProgress = current == 0 || m_TargetSize == 0 ? 0 : current / m_TargetSize;
        m_DownloadData.m_TipInfo = tipInfo ?? shownSizes;
        m_DownloadCallback?.Invoke(m_DownloadData);
    }

    /// <summary>A number of bytes as the bar shows it: "512B", "1.50KB", "1.00MB", "2.25GB", "1.00TB".</summary>
    public static string GetSize(double size)
    {
        const double k = 1024;
        if (size < k) return Math.Floor(size).ToString("0", CultureInfo.InvariantCulture) + "B";
        if (size < k * k) return (size / k).ToString("F2", CultureInfo.InvariantCulture) + "KB";
        if (size < k * k * k) return (size / (k * k)).ToString("F2", CultureInfo.InvariantCulture) + "MB";
        if (size < k * k * k * k) return (size / (k * k * k)).ToString("F2", CultureInfo.InvariantCulture) + "GB";
        return (size / (k * k * k * k)).ToString("F2", CultureInfo.InvariantCulture) + "TB";
    }

    /// <summary>
    /// Puts a downloaded file in its place and only then records its new value. A download of another
    /// length or content than the manifest gives, or one that cannot be written, is not kept: the old
    /// file stays and the update goes on.
    /// </summary>
    void CreateFile(AssetFileData file, ContentDownload www)
    {
        var name = file.m_AssetFileName;
        var value = m_ServerVersionDic[name];
        ContentStamp.TryParse(value, out var stamp, out var length);
        if (www.WriteError != null)
        {
            Log.Info(FileWriteError + www.WriteError);
            return;
        }
        if (www.AnnouncedLength is { } announced || www.BytesReceived != length)
        {
            var got = www.AnnouncedLength ?? www.BytesReceived;
            Log.Error($"{name}: the server sent {got.ToString(CultureInfo.InvariantCulture)} bytes where {VersionFile.FileName} says {length.ToString(CultureInfo.InvariantCulture)}; not kept.");
            return;
        }
        if (VersionFile.IsContentHash(stamp) && www.Stamp != stamp)
        {
            Log.Error($"{name}: the bytes the server sent do not match the stamp in {VersionFile.FileName}; not kept.");
            return;
        }
        try
        {
            www.MoveInto(LocalFile(name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info(FileWriteError + e.Message);
            return;
        }
        m_LocalVersionDic[name] = value;
    }

    // Names reached here passed the manifest's name check, so the path stays in the folder.
    string LocalFile(string name) => VersionFile.PathIn(m_LocalPath, name) ?? throw new InvalidOperationException("unchecked content name " + name);

    static string FileAddress(string name) => string.Join('/', name.Split('/').Select(Uri.EscapeDataString));
}

