using Quorrel.Engine;
using Quorrel.Game.Match;
using Quorrel.Game.Presentation;

namespace Quorrel.Game.Scenes;

/// <summary>Registers the game's scenes with a world.</summary>
public static class GameScenes
{
    /// <summary>Registers the game's scenes and its sorting layers with <paramref name="world"/>.</summary>
    public static void Register(World world)
    {
        SortingLayers.Register(world);
        world.Scenes.Register(SceneNames.LoginSplash, LoginSplashBuilder.Build);
        world.Scenes.Register(SceneNames.Menu, MenuSceneBuilder.Build);
        world.Scenes.Register(SceneNames.GameScene, GameSceneBuilder.Build);
        world.Scenes.Register(SceneNames.SpectatingScene, SpectatingSceneBuilder.Build);
        world.Scenes.Register(SceneNames.WinnerScene, WinnerSceneBuilder.Build);
        world.Scenes.Register(ReplaySceneBuilder.SceneName, ReplaySceneBuilder.Build);
    }

    /// <summary>Loads <paramref name="scene"/>, registering the game's scenes first if it is not known yet.</summary>
    public static void Load(World world, string scene)
    {
        if (!world.Scenes.IsRegistered(scene)) Register(world);
        world.Scenes.LoadScene(scene);
    }

    /// <summary>The game's start: the login scene.</summary>
    public static void StartAtLogin(World world) => Load(world, SceneNames.LoginSplash);
}
