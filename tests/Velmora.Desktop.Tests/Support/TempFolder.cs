/*
 * Gives a test a folder of its own under the system's temporary path, created by the constructor
 * and deleted with its contents by Dispose, so a test should hold it in a using.
 */
using Velmora.Desktop;
using Velmora.Desktop.Ads;
using Velmora.Desktop.Audio;
using Velmora.Desktop.Autoplay;
using Velmora.Desktop.Bootstrap;
using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Host;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Scripting;
using Velmora.Desktop.Settings;
using Velmora.Desktop.Tests.Ads;
using Velmora.Desktop.Tests.Assets;
using Velmora.Desktop.Tests.Autoplay;
using Velmora.Desktop.Tests.Bootstrap;
using Velmora.Desktop.Tests.CommandLine;
using Velmora.Desktop.Tests.Contract;
using Velmora.Desktop.Tests.Demo;
using Velmora.Desktop.Tests.EndToEnd;
using Velmora.Desktop.Tests.Host;
using Velmora.Desktop.Tests.Hosting;
using Velmora.Desktop.Tests.Release;
using Velmora.Desktop.Tests.Scripting;
using Velmora.Desktop.Tests.Settings;
using Velmora.Desktop.Tests.Window;
using Velmora.Desktop.Window;

namespace Velmora.Desktop.Tests.Support;

/// <summary>A fresh folder for one test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Property initializers run before the constructor's body, so Path is already set here.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velmora-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Only builds the path; the test creates the file.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // An IOException, such as for a file still open, must not fail a finished test; the folder
        // then stays behind.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
