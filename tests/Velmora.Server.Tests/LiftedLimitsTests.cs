/*
 * Holds the list of lifted limits to the settings it overrides, by binding the lifts into a
 * ServerSettings and reading the values back by key. Keys walks the settings type by reflection
 * and ValueOf follows one colon-separated key through an instance, so a limit added to the
 * settings is found without being named here. The tests also fix which limits give way to settings
 * already supplied and which are lifted for a client with its own address.
 */
using System.Reflection;
using Microsoft.Extensions.Configuration;

namespace Velmora.Server.Tests;

public sealed class LiftedLimitsTests
{
    [Fact]
    public void EveryLiftedLimitIsASettingItsValueChangesAndThatPassesTheChecks()
    {
        var lifted = ServerSettings.Bind(Section(LiftedLimits.Unless(null)));

        // Nothing is returned to assert on: the test fails if Check throws. The secret is filled
        // in because the lifts do not supply one.
        ServerSettings.Check(lifted with { SigningSecret = "s3cr3t-9a" });
        var shipped = new ServerSettings();
        foreach (var limit in LiftedLimits.All)
        {
            Assert.Equal(limit.Value, Convert.ToInt64(ValueOf(lifted, limit.Key)));
            // A lift equal to the shipped default would change nothing, so each value must differ
            // from it.
            Assert.NotEqual(ValueOf(shipped, limit.Key), ValueOf(lifted, limit.Key));
        }
    }

    // A limit added for a person's pace (per minute, hour or day) that the autoplay and the benches would
    // still meet: name it in LiftedLimits.
    [Fact]
    public void EveryLimitOfAPersonsPaceIsLifted()
    {
        var paced = Keys(typeof(ServerSettings), "").Where(key => key.EndsWith("PerMinute") || key.EndsWith("PerHour") || key.EndsWith("PerDay")).ToList();

        // Guards the next line: were the walk to miss nested records, a short or empty list would
        // pass it unnoticed.
        Assert.Contains("RateLimit:PerDevicePerMinute", paced);
        // Looks one way only: the list may also hold limits without one of these suffixes.
        Assert.Empty(paced.Except(LiftedLimits.All.Select(limit => limit.Key)));
    }

    [Fact]
    public void AClientFromAnAddressOfItsOwnHasTheRequestsThePaceAndTheNewAccountsADayLifted()
    {
        // The order is compared too, not just the set of keys.
        Assert.Equal(
            ["RateLimit:PerAddressPerMinute", "RateLimit:PerDevicePerMinute", "NewAccountsPerAddressPerDay", "Pace:BurstCredits"],
            LiftedLimits.ForOwnAddresses.Select(limit => limit.Key));
    }

    [Fact]
    public void ALimitTheSettingsNameIsLeftAsTheyNameIt()
    {
        // The second key is in odd case on purpose: configuration keys ignore case, so a limit
        // named this way must still count as given.
        var given = Section([new("MaxCreditsPerDay", "40"), new("rAtElImIt:pErDeViCePeRmInUtE", "60")]);

        var lifts = LiftedLimits.Unless(given).Select(pair => pair.Key).ToList();

        Assert.DoesNotContain("MaxCreditsPerDay", lifts);
        Assert.DoesNotContain("RateLimit:PerDevicePerMinute", lifts);
        // Exactly the two named limits drop out; the rest stay lifted.
        Assert.Equal(LiftedLimits.All.Count - 2, lifts.Count);
    }

    private static IConfiguration Section(IEnumerable<KeyValuePair<string, string?>> values) =>
        new ConfigurationBuilder().AddInMemoryCollection(values).Build();

    private static object? ValueOf(object record, string key)
    {
        object? value = record;
        // "RateLimit:PerDevicePerMinute" reads RateLimit first, then PerDevicePerMinute on that
        // object. A key without a matching property throws, which fails the test.
        foreach (var name in key.Split(':')) value = value!.GetType().GetProperty(name)!.GetValue(value);
        return value;
    }

    // The keys of a settings record's own properties and of its nested records'.
    private static IEnumerable<string> Keys(Type record, string prefix)
    {
        // Properties without a setter, such as computed ones, are left out, since they are not
        // settings to lift.
        foreach (var property in record.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite))
        {
            var type = property.PropertyType;
            // A class from the settings' own namespace counts as a nested record and is walked
            // with its name and a colon as prefix. Strings, numbers and library types such as
            // dictionaries are yielded as single keys.
            if (type.IsClass && type != typeof(string) && type.Namespace == typeof(ServerSettings).Namespace)
            {
                foreach (var key in Keys(type, prefix + property.Name + ":")) yield return key;
            }
            else
            {
                yield return prefix + property.Name;
            }
        }
    }
}
