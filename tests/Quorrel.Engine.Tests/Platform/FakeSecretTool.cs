using Quorrel.Engine.Platform;

namespace Quorrel.Engine.Tests.Platform;

/// <summary>Stands in for libsecret's secret-tool: keeps items in memory and records every command line.</summary>
public sealed class FakeSecretTool : IProcessRunner
{
    private readonly Dictionary<string, string> _items = new(StringComparer.Ordinal);

    public List<IReadOnlyList<string>> CommandLines { get; } = [];

    /// <summary>When set, "store" fails (a locked or broken keyring).</summary>
    public bool RefuseStores { get; set; }

    public IReadOnlyDictionary<string, string> Items => _items;

    public ProcessResult Run(string fileName, IReadOnlyList<string> arguments, string? standardInput, TimeSpan timeout)
    {
        CommandLines.Add([fileName, .. arguments]);
        var verb = arguments[0];
        var labelled = verb == "store" && arguments.Count > 2 && arguments[1] == "--label";
        var attributes = string.Join("|", arguments.Skip(labelled ? 3 : 1));
        switch (verb)
        {
            case "store" when labelled && !RefuseStores:
                _items[attributes] = standardInput ?? "";
                return Ok("");
            case "lookup" when _items.TryGetValue(attributes, out var secret):
                return Ok(secret);
            case "clear":
                foreach (var key in _items.Keys.Where(key => key == attributes || key.StartsWith(attributes + "|", StringComparison.Ordinal)).ToList())
                    _items.Remove(key);
                return Ok("");
            default:
                return new ProcessResult(true, false, 1, "", "");
        }
    }

    public bool Start(string fileName, IReadOnlyList<string> arguments) => false;

    private static ProcessResult Ok(string output) => new(true, false, 0, output, "");
}
