using System.Runtime.InteropServices;
using Velmora.Engine.Core;

namespace Velmora.Desktop.Hosting;

/// <summary>
/// The system's stop signals (SIGTERM, SIGINT, SIGHUP) end the game the way the window's close
/// button does: at the next frame, with the quit hooks and the save. A second signal, should the
/// game not have gone by then, is left to end the process at once.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> mRegistrations = new();
    private int mSignalled;

    public StopSignals(World world)
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                mRegistrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (Interlocked.Exchange(ref mSignalled, 1) == 1) return;
                    context.Cancel = true;
                    world.Dispatcher.Post(world.RequestQuit);
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // This system has no such signal.
            }
        }
    }

    public void Dispose()
    {
        foreach (var registration in mRegistrations) registration.Dispose();
        mRegistrations.Clear();
    }
}
