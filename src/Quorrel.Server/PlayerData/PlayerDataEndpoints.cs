/*
 * Connects the two player-data operations to UserDataService, which does the checking and the
 * storage work.
 */
using Quorrel.Contracts.Backend;
using Quorrel.Server.Backend;

namespace Quorrel.Server.PlayerData;

/// <summary>The player-data records.</summary>
public static class PlayerDataEndpoints
{
    /// <summary>
    /// Both operations ask for a session ticket, and the caller handed to the lambdas is whose data
    /// UpdateAsync writes and GetAsync reads by default.
    /// </summary>
    public static void MapPlayerDataEndpoints(this IEndpointRouteBuilder app)
    {
        var client = app.MapClientOperations();
        client.ForPlayer<UpdateUserDataRequest, UpdateUserDataResult, UserDataService>(Operations.UpdateUserData, OperationAccess.SessionTicket,
            (records, caller, request, cancellation) => records.UpdateAsync(caller, request, cancellation));
        client.ForPlayer<GetUserDataRequest, GetUserDataResult, UserDataService>(Operations.GetUserData, OperationAccess.SessionTicket,
            (records, caller, request, cancellation) => records.GetAsync(caller, request, cancellation));
    }
}
