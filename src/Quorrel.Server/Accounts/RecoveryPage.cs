/*
 * Serves the password recovery page with a GET and a POST on one path. The GET checks the link's
 * token and renders a form that carries it in a hidden field; the POST reads it back, compares the
 * two passwords and lets AccountRecovery decide the outcome. Nothing is kept here between the two
 * requests, so the token must survive each redisplay of the form. Each branch answers through
 * WritePageAsync, which sets the status and headers before the body.
 */
using System.Net;
using Quorrel.Server.Backend;

namespace Quorrel.Server.Accounts;

/// <summary>
/// The page a recovery link opens: a small form that sets a new password. The link's one-time
/// token travels in the form and is spent by the first successful submission, which is what
/// keeps a forged submission from another site from doing anything.
/// </summary>
public static class RecoveryPage
{
    public static void MapRecoveryPage(this IEndpointRouteBuilder app)
    {
        app.MapGet(AccountRecovery.PagePath, async (HttpContext http) =>
        {
            // A missing parameter becomes an empty string rather than null, so the check below
            // also handles a link without a token.
            var token = http.Request.Query["token"].ToString();
            // Resolved from the request's own services because AccountRecovery is registered as
            // scoped.
            var recovery = http.RequestServices.GetRequiredService<AccountRecovery>();
            // This only decides which page to show. The link may expire or be used while the form
            // is open, so the POST relies on the result of ResetAsync instead.
            if (!await recovery.IsUsableAsync(token, http.RequestAborted))
                await WritePageAsync(http, 400, "Link not valid", "<p>This link has expired or has already been used. Ask the game for a new recovery mail.</p>");
            else
                await WritePageAsync(http, 200, "Choose a new password", Form(token, null));
        });

        app.MapPost(AccountRecovery.PagePath, async (HttpContext http) =>
        {
            if (await FormReading.TryReadAsync(http) is not { } form)
            {
                // Without a readable form there is no token to put back, so this page offers no
                // new form.
                await WritePageAsync(http, 400, "Link not valid", "<p>The form was not sent correctly.</p>");
                return;
            }
            var token = form["token"].ToString();
            var password = form["password"].ToString();
            // Compared before ResetAsync is called, so a typing mistake does not spend the token
            // and the same link can be tried again. Two missing fields compare equal and go on to
            // ResetAsync.
            if (password != form["confirm"].ToString())
            {
                await WritePageAsync(http, 400, "Choose a new password", Form(token, "The two passwords differ."));
                return;
            }
            var recovery = http.RequestServices.GetRequiredService<AccountRecovery>();
            switch (await recovery.ResetAsync(token, password, http.RequestAborted))
            {
                case AccountRecovery.ResetOutcome.Changed:
                    await WritePageAsync(http, 200, "Password changed", "<p>Your password has been changed. Log in with it in the game.</p>");
                    break;
                // The form returns with the same token, since only a successful change spends it;
                // the typed passwords are not sent back.
                case AccountRecovery.ResetOutcome.InvalidPassword:
                    await WritePageAsync(http, 400, "Choose a new password",
                        Form(token, $"The password must be {AccountRules.MinPassword} to {AccountRules.MaxPassword} characters."));
                    break;
                // Any other outcome is shown as a dead link, with the same text as the GET, and
                // without a form.
                default:
                    await WritePageAsync(http, 400, "Link not valid", "<p>This link has expired or has already been used. Ask the game for a new recovery mail.</p>");
                    break;
            }
        });
    }

    /// <summary>
    /// The token comes from the request, so it is encoded before it enters the attribute: a double
    /// quote becomes &amp;quot; and cannot end the value. The minlength and maxlength limits act
    /// only in the browser; a submission that bypasses them is answered through InvalidPassword. A
    /// null problem leaves out the message paragraph.
    /// </summary>
    private static string Form(string token, string? problem) => $"""
        {(problem is null ? "" : $"<p class=\"problem\">{WebUtility.HtmlEncode(problem)}</p>")}
        <form method="post" action="{AccountRecovery.PagePath}">
          <input type="hidden" name="token" value="{WebUtility.HtmlEncode(token)}">
          <label>New password <input type="password" name="password" minlength="{AccountRules.MinPassword}" maxlength="{AccountRules.MaxPassword}" required autocomplete="new-password"></label>
          <label>Repeat it <input type="password" name="confirm" minlength="{AccountRules.MinPassword}" maxlength="{AccountRules.MaxPassword}" required autocomplete="new-password"></label>
          <button type="submit">Set password</button>
        </form>
        """;

    /// <summary>
    /// Encodes the title but inserts the body as raw HTML, so callers must encode any request data
    /// they put in it, as Form does.
    /// </summary>
    private static Task WritePageAsync(HttpContext http, int status, string title, string body)
    {
        // Runs before the first write, because status and headers cannot change once the response
        // has started. The policy permits inline styles and form posts to this origin only; a
        // script, image or web font added to the page would be blocked until the policy is changed
        // too.
        PrivatePageHeaders.Apply(http.Response, status, "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'");
        // The two dollar signs make single braces literal, as the style rules need; only double
        // braces insert a value.
        return http.Response.WriteAsync($$"""
            <!DOCTYPE html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>Quorrel - {{WebUtility.HtmlEncode(title)}}</title>
            <style>
              /* The game's own look: deep felt behind a dark panel, gold title and button. */
              * { box-sizing: border-box; }
              body { margin: 0; min-height: 100vh; display: flex; align-items: center; justify-content: center; padding: 24px;
                     font-family: "DejaVu Sans", "Segoe UI", Helvetica, Arial, sans-serif; color: #f5f0e4;
                     background: radial-gradient(ellipse at center, #1e6a47 0%, #0e3b28 70%); }
              main { width: 100%; max-width: 30em; padding: 2em 2.2em 2.2em; border-radius: 18px; background: #26343d;
                     border: 2px solid rgba(227, 177, 75, 0.55); box-shadow: 0 12px 32px rgba(0, 0, 0, 0.45); }
              .brand { margin: 0; color: #e3b14b; font-size: 0.9em; font-weight: bold; letter-spacing: 0.3em; text-align: center; }
              h1 { margin: 0.3em 0 1em; color: #e3b14b; font-size: 1.6em; text-align: center; }
              p { line-height: 1.45; }
              label { display: block; margin: 1em 0; color: #a7b3ad; font-size: 0.9em; font-weight: bold; }
              input { display: block; width: 100%; margin-top: 0.4em; padding: 0.7em 0.8em; border-radius: 10px; border: 1px solid #a7b3ad;
                      background: #1a242c; color: #f5f0e4; font-size: 1.05em; }
              input:focus { outline: none; border-color: #e3b14b; }
              button { width: 100%; margin-top: 1.2em; padding: 0.8em; border: none; border-radius: 12px; background: #e3b14b; color: #2b1f08;
                       font-size: 1.1em; font-weight: bold; cursor: pointer; }
              button:hover { background: #f5d27e; }
              .problem { color: #d5554e; font-weight: bold; }
            </style>
            </head>
            <body>
            <main>
            <p class="brand">QUORREL</p>
            <h1>{{WebUtility.HtmlEncode(title)}}</h1>
            {{body}}
            </main>
            </body>
            </html>
            """, http.RequestAborted);
    }
}
