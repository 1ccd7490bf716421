using System.Globalization;

namespace Quorrel.Contracts.Records;

/// <summary>The cue in use, written as "'index';'power';'aim';'time'" in the <c>UsedCue</c> record.</summary>
public readonly record struct UsedCueRecord(int Index, int Power, int Aim, int Time)
{
    /// <summary>The record of a new account: cue 0 with no extra attributes.</summary>
    public const string Initial = "'0';'0';'0';'0'";

    public string Format() =>
        string.Join(";", new[] { Index, Power, Aim, Time }.Select(ItemList.Entry));

    /// <summary>Reads the first four pieces; false when there are fewer or one is not a number.</summary>
    public static bool TryParse(string? value, out UsedCueRecord record)
    {
        record = default;
        if (value is null) return false;
        var pieces = value.Split(';');
        if (pieces.Length < 4) return false;
        var numbers = new int[4];
        for (var i = 0; i < 4; i++)
        {
            if (!int.TryParse(pieces[i].Replace("'", ""), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out numbers[i]))
                return false;
        }
        record = new UsedCueRecord(numbers[0], numbers[1], numbers[2], numbers[3]);
        return true;
    }
}
