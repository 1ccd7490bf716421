using System.Text.Json;
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Replays;
using Quorrel.Engine;
using Quorrel.Game.Match;
using Quorrel.Game.Online;
using Quorrel.Game.Scenes;
using Quorrel.Services.Backend;

namespace Quorrel.Game.Replays;

/// <summary>
/// Reads a finished match's replay from the server by its shareable id, page after page ("MatchReplay"), and opens
/// the replay scene on it; a refusal (an unknown id, a log past its time) or an answer that cannot be read comes
/// back as the text the player reads.
/// </summary>
public static class ReplayLoader
{
    public const string Unknown = "There is no replay with this id.";
    public const string Expired = "This match's replay is no longer kept.";
    public const string Unreadable = "The replay could not be read.";

    /// <summary>The most pages one replay is read in: far above any match, so that a server cannot keep the game reading.</summary>
    public const int MaxPages = 200;

    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true };

    /// <summary>Reads every page of <paramref name="replay"/>; answers the match, or calls <paramref name="refused"/>.</summary>
    public static void Read(IGameBackend backend, string replay, Action<ReplayMatch> done, Action<string> refused)
    {
        var pages = new List<ReplayPage>();
        void Page(int from) => backend.ExecuteFunction(
            new ExecuteFunctionRequest { FunctionName = CloudFunctionNames.MatchReplay, FunctionParameter = new { replay, from } },
            result =>
            {
                var page = Readable(result.FunctionResult);
                if (page is null || page.From != from || (page.Next is { } n && n <= from) || pages.Count >= MaxPages)
                {
                    refused(Unreadable);
                    return;
                }
                pages.Add(page);
                if (page.Next is { } next) Page(next);
                else done(ReplayMatch.Of(pages));
            },
            error => refused(RefusalText(error)));
        Page(0);
    }

    /// <summary>The answer as a page, when it is a whole one (JSON leaves a missing text null whatever the type says).</summary>
    private static ReplayPage? Readable(JsonElement? answer)
    {
        try
        {
            var page = answer?.Deserialize<ReplayPage>(Json);
            if (page is not { Replay: not null, Players.Count: 2, Reason: not null, Shots: not null } || page.Players.Any(p => p is null)) return null;
            page.Rows();
            return page;
        }
        catch (Exception e) when (e is JsonException or FormatException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Reads the replay and opens the replay scene on it; Back calls <paramref name="leave"/> (by default the menu).</summary>
    public static void Open(World world, string replay, Action<string> refused, Action? leave = null)
    {
        if (world.Services.Get<IGameBackend>() is not { } backend)
        {
            refused("You are not logged in.");
            return;
        }
        Read(backend, replay, match =>
        {
            world.Services.Set(new ReplayStage(ReplayReel.Of(match), leave ?? (() => GameScenes.Load(world, SceneNames.Menu))));
            GameScenes.Load(world, ReplaySceneBuilder.SceneName);
        }, refused);
    }

    public static string RefusalText(BackendError error) => (error.FunctionError?.Error ?? error.Error) switch
    {
        CloudFunctionErrors.UnknownReplay => Unknown,
        CloudFunctionErrors.ReplayExpired => error.FunctionError?.Message is { Length: > 0 } gone ? gone : Expired,
        _ => error.ErrorMessage.Length > 0 ? error.ErrorMessage : Unreadable,
    };
}
