using PuppeteerSharp;

namespace Velmora.Server.Tests.Console;

/// <summary>
/// Debian's chromium, headless, driven through PuppeteerSharp; never a browser of its own download. Its
/// executable is VELMORA_CHROMIUM when set, else the first of chromium or chromium-browser on the PATH.
/// Without one the test is skipped, except in CI, where .ci/run installs the chromium package.
/// </summary>
internal static class ChromiumBrowser
{
    public const string Variable = "VELMORA_CHROMIUM";

    public static async Task<IBrowser> LaunchAsync()
    {
        var executable = Find();
        if (executable is null)
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true",
                "No chromium on the PATH, but CI must run the browser test (.ci/run installs Debian's chromium package).");
            throw new SkipException(SkipReason!);
        }
        return await Puppeteer.LaunchAsync(new LaunchOptions
        {
            ExecutablePath = executable,
            Headless = true,
            // Root (as in CI) needs --no-sandbox; a small /dev/shm in containers needs the other.
            Args = ["--no-sandbox", "--disable-dev-shm-usage", "--disable-gpu", "--lang=zh-CN"],
        });
    }

    /// <summary>Why the browser test is skipped here, or null when it runs.</summary>
    public static string? SkipReason =>
        Find() is null ? $"no chromium: install Debian's chromium package, or name its executable in {Variable}" : null;

    private static string? Find()
    {
        var named = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrWhiteSpace(named)) return File.Exists(named) ? named : null;
        var folders = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        return folders.SelectMany(folder => new[] { "chromium", "chromium-browser" }.Select(name => Path.Combine(folder, name)))
            .FirstOrDefault(File.Exists);
    }
}
