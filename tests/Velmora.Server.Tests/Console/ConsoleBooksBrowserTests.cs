/*
 * Drives one long scenario per screen size, where each step builds on the page and server state
 * left by the one before. Two game clients first earn and request money over HTTP, then a
 * signed-in browser page reads the totals, downloads a table, changes the range and decides both
 * requests. The same clients finally ask the server for the outcome, which ties the clicks in the
 * page to what a player sees. Helpers wait on page state or on the download folder.
 */
using PuppeteerSharp;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Console;

/// <summary>
/// The books and the withdrawal review in chromium, on a desktop's screen and a phone's: the new charts,
/// a CSV download, a range change that fetches only the summary, a bad range answered in Chinese, and two
/// withdrawals requested as the game does, one paid and one refused in the page, read back by the game.
/// </summary>
public sealed class ConsoleBooksBrowserTests
{
    private const string Path = "api/v1/client/pri/user/withdrawals";

    /// <summary>
    /// System.IO.Path is spelled out because the constant Path above hides that class here.
    /// </summary>
    private static string ShotFolder => System.IO.Path.Combine(AppContext.BaseDirectory, "console-shots");

    [SkippableTheory]
    [InlineData(1440, 900)]
    [InlineData(390, 844)]
    public async Task TheOperatorReadsTheBooksAndDecidesWithdrawalsOnAnyScreen(int width, int height)
    {
        await using var browser = await ChromiumBrowser.LaunchAsync();
        await using var console = await ConsoleServer.StartAsync();
        // These requests hold 0.60 + 0.30 = 0.90, the held total checked below. The owed 212.79 is
        // the seeded balances alone: 95.50 + 0.30 + 100.00 + 12.00 + 4.99. The order matters too,
        // since the first review card is later taken as this player's.
        var paid = await PlayerWithRequestAsync(console, "device-paid", "0.60");
        var refused = await PlayerWithRequestAsync(console, "device-refused", "0.30");
        var downloads = Directory.CreateTempSubdirectory("velmora-csv-").FullName;

        await using var page = await browser.NewPageAsync();
        await page.SetViewportAsync(new ViewPortOptions { Width = width, Height = height, IsMobile = width < 600, DeviceScaleFactor = 1 });
        // Sends downloads to a fresh folder of this run, so the CSV found there can only come from
        // the click below.
        await page.Client.SendAsync("Page.setDownloadBehavior", new { behavior = "allow", downloadPath = downloads });
        // A script dialog halts the page until it is answered, so the handler must be in place
        // before any button that may open one.
        page.Dialog += async (_, dialog) => await dialog.Dialog.Accept();
        await page.GoToAsync(console.Server.ConsoleUrl + "sign-in");
        await page.TypeAsync("#password", ConsoleServer.Password);
        // The wait starts before the click; the other way round, a quick navigation could be over
        // before anyone listened for it.
        await Task.WhenAll(page.WaitForNavigationAsync(), page.ClickAsync("button[type=submit]"));
        await page.GoToAsync(console.Server.ConsoleUrl + $"?from={ConsoleDataSet.From}&to={ConsoleDataSet.To}");
        await ReadyAsync(page);

        // Nothing is wider than the screen.
        Assert.True(await page.EvaluateExpressionAsync<bool>(
            "document.documentElement.scrollWidth <= window.innerWidth && Array.from(document.querySelectorAll('.card, .tile'))" +
            ".every(e => e.getBoundingClientRect().right <= window.innerWidth + 0.5)"), "a part of the page is wider than the screen");
        // The data set's balances are owed; both requests are held.
        Assert.Equal(["212.79", "0.90", "0.00"], await page.EvaluateExpressionAsync<string[]>(
            "['tile-owed', 'tile-held', 'tile-paid'].map(id => document.getElementById(id).textContent)"));
        Assert.True(await page.EvaluateExpressionAsync<bool>(
            "velmoraConsole.charts['chart-revenue'].data.datasets.length === 4 && velmoraConsole.charts['chart-retention'].data.datasets.length === 5"));

        // A table's numbers download as CSV.
        await page.EvaluateExpressionAsync("document.querySelectorAll('details').forEach(d => d.open = true)");
        // The button may follow the table itself or the box around it, hence two selectors. The
        // details are opened first because a button inside a closed one cannot be clicked.
        await page.ClickAsync("#table-packets ~ button.download, .table-box:has(#table-packets) + button.download");
        var file = await WaitForFileAsync(downloads);
        var lines = (await File.ReadAllTextAsync(file)).TrimStart('\uFEFF').Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("日期,红包,入账金额（元）", lines[0]);
        // Three packets, 0.30 + 0.50 from user 1 and 0.30 from user 2; user 1's credit of 0.00
        // that day is not counted.
        Assert.Equal("2025-03-01,3,1.10", lines[1]);
        await page.ScreenshotAsync(Shot("books", width), new ScreenshotOptions { FullPage = true });

        // A range change fetches the summary alone; a reversed one is answered in Chinese and the fields stay.
        var fetched = new List<string>();
        // Subscribed only after the first load, so the list starts empty and the range change must
        // add exactly one path.
        page.Request += (_, asked) => fetched.Add(new Uri(asked.Request.Url).AbsolutePath);
        await page.EvaluateExpressionAsync("document.getElementById('from').value = '2025-03-05'; document.getElementById('range').requestSubmit()");
        await ReadyAsync(page);
        Assert.Equal(["/console/api/summary"], fetched);
        // Both ends count: 03-05 to 03-10 is six days.
        Assert.Equal(6, await page.EvaluateExpressionAsync<int>("velmoraConsole.summary.days.length"));
        await page.EvaluateExpressionAsync("document.getElementById('from').value = '2025-03-09'; document.getElementById('to').value = '2025-03-02';" +
            "document.getElementById('range').requestSubmit()");
        await page.WaitForSelectorAsync("body[data-state=failed]");
        Assert.Equal("读取失败：开始日期不能晚于结束日期。", await page.EvaluateExpressionAsync<string>("document.getElementById('status').textContent"));
        Assert.Equal(["2025-03-09", "2025-03-02"], await page.EvaluateExpressionAsync<string[]>(
            "[document.getElementById('from').value, document.getElementById('to').value]"));

        // The review: one paid, one refused with a reason; the game reads both back.
        await page.GoToAsync(console.Server.ConsoleUrl + "withdrawals");
        await ReadyAsync(page);
        Assert.Equal(2, await page.EvaluateExpressionAsync<int>("document.querySelectorAll('.review').length"));
        await page.ScreenshotAsync(Shot("withdrawals", width), new ScreenshotOptions { FullPage = true });
        Assert.True(await page.EvaluateExpressionAsync<bool>("document.documentElement.scrollWidth <= window.innerWidth"));
        await page.ClickAsync(".review:nth-child(1) button.paid");
        // The decided card must be gone before the next step, whose selectors name no position and
        // would otherwise match the first player's card.
        await page.WaitForFunctionAsync("() => document.querySelectorAll('.review').length === 1");
        await page.TypeAsync(".review input.reason", "账户信息不符");
        await page.ClickAsync(".review button.refuse");
        await page.WaitForFunctionAsync("() => document.querySelectorAll('.review').length === 0");
        // The latest decision comes first, so the refusal stands above the payment.
        Assert.Equal(["已退回", "已打款"], await page.EvaluateExpressionAsync<string[]>(
            "Array.from(document.getElementById('table-decided').tBodies[0].rows).map(r => r.cells[3].textContent)"));
        await page.ScreenshotAsync(Shot("withdrawals-decided", width), new ScreenshotOptions { FullPage = true });

        // Paid money has left the balance, 0.00, while the refused 0.30 is back in it below.
        var first = (await paid.GetAsync(Path)).Ok();
        Assert.Equal(("paid", "0.00"), (first.GetProperty("withdrawal").GetProperty("state").GetString(), first.GetProperty("totalMoney").GetString()));
        var second = (await refused.GetAsync(Path)).Ok();
        Assert.Equal(("refused", "账户信息不符", "0.30"), (second.GetProperty("withdrawal").GetProperty("state").GetString(),
            second.GetProperty("withdrawal").GetProperty("reason").GetString(), second.GetProperty("totalMoney").GetString()));
    }

    /// <summary>A new install of the game that earns <paramref name="amount"/> in packets of 0.30 and asks for all of it.</summary>
    private static async Task<GameClient> PlayerWithRequestAsync(ConsoleServer console, string device, string amount)
    {
        var game = new GameClient(new HttpClient { BaseAddress = console.Server.BaseUrl }, console.Clock, "com.velmora.game", TestServer.Secret);
        await game.LoginAsync(device);
        // For 0.60 the loop credits at 0 and 0.30 and stops at 0.60, exact in decimal. An amount
        // that is no multiple of 0.30 would earn more than is asked for.
        for (decimal earned = 0; earned < decimal.Parse(amount, System.Globalization.CultureInfo.InvariantCulture); earned += 0.30m)
        {
            (await game.CreditAsync("0.30")).Ok();
        }
        (await game.PostAsync(Path, GameClient.Json(new { request_id = "req-" + device, amount }))).Ok();
        return game;
    }

    /// <summary>
    /// A page that ends in the failed state also runs into this timeout, which throws.
    /// </summary>
    private static Task ReadyAsync(IPage page) =>
        page.WaitForSelectorAsync("body[data-state=ready]", new WaitForSelectorOptions { Timeout = 15_000 });

    private static string Shot(string name, int width)
    {
        // Does nothing when the folder exists. The width in the name keeps the two runs' pictures
        // apart, as in books-1440.png and books-390.png.
        Directory.CreateDirectory(ShotFolder);
        return System.IO.Path.Combine(ShotFolder, $"{name}-{width}.png");
    }

    private static async Task<string> WaitForFileAsync(string folder)
    {
        // Polls for about five seconds, 100 times 50 ms. Chromium gives an unfinished download
        // another extension, so a .csv match is a complete file.
        for (int i = 0; i < 100; i++)
        {
            var done = Directory.GetFiles(folder, "*.csv");
            if (done.Length > 0) return done[0];
            await Task.Delay(50);
        }
        throw new TimeoutException("no CSV was downloaded");
    }
}
