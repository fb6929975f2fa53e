namespace Vorrant.Journals;

/// <summary>
/// Decides where the data folder is: the <see cref="EnvironmentVariable"/> first (for those who script it), then
/// the player's stored setting, then the desktop's default. A choice that cannot be used (not absolute, cannot be
/// made, cannot be written) is passed over for the next one, and the result says why, for the player to read.
/// </summary>
public static class DataFolderResolver
{
    /// <summary>The environment variable that names the data folder.</summary>
    public const string EnvironmentVariable = "QUENDLE_DATA_DIR";

    /// <summary>The preferences key of the stored setting.</summary>
    public const string PreferenceKey = "DataFolder";

    /// <summary>Where the folder in use came from.</summary>
    public enum Source
    {
        Environment,
        Setting,
        Default,
    }

    /// <summary>
    /// The folder to use and where it came from; <paramref name="Problems"/> holds one sentence per choice passed
    /// over, empty when the first choice given was used.
    /// </summary>
    public sealed record Resolution(string Path, Source Source, IReadOnlyList<string> Problems);

    /// <summary>
    /// Resolves the data folder from the environment's value, the stored setting and the default. The default is
    /// used even when it cannot be checked, as the app has nowhere else to go; its problem is reported all the same.
    /// </summary>
    public static Resolution Resolve(string? environmentValue, string? settingValue, string defaultPath, string? homeFolder = null)
    {
        var problems = new List<string>();
        foreach (var (value, source) in new[] { (environmentValue, Source.Environment), (settingValue, Source.Setting) })
        {
            if (string.IsNullOrWhiteSpace(value))
            {
                continue;
            }

            var problem = Check(value, homeFolder, out var full);
            if (problem is null)
            {
                return new Resolution(full, source, problems);
            }

            problems.Add(source == Source.Environment
                ? $"The data folder in {EnvironmentVariable} cannot be used: {problem}"
                : $"The data folder in the settings cannot be used: {problem}");
        }

        var defaultProblem = Check(defaultPath, homeFolder, out var defaultFull);
        if (defaultProblem is not null)
        {
            problems.Add("The default data folder cannot be used: " + defaultProblem);
        }

        return new Resolution(defaultProblem is null ? defaultFull : defaultPath, Source.Default, problems);
    }

    /// <summary>Resolves from this process's environment variable.</summary>
    public static Resolution Resolve(string? settingValue, string defaultPath) =>
        Resolve(Environment.GetEnvironmentVariable(EnvironmentVariable), settingValue, defaultPath);

    /// <summary>
    /// Null when <paramref name="path"/> is a usable data folder (absolute, or starting with "~/" for the home folder;
    /// made when missing; writable), which <paramref name="fullPath"/> then names; otherwise a sentence saying why not.
    /// </summary>
    public static string? Check(string path, string? homeFolder, out string fullPath)
    {
        fullPath = path;
        var text = path.Trim();
        if (text == "~" || text.StartsWith("~/", StringComparison.Ordinal))
        {
            var home = homeFolder ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            text = System.IO.Path.Combine(home, text.Length > 2 ? text[2..] : "");
        }

        if (text.IndexOfAny(['\0']) >= 0 || !System.IO.Path.IsPathFullyQualified(text))
        {
            return $"\"{path}\" is not a full path (it must start at the root, such as /home/you/Sync/Quendle).";
        }

        var full = System.IO.Path.GetFullPath(text);
        if (File.Exists(full))
        {
            return $"{full} is a file, not a folder.";
        }

        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"{full} could not be made ({error.Message.TrimEnd('.')}).";
        }

        // writing is the only sure test: permissions, read-only mounts and full disks all show here
        var probe = System.IO.Path.Combine(full, ".quendle-write-test-" + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            File.WriteAllBytes(probe, [1]);
            File.Delete(probe);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            LeftoverFile.TryDelete(probe);
            return $"{full} cannot be written ({error.Message.TrimEnd('.')}).";
        }

        fullPath = full;
        return null;
    }
}
