/*
 * Covers the game's notifications from their timing and wording to the choice between the desktop
 * service and the game's own toast. The first tests run PushNotifications against a recording sink
 * and a fake backend, both on the world's clock, so times and calls can be checked exactly. The
 * later ones connect through an unreachable bus address, which makes NotificationSetup fall back
 * to the toast, and then check how long it shows, that clicks pass through it and where it lies.
 */
using System.Diagnostics;
using Quorrel.Contracts.Backend;
using Quorrel.Engine.Headless;
using Quorrel.Engine.Platform;
using Quorrel.Engine.UI;
using Quorrel.Game.Notifications;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;
using Quorrel.Game.Tests.Payments;

namespace Quorrel.Game.Tests.Notifications;

/// <summary>The welcome notification, the table-activity notification and the choice of where they appear.</summary>
public sealed class NotificationTests
{
    /// <summary>
    /// Stands in for the desktop and keeps each notification with the time it was shown. Ids count
    /// up from 1, as the list has already grown when its count is returned.
    /// </summary>
    private sealed class RecordingSink : INotificationSink
    {
        public List<(double At, string Title, string Body)> Shown { get; } = [];
        public Func<double> Now { get; set; } = () => 0;

        public Task<uint> ShowAsync(string title, string body, uint replacesId)
        {
            Shown.Add((Now(), title, body));
            return Task.FromResult((uint)Shown.Count);
        }

        public Task CloseAsync(uint id) => Task.CompletedTask;
    }

    /// <summary>
    /// The notification centre is registered before the component is added, and the backend is
    /// assigned before the first frame runs, so PushNotifications has both when it starts.
    /// </summary>
    private static (HeadlessHost Host, PushNotifications Push, RecordingSink Sink, FakeGameBackend Backend) Start()
    {
        var host = new HeadlessHost();
        var sink = new RecordingSink { Now = () => host.World.Time.Time };
        var backend = new FakeGameBackend(() => host.World.Time.Time);
        host.World.Services.Set(new NotificationCenter(sink));
        var push = host.World.CreateObject("Notifications").AddComponent<PushNotifications>();
        push.backend = backend;
        return (host, push, sink, backend);
    }

    [Fact]
    public void The_welcome_is_shown_once_three_seconds_after_start_on_the_games_channel()
    {
        var (host, _, sink, _) = Start();
        host.Run(2.9);
        Assert.Empty(sink.Shown);
        host.Run(1);
        // The first welcome, still scheduled when asked, was replaced by the empty notification; the second shows.
        var shown = Assert.Single(sink.Shown);
        Assert.Equal((PushNotifications.WelcomeTitle, PushNotifications.WelcomeText), (shown.Title, shown.Body));
        Assert.InRange(shown.At, 2.99, 3.05);
        var channel = Assert.Single(host.World.Services.Get<NotificationCenter>()!.Channels);
        Assert.Equal(("channel_id", "Notification Channel", "Reminder notifications", 3), (channel.Id, channel.Name, channel.Description, (int)channel.Importance));
        Assert.Contains("Notification Send", host.Log.Messages);
    }

    [Fact]
    public void A_table_named_by_the_server_is_posted_once_as_player_is_online_and_a_number_counts_as_none()
    {
        var (host, push, sink, backend) = Start();
        // Gets the welcome out of the way first, which is why the count below is 2: the welcome
        // and the table's notification.
        host.Run(4);
        // The answer is raw JSON, so the inner quotes are what make it a string; the bare 42
        // further down is valid JSON too but gives no name.
        backend.Answers[CloudFunctionNames.CheckForCityName] = _ => new FakeGameBackend.Answer("\"Nairobi\"");
        // The task is not awaited, because it moves on only as the world runs; the next line
        // drives it to its end.
        _ = push.RetrieveCityName();
        host.Run(4);
        Assert.Equal(("Nairobi Table", PushNotifications.TableActivityText), (sink.Shown[^1].Title, sink.Shown[^1].Body));
        Assert.Equal(2, sink.Shown.Count);
        Assert.Contains("Retrieved city name: Nairobi", host.Log.Messages);
        Assert.NotNull(backend.Calls.Single(c => c.Function == CloudFunctionNames.CheckForCityName).Parameter);

        backend.Answers[CloudFunctionNames.CheckForCityName] = _ => new FakeGameBackend.Answer("42");
        _ = push.RetrieveCityName();
        host.Run(4);
        // Still the two from before: an answer without a name posts nothing and is only logged.
        Assert.Equal(2, sink.Shown.Count);
        Assert.Contains("City name is null or empty.", host.Log.Messages);
        Assert.Contains("Failed to retrieve city name.", host.Log.Messages);
    }

    [Fact]
    public void A_joined_table_is_reported_by_name()
    {
        var (host, push, _, backend) = Start();
        push.PlayerJoinedTable("Mombasa");
        host.Frames(2);
        Assert.Equal("Mombasa", backend.Calls.Single(c => c.Function == CloudFunctionNames.PostCityName).Parameter["cityName"]);
    }

    [Fact]
    public async Task Without_a_session_bus_or_a_notification_service_on_it_the_desktop_service_is_absent()
    {
        // Nothing listens at this path, and the connection reports that with null instead of an
        // exception, which lets the caller fall back.
        Assert.Null(await FreedesktopNotifications.TryConnectAsync("Quorrel", "unix:path=/nonexistent/quorrel-bus", cancellation: TestContext.Current.CancellationToken));

        // A real bus that has no notification service on it.
        Assert.SkipUnless(File.Exists("/usr/bin/dbus-daemon"), "dbus-daemon is not installed.");
        // Fresh names for the configuration and the socket keep test runs at the same time from
        // meeting on one bus.
        var config = Path.Combine(Path.GetTempPath(), $"quorrel-bus-{Guid.NewGuid():N}.conf");
        var socket = Path.Combine(Path.GetTempPath(), $"quorrel-bus-{Guid.NewGuid():N}");
        // The smallest bus that serves here: one socket to listen on and a policy that lets
        // everyone send and own names, so a null result comes from the missing service and not
        // from a refused call.
        File.WriteAllText(config, $"""
            <busconfig><type>session</type><listen>unix:path={socket}</listen>
            <policy context="default"><allow send_destination="*" eavesdrop="true"/><allow eavesdrop="true"/><allow own="*"/></policy></busconfig>
            """);
        // Without forking, the daemon stays the very process started here, so Kill below really
        // ends it.
        using var daemon = Process.Start(new ProcessStartInfo("/usr/bin/dbus-daemon", ["--config-file=" + config, "--nofork"]) { RedirectStandardError = true })!;
        try
        {
            // The socket appears only when the daemon is ready; the wait is at most 100 times 20
            // milliseconds, about two seconds.
            for (var i = 0; i < 100 && !File.Exists(socket); i++) await Task.Delay(20, TestContext.Current.CancellationToken);
            Assert.Null(await FreedesktopNotifications.TryConnectAsync("Quorrel", "unix:path=" + socket, cancellation: TestContext.Current.CancellationToken));
        }
        finally
        {
            daemon.Kill();
            File.Delete(config);
        }
    }

    [Fact]
    public async Task With_no_desktop_service_the_welcome_appears_as_the_games_own_toast()
    {
        var host = new HeadlessHost();
        var center = await NotificationSetup.ConnectAsync(host.World, "unix:path=/nonexistent/quorrel-bus");
        var toast = Assert.IsType<ToastNotifications>(center.Sink);
        host.World.CreateObject("Notifications").AddComponent<PushNotifications>();
        // Just past the three seconds after which the welcome is due.
        host.Run(3.2);
        Assert.True(toast.Showing);
        Assert.Equal(PushNotifications.WelcomeTitle, toast.ShownTitle);
        // The toast came up shortly before this point, so one full display time from here is
        // certain to outlast it.
        host.Run(ToastNotifications.ShownSeconds);
        Assert.False(toast.Showing);
    }

    [Fact]
    public async Task A_toast_never_takes_a_click_from_the_button_under_it()
    {
        var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas(host.World, "Dialog", 10);
        var clicks = 0;
        var close = Ui.Button(canvas, "Close", () => clicks++, new System.Numerics.Vector2(200, 80), name: "Close")
            .At(Anchor.TopRight, new System.Numerics.Vector2(-60, -60));
        var center = await NotificationSetup.ConnectAsync(host.World, "unix:path=/nonexistent/quorrel-bus");
        // Shown directly, so the test need not wait for the welcome's delay and the toast is up
        // when the click comes.
        await ((ToastNotifications)center.Sink!).ShowAsync("Quorrel Started", "Welcome to Quorrel", 0);
        host.Frames(2);

        host.ClickCanvas(close.RectTransform.Rect.Center);
        host.Frames(2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public async Task The_welcome_toast_leaves_the_login_panel_clear()
    {
        var host = new HeadlessHost();
        GameManager.Of(host.World).logged = true;
        // A new folder under the temporary directory keeps the test away from the player's real
        // preferences and from those of other runs.
        var paths = AppPaths.UnderRoot(Path.Combine(Path.GetTempPath(), "quorrel-toast-" + Guid.NewGuid().ToString("N")));
        host.World.Services.Set(new Preferences(paths, host.World.Log));
        host.World.Services.Set(SecureStore.EncryptedFileOnly(paths, host.World.Log));
        var center = await NotificationSetup.ConnectAsync(host.World, "unix:path=/nonexistent/quorrel-bus");
        // The preferences and the secure store are set above because the login scene needs them as
        // it loads.
        GameScenes.StartAtLogin(host.World);
        await ((ToastNotifications)center.Sink!).ShowAsync(PushNotifications.WelcomeTitle, PushNotifications.WelcomeText, 0);
        host.Frames(2);

        var toast = host.World.FindIncludingInactive("Notification toast")!.GetComponent<RectTransform>()!.Rect;
        var panel = host.World.FindIncludingInactive("LoginPanel")!.GetComponent<RectTransform>()!.Rect;
        // Two rectangles are clear of each other when one lies wholly below, above, left or right
        // of the other; edges that just touch still pass.
        Assert.True(toast.YMax <= panel.Y || toast.Y >= panel.YMax || toast.XMax <= panel.X || toast.X >= panel.XMax, $"the toast {toast} covers the login panel {panel}");
    }
}
