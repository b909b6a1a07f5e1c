/*
 * Checks how the game's settings are put together, bound and refused. SettingsLoader.Load is used
 * where the shipped file, the environment and the command line matter, and SettingsLoader.Bind
 * with an in-memory configuration where only the binding and its checks do. Wrong kinds, values
 * out of range and unknown keys each have their own exception, which has to name the key. The last
 * tests cover the part of the settings passed on to the embedded server and the words that must
 * not appear in the repository's settings file.
 */
using System.Text.RegularExpressions;
using Microsoft.Extensions.Configuration;
using Velmora.Server.Hosting;
using Velmora.Server;
using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Settings;
using Velmora.Desktop.Tests.Support;

namespace Velmora.Desktop.Tests.Settings;

/// <summary>
/// One test sets environment variables, which belong to the whole process, and Load reads them. Run
/// in parallel, that test could change the defaults another one expects.
/// </summary>
[Collection(ProcessWide.Name)]
public class SettingsLoaderTests
{
    [Fact]
    public void TheShippedFileGivesTheDefaults()
    {
        var s = SettingsLoader.Load(AppContext.BaseDirectory, []);

        Assert.Equal(("com.velmora.game", ""), (s.Server.ApplicationId, s.Server.BaseUrl));
        Assert.Equal("", s.Server.SigningSecret);
        Assert.True(s.Ads.Enabled);
        Assert.Equal((1.0, 1.0, 5.0), (s.Ads.LoadSeconds, s.Ads.FillRate, s.Ads.VideoSeconds));
        // The ad ids are checked by their shape, not their value, so they can be replaced without
        // touching the test. They must differ from one another, though.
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
        // A double underscore in a variable's name stands for the colon between section and key,
        // so with the prefix taken off this one sets Ads:VideoSeconds.
        Environment.SetEnvironmentVariable("VELMORA_Ads__VideoSeconds", "2");
        Environment.SetEnvironmentVariable("VELMORA_Ads__FillRate", "0.5");
        Environment.SetEnvironmentVariable("VELMORA_Ads__Enabled", "true");
        try
        {
            // VideoSeconds is set by the environment alone and keeps its 2. FillRate (0.5 against
            // 0.75) and Enabled (true against off) are set by both, and the command line wins. The
            // switch --ads and the long form --Ads:FillRate= end up as keys of the same section.
            var (options, _) = CommandLineParser.Parse(["--ads", "off", "--seed", "11", "--Ads:FillRate=0.75"]);
            var s = SettingsLoader.Load(AppContext.BaseDirectory, options!.AsSettings());

            Assert.Equal(2.0, s.Ads.VideoSeconds);
            Assert.Equal(0.75, s.Ads.FillRate);
            Assert.False(s.Ads.Enabled);
            Assert.Equal(11, s.Seed);
        }
        finally
        {
            // Setting null removes the variable. It happens in finally so that a failed assertion
            // does not leave the values to the tests that follow.
            Environment.SetEnvironmentVariable("VELMORA_Ads__VideoSeconds", null);
            Environment.SetEnvironmentVariable("VELMORA_Ads__FillRate", null);
            Environment.SetEnvironmentVariable("VELMORA_Ads__Enabled", null);
        }
    }

    [Fact]
    public void AValueOfTheWrongKindIsRefusedByItsKey()
    {
        // The command line parser takes the word as it is; the refusal comes only when Load binds
        // it to a number.
        var (options, _) = CommandLineParser.Parse(["--Ads:VideoSeconds=soon"]);

        var e = Assert.Throws<InvalidOperationException>(() => SettingsLoader.Load(AppContext.BaseDirectory, options!.AsSettings()));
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
        // The message is for whoever wrote the setting, so it names the key and not the class
        // behind it.
        Assert.DoesNotContain(nameof(GameSettings), e.Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Ads:LoadSeconds=")]
    [InlineData("ads:fillrate=0.25;ADS:ENABLED=False;Seed=-3;Autoplay=12;Logging:Debug=true;Window:Vibration=false;Links:User=https://u.example/")]
    public void KeysInAnyCaseAreBoundAndAnEmptyValueMeansTheDefault(string pairs)
    {
        // Splitting into two parts at most keeps any further '=' inside the value. The empty row
        // yields no pairs at all, and "Ads:LoadSeconds=" yields a key with an empty value.
        var values = pairs.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2))
            .Select(p => new KeyValuePair<string, string?>(p[0], p[1]));
        var s = SettingsLoader.Bind(new ConfigurationBuilder().AddInMemoryCollection(values).Build());

        // True for the third row alone: the first is empty and the second ends with '='. Each
        // expectation below therefore picks the row's own value or the default.
        var given = pairs.Length > 0 && !pairs.EndsWith('=');
        Assert.Equal(given ? 0.25 : 1.0, s.Ads.FillRate);
        // No row gives this key a usable value, so the default has to come out in all three,
        // including the one where the key is present but empty.
        Assert.Equal(1.0, s.Ads.LoadSeconds);
        Assert.Equal(!given, s.Ads.Enabled);
        Assert.Equal(given ? -3 : null, s.Seed);
        Assert.Equal(given ? 12 : null, s.Autoplay);
        // Debug lines are off unless asked for.
        Assert.Equal(given, s.Logging.Debug);
        Assert.Equal(!given, s.Window.Vibration);
        Assert.Equal(given ? "https://u.example/" : new LinkSettings().User, s.Links.User);
    }

    // Every boolean of the game's sections and of the server's, read by the binder's one parse: "True" and
    // "FALSE" are booleans, "1" and "maybe" are values of the wrong kind named by their key.
    [Theory]
    [InlineData("Ads:Enabled")]
    [InlineData("Logging:Debug")]
    [InlineData("Window:Vibration")]
    [InlineData("Analytics:Upload")]
    [InlineData("Server:Console")]
    public void BooleansParseAsTheBinderParsesThem(string key)
    {
        // Binds one key and reads the same boolean back. Server:Console is the fallback arm, so a
        // new row in the theory needs an arm of its own or it would read the wrong property.
        bool Read(string value)
        {
            var s = SettingsLoader.Bind(Configuration((key, value)));
            return key switch
            {
                "Ads:Enabled" => s.Ads.Enabled,
                "Logging:Debug" => s.Logging.Debug,
                "Window:Vibration" => s.Window.Vibration,
                "Analytics:Upload" => s.Analytics.Upload,
                _ => s.Server.Console,
            };
        }

        Assert.True(Read("True"));
        Assert.True(Read("true"));
        Assert.False(Read("FALSE"));
        foreach (var wrong in new[] { "1", "0", "maybe", "on" })
            Assert.Contains($"'{key}'", Assert.Throws<InvalidOperationException>(() => Read(wrong)).Message);
    }

    [Theory]
    [InlineData("Ads:Bogus")]
    [InlineData("ads:videosecond")]
    [InlineData("Links:Privat")]
    [InlineData("Logging:Verbose")]
    [InlineData("Window:Vibrate")]
    [InlineData("Analytics:Uplod")]
    [InlineData("Server:Bogus")]
    [InlineData("Server:RateLimit:PerAdressPerMinute")]
    // A key of the section above, misplaced: named where it was given.
    [InlineData("Server:Pace:MergeNum")]
    [InlineData("Server:Bogus:Deeper")]
    public void AnUnknownKeyUnderAKnownSectionIsRefusedByItsKey(string key)
    {
        // The value plays no part, as the key alone is refused. MergeNum is known directly under
        // Server but not under Server:Pace, so a right name in the wrong place is refused too.
        var e = Assert.Throws<UnknownSettingException>(() => SettingsLoader.Bind(Configuration((key, "1"))));

        // The refusal names the first level that is unknown: for Server:Bogus:Deeper that is
        // Server:Bogus.
        var named = key.EndsWith(":Deeper") ? "Server:Bogus" : key;
        Assert.Equal(named, e.Key, ignoreCase: true);
        Assert.Equal($"{e.Key} is not a setting", e.Message);
    }

    // What the game's sections and the embedded server know, and keys outside any section of the game's.
    [Theory]
    [InlineData("Server:BaseUrl", "https://play.velmora.example")]
    [InlineData("Server:Console", "true")]
    [InlineData("Server:MergeNum", "7")]
    [InlineData("Server:MergeNumByChannel:oppo", "3")]
    [InlineData("Server:ExtraEventNames:0", "level_up")]
    [InlineData("Server:RateLimit:PerDevicePerMinute", "90")]
    [InlineData("Server:Pace:BurstCredits", "10")]
    [InlineData("TEST_POSTGRES", "Host=elsewhere")]
    [InlineData("Kestrel:Endpoints:Http:Url", "http://127.0.0.1:0")]
    public void KnownKeysAndOtherSectionsAreAccepted(string key, string value) =>
        SettingsLoader.Bind(Configuration((key, value)));

    [Fact]
    public void EverySectionOfTheGameRefusesUnknownKeys()
    {
        // A new section record that RefuseUnknownKeys forgets would accept typos silently.
        var sections = typeof(GameSettings).GetProperties().Where(p => p.PropertyType.IsClass && p.PropertyType != typeof(string)).Select(p => p.Name).ToList();

        // Without this check an empty list would let the loop below pass without testing anything.
        // The sections are the properties of GameSettings with a class type other than string,
        // which leaves out plain values such as Seed, and each property's name serves as its key.
        Assert.NotEmpty(sections);
        foreach (var section in sections)
            Assert.Equal($"{section}:NoSuchSetting", Assert.Throws<UnknownSettingException>(() => SettingsLoader.Bind(Configuration(($"{section}:NoSuchSetting", "1")))).Key);
    }

    [Fact]
    public void TheEmbeddedServerGetsTheServerSectionWithoutTheGamesOwnKeys()
    {
        // BaseUrl and Console are the game's own keys and have to go, whatever their case; the
        // other two are for the server.
        var section = Configuration(("Server:BaseUrl", ""), ("Server:CONSOLE", "true"), ("Server:MergeNum", "7"), ("Server:RateLimit:PerDevicePerMinute", "90")).GetSection("Server");

        var forServer = GameServerSettings.ForServer(section);

        // AsEnumerable also yields parent entries such as RateLimit, whose value is null, and the
        // filter drops them. The keys are relative to the section, so "Server:" is gone, and
        // sorting makes the comparison independent of their order.
        Assert.Equal(["MergeNum=7", "RateLimit:PerDevicePerMinute=90"], forServer.AsEnumerable().Where(p => p.Value != null).Select(p => $"{p.Key}={p.Value}").Order());
        Assert.Null(EmbeddedGameServer.UnknownSetting(forServer));
        // The untouched section fails the same check, reported by its full path in the spelling
        // given. This is why ForServer has to come before the server sees the section.
        Assert.Equal("Server:CONSOLE", EmbeddedGameServer.UnknownSetting(section));
    }

    /// <summary>
    /// Holds just the given pairs, without file or environment, so the tests that use it depend on
    /// neither.
    /// </summary>
    private static IConfiguration Configuration(params (string Key, string Value)[] pairs) =>
        new ConfigurationBuilder().AddInMemoryCollection(pairs.Select(p => new KeyValuePair<string, string?>(p.Key, p.Value))).Build();

    [Fact]
    public void TheRepositoryHoldsNoSecret()
    {
        // Reads the file in the source tree, not the copy beside the tests.
        var json = File.ReadAllText(Path.Combine(RepoPaths.Src, "Velmora.Desktop", "appsettings.json"));

        // The words are looked for anywhere in the text and in any case, so a key called
        // SigningSecret would fail the test even without a value.
        Assert.DoesNotMatch(new Regex("Secret|Password|Token", RegexOptions.IgnoreCase), json);
    }
}
