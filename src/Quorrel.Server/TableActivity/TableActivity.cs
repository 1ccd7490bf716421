using Quorrel.Contracts.Backend;
using Quorrel.Server.CloudFunctions;

namespace Quorrel.Server.TableActivity;

/// <summary>
/// Which table players joined lately, so that a player can be told that a table has company. Each
/// player counts with the last table they reported, for <see cref="Window"/>; the record lives in
/// memory, as it only says what happens now.
/// </summary>
/// <remarks>
/// Only the latest join and the latest one by any other player are kept: whoever asks, the answer is
/// the first of the two that is not their own, so the board stays two entries long however many play.
/// </remarks>
public sealed class TableActivityBoard(TimeProvider clock)
{
    public const int MaxTableNameLength = 40;
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(5);

    private sealed record Join(string PlayerId, string Table, DateTimeOffset At);

    private readonly Lock _gate = new();
    private Join? _latest;
    private Join? _latestByAnother;

    public void Joined(string playerId, string table)
    {
        var join = new Join(playerId, table, clock.GetUtcNow());
        lock (_gate)
        {
            if (_latest is { } previous && previous.PlayerId != playerId) _latestByAnother = previous;
            _latest = join;
        }
    }

    /// <summary>The table another player joined most recently within the window, or null.</summary>
    public string? ActiveTableFor(string playerId)
    {
        Join? join;
        lock (_gate) join = _latest?.PlayerId != playerId ? _latest : _latestByAnother;
        return join is not null && join.At >= clock.GetUtcNow() - Window ? join.Table : null;
    }
}

/// <summary>"PostCityName" <c>{cityName}</c>: the caller joined that table.</summary>
public sealed class PostCityNameFunction(TableActivityBoard board, ILogger<PostCityNameFunction> log) : ICloudFunction
{
    public Task<object?> ExecuteAsync(CloudFunctionCall call, CancellationToken cancellation)
    {
        var table = call.Parameters.RequireString("cityName", TableActivityBoard.MaxTableNameLength);
        board.Joined(call.Caller.PlayerId, table);
        log.LogInformation("Player {PlayerId} joined table {Table}", call.Caller.PlayerId, table);
        return Task.FromResult<object?>(null);
    }
}

/// <summary>"CheckForCityName": the name of a table another player joined lately, as text; no result when there is none.</summary>
public sealed class CheckForCityNameFunction(TableActivityBoard board) : ICloudFunction
{
    public Task<object?> ExecuteAsync(CloudFunctionCall call, CancellationToken cancellation) =>
        Task.FromResult<object?>(board.ActiveTableFor(call.Caller.PlayerId));
}

public static class TableActivityServices
{
    public static IServiceCollection AddTableActivity(this IServiceCollection services)
    {
        services.AddSingleton<TableActivityBoard>();
        services.AddCloudFunction<PostCityNameFunction>(CloudFunctionNames.PostCityName);
        services.AddCloudFunction<CheckForCityNameFunction>(CloudFunctionNames.CheckForCityName);
        return services;
    }
}
