namespace Quorrel.Server.Ratings;

/// <summary>A skill rating on the Glicko scale: the rating, how uncertain it is (the deviation) and how erratic the player's results are (the volatility).</summary>
public readonly record struct SkillRating(double Rating, double Deviation, double Volatility)
{
    /// <summary>Where a player without rated matches starts: an average rating, as uncertain as the scale allows.</summary>
    public static readonly SkillRating Newcomer = new(1500, Glicko2.MaxDeviation, 0.06);
}

/// <summary>One game of a rating period: the opponent's rating before it and the score (1 a win, 0 a loss, 0.5 a draw).</summary>
public readonly record struct RatedGame(SkillRating Opponent, double Score);

/// <summary>
/// Glickman's Glicko-2 update of one player's rating over one rating period. The server makes every match
/// its own period (both players are updated from the ratings they had before it), so a rating moves after
/// each match and a period never passes without games.
/// </summary>
public static class Glicko2
{
    /// <summary>The system constant: how far the volatility may move in one period (Glickman suggests 0.3 to 1.2).</summary>
    public const double Tau = 0.5;

    /// <summary>The deviation of a player nothing is known about; no deviation grows beyond it.</summary>
    public const double MaxDeviation = 350;

    private const double Scale = 173.7178;
    private const double Centre = 1500;
    private const double Tolerance = 0.000001;

    public static SkillRating Update(SkillRating player, IReadOnlyList<RatedGame> games, double tau = Tau)
    {
        var mu = (player.Rating - Centre) / Scale;
        var phi = player.Deviation / Scale;
        var sigma = player.Volatility;
        if (games.Count == 0)
            return player with { Deviation = Math.Min(MaxDeviation, Math.Sqrt(phi * phi + sigma * sigma) * Scale) };

        double information = 0, improvement = 0;
        foreach (var game in games)
        {
            var opponentMu = (game.Opponent.Rating - Centre) / Scale;
            var g = G(game.Opponent.Deviation / Scale);
            var expected = 1 / (1 + Math.Exp(-g * (mu - opponentMu)));
            information += g * g * expected * (1 - expected);
            improvement += g * (game.Score - expected);
        }
        var variance = 1 / information;
        var delta = variance * improvement;

        var newSigma = NewVolatility(phi, sigma, delta, variance, tau);
        var phiStar = Math.Sqrt(phi * phi + newSigma * newSigma);
        var newPhi = 1 / Math.Sqrt(1 / (phiStar * phiStar) + 1 / variance);
        var newMu = mu + newPhi * newPhi * improvement;
        return new SkillRating(newMu * Scale + Centre, Math.Min(MaxDeviation, newPhi * Scale), newSigma);
    }

    private static double G(double phi) => 1 / Math.Sqrt(1 + 3 * phi * phi / (Math.PI * Math.PI));

    /// <summary>The new volatility: the root of Glickman's f by the Illinois variant of regula falsi.</summary>
    private static double NewVolatility(double phi, double sigma, double delta, double variance, double tau)
    {
        var a = Math.Log(sigma * sigma);
        double F(double x)
        {
            var ex = Math.Exp(x);
            var d = phi * phi + variance + ex;
            return ex * (delta * delta - phi * phi - variance - ex) / (2 * d * d) - (x - a) / (tau * tau);
        }

        var lower = a;
        double upper;
        if (delta * delta > phi * phi + variance)
        {
            upper = Math.Log(delta * delta - phi * phi - variance);
        }
        else
        {
            var k = 1;
            while (F(a - k * tau) < 0) k++;
            upper = a - k * tau;
        }
        double fLower = F(lower), fUpper = F(upper);
        while (Math.Abs(upper - lower) > Tolerance)
        {
            var c = lower + (lower - upper) * fLower / (fUpper - fLower);
            var fC = F(c);
            if (fC * fUpper <= 0)
            {
                lower = upper;
                fLower = fUpper;
            }
            else
            {
                fLower /= 2;
            }
            upper = c;
            fUpper = fC;
        }
        return Math.Exp(lower / 2);
    }
}
