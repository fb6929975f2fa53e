using System.Text.Json;

namespace Vorrant.Services;

/// <summary>
/// Key-value text preferences kept in a JSON file; changes reach the disk only on <see cref="Save"/>.
/// A file that cannot be read (damaged, a folder, not a regular file, too large) is kept aside, not overwritten,
/// and the preferences start with whatever of it could be read; <see cref="Problem"/> says so.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly TimeProvider _time;
    private readonly Log? _log;

    /// <summary>
    /// Preferences backed by a file (or only by memory when <paramref name="path"/> is null). A file an earlier
    /// version kept at <paramref name="oldPath"/> is taken in once when there is none at <paramref name="path"/> yet,
    /// and then goes either way, so it is never read again.
    /// </summary>
    public Preferences(string? path, Log? log = null, TimeProvider? time = null, string? oldPath = null)
    {
        _time = time ?? TimeProvider.System;
        _path = path;
        _log = log;
        if (path is not null && oldPath is not null)
        {
            TakeIn(oldPath, path);
        }

        Load();
    }

    /// <summary>The preferences file's name.</summary>
    public const string FileName = "preferences.json";

    /// <summary>The largest file read: past it the file is taken for damage, never read into memory whole.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    public string? FilePath => _path;

    /// <summary>
    /// What went wrong reading the file at start, as a sentence for the player naming where the file was kept;
    /// null when it was read whole or was missing.
    /// </summary>
    public string? Problem { get; private set; }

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
        var temporary = SafeFile.TemporaryFor(_path);
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(stream, _values);
            stream.Flush(true);
        }

        File.Move(temporary, _path, overwrite: true);
    }

    // a failure leaves the old file where it is, to be taken in at the next start; it is read through the usual
    // checks once moved, so damage in it is kept aside as any other
    private void TakeIn(string oldPath, string path)
    {
        if (SafeFile.KindOf(oldPath) != SafeFile.Kind.RegularFile)
        {
            return;
        }

        try
        {
            if (SafeFile.KindOf(path) == SafeFile.Kind.Missing)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                File.Move(oldPath, path, overwrite: false);
            }
            else
            {
                File.Delete(oldPath);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"The preferences an earlier version kept at {oldPath} could not be moved to {path}: {error.Message}");
        }
    }

    private void Load()
    {
        if (_path is null)
        {
            return;
        }

        var (reading, text) = SafeFile.ReadText(_path, MaxFileBytes);
        if (reading.Status == SafeFile.Status.Missing)
        {
            return;
        }

        var fault = reading.IsRead ? Read(text) : SafeFile.Describe(reading);
        if (fault is null)
        {
            return;
        }

        var aside = SafeFile.KeepAside(_path, _time);
        var kept = _values.Count == 0 ? "starting with empty preferences" : "starting with the values that could be read";
        Problem = aside is null
            ? $"The preferences file {_path} could not be read ({fault}) and could not be moved aside; {kept}."
            : $"The preferences file could not be read ({fault}) and was kept as {aside}; {kept}.";
        _log?.Warning(Problem);
    }

    // every value a text: anything else is damage, though the texts beside it are still taken
    private string? Read(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "it does not hold a set of values";
            }

            string? fault = null;
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.String)
                {
                    fault ??= $"the value of \"{SafeJson.GetName(property)}\" is not a text";
                    continue;
                }

                _values[SafeJson.GetName(property)] = SafeJson.GetString(property.Value);
            }

            return fault;
        }
        catch (JsonException error)
        {
            return "it is not JSON: " + error.Message;
        }
    }
}
