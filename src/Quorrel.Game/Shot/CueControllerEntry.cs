using Quorrel.Game.State;

namespace Quorrel.Game.Shot;

/// <summary>The game record's entry for the cue ball's script.</summary>
public static class CueControllerEntry
{
    extension(GameManager gm)
    {
        /// <summary>The cue ball's script of the game scene; it registers itself at game start.</summary>
        public CueController? cueController
        {
            get => gm.scripts.Get<CueController>();
            set => gm.scripts.Set(value);
        }
    }
}
