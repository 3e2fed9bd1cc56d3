using System.Text.Json;
using GameKit;

namespace DesktopTests;

/// <summary>The layout dump writes only its own file: never through whatever sits at a guessable name beside it.</summary>
public sealed class LayoutDumpTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("layout-dump-test-").FullName;

    public enum Planted
    {
        /// <summary>A link at the old fixed temp name, pointing at a file that is not the dump's.</summary>
        SymlinkAtTempName,

        /// <summary>A folder where the dump goes: every write fails.</summary>
        FolderAtDumpName,
    }

    [Theory]
    [InlineData(Planted.SymlinkAtTempName)]
    [InlineData(Planted.FolderAtDumpName)]
    public void The_dump_never_writes_through_a_planted_name_and_leaves_no_temp_file(Planted planted)
    {
        string dump = Path.Combine(_folder, "layout.json");
        string victim = Path.Combine(_folder, "victim.txt");
        File.WriteAllText(victim, "not the dump's");
        if (planted == Planted.SymlinkAtTempName)
        {
            File.CreateSymbolicLink(dump + ".tmp", victim);
        }
        else
        {
            Directory.CreateDirectory(dump);
        }

        string[] before = Directory.GetFileSystemEntries(_folder).Order(StringComparer.Ordinal).ToArray();
        using var game = HeadlessGame.Start("Menu");
        LayoutDump.Attach(game.Runtime, dump);
        game.Resize(1280, 720);
        game.Resize(800, 600);

        Assert.Equal("not the dump's", File.ReadAllText(victim));
        string[] after = Directory.GetFileSystemEntries(_folder).Order(StringComparer.Ordinal).ToArray();
        if (planted == Planted.SymlinkAtTempName)
        {
            Assert.Equal([dump, dump + ".tmp", victim], after);
            using JsonDocument layout = JsonDocument.Parse(File.ReadAllText(dump));
            Assert.Equal(800, layout.RootElement.GetProperty("window")[0].GetInt32());
            Assert.Empty(game.Warnings);
        }
        else
        {
            Assert.Equal(before, after);
            Assert.Empty(Directory.GetFileSystemEntries(dump));
            Assert.Contains(game.Warnings, w => w.StartsWith($"Could not write the layout dump to {dump}", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_controls_listed_are_those_a_click_at_their_centre_would_work_each_with_its_caption()
    {
        string dump = Path.Combine(_folder, "layout.json");
        (string, int)[] onlyTwo = Enum.GetValues<TimesTables>().Select(t => (t.ToString(), t == TimesTables.twoTimesTable ? 1 : 0)).ToArray();
        using var game = HeadlessGame.Start("Menu", settings: onlyTwo);
        LayoutDump.Attach(game.Runtime, dump);
        game.Resize(1280, 720);
        Dictionary<string, string> controls = Controls(dump, out Dictionary<string, float[]> nodes);
        Assert.Subset(nodes.Keys.ToHashSet(), controls.Keys.ToHashSet());
        Assert.Equal(HeadlessGame.Path(game.Control("Play").Node), Assert.Single(controls, c => c.Value == "Play").Key);
        Assert.Contains(controls, c => c.Value == "x5");

        // The only table on cannot be switched off, and a control under the open panel's backdrop takes no click.
        Assert.DoesNotContain(controls, c => c.Value == "x2");
        Assert.DoesNotContain(controls, c => c.Value == "Done");
        game.Click(game.Find("CustomisationButton").GetComponent<Platform.UI.Selectable>()!);
        game.Frames(30);
        controls = Controls(dump, out _);
        Assert.Contains(controls, c => c.Value == "Done");
        Assert.DoesNotContain(controls, c => c.Value == "Play" || c.Value == "x5");
    }

    [Fact]
    public void A_caption_or_a_control_turned_on_or_off_rewrites_the_dump_though_no_layout_changed()
    {
        string dump = Path.Combine(_folder, "layout.json");
        using var game = HeadlessGame.Start("Menu");
        LayoutDump.Attach(game.Runtime, dump);
        game.Resize(1280, 720);
        game.Frames(2);
        string button = HeadlessGame.Path(game.Find("AllButton"));
        string two = HeadlessGame.Path(game.Find("TimesTableToggle" + nameof(TimesTables.twoTimesTable)));
        string three = HeadlessGame.Path(game.Find("TimesTableToggle" + nameof(TimesTables.threeTimesTable)));
        Assert.Equal("All", Controls(dump, out _)[button]);

        // All turns every table on and the button offers to clear them.
        game.Click(button);
        game.Frames(2);
        Assert.Equal("Clear", Controls(dump, out _)[button]);

        // Clear leaves only the two times table on, locked: no press reaches it.
        game.Click(button);
        game.Frames(2);
        Dictionary<string, string> controls = Controls(dump, out _);
        Assert.Equal("All", controls[button]);
        Assert.DoesNotContain(two, controls.Keys);

        // A second table on frees it again.
        game.Click(three);
        game.Frames(2);
        Assert.Equal("x2", Controls(dump, out _)[two]);

        // And without any press, whose bounce moves things anyway: a caption alone, a control turned off alone.
        game.RealSeconds(1);
        game.Get<Platform.UI.Label>(button + "/Caption").Text = "Every";
        game.Frames(2);
        Assert.Equal("Every", Controls(dump, out _)[button]);
        game.Get<Platform.UI.Selectable>(three).Interactable = false;
        game.Frames(2);
        Assert.DoesNotContain(three, Controls(dump, out _).Keys);
    }

    private static Dictionary<string, string> Controls(string dump, out Dictionary<string, float[]> nodes)
    {
        using JsonDocument layout = JsonDocument.Parse(File.ReadAllText(dump));
        nodes = layout.RootElement.GetProperty("nodes").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.EnumerateArray().Select(v => v.GetSingle()).ToArray());
        return layout.RootElement.GetProperty("controls").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
