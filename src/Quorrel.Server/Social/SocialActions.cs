using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Quorrel.Server.Social;

/// <summary>
/// What a person did on the stand-in network that earns a reward in the game: an application request that
/// reached another person, or a shared link. Each can be spent once for its reward, by its author only.
/// Held in memory: an action is claimed right after it is made.
/// </summary>
public sealed class SocialActions
{
    public const string Invite = "invite";
    public const string Share = "share";
    public const int MaxLinkLength = 500;
    private const int MaxHeld = 100_000;

    private sealed record Action(string Kind, string Author);

    private readonly ConcurrentDictionary<string, Action> _unspent = new(StringComparer.Ordinal);

    public string Record(string kind, string author)
    {
        if (_unspent.Count >= MaxHeld) _unspent.Clear();
        var id = kind + "_" + Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
        _unspent[id] = new Action(kind, author);
        return id;
    }

    /// <summary>Takes the action for its reward: true once, when it exists, is of that kind and is the author's.</summary>
    public bool TrySpend(string id, string kind, string author) =>
        _unspent.TryGetValue(id, out var action) && action.Kind == kind && action.Author == author
        && _unspent.TryRemove(new KeyValuePair<string, Action>(id, action));

    /// <summary>Gives a spent action back when its reward was refused (the daily limit), so it can be claimed later.</summary>
    public void Return(string id, string kind, string author) => _unspent.TryAdd(id, new Action(kind, author));
}
