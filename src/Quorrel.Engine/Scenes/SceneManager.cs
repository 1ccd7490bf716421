namespace Quorrel.Engine.Scenes;

/// <summary>
/// Scenes by name. A scene is built in code by its builder. Loading a scene destroys every object of the
/// old scene except those marked to survive, then builds the new one. A load asked for during a frame
/// happens at the end of that frame.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<World>> _builders = new();
    private string? _pending;

    internal SceneManager(World world) => _world = world;

    public string ActiveScene { get; private set; } = "";

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public IEnumerable<string> Names => _builders.Keys;

    public void Register(string name, Action<World> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        if (_world.IsInFrame) _pending = name;
        else Load(name);
    }

    public bool HasPendingLoad => _pending is not null;

    internal void RunPendingLoad()
    {
        if (_pending is null) return;
        var name = _pending;
        _pending = null;
        Load(name);
    }

    private void Load(string name)
    {
        using var current = _world.Enter();
        _world.DestroySceneObjects();
        ActiveScene = name;
        _builders[name](_world);
        SceneLoaded?.Invoke(name);
    }
}
