namespace Quorrel.Server.Referee;

/// <summary>One of the two players of a refereed match: the actor number the room gave them, their account and cue.</summary>
public sealed record Seat(int Actor, string UserId, CueAttributes Cue);

/// <summary>The two players of a match: the room's owner breaks.</summary>
public sealed record MatchSeats(Seat Owner, Seat Guest)
{
    public Seat? Find(int actor) => actor == Owner.Actor ? Owner : actor == Guest.Actor ? Guest : null;

    public Seat Other(int actor) => actor == Owner.Actor ? Guest : Owner;
}
