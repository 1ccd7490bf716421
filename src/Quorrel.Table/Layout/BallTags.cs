using System.Globalization;

namespace Quorrel.Table;

/// <summary>The tags of the table's objects and the ball numbers they carry.</summary>
public static class BallTags
{
    public const string WhiteBall = "WhiteBall";
    public const string BallPrefix = "Ball";
    public const string Bumper = "bumper";
    public const string PotPrefix = "Pot";
    public const string CallPocket = "callPocket";

    public static string ForBall(int number) => BallPrefix + number.ToString(CultureInfo.InvariantCulture);

    public static string ForPocket(int number) => PotPrefix + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The number of an object ball's tag ("Ball" + n); 0 for anything else, the cue ball included.</summary>
    public static int NumberOf(string tag) =>
        tag.StartsWith(BallPrefix, StringComparison.Ordinal) &&
        int.TryParse(tag.AsSpan(BallPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>The number of a pocket trigger's tag ("Pot" + p); <see cref="NoPocket"/> for any other tag.</summary>
    public static int PocketOf(string triggerTag) =>
        triggerTag.StartsWith(PotPrefix, StringComparison.Ordinal) &&
        int.TryParse(triggerTag.AsSpan(PotPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var p) &&
        ForPocket(p) == triggerTag ? p : NoPocket;

    /// <summary>The pocket number of a trigger tag that names none; it matches no called pocket.</summary>
    public const int NoPocket = -1;
}
