using Quorrel.Engine.Platform;

namespace Quorrel.Game.Match;

/// <summary>
/// Whether the first-time "how to play" overlay is still to be shown, remembered in the preferences. The
/// host registers it with the world for a player's own session; scripted runs, the gallery and tests
/// without it never see the overlay unless they open it.
/// </summary>
public sealed class FirstTimeHelp(Preferences preferences)
{
    public const string SeenKey = "howToPlaySeen";

    public bool ShouldShow => preferences.GetInt(SeenKey) == 0;

    public void MarkSeen()
    {
        if (!ShouldShow) return;
        preferences.SetInt(SeenKey, 1);
        preferences.Save();
    }
}
