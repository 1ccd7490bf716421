using Quorrel.Engine;
using Quorrel.Engine.UI;

namespace Quorrel.Game.Friends;

/// <summary>A backend friend's entry of the friends screen: whose it is and the presence it shows.</summary>
public sealed class PlayFabFriendScript : Behaviour
{
    public static readonly Color OnlineColor = new(0.24f, 0.78f, 0.36f, 1f);
    public static readonly Color OfflineColor = new(0.86f, 0.22f, 0.2f, 1f);

    public string playfabID = "";
    public Image? statusIndicator;
    public Text? statusIndicatorText;

    /// <summary>Status 0 shows offline, 2 online; other numbers change nothing.</summary>
    public void ShowStatus(int status)
    {
        var (text, color) = status switch
        {
            0 => ("Offline", OfflineColor),
            2 => ("Online", OnlineColor),
            _ => ((string?)null, default(Color)),
        };
        if (text is null) return;
        if (statusIndicatorText is not null) statusIndicatorText.Value = text;
        if (statusIndicator is not null) statusIndicator.Color = color;
    }
}
