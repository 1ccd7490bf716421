/*
 * Serves the password form behind a recovery link and handles its submission. GET asks
 * AccountRecovery whether the token is usable and puts it in a hidden field; POST reads it back,
 * compares the two passwords and leaves the rest to ResetAsync, whose outcome selects the answer.
 * Form builds the inner markup, and WritePageAsync wraps every answer in the same page and
 * headers.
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
        // Showing the form only looks the token up and does not spend it, so opening or reloading
        // the link leaves it usable.
        app.MapGet(AccountRecovery.PagePath, async (HttpContext http) =>
        {
            // A missing parameter becomes an empty string, which IsUsableAsync rejects, so the
            // page answers 400.
            var token = http.Request.Query["token"].ToString();
            var recovery = http.RequestServices.GetRequiredService<AccountRecovery>();
            if (!await recovery.IsUsableAsync(token, http.RequestAborted))
                await WritePageAsync(http, 400, "Link not valid", "<p>This link has expired or has already been used. Ask the game for a new recovery mail.</p>");
            else
                await WritePageAsync(http, 200, "Choose a new password", Form(token, null));
        });

        app.MapPost(AccountRecovery.PagePath, async (HttpContext http) =>
        {
            if (await FormReading.TryReadAsync(http) is not { } form)
            {
                await WritePageAsync(http, 400, "Link not valid", "<p>The form was not sent correctly.</p>");
                return;
            }
            var token = form["token"].ToString();
            var password = form["password"].ToString();
            // Compared before ResetAsync is called, so a typing slip does not cost the player the
            // link; the form comes back with the same token.
            if (password != form["confirm"].ToString())
            {
                await WritePageAsync(http, 400, "Choose a new password", Form(token, "The two passwords differ."));
                return;
            }
            var recovery = http.RequestServices.GetRequiredService<AccountRecovery>();
            // ResetAsync checks the password length before it touches the stored token: five
            // characters give InvalidPassword, and the link still works for another try.
            switch (await recovery.ResetAsync(token, password, http.RequestAborted))
            {
                case AccountRecovery.ResetOutcome.Changed:
                    await WritePageAsync(http, 200, "Password changed", "<p>Your password has been changed. Log in with it in the game.</p>");
                    break;
                case AccountRecovery.ResetOutcome.InvalidPassword:
                    await WritePageAsync(http, 400, "Choose a new password",
                        Form(token, $"The password must be {AccountRules.MinPassword} to {AccountRules.MaxPassword} characters."));
                    break;
                // Covers InvalidLink, including a link that was spent or expired after the form
                // was shown.
                default:
                    await WritePageAsync(http, 400, "Link not valid", "<p>This link has expired or has already been used. Ask the game for a new recovery mail.</p>");
                    break;
            }
        });
    }

    /// <summary>
    /// The token comes from the request and the result goes into the page as raw markup, so it has
    /// to be encoded here. The length limits in the inputs only guide the browser; ResetAsync
    /// enforces them.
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
    /// The title is encoded but the body is written as it stands, so callers must encode any
    /// request value they put in it.
    /// </summary>
    private static Task WritePageAsync(HttpContext http, int status, string title, string body)
    {
        // Status and headers have to be set before WriteAsync, which starts the response and fixes
        // them.
        http.Response.StatusCode = status;
        http.Response.ContentType = "text/html; charset=utf-8";
        var headers = http.Response.Headers;
        // The form contains a live token, so the page must not be kept in a cache; the next header
        // keeps the address, with the token in its query, out of the Referer of later requests.
        headers.CacheControl = "no-store";
        headers["Referrer-Policy"] = "no-referrer";
        headers["X-Frame-Options"] = "DENY";
        headers["X-Content-Type-Options"] = "nosniff";
        // Everything is blocked except what the page uses: its inline style block and a form
        // posting to this server. A script, image or outside stylesheet added to the page would
        // need a change here.
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'";
        // With two dollar signs only doubled braces interpolate, so the single braces of the CSS
        // stay literal.
        return http.Response.WriteAsync($$"""
            <!DOCTYPE html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>Quorrel - {{WebUtility.HtmlEncode(title)}}</title>
            <style>
              body { font-family: sans-serif; max-width: 28em; margin: 3em auto; padding: 0 1em; }
              label { display: block; margin: 0.8em 0; }
              input { display: block; width: 100%; padding: 0.4em; }
              .problem { color: #b00020; }
            </style>
            </head>
            <body>
            <h1>{{WebUtility.HtmlEncode(title)}}</h1>
            {{body}}
            </body>
            </html>
            """, http.RequestAborted);
    }
}
