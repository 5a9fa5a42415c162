using System.Security.Cryptography;
using System.Text;

namespace Formicary.Server.Api;

/// <summary>
/// The operator's bearer token. Only its digest is kept, and a presented token is compared by
/// digest in constant time, so neither its length nor its first differing character shows in the
/// time an answer takes.
/// </summary>
public sealed class AdminToken(string token)
{
    const string Scheme = "Bearer ";

    readonly byte[] digest = SHA256.HashData(Encoding.UTF8.GetBytes(token));

    public bool Accepts(string? authorization)
    {
        if (authorization == null || !authorization.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase)) return false;
        var given = SHA256.HashData(Encoding.UTF8.GetBytes(authorization[Scheme.Length..].Trim()));
        return CryptographicOperations.FixedTimeEquals(given, digest);
    }
}
