namespace Quorrel.Game.Match;

/// <summary>The names of the game's scenes.</summary>
public static class SceneNames
{
    public const string LoginSplash = "LoginSplash";
    public const string Menu = "Menu";
    public const string GameScene = "GameScene";
    /// <summary>The table of a friend's match, watched: no cue, no controls.</summary>
    public const string SpectatingScene = "SpectatingScene";
    public const string WinnerScene = "WinnerScene";
}
