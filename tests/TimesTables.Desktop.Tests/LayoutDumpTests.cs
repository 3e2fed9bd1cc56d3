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

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
