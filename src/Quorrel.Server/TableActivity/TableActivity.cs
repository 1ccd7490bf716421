using System.Collections.Concurrent;
using Quorrel.Contracts.Backend;
using Quorrel.Server.CloudFunctions;

namespace Quorrel.Server.TableActivity;

/// <summary>
/// Which table players joined lately, so that a player can be told that a table has company. Each
/// player counts with the last table they reported, for <see cref="Window"/>; the record lives in
/// memory, as it only says what happens now.
/// </summary>
public sealed class TableActivityBoard(TimeProvider clock)
{
    public const int MaxTableNameLength = 40;
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(5);

    private readonly ConcurrentDictionary<string, (string Table, DateTimeOffset At)> _joined = new(StringComparer.Ordinal);

    public void Joined(string playerId, string table) => _joined[playerId] = (table, clock.GetUtcNow());

    /// <summary>The table another player joined most recently within the window, or null.</summary>
    public string? ActiveTableFor(string playerId)
    {
        var since = clock.GetUtcNow() - Window;
        return _joined.Where(j => j.Key != playerId && j.Value.At >= since)
            .OrderByDescending(j => j.Value.At).Select(j => j.Value.Table).FirstOrDefault();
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
