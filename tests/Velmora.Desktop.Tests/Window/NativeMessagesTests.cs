/*
 * Drives RaylibTraceLog and AlsaErrors directly with literal levels and format strings, so no
 * window or sound device is opened. A memory log takes the written lines, and a lambda plays the
 * part of the native argument list.
 */
using Velmora.Desktop.Audio;
using Velmora.Desktop.Window;
using Velmora.Engine.Core;

namespace Velmora.Desktop.Tests.Window;

/// <summary>Raylib's trace log and the sound library's errors, as lines of the game's log.</summary>
public class NativeMessagesTests
{
    [Theory]
    // raylib's levels: 1 trace, 2 debug, 3 info, 4 warning, 5 error, 6 fatal
    [InlineData(3, false, null)]
    [InlineData(3, true, "info")]
    [InlineData(2, true, "info")]
    [InlineData(4, false, "warning")]
    [InlineData(5, false, "error")]
    [InlineData(6, false, "error")]
    public void RaylibsLevelsBecomeTheLogsChannels(int level, bool debug, string? channel) =>
        Assert.Equal(channel, RaylibTraceLog.ChannelOf(level, debug));

    [Fact]
    public void ARaylibWarningIsOneWarningLineOfTheLog()
    {
        var log = new MemoryLog();
        RaylibTraceLog.Write(log, 4, "AUDIO: Failed to initialize playback device\n");
        RaylibTraceLog.Write(log, 3, "AUDIO: Device closed successfully");
        // The trailing newline is cut off, and the level 3 line is dropped as in the first row of
        // the table above.
        Assert.Equal([("warning", "raylib: AUDIO: Failed to initialize playback device")], log.Lines);
    }

    /// <summary>
    /// The lambda gives 0 for an s argument and 7 for other kinds. Only the first argument is put
    /// in; later ones, and a first one of kind f, become an ellipsis. A doubled %% becomes one, and
    /// a lone % at the end stays.
    /// </summary>
    [Theory]
    [InlineData("cannot find card '%s'", "cannot find card '0'")]
    [InlineData("Unknown PCM %s", "Unknown PCM 0")]
    [InlineData("function %s returned error: %s", "function 0 returned error: …")]
    [InlineData("card %d has %s", "card 7 has …")]
    [InlineData("%lu bytes", "7 bytes")]
    [InlineData("rate %f", "rate …")]
    [InlineData("100%% sure", "100% sure")]
    [InlineData("error evaluating strings", "error evaluating strings")]
    [InlineData("dangling %", "dangling %")]
    public void AnAlsaMessageIsOneLineWithItsFirstArgumentPutIn(string format, string text) =>
        Assert.Equal("alsa: conf.c:5180 _snd_config_evaluate: " + text,
            AlsaErrors.Line("conf.c", 5180, "_snd_config_evaluate", format, kind => kind == 's' ? "0" : "7"));
}
