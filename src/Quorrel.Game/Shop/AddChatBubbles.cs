using Quorrel.Engine;
using Quorrel.Game.State;

namespace Quorrel.Game.Shop;

/// <summary>Builds the chat-pack shop's list when it first shows: one entry per pack of the catalogue, in order.</summary>
public sealed class AddChatBubbles : Behaviour
{
    /// <summary>Makes a fresh entry under the list (what a scene's entry template would be copied into).</summary>
    public Func<Transform, ChatShopController>? makeEntry;
    public Transform? parent;

    protected override void Start()
    {
        if (makeEntry is null || parent is null) return;
        foreach (var pack in GameCatalogue.Shared.ChatPacks.OrderBy(p => p.Index))
        {
            var entry = makeEntry(parent);
            entry.fillData(pack);
            entry.Transform.LocalScale = System.Numerics.Vector3.One;
        }
    }
}
