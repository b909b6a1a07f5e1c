using System.Collections.Concurrent;
using System.Reflection;

namespace Velmora.Engine;

/// <summary>Which component types have an update hook of their own; the rest are never visited per frame.</summary>
internal static class UpdateHooks
{
    private static readonly ConcurrentDictionary<Type, bool> sOverrides = new();

    public static bool Overrides(Type type) => sOverrides.GetOrAdd(type, static t =>
        t.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [typeof(float)])?.DeclaringType
            is { } declaring && declaring != typeof(Component));
}
