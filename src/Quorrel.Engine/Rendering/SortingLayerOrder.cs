namespace Quorrel.Engine.Rendering;

/// <summary>
/// A world's sorting layers, back to front, as its game registers them. The engine knows only
/// <see cref="Default"/>, the layer of a new renderer; a renderer on a layer the list lacks draws with it.
/// </summary>
public sealed class SortingLayerOrder
{
    public const string Default = "Default";

    private string[] _names = [Default];
    private Dictionary<string, int> _indices = new(StringComparer.Ordinal) { [Default] = 0 };
    private int _defaultIndex;

    /// <summary>The layers, back to front.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>Replaces the layers by <paramref name="backToFront"/>, which lists <see cref="Default"/> once among distinct, non-empty names.</summary>
    public void Register(IReadOnlyList<string> backToFront)
    {
        var indices = new Dictionary<string, int>(backToFront.Count, StringComparer.Ordinal);
        for (var i = 0; i < backToFront.Count; i++)
        {
            var name = backToFront[i];
            if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A sorting layer needs a name.", nameof(backToFront));
            if (!indices.TryAdd(name, i)) throw new ArgumentException($"The sorting layer '{name}' is listed twice.", nameof(backToFront));
        }
        if (!indices.TryGetValue(Default, out var defaultIndex))
            throw new ArgumentException($"The sorting layers must list '{Default}', where renderers of unlisted layers draw.", nameof(backToFront));
        _names = [.. backToFront];
        _indices = indices;
        _defaultIndex = defaultIndex;
    }

    /// <summary>The layer's place, back to front; an unlisted layer takes the place of <see cref="Default"/>.</summary>
    public int IndexOf(string name) => _indices.TryGetValue(name, out var i) ? i : _defaultIndex;
}
