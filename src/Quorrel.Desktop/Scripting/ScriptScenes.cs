using Quorrel.Engine;
using Quorrel.Game.Match;
using Quorrel.Game.Scenes;

namespace Quorrel.Desktop.Scripting;

/// <summary>Where a script starts: an offline "GameScene" on its table, unless it names another scene.</summary>
public static class ScriptScenes
{
    public static void Start(World world, ScriptParser.Script script)
    {
        if (script.Scene is null or SceneNames.GameScene)
        {
            OfflineMatch.Start(world, script.Table);
            return;
        }
        GameScenes.Load(world, script.Scene);
    }

    /// <summary>The login and the menu talk to a server; table scripts do not.</summary>
    public static bool NeedsServer(ScriptParser.Script? script) => script?.Scene is SceneNames.LoginSplash or SceneNames.Menu;
}
