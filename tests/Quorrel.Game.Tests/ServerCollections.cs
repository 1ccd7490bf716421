namespace Quorrel.Game.Tests;

// The test classes run in parallel, each building its own worlds. Those against a real server on loopback wait
// on real time for its answers, so they run one class at a time within each of these two collections: at most
// two servers at once, next to the headless tests on their virtual clocks.

/// <summary>Two games meeting on one server (<see cref="Online.TwoGames"/>).</summary>
[CollectionDefinition(Name)]
public sealed class TwoGamesCollection
{
    public const string Name = "Two games on a server";
}

/// <summary>One game at the server's front door: login, registration, shops, friends and invitations.</summary>
[CollectionDefinition(Name)]
public sealed class FrontDoorCollection
{
    public const string Name = "One game on a server";
}
