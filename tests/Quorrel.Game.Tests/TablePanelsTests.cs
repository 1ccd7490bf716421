/*
 * Drives the in-game panels through a simulated game scene: a test builds a GameSceneFixture, runs
 * a few frames so the scene is ready, then clicks objects found by name and checks which panels
 * are active, what their labels say and whether the turn clock moves. OpenFromMenu is the usual
 * way in, through the small menu to one of its buttons, and PanelStack tells whether some panel is
 * open. Tests that need stored state work in a temporary folder of their own and open a second
 * store over it, to prove that a value reached the disk.
 */
using Quorrel.Engine.Input;
using Quorrel.Engine.Platform;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Match;
using Quorrel.Game.Online;
using Quorrel.Game.Presentation;
using Quorrel.Game.Settings;

namespace Quorrel.Game.Tests;

/// <summary>The panels of the in-game menu: settings, rules and the first-time help.</summary>
public class TablePanelsTests
{
    /// <summary>
    /// Reads the TextMesh on the named object itself or, when that gives no text, the one on its
    /// child called Label, so callers need not know which of the two layouts an object has.
    /// </summary>
    private static string Text(GameSceneFixture f, string name) =>
        f.Host.Require(name).GetComponent<TextMesh>()?.Text ?? f.Host.Require(name).Transform.Find("Label")!.GameObject.GetComponent<TextMesh>()!.Text;

    /// <summary>
    /// Each position is read just before its click, so the 20 frames after the first click must
    /// come before the second lookup: they let the menu open and settle. The last 20 do the same
    /// for the panel.
    /// </summary>
    private static void OpenFromMenu(GameSceneFixture f, string button)
    {
        f.Host.ClickWorld(f.Host.Require("MenuButton").Transform.Position);
        f.Host.Frames(20);
        f.Host.ClickWorld(f.Host.Require(button).Transform.Position);
        f.Host.Frames(20);
    }

    [Fact]
    public void The_settings_panel_changes_the_settings_and_shows_them()
    {
        var f = new GameSceneFixture();
        var settings = new InMemoryGameSettings();
        f.World.Services.Set<IGameSettings>(settings);
        var changes = 0;
        settings.Changed += () => changes++;
        f.Host.Frames(3);
        OpenFromMenu(f, "SettingsButton");
        Assert.True(f.Host.Require("SettingsPanel").ActiveSelf);
        Assert.False(f.Host.Require("SmallMenu").ActiveSelf);

        void Click(string name) => f.Host.ClickWorld(f.Host.Require(name).Transform.Position);
        Click("VolumeDown");
        Click("MuteButton");
        Click("FullScreenButton");
        Click("FrameRateButton");
        Click("VerticalSyncButton");
        Click("SensitivityUp");
        Click("SensitivityUp");

        Assert.Equal(0.7f, settings.Volume, 3);
        Assert.True(settings.Muted && settings.FullScreen && settings.VerticalSync);
        Assert.Equal(120, settings.FrameRateCap);
        Assert.Equal(1.5f, settings.AimSensitivity, 3);
        // Seven clicks, seven notifications: each click raises Changed once, with no extra event
        // from redrawing the labels.
        Assert.Equal(7, changes);
        Assert.Equal("Volume 70%", Text(f, "Volume"));
        Assert.Equal("Sound: off", Text(f, "MuteButton"));
        Assert.Equal("Frame rate: 120", Text(f, "FrameRateButton"));
        Assert.Equal("Aim sensitivity 1.50×", Text(f, "Sensitivity"));

        // A change from elsewhere (the host) shows at once; the limits hold.
        settings.Volume = 5;
        // No frame runs between the assignment and this check, so the label has to follow the
        // Changed event rather than a per-frame update. The 5 is held to 1, hence 100%.
        Assert.Equal("Volume 100%", Text(f, "Volume"));
        // Twenty clicks are more than the range needs: at 0.25 a click, 1.5 would fall to -3.5 if
        // the lower limit did not hold.
        for (var i = 0; i < 20; i++) Click("SensitivityDown");
        Assert.Equal(GameSettings.MinAimSensitivity, settings.AimSensitivity);

        f.Host.Tap(Key.Escape);
        f.Host.Frames(2);
        Assert.False(f.Host.Require("SettingsPanel").ActiveSelf);
        // Escape closes the settings without going back to the small menu, so the stack ends
        // empty.
        Assert.False(PanelStack.Of(f.World).AnyOpen);
    }

    [Fact]
    public void The_settings_panel_edits_the_hosts_stored_settings_and_they_survive_a_restart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorrel-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            var paths = Quorrel.Engine.Platform.AppPaths.UnderRoot(folder);
            // Assigned inside the services callback while the fixture is being built, so it can be
            // read only after the constructor returns.
            Quorrel.Engine.Platform.SettingsStore? store = null;
            // The host registers its store before any scene, as the desktop program does.
            var f = new GameSceneFixture(services: world =>
                world.Services.Set(store = new Quorrel.Engine.Platform.SettingsStore(new Quorrel.Engine.Platform.Preferences(paths, world.Log))));
            f.Host.Frames(3);
            OpenFromMenu(f, "SettingsButton");
            foreach (var name in new[] { "MuteButton", "FrameRateButton", "FrameRateButton", "FrameRateButton", "SensitivityUp" })
                f.Host.ClickWorld(f.Host.Require(name).Transform.Position);

            Assert.True(store!.Current.Muted);
            // The last cap the panel offers is one the window keeps.
            Assert.Equal(240, store.Current.FrameRateCap);
            Assert.Equal(1.25f, store.Current.AimSensitivity, 3);
            Assert.Equal("Frame rate: 240", Text(f, "FrameRateButton"));

            // A second store over the same paths shares no settings object with the first, so its
            // values can come only from disk. Nothing here asks for a save, so every click must
            // already have been written.
            var reopened = new Quorrel.Engine.Platform.SettingsStore(new Quorrel.Engine.Platform.Preferences(paths, f.World.Log));
            Assert.Equal(store.Current, reopened.Current);
        }
        finally
        {
            // The folder may not exist if the test failed early; deleting it unchecked would then
            // throw and hide the real failure.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_rules_and_the_help_give_one_whole_sentence_a_line()
    {
        // A sentence wrapped over two entries fails here, since its first half lacks the full
        // stop. An empty entry fails too, by throwing at line[0].
        foreach (var line in RulesPage.Lines.Concat(HowToPlayOverlay.Lines))
            Assert.True(char.IsUpper(line[0]) && line.EndsWith('.'), $"'{line}' is not a sentence of its own");
    }

    [Fact]
    public void The_rules_page_opens_from_the_menu_and_leads_to_the_how_to_play_overlay()
    {
        var f = new GameSceneFixture();
        f.Host.Frames(3);
        // The overlay starts hidden in this fixture, so finding it active at the end is the work
        // of the button.
        Assert.False(f.Host.Require("HowToPlay").ActiveSelf);
        OpenFromMenu(f, "RulesButton");
        Assert.True(f.Host.Require("RulesPage").ActiveSelf);
        f.Host.ClickWorld(f.Host.Require("HowToPlayButton").Transform.Position);
        f.Host.Frames(2);
        Assert.False(f.Host.Require("RulesPage").ActiveSelf);
        Assert.True(f.Host.Require("HowToPlay").ActiveSelf);
    }

    /// <summary>
    /// The spin row shows that an open panel is not enough to stop the clock, since the stack is
    /// non-empty there as well. The online menu row shows that the same panel that pauses an
    /// offline game lets an online one run on.
    /// </summary>
    [Theory]
    [InlineData("menu", false, true)]
    [InlineData("settings", false, true)]
    [InlineData("rules", false, true)]
    [InlineData("help", false, true)]
    [InlineData("spin", false, false)]
    [InlineData("menu", true, false)]
    public void Offline_the_panels_that_take_the_player_from_the_table_stop_the_turn_clock(string panel, bool online, bool pauses)
    {
        var f = new GameSceneFixture(online: online, setUp: gm => gm.roomChannel = new FakeRoomChannel());
        f.Host.Frames(3);
        switch (panel)
        {
            case "menu":
                f.Host.ClickWorld(f.Host.Require("MenuButton").Transform.Position);
                f.Host.Frames(20);
                break;
            case "settings": OpenFromMenu(f, "SettingsButton"); break;
            case "rules": OpenFromMenu(f, "RulesButton"); break;
            case "help":
                f.World.FindObjectOfType<HowToPlayOverlay>()!.Show();
                f.Host.Frames(2);
                break;
            case "spin":
                f.Host.ClickWorld(f.Host.Require("CueSpinIcon").Transform.Position);
                f.Host.Frames(2);
                break;
        }
        Assert.True(PanelStack.Of(f.World).AnyOpen);
        var clock = f.Hud.imageClock1!;
        var fill = clock.FillAmount;
        f.Host.Run(5);
        // The paused case asks for exact equality, so even one tick under the panel fails. The
        // running case asks for a drop of more than 0.05 over Run(5), a margin that rounding
        // cannot produce.
        if (pauses) Assert.Equal(fill, clock.FillAmount);
        else Assert.True(clock.FillAmount < fill - 0.05f, $"the clock stood at {clock.FillAmount} under the {panel}");

        PanelStack.Of(f.World).CloseTop();
        f.Host.Run(2);
        // Measured from the same fill, which a paused clock still showed when its panel closed, so
        // the drop proves that CloseTop set it going again.
        Assert.True(clock.FillAmount < fill - 0.02f, "the clock did not run on once the panel closed");
    }

    [Fact]
    public void The_help_is_seen_once_on_this_computer_whatever_the_account_does()
    {
        var home = Path.Combine(Path.GetTempPath(), "quorrel-help-" + Guid.NewGuid().ToString("N"));
        try
        {
            var paths = AppPaths.UnderRoot(home);
            var prefs = new Preferences(paths, new DiagnosticLog());
            // Preferences, secure store and help are all built on the temporary paths and
            // registered through the callback, so the log-out below works on this test's files.
            var f = new GameSceneFixture(services: world =>
            {
                world.Services.Set(prefs);
                world.Services.Set(SecureStore.EncryptedFileOnly(paths, world.Log));
                world.Services.Set(new FirstTimeHelp(prefs));
            });
            f.World.Scenes.LoadScene("GameScene");
            f.Host.Frames(3);
            f.Host.ClickWorld(f.Host.Require("GotItButton").Transform.Position);

            // A log-out deletes the account's preferences: the help stays seen, now and at the next start.
            Accounts.PlayFabManager.LogOut(f.World);
            f.Host.Frames(3);
            // The first check goes through the live Preferences, the second through a new one that
            // must read the file. Both are needed, because a log-out could clear either the memory
            // or the disk alone.
            Assert.False(new FirstTimeHelp(prefs).ShouldShow);
            Assert.False(new FirstTimeHelp(new Preferences(paths, new DiagnosticLog())).ShouldShow);
        }
        finally
        {
            if (Directory.Exists(home)) Directory.Delete(home, recursive: true);
        }
    }

    [Fact]
    public void Online_the_help_shows_on_the_pre_match_screen_and_never_over_the_table()
    {
        var home = Path.Combine(Path.GetTempPath(), "quorrel-help-" + Guid.NewGuid().ToString("N"));
        try
        {
            var help = new FirstTimeHelp(new Preferences(AppPaths.UnderRoot(home), new DiagnosticLog()));
            var f = new GameSceneFixture(online: true, setUp: gm => gm.roomChannel = new FakeRoomChannel(), services: world => world.Services.Set(help));
            using var inWorld = f.World.Enter();
            f.Host.Frames(3);
            // The help is still unseen here, yet stays hidden over an online table. It must not be
            // marked as seen either, or the pre-match canvas below would not appear.
            Assert.False(f.Host.Require("HowToPlay").ActiveSelf);

            f.World.Scenes.LoadScene("Menu");
            f.Host.Frames(3);
            f.Gm.matchPlayerObject!.GetComponent<Menu.SetMyData>()!.MatchPlayer();
            f.Host.Frames(2);
            Assert.NotNull(f.World.Find("PreMatchHelpCanvas"));
            f.Host.Tap(Key.Escape);
            f.Host.Frames(2);
            Assert.Null(f.World.Find("PreMatchHelpCanvas"));
            // Closing with Escape counts as having seen the help, just as the button does.
            Assert.False(help.ShouldShow);
            // Escape went to the help, not to the search behind it.
            Assert.NotNull(f.World.Find("MatchPlayerCanvas"));
        }
        finally
        {
            if (Directory.Exists(home)) Directory.Delete(home, recursive: true);
        }
    }

    [Fact]
    public void The_how_to_play_overlay_shows_at_the_first_match_only()
    {
        var home = Path.Combine(Path.GetTempPath(), "quorrel-help-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Makes a new Preferences on each call over one folder, so the second fixture can
            // learn that the help was seen only from what the first wrote to disk.
            Preferences Prefs() => new(AppPaths.UnderRoot(home), new DiagnosticLog());
            var first = new GameSceneFixture(setUp: _ => { });
            first.World.Services.Set(new FirstTimeHelp(Prefs()));
            // The service is set after the fixture was built, so the scene is loaded again for the
            // overlay to start with it in place.
            first.World.Scenes.LoadScene("GameScene");
            first.Host.Frames(3);
            Assert.True(first.Host.Require("HowToPlay").ActiveSelf);
            // It takes the pointer: the table does not aim under it.
            Assert.True(PanelStack.Of(first.World).AnyOpen);
            first.Host.ClickWorld(first.Host.Require("GotItButton").Transform.Position);
            Assert.False(first.Host.Require("HowToPlay").ActiveSelf);

            var second = new GameSceneFixture();
            second.World.Services.Set(new FirstTimeHelp(Prefs()));
            second.World.Scenes.LoadScene("GameScene");
            second.Host.Frames(3);
            Assert.False(second.Host.Require("HowToPlay").ActiveSelf);
        }
        finally
        {
            if (Directory.Exists(home)) Directory.Delete(home, recursive: true);
        }
    }
}
