using Velmora.Game.Tests;
using Velmora.Game.Tests.Frame;
using Velmora.Game.Tests.Host;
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
using Velmora.Desktop.Tests.Hosting;
using Velmora.Desktop.Tests.Release;
using Velmora.Desktop.Tests.Scripting;
using Velmora.Desktop.Tests.Settings;
using Velmora.Desktop.Tests.Support;
using Velmora.Desktop.Tests.Window;
using Velmora.Desktop.Window;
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
        Assert.Single(log.Errors, e => e.StartsWith("analytics events not written"));

        disk.Free();
        analytics.Write("after");

        var names = File.ReadAllLines(analytics.FilePath).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("event").GetString());
        Assert.Equal(["before", .. Enumerable.Range(0, 200).Select(n => "full_" + n), "after"], names);
    }
}
