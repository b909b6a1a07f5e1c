using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Velmora.Server.Features.Console;

/// <summary>
/// The operator's password, kept only as a salted slow hash that names its own method and cost:
/// <c>pbkdf2-sha256$ITERATIONS$SALT$HASH</c> (salt and hash in base64), so that a later, costlier hash
/// still verifies next to an older one.
/// </summary>
public static class OperatorPassword
{
    private const string Method = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    /// <summary>The cost of a new hash: a guess costs the guesser a few hundred milliseconds of one core.</summary>
    public const int Iterations = 600_000;

    /// <summary>Hashes below this cost are refused at start: they would be cheap to guess offline.</summary>
    public const int LeastIterations = 100_000;

    /// <summary>Hashes a password with a fresh random salt.</summary>
    public static string Hash(string password, int iterations = Iterations)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, LeastIterations);
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Derive(password, salt, iterations);
        return string.Join('$', Method, iterations.ToString(CultureInfo.InvariantCulture),
            Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    /// <summary>Whether <paramref name="stored"/> has the form <see cref="Hash"/> makes, at an acceptable cost.</summary>
    public static bool IsWellFormed(string stored) => TryParse(stored, out _, out _, out _);

    /// <summary>Whether the password is the one hashed in <paramref name="stored"/>, compared in constant time.</summary>
    public static bool Verify(string stored, string password)
    {
        if (!TryParse(stored, out var iterations, out var salt, out var expected)) return false;
        return CryptographicOperations.FixedTimeEquals(Derive(password, salt, iterations), expected);
    }

    /// <summary>A password for one run of the game's own console: 128 random bits, easy to copy.</summary>
    public static string NewRandomPassword() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);

    private static bool TryParse(string stored, out int iterations, out byte[] salt, out byte[] hash)
    {
        iterations = 0;
        salt = hash = [];
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Method) return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out iterations)
            || iterations < LeastIterations) return false;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            hash = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        return salt.Length >= SaltBytes && hash.Length == HashBytes;
    }
}
