/*
 * Drives WriteFailures with a clock moved by hand and compares the lines it logs, then checks how
 * it recognises a full disk.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Storage;

namespace Velmora.Engine.Tests.Storage;

public sealed class WriteFailuresTests
{
    [Fact]
    public void FailingWritesLogOneLineAMinuteWithTheirCountAndASuccessSaysSoOnce()
    {
        var time = new ManualTime();
        var log = new MemoryLog();
        var failures = new WriteFailures("preferences not saved", time);
        var full = new IOException("No space left on device");

        // Four failures a second make 240 a minute. The 119 after the line at 120 s get no line of
        // their own, but count in the 600 reported on success.
        for (int frame = 0; frame < 600; frame++)
        {
            failures.Failed(full, log);
            time.Advance(TimeSpan.FromSeconds(0.25));
        }
        failures.Succeeded(log);
        // By now no failure is pending, so this call logs nothing.
        failures.Succeeded(log);

        // 150 s of failures: the first at once, then one at 60 s and one at 120 s with the count since the last line.
        Assert.Equal(["preferences not saved: No space left on device",
            "preferences not saved: 240 failures in the last minute, the last: No space left on device",
            "preferences not saved: 240 failures in the last minute, the last: No space left on device"], log.Errors);
        Assert.Equal(["preferences not saved: written again after 600 failures"], log.Infos);
        Assert.False(failures.Failing);
    }

    [Theory]
    [InlineData("No space left on device", true)]
    [InlineData("Permission denied", false)]
    public void AFullDiskIsToldFromOtherFailures(string message, bool full)
    {
        var failures = new WriteFailures("x");
        // Both rows throw the same exception type with its default error code, so only the message
        // can tell them apart.
        failures.Failed(new IOException(message), new MemoryLog());
        Assert.Equal(full, failures.DiskFull);
    }
}
