using Quorrel.Game.State;

namespace Quorrel.Game.Match;

/// <summary>The game record's entry for the match HUD's script.</summary>
public static class GameControllerEntry
{
    extension(GameManager gm)
    {
        /// <summary>The match HUD of the game scene; the cue ball's script registers it at game start.</summary>
        public GameControllerScript? gameControllerScript
        {
            get => gm.scripts.Get<GameControllerScript>();
            set => gm.scripts.Set(value);
        }
    }
}
