using Quorrel.Engine;
using Quorrel.Game.Match;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;

namespace Quorrel.Game.Opponent;

/// <summary>Who plays the two seats of an offline match: null is a person at the table.</summary>
/// <param name="Seed">Seeds the computers' unsteady hands and thinking pauses; the same seed plays the same shots.</param>
/// <param name="SearchOnWorkerThread">Search while frames go on (the window); false searches within the frame (headless).</param>
public sealed record ComputerSeats(ComputerLevel? Player1, ComputerLevel? Player2, int Seed = 0, bool SearchOnWorkerThread = true)
{
    public float MinThinkSeconds { get; init; } = 1.0f;
    public float MaxThinkSeconds { get; init; } = 2.0f;
    public int SearchCores { get; init; } = ShotSearch.DefaultWorkers;
}

/// <summary>
/// Offline matches against the computer. <see cref="Start(World, ComputerLevel, int, int)"/> starts one and keeps the computer in its seat for
/// the matches that follow (the end of a match and "Leave" start a new one); <see cref="Stop"/> gives the
/// seats back to people for the next match.
/// </summary>
public static class ComputerMatch
{
    /// <summary>Starts an offline match in which player 2 is the computer at <paramref name="level"/>.</summary>
    public static void Start(World world, ComputerLevel level, int tableNumber = 0, int seed = 0) =>
        Start(world, new ComputerSeats(null, level, seed), tableNumber);

    public static void Start(World world, ComputerSeats seats, int tableNumber = 0, Action<GameManager>? setUp = null)
    {
        var hook = world.Services.Get<SeatsHook>();
        if (hook is null)
        {
            hook = new SeatsHook(world);
            world.Services.Set(hook);
            world.Scenes.SceneLoaded += hook.OnSceneLoaded;
        }
        hook.Seats = seats;
        OfflineMatch.Start(world, tableNumber, setUp);
    }

    /// <summary>Later matches are for people again.</summary>
    public static void Stop(World world)
    {
        if (world.Services.Get<SeatsHook>() is { } hook) hook.Seats = null;
    }

    /// <summary>The computers of the running match (none when people play it).</summary>
    public static IReadOnlyList<ComputerOpponent> Opponents(World world) =>
        world.Find("Computers") is { } holder ? holder.GetComponents<ComputerOpponent>() : [];

    private sealed class SeatsHook(World world)
    {
        public ComputerSeats? Seats;
        private int matches;

        public void OnSceneLoaded(string scene)
        {
            if (scene != SceneNames.GameScene || Seats is not { } seats || !GameManager.Of(world).offlineMode) return;
            if (seats.Seed != 0) Rerack(SeedMix.Of(seats.Seed, matches));
            var holder = world.CreateObject("Computers");
            Add(holder, seats, 1, seats.Player1);
            Add(holder, seats, 2, seats.Player2);
            matches++;
        }

        /// <summary>
        /// A seeded rack: the balls the rack shuffles trade places by the seed, so seeded matches are repeatable
        /// (the 1 at the apex, the 8 in the middle and the corner balls stay where the rack always puts them).
        /// </summary>
        private void Rerack(int seed)
        {
            var balls = GameManager.Of(world).balls;
            if (balls.Count < 16) return;
            int[] shuffled = [2, 3, 4, 5, 6, 7, 10, 11, 12, 13, 14];
            // The rack drew these spots at random; in a fixed order first, the seed alone decides who goes where.
            var spots = shuffled.Select(n => balls[n].Transform.Position).OrderBy(p => p.X).ThenBy(p => p.Y).ToArray();
            new Random(seed).Shuffle(spots);
            var driver = new MatchDriver(world);
            for (var i = 0; i < shuffled.Length; i++) driver.PlaceBall(shuffled[i], spots[i].X, spots[i].Y);
        }

        private void Add(GameObject holder, ComputerSeats seats, int seat, ComputerLevel? level)
        {
            if (level is not { } l) return;
            var opponent = holder.AddComponent<ComputerOpponent>();
            opponent.level = l;
            opponent.seat = seat;
            opponent.seed = SeedMix.Of(seats.Seed, matches, seat);
            opponent.searchOnWorkerThread = seats.SearchOnWorkerThread;
            opponent.searchCores = seats.SearchCores;
            opponent.minThinkSeconds = seats.MinThinkSeconds;
            opponent.maxThinkSeconds = seats.MaxThinkSeconds;
        }
    }
}
