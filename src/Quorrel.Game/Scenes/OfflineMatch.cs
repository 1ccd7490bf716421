using Quorrel.Engine;
using Quorrel.Game.Match;
using Quorrel.Game.State;

namespace Quorrel.Game.Scenes;

/// <summary>Starts an offline game for two players on one device.</summary>
public static class OfflineMatch
{
    /// <summary>Loads the game scene for a new match; <paramref name="setUp"/> may change the fresh state before the scene reads it.</summary>
    public static void Start(World world, int tableNumber = 0, Action<GameManager>? setUp = null)
    {
        var gm = GameManager.Of(world);
        gm.resetAllData();
        gm.offlineMode = true;
        gm.roomOwner = true;
        gm.tableNumber = tableNumber;
        setUp?.Invoke(gm);
        GameScenes.Load(world, SceneNames.GameScene);
    }
}
