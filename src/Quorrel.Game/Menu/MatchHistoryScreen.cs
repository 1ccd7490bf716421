using Quorrel.Engine;
using Quorrel.Engine.UI;
using Quorrel.Game.Accounts;
using Quorrel.Game.Match;
using Quorrel.Game.Online;
using Quorrel.Game.Replays;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>
/// The "History" screen: the player's last finished online matches as the server recorded them, the latest
/// first, one row each (date, opponent, table, result, coins won or lost, rating change) with the way to watch it
/// again; a replay id someone shared opens from its field.
/// </summary>
public sealed class MatchHistoryScreen : Behaviour
{
    public const string Loading = "Loading your matches…";
    public const string Empty = "No finished online matches yet. Play one and it shows here.";
    public const string Unreadable = "Your matches could not be read: ";
    public const string OpeningReplay = "Opening the replay…";

    public GameObject? screen;
    public GameObject? mainMenu;
    public ScrollView? list;
    public Text? statusText;
    public InputField? replayField;
    public Text? replayMessage;
    public readonly List<GameObject> rows = [];

    /// <summary>The menu's "History" button: shows the screen and asks the server for the matches.</summary>
    public void Open()
    {
        screen?.SetActive(true);
        mainMenu?.SetActive(false);
        Show([], Loading);
        if (GameManager.Instance.playfabManager is not PlayFabManager manager)
        {
            Show([], Unreadable + "you are not logged in.");
            return;
        }
        manager.ReadMatchHistory(entries => Show(entries), refused => Show([], Unreadable + refused));
    }

    /// <summary>Fills the list with <paramref name="entries"/>; <paramref name="status"/> replaces the note shown over an empty list.</summary>
    public void Show(IReadOnlyList<HistoryEntry> entries, string? status = null)
    {
        if (!this.Exists()) return;
        foreach (var row in rows)
            if (row.Exists()) World.Destroy(row);
        rows.Clear();
        if (list?.Content is { } content)
            foreach (var entry in entries) rows.Add(HistoryScreenBuilder.Row(content, entry, Watch));
        if (statusText is not null)
        {
            statusText.Value = status ?? (entries.Count == 0 ? Empty : "");
            statusText.GameObject.SetActive(statusText.Value.Length > 0);
        }
        list?.ScrollToTop();
    }

    /// <summary>Opens the replay of <paramref name="replay"/> (a match of the list, or an id someone shared); a refusal shows here.</summary>
    public void Watch(string replay)
    {
        if (replay.Length == 0) return;
        Status(OpeningReplay);
        var world = World;
        ReplayLoader.Open(world, replay, refused =>
        {
            if (this.Exists()) Status(refused);
        }, () => BackFromReplay(world));
    }

    /// <summary>The replay's Back: the menu again, with this screen open as the player left it.</summary>
    private static void BackFromReplay(World world)
    {
        void Loaded(string scene)
        {
            world.Scenes.SceneLoaded -= Loaded;
            if (scene == SceneNames.Menu) world.FindObjectOfType<MatchHistoryScreen>(includeInactive: true)?.Open();
        }
        world.Scenes.SceneLoaded += Loaded;
        GameScenes.Load(world, SceneNames.Menu);
    }

    private void Status(string text)
    {
        if (replayMessage is not null) replayMessage.Value = text;
    }

    public void Close()
    {
        screen?.SetActive(false);
        mainMenu?.SetActive(true);
    }
}
