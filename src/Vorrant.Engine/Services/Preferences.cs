using System.Text.Json;

namespace Vorrant.Engine.Services;

/// <summary>
/// Key-value text preferences kept in a JSON file; changes reach the disk only on <see cref="Save"/>.
/// A file that cannot be read is kept aside, not overwritten, and the preferences start empty.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly TimeProvider _time;
    private readonly Log? _log;

    /// <summary>Preferences backed by a file (or only by memory when <paramref name="path"/> is null).</summary>
    public Preferences(string? path, Log? log = null, TimeProvider? time = null)
    {
        _time = time ?? TimeProvider.System;
        _path = path;
        _log = log;
        Load();
    }

    public string? FilePath => _path;

    public void SetString(string key, string value) => _values[key] = value;

    /// <summary>Returns the text under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var value) ? value : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _values.Remove(key);

    /// <summary>Writes the preferences to their file at once, through a temporary file so a failed write leaves the old file whole.</summary>
    public void Save()
    {
        if (_path is null)
        {
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
        var temporary = _path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(stream, _values);
            stream.Flush(true);
        }

        File.Move(temporary, _path, overwrite: true);
    }

    private void Load()
    {
        if (_path is null || !File.Exists(_path))
        {
            return;
        }

        try
        {
            var loaded = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(_path));
            if (loaded is null)
            {
                return;
            }

            foreach (var pair in loaded)
            {
                _values[pair.Key] = pair.Value;
            }
        }
        catch (JsonException)
        {
            var aside = _path + ".damaged-" + _time.GetLocalNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            File.Move(_path, aside, overwrite: false);
            _log?.Warning($"The preferences file could not be read and was kept as {aside}; starting with empty preferences.");
        }
    }
}
