using System.Text;

namespace Quorrel.Game.Accounts;

/// <summary>A new guest's name: "Guest" and six digits, each drawn from 0 to 8.</summary>
public static class GuestName
{
    public static string Generate(Random random)
    {
        var name = new StringBuilder("Guest", 11);
        for (var i = 0; i < 6; i++) name.Append((char)('0' + random.Next(0, 9)));
        return name.ToString();
    }
}
