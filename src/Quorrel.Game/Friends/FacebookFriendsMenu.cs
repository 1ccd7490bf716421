/*
 * Fills the friends screen with entries and keeps them current while answers arrive from the
 * backend. addPlayFabFriends starts a fresh friendsObjects list, and showFriends appends social
 * friends to whatever it holds. Later answers find their entry through that list: names by
 * position, presence and watch buttons by playfabID. Entries can be destroyed by hideFriends
 * before an answer comes, so callbacks test Exists first. Choosing a friend to challenge stores
 * the choice on GameManager and moves on to table selection.
 */
using Quorrel.Contracts.Records;
using Quorrel.Engine;
using Quorrel.Engine.UI;
using Quorrel.Game.Accounts;
using Quorrel.Game.Menu;
using Quorrel.Game.Online;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;

namespace Quorrel.Game.Friends;

/// <summary>
/// The friends screen of the menu: one entry per backend friend (hidden until its name arrives, with its
/// picture and presence), the invitable social friends, the name filter, removal after a confirmation, and
/// the challenge that leads to the table screen.
/// </summary>
public sealed class FacebookFriendsMenu : Behaviour
{
    public ScrollView? list;
    public GameObject? friendsMenu;
    public GameObject? mainMenu;
    public InputField? filterInputField;
    public GameObject? confirmDialog;
    public Text? confirmDialogText;
    public Button? confirmDialogButton;
    public PlayFabManager? playFabManager;

    /// <summary>
    /// Position matters here: updateName addresses entries by index, so backend friends must sit at
    /// the same index as their id in playfabIDs. Social friends are appended behind them.
    /// </summary>
    public List<GameObject> friendsObjects = new();

    protected override void Start() => playFabManager = GameManager.Instance.playfabManager as PlayFabManager;

    public void addPlayFabFriends(List<string> playfabIDs, List<string> playfabFBName, List<string> playfabFBID)
    {
        // Covers a call made while the field is still null, for instance before Start has run.
        playFabManager ??= GameManager.Instance.playfabManager as PlayFabManager;
        friendsObjects = new List<GameObject>();
        friendsMenu?.SetActive(true);
        mainMenu?.SetActive(false);
        if (list?.Content is not { } content) return;
        for (var i = 0; i < playfabIDs.Count; i++)
        {
            var id = playfabIDs[i];
            // The name list may be shorter than the id list. With three ids and one name, entries
            // 1 and 2 get an empty name and stay hidden until updateName reaches them.
            var name = i < playfabFBName.Count ? playfabFBName[i] : "";
            var entry = FriendsScreenBuilder.FriendEntry(content, withRemove: true);
            TextOf(entry, "FriendName")!.Value = name;
            var friend = entry.GetComponent<PlayFabFriendScript>()!;
            friend.playfabID = id;
            ShowKnownStatus(friend);
            var invite = ButtonOf(entry, "InviteFriendButton")!;
            invite.OnClick.RemoveAllListeners();
            // The lambda captures the id declared inside the loop body, so each button keeps its
            // own friend.
            invite.OnClick.AddListener(() => ChallengeFriend(id));
            var remove = ButtonOf(entry, "DeleteFriend")!;
            remove.OnClick.RemoveAllListeners();
            remove.OnClick.AddListener(() => RemoveFriend(id, name, entry));
            getFriendImageUrl(id, ImageOf(entry, "FriendAvatar"), entry.Transform.Find("FriendAvatar")?.GameObject);
            friendsObjects.Add(entry);
            entry.SetActive(name.Length > 0);
        }
        // Counts as the first question, so Update waits a full WatchableRefreshSeconds before
        // asking again.
        _watchableAskedAt = Time.Time;
        playFabManager?.AskWatchableFriends(showWatchable);
    }

    /// <summary>Seconds between two questions of which friends can be watched, while the screen is open.</summary>
    public const float WatchableRefreshSeconds = 10f;

    /// <summary>
    /// Engine time of the last question, shared by addPlayFabFriends and Update.
    /// </summary>
    private float _watchableAskedAt;

    protected override void Update()
    {
        // A friend's match starts or ends while the screen is open: the watch buttons follow.
        if (friendsMenu is not { ActiveSelf: true } || Time.Time - _watchableAskedAt < WatchableRefreshSeconds) return;
        // Stamped before the answer is in; otherwise the question would be repeated on each frame
        // until then.
        _watchableAskedAt = Time.Time;
        playFabManager?.AskWatchableFriends(showWatchable);
    }

    /// <summary>The friends in a match this player may watch show the watch button; the others hide it.</summary>
    public void showWatchable(IReadOnlyList<string> friendIds)
    {
        foreach (var entry in friendsObjects)
        {
            // Social friends are in the same list, so an entry lacking the friend script or the
            // watch button is passed over.
            if (!entry.Exists() || entry.GetComponent<PlayFabFriendScript>() is not { } friend || ButtonOf(entry, "WatchFriendButton") is not { } watch) continue;
            var id = friend.playfabID;
            watch.GameObject.SetActive(friendIds.Contains(id));
            // This runs again with each answer. Without the reset, listeners would pile up, and
            // after three answers one click would call WatchFriend three times.
            watch.OnClick.RemoveAllListeners();
            watch.OnClick.AddListener(() => WatchFriend(id));
        }
    }

    /// <summary>Opens the friend's match as a spectator; a refusal (the match ended, too many watch) is said in a notice.</summary>
    public void WatchFriend(string id) =>
        playFabManager?.WatchFriend(id, reason => NotificationManager.In(World)?.Show(reason));

    /// <summary>A name arrived: the entry at <paramref name="i"/> shows, with it.</summary>
    public void updateName(int i, string text, string id)
    {
        // After hideFriends the list is empty, so a late name falls outside the range and is
        // dropped.
        if (i < 0 || i >= friendsObjects.Count || !friendsObjects[i].Exists()) return;
        friendsObjects[i].SetActive(true);
        TextOf(friendsObjects[i], "FriendName")!.Value = text;
    }

    public void getFriendImageUrl(string id, Image? image, GameObject? imobject)
    {
        playFabManager?.ReadFriendRecords(id, records =>
        {
            // The answer may come after the entry was destroyed. The picture object is shown even
            // when the records hold no avatar address; only the loading depends on it.
            if (!imobject.Exists()) return;
            imobject!.SetActive(true);
            if (image is not null && records.TryGetValue(RecordKeys.PlayerAvatarUrl, out var url)) loadImage(url, image);
        });
    }

    public void loadImage(string url, Image image) => ProfilePicture.Load(World, url, image);

    public void updateFriendStatus(int status, string id)
    {
        foreach (var entry in friendsObjects)
            if (entry.Exists() && entry.GetComponent<PlayFabFriendScript>() is { } friend && friend.playfabID == id) friend.ShowStatus(status);
    }

    /// <summary>A presence reported before the screen opened shows at once.</summary>
    private static void ShowKnownStatus(PlayFabFriendScript friend)
    {
        // The last matching report wins. Without a match FindLast returns the default value, whose
        // UserId is null, and the entry keeps the look it was built with. A status that isn't a
        // whole number is ignored too.
        var known = GameManager.Instance.friendsStatuses.FindLast(s => s.UserId == friend.playfabID);
        if (known.UserId is not null && int.TryParse(known.Status, out var status)) friend.ShowStatus(status);
    }

    /// <summary>
    /// The three lists are matched by index. A missing id or avatar becomes an empty string, while
    /// an empty name makes AddFacebookFriend skip that friend.
    /// </summary>
    public void showFriends(List<string>? friendsNames, List<string>? friendsIDs, List<string>? friendsAvatars)
    {
        friendsMenu?.SetActive(true);
        mainMenu?.SetActive(false);
        if (friendsNames is not null)
            for (var i = 0; i < friendsNames.Count; i++)
                AddFacebookFriend(friendsNames[i], friendsIDs?.ElementAtOrDefault(i) ?? "", friendsAvatars?.ElementAtOrDefault(i) ?? "");
        list?.ScrollToTop();
    }

    /// <summary>One invitable social friend: inviting them to the game earns coins.</summary>
    public void AddFacebookFriend(string friendsNames, string friendsIDs, string friendsAvatars)
    {
        if (friendsNames.Length > 0 && list?.Content is { } content)
        {
            var entry = FriendsScreenBuilder.FriendEntry(content, withRemove: false);
            TextOf(entry, "FriendName")!.Value = friendsNames;
            var invite = ButtonOf(entry, "InviteFriendButton")!;
            invite.OnClick.RemoveAllListeners();
            invite.OnClick.AddListener(() => InviteFriend(friendsIDs));
            friendsObjects.Add(entry);
            if (ImageOf(entry, "FriendAvatar") is { } avatar) loadImage(friendsAvatars, avatar);
        }
        list?.ScrollToTop();
    }

    /// <summary>
    /// Only prepares the question; nothing is removed until the confirm button runs
    /// removeFriendRequest. The label's current text is preferred to the name captured when the
    /// entry was built, because updateName may have changed it since.
    /// </summary>
    public void RemoveFriend(string id, string name, GameObject friend)
    {
        if (confirmDialogText is not null) confirmDialogText.Value = "Remove " + (TextOf(friend, "FriendName")?.Value ?? name) + " from your friends?";
        if (confirmDialogButton is not null)
        {
            // The dialog is reused for each friend. If the old listener stayed, confirming for a
            // second friend would also remove the first one asked about and cancelled.
            confirmDialogButton.OnClick.RemoveAllListeners();
            confirmDialogButton.OnClick.AddListener(() => removeFriendRequest(id, friend));
        }
        confirmDialog?.SetActive(true);
    }

    public void removeFriendRequest(string id, GameObject friend)
    {
        confirmDialog?.SetActive(false);
        playFabManager?.RemoveFriendById(id, () =>
        {
            Log.Info("Removed friend successfully");
            // The entry is hidden but stays in friendsObjects, so the positions updateName uses
            // don't shift. On failure it remains visible.
            if (friend.Exists()) friend.SetActive(false);
        }, code => Log.Info("Error removing friend: " + code));
    }

    public void closeConfirmDialog() => confirmDialog?.SetActive(false);

    public void hideFriends()
    {
        // Emptied without notifying, so clearing the field doesn't set off a filter run over
        // entries about to be destroyed.
        filterInputField?.SetTextWithoutNotify("");
        foreach (var entry in friendsObjects)
            if (entry.Exists()) World.Destroy(entry);
        friendsObjects.Clear();
        friendsMenu?.SetActive(false);
        mainMenu?.SetActive(true);
    }

    /// <summary>Shows the named entries whose name contains the filter, ignoring case.</summary>
    public void FilterFriends()
    {
        // An empty filter is contained in every name, so all named entries show. With "an", "Dana"
        // and "Jan" stay and "Bob" hides.
        var filter = (filterInputField?.Text ?? "").ToLowerInvariant();
        foreach (var entry in friendsObjects)
        {
            if (!entry.Exists()) continue;
            var name = TextOf(entry, "FriendName")?.Value ?? "";
            // Shown first, then hidden on a mismatch, which brings back entries an earlier,
            // narrower filter had hidden. A nameless entry is never activated here.
            if (name.Length > 0) entry.SetActive(true);
            if (!name.ToLowerInvariant().Contains(filter, StringComparison.Ordinal)) entry.SetActive(false);
        }
        list?.ScrollToTop();
    }

    /// <summary>
    /// Takes the social network's id, not the backend id that ChallengeFriend expects.
    /// </summary>
    public void InviteFriend(string id) => (GameManager.Instance.facebookManager as FacebookManager)?.InviteFriend(id);

    public void ChallengeFriend(string id)
    {
        var gm = GameManager.Instance;
        // The name must be read before hideFriends, which destroys the entries and clears the
        // list. It is null when no entry with this id has a name yet.
        gm.challengedFriendName = friendsObjects.Where(e => e.Exists() && e.GetComponent<PlayFabFriendScript>()?.playfabID == id)
            .Select(e => TextOf(e, "FriendName")?.Value).FirstOrDefault(n => n is { Length: > 0 });
        hideFriends();
        // The flag and the id are set before the table screen opens, so both are in place when it
        // shows.
        gm.inviteFriendActivated = true;
        gm.challengedFriendID = id;
        (gm.initMenuScript as InitMenuScript)?.showSelectTableScene(true);
    }

    /// <summary>
    /// These lookups give null when the child or its component is missing. Callers that add "!"
    /// require the child in the built entry and would throw without it.
    /// </summary>
    private static Text? TextOf(GameObject entry, string child) => entry.Transform.Find(child)?.GameObject.GetComponent<Text>();
    private static Image? ImageOf(GameObject entry, string child) => entry.Transform.Find(child)?.GameObject.GetComponent<Image>();
    private static Button? ButtonOf(GameObject entry, string child) => entry.Transform.Find(child)?.GameObject.GetComponent<Button>();
}
