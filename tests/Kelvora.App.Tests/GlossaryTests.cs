/*
 * Compares the table in docs/glossary.md with what reflection and the built scenes show, and fails
 * with one message that lists all the mismatches. Wiring builds the scenes the runtime names and
 * gathers scenes, operations and controls by component type, while ReadGlossary parses the written
 * rows. Both sides end as plain strings, so the document must write lists just as Join and
 * Compress do. RepositoryRoot climbs from the test output folder, so the tests have to run inside
 * the repository.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Tests;

/// <summary>
/// docs/glossary.md names every component of the app with the file it lives in, the scenes that
/// build it and the operations their controls bind; this builds every shipped scene and holds
/// the glossary to what it finds.
/// </summary>
public sealed partial class GlossaryTests
{
    /// <summary>
    /// Compared as text with the document's cells, so an empty cell there must hold this same
    /// character.
    /// </summary>
    private const string None = "—";

    [Fact]
    public void The_glossary_names_every_component_with_its_file_scenes_and_bound_operations()
    {
        var root = RepositoryRoot();
        var written = ReadGlossary(Path.Combine(root, "docs", "glossary.md"));
        var found = Wiring();

        // Problems are collected rather than asserted one at a time, so a single run shows the
        // whole list of changes to make.
        var problems = new List<string>();
        foreach (var (name, wiring) in found)
        {
            if (!written.TryGetValue(name, out var row))
            {
                // Laid out as a row to paste into the table, with … where a person has to write
                // the text. The controls are used only here and are not compared.
                problems.Add($"`{name}` is missing: | `{name}` | … | … | {wiring.Scenes} | {wiring.Operations} | {wiring.Controls} | … |");
                continue;
            }
            if (row.Scenes != wiring.Scenes) problems.Add($"`{name}` is built by {wiring.Scenes}, not {row.Scenes}");
            if (row.Operations != wiring.Operations) problems.Add($"`{name}`'s controls bind {wiring.Operations}, not {row.Operations}");
            var file = Path.Combine(root, "src", "Kelvora.App", row.File);
            // The file is read only if it exists. The word boundaries keep a name from matching
            // inside a longer one: `share` is not found in `class share_button`.
            if (!File.Exists(file) || !Regex.IsMatch(File.ReadAllText(file), $@"\bclass {Regex.Escape(name)}\b"))
                problems.Add($"`{name}` is not declared in src/Kelvora.App/{row.File}");
        }
        foreach (var name in written.Keys.Except(found.Keys)) problems.Add($"`{name}` is in the glossary but is no component of the app");

        Assert.True(problems.Count == 0, "docs/glossary.md is out of date:\n" + string.Join("\n", problems));
    }

    /// <summary>Every component type of the app, with the shipped scenes that hold one and the operations bound to it there.</summary>
    private static SortedDictionary<string, (string Scenes, string Operations, string Controls)> Wiring()
    {
        var host = AppHost.Create();
        var scenes = new Dictionary<Type, SortedSet<string>>();
        var operations = new Dictionary<Type, SortedSet<string>>();
        var controls = new Dictionary<Type, SortedSet<string>>();
        foreach (var sceneName in host.Runtime.SceneNames)
        {
            var scene = host.Runtime.Build(sceneName);
            foreach (var component in scene.Components)
            {
                Add(scenes, component.GetType(), sceneName);
                foreach (var widgetEvent in Events(component))
                    foreach (var (target, operation) in widgetEvent.Bindings)
                    {
                        // Filed under the type that receives the call, while the control adds only
                        // its object's name. A button on "Capture" bound to take.takeshot gives
                        // take the operation takeshot and the control Capture.
                        Add(operations, target.GetType(), operation);
                        Add(controls, target.GetType(), component.Owner.Name);
                    }
            }
        }
        // Starts from the assembly, not from the scenes, so a component that no scene builds still
        // needs a row, and a bound target from another assembly gets none.
        var all = typeof(Scenes.KelvoraScenes).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract);
        // Keyed by the bare type name, so two components of the same name in different namespaces
        // would make ToDictionary throw.
        return new(all.ToDictionary(t => t.Name, t => (Join(scenes, t), Join(operations, t), Join(controls, t))), StringComparer.Ordinal);
    }

    /// <summary>
    /// Finds events by property type, so a new widget's events are picked up without a change here,
    /// provided they are public properties.
    /// </summary>
    private static IEnumerable<WidgetEvent> Events(Component component) =>
        component.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => typeof(WidgetEvent).IsAssignableFrom(p.PropertyType))
            .Select(p => (WidgetEvent)p.GetValue(component)!);

    private static void Add(Dictionary<Type, SortedSet<string>> table, Type type, string value)
    {
        if (!table.TryGetValue(type, out var set)) table[type] = set = new SortedSet<string>(StringComparer.Ordinal);
        set.Add(value);
    }

    private static string Join(Dictionary<Type, SortedSet<string>> table, Type type) =>
        table.TryGetValue(type, out var set) ? Compress(set) : None;

    /// <summary>Names in order, a numbered family of three or more in a row written once: "Stadium_0…8".</summary>
    internal static string Compress(IEnumerable<string> names)
    {
        // Traced for A_0, A_1, A_2, A_4 and Menu: family A_ has the numbers 0, 1, 2, 4 and gives
        // "A_0…2" and "A_4", then Menu stands alone.
        var parts = new List<string>();
        // The lazy first group leaves all the trailing digits to the second: Stadium_12 splits
        // into "Stadium_" and "12", and Menu into "Menu" and nothing.
        var families = names.Select(n => NumberedName().Match(n))
            .GroupBy(m => m.Success ? m.Groups[1].Value : m.Value, StringComparer.Ordinal)
            .OrderBy(g => g.Key, StringComparer.Ordinal);
        foreach (var family in families)
        {
            // Sorted as numbers, since as text 10 would come before 9 and break the run.
            var numbers = family.Where(m => m.Success && m.Groups[2].Value.Length > 0).Select(m => int.Parse(m.Groups[2].Value)).Order().ToList();
            if (family.Any(m => !m.Success || m.Groups[2].Value.Length == 0)) parts.Add(family.Key);
            for (int i = 0; i < numbers.Count;)
            {
                int j = i;
                while (j + 1 < numbers.Count && numbers[j + 1] == numbers[j] + 1) j++;
                // From i to j is one unbroken run; a difference of 2 means three numbers, and
                // shorter runs are written out name by name.
                if (j - i >= 2) parts.Add($"{family.Key}{numbers[i]}…{numbers[j]}");
                else for (int k = i; k <= j; k++) parts.Add($"{family.Key}{numbers[k]}");
                i = j + 1;
            }
        }
        return string.Join(", ", parts);
    }

    /// <summary>The table's rows by component: | `name` | what it does | file | scenes | operations | driven by | stored keys |.</summary>
    private static Dictionary<string, (string File, string Scenes, string Operations)> ReadGlossary(string path)
    {
        var rows = new Dictionary<string, (string, string, string)>(StringComparer.Ordinal);
        foreach (var line in File.ReadLines(path))
        {
            var cells = line.Split('|');
            // Seven columns between outer bars split into nine cells, the first and last empty.
            // Heading and divider rows drop out because their first column is not a name in
            // backquotes; a row with an extra bar is skipped too.
            if (cells.Length != 9 || RowName().Match(cells[1].Trim()) is not { Success: true } name) continue;
            rows[name.Groups[1].Value] = (Unquote(cells[3]), Unquote(cells[4]), Unquote(cells[5]));
        }
        return rows;
    }

    private static string Unquote(string cell) => cell.Trim().Replace("`", "");

    private static string RepositoryRoot()
    {
        // Parent is null above the drive's root, which ends the climb.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kelvora.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the tests run outside the repository");
    }

    [GeneratedRegex("^`([A-Za-z_][A-Za-z0-9_]*)`$")]
    private static partial Regex RowName();

    [GeneratedRegex("^(.*?)([0-9]*)$")]
    private static partial Regex NumberedName();
}
