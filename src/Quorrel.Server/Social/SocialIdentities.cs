using System.Security.Cryptography;
using System.Text.Json;
using Quorrel.Server.Backend;

namespace Quorrel.Server.Social;

/// <summary>A person of the stand-in social network: an id, a display name and a generated picture.</summary>
public sealed record SocialIdentity(string Id, string Name)
{
    /// <summary>The first word of the name, as the network answers "first_name".</summary>
    public string FirstName => Name.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? Name;
}

/// <summary>
/// The identities of the stand-in social network, in a JSON file of the data directory (written whole and
/// atomically on every change). The network is small and local, so one file under a lock is enough.
/// </summary>
public sealed class SocialIdentities
{
    public const int MaxNameLength = 40;
    public const int MaxIdentities = 10_000;

    private readonly string _file;
    private readonly Lock _lock = new();
    private readonly List<SocialIdentity> _identities;

    public SocialIdentities(ServerOptions options)
    {
        _file = Path.Combine(options.DataDirectory, "social", "identities.json");
        _identities = File.Exists(_file) ? JsonSerializer.Deserialize<List<SocialIdentity>>(File.ReadAllText(_file)) ?? [] : [];
    }

    public IReadOnlyList<SocialIdentity> All()
    {
        lock (_lock) return _identities.ToList();
    }

    public SocialIdentity? Find(string id)
    {
        lock (_lock) return _identities.FirstOrDefault(i => i.Id == id);
    }

    /// <summary>A new identity, or null when the name is not a plain name of at most <see cref="MaxNameLength"/> characters.</summary>
    public SocialIdentity? Create(string name)
    {
        var normal = InputText.NormaliseName(name.Trim());
        if (normal is null || normal.Length > MaxNameLength) return null;
        var identity = new SocialIdentity("S" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8)), normal);
        lock (_lock)
        {
            if (_identities.Count >= MaxIdentities) return null;
            _identities.Add(identity);
            Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
            var temporary = _file + ".tmp";
            File.WriteAllText(temporary, JsonSerializer.Serialize(_identities));
            File.Move(temporary, _file, overwrite: true);
        }
        return identity;
    }
}
