/*
 * Walks one browser page through a whole operator session and compares what it shows with the
 * expected figures in ConsoleDataSet. The page is first turned away, then signed in, loaded with
 * the data set's range, checked chart by chart and table by table, photographed and signed out.
 * Chart figures are read from the page's velmoraConsole.charts objects and table figures from the
 * cells' text, so both presentations are checked against the same data. The steps share one
 * session and must keep their order.
 */
using System.Text.Json;
using PuppeteerSharp;

namespace Velmora.Server.Tests.Console;

/// <summary>The console as an operator uses it: in chromium, against the real server and the seeded data set.</summary>
public sealed class ConsoleBrowserTests : IClassFixture<ChromiumSkipNote>
{
    /// <summary>
    /// Where the screenshot goes: VELMORA_CONSOLE_SHOT, or beside the test's build output; the one with
    /// every table open goes beside it (.numbers.png).
    /// </summary>
    private static string ShotPath =>
        Environment.GetEnvironmentVariable("VELMORA_CONSOLE_SHOT") is { Length: > 0 } named
            ? named
            : Path.Combine(AppContext.BaseDirectory, "console-shots", "console.png");

    [SkippableFact]
    public async Task TheOperatorSignsInAndSeesEveryChartWithTheDataSetsNumbers()
    {
        await using var browser = await ChromiumBrowser.LaunchAsync();
        await using var console = await ConsoleServer.StartAsync();
        var consoleUrl = console.Server.ConsoleUrl + $"?from={ConsoleDataSet.From}&to={ConsoleDataSet.To}";

        await using var page = await browser.NewPageAsync();
        await page.SetViewportAsync(new ViewPortOptions { Width = 1280, Height = 900 });

        // The console sends a stranger to the sign-in page, and a wrong password leaves the operator there.
        await page.GoToAsync(consoleUrl);
        Assert.EndsWith("/console/sign-in", page.Url);
        // The refused attempt must navigate as well, because SignInAsync waits for a navigation.
        await SignInAsync(page, "not-the-password");
        Assert.EndsWith("/console/sign-in", page.Url);
        var refusedPage = await page.GetContentAsync();
        Assert.True(refusedPage.Contains("密码不对"), refusedPage);

        await SignInAsync(page, ConsoleServer.Password);
        // Signing in lands on the bare console address without the range, so the full address is
        // opened again next.
        Assert.EndsWith("/console/", page.Url);
        await page.GoToAsync(consoleUrl);
        // Waiting for either state lets a failed load show up at once in the next assertion
        // instead of as a timeout.
        await page.WaitForSelectorAsync("body[data-state=ready], body[data-state=failed]", new WaitForSelectorOptions { Timeout = 15_000 });
        Assert.Equal("ready", await page.EvaluateExpressionAsync<string>("document.body.dataset.state"));

        // Every chart is drawn (its canvas has pixels) with the numbers of the data set.
        foreach (var id in new[] { "chart-users", "chart-retention", "chart-funnel", "chart-ads", "chart-ad-locations",
                     "chart-packets", "chart-revenue", "chart-balances", "chart-refusals" })
        {
            // Pixel data holds four bytes per pixel, the fourth being alpha, so the loop starts at
            // 3 and steps by 4. An untouched canvas is transparent throughout and returns false,
            // as does one no wider than 100.
            Assert.True(await page.EvaluateFunctionAsync<bool>(
                "id => { const c = document.getElementById(id); const p = c.getContext('2d').getImageData(0, 0, c.width, c.height).data;" +
                " for (let i = 3; i < p.length; i += 4) if (p[i] !== 0) return c.width > 100; return false; }", id), $"{id} is blank");
        }
        var days = Days();
        // A day missing from the dictionary gives 0, so the chart must carry quiet days too: 2, 1,
        // 0, 0, 0, 0, 0, 1, 0, 0.
        Assert.Equal(days.Select(d => ConsoleDataSet.NewUsersByDay.GetValueOrDefault(d)), await DataAsync(page, "chart-users", 0));
        Assert.Equal(days.Select(d => ConsoleDataSet.ActiveUsersByDay.GetValueOrDefault(d)), await DataAsync(page, "chart-users", 1));
        // D1 in percent of each cohort; a day with nobody new has no rate.
        Assert.Equal([50, 100, null, null, null, null, null, 100, null, null],
            (await page.EvaluateExpressionAsync<JsonElement>("velmoraConsole.charts['chart-retention'].data.datasets[0].data"))
                .EnumerateArray().Select(v => v.ValueKind == JsonValueKind.Null ? (double?)null : v.GetDouble()));
        Assert.Equal(ConsoleDataSet.Funnel, await DataAsync(page, "chart-funnel", 0));
        // A missing day gives a tuple of zeros; 03-05, with one native advert, expects 0 here and
        // 1 in the third series.
        Assert.Equal(days.Select(d => ConsoleDataSet.AdShowsByDay.GetValueOrDefault(d).Rewarded), await DataAsync(page, "chart-ads", 0));
        Assert.Equal(days.Select(d => ConsoleDataSet.AdShowsByDay.GetValueOrDefault(d).Interstitial), await DataAsync(page, "chart-ads", 1));
        Assert.Equal(days.Select(d => ConsoleDataSet.AdShowsByDay.GetValueOrDefault(d).Native), await DataAsync(page, "chart-ads", 2));
        Assert.Equal(ConsoleDataSet.AdLocations.Select(a => a.Shows), await DataAsync(page, "chart-ad-locations", 0));
        Assert.Equal(days.Select(d => ConsoleDataSet.CreditsByDay.GetValueOrDefault(d).Packets), await DataAsync(page, "chart-packets", 0));
        Assert.Equal(ConsoleDataSet.BalanceBuckets, await DataAsync(page, "chart-balances", 0));
        foreach (var kind in new[] { "over_table", "replay", "rate_limit" })
        {
            // The series is found by its label, so its position is free. For replay the sum is 3
            // on 03-02 and 0 on the other days; the 9 of 02-27 lie outside the range.
            Assert.Equal(days.Select(d => ConsoleDataSet.RefusalsInRange.Where(r => r.Day == d && r.Kind == kind).Sum(r => r.Count)),
                await page.EvaluateFunctionAsync<long[]>(
                    "kind => velmoraConsole.charts['chart-refusals'].data.datasets.find(s => s.label === kind).data", kind));
        }

        // The numbers are a click away, under each chart.
        await page.EvaluateExpressionAsync("document.querySelectorAll('details').forEach(d => d.open = true)");
        Assert.Equal(["2025-03-01", "2", "2"], await RowAsync(page, "table-users", 0));
        // Of the two who joined, one came back after a day, 50.0%, and both after seven, on 03-08.
        // The dashes stand for return days the data does not reach yet.
        Assert.Equal(["2025-03-01", "2", "1", "50.0%", "0", "0.0%", "2", "100.0%", "–", "–", "–", "–"], await RowAsync(page, "table-retention", 0));
        // Rows count from 0, so this is the fifth step: 1 of 4 new users, 25.0%.
        Assert.Equal(["首个红包打开", "red_cash_first_click_open", "1", "25.0%"], await RowAsync(page, "table-funnel", 4));
        Assert.Equal(["激励视频", "double_reward", "2"], await RowAsync(page, "table-ad-locations", 2));
        Assert.Equal(["2025-03-01", "3", "1.10"], await RowAsync(page, "table-packets", 0));
        // The eight balance buckets fill rows 0 to 7, and this row follows them. Only user 1
        // counts, 4.50 short with 95.50; user 3 already has 100.00.
        Assert.Equal(["离 100 元提现不到 10 元", "1"], await RowAsync(page, "table-balances", 8));
        Assert.Equal("1", await page.EvaluateExpressionAsync<string>("document.getElementById('tile-near').textContent"));

        Directory.CreateDirectory(Path.GetDirectoryName(ShotPath)!);
        // Changing the extension turns console.png into console.numbers.png. This picture is taken
        // while the tables are open, before they are closed for the plain one.
        await page.ScreenshotAsync(Path.ChangeExtension(ShotPath, ".numbers.png"), new ScreenshotOptions { FullPage = true });
        await page.EvaluateExpressionAsync("document.querySelectorAll('details').forEach(d => d.open = false)");
        await page.ScreenshotAsync(ShotPath, new ScreenshotOptions { FullPage = true });
        Assert.True(new FileInfo(ShotPath).Length > 20_000, "the screenshot is nearly empty");

        // Signed out, the browser reaches nothing of the console but its sign-in page.
        await Task.WhenAll(page.WaitForNavigationAsync(), page.ClickAsync(".sign-out button"));
        Assert.EndsWith("/console/sign-in", page.Url);
        // Data and scripts answer 401 themselves, unlike the console page, which redirects to the
        // sign-in.
        foreach (var path in new[] { "console/api/summary", "console/assets/console.js", "console/assets/chart.umd.min.js" })
        {
            var refused = await page.GoToAsync(console.Server.BaseUrl + path);
            Assert.Equal(System.Net.HttpStatusCode.Unauthorized, refused.Status);
        }
        await page.GoToAsync(consoleUrl);
        Assert.EndsWith("/console/sign-in", page.Url);
    }

    /// <summary>
    /// Must cover the same days as ConsoleDataSet.From to To, since the chart series are compared
    /// position by position.
    /// </summary>
    private static string[] Days() =>
        Enumerable.Range(1, 10).Select(day => $"2025-03-{day:00}").ToArray();

    private static async Task SignInAsync(IPage page, string password)
    {
        // Typing adds to what the field holds, so the page must be at a sign-in form with an empty
        // password.
        await page.TypeAsync("#password", password);
        await Task.WhenAll(page.WaitForNavigationAsync(), page.ClickAsync("button[type=submit]"));
    }

    /// <summary>
    /// Fits series of whole numbers only; the retention series has nulls and is read as JSON
    /// instead.
    /// </summary>
    private static async Task<long[]> DataAsync(IPage page, string chart, int dataset) =>
        await page.EvaluateFunctionAsync<long[]>("(id, n) => velmoraConsole.charts[id].data.datasets[n].data", chart, dataset);

    /// <summary>
    /// Counts body rows from 0, without the header. Text content is read whether or not the table
    /// is unfolded.
    /// </summary>
    private static async Task<string[]> RowAsync(IPage page, string table, int row) =>
        await page.EvaluateFunctionAsync<string[]>(
            "(id, n) => Array.from(document.getElementById(id).tBodies[0].rows[n].cells).map(c => c.textContent)", table, row);
}
