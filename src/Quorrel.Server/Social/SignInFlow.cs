/*
 * Carries out the sign-in page's form actions: continue, sign in, create a person, and claim a
 * person who has no password. SignInPage makes one flow per post and calls one of the four public
 * methods. Each method answers the request once, either with a page explaining a problem (400 or
 * 429) or by signing the browser in and calling Back, which issues a code and redirects. The
 * methods return straight after a refusal, because a response cannot be written twice.
 */
using Quorrel.Server.Backend;
using static Quorrel.Server.Social.SignInPageView;

namespace Quorrel.Server.Social;

/// <summary>
/// What the sign-in page's forms do, once a post has passed the page's own checks (the game's request, the
/// anti-forgery token, the rate of posts): each ends in the way back to the game with a code, or in the page
/// again with what went wrong.
/// </summary>
internal sealed class SignInFlow(HttpContext http, Context context, SocialPeople people, BrowserSession session, string address)
{
    private CancellationToken Cancellation => http.RequestAborted;

    private T Service<T>() where T : notnull => http.RequestServices.GetRequiredService<T>();

    /// <summary>
    /// The form names no person: who continues comes from the browser's session alone, looked up
    /// again because the page may have stayed open after a sign-out in another tab.
    /// </summary>
    public async Task ContinueAsync()
    {
        if (await SignInPage.SignedInAsync(http, people, session) is not { } person)
        {
            await SignInPage.WritePageAsync(http, 400, context, null, "You are no longer signed in here. Sign in again.", new Typed());
            return;
        }
        session.SignIn(http, person.Id);
        Back(person);
    }

    public async Task SignInAsync(string userName, string password)
    {
        var failures = Service<FailedLogins>();
        // Lower-cased so that "Anna" and "ANNA" share one count of failures; the prefix sets the
        // key apart from a plain account name.
        var account = "social:" + userName.ToLowerInvariant();
        var typed = new Typed(UserName: userName);
        // Asked before the password is verified, so while the limit holds even the right password
        // gets a 429.
        if (!failures.Allows(account, address))
        {
            await SignInPage.WritePageAsync(http, 429, context, null, "Too many failed sign-ins. Wait a few minutes and try again.", typed);
            return;
        }
        if (await people.VerifyAsync(userName, password, Cancellation) is not { } person)
        {
            failures.Failed(account, address);
            // One text for every failed verification, so the answer does not tell whether the user
            // name exists.
            await SignInPage.WritePageAsync(http, 400, context, null, "The user name or the password is not right.", typed);
            return;
        }
        failures.Succeeded(account, address);
        session.SignIn(http, person.Id);
        Back(person);
    }

    public async Task CreateAsync(string name, string userName, string password, string confirm)
    {
        var typed = new Typed(name, userName);
        var limits = Service<SignInLimits>();
        var problem = PersonRules.Name(name) is null ? PersonRules.NameRule : NewCredentialsProblem(userName, password, confirm);
        // TakeSignUp uses up an hourly permit, so it runs only once the form passes the checks:
        // two differing passwords cost nothing, but a user name found taken later has cost one.
        if (problem is null && !limits.TakeSignUp(address))
        {
            await CreateRefusedAsync(429, "Too many people were created from your network address in the last hour. Try again later.", typed);
            return;
        }
        if (problem is not null)
        {
            await CreateRefusedAsync(400, problem, typed);
            return;
        }
        // The store gets the keyed hash of the address for its cap per address, not the address
        // itself.
        var (outcome, person) = await people.CreateAsync(name, userName, password, limits.CreatedFrom(address), Cancellation);
        switch (outcome)
        {
            case PersonOutcome.Done:
                session.SignIn(http, person!.Id);
                Back(person);
                break;
            case PersonOutcome.AddressFull:
                await CreateRefusedAsync(429, "Your network address has created as many people as this network allows. Sign in as one of them.", typed);
                break;
            default:
                await CreateRefusedAsync(400, OutcomeProblem(outcome), typed);
                break;
        }
    }

    public async Task ClaimAsync(string ticket, string userName, string password, string confirm)
    {
        var tickets = Service<ClaimTickets>();
        // Checked again on the post, since the ticket may have run out while the form was being
        // filled in: one issued at 12:00 no longer works at 12:10.
        if (tickets.PersonOf(ticket) is not { } id || await people.FindAsync(id, Cancellation) is not { HasPassword: false } person)
        {
            await WriteAsync(http, 400, "Sign-in not possible", Message("This sign-in link has expired or was used already. Start the sign-in again from Quorrel."));
            return;
        }
        var typed = new Typed(UserName: userName);
        var title = $"Welcome back, {person.FirstName}";
        if (NewCredentialsProblem(userName, password, confirm) is { } problem)
        {
            // The ticket is not spent here, so the person can correct the form and post it again
            // until it expires.
            await WriteAsync(http, 400, title, Claim(context, ticket, person, problem, typed));
            return;
        }
        switch (await people.ClaimAsync(id, userName, password, Cancellation))
        {
            case PersonOutcome.Done:
                tickets.Spend(ticket);
                session.SignIn(http, person.Id);
                Back(person);
                break;
            // Reached when a password was set between the lookup above and this call, for instance
            // by a second post; the ticket has no further use.
            case PersonOutcome.AlreadyClaimed:
                tickets.Spend(ticket);
                await WriteAsync(http, 400, "Sign-in not possible", Message("This person has a password already: sign in with it."));
                break;
            case var outcome:
                await WriteAsync(http, 400, title, Claim(context, ticket, person, OutcomeProblem(outcome), typed));
                break;
        }
    }

    /// <summary>
    /// The text goes in as createProblem, which puts it above the sign-up form and moves the focus
    /// there.
    /// </summary>
    private Task CreateRefusedAsync(int status, string problem, Typed typed) =>
        SignInPage.WritePageAsync(http, status, context, null, null, typed, createProblem: problem);

    /// <summary>
    /// Gives the first broken rule only: user name "ab" with two differing passwords reports the
    /// user name.
    /// </summary>
    private static string? NewCredentialsProblem(string userName, string password, string confirm) =>
        PersonRules.UserNameKey(userName) is null ? PersonRules.UserNameRule
        : !PersonRules.IsPassword(password) ? PersonRules.PasswordRule
        : password != confirm ? "The two passwords differ."
        : null;

    private static string OutcomeProblem(PersonOutcome outcome) => outcome switch
    {
        PersonOutcome.InvalidName => PersonRules.NameRule,
        PersonOutcome.InvalidUserName => PersonRules.UserNameRule,
        PersonOutcome.InvalidPassword => PersonRules.PasswordRule,
        PersonOutcome.UserNameTaken => "That user name is taken. Choose another one.",
        _ => "That did not work. Try again.",
    };

    /// <summary>Back to the game's loopback address with a one-time code for the person (the address is checked printable ASCII).</summary>
    private void Back(SocialPerson person)
    {
        var request = context.Request;
        var code = Service<AuthorizationCodes>().Issue(request.ClientId, request.RedirectUri, request.Challenge, person.Id);
        // A return address ending in "/cb?x=1" gets "&code=", one ending in "/cb" gets "?code="; a
        // state "a b" returns as "a%20b".
        var back = request.RedirectUri + (request.RedirectUri.Contains('?') ? "&" : "?") + "code=" + Uri.EscapeDataString(code)
            + (request.State.Length > 0 ? "&state=" + Uri.EscapeDataString(request.State) : "");
        http.Response.Redirect(back);
    }
}
