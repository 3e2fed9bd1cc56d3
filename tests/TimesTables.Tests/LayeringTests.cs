using System.Reflection;
using System.Text.RegularExpressions;
using TimesTablesApp.Screens;

namespace GameTests;

/// <summary>
/// Dependencies point one way: the screens on the game, the game on the runtime, and none of them on the window
/// backend; inside the game, each feature folder only on the folders below it.
/// </summary>
public partial class LayeringTests
{
    public static TheoryData<string, string[]> Forbidden => new()
    {
        { typeof(Runtime).Assembly.GetName().Name!, ["Raylib-cs", "Platform.Raylib", "TimesTables", "TimesTables.Screens", "TimesTables.Desktop"] },
        { typeof(GameManager).Assembly.GetName().Name!, ["Raylib-cs", "Platform.Raylib", "TimesTables.Screens", "TimesTables.Desktop"] },
        { typeof(GameScenes).Assembly.GetName().Name!, ["Raylib-cs", "Platform.Raylib", "TimesTables.Desktop"] },
    };

    /// <summary>The game's folders by layer: a folder may name the types of any folder on a lower layer.</summary>
    private static readonly Dictionary<string, int> Layer = new()
    {
        ["standard-classes"] = 0,
        ["texts"] = 1,
        ["events"] = 1,
        ["settings"] = 1,
        ["screen-layout"] = 1,
        ["components"] = 1,
        ["sound"] = 2,
        ["history"] = 2,
        ["report"] = 3,
        ["speech"] = 3,
        ["profiles"] = 3,
        ["popups/framework"] = 3,
        ["shell"] = 4,
        ["quiz"] = 5,
        ["results"] = 5,
        ["progress"] = 5,
        ["menu"] = 6,
        ["popups"] = 7,
        ["popups/feedback"] = 7,
    };

    /// <summary>Arrows between folders of one layer: the quiz hands its answers to the results board.</summary>
    private static readonly HashSet<(string From, string To)> Sideways = [("quiz", "results"), ("settings", "texts")];

    [Theory]
    [MemberData(nameof(Forbidden))]
    public void An_assembly_references_nothing_above_it_and_no_window_backend(string assembly, string[] forbidden)
    {
        string[] references = Assembly.Load(assembly).GetReferencedAssemblies().Select(a => a.Name!).ToArray();
        Assert.Empty(references.Intersect(forbidden));
    }

    [Fact]
    public void A_folder_of_the_game_names_no_type_of_a_folder_above_it()
    {
        string game = Path.Combine(Repository.Root(), "src", "TimesTables");
        var files = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Select(path => Path.GetRelativePath(game, path).Replace('\\', '/'))
            .Where(path => !path.StartsWith("bin/", StringComparison.Ordinal) && !path.StartsWith("obj/", StringComparison.Ordinal))
            .Select(path => (Path: path, Folder: Path.GetDirectoryName(path)!.Replace('\\', '/'), Code: CodeOnly(File.ReadAllText(Path.Combine(game, path)))))
            .ToList();

        Assert.All(files.Select(f => f.Folder).Distinct(), folder => Assert.True(Layer.ContainsKey(folder), $"{folder}/ has no layer in the table"));

        // Private types cannot be named from another file, so they are left out (a nested Waiting is not the history's).
        Dictionary<string, string[]> declaredIn = files
            .SelectMany(f => Declaration().Matches(f.Code).Where(m => !m.Groups["mods"].Value.Contains("private", StringComparison.Ordinal))
                .Select(m => (Type: m.Groups["name"].Value, f.Folder)))
            .GroupBy(d => d.Type)
            .ToDictionary(g => g.Key, g => g.Select(d => d.Folder).Distinct().ToArray());

        var wrong = new List<string>();
        foreach (var file in files)
        {
            foreach (string name in Name().Matches(file.Code).Select(m => m.Value).Distinct())
            {
                foreach (string folder in declaredIn.GetValueOrDefault(name, []))
                {
                    if (folder != file.Folder && !MayUse(file.Folder, folder))
                    {
                        wrong.Add($"{file.Path} names {name} of {folder}/");
                    }
                }
            }
        }

        Assert.Empty(wrong);
    }

    [Theory]
    [InlineData("quiz", "events", true)]
    [InlineData("quiz", "results", true)]
    [InlineData("results", "quiz", false)]
    [InlineData("popups/framework", "events", true)]
    [InlineData("popups/framework", "quiz", false)]
    [InlineData("popups/framework", "popups", false)]
    [InlineData("events", "popups/framework", false)]
    public void The_table_lets_a_folder_use_only_lower_ones_and_the_listed_neighbours(string from, string to, bool allowed) =>
        Assert.Equal(allowed, MayUse(from, to));

    private static bool MayUse(string from, string to) => Layer[to] < Layer[from] || Sideways.Contains((from, to));

    /// <summary>The code without comments, strings and enum members, whose words are not names of types.</summary>
    private static string CodeOnly(string source) => EnumBody().Replace(NotCode().Replace(source, " "), "enum { }");

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@""(?:""""|[^""])*""|""(?:\\.|[^""\\\n])*""|'(?:\\.|[^'\\\n])'", RegexOptions.Singleline)]
    private static partial Regex NotCode();

    [GeneratedRegex(@"\benum\s+\w+[^{;]*\{[^}]*\}")]
    private static partial Regex EnumBody();

    [GeneratedRegex(@"^[ \t]*(?<mods>(?:(?:public|internal|private|protected|static|sealed|abstract|partial|readonly|file|ref)\s+)*)(?:class|struct|record(?:\s+struct|\s+class)?|enum|interface)\s+(?<name>\w+)", RegexOptions.Multiline)]
    private static partial Regex Declaration();

    /// <summary>A capitalised word not reached through a dot: a member access (TextName.Zoom) names no type.</summary>
    [GeneratedRegex(@"(?<![\w.])[A-Z]\w*\b")]
    private static partial Regex Name();
}
