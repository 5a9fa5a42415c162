/*
 * Pins down the save format and what happens to save files on disk. The first tests fix the schema
 * and the exact bytes, and the later ones cover writing through a temporary file, rotating the
 * backup, and recovery from damaged or missing files. Most tests place files in the fixture's
 * folder first and then touch PlayerData.Instance, because that first access loads the save;
 * SaveData afterwards shows what gets written. SaveWithCoins and Damaged build the file contents,
 * and both give equal results on every call, so tests can compare against a second call.
 */
using Formicary.Engine.Services;
using Formicary.Game.Save;
using Formicary.Game.Tests.Core;
using Google.Protobuf;
using Proto;

namespace Formicary.Game.Tests.Save;

public class SaveFileTests
{
    // A new save written on 2001-01-01 00:00:00 UTC: field 2047 (fixed32) with the CRC-32 of the rest,
    // then baseData { playerLevel 1, lastLeaveTimestamp 63113904000 }, playerSet { 1, 1 }
    // (languageSet 0 and a zero coin count are not written).
    static readonly byte[] FreshSave =
    {
        0xFD, 0x7F, 0x4A, 0xA0, 0x17, 0xC6,
        0x0A, 0x09, 0x20, 0x01, 0x48, 0x80, 0xFF, 0x86, 0x8F, 0xEB, 0x01,
        0x12, 0x04, 0x08, 0x01, 0x10, 0x01,
    };

    /// <summary>
    /// Protobuf messages carry no schema names in their bytes, so the byte tests below would not
    /// notice a renamed file or package.
    /// </summary>
    [Fact]
    public void the_schema_is_named_PlayerSaveData_proto_in_package_Proto()
    {
        var file = PlayerSaveDataReflection.Descriptor;

        Assert.Equal("PlayerSaveData.proto", file.Name);
        Assert.Equal("Proto", file.Package);
        Assert.Equal("Proto", typeof(UserSaveData).Namespace);
    }

    /// <summary>
    /// Protobuf finds fields by number and wire type, so changing either would make existing saves
    /// read wrongly. Names are compared with their exact capitals, which are mixed within single
    /// messages.
    /// </summary>
    [Theory]
    [InlineData("UserSaveData", "baseData:1 playerSet:2 ShopSaveData:3 MapSaveData:4 ExtraRoleSaveData:5 DataRecordData:6")]
    [InlineData("PlayerBaseData", "uid:1:Int64 id:2:Int32 channelType:3:Int32 playerLevel:4:Int32 playTimeAll:5:Int64 playeTimeTody:6:Int32 lastPlayDate:7:String CoinCount:8:UInt64 lastLeaveTimestamp:9:Int64 pendingPassReward:10:UInt64 pendingOfflineReward:11:UInt64")]
    [InlineData("PlayerSetting", "musicSet:1:Int32 musicEffectSet:2:Int32 languageSet:3:Int32")]
    [InlineData("RoleSaveData", "roleDic:1")]
    [InlineData("ShopSaveData", "ShopItemSaveDic:1")]
    [InlineData("ShopItemSaveData", "shopItemId:1:Int32 progress:2:Int32 hadGotten:3:Bool")]
    [InlineData("MapSaveData", "mapDataDic:1 curMapId:2:Int32")]
    [InlineData("WorldSaveData", "chapter:1:Int32 LevelDic:2 speedLv:3:Int32 CountLv:4:Int32 PowerLv:5:Int32 lastPlayLevel:6:String")]
    [InlineData("LevelSaveData", "levelId:1:String progress:2:Int32 hadPassed:3:Bool pieceDic:4")]
    [InlineData("DataRecordData", "FirstEnterChapterDic:1")]
    public void every_message_has_its_field_names_numbers_and_types(string message, string fields)
    {
        var descriptor = PlayerSaveDataReflection.Descriptor.FindTypeByName<Google.Protobuf.Reflection.MessageDescriptor>(message);

        // Message fields, maps among them, are listed without a type, because their type is just
        // Message. The next test looks inside the maps.
        var actual = string.Join(" ", descriptor.Fields.InFieldNumberOrder().Select(d =>
            d.FieldType is Google.Protobuf.Reflection.FieldType.Message ? $"{d.Name}:{d.FieldNumber}" : $"{d.Name}:{d.FieldNumber}:{d.FieldType}"));
        Assert.Equal(fields, actual);
    }

    [Theory]
    [InlineData("RoleSaveData", "roleDic", "Int32", "Int32")]
    [InlineData("ShopSaveData", "ShopItemSaveDic", "Int32", "ShopItemSaveData")]
    [InlineData("MapSaveData", "mapDataDic", "Int32", "WorldSaveData")]
    [InlineData("WorldSaveData", "LevelDic", "String", "LevelSaveData")]
    [InlineData("LevelSaveData", "pieceDic", "Int32", "Int32")]
    [InlineData("DataRecordData", "FirstEnterChapterDic", "Int32", "Bool")]
    public void maps_have_their_key_and_value_types(string message, string field, string key, string value)
    {
        var map = PlayerSaveDataReflection.Descriptor.FindTypeByName<Google.Protobuf.Reflection.MessageDescriptor>(message).FindFieldByName(field);

        Assert.True(map.IsMap);
        // Protobuf stores a map as repeated entry messages with the key in field 1 and the value
        // in field 2.
        var entry = map.MessageType;
        Assert.Equal(key, entry.FindFieldByNumber(1).FieldType.ToString());
        var v = entry.FindFieldByNumber(2);
        Assert.Equal(value, v.FieldType is Google.Protobuf.Reflection.FieldType.Message ? v.MessageType.Name : v.FieldType.ToString());
    }

    [Fact]
    public void a_new_save_written_at_once_has_the_expected_bytes()
    {
        using var f = new GameFixture();

        // No file exists, so this writes the defaults. The fixture's fixed clock supplies the
        // timestamp, which keeps the bytes and their checksum the same on each run.
        PlayerData.Instance.SaveData();

        Assert.Equal(FreshSave, File.ReadAllBytes(f.SavePath));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void a_field_unknown_to_the_schema_survives_a_read_and_a_write()
    {
        using var f = new GameFixture();
        // Level and coins take 5 bytes here. The lengths in the file below are written as single
        // bytes, which holds only for records shorter than 128.
        var baseRecord = new PlayerBaseData { PlayerLevel = 1, CoinCount = 300 }.ToByteArray();
        // musicSet 1, musicEffectSet 1, then field 20 with the text "x".
        byte[] setting = [0x08, 0x01, 0x10, 0x01, 0xA2, 0x01, 0x01, 0x78];
        // ... and at the root, after the two records, field 15 with the number 7.
        byte[] file = [0x0A, (byte)baseRecord.Length, .. baseRecord, 0x12, (byte)setting.Length, .. setting, 0x78, 0x07];
        // The file has no checksum field, so it also goes through the path for older saves.
        File.WriteAllBytes(f.SavePath, file);

        PlayerData.Instance.SaveData();

        var written = UserSaveData.Parser.ParseFrom(File.ReadAllBytes(f.SavePath));
        Assert.Equal(300UL, written.BaseData.CoinCount);
        // Unknown fields are written after the known ones, so each must close its own message:
        // 78-07 is field 15 at the root, and A2-01 starts field 20 in the settings.
        Assert.EndsWith("78-07", BitConverter.ToString(written.ToByteArray()));
        Assert.EndsWith("A2-01-01-78", BitConverter.ToString(written.PlayerSet.ToByteArray()));
        Assert.Equal(63113904000, written.BaseData.LastLeaveTimestamp);
    }

    [Fact]
    public void a_save_without_settings_keeps_lacking_them_and_gets_a_base_record()
    {
        using var f = new GameFixture();
        // Holds a map record and nothing else, so both the base record and the settings are
        // absent.
        File.WriteAllBytes(f.SavePath, new UserSaveData { MapSaveData = new MapSaveData { CurMapId = 3 } }.ToByteArray());

        var data = PlayerData.Instance;

        // Only the base record is filled in on load. Code reading PlayerSet has to allow for null.
        Assert.Null(data.userData.PlayerSet);
        Assert.Equal(3, data.userData.MapSaveData.CurMapId);
        // Both properties must give the same object, or changes made through playerBaseData would
        // not reach the file.
        Assert.Same(data.userData.BaseData, data.playerBaseData);
        Assert.Equal(1, data.playerBaseData.PlayerLevel);
    }

    [Fact]
    public void each_write_goes_through_a_temporary_file_and_keeps_the_previous_save_as_backup()
    {
        using var f = new GameFixture();
        var data = PlayerData.Instance;
        data.SaveData();
        var first = File.ReadAllBytes(f.SavePath);

        data.AddMoney(5UL);
        data.SaveData();

        // The second write moves the first file to the backup unchanged, so the backup is one save
        // behind.
        Assert.Equal(first, File.ReadAllBytes(f.BackupPath));
        Assert.Equal(5UL, UserSaveData.Parser.ParseFrom(File.ReadAllBytes(f.SavePath)).BaseData.CoinCount);
        // Nothing but the known files may remain, so the temporary file must be gone after a
        // successful write.
        Assert.Empty(f.OtherFiles());
    }

    [Fact]
    public void a_failed_write_is_logged_and_leaves_the_last_save_whole()
    {
        using var f = new GameFixture();
        f.ExpectError("Save not written to");
        var data = PlayerData.Instance;
        data.SaveData();
        var before = File.ReadAllBytes(f.SavePath);
        // A folder where the backup goes makes the write fail before the save is replaced.
        Directory.CreateDirectory(f.BackupPath);

        data.AddMoney(5UL);
        // The failure must not reach the caller as an exception. It is logged, the 5 coins stay in
        // memory only, and the temporary file is removed.
        data.SaveData();

        Assert.Equal(before, File.ReadAllBytes(f.SavePath));
        Assert.Contains(f.Errors, e => e.StartsWith("Save not written"));
        Assert.Empty(f.OtherFiles());
    }

    /// <summary>
    /// Kinds of broken save file; Damaged turns each into bytes. Some fail to parse as protobuf,
    /// while others parse and are found out by other means.
    /// </summary>
    public enum Damage
    {
        Garbage,
        HalfWritten,
        Empty,
        /// <summary>
        /// Still parses as a shorter message, so only the checksum shows that a record is missing.
        /// </summary>
        CutAtFieldBoundary,
        OneBitFlipped,
    }

    /// <summary>
    /// State of the backup file at the moment the damaged save is loaded.
    /// </summary>
    public enum Backup
    {
        Good,
        None,
        Damaged,
    }

    [Theory]
    [InlineData(Damage.Garbage, Backup.Good)]
    [InlineData(Damage.HalfWritten, Backup.Good)]
    [InlineData(Damage.Empty, Backup.Good)]
    [InlineData(Damage.Garbage, Backup.None)]
    [InlineData(Damage.HalfWritten, Backup.None)]
    [InlineData(Damage.HalfWritten, Backup.Damaged)]
    [InlineData(Damage.CutAtFieldBoundary, Backup.Good)]
    [InlineData(Damage.OneBitFlipped, Backup.Good)]
    [InlineData(Damage.OneBitFlipped, Backup.None)]
    public void a_damaged_save_is_kept_aside_and_the_backup_or_a_new_save_is_loaded(Damage damage, Backup backup)
    {
        using var f = new GameFixture();
        f.ExpectError("is damaged");
        f.ExpectError("Damaged save kept as");
        f.ExpectError("No backup save");
        var bad = Damaged(damage);
        File.WriteAllBytes(f.SavePath, bad);
        if (backup == Backup.Good) File.WriteAllBytes(f.BackupPath, SaveFile.ToBytes(SaveWithCoins(500)));
        // The one row with a damaged backup uses a half-written save, so the two files differ and
        // each copy kept aside can be matched to its source.
        if (backup == Backup.Damaged) File.WriteAllBytes(f.BackupPath, Damaged(Damage.Garbage));

        // Loading happens here, so both files have to be on disk by now.
        var data = PlayerData.Instance;

        Assert.Contains(f.Errors, e => e.Contains("damaged"));
        // The suffix is the fixture's clock at loading time, down to the second.
        var aside = Path.Combine(f.DataDir, "playerData.d.corrupt-20010101-000000");
        Assert.Equal(bad, File.ReadAllBytes(aside));
        if (backup == Backup.Good)
        {
            // The damaged saves are built with 900 coins or hold none, so 500 can only have come
            // from the backup.
            Assert.Equal(500UL, data.playerBaseData.CoinCount);
            Assert.Equal("1-7", data.userData.MapSaveData.MapDataDic[1].LastPlayLevel);
        }
        else
        {
            Assert.Equal(0UL, data.playerBaseData.CoinCount);
            Assert.Equal(1, data.playerBaseData.PlayerLevel);
            // Without a usable backup the player gets a complete new save, settings included,
            // unlike a readable save that merely lacks them.
            Assert.Equal(new PlayerSetting { MusicSet = 1, MusicEffectSet = 1 }, data.userData.PlayerSet);
        }
        // A damaged backup is kept aside under its own name too, instead of being lost.
        if (backup == Backup.Damaged)
            Assert.Equal(Damaged(Damage.Garbage), File.ReadAllBytes(f.BackupPath + ".corrupt-20010101-000000"));

        // The next write makes a good save and leaves the damaged file where it was put.
        data.SaveData();
        Assert.Equal(data.playerBaseData.CoinCount, UserSaveData.Parser.ParseFrom(File.ReadAllBytes(f.SavePath)).BaseData.CoinCount);
        Assert.Equal(bad, File.ReadAllBytes(aside));
    }

    [Fact]
    public void every_single_bit_flip_and_every_cut_of_a_save_is_found()
    {
        var bytes = SaveFile.ToBytes(SaveWithCoins(122860));
        // Shows first that the untouched bytes are accepted, so that the refusals below are due to
        // the damage alone.
        Assert.True(SaveFile.TryParse(bytes, out var whole, out _));
        Assert.Equal(SaveWithCoins(122860), whole);

        // Collects the misses instead of stopping at the first, so a failure shows which positions
        // slip through.
        var missed = new List<string>();
        for (var bit = 0; bit < bytes.Length * 8; bit++)
        {
            var flipped = (byte[])bytes.Clone();
            // Bit 19, for example, is byte 2 with mask 8. The loop also hits the leading checksum
            // tag, where a flip must not let the file pass as an older save without a checksum.
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            if (SaveFile.TryParse(flipped, out _, out _)) missed.Add("bit " + bit);
        }
        // Starts at length 0, so an empty file counts as damaged as well.
        for (var length = 0; length < bytes.Length; length++)
            if (SaveFile.TryParse(bytes.AsSpan(0, length), out _, out _)) missed.Add("cut at " + length);
        Assert.Empty(missed);
    }

    [Fact]
    public void an_older_save_without_a_checksum_loads_and_the_next_write_adds_one()
    {
        using var f = new GameFixture();
        // ToByteArray writes the bare message; SaveFile.ToBytes is what puts the checksum in
        // front.
        File.WriteAllBytes(f.SavePath, SaveWithCoins(700).ToByteArray());

        var data = PlayerData.Instance;
        data.SaveData();

        Assert.Equal(700UL, data.playerBaseData.CoinCount);
        // A missing checksum is not damage, so nothing may be logged.
        Assert.Empty(f.Errors);
        var written = File.ReadAllBytes(f.SavePath);
        // These two bytes are the tag of field 2047 as fixed32: 2047 * 8 + 5 is 16381, which is FD
        // 7F as a varint.
        Assert.Equal(new byte[] { 0xFD, 0x7F }, written[..2]);
        Assert.True(SaveFile.TryParse(written, out var back, out _));
        Assert.Equal(700UL, back.BaseData.CoinCount);
        // The older file became the backup, byte for byte.
        Assert.Equal(SaveWithCoins(700).ToByteArray(), File.ReadAllBytes(f.BackupPath));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void a_missing_save_is_restored_from_a_good_backup(bool backupGood)
    {
        using var f = new GameFixture();
        f.ExpectError("is damaged");
        f.ExpectError("Damaged save kept as");
        // The damaged variant still parses as protobuf, so restoring has to verify the checksum
        // and not just read the message.
        var backupBytes = backupGood ? SaveFile.ToBytes(SaveWithCoins(40400)) : Damaged(Damage.OneBitFlipped);
        File.WriteAllBytes(f.BackupPath, backupBytes);

        var data = PlayerData.Instance;

        if (backupGood)
        {
            Assert.Equal(40400UL, data.playerBaseData.CoinCount);
            // A successful restore is reported as information and not as an error.
            Assert.Contains(f.Lines, l => l.Level == LogLevel.Info && l.Line.Contains("restored from the backup"));
            Assert.Empty(f.Errors);
            // The next write keeps the restored save as the backup instead of losing it.
            data.SaveData();
            Assert.Equal(backupBytes, File.ReadAllBytes(f.BackupPath));
        }
        else
        {
            Assert.Equal(0UL, data.playerBaseData.CoinCount);
            Assert.Contains(f.Errors, e => e.Contains("damaged too"));
            // With neither file usable a new save starts, and the bad backup is kept aside for
            // inspection.
            Assert.Equal(backupBytes, File.ReadAllBytes(f.BackupPath + ".corrupt-20010101-000000"));
        }
    }

    [Theory]
    [InlineData(false)]
    // One bit of the game's own last write flipped: the file is no longer what it wrote.
    [InlineData(true)]
    public void a_save_damaged_on_disk_after_loading_or_after_a_save_never_replaces_the_good_backup(bool savedSince)
    {
        using var f = new GameFixture();
        // The backup has 500 coins and the save 600, so the asserts can tell which of them
        // survived.
        var good = SaveFile.ToBytes(SaveWithCoins(500));
        File.WriteAllBytes(f.BackupPath, good);
        File.WriteAllBytes(f.SavePath, SaveFile.ToBytes(SaveWithCoins(600)));
        // Loads the good save; the file is damaged only after this, while the game holds sound
        // data in memory.
        var data = PlayerData.Instance;
        if (savedSince)
        {
            data.SaveData();
            // That write moved the 600-coin save into the backup, so the bytes to protect are read
            // again.
            good = File.ReadAllBytes(f.BackupPath);
            var written = File.ReadAllBytes(f.SavePath);
            written[written.Length / 2] ^= 0x10;
            File.WriteAllBytes(f.SavePath, written);
        }
        else File.WriteAllBytes(f.SavePath, Damaged(Damage.OneBitFlipped));

        // Normally the file on disk would become the backup. Here it no longer matches what was
        // loaded or written, so the good backup must stay, and the new save is written from
        // memory.
        data.SaveData();

        Assert.Equal(good, File.ReadAllBytes(f.BackupPath));
        Assert.True(SaveFile.TryParse(File.ReadAllBytes(f.SavePath), out var back, out _));
        Assert.Equal(600UL, back.BaseData.CoinCount);
    }

    [Fact]
    public void temporary_files_of_killed_writes_are_removed_at_start_and_those_of_running_games_kept()
    {
        using var f = new GameFixture();
        File.WriteAllBytes(f.SavePath, SaveFile.ToBytes(SaveWithCoins(5)));
        // No process has the largest id; process 1 always runs.
        var stale = new[] { AtomicFile.TemporaryPath(f.SavePath, int.MaxValue), AtomicFile.TemporaryPath(f.BackupPath, int.MaxValue - 1) };
        var live = AtomicFile.TemporaryPath(f.SavePath, 1);
        // Has an equally dead process id but belongs to another file, so the clean-up must leave
        // it alone.
        var other = Path.Combine(f.DataDir, ".prefs.json." + int.MaxValue + ".tmp");
        foreach (var path in stale.Append(live).Append(other)) File.WriteAllBytes(path, new byte[4096]);

        // The first access alone must trigger the clean-up; no save is written here.
        _ = PlayerData.Instance;

        Assert.All(stale, path => Assert.False(File.Exists(path)));
        Assert.True(File.Exists(live));
        Assert.True(File.Exists(other));
        Assert.Contains(f.Lines, l => l.Line == "Removed 2 temporary files of interrupted saves");
    }

    [Fact]
    public void a_second_damaged_save_in_the_same_second_does_not_overwrite_the_first_kept_aside()
    {
        using var f = new GameFixture();
        f.ExpectError("is damaged");
        f.ExpectError("Damaged save kept as");
        f.ExpectError("No backup save");
        var aside = Path.Combine(f.DataDir, "playerData.d.corrupt-20010101-000000");
        // Takes the name the damaged save would get. The fixture's clock does not move, so the
        // second file falls in the same second and must go to the name ending in -1.
        File.WriteAllBytes(aside, new byte[] { 1, 2, 3 });
        File.WriteAllBytes(f.SavePath, Damaged(Damage.Garbage));

        _ = PlayerData.Instance;

        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(aside));
        Assert.Equal(Damaged(Damage.Garbage), File.ReadAllBytes(aside + "-1"));
    }

    /// <summary>A save in mid-game: coins and a chapter with a few levels in progress.</summary>
    static UserSaveData SaveWithCoins(ulong coins)
    {
        var world = new WorldSaveData { Chapter = 1, SpeedLv = 4, CountLv = 3, PowerLv = 2, LastPlayLevel = "1-7" };
        for (var level = 1; level <= 7; level++)
        {
            var id = $"1-{level}";
            // Levels 1 to 6 are passed and level 7 is still open, which agrees with LastPlayLevel.
            var record = new LevelSaveData { LevelId = id, HadPassed = level < 7 };
            // Twenty entries per level, with counts running 0, 1, 2, make the file long enough for
            // cuts and flips to land in varied places.
            for (var piece = 0; piece < 20; piece++) record.PieceDic.Add(piece, piece % 3);
            world.LevelDic.Add(id, record);
        }
        var save = new UserSaveData
        {
            BaseData = new PlayerBaseData { PlayerLevel = 1, CoinCount = coins, LastLeaveTimestamp = 63113900000 },
            PlayerSet = new PlayerSetting { MusicSet = 1, MusicEffectSet = 1 },
            MapSaveData = new MapSaveData { CurMapId = 1 },
        };
        save.MapSaveData.MapDataDic.Add(1, world);
        return save;
    }

    /// <summary>
    /// Builds the bytes for one kind of damage. Calls with the same kind return equal arrays, which
    /// lets tests compare a file kept aside with a fresh call.
    /// </summary>
    static byte[] Damaged(Damage damage)
    {
        switch (damage)
        {
            case Damage.Garbage:
                // A sub-message that claims 127 bytes and holds one.
                return new byte[] { 0x0A, 0x7F, 0x01 };
            case Damage.HalfWritten:
                var whole = SaveWithCoins(900).ToByteArray();
                var half = whole[..(whole.Length / 2)];
                // Guards the premise of this case. If the sample save changed and its half ended
                // on a field boundary, it would parse and no longer stand for a broken message.
                Assert.Throws<InvalidProtocolBufferException>(() => UserSaveData.Parser.ParseFrom(half));
                return half;
            case Damage.CutAtFieldBoundary:
                // The map record is the last field: without it the rest still parses.
                var save = SaveWithCoins(900);
                var withoutMap = save.Clone();
                withoutMap.MapSaveData = null;
                // The checksum field takes 6 bytes, 2 for the tag and 4 for the value. The cut
                // falls right after the settings and leaves the checksum of the whole save in
                // front.
                return SaveFile.ToBytes(save)[..(6 + withoutMap.CalculateSize())];
            case Damage.OneBitFlipped:
                // Level 1-4 becomes 1-5: the message still parses, only the checksum tells.
                var bytes = SaveFile.ToBytes(SaveWithCoins(900));
                // The search starts behind the 6 checksum bytes, which might contain the same
                // value by chance. Flipping the lowest bit turns 0x34, the digit 4, into 0x35, the
                // digit 5.
                var at = Array.IndexOf(bytes, (byte)'4', 6);
                bytes[at] ^= 0x01;
                return bytes;
            // Covers Empty. Zero bytes are a valid protobuf message with every field unset, so the
            // loader has to refuse them itself instead of relying on a parse error.
            default:
                return Array.Empty<byte>();
        }
    }
}
