using Quorrel.Engine;
using Quorrel.Engine.UI;

namespace Quorrel.Game.Shop;

/// <summary>The question a shop asks before it spends coins: what is bought, for how much; "Buy" goes on, "Cancel" spends nothing.</summary>
public sealed class ShopConfirmation : Behaviour
{
    public GameObject? dialog;
    public Text? question;

    private Action? _buy;

    public bool IsShowing => dialog is { ActiveSelf: true };

    public void Ask(string text, Action buy)
    {
        _buy = buy;
        if (question is not null) question.Value = text;
        dialog?.SetActive(true);
    }

    public void Buy()
    {
        var buy = _buy;
        Cancel();
        buy?.Invoke();
    }

    public void Cancel()
    {
        _buy = null;
        dialog?.SetActive(false);
    }

    /// <summary>"Buy cue 3 for 1 000 coins?"</summary>
    public static string Question(string item, long price) => $"Buy {item} for {ShopPrice.Format(price)} coins?";
}
