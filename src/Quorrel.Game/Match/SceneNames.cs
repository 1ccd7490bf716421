namespace Quorrel.Game.Match;

/// <summary>The names of the game's scenes.</summary>
public static class SceneNames
{
    public const string LoginSplash = "LoginSplash";
    public const string Menu = "Menu";
    public const string GameScene = "GameScene";
    public const string WinnerScene = "WinnerScene";
}
