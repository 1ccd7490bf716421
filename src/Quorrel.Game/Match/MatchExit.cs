using Quorrel.Engine;
using Quorrel.Game.Scenes;

namespace Quorrel.Game.Match;

/// <summary>Where a finished or abandoned offline match goes: the menu, or a new offline match while there is no menu.</summary>
public static class MatchExit
{
    public static void ToMenu(World world, int tableNumber)
    {
        if (world.Scenes.IsRegistered(SceneNames.Menu)) world.Scenes.LoadScene(SceneNames.Menu);
        else OfflineMatch.Start(world, tableNumber);
    }
}
