using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using PuppeteerSharp;
using Velmora.Server.Tests.Console;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Tests.Support;

namespace Velmora.Desktop.Tests.EndToEnd;

/// <summary>
/// Two withdrawals from the real game's panel to its operator's console in chromium and back: one paid,
/// one refused with a reason. In a window, because the panel reads the state only when it opens and a
/// headless run's waits are virtual, so only a window's real-time wait lets the operator act in between.
/// </summary>
public sealed class WithdrawalInTheConsoleTests : IClassFixture<DisplaySkipNote>, IClassFixture<ChromiumSkipNote>
{
    private const string Reason = "账户信息不符";

    // Each "wait 20" is the operator's time to decide; the test decides as soon as the request is listed.
    private const string Script = $"""
        wait 6
        click BtnMoney
        wait 1
        see 200.00元
        click BtnWithDraw
        wait 0.5
        see 确认提现100元？
        click BtnConfirm
        wait 2
        see 提现审核中
        see 100.00元
        click BtnClose
        wait 20
        click BtnMoney
        wait 2
        see 已打款
        see 100.00元
        click BtnWithDraw
        wait 0.5
        see 确认提现100元？
        click BtnConfirm
        wait 2
        see 提现审核中
        see 0.00元
        see-no 100.00元
        click BtnClose
        wait 20
        click BtnMoney
        wait 2
        see 已退回：{Reason}
        see 100.00元
        quit
        """;

    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(60);

    [SkippableFact]
    public async Task AWithdrawalPaidAndOneRefusedInTheConsoleAreSeenInTheGame()
    {
        Skip.If(DisplaySkipNote.SkipReason != null && Environment.GetEnvironmentVariable("CI") == null, DisplaySkipNote.SkipReason);
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "CI runs the tests under a display");
        await using var browser = await ChromiumBrowser.LaunchAsync();
        using var dir = new TempFolder();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        // The money comes as two credits of 100 waiting from an earlier run, which the login delivers: a
        // new database's opening balance is no money credited, and the books count only what was.
        File.WriteAllText(Path.Combine(data, DataFolder.PrefsFile), """
            {"key_first_open":1,"key_money":"200.00","key_credit_outbox":"[{\"id\":\"0190c0de00007000800000000000a001\",\"money\":\"100\",\"ad_count\":1},{\"id\":\"0190c0de00007000800000000000a002\",\"money\":\"100\",\"ad_count\":1}]"}
            """);
        // A red packet of 100 at any balance, so that the server takes such credits.
        File.WriteAllText(dir.File("rewards.json"), """[{"id":1,"index":0,"reward":100.00,"money":1000.00,"time":0,"withdraw":100}]""");
        File.WriteAllText(dir.File("script.txt"), Script + "\n");
        var environment = new Dictionary<string, string> { ["VELMORA_Ads__VideoSeconds"] = "2", ["VELMORA_Seed"] = "1" };
        using var game = GameProcess.Start(dir.Path, environment, "--console", "--data-dir", data, "--script", dir.File("script.txt"),
            "--Server:RewardTable=" + dir.File("rewards.json"));

        var line = await UntilAsync(() => Regex.Match(game.StdoutSoFar,
            @"operator console at (?<url>http://127\.0\.0\.1:\d+/console/) \(password for this run: (?<password>[0-9a-f]+)\)") is { Success: true } m ? m : null,
            game, "the game never named its console");
        var url = line.Groups["url"].Value;
        await using var page = await browser.NewPageAsync();
        page.Dialog += async (_, dialog) => await dialog.Dialog.Accept();
        await page.GoToAsync(url + "sign-in");
        await page.TypeAsync("#password", line.Groups["password"].Value);
        await Task.WhenAll(page.WaitForNavigationAsync(), page.ClickAsync("button[type=submit]"));

        await OneListedAsync(page, url, game);
        await page.ClickAsync(".review button.paid");
        await page.WaitForFunctionAsync("() => document.querySelectorAll('.review').length === 0");
        await BooksAsync(page, owed: "100.00", held: "0.00", paid: "100.00");

        await OneListedAsync(page, url, game);
        await page.TypeAsync(".review input.reason", Reason);
        await page.ClickAsync(".review button.refuse");
        await page.WaitForFunctionAsync("() => document.querySelectorAll('.review').length === 0");
        Assert.Equal(["已退回", "已打款"], await page.EvaluateExpressionAsync<string[]>(
            "Array.from(document.getElementById('table-decided').tBodies[0].rows).map(r => r.cells[3].textContent)"));
        await BooksAsync(page, owed: "100.00", held: "0.00", paid: "100.00");

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)), "the game did not quit within 120 s");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}:\n{EndToEndTests.Tail(game.Output)}");
    }

    /// <summary>Reloads the review until the game's one request is listed.</summary>
    private static async Task OneListedAsync(IPage page, string url, GameProcess game)
    {
        await UntilAsync(async () =>
        {
            await page.GoToAsync(url + "withdrawals");
            await page.WaitForSelectorAsync("body[data-state=ready]", new WaitForSelectorOptions { Timeout = 15_000 });
            return await page.EvaluateExpressionAsync<int>("document.querySelectorAll('.review').length") == 1 ? "listed" : null;
        }, game, "the game's request was never listed");
    }

    /// <summary>The summary's money: owed, held and paid, and every yuan credited is one of them.</summary>
    private static async Task BooksAsync(IPage page, string owed, string held, string paid)
    {
        using var summary = JsonDocument.Parse(await page.EvaluateExpressionAsync<string>(
            "fetch('/console/api/summary', { credentials: 'same-origin' }).then(r => r.text())"));
        var root = summary.RootElement;
        Assert.Equal((owed, held, paid), (root.GetProperty("moneyOwed").GetString(), root.GetProperty("moneyHeld").GetString(), root.GetProperty("moneyPaid").GetString()));
        var credited = root.GetProperty("days").EnumerateArray().Sum(d => d.GetProperty("moneyCredited").GetDecimal());
        Assert.Equal(200m, credited);
        Assert.Equal(credited, Money(owed) + Money(held) + Money(paid));
    }

    private static decimal Money(string text) => decimal.Parse(text, CultureInfo.InvariantCulture);

    private static Task<T> UntilAsync<T>(Func<T?> found, GameProcess game, string failure) where T : class =>
        UntilAsync(() => Task.FromResult(found()), game, failure);

    /// <summary>Asks until there is an answer; fails when the game has ended or after a generous time.</summary>
    private static async Task<T> UntilAsync<T>(Func<Task<T?>> found, GameProcess game, string failure) where T : class
    {
        var until = DateTime.UtcNow + Generous;
        while (DateTime.UtcNow < until && !game.HasExited)
        {
            if (await found() is { } answer) return answer;
            await Task.Delay(250);
        }
        Assert.Fail(game.HasExited ? $"{failure}; the game ended:\n{EndToEndTests.Tail(game.Output)}" : failure);
        return null!;
    }
}
