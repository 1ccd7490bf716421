/*
 * Holds the two HTML pages of the sandbox phone as compile-time constants, so serving one needs no
 * files and no templating. Both splice in the same style sheet by constant concatenation. The
 * landing page is plain markup, while the phone page carries a script that polls the state address
 * below its own address, rebuilds its cards from the JSON it gets, and posts an answer when a
 * button is pressed. That script relies on the route layout, property names and state names that
 * SandboxEndpoints produces, so the two change together.
 */
namespace Quorrel.MpesaSandbox;

/// <summary>
/// The sandbox phone's pages. <see cref="Phone"/> is one phone's screen: it reads that phone's prompts
/// and payouts from the address it was opened at (which holds the phone's key) and approves or
/// declines its prompts there. <see cref="Landing"/> is what the bare address shows: no phone at all.
/// </summary>
internal static class PhonePage
{
    /// <summary>
    /// Must stay a const, because Landing and Phone are const expressions built from it. The script
    /// in Phone sets card, amount, meta, state, approve, decline and empty as class names from its
    /// own code, so renaming one of these here means changing the script's calls to el as well; the
    /// others are used in the markup. The literals are raw but not interpolated, so the braces of
    /// the CSS stand as they are.
    /// </summary>
    private const string Style = """
          body { font-family: system-ui, sans-serif; background: #1d2b22; margin: 0; display: flex; justify-content: center; }
          .phone { width: 360px; min-height: 640px; margin: 24px; background: #f4f6f4; border-radius: 28px; padding: 24px 18px;
                   box-shadow: 0 8px 30px rgba(0,0,0,.5); }
          h1 { font-size: 20px; margin: 0 0 4px; color: #1b5e20; }
          h2 { font-size: 17px; margin: 22px 0 8px; color: #1b5e20; }
          .number { font-size: 15px; font-weight: 600; color: #333; margin-bottom: 4px; letter-spacing: .5px; }
          .hint { color: #555; font-size: 13px; margin-bottom: 16px; }
          .card { background: white; border-radius: 14px; padding: 14px; margin-bottom: 12px; box-shadow: 0 1px 4px rgba(0,0,0,.15); }
          .amount { font-size: 22px; font-weight: 600; }
          .meta { font-size: 12px; color: #666; margin: 4px 0 10px; }
          .state { font-size: 13px; font-weight: 600; }
          button { border: 0; border-radius: 8px; padding: 10px 16px; font-size: 15px; margin-right: 8px; cursor: pointer; }
          .approve { background: #2e7d32; color: white; } .decline { background: #c62828; color: white; }
          .empty { color: #777; text-align: center; margin-top: 24px; }
          .error { color: #c62828; font-size: 13px; }
        """;

    /// <summary>
    /// Served without a key, so it names no phone and tells the visitor nothing beyond how a page
    /// of their own is reached. It has no script and makes no requests. A raw literal drops its
    /// last line break, so the style text follows the opening style tag on the same line, which
    /// HTML accepts.
    /// </summary>
    public const string Landing = """
        <!doctype html>
        <html lang="en">
        <head>
        <meta charset="utf-8">
        <meta name="viewport" content="width=device-width, initial-scale=1">
        <title>Sandbox phone</title>
        <style>
        """ + Style + """
        </style>
        </head>
        <body>
        <div class="phone">
          <h1>M-Pesa sandbox phone</h1>
          <div class="hint">Every phone has its own page. The game opens yours when it sends a payment prompt to your phone.
            Nothing here moves real money.</div>
        </div>
        </body>
        </html>
        """;

    /// <summary>
    /// The script takes its base from the address: opened at /phone/P/K/ it drops the last slash
    /// and reads /phone/P/K/state, which also works under a route prefix. It refreshes at once,
    /// every 1500 ms and after an answer. A failed read shows the error and returns early, leaving
    /// the earlier cards in place. Buttons appear only while the state is exactly 'Waiting', the
    /// name of PromptState.Waiting. Values go in through textContent, so a reference holding markup
    /// shows as text. The post needs its JSON content type, or the endpoint answers 415.
    /// </summary>
    public const string Phone = """
        <!doctype html>
        <html lang="en">
        <head>
        <meta charset="utf-8">
        <meta name="viewport" content="width=device-width, initial-scale=1">
        <title>Sandbox phone</title>
        <style>
        """ + Style + """
        </style>
        </head>
        <body>
        <div class="phone">
          <h1>M-Pesa sandbox phone</h1>
          <div class="number" id="number"></div>
          <div class="hint">Payment prompts sent to this phone appear here. Nothing here moves real money.</div>
          <div id="prompts"><div class="empty">No payment prompts yet.</div></div>
          <h2>Payouts</h2>
          <div id="payouts"><div class="empty">No payouts yet.</div></div>
          <div class="error" id="error"></div>
        </div>
        <script>
        const base = location.pathname.replace(/\/$/, '');
        function el(tag, cls, text) { const e = document.createElement(tag); if (cls) e.className = cls; if (text !== undefined) e.textContent = text; return e; }
        function when(at) { return new Date(at).toLocaleTimeString([], { hour: '2-digit', minute: '2-digit' }); }
        async function answer(id, what) {
          await fetch(base + '/prompts/' + encodeURIComponent(id) + '/' + what, { method: 'POST', headers: { 'Content-Type': 'application/json' }, body: '{}' });
          refresh();
        }
        async function refresh() {
          let state;
          try {
            const response = await fetch(base + '/state', { cache: 'no-store' });
            if (!response.ok) throw new Error('status ' + response.status);
            state = await response.json();
            document.getElementById('error').textContent = '';
          } catch (e) {
            document.getElementById('error').textContent = 'The sandbox does not answer (' + e.message + ').';
            return;
          }
          document.getElementById('number').textContent = '+' + state.phone;
          const prompts = document.getElementById('prompts'); prompts.replaceChildren();
          if (state.prompts.length === 0) prompts.append(el('div', 'empty', 'No payment prompts yet.'));
          for (const p of state.prompts.slice().reverse()) {
            const card = el('div', 'card');
            card.append(el('div', 'amount', 'Pay KSh ' + p.amount));
            card.append(el('div', 'meta', 'to Quorrel, account ' + p.reference + ' · ' + when(p.createdAt)));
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
            card.append(el('div', 'meta', when(p.createdAt)));
            card.append(el('div', 'state', p.state + (p.receipt ? ' · ' + p.receipt : '')));
            payouts.append(card);
          }
        }
        refresh(); setInterval(refresh, 1500);
        </script>
        </body>
        </html>
        """;
}
