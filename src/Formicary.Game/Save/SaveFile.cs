using System.Buffers.Binary;
using System.Globalization;
using System.IO.Hashing;
using Formicary.Engine.Hosting;
using Formicary.Engine.Services;
using Google.Protobuf;
using Proto;

namespace Formicary.Game.Save;

/// <summary>
/// The save file on disk. Its bytes are a proto3 <see cref="UserSaveData"/> led by one more field, number
/// 2047 (fixed32), that holds a CRC-32 of every byte after it: readers that do not know the field skip
/// it, and a file cut at a field boundary or with a flipped bit no longer matches. A file without the
/// field (an older save) reads as before. Each write keeps the previous good save as a backup; a damaged
/// file is moved aside and the backup read in its place.
/// </summary>
public static class SaveFile
{
    public const string BackupSuffix = ".bak";
    const string AsideSuffix = ".corrupt-";

    // The checksum field's tag, (2047 << 3) | fixed32, as a varint.
    const byte TagLow = 0xFD;
    const byte TagHigh = 0x7F;
    const int HeaderLength = 6;

    public static string BackupPath(string path) => path + BackupSuffix;

    /// <summary>
    /// Hears each step of a write in the current host, "backup." or "save." followed by the step of
    /// <see cref="AtomicFile.WriteAllBytes"/>; the kill test ends the process at one of them.
    /// </summary>
    public static Action<string>? Step
    {
        get => EngineHost.Current?.Context.Services.Get<WriteSteps>()?.Hear;
        set => ServiceRegistry.Current.Set(value == null ? null : new WriteSteps(value));
    }

    sealed record WriteSteps(Action<string> Hear);

    // The bytes this host last wrote to a save file: found there again, they need no parse to be known good.
    sealed record LastWrite(string Path, byte[] Bytes);

    /// <summary>The bytes written for a save: the checksum field, then the message.</summary>
    public static byte[] ToBytes(UserSaveData save)
    {
        var bytes = new byte[HeaderLength + save.CalculateSize()];
        var message = bytes.AsSpan(HeaderLength);
        save.WriteTo(message);
        bytes[0] = TagLow;
        bytes[1] = TagHigh;
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(2), Crc32.HashToUInt32(message));
        return bytes;
    }

    /// <summary>Reads the bytes of a save file; false, with the reason, when they are damaged.</summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, out UserSaveData save, out string why)
    {
        save = null!;
        var message = bytes;
        if (bytes.Length >= 2 && bytes[0] == TagLow && bytes[1] == TagHigh)
        {
            if (bytes.Length < HeaderLength)
            {
                why = "cut inside its checksum";
                return false;
            }
            message = bytes[HeaderLength..];
            if (BinaryPrimitives.ReadUInt32LittleEndian(bytes[2..]) != Crc32.HashToUInt32(message))
            {
                why = "its checksum does not match";
                return false;
            }
        }
        else if (bytes.Length == 0)
        {
            // Every save the game writes holds at least the base record, so an empty file is a broken write.
            why = "empty file";
            return false;
        }
        else if (!StartsWithRootField(bytes[0]))
        {
            // Older saves begin with one of the root records; anything else is not a save of this game.
            why = "not a save file";
            return false;
        }
        try
        {
            save = UserSaveData.Parser.ParseFrom(message);
            why = "";
            return true;
        }
        catch (InvalidProtocolBufferException e)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>
    /// The save at <paramref name="path"/>, or none for a new save. Temporary files of killed writes are
    /// removed first. A damaged save is moved aside, never overwritten, and the backup read in its place;
    /// a missing save with a good backup is restored from it.
    /// </summary>
    public static UserSaveData? Load(string path)
    {
        RemoveStaleTemporaries(path);
        if (Directory.Exists(path)) Log.Error($"Save path {path} is a folder, not a file: the game cannot save there");
        var backup = BackupPath(path);
        if (!File.Exists(path))
        {
            if (!File.Exists(backup)) return null;
            Log.Info($"Save file {path} is missing; restoring the backup");
            return ReadBackup(backup);
        }
        if (TryRead(path, out var save, out var why)) return save;

        Log.Error($"Save file {path} is damaged ({why})");
        KeepAside(path);
        if (!File.Exists(backup))
        {
            Log.Error("No backup save; starting a new save");
            return null;
        }
        return ReadBackup(backup);
    }

    /// <summary>
    /// Writes the save atomically. The file it replaces becomes the backup first, itself written
    /// atomically, unless it does not read: a damaged file never replaces a good backup.
    /// </summary>
    public static void Write(string path, UserSaveData save)
    {
        var bytes = ToBytes(save);
        var current = ReadIfPresent(path);
        var step = Step;
        var services = EngineHost.Current?.Context.Services;
        var last = services?.Get<LastWrite>();
        // Parsing a whole save costs many times its size; the file as written last time is known to read.
        var wroteThis = last != null && last.Path == path && current.AsSpan().SequenceEqual(last.Bytes);
        if (current != null && (wroteThis || TryParse(current, out _, out _)))
            AtomicFile.WriteAllBytes(BackupPath(path), current, step == null ? null : s => step("backup." + s));
        AtomicFile.WriteAllBytes(path, bytes, step == null ? null : s => step("save." + s));
        services?.Set(new LastWrite(path, bytes));
    }

    static UserSaveData? ReadBackup(string backup)
    {
        if (TryRead(backup, out var save, out var why))
        {
            Log.Info($"Save restored from the backup {backup}");
            return save;
        }
        Log.Error($"Backup save {backup} is damaged too ({why}); starting a new save");
        KeepAside(backup);
        return null;
    }

    static void RemoveStaleTemporaries(string path)
    {
        var removed = AtomicFile.RemoveStaleTemporaries(path) + AtomicFile.RemoveStaleTemporaries(BackupPath(path));
        if (removed > 0) Log.Info($"Removed {removed} temporary files of interrupted saves");
    }

    static byte[]? ReadIfPresent(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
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
        return TryParse(bytes, out save, out why);
    }

    // Tags of the root's six records (length-delimited fields 1 to 6).
    static bool StartsWithRootField(byte tag) => tag is 0x0A or 0x12 or 0x1A or 0x22 or 0x2A or 0x32;

    static void KeepAside(string path)
    {
        var stamp = GameTime.Clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = path + AsideSuffix + stamp;
        for (var n = 1; File.Exists(target); n++) target = path + AsideSuffix + stamp + "-" + n;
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
