using Quorrel.Contracts.Realtime;
using Quorrel.Engine;
using Quorrel.Engine.UI;
using Quorrel.Game.Online;

namespace Quorrel.Game.Spectating;

/// <summary>On an online table, "N watching" while friends of the players watch the match (the room property the server keeps).</summary>
public sealed class WatchersLabel : Behaviour
{
    public Text? label;
    public GameObject? pill;

    /// <summary>The count shown; set by the room's property, or by hand where no room is connected.</summary>
    public int? count;

    protected override void Update()
    {
        if (World.Services.Get<RealtimeConnection>()?.CurrentRoom?.CustomProperties.GetValueOrDefault(RoomProperties.Watchers) is int watching) count = watching;
        var n = count ?? 0;
        pill?.SetActive(n > 0);
        if (label is not null && n > 0) label.Value = Text(n);
    }

    public static string Text(int watching) => watching + " watching";
}
