/*
 * Holds the whole phone page, markup, style and script, as one constant that SandboxEndpoints
 * sends at /phone. The script polls /phone/state, redraws the prompt and payout lists from that
 * JSON, and posts each approve or decline to /phone/prompts/{id}/{answer} before refreshing. The
 * page stores nothing between polls, so what it shows is the sandbox's state at the last
 * successful fetch. Its script reads property names and state texts that SandboxEndpoints writes,
 * so the two must change together.
 */
namespace Quorrel.MpesaSandbox;

/// <summary>The sandbox phone: a page that lists the payment prompts and lets the player approve or decline each.</summary>
internal static class PhonePage
{
    /// <summary>
    /// The script cuts a trailing /phone from its own path to find the prefix: /sandbox/phone gives
    /// /sandbox, and /phone gives an empty base. Answers carry a JSON content type and a {} body
    /// because the endpoint replies 415 to other types. Buttons appear only while the state text is
    /// exactly Waiting. Values from requests go in through textContent, so they show as text and
    /// are not parsed as markup. The lists are cleared after the fetch succeeds, so a failed poll
    /// leaves the old cards, and slice() copies each array before reverse() puts the last entry on
    /// top.
    /// </summary>
    public const string Html = """
        <!doctype html>
        <html lang="en">
        <head>
        <meta charset="utf-8">
        <meta name="viewport" content="width=device-width, initial-scale=1">
        <title>Sandbox phone</title>
        <style>
          body { font-family: system-ui, sans-serif; background: #1d2b22; margin: 0; display: flex; justify-content: center; }
          .phone { width: 360px; min-height: 640px; margin: 24px; background: #f4f6f4; border-radius: 28px; padding: 24px 18px;
                   box-shadow: 0 8px 30px rgba(0,0,0,.5); }
          h1 { font-size: 20px; margin: 0 0 4px; color: #1b5e20; }
          .hint { color: #555; font-size: 13px; margin-bottom: 16px; }
          .card { background: white; border-radius: 14px; padding: 14px; margin-bottom: 12px; box-shadow: 0 1px 4px rgba(0,0,0,.15); }
          .amount { font-size: 22px; font-weight: 600; }
          .meta { font-size: 12px; color: #666; margin: 4px 0 10px; word-break: break-all; }
          .state { font-size: 13px; font-weight: 600; }
          button { border: 0; border-radius: 8px; padding: 10px 16px; font-size: 15px; margin-right: 8px; cursor: pointer; }
          .approve { background: #2e7d32; color: white; } .decline { background: #c62828; color: white; }
          .empty { color: #777; text-align: center; margin-top: 40px; }
        </style>
        </head>
        <body>
        <div class="phone">
          <h1>M-Pesa sandbox phone</h1>
          <div class="hint">Payment prompts sent to this machine's sandbox appear here. Nothing here moves real money.</div>
          <div id="prompts"><div class="empty">No payment prompts yet.</div></div>
          <h1 style="margin-top:20px">Payouts</h1>
          <div id="payouts"><div class="empty">No payouts yet.</div></div>
        </div>
        <script>
        const base = location.pathname.replace(/\/phone\/?$/, '');
        function el(tag, cls, text) { const e = document.createElement(tag); if (cls) e.className = cls; if (text !== undefined) e.textContent = text; return e; }
        async function answer(id, what) {
          await fetch(base + '/phone/prompts/' + encodeURIComponent(id) + '/' + what, { method: 'POST', headers: { 'Content-Type': 'application/json' }, body: '{}' });
          refresh();
        }
        async function refresh() {
          const state = await (await fetch(base + '/phone/state')).json();
          const prompts = document.getElementById('prompts'); prompts.replaceChildren();
          if (state.prompts.length === 0) prompts.append(el('div', 'empty', 'No payment prompts yet.'));
          for (const p of state.prompts.slice().reverse()) {
            const card = el('div', 'card');
            card.append(el('div', 'amount', 'Pay KSh ' + p.amount));
            card.append(el('div', 'meta', 'to Quorrel, account ' + p.reference + ', from ' + p.phone));
            if (p.state === 'Waiting') {
              const yes = el('button', 'approve', 'Approve'); yes.onclick = () => answer(p.checkoutRequestId, 'approve');
              const no = el('button', 'decline', 'Decline'); no.onclick = () => answer(p.checkoutRequestId, 'decline');
              card.append(yes, no);
            } else {
              card.append(el('div', 'state', p.state + (p.receipt ? ' · receipt ' + p.receipt : '')));
            }
            prompts.append(card);
          }
          const payouts = document.getElementById('payouts'); payouts.replaceChildren();
          if (state.payouts.length === 0) payouts.append(el('div', 'empty', 'No payouts yet.'));
          for (const p of state.payouts.slice().reverse()) {
            const card = el('div', 'card');
            card.append(el('div', 'amount', 'Received KSh ' + p.amount));
            card.append(el('div', 'state', p.state));
            payouts.append(card);
          }
        }
        refresh(); setInterval(refresh, 1500);
        </script>
        </body>
        </html>
        """;
}
