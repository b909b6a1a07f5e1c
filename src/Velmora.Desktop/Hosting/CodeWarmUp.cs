using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Velmora.Engine.Core;

namespace Velmora.Desktop.Hosting;

/// <summary>
/// Compiles the game's own code on a worker while the loading screen waits for the server and the
/// login, so that the first merge, panel, advert or red packet of a session does not stall its frame
/// while the runtime compiles what it runs for the first time (milliseconds each, more than a frame
/// for a panel). The worker starts a few frames after the first, so the window opens without it.
/// Only where code is compiled while the game runs: in the native release everything is compiled
/// already, <see cref="RuntimeFeature.IsDynamicCodeSupported"/> is false there, and its compiler
/// leaves the warm-up out.
/// </summary>
public sealed class CodeWarmUp : Component
{
    /// <summary>Frames after the first before the worker starts.</summary>
    public const int StartAfterFrames = 3;

    // The reflection below runs only under the JIT, where every type and method is there; in the native
    // build the check before it is a constant false and the rest is not compiled.
    private const string Unused = "Runs only where code is compiled at run time (RuntimeFeature.IsDynamicCodeSupported).";

    private readonly Assembly[] mAssemblies;
    private int mFrames;

    public CodeWarmUp(params Assembly[] assemblies) => mAssemblies = assemblies;

    protected override void Update(float deltaTime)
    {
        if (++mFrames < StartAfterFrames) return;
        Enabled = false;
        if (!RuntimeFeature.IsDynamicCodeSupported) return;
        var assemblies = mAssemblies;
        var worker = new Thread(() => Compile(assemblies.SelectMany(TypesOf)))
        {
            IsBackground = true,
            Name = "code warm-up",
            Priority = ThreadPriority.BelowNormal,
        };
        worker.Start();
    }

    /// <summary>Compiles every method and constructor with a body of the given types, generic ones aside; gives how many.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = Unused)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Unused)]
    public static int Compile(IEnumerable<Type> types)
    {
        if (!RuntimeFeature.IsDynamicCodeSupported) return 0;
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        int count = 0;
        foreach (var type in types)
        {
            // Code shared by generic instantiations is compiled for the instantiations the game meets.
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(declared).Cast<MethodBase>().Concat(type.GetConstructors(declared)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    count++;
                }
                catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or InvalidOperationException)
                {
                    // Compiled at its first call instead, as without the warm-up.
                }
            }
        }
        return count;
    }

    /// <summary>The types of an assembly that can be loaded.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = Unused)]
    public static Type[] TypesOf(Assembly assembly)
    {
        if (!RuntimeFeature.IsDynamicCodeSupported) return [];
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>().ToArray();
        }
    }
}
