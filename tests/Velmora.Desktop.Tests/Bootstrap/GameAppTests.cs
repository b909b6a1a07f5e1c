/*
 * Drives GameApp.Run in process and judges it from outside: by exit code, by its two output
 * streams and by the files in the data folder. Run gives each call a fresh DemoBootstrap and the
 * test's own temporary folder, and Prefs reads back what was saved. The demonstration scene counts
 * clicks in its preferences, which shows how far a run got. The tests expect 0 for a run that
 * succeeded, 1 for a script that failed while running, and 2 for input or a folder that stopped
 * the program earlier. The seed test uses Probe in place of the scene.
 */
using System.Text.Json;
using Velmora.Desktop.Bootstrap;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Settings;
using Velmora.Desktop.Tests.Demo;
using Velmora.Desktop.Tests.Support;
using Velmora.Engine.Core;

namespace Velmora.Desktop.Tests.Bootstrap;

/// <summary>The program from command line to exit code, headless, with the demonstration scene.</summary>
public class GameAppTests
{
    /// <summary>
    /// Puts --data-dir in front of the test's arguments, so that runs stay inside the temporary
    /// folder. The text in stdin is what "--script -" reads.
    /// </summary>
    private static (int Code, string Out, string Error) Run(TempFolder dir, string stdin, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = GameApp.Run(["--data-dir", dir.Path, .. args], new DemoBootstrap(), new StringReader(stdin), output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Throws when the file is missing, so reading a value also proves that the run saved.
    /// </summary>
    private static JsonElement Prefs(TempFolder dir) =>
        JsonDocument.Parse(File.ReadAllText(dir.File(DataFolder.PrefsFile))).RootElement;

    /// <summary>
    /// Two clicks in the script must come back as a count of 2 in the saved preferences, with
    /// nothing written to the error output.
    /// </summary>
    [Fact]
    public void AHeadlessScriptClicksThroughTheGameAndTheQuitSavesThePreferences()
    {
        using var dir = new TempFolder();

        var (code, _, error) = Run(dir, "wait 0.5\nclick BtnDemo\nwait 0.2\nclick BtnDemo\nquit\n", "--headless", "--script", "-");

        Assert.Equal((0, ""), (code, error));
        Assert.Equal(2, Prefs(dir).GetProperty(DemoScreen.ClicksKey).GetInt32());
        Assert.Matches("^[0-9a-f]{32}$", File.ReadAllText(dir.File(DesktopPlatform.DeviceIdFile)));
    }

    /// <summary>
    /// The name of the blocked check file holds this process's id, which fits because the program
    /// runs inside the test process.
    /// </summary>
    [Fact]
    public void ADataFolderThatCannotBeWrittenEndsWithExitCodeTwoAndSaysWhatToDo()
    {
        using var dir = new TempFolder();
        // The folder's write check finds its place taken: nothing can be saved there.
        Directory.CreateDirectory(dir.File($".write-check-{Environment.ProcessId}"));

        var (code, _, error) = Run(dir, "quit\n", "--headless", "--script", "-");

        Assert.Equal(2, code);
        Assert.StartsWith($"velmora: the data folder {dir.Path} cannot be written (", error);
        Assert.EndsWith("choose another with --data-dir" + Environment.NewLine, error);
        // One line in all: the message has no stack trace behind it.
        Assert.Single(error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// Neither stdin nor a script drives this run; three rounds of autoplay make three clicks in
    /// the demonstration and then end it.
    /// </summary>
    [Fact]
    public void AutoplayDrivesTheHeadlessGameUntilItQuits()
    {
        using var dir = new TempFolder();

        var (code, _, _) = Run(dir, "", "--headless", "--autoplay", "3");

        Assert.Equal(0, code);
        Assert.Equal(3, Prefs(dir).GetProperty(DemoScreen.ClicksKey).GetInt32());
    }

    /// <summary>
    /// Both rows stop with exit code 2 on the unreadable script, so the windowed one needs no
    /// display. They differ in whether the notice about real speed was printed before that.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AutoplayInTheWindowSaysItPlaysAtRealSpeed(bool headless, bool said)
    {
        using var dir = new TempFolder();
        // The script that cannot be read stops the run before any window or game.
        string[] args = ["--autoplay", "2", "--script", dir.File("none.txt")];
        var (code, _, error) = Run(dir, "", headless ? ["--headless", .. args] : args);

        Assert.Equal(2, code);
        Assert.Equal(said, error.Contains("velmora: --autoplay 2 plays in the window at real speed; add --headless to play as fast as the CPU allows", StringComparison.Ordinal));
    }

    [Fact]
    public void AScriptThatFailsWhileRunningExitsWithOneNamingTheLine()
    {
        using var dir = new TempFolder();
        var script = dir.File("missing.txt");
        File.WriteAllText(script, "wait 0.2\nclick BtnDemo\nclick BtnNowhere\nquit\n");

        var (code, _, error) = Run(dir, "", "--headless", "--script", script);

        Assert.Equal(1, code);
        Assert.Contains("script line 3 \"click BtnNowhere\"", error);
        // The game still shuts down properly: what happened before the failure is saved.
        Assert.Equal(1, Prefs(dir).GetProperty(DemoScreen.ClicksKey).GetInt32());
    }

    [Theory]
    [InlineData("wait 1\nfly away\n", "--headless --script -", "script line 2 \"fly away\": unknown command")]
    [InlineData("", "--headless --script no-such-script.txt", "the script no-such-script.txt cannot be read")]
    [InlineData("", "--ads sometimes", "--ads needs on or off")]
    [InlineData("", "--headless", "--headless needs --script or --autoplay")]
    [InlineData("", "--headless --script - --Ads:FillRate=many", "a setting has a value of the wrong kind")]
    [InlineData("", "--headless --script - --Ads:FillRate=2", "a setting is out of its range: The field Ads:FillRate")]
    [InlineData("", "--headless --script - --Server:MergeNum=many", "a setting has a value of the wrong kind: Failed to convert configuration value 'many' at 'Server:MergeNum'")]
    [InlineData("", "--headless --script - --Server:TokenDays=0", "a setting is out of its range: The field Server:TokenDays")]
    [InlineData("", "--headless --script - --Server:Console=maybe", "a setting has a value of the wrong kind: Failed to convert configuration value 'maybe' at 'Server:Console'")]
    [InlineData("", "--headless --script - --Server:Console=1", "a setting has a value of the wrong kind: Failed to convert configuration value '1' at 'Server:Console'")]
    public void BadInputStopsBeforeTheGameStartsWithExitCodeTwo(string stdin, string args, string message)
    {
        using var dir = new TempFolder();

        var (code, _, error) = Run(dir, stdin, args.Split(' '));

        Assert.Equal(2, code);
        Assert.Contains(message, error);
        // A finished run leaves the preferences file, so its absence shows that the game did not
        // get that far.
        Assert.False(File.Exists(dir.File(DataFolder.PrefsFile)), "nothing ran, nothing was saved");
    }

    /// <summary>
    /// The keys are near misses of real ones, such as VideoSecond for VideoSeconds; ignored
    /// silently, they would leave a player's setting without effect.
    /// </summary>
    [Theory]
    [InlineData("--Ads:VideoSecond=2", "Ads:VideoSecond")]
    [InlineData("--Server:RateLimit:PerAdressPerMinute=5", "Server:RateLimit:PerAdressPerMinute")]
    // Checked with another server too, whose settings the game does not otherwise read.
    [InlineData("--server https://play.velmora.example --Server:MergeNm=3", "Server:MergeNm")]
    public void AnUnknownSettingStopsTheStartWithOneLineNamingIt(string args, string key)
    {
        using var dir = new TempFolder();

        // The headless script options make the command line complete, so that the unknown key is
        // what stops the run.
        var (code, _, error) = Run(dir, "", ["--headless", "--script", "-", .. args.Split(' ')]);

        Assert.Equal(2, code);
        // The whole output is compared, so a second message or a different prefix fails too.
        Assert.Equal($"velmora: {key} is not a setting", error.Trim());
        Assert.False(File.Exists(dir.File(DataFolder.PrefsFile)), "nothing ran, nothing was saved");
    }

    /// <summary>
    /// Looks for the options and for two script commands with their arguments; the wording around
    /// them is free to change.
    /// </summary>
    [Fact]
    public void HelpPrintsTheOptionsAndTheScriptLines()
    {
        using var dir = new TempFolder();

        var (code, output, _) = Run(dir, "", "--help");

        Assert.Equal(0, code);
        foreach (var word in new[] { "--data-dir", "--server", "--seed", "--ads", "--headless", "--script", "--autoplay", "drag X1 Y1 X2 Y2 SECONDS", "shot FILE" })
            Assert.Contains(word, output);
    }

    [Fact]
    public void VersionPrintsTheGamesVersion()
    {
        using var dir = new TempFolder();

        var (code, output, _) = Run(dir, "", "--version");

        Assert.Equal(0, code);
        // Asks for three numbers with dots and nothing else, so the test need not change with a
        // new version.
        Assert.Matches(@"^velmora \d+\.\d+\.\d+\s*$", output);
        Assert.False(File.Exists(dir.File(DataFolder.PrefsFile)), "nothing ran, nothing was saved");
    }

    /// <summary>
    /// The file name picks the format: a .png name gives a single image of 256 by 256, where an
    /// .ico name gives an icon file.
    /// </summary>
    [Fact]
    public void WriteIconWritesTheApplicationIconAsAPng()
    {
        using var dir = new TempFolder();
        var png = dir.File("velmora.png");

        var (code, _, _) = Run(dir, "", "--write-icon", png);

        Assert.Equal(0, code);
        var bytes = File.ReadAllBytes(png);
        Assert.Equal("\x89PNG", System.Text.Encoding.Latin1.GetString(bytes, 0, 4));
        // Width and height, big-endian, in the header chunk.
        Assert.Equal((256, 256), (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20))));
        // A folder that does not exist makes the write fail, which counts as bad input: exit code
        // 2.
        Assert.Equal(2, Run(dir, "", "--write-icon", dir.File("no-such-folder/velmora.png")).Code);
    }

    /// <summary>
    /// Two runs with the same seed must draw the same eight numbers. They share a data folder, so
    /// what the first leaves there must not change the draws either.
    /// </summary>
    [Fact]
    public void TheSeedMakesTheRandomSourceRepeat()
    {
        using var dir = new TempFolder();
        var draws = new List<int[]>();
        // The draws are made as the game starts, before a script line could use the random source.
        var bootstrap = new Probe(w => draws.Add(Enumerable.Range(0, 8).Select(_ => w.Random.Range(0, 1000)).ToArray()));

        // Each run needs its own reader, as the first one uses up the "quit".
        foreach (var _ in new[] { 1, 2 })
            GameApp.Run(["--data-dir", dir.Path, "--headless", "--script", "-", "--seed", "1234"], bootstrap, new StringReader("quit"), TextWriter.Null, TextWriter.Null);

        Assert.Equal(draws[0], draws[1]);
    }

    /// <summary>
    /// Stands in for the scene: it hands the new world to the test's delegate and builds nothing.
    /// </summary>
    private sealed class Probe(Action<World> start) : IGameBootstrap
    {
        public void Start(World world, GameSettings settings, Microsoft.Extensions.Configuration.IConfiguration configuration, string dataDir) => start(world);
    }
}
