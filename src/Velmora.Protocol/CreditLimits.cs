namespace Velmora.Protocol;

/// <summary>The bounds of a credit and of a batch of them.</summary>
public static class CreditLimits
{
    /// <summary>
    /// The most credits one batch may carry (about 2.5 KB of body, within the server's body limit). The
    /// server refuses a larger batch whole; the game's outbox sends at most this many at once.
    /// </summary>
    public const int MaxCredits = 32;

    public const int MaxAdCount = 100;
    public const int MaxCreditIdLength = 64;
}
