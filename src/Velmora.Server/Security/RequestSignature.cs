using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Velmora.Server.Storage;

namespace Velmora.Server.Security;

/// <summary>
/// The client's request signature: sign = md5(md5(application id) + time_stamp + md5(secret)), lower-case hex.
/// The time stamp is inside the signature, so an old request cannot be replayed once it leaves the window.
/// </summary>
internal sealed class RequestSignature
{
    private const int MaxTimeStampLength = 64;

    private readonly string mApplicationId;
    private readonly string mApplicationIdHash;
    private readonly string mSecretHash;

    public RequestSignature(ServerSettings settings)
    {
        mApplicationId = settings.ApplicationId;
        mApplicationIdHash = Md5Hex(settings.ApplicationId);
        mSecretHash = Md5Hex(settings.SigningSecret);
    }

    /// <summary>32 lower-case hexadecimal digits of the MD5 of the text's UTF-8 bytes.</summary>
    public static string Md5Hex(string value) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(value)));

    /// <summary>The signature the client must send with this time stamp text.</summary>
    public string Sign(string timeStamp) => Md5Hex(mApplicationIdHash + timeStamp + mSecretHash);

    /// <summary>Null when the headers are this game's and correctly signed within the time window; the refusal otherwise.</summary>
    public Refusal? Check(IHeaderDictionary headers, DateTimeOffset now) => Check(headers, now, out _);

    /// <summary>
    /// As <see cref="Check(IHeaderDictionary, DateTimeOffset)"/>, also giving the pair the request was signed
    /// with and when its time stamp leaves the window: the store accepts that pair once.
    /// </summary>
    public Refusal? Check(IHeaderDictionary headers, DateTimeOffset now, out RequestStamp? stamp)
    {
        stamp = null;
        var packageName = headers[GameHeaders.PackageName].ToString();
        if (packageName.Length == 0)
        {
            return new Refusal(StatusCodes.Status401Unauthorized, "package_name is missing");
        }
        if (!string.Equals(packageName, mApplicationId, StringComparison.Ordinal))
        {
            return new Refusal(StatusCodes.Status403Forbidden, "unknown package_name");
        }

        var timeStamp = headers[GameHeaders.TimeStamp].ToString();
        if (timeStamp.Length is 0 or > MaxTimeStampLength
            || !DateTimeOffset.TryParse(timeStamp, CultureInfo.InvariantCulture, DateTimeStyles.None, out var sent))
        {
            return new Refusal(StatusCodes.Status401Unauthorized, "time_stamp is missing or unreadable");
        }
        if ((now - sent).Duration() > ServerSettings.TimeStampWindow)
        {
            return new Refusal(StatusCodes.Status401Unauthorized, "time_stamp is too far from the server clock");
        }

        var expected = Encoding.ASCII.GetBytes(Sign(timeStamp));
        var given = Encoding.ASCII.GetBytes(headers[GameHeaders.Sign].ToString());
        if (!CryptographicOperations.FixedTimeEquals(expected, given))
        {
            return new Refusal(StatusCodes.Status401Unauthorized, "bad sign");
        }
        stamp = new RequestStamp(headers[GameHeaders.Sign].ToString(), (sent + ServerSettings.TimeStampWindow).ToUnixTimeSeconds() + 1);
        return null;
    }
}
