/*
 * Gives a test a folder of its own on the real disk, created by the constructor and deleted by
 * Dispose.
 */
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Resources;
using Velmora.Engine.Routines;
using Velmora.Engine.Storage;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests;

/// <summary>A fresh folder under the system's temporary folder, deleted with everything in it.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // The random name keeps tests that run in parallel apart. System.IO is spelled out because
        // the Path property hides the class.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velmora-engine-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A folder already gone or a file still in use does not fail the test; the folder may then
        // stay behind.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
