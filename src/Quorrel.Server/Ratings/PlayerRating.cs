namespace Quorrel.Server.Ratings;

/// <summary>
/// A player's skill rating as the server keeps it (Glicko-2). Written only by the server, from the end of a
/// match it decided; a player without a row has never played a rated match and stands at
/// <see cref="SkillRating.Newcomer"/>.
/// </summary>
public sealed class PlayerRating
{
    public string PlayerId { get; set; } = "";
    public double Rating { get; set; }
    public double Deviation { get; set; }
    public double Volatility { get; set; }

    /// <summary>How many matches have moved this rating.</summary>
    public int RatedMatches { get; set; }
    public DateTime UpdatedAt { get; set; }

    public SkillRating Skill
    {
        get => new(Rating, Deviation, Volatility);
        set => (Rating, Deviation, Volatility) = (value.Rating, value.Deviation, value.Volatility);
    }
}

/// <summary>What one match did to one of its players' ratings: the rating before and after it.</summary>
public sealed class MatchRatingChange
{
    public string MatchId { get; set; } = "";
    public string PlayerId { get; set; } = "";
    public double Before { get; set; }
    public double After { get; set; }

    /// <summary>The change as the player sees it: the difference of the two ratings as they are shown, whole.</summary>
    public int Shown => RatingFigures.Shown(After) - RatingFigures.Shown(Before);
}

/// <summary>How a rating is shown: a whole number.</summary>
public static class RatingFigures
{
    public static int Shown(double rating) => (int)Math.Round(rating, MidpointRounding.AwayFromZero);
}
