/*
 * Builds the sign-in page's HTML as strings and writes it out. Continue, SignInOrCreate, Claim and
 * Message each make a body from the small private helpers, and WriteAsync puts that body into the
 * full document with its headers. Values from people or requests are encoded by the helper that
 * places them, while finished markup passes through unencoded. A new piece of text therefore has
 * to go through Html exactly once: skipping it lets markup in, and doing it twice shows the
 * entities to the reader.
 */
using System.Net;
using System.Text;
using Quorrel.Server.Accounts;
using Quorrel.Server.Backend;

namespace Quorrel.Server.Social;

/// <summary>
/// The HTML of the sign-in page, in the game's own look: the felt green, a dark slate panel with a gold rim,
/// gold for what matters. Every form carries the game's request and the browser's anti-forgery token; the
/// page never names anyone but the person signed in in this browser.
/// </summary>
public static class SignInPageView
{
    /// <summary>
    /// Serves as both the browser's title and the heading, for the sign-in forms and the Continue
    /// page alike; the claim page and the refusals pass their own.
    /// </summary>
    public const string Title = "Sign in to play Quorrel";

    /// <summary>What the forms carry besides their own fields.</summary>
    public sealed record Context(SignInPage.Request Request, string FormToken);

    /// <summary>Values typed into the forms, shown again when a form comes back with a problem (never the passwords).</summary>
    public sealed record Typed(string Name = "", string UserName = "");

    /// <summary>The page of a browser signed in here: continue with one click, or sign out.</summary>
    public static string Continue(Context context, SocialPerson person, string? problem) => new StringBuilder()
        .Append(Problem(problem))
        .Append(Portrait(person))
        .Append(Form(context, "continue", $"<button type=\"submit\" class=\"primary\" autofocus>Continue as {Html(person.FirstName)}</button>"))
        .Append(Form(context, "signout", $"<button type=\"submit\" class=\"link\">Not {Html(person.FirstName)}? Use another account</button>"))
        .Append(Note)
        .ToString();

    /// <summary>Sign in with a user name and a password, or create a person.</summary>
    public static string SignInOrCreate(Context context, string? problem, string? createProblem, Typed typed) => new StringBuilder()
        .Append(Problem(problem))
        .Append(Form(context, "signin", $"""
            {Field("signin-user", "User name", $"""name="user_name" autocomplete="username" maxlength="{SocialPerson.MaxUserNameLength}" required""", typed.UserName,
                autofocus: createProblem is null && typed.UserName.Length == 0)}
            {Field("signin-password", "Password", """name="password" type="password" autocomplete="current-password" required""",
                autofocus: createProblem is null && typed.UserName.Length > 0)}
            <button type="submit" class="primary">Sign in</button>
            """))
        .Append("<hr><h2>New here?</h2>")
        .Append(Problem(createProblem))
        .Append(Form(context, "create", $"""
            {Field("create-name", "Your name (others see it)", $"""name="name" autocomplete="name" maxlength="{SocialPerson.MaxNameLength}" required""", typed.Name, autofocus: createProblem is not null)}
            {Field("create-user", "User name (to sign in)", UserNameAttributes, createProblem is null ? "" : typed.UserName)}
            {NewPasswordFields("create")}
            <button type="submit" class="secondary">Create and continue</button>
            """))
        .Append(Note)
        .ToString();

    /// <summary>A person from before passwords: choose a user name and a password to go on.</summary>
    public static string Claim(Context context, string ticket, SocialPerson person, string? problem, Typed typed) => new StringBuilder()
        .Append("<p class=\"lead\">People here now sign in with a password. Choose a user name and a password to go on.</p>")
        .Append(Problem(problem))
        .Append(Portrait(person))
        .Append(Form(context, "claim", $"""
            <input type="hidden" name="claim" value="{Html(ticket)}">
            {Field("claim-user", "User name (to sign in)", UserNameAttributes, typed.UserName, autofocus: true)}
            {NewPasswordFields("claim")}
            <button type="submit" class="primary">Set the password and continue</button>
            """))
        .Append(Note)
        .ToString();

    /// <summary>
    /// Takes plain text and encodes it, so callers must not pass markup; the result is a body for
    /// WriteAsync.
    /// </summary>
    public static string Message(string text) => $"<p class=\"lead\">{Html(text)}</p>";

    /// <summary>
    /// Encodes the title but inserts the body as it is, so the body must be markup from this
    /// class's builders. The headers and the status are set first because they can no longer change
    /// once the body starts to be sent.
    /// </summary>
    public static async Task WriteAsync(HttpContext http, int status, string title, string body)
    {
        // The forms end in a redirect to the game's loopback address, which form-action must allow.
        PrivatePageHeaders.Apply(http.Response, status, "default-src 'none'; img-src 'self'; style-src 'unsafe-inline'; base-uri 'none'; "
            + "frame-ancestors 'none'; form-action 'self' http://127.0.0.1:* http://[::1]:*");
        // With two dollar signs only double braces insert a value, and single ones would be plain
        // text. The braces inside Style are untouched either way, as it is inserted as a finished
        // string.
        await http.Response.WriteAsync($$"""
            <!doctype html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{{Html(title)}}</title>
            <style>{{Style}}</style>
            </head>
            <body><main>
            <div class="brand">QUORREL</div>
            <section class="panel"><h1>{{Html(title)}}</h1>
            {{body}}
            </section>
            </main></body>
            </html>
            """, http.RequestAborted);
    }

    /// <summary>
    /// Appended below the forms as ready markup, without encoding.
    /// </summary>
    private const string Note = "<p class=\"note\">Quorrel receives your first name, your picture and the people here you can invite.</p>";

    /// <summary>
    /// Repeats the rule of PersonRules.UserNameKey so that the browser can complain before posting;
    /// the server still decides, and the two must change together. The dash is escaped because
    /// browsers compile the pattern in a mode where a bare one in a character class is an error,
    /// and a pattern that does not compile is ignored.
    /// </summary>
    private const string UserNameAttributes =
        """name="user_name" autocomplete="username" minlength="3" maxlength="30" pattern="[A-Za-z0-9._\-]{3,30}" title="3 to 30 letters, digits, dots, dashes or underscores" required""";

    /// <summary>
    /// The prefix keeps the ids apart ("create-password", "claim-password") so that each label
    /// finds its own input, while the names stay "password" and "confirm", which the post handler
    /// reads for both forms. The length limits are the ones PersonRules.IsPassword checks.
    /// </summary>
    private static string NewPasswordFields(string prefix) =>
        Field(prefix + "-password", $"Password (at least {AccountRules.MinPassword} characters)",
            $"""name="password" type="password" autocomplete="new-password" minlength="{AccountRules.MinPassword}" maxlength="{AccountRules.MaxPassword}" required""")
        + Field(prefix + "-confirm", "Repeat the password",
            $"""name="confirm" type="password" autocomplete="new-password" minlength="{AccountRules.MinPassword}" maxlength="{AccountRules.MaxPassword}" required""");

    /// <summary>
    /// Only the label and the value are encoded; id and attributes go in raw and must be fixed text
    /// from this class. An empty value leaves the attribute out, and the password fields pass none,
    /// so a password is not sent back. Callers set autofocus on one field per page: after a failed
    /// sign-in with a user name typed, that is the password.
    /// </summary>
    private static string Field(string id, string label, string attributes, string value = "", bool autofocus = false) =>
        $"<label for=\"{id}\">{Html(label)}</label><input id=\"{id}\" {attributes}{(value.Length > 0 ? $" value=\"{Html(value)}\"" : "")}{(autofocus ? " autofocus" : "")}>";

    /// <summary>
    /// Each form sends the game's request along again, because the post handler reads it from the
    /// form and keeps nothing from the earlier GET. The action must match a case in SignInPage's
    /// switch, otherwise the post is answered with a 400. The fields are markup and are not encoded
    /// here.
    /// </summary>
    private static string Form(Context context, string action, string fields) =>
        $"<form method=\"post\" action=\"{SignInPage.Path}\">{context.Request.HiddenFields()}{Hidden("form_token", context.FormToken)}{Hidden("action", action)}{fields}</form>";

    /// <summary>
    /// The picture comes from this server, which the page's img-src 'self' requires. The user name
    /// line is left out when there is none, as for a person who is still to claim their account.
    /// </summary>
    private static string Portrait(SocialPerson person) =>
        $"<div class=\"person\"><img src=\"/social/picture/{Html(person.Id)}?size=128\" alt=\"\" width=\"64\" height=\"64\">"
        + $"<div><div class=\"who\">{Html(person.Name)}</div>{(person.UserName is { } user ? $"<div class=\"muted\">{Html(user)}</div>" : "")}</div></div>";

    /// <summary>
    /// Null gives an empty string, so the builders can append it without a check of their own;
    /// role="alert" has screen readers announce the text.
    /// </summary>
    private static string Problem(string? problem) => problem is null ? "" : $"<p class=\"error\" role=\"alert\">{Html(problem)}</p>";

    /// <summary>
    /// Also used by Request.HiddenFields. The state is free text from the game: a quote in it
    /// becomes &amp;quot; here, and the browser turns it back before posting, so the game receives
    /// the same state.
    /// </summary>
    internal static string Hidden(string name, string value) => $"<input type=\"hidden\" name=\"{name}\" value=\"{Html(value)}\">";

    /// <summary>
    /// Encodes angle brackets, ampersands and both kinds of quote, which suits element text and
    /// quoted attributes; it does not escape a value for use in a URL.
    /// </summary>
    private static string Html(string text) => WebUtility.HtmlEncode(text);

    /// <summary>
    /// Goes inside the page's style element, which the policy in WriteAsync allows through
    /// 'unsafe-inline'. The same policy blocks web fonts and outside style sheets, so the font
    /// names must be ones the computer has. The -30px margin of hr cancels the panel's 30px side
    /// padding to make the line reach both edges; change them together.
    /// </summary>
    private const string Style = """
        :root{color-scheme:dark}
        *{box-sizing:border-box}
        body{margin:0;min-height:100vh;font-family:"DejaVu Sans",Verdana,sans-serif;color:#f5f0e4;
          background:#0e3b28 radial-gradient(ellipse at 50% 20%,#1e6a47 0%,#0e3b28 65%) fixed}
        main{max-width:470px;margin:0 auto;padding:28px 18px 40px}
        .brand{font-weight:bold;font-size:46px;letter-spacing:5px;color:#e3b14b;text-align:center;margin:4px 0 18px;text-shadow:0 4px 10px rgba(0,0,0,.45)}
        .panel{background:#26343d;border:2px solid #e3b14b;border-radius:16px;padding:24px 30px 20px;box-shadow:0 6px 22px rgba(0,0,0,.45)}
        h1{color:#e3b14b;font-size:26px;text-align:center;margin:0 0 14px}
        h2{color:#e3b14b;font-size:19px;text-align:center;margin:20px 0 4px}
        hr{border:none;border-top:1px solid #344651;margin:22px -30px 0}
        .lead{color:#a7b3ad;text-align:center;margin:0 0 14px}
        label{display:block;color:#a7b3ad;font-weight:bold;font-size:13px;margin:12px 0 5px}
        input{display:block;width:100%;font:inherit;font-size:17px;padding:10px 12px;border-radius:8px;border:1px solid #a7b3ad;background:#344651;color:#f5f0e4}
        input:focus{outline:none;border-color:#e3b14b;box-shadow:0 0 0 1px #e3b14b}
        button{display:block;width:100%;font:inherit;font-weight:bold;font-size:17px;padding:13px;margin:18px 0 2px;border-radius:10px;border:2px solid #e3b14b;cursor:pointer;box-shadow:0 4px 10px rgba(0,0,0,.35)}
        button.primary{background:#e3b14b;color:#2b1f08}
        button.primary:hover{background:#f5d27e}
        button.secondary{background:#344651;color:#f5f0e4}
        button.secondary:hover{background:#3e5361}
        button.link{background:none;border:none;box-shadow:none;color:#a7b3ad;font-weight:normal;font-size:14px;padding:6px;margin:6px 0 0;text-decoration:underline}
        .person{display:flex;align-items:center;justify-content:center;gap:14px;margin:6px 0 4px}
        .person img{border-radius:50%;border:2px solid #e3b14b;background:#1a242c}
        .who{font-size:20px;font-weight:bold}
        .muted{color:#a7b3ad;font-size:14px}
        .error{background:rgba(213,85,78,.16);border:1px solid #d5554e;color:#f7cfcb;border-radius:8px;padding:10px 12px;margin:4px 0 10px}
        .note{color:#a7b3ad;font-size:13px;text-align:center;margin:20px 0 0}
        """;
}
