using System.Globalization;
using System.Text.RegularExpressions;
using Quorrel.Server.Accounts;
using Quorrel.Server.Backend;

namespace Quorrel.Server.Social;

/// <summary>
/// The stand-in social network's token exchange and the Graph answers the game reads: the player's first
/// name and picture, and the people the player can invite. Every Graph answer is about the token's own
/// person; nothing reads another person's data except the invitable list's names and pictures. Only tokens
/// issued to the game's own application are taken.
/// </summary>
public static partial class SocialEndpoints
{
    public const string TokenPath = "/social/oauth/token";
    public const string GraphPath = "/social/graph";

    /// <summary>Access tokens last like the network's long-lived tokens; an expired one sends the player through the browser again.</summary>
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromDays(60);

    public const int MaxInvitable = 5000;

    public static void MapSocialEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapSignInPage();

        app.MapPost(TokenPath, async (HttpContext http, AuthorizationCodes codes, DevelopmentFacebookTokens tokens) =>
        {
            if (await FormReading.TryReadAsync(http) is not { } form) return Refused("invalid_request");
            if (form["grant_type"] != "authorization_code") return Refused("unsupported_grant_type");
            var identity = codes.Redeem(form["code"].ToString(), form["client_id"].ToString(), form["redirect_uri"].ToString(), form["code_verifier"].ToString());
            if (identity is null) return Refused("invalid_grant");
            http.Response.Headers.CacheControl = "no-store";
            return Results.Json(new { access_token = tokens.Issue(identity, TokenLifetime), token_type = "bearer", expires_in = (long)TokenLifetime.TotalSeconds });
        });

        // A person from before passwords trades a token once issued to them for a ticket to the page's claim form.
        app.MapPost(ClaimTickets.Path, async (HttpContext http, SocialPeople people, DevelopmentFacebookTokens tokens, ClaimTickets tickets) =>
        {
            var token = TokenOf(http);
            if (token.Length is 0 or > 1000 || tokens.IssuedTo(token) is not { } id || await people.FindAsync(id, http.RequestAborted) is not { HasPassword: false })
                return Refused("invalid_grant");
            http.Response.Headers.CacheControl = "no-store";
            return Results.Json(new { claim = tickets.Issue(id), expires_in = (long)ClaimTickets.Lifetime.TotalSeconds });
        });

        app.MapGet(GraphPath + "/me", async (HttpContext http, SocialPeople people, DevelopmentFacebookTokens tokens) =>
        {
            if (await CallerAsync(http, people, tokens) is not { } me) return GraphError();
            var fields = http.Request.Query["fields"].ToString();
            var answer = new Dictionary<string, object> { ["id"] = me.Id };
            if (fields.Contains("first_name", StringComparison.Ordinal)) answer["first_name"] = me.FirstName;
            if (fields.Contains("name", StringComparison.Ordinal) && !fields.Contains("first_name", StringComparison.Ordinal)) answer["name"] = me.Name;
            if (fields.Contains("picture", StringComparison.Ordinal)) answer["picture"] = Picture(http, me.Id, fields, 200);
            return Results.Json(answer);
        });

        app.MapGet(GraphPath + "/me/invitable_friends", async (HttpContext http, SocialPeople people, DevelopmentFacebookTokens tokens) =>
        {
            if (await CallerAsync(http, people, tokens) is not { } me) return GraphError();
            var limit = int.TryParse(http.Request.Query["limit"], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? Math.Clamp(n, 1, MaxInvitable) : 25;
            var fields = http.Request.Query["fields"].ToString();
            var data = (await people.OthersAsync(me.Id, limit, http.RequestAborted))
                .Select(i => new { id = i.Id, name = i.Name, picture = Picture(http, i.Id, fields, 100) });
            return Results.Json(new { data });
        });

        // An application request to one person: it counts only when it reaches someone else who is known here.
        app.MapPost(GraphPath + "/me/apprequests", async (HttpContext http, SocialPeople people, DevelopmentFacebookTokens tokens, SocialActions actions) =>
        {
            if (await CallerAsync(http, people, tokens) is not { } me) return GraphError();
            var form = await FormReading.TryReadAsync(http);
            var to = form?["to"].ToString() ?? "";
            if (to == me.Id || await people.FindAsync(to, http.RequestAborted) is null)
                return Results.Json(new { error = new { message = "The request has no recipient here.", type = "OAuthException", code = 100 } }, statusCode: 400);
            return Results.Json(new { request = actions.Record(SocialActions.Invite, me.Id), to = new[] { to } });
        });

        // A shared link on the person's own feed.
        app.MapPost(GraphPath + "/me/feed", async (HttpContext http, SocialPeople people, DevelopmentFacebookTokens tokens, SocialActions actions) =>
        {
            if (await CallerAsync(http, people, tokens) is not { } me) return GraphError();
            var form = await FormReading.TryReadAsync(http);
            var link = form?["link"].ToString() ?? "";
            if (link.Length is 0 or > SocialActions.MaxLinkLength || !Uri.TryCreate(link, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
                return Results.Json(new { error = new { message = "The post needs a link.", type = "OAuthException", code = 100 } }, statusCode: 400);
            return Results.Json(new { id = actions.Record(SocialActions.Share, me.Id) });
        });

        app.MapGet("/social/picture/{id}", async (string id, int? size, SocialPeople people, HttpContext http) =>
            await people.FindAsync(id, http.RequestAborted) is null ? Results.NotFound() : Results.File(ProfilePictures.Png(id, size ?? 200), "image/png"));
    }

    /// <summary>The person of the request's access token, if it is valid and theirs is known.</summary>
    private static async Task<SocialPerson?> CallerAsync(HttpContext http, SocialPeople people, DevelopmentFacebookTokens tokens)
    {
        var token = TokenOf(http);
        if (token.Length is 0 or > 1000) return null;
        return await tokens.ValidateAsync(token, http.RequestAborted) is { } id ? await people.FindAsync(id, http.RequestAborted) : null;
    }

    /// <summary>The access token of a request: a bearer header or the <c>access_token</c> query.</summary>
    private static string TokenOf(HttpContext http)
    {
        var header = http.Request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? header["Bearer ".Length..].Trim() : http.Request.Query["access_token"].ToString();
    }

    private static object Picture(HttpContext http, string id, string fields, int fallbackSize)
    {
        // The size stands in the address and in width and height alike. SizeIn clamps to the same
        // range as Png, so the numbers reported match the image drawn.
        var size = SizeIn(fields) ?? fallbackSize;
        var url = $"{http.Request.Scheme}://{http.Request.Host}/social/picture/{Uri.EscapeDataString(id)}?size={size.ToString(CultureInfo.InvariantCulture)}";
        return new { data = new { url, width = size, height = size } };
    }

    /// <summary>
    /// "picture.width(64)" gives 64, "width(4)" gives 16 and "width(9999)" gives 512. With five
    /// digits the pattern does not match, and null lets the caller's fallback apply.
    /// </summary>
    private static int? SizeIn(string fields) =>
        WidthPattern().Match(fields) is { Success: true } m && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            ? Math.Clamp(w, ProfilePictures.MinSize, ProfilePictures.MaxSize) : null;

    [GeneratedRegex(@"width\((\d{1,4})\)")]
    private static partial Regex WidthPattern();

    /// <summary>
    /// The token endpoint answers with a bare error code, unlike the Graph calls, whose error is an
    /// object with message, type and code.
    /// </summary>
    private static IResult Refused(string error) => Results.Json(new { error }, statusCode: 400);

    /// <summary>
    /// One answer for each way CallerAsync can fail, so a missing, oversized, invalid or unknown
    /// token looks the same to the client.
    /// </summary>
    private static IResult GraphError() =>
        Results.Json(new { error = new { message = "Invalid OAuth access token.", type = "OAuthException", code = 190 } }, statusCode: 401);
}
