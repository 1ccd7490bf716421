using Quorrel.Contracts.Content;

namespace Quorrel.Game.State;

/// <summary>The content catalogue beside the program (tables, cues, chat packs), read once.</summary>
public static class GameCatalogue
{
    private static readonly Lazy<Catalogue> Loaded = new(() => Catalogue.Load(Catalogue.DefaultPath));

    public static Catalogue Shared => Loaded.Value;
}
