/*
 * Numbers the messages of a match; RoomEventContent.Fits chooses the required content by these
 * values, and a new code without an arm there passes with any content.
 */
namespace Quorrel.Game.Online;

/// <summary>The numbered events of an online match.</summary>
public static class RoomEventCode
{
    public const byte ShotImpulse = 0;
    /// <summary>
    /// Carries a non-empty Vector3 array whose length divides by three, as does FinalSnapshot: 48
    /// vectors pass, 47 are logged and dropped.
    /// </summary>
    public const byte BallSnapshot = 5;
    public const byte FinalSnapshot = 6;
    public const byte CueRotation = 7;
    public const byte CuePullBack = 8;
    public const byte TurnToWatcher = 9;
    /// <summary>
    /// Accepted with any content, even none, like ShooterWon and ShooterLost.
    /// </summary>
    public const byte ReplaySettled = 10;
    public const byte SpinMarker = 11;
    public const byte TurnStays = 12;
    public const byte FaultMessage = 13;
    public const byte HandBeforeBreak = 14;
    public const byte HandPosition = 15;
    public const byte HandReleased = 16;
    public const byte HandAfterBreak = 17;
    public const byte BreakDone = 18;
    public const byte ShooterWon = 19;
    public const byte ShooterLost = 20;
    public const byte GroupsAssigned = 21;
    public const byte PocketCalled = 22;
    public const byte PreMatchPaused = 141;
    public const byte PreMatchResumed = 142;
    public const byte GamePaused = 151;
    public const byte GameResumed = 152;
    public const byte FriendRequest = 192;
    public const byte QuickMessage = 193;
    public const byte LeftToMenu = 194;
    public const byte RematchRequest = 195;
    /// <summary>
    /// Needs exactly 15 vectors; with 14 the event reaches no receiver.
    /// </summary>
    public const byte RackPositions = 198;
    public const byte ReadyWithCue = 199;
    /// <summary>The room service's own notice that the other player left.</summary>
    public const byte PlayerLeft = 254;
}
