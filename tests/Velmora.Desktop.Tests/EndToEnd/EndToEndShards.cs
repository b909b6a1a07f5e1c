using Velmora.Desktop.Tests.Support;

namespace Velmora.Desktop.Tests.EndToEnd;

/// <summary>
/// The scripts of tests/e2e dealt round-robin to four classes: xUnit runs the cases of one class one after
/// another and the classes side by side, so the scripts take about as long as their slowest quarter
/// instead of their sum. Each script is a game process of its own with its own data folder.
/// </summary>
public static class EndToEndShards
{
    public const int Count = 4;

    /// <summary>The names of the scripts in one shard.</summary>
    public static TheoryData<string> Of(int shard) =>
        new(E2eScript.Names.Where((_, i) => i % Count == shard));

    public class First : IClassFixture<DisplaySkipNote>
    {
        [Theory, MemberData(nameof(Of), 0, MemberType = typeof(EndToEndShards))]
        public void AScriptPlaysThroughAndLeavesWhatItExpects(string name) => EndToEndTests.PlayScript(name);
    }

    public class Second : IClassFixture<DisplaySkipNote>
    {
        [Theory, MemberData(nameof(Of), 1, MemberType = typeof(EndToEndShards))]
        public void AScriptPlaysThroughAndLeavesWhatItExpects(string name) => EndToEndTests.PlayScript(name);
    }

    public class Third : IClassFixture<DisplaySkipNote>
    {
        [Theory, MemberData(nameof(Of), 2, MemberType = typeof(EndToEndShards))]
        public void AScriptPlaysThroughAndLeavesWhatItExpects(string name) => EndToEndTests.PlayScript(name);
    }

    public class Fourth : IClassFixture<DisplaySkipNote>
    {
        [Theory, MemberData(nameof(Of), 3, MemberType = typeof(EndToEndShards))]
        public void AScriptPlaysThroughAndLeavesWhatItExpects(string name) => EndToEndTests.PlayScript(name);
    }
}
