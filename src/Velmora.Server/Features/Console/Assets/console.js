// The console's page: reads the summary for the chosen days and draws each chart with its table of
// numbers. Texts from the data go in as text, never as markup.
"use strict";

// Runs as soon as the script is read, so Chart, the body and the elements looked up by id must
// exist by then. The function's scope keeps its names off the page; window.velmoraConsole is what
// it shows outside.
(function () {
  const colours = {
    salmon: "#F2875F", cucumber: "#4E9E74", egg: "#F7C948", tuna: "#D94A5A", wasabi: "#8FC46A",
    gold: "#FFBA42", packetRed: "#E2453C", woodDark: "#8C5A3A", wood: "#C98A55", nori: "#2F3B35",
    ginger: "#F6B3AE", soy: "#5A3424", inkSoft: "#7A5646", counter: "#F3DDC0",
  };
  // Taken by index modulo the length, so the colours repeat: with nine of them, the tenth item is
  // salmon again.
  const series = [colours.salmon, colours.cucumber, colours.egg, colours.tuna, colours.wasabi,
    colours.woodDark, colours.gold, colours.nori, colours.ginger];
  // Looked up by the exact event name of the summary, so the spelling of a key must stay as it is
  // sent. An event without an entry is shown under its raw name.
  const funnelSteps = {
    "Reg": "注册", "start": "启动", "new_user_megrge_1": "首次合成", "red_cash_first_show": "首个红包出现",
    "red_cash_first_click_open": "首个红包打开", "ad_rv_show": "首个激励视频",
  };
  // Both the name and the colour of an advert place come from this list, the colour by position:
  // rewarded takes the first of the series, interstitial the second, native the third. A kind that
  // the summary uses has to be listed here.
  const adKinds = [["rewarded", "激励视频"], ["interstitial", "插屏"], ["native", "原生"]];
  // These are columns of the refusal table even when nothing was refused; a kind that is not
  // listed is added behind them.
  const refusalKinds = ["over_table", "replay", "daily_ceiling", "rate_limit", "bad_signature", "bad_token",
    "bad_input", "new_accounts", "connections"];

  // The live chart of each canvas, by canvas id, so that a redraw can find the one it replaces.
  const charts = {};
  window.velmoraConsole = { charts: charts, summary: null };

  // The defaults are set before the first load, since a chart takes them when it is made.
  Chart.defaults.animation = false;
  Chart.defaults.maintainAspectRatio = false;
  Chart.defaults.color = colours.inkSoft;
  Chart.defaults.borderColor = "rgba(140, 90, 58, 0.15)";
  // Text on a canvas does not inherit the page's style, so the font is read from the body and
  // handed over.
  Chart.defaults.font.family = getComputedStyle(document.body).fontFamily;
  Chart.defaults.plugins.legend.labels.boxWidth = 14;

  const number = new Intl.NumberFormat("zh-CN");
  const money = new Intl.NumberFormat("zh-CN", { minimumFractionDigits: 2, maximumFractionDigits: 2 });
  // One decimal: 1 of 3 gives 33.3%. A whole of zero gives a dash instead of a division by zero.
  const percent = (part, whole) => whole > 0 ? (100 * part / whole).toFixed(1) + "%" : "–";
  // Drops the first five characters, the year and its hyphen, to keep the axis labels short.
  const shortDay = day => day.slice(5);

  // The old chart must be destroyed first: Chart.js refuses to make a second one on a canvas still
  // in use.
  function draw(id, config) {
    if (charts[id]) charts[id].destroy();
    charts[id] = new Chart(document.getElementById(id), config);
  }

  // Empties the table and builds it anew, so a second load leaves no old rows. Each row must hold
  // its values in the order of the head, as nothing matches them up by name.
  function table(id, head, rows) {
    const target = document.getElementById(id);
    target.replaceChildren();
    const headRow = target.createTHead().insertRow();
    for (const text of head) {
      const cell = document.createElement("th");
      cell.textContent = text;
      headRow.appendChild(cell);
    }
    const body = target.createTBody();
    for (const row of rows) {
      const line = body.insertRow();
      for (const value of row) line.insertCell().textContent = value;
    }
  }

  function bars(labels, datasets, options) {
    return { type: "bar", data: { labels: labels, datasets: datasets }, options: options || {} };
  }

  // Redraws the page from one summary. It is kept on window first, because the downloads take
  // their range from it. An exception here reaches the catch in load, which marks the page as
  // failed; what was drawn before it stays.
  function render(summary) {
    window.velmoraConsole.summary = summary;
    const days = summary.days;
    const labels = days.map(d => shortDay(d.day));
    document.getElementById("zone").textContent = summary.timeZone;
    document.getElementById("tile-new-users").textContent = number.format(summary.newUsers);
    document.getElementById("tile-active-users").textContent = number.format(summary.activeUsers);
    document.getElementById("tile-packets").textContent = number.format(days.reduce((s, d) => s + d.redPackets, 0));
    // The daily amounts must be numbers, as adding a text would join instead of sum. The three
    // tiles of owed, held and paid money below are shown as they come, without formatting.
    document.getElementById("tile-money").textContent = money.format(days.reduce((s, d) => s + d.moneyCredited, 0));
    document.getElementById("tile-near").textContent = number.format(summary.balances.nearWithdrawal);
    document.getElementById("tile-owed").textContent = summary.moneyOwed;
    document.getElementById("tile-held").textContent = summary.moneyHeld;
    document.getElementById("tile-paid").textContent = summary.moneyPaid;

    draw("chart-users", {
      type: "line",
      data: { labels: labels, datasets: [
        { label: "新用户", data: days.map(d => d.newUsers), borderColor: colours.salmon, backgroundColor: colours.salmon, cubicInterpolationMode: "monotone" },
        { label: "活跃用户", data: days.map(d => d.activeUsers), borderColor: colours.cucumber, backgroundColor: colours.cucumber, cubicInterpolationMode: "monotone" },
      ] },
      options: { scales: { y: { beginAtZero: true, ticks: { precision: 0 } } } },
    });
    table("table-users", ["日期", "新用户", "活跃用户"], days.map(d => [d.day, number.format(d.newUsers), number.format(d.activeUsers)]));

    const cohorts = summary.retention;
    // Null leaves a gap in the line, for a day with no figure yet or a cohort without users; a
    // real zero is still drawn as 0. Rounded to one decimal: 1 of 3 gives round(333.3) / 10 =
    // 33.3.
    const rate = (part, whole) => part === null || whole === 0 ? null : Math.round(1000 * part / whole) / 10;
    // The first of each pair is the member read from a cohort, the second its label. The colours
    // below go with these by position, so a new entry needs a colour too.
    const returns = [["day1", "次日"], ["day3", "3日"], ["day7", "7日"], ["day14", "14日"], ["day30", "30日"]];
    const returnColours = [colours.salmon, colours.egg, colours.woodDark, colours.cucumber, colours.tuna];
    draw("chart-retention", {
      type: "line",
      data: { labels: cohorts.map(c => shortDay(c.day)), datasets: returns.map(([key, name], i) => (
        { label: name + "留存 %", data: cohorts.map(c => rate(c[key], c.users)), borderColor: returnColours[i], backgroundColor: returnColours[i], spanGaps: false })) },
      options: { scales: { y: { beginAtZero: true, suggestedMax: 100, ticks: { callback: v => v + "%" } } } },
    });
    // Each return day fills two columns, the count and its share, which makes twelve with the
    // first two. A missing figure gives two dashes, so that the later columns stay under their
    // heads.
    table("table-retention", ["注册日", "新用户"].concat(returns.flatMap(([, name]) => [name + "回来", name + "留存"])), cohorts.map(c =>
      [c.day, number.format(c.users)].concat(returns.flatMap(([key]) =>
        c[key] === null ? ["–", "–"] : [number.format(c[key]), percent(c[key], c.users)]))));

    const funnel = summary.funnel;
    draw("chart-funnel", bars(funnel.map(s => funnelSteps[s.event] || s.event), [
      { label: "用户", data: funnel.map(s => s.users), backgroundColor: funnel.map((_, i) => series[i % series.length]), borderRadius: 6 },
    ], { indexAxis: "y", plugins: { legend: { display: false } }, scales: { x: { beginAtZero: true, ticks: { precision: 0 } } } }));
    // Shares are of the first step, not of the step before: with 200 users at the first and 50 at
    // the third, the third shows 25.0%. An empty funnel gives 0 and no rows.
    const first = funnel.length > 0 ? funnel[0].users : 0;
    table("table-funnel", ["步骤", "事件", "用户", "占注册"], funnel.map(s => [funnelSteps[s.event] || s.event, s.event, number.format(s.users), percent(s.users, first)]));

    // The shared stack name puts the three kinds on top of each other, so a bar's height is the
    // day's total.
    draw("chart-ads", bars(labels, [
      { label: "激励视频", data: days.map(d => d.rewardedShows), backgroundColor: colours.salmon, stack: "ads" },
      { label: "插屏", data: days.map(d => d.interstitialShows), backgroundColor: colours.egg, stack: "ads" },
      { label: "原生", data: days.map(d => d.nativeShows), backgroundColor: colours.cucumber, stack: "ads" },
    ], { scales: { x: { stacked: true }, y: { stacked: true, beginAtZero: true, ticks: { precision: 0 } } } }));
    table("table-ads", ["日期", "激励视频", "插屏", "原生"], days.map(d => [d.day,
      number.format(d.rewardedShows), number.format(d.interstitialShows), number.format(d.nativeShows)]));

    const kindName = Object.fromEntries(adKinds);
    const places = summary.adLocations;
    // An empty location gets a label of its own, here and in the table, so that its row does not
    // look broken.
    const placeLabel = p => kindName[p.kind] + " · " + (p.location === "" ? "（无位置）" : p.location);
    draw("chart-ad-locations", bars(places.map(placeLabel), [
      { label: "展示", data: places.map(p => p.shows),
        backgroundColor: places.map(p => series[adKinds.findIndex(k => k[0] === p.kind) % series.length]), borderRadius: 6 },
    ], { indexAxis: "y", plugins: { legend: { display: false } }, scales: { x: { beginAtZero: true, ticks: { precision: 0 } } } }));
    table("table-ad-locations", ["广告", "位置", "展示"], places.map(p =>
      [kindName[p.kind], p.location === "" ? "（无位置）" : p.location, number.format(p.shows)]));

    // Counts and money differ in unit, so each has its own axis. The right one draws no grid,
    // which would cross the left one's.
    draw("chart-packets", {
      data: { labels: labels, datasets: [
        { type: "bar", label: "红包", data: days.map(d => d.redPackets), backgroundColor: colours.packetRed, yAxisID: "y", borderRadius: 4 },
        { type: "line", label: "入账金额（元）", data: days.map(d => d.moneyCredited), borderColor: colours.gold, backgroundColor: colours.gold, yAxisID: "money" },
      ] },
      options: { scales: {
        y: { beginAtZero: true, ticks: { precision: 0 }, title: { display: true, text: "红包" } },
        money: { position: "right", beginAtZero: true, grid: { drawOnChartArea: false }, title: { display: true, text: "元" } },
      } },
    });
    table("table-packets", ["日期", "红包", "入账金额（元）"], days.map(d => [d.day, number.format(d.redPackets), money.format(d.moneyCredited)]));

    // The three amounts share the left axis so that their bars compare directly; the income per
    // active user is read on the right.
    draw("chart-revenue", {
      data: { labels: labels, datasets: [
        { type: "bar", label: "广告收入（元）", data: days.map(d => d.adRevenue), backgroundColor: colours.cucumber, yAxisID: "y", borderRadius: 4 },
        { type: "bar", label: "入账（元）", data: days.map(d => d.moneyCredited), backgroundColor: colours.gold, yAxisID: "y", borderRadius: 4 },
        { type: "bar", label: "打款（元）", data: days.map(d => d.payouts), backgroundColor: colours.packetRed, yAxisID: "y", borderRadius: 4 },
        { type: "line", label: "每活跃用户收入（元）", data: days.map(d => d.revenuePerActiveUser), borderColor: colours.woodDark, backgroundColor: colours.woodDark, yAxisID: "perUser" },
      ] },
      options: { scales: {
        y: { beginAtZero: true, title: { display: true, text: "元" } },
        perUser: { position: "right", beginAtZero: true, grid: { drawOnChartArea: false }, title: { display: true, text: "元/人" } },
      } },
    });
    // Up to six decimals, because advert income can be a fraction of a cent: 0.001234 is shown
    // whole, where the money format would give 0.00.
    const exact = new Intl.NumberFormat("zh-CN", { minimumFractionDigits: 2, maximumFractionDigits: 6 });
    table("table-revenue", ["日期", "广告收入（元）", "入账（元）", "打款（元）", "活跃用户", "每活跃用户收入（元）"], days.map(d => [d.day,
      exact.format(d.adRevenue), money.format(d.moneyCredited), money.format(d.payouts), number.format(d.activeUsers), exact.format(d.revenuePerActiveUser)]));

    const balances = summary.balances;
    // The last bucket has no upper bound (to is null) and reads as "≥ from"; the others show both
    // ends.
    const bucketLabel = b => b.to === null ? "≥ " + b.from + " 元" : b.from + "–" + b.to + " 元";
    // Buckets that start at most 10 below the withdrawal mark, or above it, are red: with a mark
    // of 100, the one from 90 is red and the one from 80 is not.
    draw("chart-balances", bars(balances.buckets.map(bucketLabel), [
      { label: "用户", data: balances.buckets.map(b => b.users),
        backgroundColor: balances.buckets.map(b => b.from >= balances.withdrawalMark - 10 ? colours.packetRed : colours.wood), borderRadius: 6 },
    ], { plugins: { legend: { display: false } }, scales: { y: { beginAtZero: true, ticks: { precision: 0 } } } }));
    // The three rows after the buckets are totals over the same users, so the column must not be
    // added up.
    table("table-balances", ["余额", "用户"], [
      ...balances.buckets.map(b => [bucketLabel(b), number.format(b.users)]),
      ["离 " + balances.withdrawalMark + " 元提现不到 10 元", number.format(balances.nearWithdrawal)],
      ["已到 " + balances.withdrawalMark + " 元", number.format(balances.atWithdrawal)],
      ["全部用户", number.format(balances.users)],
    ]);

    // Known kinds come first in their fixed order, then the others as they appear. The second
    // filter drops repeats, since a kind refused on several days is in the summary once for each.
    const kinds = refusalKinds.concat(summary.refusals.map(r => r.kind).filter(k => !refusalKinds.includes(k)))
      .filter((k, i, all) => all.indexOf(k) === i);
    // The chart gets a series just for kinds that occur, to keep its legend short; the table keeps
    // the rest as zeros.
    const seen = kinds.filter(k => summary.refusals.some(r => r.kind === k));
    // A day and kind without an entry counts as 0. The first match is taken and nothing is summed,
    // so the summary must hold one entry for each pair.
    const count = (day, kind) => (summary.refusals.find(r => r.day === day && r.kind === kind) || { count: 0 }).count;
    draw("chart-refusals", bars(labels, seen.map((kind, i) => ({
      label: kind, data: days.map(d => count(d.day, kind)), backgroundColor: series[i % series.length], stack: "refusals",
    })), { scales: { x: { stacked: true }, y: { stacked: true, beginAtZero: true, ticks: { precision: 0 } } } }));
    table("table-refusals", ["日期"].concat(kinds), days.map(d => [d.day].concat(kinds.map(k => number.format(count(d.day, k))))));

    // Here the events are an object of name and count, not a list, and the rows follow its key
    // order.
    table("table-events", ["事件", "次数"], Object.entries(summary.events).map(([name, n]) => [name, number.format(n)]));
  }

  // A table's rows as CSV (UTF-8 with its mark, so that spreadsheets read the Chinese right).
  function csv(id) {
    const target = document.getElementById(id);
    // A text with a comma, quote or line break is quoted and its quotes doubled: a"b becomes
    // "a""b". Formatted numbers need this too, as 1,234 would otherwise split into two columns.
    const quote = text => /[",\n]/.test(text) ? '"' + text.replace(/"/g, '""') + '"' : text;
    const lines = Array.from(target.rows).map(row => Array.from(row.cells).map(cell => quote(cell.textContent)).join(","));
    return "\uFEFF" + lines.join("\r\n") + "\r\n";
  }

  // Must run once: a second call would put a second button after each table. The table and the
  // range are read at the click, so a button goes on working after a new range is loaded.
  function addDownloads() {
    for (const box of document.querySelectorAll(".table-box")) {
      const target = box.querySelector("table");
      const button = document.createElement("button");
      button.type = "button";
      button.className = "download";
      button.textContent = "下载 CSV";
      button.addEventListener("click", () => {
        const link = document.createElement("a");
        const range = window.velmoraConsole.summary;
        // Before the first summary the name has no range; after it, table-users gives
        // users_FROM_TO.csv.
        link.download = target.id.replace(/^table-/, "") + (range ? "_" + range.from + "_" + range.to : "") + ".csv";
        link.href = URL.createObjectURL(new Blob([csv(target.id)], { type: "text/csv;charset=utf-8" }));
        document.body.appendChild(link);
        link.click();
        link.remove();
        // The address is released late, as the browser may still be reading the file right after
        // the click; without the release the file would stay in memory as long as the page.
        setTimeout(() => URL.revokeObjectURL(link.href), 10000);
      });
      box.after(button);
    }
  }
  window.velmoraConsole.csv = csv;

  // Body state goes from loading to ready or failed. The range comes from the address, not from
  // the fields, so that a reload and the back button show the range they stand for.
  async function load() {
    const status = document.getElementById("status");
    const asked = new URLSearchParams(window.location.search);
    // Both ends or neither: with one missing the query is left out and the server chooses the
    // range.
    const query = asked.get("from") && asked.get("to")
      ? "?from=" + encodeURIComponent(asked.get("from")) + "&to=" + encodeURIComponent(asked.get("to")) : "";
    document.body.dataset.state = "loading";
    status.classList.remove("failed");
    try {
      const answer = await fetch("/console/api/summary" + query, { credentials: "same-origin", cache: "no-store" });
      // The session is missing or over, so the page leaves for the sign-in; the state stays at
      // loading meanwhile.
      if (answer.status === 401) { window.location.assign("/console/sign-in"); return; }
      // The body of the refusal becomes the message shown in the status line.
      if (!answer.ok) throw new Error(await answer.text());
      const summary = await answer.json();
      // The fields take the range the server answered with, which also fills them when none was
      // asked for.
      document.getElementById("from").value = summary.from;
      document.getElementById("to").value = summary.to;
      document.getElementById("from").max = summary.today;
      document.getElementById("to").max = summary.today;
      // Drawn before the state turns to ready, so that an error in drawing ends as failed.
      render(summary);
      status.textContent = summary.from + " 至 " + summary.to + "（今天 " + summary.today + "）";
      document.body.dataset.state = "ready";
    } catch (problem) {
      // The fields keep what was asked for, to be corrected.
      status.textContent = "读取失败：" + problem.message;
      status.classList.add("failed");
      document.body.dataset.state = "failed";
    }
  }

  // A new range loads only the summary: the page and its files stay.
  document.getElementById("range").addEventListener("submit", event => {
    // Without this the browser would submit the form and load the whole page again.
    event.preventDefault();
    const from = document.getElementById("from").value, to = document.getElementById("to").value;
    // The address must change before load, which reads the range from it. pushState raises no
    // popstate event, hence the call by hand.
    window.history.pushState(null, "", "/console/?from=" + encodeURIComponent(from) + "&to=" + encodeURIComponent(to));
    load();
  });
  // Back and forward change the address without loading the page, so the summary is read again for
  // it.
  window.addEventListener("popstate", load);

  addDownloads();
  load();
})();
