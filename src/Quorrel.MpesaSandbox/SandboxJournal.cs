using System.Text.Json;

namespace Quorrel.MpesaSandbox;

/// <summary>
/// Keeps the sandbox's records in a file, as a provider keeps its own: prompts and payouts (so that a
/// status query after a restart still finds them and a prompt left waiting can still be answered) and
/// the phones' key secret (so that a phone's page stays where it was). The file is replaced whole and
/// atomically, readable by its owner only; the newest <see cref="MaxRecords"/> of each kind are kept.
/// </summary>
internal sealed class SandboxJournal(string path)
{
    public const int MaxRecords = 1000;

    internal sealed class Contents
    {
        public string PhoneKeySecret { get; set; } = "";
        public List<SandboxPrompt> Prompts { get; set; } = [];
        public List<SandboxPayout> Payouts { get; set; } = [];
    }

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web) { WriteIndented = false };

    /// <summary>The saved records, or null when there are none or the file cannot be read.</summary>
    public Contents? Load(out string? problem)
    {
        problem = null;
        if (!File.Exists(path)) return null;
        try
        {
            return JsonSerializer.Deserialize<Contents>(File.ReadAllText(path), Json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }

    public void Save(Contents contents)
    {
        contents.Prompts = [.. contents.Prompts.OrderBy(p => p.CreatedAt).TakeLast(MaxRecords)];
        contents.Payouts = [.. contents.Payouts.OrderBy(p => p.CreatedAt).TakeLast(MaxRecords)];
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temporary = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(temporary, options)) JsonSerializer.Serialize(stream, contents, Json);
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }
}
