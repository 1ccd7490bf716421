using Quorrel.Engine;
using Quorrel.Game.Presentation;

namespace Quorrel.Game.Gallery;

/// <summary>
/// Screens that open on their own with sample state, by name: the game scene in chosen situations, the
/// toolkit demonstration, and every later screen that adds itself with one line in <see cref="StandardGallery"/>.
/// </summary>
public sealed class SceneGallery
{
    /// <summary>Spaces between the longest name and its description in <see cref="Listing"/>.</summary>
    private const int ListingGap = 2;

    private readonly List<GalleryEntry> _entries = new();

    /// <summary>The game's own gallery.</summary>
    public static SceneGallery Standard { get; } = StandardGallery.Create();

    /// <summary>Every entry, in the order they were added.</summary>
    public IReadOnlyList<GalleryEntry> Entries => _entries;

    public IEnumerable<string> Names => _entries.Select(e => e.Name);

    /// <summary>Adds an entry; names are unique.</summary>
    public SceneGallery Add(string name, string description, Action<GalleryStage> build)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A gallery entry needs a name.", nameof(name));
        if (Find(name) is not null) throw new ArgumentException($"The gallery already has an entry named '{name}'.", nameof(name));
        _entries.Add(new GalleryEntry(name, description, build));
        return this;
    }

    public GalleryEntry? Find(string name) => _entries.FirstOrDefault(e => e.Name == name);

    /// <summary>One line per entry: its name, then its description in a column two spaces past the longest name.</summary>
    public IEnumerable<string> Listing()
    {
        var width = _entries.Count == 0 ? 0 : _entries.Max(e => e.Name.Length) + ListingGap;
        return _entries.Select(e => e.Name.PadRight(width) + e.Description);
    }

    /// <summary>Sets up <paramref name="world"/> to show the named entry; throws for a name the gallery lacks.</summary>
    public GalleryEntry Open(World world, string name)
    {
        var entry = Find(name) ?? throw new KeyNotFoundException($"No gallery entry is named '{name}'. Known: {string.Join(", ", Names)}.");
        SortingLayers.Register(world);
        // The set-up works the world's scripts directly, as its frames do.
        using var current = world.Enter();
        entry.Build(new GalleryStage(world));
        return entry;
    }
}
