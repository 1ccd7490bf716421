using Quorrel.Engine;
using Quorrel.Game.Match;

namespace Quorrel.Game.Scenes;

/// <summary>Registers the game's scenes with a world.</summary>
public static class GameScenes
{
    public static void Register(World world)
    {
        world.Scenes.Register(SceneNames.GameScene, GameSceneBuilder.Build);
    }
}
