/*
 * Checks that CreditOutboxText, which makes a new stored text out of the last one, ends up with
 * exactly what a full serialization of the credits would give. Make takes the current credits and
 * whether the stored text is its own, and Apply turns the old text into the new one. One test goes
 * through single named changes, the other through a long random chain in which each result feeds
 * the next step.
 */
using Velmora.Game.Frame;
using Velmora.Game.Net;

namespace Velmora.Game.Tests.Net;

/// <summary>The outbox's stored text, spliced from the one made before: always the JSON of the credits, whatever changed where.</summary>
public sealed class CreditOutboxTextTests
{
    /// <summary>
    /// The id is unique for each n, while money cycles through 0.10 to 0.99: n = 95 gives 5 + 10,
    /// so "0.15".
    /// </summary>
    private static CreditInfo Credit(int n) => new() { id = $"{n:x32}", money = $"0.{n % 90 + 10}", ad_count = n % 3 };

    [Theory]
    [InlineData("added at the end", new[] { 0, 1, 2 }, new[] { 0, 1, 2, 3 })]
    [InlineData("added at the start", new[] { 0, 1, 2 }, new[] { 3, 0, 1, 2 })]
    [InlineData("the oldest acknowledged", new[] { 0, 1, 2 }, new[] { 1, 2 })]
    [InlineData("several acknowledged at once", new[] { 0, 1, 2, 3 }, new[] { 3 })]
    [InlineData("one dropped from the middle", new[] { 0, 1, 2 }, new[] { 0, 2 })]
    [InlineData("the newest dropped", new[] { 0, 1, 2 }, new[] { 0, 1 })]
    [InlineData("one replaced in the middle", new[] { 0, 1, 2 }, new[] { 0, 3, 2 })]
    [InlineData("every one replaced", new[] { 0, 1 }, new[] { 2, 3, 4 })]
    [InlineData("a single one replaced", new[] { 0 }, new[] { 1 })]
    [InlineData("unchanged", new[] { 0, 1 }, new[] { 0, 1 })]
    public void EveryChangeGivesTheJsonOfTheCredits(string change, int[] before, int[] after)
    {
        var credits = Enumerable.Range(0, 5).Select(Credit).ToList();
        var text = new CreditOutboxText();
        // The first text is made whole from nothing, which also gives the object the state that
        // the second Make builds on.
        var old = text.Make(before.Select(i => credits[i]).ToList(), storedIsMine: false).Apply("");
        var now = after.Select(i => credits[i]).ToList();

        Assert.True(Json.ToJson(now) == text.Make(now, storedIsMine: true).Apply(old), change);
    }

    [Fact]
    public void ALongRunOfChangesStaysTheJsonAndATextFromElsewhereIsJoinedAnew()
    {
        // A fixed seed repeats the same changes on each run, so a failing step can be found again.
        var random = new Random(3);
        var text = new CreditOutboxText();
        var credits = new List<CreditInfo> { Credit(0) };
        var stored = text.Make(credits, storedIsMine: false).Apply("");
        int made = 1;
        for (int step = 0; step < 2000; step++)
        {
            // Works on a copy, so the list handed to Make in the step before is not changed under
            // it.
            credits = new List<CreditInfo>(credits);
            int at = random.Next(credits.Count);
            switch (random.Next(3))
            {
                case 0: credits.Insert(at, Credit(made++)); break;
                // Removes one to three credits, cut to what is left: at index 4 of 5, a draw of 3
                // removes 1.
                case 1: credits.RemoveRange(at, Math.Min(random.Next(1, 4), credits.Count - at)); break;
                default: credits.Add(Credit(made++)); break;
            }
            // Keeps at least one credit, so no step hands Make an empty list.
            if (credits.Count == 0) credits.Add(Credit(made++));
            // Now and then the store holds a text that this one did not make (another copy, a repair): it is made whole.
            bool mine = step % 97 != 0;
            stored = text.Make(credits, mine).Apply(stored);
            Assert.Equal(Json.ToJson(credits), stored);
        }
    }
}
