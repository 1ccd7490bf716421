namespace Quorrel.Game.Online;

/// <summary>The pre-match screen as an invitation's withdrawal reaches it: a rejected match ends there.</summary>
public interface IPreMatchScreen
{
    bool playerRejected { get; set; }

    bool foundPlayer { get; set; }
}
