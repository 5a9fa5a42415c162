using System.Text;

namespace Formicary.Server.Api;

/// <summary>
/// Reads one key of a raw query string strictly: percent-escapes must be whole and the bytes valid
/// UTF-8. The framework's reading keeps a bad escape as literal text, which would store "%FF" for a
/// byte the player never typed.
/// </summary>
public static class QueryText
{
    static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public enum Result { Found, Missing, Repeated, Invalid }

    public static Result Get(string rawQuery, string key, out string value)
    {
        value = "";
        var found = 0;
        foreach (var pair in rawQuery.TrimStart('?').Split('&'))
        {
            var equals = pair.IndexOf('=');
            var name = equals < 0 ? pair : pair[..equals];
            if (!Decode(name, out var decodedName) || decodedName != key) continue;
            if (++found > 1) return Result.Repeated;
            if (!Decode(equals < 0 ? "" : pair[(equals + 1)..], out value)) return Result.Invalid;
        }
        return found == 1 ? Result.Found : Result.Missing;
    }

    static bool Decode(string encoded, out string text)
    {
        text = "";
        var bytes = new List<byte>(encoded.Length);
        for (var i = 0; i < encoded.Length; i++)
        {
            var c = encoded[i];
            if (c == '+') bytes.Add((byte)' ');
            else if (c != '%') bytes.AddRange(Encoding.UTF8.GetBytes(c.ToString()));
            else if (i + 2 < encoded.Length && IsHex(encoded[i + 1]) && IsHex(encoded[i + 2]))
            {
                bytes.Add(Convert.ToByte(encoded.Substring(i + 1, 2), 16));
                i += 2;
            }
            else return false;
        }
        try
        {
            text = Strict.GetString(bytes.ToArray());
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    static bool IsHex(char c) => char.IsAsciiHexDigit(c);
}
