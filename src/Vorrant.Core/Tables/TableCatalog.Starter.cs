using System.Globalization;

namespace Vorrant.Tables;

/// <summary>"New table": a starter file that shows every form an entry can take.</summary>
public sealed partial class TableCatalog
{
    /// <summary>
    /// Writes a starter file "New table.md" (or "New table 2.md" and so on, never over an existing file) into
    /// the tables folder, made when missing, reads it, and returns its full path.
    /// </summary>
    public string CreateStarterFile()
    {
        Directory.CreateDirectory(Folder.Path);
        for (var n = 1; ; n++)
        {
            var suffix = n == 1 ? "" : " " + n.ToString(CultureInfo.InvariantCulture);
            var path = Path.Combine(Folder.Path, "New table" + suffix + ".md");
            if (File.Exists(path) || Find("Weather" + suffix) is not null || Find("Road" + suffix) is not null)
            {
                continue;
            }

            try
            {
                using (var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
                using (var writer = new StreamWriter(stream))
                {
                    writer.Write(StarterText(suffix));
                }
            }
            catch (IOException) when (File.Exists(path))
            {
                // made by someone else between the check and the write: take the next name
                continue;
            }

            Refresh();
            return path;
        }
    }

    private static string StarterText(string suffix) =>
        $"""
        # Weather{suffix}

        A heading names a table. In a pipe table the first column is the die: a face or a range of faces.

        | d6  | Weather          |
        |-----|------------------|
        | 1-2 | Clear skies      |
        | 3-4 | Rain             |
        | 5   | Fog              |
        | 6   | A storm rolls in |

        # Road{suffix}

        In a list a number and a colon give an entry's weight; an entry without one weighs 1.
        [[Another table]] rolls that table, [[2d6]] rolls dice.

        - 3: A quiet stretch of road
        - 2: A merchant with [[1d4]] mules
        - Travellers caught in the weather: [[Weather{suffix}]]

        """;
}
