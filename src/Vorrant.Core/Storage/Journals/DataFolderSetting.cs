using System.Text.Json;

namespace Vorrant.Journals;

/// <summary>
/// The player's choice of data folder, kept on this machine outside any data folder (the preferences live in the
/// data folder, so they cannot say where it is): "data-folder.json" in the configuration folder,
/// <c>$XDG_CONFIG_HOME/Quendle</c> (by default <c>~/.config/Quendle</c>) on Linux, the local application-data
/// folder elsewhere. Each machine keeps its own, since a sync folder sits at a different path on each.
/// </summary>
public sealed class DataFolderSetting
{
    /// <summary>The file's name in the configuration folder.</summary>
    public const string FileName = "data-folder.json";

    /// <summary>Keeps the setting in <paramref name="configFolder"/>, or the desktop's configuration folder for Quendle when null.</summary>
    public DataFolderSetting(string? configFolder = null)
    {
        FilePath = Path.Combine(configFolder ?? DefaultConfigFolder(), FileName);
    }

    /// <summary>The setting's file.</summary>
    public string FilePath { get; }

    /// <summary>The desktop's configuration folder for Quendle.</summary>
    public static string DefaultConfigFolder()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            return Path.Combine(string.IsNullOrWhiteSpace(xdg) ? Path.Combine(home, ".config") : xdg, "Quendle");
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Quendle");
    }

    /// <summary>The largest setting file read: it holds one path.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>The chosen folder, or null when none was chosen or the file cannot be read (the default then applies).</summary>
    public string? Read()
    {
        var (reading, text) = Services.SafeFile.ReadText(FilePath, MaxFileBytes);
        if (!reading.IsRead)
        {
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(text);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("dataFolder", out var folder)
                && folder.ValueKind == JsonValueKind.String
                    ? Services.SafeJson.GetString(folder)
                    : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Stores <paramref name="folder"/> as the data folder after checking it as <see cref="DataFolderResolver.Check"/>
    /// does, and answers the full path stored; null stores no choice, so the default applies again.
    /// </summary>
    /// <exception cref="JournalException">The folder cannot be used, or the setting cannot be written; the old setting stands.</exception>
    public string? Write(string? folder)
    {
        string? full = null;
        if (folder is not null)
        {
            var problem = DataFolderResolver.Check(folder, null, out var checkedPath);
            if (problem is not null)
            {
                throw new JournalException("That data folder cannot be used: " + problem);
            }

            full = checkedPath;
        }

        try
        {
            if (full is null)
            {
                File.Delete(FilePath);
                return null;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var temporary = FilePath + ".tmp";
            File.WriteAllBytes(temporary, JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["dataFolder"] = full }));
            File.Move(temporary, FilePath, overwrite: true);
            return full;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new JournalException($"The data folder setting could not be saved ({error.Message.TrimEnd('.')}).", error);
        }
    }
}
