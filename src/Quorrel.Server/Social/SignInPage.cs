using Quorrel.Server.Backend;
using static Quorrel.Server.Social.SignInPageView;

namespace Quorrel.Server.Social;

/// <summary>
/// The stand-in social network's sign-in page, opened by the game in the system browser. A person signs in
/// with a user name and a password, creates themselves, or, when this browser is signed in already,
/// continues with one click; then the browser goes back to the game's loopback address with a one-time code.
/// A person from before passwords comes with a claim ticket and chooses a password first. The page never
/// lists who exists.
/// </summary>
public static class SignInPage
{
    public const string Path = "/social/oauth/authorize";

    /// <summary>The request of the game, as the page's query and its forms carry it.</summary>
    public sealed record Request(string ClientId, string RedirectUri, string Challenge, string State)
    {
        /// <summary>The request, or the reason it is refused (no redirect to an address that is not the game's).</summary>
        public static (Request? Request, string? Problem) Read(Func<string, string> field, string application)
        {
            if (field("response_type") != "code") return (null, "Only the authorization-code flow is offered.");
            var clientId = field("client_id");
            if (clientId.Length == 0) return (null, "The request names no application.");
            if (clientId != application) return (null, "The request names an application this network does not know.");
            var redirect = field("redirect_uri");
            // The address goes into the Location header: nothing but printable ASCII may reach it.
            if (!redirect.All(c => c is > ' ' and < '\u007f')) return (null, "The return address holds characters an address cannot hold.");
            if (!LoopbackRedirect.IsAllowed(redirect)) return (null, "The return address is not a loopback address of this computer.");
            if (field("code_challenge_method") != "S256") return (null, "The request needs a S256 code challenge.");
            var challenge = field("code_challenge");
            if (challenge.Length != 43) return (null, "The code challenge is not a S256 challenge.");
            var state = field("state");
            if (state.Length > 200) return (null, "The request's state is too long.");
            return (new Request(clientId, redirect, challenge, state), null);
        }

        public string HiddenFields() =>
            Hidden("response_type", "code") + Hidden("client_id", ClientId) + Hidden("redirect_uri", RedirectUri) +
            Hidden("code_challenge_method", "S256") + Hidden("code_challenge", Challenge) + Hidden("state", State);
    }

    public static void MapSignInPage(this IEndpointRouteBuilder app)
    {
        app.MapGet(Path, async (HttpContext http, SocialPeople people, BrowserSession session, ClaimTickets tickets, ServerOptions options) =>
        {
            var (request, problem) = Request.Read(name => http.Request.Query[name].ToString(), options.SocialClientId);
            if (request is null)
            {
                await WriteAsync(http, 400, "Sign-in not possible", Message(problem!));
                return;
            }
            var context = new Context(request, session.FormToken(http));
            var ticket = http.Request.Query["claim"].ToString();
            if (ticket.Length > 0 && tickets.PersonOf(ticket) is { } claimed && await people.FindAsync(claimed, http.RequestAborted) is { HasPassword: false } person)
            {
                await WriteAsync(http, 200, $"Welcome back, {person.FirstName}", Claim(context, ticket, person, null, new Typed()));
                return;
            }
            await WritePageAsync(http, 200, context, await SignedInAsync(http, people, session), null, new Typed());
        });

        app.MapPost(Path, async (HttpContext http, SocialPeople people, BrowserSession session, ServerOptions options, SignInLimits limits) =>
        {
            if (await FormReading.TryReadAsync(http) is not { } form)
            {
                await WriteAsync(http, 400, "Sign-in not possible", Message("The form was not sent correctly."));
                return;
            }
            var (request, problem) = Request.Read(name => form[name].ToString(), options.SocialClientId);
            if (request is null)
            {
                await WriteAsync(http, 400, "Sign-in not possible", Message(problem!));
                return;
            }
            if (!session.FormTokenMatches(http, form["form_token"].ToString()))
            {
                // A post from another site's page, or from a page this browser no longer has the cookie of.
                await WriteAsync(http, 400, "Sign-in not possible", Message("This page has expired. Start the sign-in again from Quorrel."));
                return;
            }
            var address = AddressGroup.Of(http);
            var context = new Context(request, session.FormToken(http));
            if (!limits.TakePost(address))
            {
                await WritePageAsync(http, 429, context, null, "Too many attempts from your network address. Wait a minute and try again.", new Typed());
                return;
            }
            var flow = new SignInFlow(http, context, people, session, address);
            switch (form["action"].ToString())
            {
                case "continue": await flow.ContinueAsync(); break;
                case "signout":
                    session.SignOut(http);
                    await WritePageAsync(http, 200, context, null, null, new Typed());
                    break;
                case "signin": await flow.SignInAsync(form["user_name"].ToString(), form["password"].ToString()); break;
                case "create":
                    await flow.CreateAsync(form["name"].ToString(), form["user_name"].ToString(), form["password"].ToString(), form["confirm"].ToString());
                    break;
                case "claim":
                    await flow.ClaimAsync(form["claim"].ToString(), form["user_name"].ToString(), form["password"].ToString(), form["confirm"].ToString());
                    break;
                default:
                    await WriteAsync(http, 400, "Sign-in not possible", Message("The form was not sent correctly."));
                    break;
            }
        });
    }

    /// <summary>The person this browser is signed in as, while they exist and have a password.</summary>
    internal static async Task<SocialPerson?> SignedInAsync(HttpContext http, SocialPeople people, BrowserSession session) =>
        session.PersonOf(http) is { } id && await people.FindAsync(id, http.RequestAborted) is { HasPassword: true } person ? person : null;

    /// <summary>The page of this browser: continue as the signed-in person, or the sign-in and sign-up forms.</summary>
    internal static Task WritePageAsync(HttpContext http, int status, Context context, SocialPerson? signedIn, string? problem, Typed typed,
        string? createProblem = null) =>
        signedIn is not null
            ? WriteAsync(http, status, Title, Continue(context, signedIn, problem))
            : WriteAsync(http, status, Title, SignInOrCreate(context, problem, createProblem, typed));
}
