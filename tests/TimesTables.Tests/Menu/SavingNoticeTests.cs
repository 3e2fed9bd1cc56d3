using GameKit;
using Platform;
using Platform.Storage;

namespace GameTests.Menu;

/// <summary>When the settings cannot be saved, the menu says so in a small line of its own, and nothing else changes.</summary>
public sealed class SavingNoticeTests : IDisposable
{
    private const string Notice = MenuControls.Board + "/SavingNotice";
    private const string Text = "Settings will not be kept";

    private readonly string _folder = Directory.CreateTempSubdirectory("saving-notice-test-").FullName;

    public enum Store
    {
        Saving,
        InMemoryOnly,
        StopsWhileOnTheMenu,
    }

    [Theory]
    [InlineData(Store.Saving, 1920, 1080)]
    [InlineData(Store.InMemoryOnly, 1920, 1080)]
    [InlineData(Store.InMemoryOnly, 1080, 1920)]
    [InlineData(Store.StopsWhileOnTheMenu, 1280, 720)]
    public void The_menu_shows_the_notice_exactly_while_settings_are_not_saved(Store kind, int width, int height)
    {
        string storePath = Path.Combine(_folder, "times-tables", "preferences.json");
        IPreferenceStore store = kind switch
        {
            Store.InMemoryOnly => new MemoryPreferenceStore { IsSaving = false },
            Store.StopsWhileOnTheMenu => FilePreferenceStore.Open(storePath, new Log(new RecordingLogSink())),
            _ => new MemoryPreferenceStore(),
        };
        using var menu = HeadlessGame.Start("Menu", store: store, width: width, height: height);

        if (kind == Store.StopsWhileOnTheMenu)
        {
            Assert.False(menu.IsShown(Notice));

            // The settings folder is taken away and a file put in its place: the next change cannot be written.
            Directory.Delete(Path.GetDirectoryName(storePath)!, recursive: true);
            File.WriteAllText(Path.GetDirectoryName(storePath)!, "in the way");
            menu.Click(MenuControls.Switch(TimesTables.sevenTimesTable));
            menu.Frame();
            Assert.False(store.IsSaving);
        }

        bool shown = kind != Store.Saving;
        Assert.Equal(shown, menu.IsShown(Notice));
        if (!shown)
        {
            return;
        }

        Assert.Equal(Text, menu.Text(Notice));
        Assert.Same(menu.Get<Label>(Notice), menu.Label(Text));
        AssertPlacedClear(menu);

        // It follows the window's turns while it is shown.
        menu.Resize(height, width);
        AssertPlacedClear(menu);
    }

    // On the board, clear of the summary line, the play button, the switches and the settings bar.
    private static void AssertPlacedClear(HeadlessGame menu)
    {
        RectF notice = menu.PixelRect(Notice);
        RectF board = menu.PixelRect(MenuControls.Board);
        Assert.True(notice.X >= board.X && notice.Y >= board.Y && notice.XMax <= board.XMax && notice.YMax <= board.YMax, $"{notice} is off the board {board}");
        foreach (string other in new[] { MenuControls.Summary, MenuControls.Board + "/PlayRow/PlayButton", MenuControls.Grid, MenuControls.Bar })
        {
            RectF r = menu.PixelRect(other);
            bool overlaps = notice.X < r.XMax && r.X < notice.XMax && notice.Y < r.YMax && r.Y < notice.YMax;
            Assert.False(overlaps, $"the notice {notice} lies over {other} {r}");
        }
    }

    public void Dispose()
    {
        if (File.Exists(Path.Combine(_folder, "times-tables")))
        {
            File.Delete(Path.Combine(_folder, "times-tables"));
        }

        Directory.Delete(_folder, recursive: true);
    }
}
