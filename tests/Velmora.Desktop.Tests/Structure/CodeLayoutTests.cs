using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Velmora.Desktop.Tests.Support;
using Velmora.Desktop.Audio;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Window;
using Velmora.Engine.Core;
using Velmora.Game.Board;
using Velmora.Server;

namespace Velmora.Desktop.Tests.Structure;

/// <summary>
/// The layout a reader relies on: a file's namespace is its project's root namespace followed by its
/// folders, and a world's state lives in the world (its registry), never in a static of the code
/// that every world of the process shares (the server keeps its state in its services).
/// </summary>
public partial class CodeLayoutTests
{
    [Fact]
    public void EveryFilesNamespaceIsItsFolder()
    {
        var wrong = new List<string>();
        foreach (var project in Directory.EnumerateFiles(RepoPaths.Root, "*.csproj", SearchOption.AllDirectories))
        {
            var folder = Path.GetDirectoryName(project)!;
            if (IsBuildOutput(folder)) continue;
            var root = RootNamespace().Match(File.ReadAllText(project)) is { Success: true } m ? m.Groups[1].Value : Path.GetFileNameWithoutExtension(project);
            foreach (var file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(folder, Path.GetDirectoryName(file)!);
                if (IsBuildOutput(relative)) continue;
                if (FileNamespace().Match(File.ReadAllText(file)) is not { Success: true } declared) continue;
                var expected = relative == "." ? root : root + "." + relative.Replace(Path.DirectorySeparatorChar, '.');
                if (!string.Equals(declared.Groups[1].Value, expected, StringComparison.OrdinalIgnoreCase))
                    wrong.Add($"{Path.GetRelativePath(RepoPaths.Root, file)}: {declared.Groups[1].Value}, folder says {expected}");
            }
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void NoProjectKeepsAWorldsStateInStatics()
    {
        // The one ambient world (flowing with the control, so that worlds side by side never meet) and
        // the engine's cache of which component types override a hook (the same for every world).
        string[] allowed = ["Velmora.Engine.Core.World.sCurrent", "Velmora.Engine.Core.UpdateHooks.sOverrides"];
        // The window's native edge: callbacks of the window, sound and C libraries are plain native
        // functions, and the process has one window, so what they collect waits in static fields.
        Type[] nativeEdge = [typeof(WindowEvents), typeof(WindowMessages), typeof(NativeHeap), typeof(RaylibTraceLog), typeof(AlsaErrors)];
        var found = new List<string>();
        foreach (var assembly in new[] { typeof(World).Assembly, typeof(GamePanel).Assembly, typeof(GameExit).Assembly, typeof(ServerClock).Assembly })
            foreach (var type in assembly.GetTypes().Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !nativeEdge.Contains(t)))
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.IsLiteral || allowed.Contains(type.FullName + "." + field.Name)) continue;
                    bool mutable = !field.IsInitOnly;
                    bool perWorld = MentionsWorld(field.FieldType);
                    if (mutable || perWorld) found.Add($"{type.FullName}.{field.Name} ({field.FieldType.Name})");
                }
        Assert.Empty(found);
    }

    private static bool MentionsWorld(Type type) =>
        type == typeof(World) || type.IsGenericType && type.GetGenericArguments().Any(MentionsWorld);

    private static bool IsBuildOutput(string relative) =>
        relative.Split(Path.DirectorySeparatorChar).Any(s => s is "obj" or "bin" or "node_modules");

    [GeneratedRegex(@"<RootNamespace>([\w.]+)</RootNamespace>")]
    private static partial Regex RootNamespace();

    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex FileNamespace();
}
