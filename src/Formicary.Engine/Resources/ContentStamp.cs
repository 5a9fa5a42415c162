using System.Globalization;
using System.Security.Cryptography;

namespace Formicary.Engine.Resources;

/// <summary>
/// The stamps of the version manifest "Version.txt". Each content file is listed as "STAMP_LENGTH":
/// STAMP is the lower-case hexadecimal SHA-256 of the file's bytes (64 characters, never a "_"),
/// LENGTH its length in bytes in decimal. A file is sound when both match.
/// </summary>
public static class ContentStamp
{
    /// <summary>The stamp of a file's content: the one place content is hashed.</summary>
    public static string Of(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>A hash to feed a file's bytes piece by piece, as they stream in; <see cref="Of(IncrementalHash)"/> gives its stamp.</summary>
    public static IncrementalHash NewHash() => IncrementalHash.CreateHash(HashAlgorithmName.SHA256);

    /// <summary>The stamp of the bytes fed to a hash from <see cref="NewHash"/>.</summary>
    public static string Of(IncrementalHash hash) => Convert.ToHexStringLower(hash.GetHashAndReset());

    /// <summary>The manifest's value for a file of these bytes.</summary>
    public static string ManifestValue(ReadOnlySpan<byte> bytes) =>
        Of(bytes) + "_" + bytes.Length.ToString(CultureInfo.InvariantCulture);

    /// <summary>Splits a manifest value into its stamp and length; false when it is not of that form.</summary>
    public static bool TryParse(string? value, out string stamp, out long length)
    {
        stamp = "";
        length = 0;
        if (value == null) return false;
        var cut = value.IndexOf('_');
        if (cut <= 0 || value.IndexOf('_', cut + 1) >= 0) return false;
        if (!long.TryParse(value.AsSpan(cut + 1), NumberStyles.None, CultureInfo.InvariantCulture, out length)) return false;
        stamp = value[..cut];
        return true;
    }

    /// <summary>Whether the bytes are those the manifest value describes.</summary>
    public static bool Matches(string? value, ReadOnlySpan<byte> bytes) =>
        TryParse(value, out var stamp, out var length) && length == bytes.Length && stamp == Of(bytes);
}
