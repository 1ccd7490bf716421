using System.Globalization;
using System.Text.Json;

namespace Quorrel.Engine.Platform;

/// <summary>
/// The persistent key/value preferences store: ints, floats and texts in "prefs.json" in the config
/// directory. Values keep their type across restarts. Changes live in memory until <see cref="Save"/>;
/// changes that were never saved are lost when the process ends, so the engine saves at quit and on pause.
/// A getter asked for a missing key, or for a key holding another type, returns its default.
/// Loaded when constructed; an unreadable file is moved aside with a log line and the store starts empty.
/// Used from the main thread only.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";
    private const int FormatVersion = 1;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly DiagnosticLog _log;
    private readonly TimeProvider _clock;

    public Preferences(AppPaths paths, DiagnosticLog log, TimeProvider? clock = null)
    {
        this._log = log;
        this._clock = clock ?? TimeProvider.System;
        FilePath = paths.ConfigFile(FileName);
        Load();
    }

    public string FilePath { get; }

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    /// <summary>Deletes every key but those <paramref name="keep"/> holds to.</summary>
    public void DeleteAllExcept(Func<string, bool> keep)
    {
        foreach (var key in _values.Keys.Where(k => !keep(k)).ToList()) _values.Remove(key);
    }

    /// <summary>Writes the store to disk atomically. Returns false (and logs) when the file could not be written.</summary>
    public bool Save()
    {
        try
        {
            AtomicFile.Write(FilePath, Serialize());
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _log.Error("Preferences could not be saved", exception);
            return false;
        }
    }

    private T Get<T>(string key, T defaultValue) => _values.TryGetValue(key, out var value) && value is T typed ? typed : defaultValue;

    private void Set(string key, object value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        _values[key] = value;
    }

    private void Load()
    {
        AtomicFile.DiscardLeftover(FilePath);
        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _log.Error("Preferences could not be read; starting empty", exception);
            return;
        }

        try
        {
            Parse(bytes);
        }
        catch (Exception exception) when (exception is JsonException or InvalidDataException or FormatException or InvalidOperationException)
        {
            _values.Clear();
            var movedTo = CorruptFile.MoveAside(FilePath, _clock);
            _log.Warn(movedTo is null
                ? "Preferences file was unreadable and was removed; starting empty"
                : $"Preferences file was unreadable and was moved aside to {Path.GetFileName(movedTo)}; starting empty");
        }
    }

    private void Parse(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("values", out var entries)
            || entries.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("missing values");

        foreach (var entry in entries.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Object
                || !entry.Value.TryGetProperty("type", out var type)
                || !entry.Value.TryGetProperty("value", out var value))
                throw new InvalidDataException("malformed entry");
            _values[entry.Name] = type.GetString() switch
            {
                "int" => value.GetInt32(),
                "float" => ReadFloat(value),
                "string" => value.GetString() ?? throw new InvalidDataException("null text"),
                _ => throw new InvalidDataException("unknown type"),
            };
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("values");
            foreach (var (key, value) in _values.OrderBy(pair => pair.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(key);
                switch (value)
                {
                    case int number:
                        writer.WriteString("type", "int");
                        writer.WriteNumber("value", number);
                        break;
                    case float number:
                        writer.WriteString("type", "float");
                        WriteFloat(writer, number);
                        break;
                    case string text:
                        writer.WriteString("type", "string");
                        writer.WriteString("value", text);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    // JSON has no NaN or infinities; those are written as text so that saving never fails.
    private static void WriteFloat(Utf8JsonWriter writer, float number)
    {
        if (float.IsFinite(number)) writer.WriteNumber("value", number);
        else writer.WriteString("value", number.ToString(CultureInfo.InvariantCulture));
    }

    private static float ReadFloat(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number => value.GetSingle(),
        JsonValueKind.String when float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var number) => number,
        _ => throw new InvalidDataException("malformed float"),
    };
}
