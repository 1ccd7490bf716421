using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Records;
using Quorrel.Game.Accounts;
using Quorrel.Game.Menu;

namespace Quorrel.Game.Tests.Online;

/// <summary>
/// An opponent whose records lack the login kind or the name is shown under a stand-in name; where the kind
/// is missing, or the name outside the e-mail case, the pre-match screen rejects the match.
/// </summary>
[Collection(TwoGamesCollection.Name)]
public sealed class OpponentRecordsTests
{
    public static TheoryData<string, string, string, bool, string, bool> Cases => new()
    {
        // What the owner's and the joiner's records lose; what each then sees of the other, and whether it rejects.
        { "no name", "no login kind", PlayFabManager.FallbackNameNoLoginKind, true, PlayFabManager.FallbackNameJoinerNoName, true },
        { "e-mail, no name", "no name", PlayFabManager.FallbackNameOwnerNoName, true, PlayFabManager.FallbackNameEmailNoName, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_missing_record_gives_the_fallback_name_of_its_case(
        string ownerLoses, string joinerLoses, string ownerSees, bool ownerRejects, string joinerSees, bool joinerRejects)
    {
        await using var games = await TwoGames.StartAsync();
        games.BothToMenu();
        var (owner, joiner) = (games.A, games.B);
        Damage(games, owner, ownerLoses);
        Damage(games, joiner, joinerLoses);

        await games.BothChooseAsync(1, 1);
        var seen = new Dictionary<Seat, (string Name, bool Rejected)>();
        games.Until(() =>
        {
            foreach (var seat in new[] { owner, joiner })
                if (seat.Read(() => (seat.Gm.nameOpponent, seat.Gm.controlAvatars as ControlAvatars)) is ({ } name, { foundPlayer: true } screen))
                    seen.TryAdd(seat, (name, screen.playerRejected));
            return seen.Count == 2;
        }, "both opponents read");

        Assert.Equal((ownerSees, ownerRejects), seen[owner]);
        Assert.Equal((joinerSees, joinerRejects), seen[joiner]);
    }

    /// <summary>The seat's own records lose the login kind or the name; "e-mail" makes it an e-mail account.</summary>
    private static void Damage(TwoGames games, Seat seat, string loses)
    {
        var request = new UpdateUserDataRequest
        {
            KeysToRemove = [loses.EndsWith("no login kind") ? RecordKeys.LoggedType : RecordKeys.PlayerName],
            Permission = UserDataPermission.Public,
        };
        if (loses.StartsWith("e-mail")) request.Data = new() { [RecordKeys.LoggedType] = PrefKeys.EmailAccount };
        var done = false;
        seat.Do(() => seat.Manager.Backend!.UpdateUserData(request, _ => done = true, e => throw new InvalidOperationException(e.ErrorMessage)));
        games.Until(() => done, seat.Name + "'s records changed");
    }
}
