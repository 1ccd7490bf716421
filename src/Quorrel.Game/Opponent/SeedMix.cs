namespace Quorrel.Game.Opponent;

/// <summary>
/// Mixes seeds into one, the same in every process (a string's or <see cref="HashCode"/>'s hash is randomised per
/// process), so a seeded match or self-play run repeats exactly. Each part goes through a SplitMix64 round.
/// </summary>
public static class SeedMix
{
    public static int Of(int a, int b) => Fold(Round(Round(0, a), b));

    public static int Of(int a, int b, int c) => Fold(Round(Round(Round(0, a), b), c));

    private static ulong Round(ulong state, int part)
    {
        var z = state ^ (uint)part;
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private static int Fold(ulong state) => (int)(state ^ (state >> 32));
}
