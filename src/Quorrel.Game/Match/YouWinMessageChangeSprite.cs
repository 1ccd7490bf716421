using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Online;
using Quorrel.Game.State;

namespace Quorrel.Game.Match;

/// <summary>The result banner of the game scene: the win picture, or the loss picture after a loss.</summary>
public sealed class YouWinMessageChangeSprite : Behaviour
{
    /// <summary>The loss picture (the banner's own picture is the win picture).</summary>
    public Sprite? other;
    /// <summary>The caption that goes with the loss picture.</summary>
    public string? otherText;

    public void changeSprite()
    {
        var picture = GetComponent<SpriteRenderer>();
        if (picture is not null && other is not null) picture.Sprite = other;
        var caption = GetComponentInChildren<TextMesh>(includeInactive: true);
        if (caption is not null && otherText is not null) caption.Text = otherText;
    }

    /// <summary>The banner's animation has ended: on to the result scene, or offline back to the menu.</summary>
    public void loadWinnerScene()
    {
        var gm = GameManager.Instance;
        if (!gm.offlineMode)
        {
            World.Scenes.LoadScene(SceneNames.WinnerScene);
            return;
        }
        var table = gm.tableNumber;
        if (gm.playfabManager is { } manager) manager.roomOwner = false;
        gm.roomOwner = false;
        gm.resetAllData();
        MatchExit.ToMenu(World, table);
        Log.Info("Timeout 7");
        gm.playfabManager?.SetKeepAliveInBackground(0);
    }
}
