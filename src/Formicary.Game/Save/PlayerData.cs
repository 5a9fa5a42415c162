using System.Globalization;
using Formicary.Engine.Services;
using Formicary.Game.Core;
using Google.Protobuf;
using Proto;

namespace Formicary.Game.Save;

/// <summary>
/// Owns the player's saved state: reads the save file when made, writes it on request, measures the
/// time away and keeps the coin wallet. Every change of the balance is announced on the bus.
/// </summary>
public sealed class PlayerData : Singleton<PlayerData>
{
    const string userDataFile = "/playerData.d";
    const string backupSuffix = ".bak";
    const string asideSuffix = ".corrupt-";
    const string notEnoughMoney = "金钱不足，拥有{0}：，需求：{1}";

    public UserSaveData userData { get; private set; } = null!;

    public PlayerBaseData playerBaseData { get; private set; } = null!;

    public string userFilePath { get; private set; } = "";

    /// <summary>Seconds between the last save and this start of the game; 0 without an earlier save.</summary>
    public int LastLeaveTime { get; private set; }

    // The previous save, kept by every write so that a damaged file can be replaced.
    string backupFilePath => userFilePath + backupSuffix;

    protected override void OnInit()
    {
        userFilePath = Application.PersistentDataPath + userDataFile;
        LoadData();
    }

    public void LoadData()
    {
        var save = ReadSave();
        if (save == null)
        {
            save = new UserSaveData
            {
                PlayerSet = new PlayerSetting { MusicSet = 1, MusicEffectSet = 1, LanguageSet = 0 },
            };
        }
        save.BaseData ??= new PlayerBaseData { PlayerLevel = 1 };
        userData = save;
        playerBaseData = save.BaseData;
    }

    /// <summary>The map progress controller, made by <see cref="PreLoad"/>.</summary>
    public MapDataCtrl MapDataCtrl { get; private set; } = null!;

    /// <summary>The shop progress controller, made by <see cref="PreLoad"/>.</summary>
    public ShopDataCtrl ShopDataCtrl { get; private set; } = null!;

    public void PreLoad()
    {
        var last = playerBaseData.LastLeaveTimestamp;
        if (last > 0) LastLeaveTime = unchecked((int)(GameTime.GetUtcTimestamp() - last));
        MapDataCtrl = new MapDataCtrl();
        ShopDataCtrl = new ShopDataCtrl();
    }

    public void SaveData()
    {
        playerBaseData.LastLeaveTimestamp = GameTime.GetUtcTimestamp();
        try
        {
            AtomicFile.WriteAllBytes(userFilePath, userData.ToByteArray(), backupFilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save not written to {userFilePath}: {e.Message}");
        }
    }

    public void AddMoney(ulong amount)
    {
        // The coin sound name06 is played here.
        var sum = playerBaseData.CoinCount + amount;
        playerBaseData.CoinCount = sum < amount ? ulong.MaxValue : sum;
        MsgManager.Instance.CallMsg(MsgType.OnAddMoney, amount);
    }

    /// <summary>A negative amount adds nothing: widened to unsigned it would fill the wallet.</summary>
    public void AddMoney(int amount)
    {
        if (amount < 0)
        {
            Log.Error($"AddMoney: negative amount {amount} ignored");
            return;
        }
        // The coin sound name06 is played here too, so the signed form requests it twice.
        AddMoney((ulong)amount);
    }

    public void UseMoney(ulong amount)
    {
        var balance = playerBaseData.CoinCount;
        if (balance < amount)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, notEnoughMoney, balance, amount));
            amount = balance;
        }
        playerBaseData.CoinCount = balance - amount;
        MsgManager.Instance.CallMsg(MsgType.OnUseMoney, amount);
    }

    /// <summary>A negative amount takes nothing: widened to unsigned it would empty the wallet.</summary>
    public void UseMoney(int amount)
    {
        if (amount < 0)
        {
            Log.Error($"UseMoney: negative amount {amount} ignored");
            return;
        }
        UseMoney((ulong)amount);
    }

    /// <summary>Counts one play of the game into the play counters.</summary>
    public void CalPlayerPlayerTime()
    {
        var today = GameTime.Clock.GetLocalNow().DateTime.ToShortDateString();
        playerBaseData.PlayTimeAll += 1;
        if (today == playerBaseData.LastPlayDate)
        {
            playerBaseData.PlayeTimeTody += 1;
        }
        else
        {
            playerBaseData.PlayeTimeTody = 0;
            playerBaseData.LastPlayDate = today;
        }
    }

    public void OnDailyRefresh()
    {
    }

    /// <summary>
    /// The save on disk, or none for a new save. A damaged file is moved aside, never overwritten,
    /// and the backup taken in its place when it reads.
    /// </summary>
    UserSaveData? ReadSave()
    {
        if (!File.Exists(userFilePath)) return null;
        if (TryRead(userFilePath, out var save, out var why)) return save;

        Log.Error($"Save file {userFilePath} is damaged ({why})");
        KeepAside(userFilePath);
        if (!File.Exists(backupFilePath))
        {
            Log.Error("No backup save; starting a new save");
            return null;
        }
        if (TryRead(backupFilePath, out var backup, out why))
        {
            Log.Info($"Save restored from the backup {backupFilePath}");
            return backup;
        }
        Log.Error($"Backup save {backupFilePath} is damaged too ({why}); starting a new save");
        KeepAside(backupFilePath);
        return null;
    }

    static bool TryRead(string path, out UserSaveData save, out string why)
    {
        save = null!;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
        // Every save the game writes holds at least the base record, so an empty file is a broken write.
        if (bytes.Length == 0)
        {
            why = "empty file";
            return false;
        }
        try
        {
            save = UserSaveData.Parser.ParseFrom(bytes);
            why = "";
            return true;
        }
        catch (InvalidProtocolBufferException e)
        {
            why = e.Message;
            return false;
        }
    }

    static void KeepAside(string path)
    {
        var stamp = GameTime.Clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = path + asideSuffix + stamp;
        for (var n = 1; File.Exists(target); n++) target = path + asideSuffix + stamp + "-" + n;
        try
        {
            File.Move(path, target);
            Log.Error($"Damaged save kept as {target}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Damaged save {path} could not be moved aside: {e.Message}");
        }
    }
}
