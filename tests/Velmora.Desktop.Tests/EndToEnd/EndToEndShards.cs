using Velmora.Desktop;
using Velmora.Desktop.Ads;
using Velmora.Desktop.Audio;
using Velmora.Desktop.Autoplay;
using Velmora.Desktop.Bootstrap;
using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Host;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Scripting;
using Velmora.Desktop.Settings;
using Velmora.Desktop.Tests.Ads;
using Velmora.Desktop.Tests.Assets;
using Velmora.Desktop.Tests.Autoplay;
using Velmora.Desktop.Tests.Bootstrap;
using Velmora.Desktop.Tests.CommandLine;
using Velmora.Desktop.Tests.Contract;
using Velmora.Desktop.Tests.Demo;
using Velmora.Desktop.Tests.Host;
using Velmora.Desktop.Tests.Hosting;
using Velmora.Desktop.Tests.Release;
using Velmora.Desktop.Tests.Scripting;
using Velmora.Desktop.Tests.Settings;
using Velmora.Desktop.Tests.Support;
using Velmora.Desktop.Tests.Window;
using Velmora.Desktop.Window;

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
