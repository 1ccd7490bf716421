using Quorrel.Contracts.Realtime;

namespace Quorrel.Game.Online;

/// <summary>The numbered events of an online match, by the names the match scripts use (defined in <see cref="RoomEvents"/>).</summary>
public static class RoomEventCode
{
    public const byte ShotImpulse = RoomEvents.ShotImpulse;
    public const byte BallSnapshot = RoomEvents.BallSnapshot;
    public const byte FinalSnapshot = RoomEvents.FinalSnapshot;
    public const byte CueRotation = RoomEvents.CueRotation;
    public const byte CuePullBack = RoomEvents.CuePullBack;
    public const byte TurnToWatcher = RoomEvents.TurnToWatcher;
    public const byte ReplaySettled = RoomEvents.ReplaySettled;
    public const byte SpinMarker = RoomEvents.SpinMarker;
    public const byte TurnStays = RoomEvents.TurnStays;
    public const byte FaultMessage = RoomEvents.FaultMessage;
    public const byte HandBeforeBreak = RoomEvents.HandBeforeBreak;
    public const byte HandPosition = RoomEvents.HandPosition;
    public const byte HandReleased = RoomEvents.HandReleased;
    public const byte HandAfterBreak = RoomEvents.HandAfterBreak;
    public const byte BreakDone = RoomEvents.BreakDone;
    public const byte ShooterWon = RoomEvents.ShooterWon;
    public const byte ShooterLost = RoomEvents.ShooterLost;
    public const byte GroupsAssigned = RoomEvents.GroupsAssigned;
    public const byte PocketCalled = RoomEvents.PocketCalled;
    public const byte PreMatchPaused = RoomEvents.PreMatchPaused;
    public const byte PreMatchResumed = RoomEvents.PreMatchResumed;
    public const byte GamePaused = RoomEvents.GamePaused;
    public const byte GameResumed = RoomEvents.GameResumed;
    public const byte FriendRequest = RoomEvents.FriendRequest;
    public const byte QuickMessage = RoomEvents.QuickMessage;
    public const byte LeftToMenu = RoomEvents.LeftToMenu;
    public const byte RematchRequest = RoomEvents.RematchRequest;
    public const byte RackPositions = RoomEvents.RackPositions;
    public const byte ReadyWithCue = RoomEvents.ReadyWithCue;
    /// <summary>The server's verdict on a stroke (to both players).</summary>
    public const byte ShotVerdict = RoomEvents.ShotVerdict;
    /// <summary>The mover's time ran out on the server's clock (to both players, with the server's table).</summary>
    public const byte TurnTimedOut = RoomEvents.TurnTimedOut;
    /// <summary>The match goes on after a player came back: the server's table and whose turn it is (to both players).</summary>
    public const byte MatchResumed = RoomEvents.MatchResumed;
    /// <summary>The server made no match for the room's pair: a stake could not be paid (the content says whose), and nobody paid.</summary>
    public const byte MatchNotMade = RoomEvents.MatchNotMade;
    /// <summary>The server ended the open match without a winner and gave both stakes back; the text says why.</summary>
    public const byte MatchAbandoned = RoomEvents.MatchAbandoned;
    /// <summary>The room service's own notice that the other player left; the game delivers it with the leaver's actor number.</summary>
    public const byte PlayerLeft = RoomEvents.PlayerLeft;
}
