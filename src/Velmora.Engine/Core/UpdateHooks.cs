using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Velmora.Engine.Core;

/// <summary>Which component types have an update hook of their own; the rest are never visited per frame.</summary>
internal static class UpdateHooks
{
    /// <summary>What the lookup reads of a component type (kept for every component in a native build).</summary>
    public const DynamicallyAccessedMemberTypes Looked = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly ConcurrentDictionary<Type, bool> sOverrides = new();

    public static bool Overrides([DynamicallyAccessedMembers(Looked)] Type type)
    {
        if (sOverrides.TryGetValue(type, out var own)) return own;
        own = type.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [typeof(float)])?.DeclaringType
            is { } declaring && declaring != typeof(Component);
        sOverrides.TryAdd(type, own);
        return own;
    }
}
