using Quorrel.Engine;

namespace Quorrel.Game.Match;

/// <summary>Which seats of the running offline match the computer plays: each computer registers its seat while it plays.</summary>
public sealed class OfflineSeats
{
    private readonly HashSet<int> _computers = new();

    public static OfflineSeats Of(World world)
    {
        var seats = world.Services.Get<OfflineSeats>();
        if (seats is null) world.Services.Set(seats = new OfflineSeats());
        return seats;
    }

    public bool IsComputer(int seat) => _computers.Contains(seat);

    public void SetComputer(int seat, bool computer)
    {
        if (computer) _computers.Add(seat);
        else _computers.Remove(seat);
    }

    /// <summary>The one seat a person plays against the computer, or null when two people (or two computers) play.</summary>
    public int? PersonAgainstTheComputer => (IsComputer(1), IsComputer(2)) switch
    {
        (true, false) => 2,
        (false, true) => 1,
        _ => null,
    };
}
