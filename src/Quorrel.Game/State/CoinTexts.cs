using Quorrel.Engine;
using Quorrel.Engine.UI;

namespace Quorrel.Game.State;

/// <summary>The balance on the registered coin labels, to the coin; a label of an unloaded scene is skipped.</summary>
public static class CoinTexts
{
    public static void updateCoinsTextMenu() => Show(GameManager.Instance.coinsTextMenu);

    public static void updateCoinsTextFinance() => Show(GameManager.Instance.coinsTextFinance);

    public static void UpdateAll()
    {
        updateCoinsTextMenu();
        updateCoinsTextFinance();
    }

    private static void Show(GameObject? label)
    {
        if (!label.Exists()) return;
        if (label!.GetComponent<Text>() is { } text) text.Value = ExactCoinFormat.Format(GameManager.Instance.coinsCount);
    }
}
