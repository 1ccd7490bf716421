using Quorrel.Engine;

namespace Quorrel.Game.Match;

/// <summary>"Leave game" asks first: the dialog leaves on "Leave" and closes on "Stay".</summary>
public sealed class LeaveConfirmation : Behaviour
{
    public const string Question = "Leave this game?";

    public GameObject? dialog;
    public PlayFabAddFriend? menu;

    public void Show() => dialog?.SetActive(true);

    public void Stay() => dialog?.SetActive(false);

    public void Leave()
    {
        dialog?.SetActive(false);
        menu?.LeaveGame();
    }
}
