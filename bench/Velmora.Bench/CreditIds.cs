namespace Velmora.Bench;

/// <summary>Credit ids as the game's outbox makes them (VELMORA_BENCH_RANDOM_IDS=1: random ones, to compare).</summary>
internal static class CreditIds
{
    private static readonly bool sRandom = Environment.GetEnvironmentVariable("VELMORA_BENCH_RANDOM_IDS") == "1";

    public static string Next() => (sRandom ? Guid.NewGuid() : Guid.CreateVersion7()).ToString("N");
}
