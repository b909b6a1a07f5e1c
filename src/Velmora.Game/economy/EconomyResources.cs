/*
 * Registers a loader for the red-packet table under the key RewardManager loads it by; the
 * embedded file is read only when that loader runs.
 */
using System.Reflection;
using Velmora.Engine.Resources;

namespace Velmora.Game.Economy;

/// <summary>The economy's shipped data: the red-packet table.</summary>
public static class EconomyResources
{
    public static void Register(ResourceRegistry resources)
    {
        resources.RegisterText(RewardManager.RewardResource, () => ReadEmbedded("reward.json"));
    }

    private static string ReadEmbedded(string name)
    {
        var assembly = Assembly.GetExecutingAssembly();
        // Manifest names usually carry a prefix, hence the suffix match; Single throws if no
        // resource, or more than one, ends with the name.
        var resource = assembly.GetManifestResourceNames().Single(n => n.EndsWith(name, StringComparison.Ordinal));
        using var stream = assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
