/*
 * Takes one AnalyticsLog from a disk with room to a full one and back, checking the error report
 * and then the file's events.
 */
using Velmora.Game.Tests.Frame;
using Velmora.Desktop.Host;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;

namespace Velmora.Desktop.Tests.Host;

/// <summary>analytics.jsonl on a disk that fills up: no half line, no event lost once there is room again.</summary>
public class AnalyticsLogFullDiskTests
{
    [SkippableFact]
    public void EventsWrittenWhileTheDiskIsFullReachTheFileInOrderOnceThereIsRoom()
    {
        using var disk = SmallDisk.Mount();
        var log = new MemoryLog();
        var world = new HeadlessHost(new WorldOptions { Log = log }).World;
        var analytics = new AnalyticsLog(world, disk.Path);
        analytics.Write("before");
        disk.Fill();
        for (int n = 0; n < 200; n++) analytics.Write("full_" + n, "n", n.ToString());
        // Exactly one such error must cover all 200 writes: none fails, and so does one per event.
        Assert.Single(log.Errors, e => e.StartsWith("analytics events not written"));

        disk.Free();
        // Nothing flushes or closes the log before the file is read, so the whole backlog must be
        // written by the time this returns.
        analytics.Write("after");

        // A line cut short would not parse, so it fails the test as surely as a lost or reordered
        // name.
        var names = File.ReadAllLines(analytics.FilePath).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("event").GetString());
        Assert.Equal(["before", .. Enumerable.Range(0, 200).Select(n => "full_" + n), "after"], names);
    }
}
