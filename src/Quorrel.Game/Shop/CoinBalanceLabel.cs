using Quorrel.Engine;
using Quorrel.Engine.UI;
using Quorrel.Game.State;

namespace Quorrel.Game.Shop;

/// <summary>A label that shows the balance to the coin while its screen covers the menu's own, following every change.</summary>
public sealed class CoinBalanceLabel : Behaviour
{
    public Text? text;

    protected override void OnEnable() => Show();

    protected override void Update() => Show();

    private void Show()
    {
        var shown = ExactCoinFormat.Format(GameManager.Instance.coinsCount);
        if (text is not null && text.Value != shown) text.Value = shown;
    }
}
