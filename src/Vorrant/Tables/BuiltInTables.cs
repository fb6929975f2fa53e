using System.Reflection;
using System.Text;
using Vorrant.Engine;
using Vorrant.Generators;
using Vorrant.Rollers;

namespace Vorrant.Tables;

/// <summary>
/// Every table of the generators on an object, as weighted tables. The tables stay private to their
/// generators; they are found by their fields, so a new generator's tables show up without being listed
/// anywhere. Read them after the scene has started: a generator fills its tables in its start step.
/// </summary>
public static class BuiltInTables
{
    /// <summary>
    /// The tables of the generators on <paramref name="generators"/>, in component and field order. A
    /// generator with one table names it by its title ("Action Focus"); one with several adds the table
    /// ("Set the Scene: Altered Scene"). Empty tables are left out.
    /// </summary>
    public static IReadOnlyList<BuiltInTable> From(GameObject generators)
    {
        var tables = new List<BuiltInTable>();
        foreach (var generator in generators.GetComponents<BaseGenerator>())
        {
            var rollers = RollerFields(generator.GetType())
                .Select(field => (Name: Words(field.Name), Roller: field.GetValue(generator) as TableRoller))
                .Where(p => p.Roller is { NumberOfEntries: > 0 })
                .ToList();
            foreach (var (name, roller) in rollers)
            {
                var title = generator.TitleText ?? generator.GetType().Name;
                tables.Add(new BuiltInTable(rollers.Count == 1 ? title : title + ": " + name, roller!));
            }
        }

        return tables;
    }

    private static IEnumerable<FieldInfo> RollerFields(Type type)
    {
        // base types first, so an oracle's shared tables come in the order its base declares them
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(BaseGenerator); t = t.BaseType)
        {
            chain.Push(t);
        }

        return chain.SelectMany(t => t
            .GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly)
            .Where(f => typeof(TableRoller).IsAssignableFrom(f.FieldType))
            .OrderBy(f => f.MetadataToken));
    }

    // "_alteredScene" reads "Altered Scene"
    private static string Words(string fieldName)
    {
        var name = fieldName.TrimStart('_');
        var text = new StringBuilder();
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]))
            {
                text.Append(' ');
            }

            text.Append(i == 0 ? char.ToUpperInvariant(name[i]) : name[i]);
        }

        return text.ToString();
    }
}
