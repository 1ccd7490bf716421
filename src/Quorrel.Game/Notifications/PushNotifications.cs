using System.Text.Json;
using Quorrel.Contracts.Backend;
using Quorrel.Engine;
using Quorrel.Engine.Platform;
using Quorrel.Game.Online;

namespace Quorrel.Game.Notifications;

/// <summary>
/// The game's notifications on the desktop: at start it clears what it showed before, makes sure it
/// may notify (on the desktop: that a notification service or the in-game toast is there),
/// registers its channel and posts the welcome notification three seconds later. It also reports
/// the table the player joined and can ask the server which table has company, posting "Player is
/// Online" for it.
/// </summary>
public sealed class PushNotifications : Behaviour
{
    public static readonly NotificationChannel Channel = new("channel_id", "Notification Channel", "Reminder notifications", NotificationImportance.Default);
    public const string WelcomeTitle = "Quorrel Started";
    public const string WelcomeText = "Welcome to Quorrel";
    public const string TableActivityText = "Player is Online";
    public const float FireDelaySeconds = 3f;
    public const float CheckIntervalSeconds = 15f;

    public GameNotification newNotification = GameNotification.Empty;
    public bool shouldRetrieveCityName = true;

    /// <summary>The notifications; the world's <see cref="NotificationCenter"/> service, or one made at start.</summary>
    public NotificationCenter? center;

    /// <summary>The backend for the table functions; the world's <see cref="IGameBackend"/> service unless set.</summary>
    public IGameBackend? backend;

    private IGameBackend? Backend => backend ??= World.Services.Get<IGameBackend>();

    protected override void Start()
    {
        Invoke(nameof(CallRetrieveCityName), 60f);
        _ = StartAsync();
    }

    protected override void Update() => center?.Update(Time.Time);

    private async Task StartAsync()
    {
        center ??= World.Services.Get<NotificationCenter>() ?? await NotificationSetup.ConnectAsync(World);
        if (!this.Exists()) return;
        InitializeNotifications();
    }

    public void InitializeNotifications()
    {
        var notifications = center!;
        notifications.CancelAllDisplayed();
        if (!notifications.PermissionGranted && !notifications.RequestPermission()) Log.Info("Notifications are not available on this desktop.");
        notifications.RegisterChannel(Channel);

        var welcome = new GameNotification(WelcomeTitle, WelcomeText, Channel.Id);
        var id = notifications.Schedule(welcome, FireDelaySeconds);
        var status = notifications.StatusOf(id);
        Log.Info("Notification Send");
        switch (status)
        {
            case NotificationStatus.Scheduled:
                notifications.Replace(id, newNotification);
                notifications.Schedule(welcome, FireDelaySeconds);
                break;
            case NotificationStatus.Delivered:
                notifications.Cancel(id);
                break;
            case NotificationStatus.Undeterminable:
                notifications.Schedule(newNotification, FireDelaySeconds);
                break;
        }
    }

    /// <summary>Reports the table the player joined, without waiting for the answer.</summary>
    public void PlayerJoinedTable(string tableName) => PostCity(tableName);

    public void PostCity(string tableName) => _ = PostCityName(tableName);

    /// <summary>Every 15 s while <see cref="shouldRetrieveCityName"/> holds, one table-activity check.</summary>
    public System.Collections.IEnumerator RetrieveCityNameCoroutine()
    {
        yield return new WaitForSeconds(CheckIntervalSeconds);
        while (shouldRetrieveCityName)
        {
            _ = RetrieveCityName();
            yield return new WaitForSeconds(CheckIntervalSeconds);
        }
    }

    public async Task RetrieveCityName()
    {
        var name = await GetCityName();
        if (name is null)
        {
            Log.Info("Failed to retrieve city name.");
            return;
        }
        Log.Info("Retrieved city name: " + name);
        SendNotification(name);
        SendNotificationEmail(name);
    }

    /// <summary>The table with activity, from "CheckForCityName"; null for none, a non-text answer, too large a result or an error.</summary>
    public async Task<string?> GetCityName()
    {
        var (result, error) = await CallAsync(CloudFunctionNames.CheckForCityName, new Dictionary<string, string> { [""] = "" }, withEntity: true);
        if (error is not null)
        {
            Log.Info("Opps Something went wrong: " + error.GenerateErrorReport());
            return null;
        }
        if (result!.FunctionResultTooLarge == true) return null;
        if (result.FunctionResult is not { ValueKind: JsonValueKind.String } text || text.GetString() is not { Length: > 0 } name)
        {
            Log.Info("City name is null or empty.");
            return null;
        }
        return name;
    }

    public void SendNotification(string city)
    {
        var notifications = center;
        if (notifications is null) return;
        var notification = new GameNotification(city + " Table", TableActivityText, Channel.Id);
        var id = notifications.Schedule(notification, FireDelaySeconds);
        if (notifications.StatusOf(id) != NotificationStatus.Scheduled) return;
        notifications.CancelAll();
        notifications.Schedule(notification, FireDelaySeconds);
    }

    /// <summary>No mail is sent: the game has no mail sender of its own.</summary>
    public void SendNotificationEmail(string tableName) { }

    /// <summary>Nothing starts the table-activity check yet; the scene calls <see cref="RetrieveCityNameCoroutine"/> when it wants it.</summary>
    public void CallRetrieveCityName() { }

    private async Task PostCityName(string tableName)
    {
        Log.Info(tableName);
        var (result, error) = await CallAsync(CloudFunctionNames.PostCityName, new Dictionary<string, string> { ["cityName"] = tableName }, withEntity: false);
        if (error is not null)
        {
            Log.Info("Opps Something went wrong: " + error.GenerateErrorReport());
            return;
        }
        Log.Info($"The {result!.FunctionName} function took {result.ExecutionTimeMilliseconds} to complete");
        if (result.FunctionResultTooLarge == true) Log.Info("This can happen if you exceed the limit that can be returned from an Azure Function; see the function's logs.");
        else Log.Info($"Result: {result.FunctionResult?.GetRawText()}");
    }

    private async Task<(ExecuteFunctionResult? Result, Services.Backend.BackendError? Error)> CallAsync(string function, object parameter, bool withEntity)
    {
        if (Backend is not { } backendNow) return (null, GameBackendCalls.NotLoggedIn);
        return await backendNow.ExecuteFunctionAsync(new ExecuteFunctionRequest
        {
            Entity = withEntity ? backendNow.Entity : null,
            FunctionName = function,
            FunctionParameter = parameter,
            GeneratePlayStreamEvent = true,
        });
    }
}
