using Quorrel.Game.State;

namespace Quorrel.Game.Online;

/// <summary>The game record's entries for the backend manager and the match's room.</summary>
public static class OnlineEntries
{
    extension(GameManager gm)
    {
        /// <summary>The backend and room manager; it lives as long as its world once the login scene made it.</summary>
        public IPlayFabManager? playfabManager
        {
            get => gm.scripts.Get<IPlayFabManager>();
            set => gm.scripts.Set(value);
        }

        /// <summary>The realtime room the match's events travel through; absent until the online side connects one.</summary>
        public IRoomEventChannel? roomChannel
        {
            get => gm.scripts.Get<IRoomEventChannel>();
            set => gm.scripts.Set(value);
        }
    }
}
