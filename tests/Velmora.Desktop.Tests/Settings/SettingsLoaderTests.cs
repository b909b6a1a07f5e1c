using System.Text.RegularExpressions;
using Microsoft.Extensions.Configuration;

namespace Velmora.Desktop.Tests;

[Collection(ProcessWide.Name)]
public class SettingsLoaderTests
{
    [Fact]
    public void TheShippedFileGivesTheDefaults()
    {
        var s = SettingsLoader.Load(AppContext.BaseDirectory, new CommandLineOptions());

        Assert.Equal(("com.velmora.game", ""), (s.Server.ApplicationId, s.Server.BaseUrl));
        Assert.Equal("", s.Server.SigningSecret);
        Assert.True(s.Ads.Enabled);
        Assert.Equal((1.0, 1.0, 5.0), (s.Ads.LoadSeconds, s.Ads.FillRate, s.Ads.VideoSeconds));
        Assert.Matches("^[a-z0-9]{14}$", s.Ads.AppId);
        Assert.Matches("^[0-9a-f]{32}$", s.Ads.AppKey);
        foreach (var id in new[] { s.Ads.RewardId, s.Ads.InterstitialId, s.Ads.BackInterstitialId, s.Ads.NativeId })
            Assert.Matches("^[a-z][0-9a-f]{13}$", id);
        Assert.Equal(4, new[] { s.Ads.RewardId, s.Ads.InterstitialId, s.Ads.BackInterstitialId, s.Ads.NativeId }.Distinct().Count());
        // No address by default: the game shows the pages it ships.
        Assert.All(new[] { s.Links.Privacy, s.Links.User, s.Links.Feedback }, url => Assert.Equal("", url));
        Assert.False(s.Logging.Debug);
        Assert.True(s.Window.Vibration);
        Assert.True(s.Analytics.Upload);
        Assert.Null(s.Seed);
    }

    [Fact]
    public void EnvironmentOverridesTheFileAndTheCommandLineOverridesBoth()
    {
        Environment.SetEnvironmentVariable("VELMORA_Ads__VideoSeconds", "2");
        Environment.SetEnvironmentVariable("VELMORA_Ads__FillRate", "0.5");
        Environment.SetEnvironmentVariable("VELMORA_Ads__Enabled", "true");
        try
        {
            var (options, _) = CommandLineParser.Parse(["--ads", "off", "--seed", "11", "--Ads:FillRate=0.75"]);
            var s = SettingsLoader.Load(AppContext.BaseDirectory, options!);

            Assert.Equal(2.0, s.Ads.VideoSeconds);
            Assert.Equal(0.75, s.Ads.FillRate);
            Assert.False(s.Ads.Enabled);
            Assert.Equal(11, s.Seed);
        }
        finally
        {
            Environment.SetEnvironmentVariable("VELMORA_Ads__VideoSeconds", null);
            Environment.SetEnvironmentVariable("VELMORA_Ads__FillRate", null);
            Environment.SetEnvironmentVariable("VELMORA_Ads__Enabled", null);
        }
    }

    [Fact]
    public void AValueOfTheWrongKindIsRefusedByItsKey()
    {
        var (options, _) = CommandLineParser.Parse(["--Ads:VideoSeconds=soon"]);

        var e = Assert.Throws<InvalidOperationException>(() => SettingsLoader.Load(AppContext.BaseDirectory, options!));
        Assert.Contains("Ads:VideoSeconds", e.Message);
    }

    [Theory]
    [InlineData("Ads:FillRate=1.5", "Ads:FillRate")]
    [InlineData("Ads:VideoSeconds=-1", "Ads:VideoSeconds")]
    [InlineData("Autoplay=0", "Autoplay")]
    public void AValueOutOfItsRangeIsRefusedByItsKey(string pair, string key)
    {
        var configuration = new ConfigurationBuilder().AddInMemoryCollection([new(pair.Split('=')[0], pair.Split('=')[1])]).Build();

        var e = Assert.Throws<SettingOutOfRangeException>(() => SettingsLoader.Bind(configuration));
        Assert.Contains(key, e.Message);
        Assert.DoesNotContain(nameof(GameSettings), e.Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Ads:LoadSeconds=")]
    [InlineData("ads:fillrate=0.25;ADS:ENABLED=False;Seed=-3;Autoplay=12;Logging:Debug=true;Window:Vibration=false;Links:User=https://u.example/")]
    public void KeysInAnyCaseAreBoundAndAnEmptyValueMeansTheDefault(string pairs)
    {
        var values = pairs.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2))
            .Select(p => new KeyValuePair<string, string?>(p[0], p[1]));
        var s = SettingsLoader.Bind(new ConfigurationBuilder().AddInMemoryCollection(values).Build());

        var given = pairs.Length > 0 && !pairs.EndsWith('=');
        Assert.Equal(given ? 0.25 : 1.0, s.Ads.FillRate);
        Assert.Equal(1.0, s.Ads.LoadSeconds);
        Assert.Equal(!given, s.Ads.Enabled);
        Assert.Equal(given ? -3 : null, s.Seed);
        Assert.Equal(given ? 12 : null, s.Autoplay);
        // Debug lines are off unless asked for.
        Assert.Equal(given, s.Logging.Debug);
        Assert.Equal(!given, s.Window.Vibration);
        Assert.Equal(given ? "https://u.example/" : new LinkSettings().User, s.Links.User);
    }

    [Fact]
    public void TheRepositoryHoldsNoSecret()
    {
        var json = File.ReadAllText(Path.Combine(RepoPaths.Src, "Velmora.Desktop", "appsettings.json"));

        Assert.DoesNotMatch(new Regex("Secret|Password|Token", RegexOptions.IgnoreCase), json);
    }
}
