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

        Assert.Equal(("com.velmora.game", "", 5, 100m), (s.Server.ApplicationId, s.Server.BaseUrl, s.Server.MergeNum, s.Server.MaxCredit));
        Assert.Equal("", s.Server.SigningSecret);
        Assert.True(s.Ads.Enabled);
        Assert.Equal((1.0, 1.0, 5.0), (s.Ads.LoadSeconds, s.Ads.FillRate, s.Ads.VideoSeconds));
        Assert.Matches("^[a-z0-9]{14}$", s.Ads.AppId);
        Assert.Matches("^[0-9a-f]{32}$", s.Ads.AppKey);
        foreach (var id in new[] { s.Ads.RewardId, s.Ads.InterstitialId, s.Ads.BackInterstitialId, s.Ads.NativeId })
            Assert.Matches("^[a-z][0-9a-f]{13}$", id);
        Assert.Equal(4, new[] { s.Ads.RewardId, s.Ads.InterstitialId, s.Ads.BackInterstitialId, s.Ads.NativeId }.Distinct().Count());
        Assert.All(new[] { s.Links.Privacy, s.Links.User, s.Links.Feedback }, url => Assert.StartsWith("https://", url));
        Assert.False(s.Logging.Debug);
        Assert.True(s.Window.Vibration);
        Assert.True(s.Analytics.Upload);
        Assert.Null(s.Seed);
    }

    [Fact]
    public void EnvironmentOverridesTheFileAndTheCommandLineOverridesBoth()
    {
        Environment.SetEnvironmentVariable("VELMORA_Ads__VideoSeconds", "2");
        Environment.SetEnvironmentVariable("VELMORA_Server__MergeNum", "8");
        Environment.SetEnvironmentVariable("VELMORA_Ads__Enabled", "true");
        try
        {
            var (options, _) = CommandLineParser.Parse(["--ads", "off", "--seed", "11", "--Server:MergeNum=9"]);
            var s = SettingsLoader.Load(AppContext.BaseDirectory, options!);

            Assert.Equal(2.0, s.Ads.VideoSeconds);
            Assert.Equal(9, s.Server.MergeNum);
            Assert.False(s.Ads.Enabled);
            Assert.Equal(11, s.Seed);
        }
        finally
        {
            Environment.SetEnvironmentVariable("VELMORA_Ads__VideoSeconds", null);
            Environment.SetEnvironmentVariable("VELMORA_Server__MergeNum", null);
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
    [InlineData("")]
    [InlineData("server:mergenum=7;ADS:ENABLED=False;Ads:FillRate=0.25;Seed=;Autoplay=12;Server:MaxCredit=1e2;Logging:Debug=true")]
    [InlineData("Ads:LoadSeconds= 2.5 ;Window:Vibration=false;Links:User=;Server:BaseUrl=http://127.0.0.1:9/;Seed=-3;Ads:AppId=")]
    [InlineData("Seed=many")]
    [InlineData("Ads:Enabled=yes")]
    [InlineData("Server:MaxCredit=lots")]
    [InlineData("Server:MergeNum=")]
    [InlineData("Ads:VideoSeconds=1,5")]
    [InlineData("Server:MaxCredit=1,000")]
    [InlineData("Autoplay=99999999999")]
    public void TheSettingsAreBoundAsTheConfigurationBinderBindsThem(string pairs)
    {
        var values = pairs.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2))
            .Select(p => new KeyValuePair<string, string?>(p[0], p[1]));
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(values).Build();

        GameSettings? expected = null;
        InvalidOperationException? refused = null;
        try { expected = configuration.Get<GameSettings>() ?? new GameSettings(); }
        catch (InvalidOperationException binder) { refused = binder; }

        if (refused == null)
        {
            Assert.Equal(expected, SettingsLoader.Bind(configuration));
            return;
        }
        var e = Assert.Throws<InvalidOperationException>(() => SettingsLoader.Bind(configuration));
        Assert.Contains(pairs.Split('=')[0], e.Message);
    }

    [Fact]
    public void EverySettingIsBound()
    {
        // Each setting of the records, found by reflection, given a value unlike its default: a
        // setting added to the records but not to the hand-written binding fails here.
        var values = new Dictionary<string, string?>();
        void Collect(Type type, string prefix)
        {
            foreach (var property in type.GetProperties())
            {
                var key = prefix + property.Name;
                var kind = Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType;
                if (kind == typeof(string)) values[key] = "value of " + key;
                else if (kind == typeof(bool)) values[key] = (values.Count % 2 == 0).ToString();
                else if (kind == typeof(int) || kind == typeof(double) || kind == typeof(decimal)) values[key] = (values.Count + 17).ToString(System.Globalization.CultureInfo.InvariantCulture);
                else Collect(kind, key + ":");
            }
        }
        Collect(typeof(GameSettings), "");
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(values).Build();

        Assert.True(values.Count >= 20, $"only {values.Count} settings found");
        Assert.Equal(configuration.Get<GameSettings>(), SettingsLoader.Bind(configuration));
    }

    [Fact]
    public void TheRepositoryHoldsNoSecret()
    {
        var json = File.ReadAllText(Path.Combine(RepoPaths.Src, "Velmora.Desktop", "appsettings.json"));

        Assert.DoesNotMatch(new Regex("Secret|Password|Token", RegexOptions.IgnoreCase), json);
    }
}
