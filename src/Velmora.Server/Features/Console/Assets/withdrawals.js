// The withdrawal review: lists the open requests with what an operator weighs, and sends each decision
// with the session's form token. Texts from the data go in as text, never as markup.
"use strict";

// The function wrapper keeps these names out of the global scope. load fetches both lists and has
// review build a card for each open request; a card's buttons call decide, which posts the choice
// and, once it is accepted, calls load again, so the page is redrawn from the server's answer and
// not patched by hand.
(function () {
  // Read once as the script runs, so the body tag must already be parsed by then. decide sends
  // this value with each post.
  const formToken = document.body.dataset.formToken;
  const stateNames = { open: "审核中", paid: "已打款", refused: "已退回" };
  // Takes Unix seconds, while Date wants milliseconds: 60 becomes 60000, one minute past the
  // epoch. Just null gives the dash, so 0 still prints as a time. The time shown is in the
  // browser's zone, which may differ from the server's.
  const when = seconds => seconds === null ? "–" : new Date(seconds * 1000).toLocaleString("zh-CN", { hour12: false });

  function element(tag, className, text) {
    const made = document.createElement(tag);
    if (className) made.className = className;
    if (text !== undefined) made.textContent = text;
    return made;
  }

  // Empties the target first, because the decided table is filled again on each load and would
  // otherwise gain a second set of rows.
  function table(target, head, rows) {
    target.replaceChildren();
    const headRow = target.createTHead().insertRow();
    for (const text of head) headRow.appendChild(element("th", "", text));
    const body = target.createTBody();
    for (const row of rows) {
      const line = body.insertRow();
      for (const value of row) line.insertCell().textContent = value;
    }
  }

  async function decide(id, decision, reason, status) {
    // A URLSearchParams body makes fetch send an ordinary URL-encoded form and set its content
    // type.
    const form = new URLSearchParams({ form_token: formToken, decision: decision, reason: reason });
    const answer = await fetch("/console/api/withdrawals/" + id, { method: "POST", body: form, credentials: "same-origin" });
    if (answer.status === 401) { window.location.assign("/console/sign-in"); return; }
    if (!answer.ok) {
      // A refused decision leaves the card in place with the server's own words under it, so the
      // typed reason is kept for another try.
      status.textContent = await answer.text();
      status.classList.add("failed");
      return;
    }
    // Rebuilds all the cards, so a reason half typed in another card is lost.
    await load();
  }

  function review(item) {
    const card = element("section", "review");
    card.dataset.id = item.id;
    card.appendChild(element("h3", "", "玩家 " + item.playerId + " · 提现 " + item.amount + " 元"));
    const facts = element("dl", "facts");
    for (const [name, value] of [["申请时间", when(item.createdAt)], ["当前余额", item.balance + " 元"],
      ["同地址当天注册数", String(item.signals.accountsFromAddressThatDay)], ["节奏拒绝次数", String(item.signals.paceRefusals)],
      ["每个红包的广告上报", String(item.signals.adReportsPerPacket)]]) {
      facts.appendChild(element("dt", "", name));
      facts.appendChild(element("dd", "", value));
    }
    card.appendChild(facts);
    const history = element("details");
    history.appendChild(element("summary", "", "最近 14 天入账"));
    const box = element("div", "table-box");
    const days = element("table");
    table(days, ["日期", "红包", "金额（元）"], item.history.map(d => [d.day, String(d.packets), d.money]));
    box.appendChild(days);
    history.appendChild(box);
    if (item.earlier.length > 0) {
      const earlier = element("table");
      // A state without a label in stateNames is shown as its raw value.
      table(earlier, ["以前的提现", "金额", "结果", "理由", "处理时间"],
        item.earlier.map(e => [when(e.createdAt), e.amount, stateNames[e.state] || e.state, e.reason || "", when(e.decidedAt)]));
      history.appendChild(earlier);
    }
    card.appendChild(history);
    const actions = element("div", "actions");
    const paid = element("button", "paid", "已打款");
    const reason = element("input", "reason");
    reason.type = "text";
    reason.maxLength = 100;
    reason.placeholder = "退回理由";
    reason.setAttribute("aria-label", "退回理由");
    const refuse = element("button", "refuse", "退回");
    const status = element("p", "status");
    paid.addEventListener("click", () => {
      // Sends an empty reason even if the field holds text.
      if (window.confirm("确认已在游戏外给玩家 " + item.playerId + " 打款 " + item.amount + " 元？此结果不能更改。")) decide(item.id, "paid", "", status);
    });
    refuse.addEventListener("click", () => {
      // A reason of spaces alone counts as empty and stops here, before the confirmation;
      // otherwise the text is sent untrimmed.
      if (reason.value.trim() === "") { status.textContent = "退回需要写明理由。"; status.classList.add("failed"); reason.focus(); return; }
      if (window.confirm("确认退回玩家 " + item.playerId + " 的 " + item.amount + " 元？金额将回到其余额，此结果不能更改。")) decide(item.id, "refused", reason.value, status);
    });
    actions.append(paid, reason, refuse);
    card.append(actions, status);
    return card;
  }

  async function load() {
    const status = document.getElementById("status");
    try {
      const answer = await fetch("/console/api/withdrawals", { credentials: "same-origin", cache: "no-store" });
      if (answer.status === 401) { window.location.assign("/console/sign-in"); return; }
      // Thrown so that the catch below shows the server's text the same way as a network or
      // parsing failure.
      if (!answer.ok) throw new Error(await answer.text());
      const list = await answer.json();
      const open = document.getElementById("open");
      open.replaceChildren(...list.open.map(review));
      if (list.open.length === 0) open.appendChild(element("p", "empty", "没有待审核的提现。"));
      table(document.getElementById("table-decided"), ["处理时间", "玩家", "金额（元）", "结果", "理由", "申请时间"],
        list.decided.map(d => [when(d.decidedAt), String(d.playerId), d.amount, stateNames[d.state] || d.state, d.reason || "", when(d.createdAt)]));
      status.textContent = "待审核 " + list.open.length + " 笔";
      status.classList.remove("failed");
      document.body.dataset.state = "ready";
    } catch (problem) {
      // A failed fetch leaves the cards and table drawn earlier on the page.
      status.textContent = "读取失败：" + problem.message;
      status.classList.add("failed");
      document.body.dataset.state = "failed";
    }
  }

  load();
})();
