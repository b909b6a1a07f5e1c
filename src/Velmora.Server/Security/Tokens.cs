using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Velmora.Server.Security;

/// <summary>
/// Login tokens: 32 random bytes in base64url. The database holds only their SHA-256, so a copy of it
/// signs nobody in.
/// </summary>
internal static class Tokens
{
    /// <summary>Longer header values are no token of ours and are not even hashed.</summary>
    public const int MaxLength = 64;

    public static string NewToken() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    public static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
