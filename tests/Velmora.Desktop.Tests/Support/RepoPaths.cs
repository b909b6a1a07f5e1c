/*
 * Locates the repository by walking up from the test's output folder to the first one that holds
 * Velmora.sln, once per process, and derives the other folders from it.
 */
namespace Velmora.Desktop.Tests.Support;

/// <summary>Folders of the repository, found from the test's own output folder.</summary>
public static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    public static string Src => Path.Combine(Root, "src");
    public static string Fonts => Path.Combine(Root, "assets", "fonts");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.sln"))) return dir.FullName;
        // Thrown from a static initializer, this reaches the caller wrapped in a
        // TypeInitializationException.
        throw new InvalidOperationException("Velmora.sln not found above " + AppContext.BaseDirectory);
    }
}
