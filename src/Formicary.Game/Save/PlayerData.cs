using System.Globalization;
using Formicary.Engine.Services;
using Formicary.Game.Audio;
using Formicary.Game.Core;
using Proto;

namespace Formicary.Game.Save;

/// <summary>
/// Owns the player's saved state: reads the save file when made, writes it on request, measures the
/// time away and keeps the coin wallet. Every change of the balance is announced on the bus.
/// </summary>
public sealed class PlayerData : Singleton<PlayerData>
{
    const string userDataFile = "/" + FileName;

    /// <summary>The save's file name in the data folder.</summary>
    public const string FileName = "playerData.d";
    const string notEnoughMoney = "金钱不足，拥有{0}：，需求：{1}";

    public UserSaveData userData { get; private set; } = null!;

    public PlayerBaseData playerBaseData { get; private set; } = null!;

    public string userFilePath { get; private set; } = "";

    /// <summary>Seconds between the last save and this start of the game; 0 without an earlier save.</summary>
    public int LastLeaveTime { get; private set; }

    protected override void OnInit()
    {
        userFilePath = Application.PersistentDataPath + userDataFile;
        LoadData();
    }

    public void LoadData()
    {
        var save = SaveFile.Load(userFilePath);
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

    /// <summary>Hears the error line of each save that could not be written (a read-only folder, a full disk).</summary>
    public event Action<string>? SaveFailed;

    public void SaveData()
    {
        playerBaseData.LastLeaveTimestamp = GameTime.GetUtcTimestamp();
        try
        {
            SaveFile.Write(userFilePath, userData);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var line = $"Save not written to {userFilePath}: {e.Message}";
            Log.Error(line);
            SaveFailed?.Invoke(line);
        }
    }

    public void AddMoney(ulong amount)
    {
        AudioManager.Instance?.Play(AudioName.name06);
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
        // The unsigned form plays it again: the signed form requests the coin sound twice.
        AudioManager.Instance?.Play(AudioName.name06);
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
}
