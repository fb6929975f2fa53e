using Vorrant.Engine;
using Vorrant.Tables;

namespace Vorrant.UI;

/// <summary>
/// Keeps one palette command per table of the catalog ("Roll Weather"), so the player's own tables are run by
/// name like any command. The catalog replaces its list when its folder changes; the commands follow it.
/// </summary>
public sealed class TableCommands : Component
{
    /// <summary>The category of the commands this adds.</summary>
    public const string Category = "Tables";

    private readonly HashSet<string> _added = new(StringComparer.Ordinal);
    private IReadOnlyList<ITable>? _shown;

    /// <summary>The tables' controller; set when the scene is built.</summary>
    public TablesController Tables = null!;

    /// <summary>Where the commands go; set when the scene is built.</summary>
    public CommandRegistry Registry = null!;

    /// <summary>The palette's name of the command that rolls <paramref name="table"/>.</summary>
    public static string CommandName(string table) => "Roll " + table;

    protected override void LateUpdate()
    {
        // the catalog exists once the tables' start step ran; its list is a new object after each change
        if (Tables.Catalog is not { } catalog || catalog.IsReading || ReferenceEquals(catalog.Tables, _shown))
        {
            return;
        }

        _shown = catalog.Tables;
        var removed = new HashSet<string>(_added, StringComparer.Ordinal);
        _added.Clear();
        var added = new List<CommandRegistry.Entry>(_shown.Count);
        foreach (var table in _shown)
        {
            var name = CommandName(table.Name);
            // a command of the screen's own keeps its name; a table's from before is replaced
            if ((Registry.Find(name) is not null && !removed.Contains(name)) || !_added.Add(name))
            {
                continue;
            }

            var rolled = table;
            added.Add(new CommandRegistry.Entry(name, Category, null, () => Tables.Roll(rolled)));
        }

        // one change for the whole catalog: the palette rebuilds its list once, not once per table
        Registry.Replace(removed, added);
    }
}
