namespace Quorrel.Table;

/// <summary>
/// How a table plays the pockets. <see cref="CallPocketBlack"/>: the black must go into the called pocket;
/// <see cref="CallPocketAll"/>: once the groups are assigned every own ball must, or it keeps no turn.
/// </summary>
public readonly record struct TableVariant(bool CallPocketBlack, bool CallPocketAll)
{
    /// <summary>Table 0 and 1 never call; from table 2 the black is called, from table 4 every ball.</summary>
    public static TableVariant ForTable(int tableNumber) => new(tableNumber >= 2, tableNumber >= 4);

    /// <summary>Tables up to 6 draw the aim guide's prediction lines; the higher tables leave them out.</summary>
    public static bool ShowsAimLines(int tableNumber) => tableNumber <= 6;

    /// <summary>Whether the player to move must call a pocket before the shot.</summary>
    public bool MustCallPocket(bool ownGroupCleared) => CallPocketAll || (CallPocketBlack && ownGroupCleared);
}
