/*
 * Serves an HTML page at one path, where GET shows the choices and POST acts on one. Both build a
 * Request through Request.Read, so the same checks run on the query and on the submitted form. The
 * page keeps no session: HiddenFields writes the request into each form, and the POST gets it back
 * from there. A successful POST finds or creates the identity, has AuthorizationCodes issue a code
 * bound to it, and redirects the browser to the game, which trades the code at the token endpoint.
 * WriteAsync sends all the HTML, error pages included.
 */
using System.Net;
using System.Text;
using Quorrel.Server.Backend;

namespace Quorrel.Server.Social;

/// <summary>
/// The stand-in social network's sign-in page, opened by the game in the system browser: choose one of the
/// identities or create one, and the browser goes back to the game's loopback address with a one-time code.
/// </summary>
public static class SignInPage
{
    public const string Path = "/social/oauth/authorize";

    /// <summary>The request of the game, as the page's query and its forms carry it.</summary>
    public sealed record Request(string ClientId, string RedirectUri, string Challenge, string State)
    {
        /// <summary>The request, or the reason it is refused (no redirect to an address that is not the game's).</summary>
        public static (Request? Request, string? Problem) Read(Func<string, string> field)
        {
            // The checks run in order and the first failure is reported. A field that was not sent
            // arrives as an empty string, so it fails here like a wrong value.
            if (field("response_type") != "code") return (null, "Only the authorization-code flow is offered.");
            var clientId = field("client_id");
            if (clientId.Length is 0 or > 100) return (null, "The request names no application.");
            var redirect = field("redirect_uri");
            // This has to pass before a Request exists, because the POST handler redirects to the
            // address without looking at it again. It also rules out a fragment, which lets the
            // handler append its query at the end.
            if (!LoopbackRedirect.IsAllowed(redirect)) return (null, "The return address is not a loopback address of this computer.");
            if (field("code_challenge_method") != "S256") return (null, "The request needs a S256 code challenge.");
            var challenge = field("code_challenge");
            // A SHA-256 hash is 32 bytes, which is 43 characters in unpadded base64url, the form
            // Pkce.Challenge produces. Another length could never match a verifier.
            if (challenge.Length != 43) return (null, "The code challenge is not a S256 challenge.");
            var state = field("state");
            // State is optional: an empty one passes and is left out of the redirect.
            if (state.Length > 200) return (null, "The request's state is too long.");
            return (new Request(clientId, redirect, challenge, state), null);
        }

        /// <summary>
        /// The names must stay those that Read asks for, fixed values included, or the POST of a
        /// valid page would be refused.
        /// </summary>
        public string HiddenFields() =>
            Hidden("response_type", "code") + Hidden("client_id", ClientId) + Hidden("redirect_uri", RedirectUri) +
            Hidden("code_challenge_method", "S256") + Hidden("code_challenge", Challenge) + Hidden("state", State);

        /// <summary>
        /// Values come from the query, so they are encoded before they enter the attribute; names
        /// are literals from HiddenFields and are not.
        /// </summary>
        private static string Hidden(string name, string value) => $"<input type=\"hidden\" name=\"{name}\" value=\"{WebUtility.HtmlEncode(value)}\">";
    }

    public static void MapSignInPage(this IEndpointRouteBuilder app)
    {
        app.MapGet(Path, async (HttpContext http) =>
        {
            var (request, problem) = Request.Read(name => http.Request.Query[name].ToString());
            if (request is null)
            {
                await WriteAsync(http, 400, "Sign-in not possible", $"<p>{WebUtility.HtmlEncode(problem)}</p>");
                return;
            }
            // The identities are looked up only after the request has passed, with null for a
            // first showing without an error.
            await WriteAsync(http, 200, "Sign in to play Quorrel", Choices(request, http.RequestServices.GetRequiredService<SocialIdentities>(), null));
        });

        app.MapPost(Path, async (HttpContext http) =>
        {
            if (await FormReading.TryReadAsync(http) is not { } form)
            {
                await WriteAsync(http, 400, "Sign-in not possible", "<p>The form was not sent correctly.</p>");
                return;
            }
            // The forms have no action and post back to the page's own address, query included,
            // but only the form's fields count here. They are checked again because they come from
            // the browser.
            var (request, problem) = Request.Read(name => form[name].ToString());
            if (request is null)
            {
                await WriteAsync(http, 400, "Sign-in not possible", $"<p>{WebUtility.HtmlEncode(problem)}</p>");
                return;
            }
            var identities = http.RequestServices.GetRequiredService<SocialIdentities>();
            // A button from the list sends "identity" and the new-name form sends "name"; if both
            // arrive, "identity" wins. Running after Read means that a refused request creates
            // nobody.
            var identity = form.ContainsKey("identity") ? identities.Find(form["identity"].ToString()) : identities.Create(form["name"].ToString());
            if (identity is null)
            {
                // Shows the choices again with the request still in the forms, so the player can
                // retry without starting over from the game.
                await WriteAsync(http, 400, "Sign in to play Quorrel", Choices(request, identities,
                    form.ContainsKey("identity") ? "That person is not known here." : $"A name has 1 to {SocialIdentities.MaxNameLength} plain characters."));
                return;
            }
            // The client, address and challenge go in as received, since Redeem compares them
            // exactly with what the game sends later.
            var code = http.RequestServices.GetRequiredService<AuthorizationCodes>().Issue(request.ClientId, request.RedirectUri, request.Challenge, identity.Id);
            // An address ending in "/back" with state "s1" becomes "/back?code=...&state=s1"; one
            // that already has a query, as in "/back?a=1", continues with "&code=...".
            var back = request.RedirectUri + (request.RedirectUri.Contains('?') ? "&" : "?") + "code=" + Uri.EscapeDataString(code)
                + (request.State.Length > 0 ? "&state=" + Uri.EscapeDataString(request.State) : "");
            http.Response.Redirect(back);
        });
    }

    /// <summary>
    /// Returns markup that WriteAsync inserts unchanged, so names, ids and the error are encoded
    /// here.
    /// </summary>
    private static string Choices(Request request, SocialIdentities identities, string? error)
    {
        var html = new StringBuilder();
        if (error is not null) html.Append($"<p class=\"error\">{WebUtility.HtmlEncode(error)}</p>");
        var people = identities.All();
        if (people.Count > 0)
        {
            html.Append("<h2>Continue as</h2><ul class=\"people\">");
            // Shows the last 50 in the order of All(), which bounds the page, as each person gets
            // a form of their own with a full set of hidden fields.
            foreach (var person in people.TakeLast(50))
                html.Append($"<li><form method=\"post\">{request.HiddenFields()}<input type=\"hidden\" name=\"identity\" value=\"{WebUtility.HtmlEncode(person.Id)}\">")
                    .Append($"<button type=\"submit\"><img src=\"/social/picture/{WebUtility.HtmlEncode(person.Id)}?size=64\" alt=\"\" width=\"48\" height=\"48\">{WebUtility.HtmlEncode(person.Name)}</button></form></li>");
            html.Append("</ul>");
        }
        html.Append($"<h2>New here?</h2><form method=\"post\">{request.HiddenFields()}")
            .Append($"<label>Your name <input name=\"name\" maxlength=\"{SocialIdentities.MaxNameLength}\" required autofocus></label>")
            .Append("<button type=\"submit\">Create and continue</button></form>")
            .Append("<p class=\"note\">Quorrel receives your first name, your picture and the people here you can invite.</p>");
        return html.ToString();
    }

    /// <summary>
    /// The title is encoded here but the body is written as it is: a caller must encode any outside
    /// text in it.
    /// </summary>
    private static async Task WriteAsync(HttpContext http, int status, string title, string body)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = "text/html; charset=utf-8";
        http.Response.Headers.CacheControl = "no-store";
        http.Response.Headers["X-Frame-Options"] = "DENY";
        // Each allowance serves a part of the page: 'self' images for the pictures, inline style
        // for the style block. The loopback sources in form-action are there because browsers may
        // apply it to the redirect that answers a form post, which leads to the game.
        http.Response.Headers.ContentSecurityPolicy = "default-src 'none'; img-src 'self'; style-src 'unsafe-inline'; form-action 'self' http://127.0.0.1:* http://[::1]:*";
        await http.Response.WriteAsync($$"""
            <!doctype html><html lang="en"><head><meta charset="utf-8"><title>{{WebUtility.HtmlEncode(title)}}</title>
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <style>
            body{font-family:sans-serif;background:#0e3b28;color:#f5f0e4;max-width:560px;margin:40px auto;padding:0 20px}
            h1{color:#e3b14b}h2{font-size:1.1em;color:#a7b3ad}ul.people{list-style:none;padding:0}
            button{display:flex;align-items:center;gap:12px;width:100%;padding:10px 14px;margin:6px 0;border-radius:12px;border:1px solid #e3b14b;background:#26343d;color:#f5f0e4;font-size:1.05em;cursor:pointer}
            img{border-radius:50%}input{font-size:1.05em;padding:8px;border-radius:8px;border:1px solid #a7b3ad;width:100%;box-sizing:border-box;margin:6px 0}
            .error{color:#d5554e}.note{color:#a7b3ad;font-size:.9em}
            </style></head><body><h1>{{WebUtility.HtmlEncode(title)}}</h1>{{body}}</body></html>
            """, http.RequestAborted);
    }
}
