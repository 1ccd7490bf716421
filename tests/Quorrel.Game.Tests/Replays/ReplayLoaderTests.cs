/*
 * Checks how ReplayLoader gathers a replay from paged backend answers. Read runs the loader
 * against PagesBackend, which asks the test's own function for the answer to each requested row
 * and passes it on as a success or an error. What comes back is either a match or the words of a
 * refusal. Good pages must join into a match that replays without mismatch, while errors and
 * malformed pages must end in a set message.
 */
using System.Text.Json;
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Replays;
using Quorrel.Game.Gallery;
using Quorrel.Game.Online;
using Quorrel.Game.Replays;
using Quorrel.Services.Backend;

namespace Quorrel.Game.Tests.Replays;

/// <summary>The game's reading of a replay: every page in order, the server's refusals in words, and no answer it cannot trust.</summary>
public class ReplayLoaderTests
{
    /// <summary>Answers "MatchReplay" with the pages a test gives, by the row asked for.</summary>
    private sealed class PagesBackend(Func<int, object> answer) : IGameBackend
    {
        public string? PlayFabId => "P";
        public EntityKey? Entity => null;

        public void ExecuteFunction(ExecuteFunctionRequest request, Action<ExecuteFunctionResult> onSuccess, Action<BackendError> onError)
        {
            // The parameter is turned into JSON first, so the row is read by its name on the wire
            // and not by the loader's own type.
            var from = JsonSerializer.SerializeToElement(request.FunctionParameter).GetProperty("from").GetInt32();
            switch (answer(from))
            {
                case BackendError error:
                    onError(error);
                    break;
                case var page:
                    // A page also travels as JSON, so the loader has to parse it; that is how an
                    // object of a wrong shape can be given as an answer.
                    onSuccess(new ExecuteFunctionResult { FunctionName = request.FunctionName!, FunctionResult = JsonSerializer.SerializeToElement(page) });
                    break;
            }
        }

        public void GetUserData(GetUserDataRequest request, Action<GetUserDataResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
        public void UpdatePhoneNumber(UpdatePhoneNumberRequest request, Action<UpdatePhoneNumberResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    }

    /// <summary>
    /// Everything but the paging comes from the sample match, so a test changes just the row asked
    /// for, the next row and the rows carried.
    /// </summary>
    private static ReplayPage Page(int from, int? next, IReadOnlyList<ReplayRow> rows)
    {
        var m = SampleReplay.Match;
        return new ReplayPage("r", m.Table, m.Players, m.Winner, m.Reason, m.EndedAt, m.KeptUntil, from, next, Convert.ToBase64String(ReplayRowsCodec.Encode(rows)));
    }

    /// <summary>
    /// The fake backend answers within the call, so the outcome is set by the time it is returned.
    /// Two nulls would mean that neither callback ran.
    /// </summary>
    private static (ReplayMatch? Match, string? Refused) Read(Func<int, object> answer)
    {
        (ReplayMatch?, string?) outcome = (null, null);
        ReplayLoader.Read(new PagesBackend(answer), "r", m => outcome = (m, null), r => outcome = (null, r));
        return outcome;
    }

    [Fact]
    public void The_pages_are_read_in_order_into_one_match()
    {
        var rows = SampleReplay.Match.Rows;
        // Pages are linked by a row's Number, not by its index in the list, so the second page
        // starts at the number of the eleventh row.
        var split = rows[10].Number;
        var (match, refused) = Read(from => from == 0 ? Page(0, split, rows.Take(10).ToList()) : Page(from, null, rows.Skip(10).ToList()));
        Assert.Null(refused);
        Assert.Equal(rows.Select(r => r.Number), match!.Rows.Select(r => r.Number));
        Assert.Equal(0, ReplayReel.Of(match).Mismatches);
    }

    /// <summary>
    /// An expired replay is told in the server's own message, the other cases in the loader's fixed
    /// texts. A page whose next row is its own first row must be refused, since following it would
    /// ask for the same page without end. The bytes 1, 2, 3 are valid Base64, so that case gets
    /// past the text decoding and fails on the rows.
    /// </summary>
    public static TheoryData<string, Func<int, object>, string> Refusals => new()
    {
        { "no such replay", _ => new BackendError { Error = CloudFunctionErrors.UnknownReplay, FunctionError = new FunctionExecutionError { Error = CloudFunctionErrors.UnknownReplay } }, ReplayLoader.Unknown },
        { "the log is gone", _ => new BackendError { Error = CloudFunctionErrors.ReplayExpired, FunctionError = new FunctionExecutionError { Error = CloudFunctionErrors.ReplayExpired, Message = "kept until 2026-10-01 and is gone" } }, "kept until 2026-10-01 and is gone" },
        { "a page that points back at itself", from => Page(from, from, []), ReplayLoader.Unreadable },
        { "a page of another row than asked", _ => Page(5, null, []), ReplayLoader.Unreadable },
        { "rows that are no replay", _ => Page(0, null, []) with { Shots = Convert.ToBase64String([1, 2, 3]) }, ReplayLoader.Unreadable },
        { "an answer that is no page", _ => new { Hello = 1 }, ReplayLoader.Unreadable },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refusal_or_an_answer_that_cannot_be_trusted_is_said_in_words(string why, Func<int, object> answer, string said)
    {
        var (match, refused) = Read(answer);
        Assert.True(match is null, why);
        Assert.Equal(said, refused);
    }
}
