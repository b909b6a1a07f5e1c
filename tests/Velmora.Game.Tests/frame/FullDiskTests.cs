using Velmora.Game.Screens.Feedback;
using Velmora.Game.Tests.Screens;
using Velmora.Engine.Core;
using Velmora.Engine.Storage;
using Velmora.Game.Economy;
using Velmora.Game.Host;
using Velmora.Game.Net;

namespace Velmora.Game.Tests.Frame;

/// <summary>
/// The save and the event outbox on a small tmpfs that fills up while the game plays: the player is
/// told once, the log is not flooded, and freeing the space writes everything, nothing of before lost.
/// </summary>
public sealed class FullDiskTests
{
    [SkippableFact]
    public void TheToastComesOnceWhileTheDiskIsFullAndFreedSpaceSavesEverything()
    {
        using var disk = SmallDisk.Mount();
        var prefsPath = Path.Combine(disk.Path, "prefs.json");
        using var screen = new ScreenFixture(beforeStart: world => world.Prefs = PreferenceStore.Open(prefsPath, world.Log));
        screen.OpenGame();
        DataManager.Instance.addCoin(100);
        screen.Step();

        disk.Fill();
        for (int frame = 0; frame < 300; frame++)
        {
            DataManager.Instance.addCoin(1);
            screen.Step();
        }

        Assert.Equal([StorageWarning.TEXT], screen.Device.Toasts);
        // One line for the spell, not one a frame (the next would come a minute later).
        Assert.Single(screen.Game.Log.Errors, e => e.StartsWith("preferences not saved"));

        disk.Free();
        DataManager.Instance.addCoin(1);
        screen.Step();
        Assert.False(screen.Prefs.WriteFailures.Failing);
        Assert.Equal(401, PreferenceStore.Open(prefsPath, new MemoryLog()).GetInt(DataManager.KEY_COIN));

        // Full again after it recovered: said again.
        disk.Fill();
        DataManager.Instance.addCoin(1);
        screen.Step(3);
        Assert.Equal([StorageWarning.TEXT, StorageWarning.TEXT], screen.Device.Toasts);
    }

    [SkippableFact]
    public void EventsMadeWhileTheDiskIsFullWaitInMemoryAndReachTheFileOnceThereIsRoom()
    {
        using var disk = SmallDisk.Mount();
        var game = new GameFixture();
        HostBridge.Register(game.World, new Velmora.Game.Tests.Host.RecordingHost());
        var outbox = EventOutbox.Open(game.World, disk.Path)!;
        outbox.add("before");
        disk.Fill();
        for (int n = 0; n < 200; n++) outbox.add("full_" + n);
        Assert.Equal(201, outbox.getEvents().Count);
        Assert.Single(game.Log.Errors.Concat(game.Log.Warnings), l => l.StartsWith("analytics events not queued"));

        disk.Free();
        outbox.add("after");
        outbox.Dispose();

        // As the next run reads it: every event, in order.
        var next = new GameFixture();
        HostBridge.Register(next.World, new Velmora.Game.Tests.Host.RecordingHost());
        using var reopened = EventOutbox.Open(next.World, disk.Path)!;
        Assert.Equal(["before", .. Enumerable.Range(0, 200).Select(n => "full_" + n), "after"], reopened.getEvents().Select(e => e.name));
    }
}
