/*
 * Runs the orientation watcher on a headless stage: a test changes the window size or simulates a
 * code, steps frames and compares what the handlers heard. A turn takes two frames, one in which
 * the manager sees the new code and one in which it announces it, so a single turn is followed by
 * at least two steps before the handlers' list is judged. Handlers are added after a first step,
 * because that step moves the code from Unknown to the window's own. Every test disposes its own
 * stage.
 */
using Platform;
using VorlaScreenOrientationManager;

namespace GameTests.ScreenLayout;

/// <summary>The one orientation watcher: when it announces, with what, and that there is only ever one.</summary>
public class ScreenOrientationManagerTests
{
    [Fact]
    public void A_turn_seen_in_one_frame_is_announced_in_the_next_with_the_code_seen_and_a_turn_in_that_frame_is_seen_a_frame_later()
    {
        using var stage = new Stage(1280, 720);
        ScreenOrientationManager manager = stage.AddManager();
        Assert.Equal(ScreenOrientation.Unknown, manager.Orientation);
        stage.Step();
        Assert.Equal(ScreenOrientation.LandscapeLeft, manager.Orientation);

        var heard = new List<(long Frame, ScreenOrientation Code)>();
        manager.OnScreenOrientationChanged += code => heard.Add((stage.Frame, code));
        // Thirty quiet frames show that the first reading, from Unknown to LandscapeLeft, leaves
        // no announcement due for a handler added after it.
        stage.Step(30);
        Assert.Empty(heard);

        // The number of the frame the next step will run. If Frame is 31, n is 32: portrait is
        // seen in 32 and announced in 33, then landscape is seen in 34 and announced in 35, which
        // is n + 3.
        long n = stage.Frame + 1;
        stage.Screen.SetSize(720, 1280);
        stage.Step();
        Assert.Equal(ScreenOrientation.Portrait, manager.Orientation);
        Assert.Empty(heard);

        // Turned back before the announcement: the announcement carries what was seen, and the screen is not read in its frame.
        stage.Screen.SetSize(1280, 720);
        stage.Step();
        Assert.Equal(new[] { (n + 1, ScreenOrientation.Portrait) }, heard);
        Assert.Equal(ScreenOrientation.Portrait, manager.Orientation);

        // Frame n + 2 reads the screen again and finds it landscape; the handlers hear of that one
        // frame later, within the sixty steps below.
        stage.Step();
        Assert.Equal(ScreenOrientation.LandscapeLeft, manager.Orientation);
        stage.Step(60);
        Assert.Equal(new[] { (n + 1, ScreenOrientation.Portrait), (n + 3, ScreenOrientation.LandscapeLeft) }, heard);
        Assert.Empty(stage.Errors);
    }

    [Theory]
    [InlineData(1280, 720, ScreenOrientation.LandscapeRight)]
    [InlineData(720, 1280, ScreenOrientation.PortraitUpsideDown)]
    [InlineData(1280, 720, ScreenOrientation.AutoRotation)]
    [InlineData(1280, 720, ScreenOrientation.Portrait)]
    public void Every_change_of_code_is_announced_a_turn_within_landscape_or_within_portrait_too(int width, int height, ScreenOrientation code)
    {
        using var stage = new Stage(width, height);
        ScreenOrientationManager manager = stage.AddManager();
        stage.Step();
        var heard = new List<ScreenOrientation>();
        manager.OnScreenOrientationChanged += heard.Add;

        // Sets the code without touching the window size. The last case reports Portrait on a 1280
        // x 720 window, so the manager must take the code from the screen and not work it out from
        // width and height.
        stage.Screen.SimulateOrientation(code);
        stage.Step(2);
        Assert.Equal(new[] { code }, heard);
        Assert.Equal(code, manager.Orientation);
    }

    [Fact]
    public void A_turn_undone_within_the_same_frame_is_no_change_and_is_not_announced()
    {
        using var stage = new Stage(1280, 720);
        ScreenOrientationManager manager = stage.AddManager();
        stage.Step();
        var heard = new List<ScreenOrientation>();
        manager.OnScreenOrientationChanged += heard.Add;

        // Both sizes are set between two frames, so at the next step the code equals the one the
        // manager already holds.
        stage.Screen.SetSize(720, 1280);
        stage.Screen.SetSize(1280, 720);
        stage.Step(5);
        Assert.Empty(heard);
        Assert.Equal(ScreenOrientation.LandscapeLeft, manager.Orientation);
    }

    [Fact]
    public void A_destroyed_manager_stops_listening_to_the_screen()
    {
        using var stage = new Stage(1280, 720);
        // Counted before the manager exists, so the checks are about the manager's own listener
        // and hold whatever else listens.
        int before = stage.Screen.OrientationChanged.Count;
        ScreenOrientationManager manager = stage.AddManager();
        stage.Step();
        Assert.Equal(before + 1, stage.Screen.OrientationChanged.Count);

        stage.Runtime.Destroy(manager.Node);
        stage.Step();
        Assert.Equal(before, stage.Screen.OrientationChanged.Count);
    }

    [Fact]
    public void The_manager_outlives_scene_loads_and_a_second_one_removes_itself_keeping_the_first_announcing_alone()
    {
        using var stage = new Stage(1280, 720);
        ScreenOrientationManager first = stage.AddManager("First");
        // The scene builds its own manager while the first is still alive, which is how a
        // duplicate comes about.
        stage.Runtime.Scenes.Register("Next", scene => scene.CreateRoot("Second").AddComponent(new ScreenOrientationManager()));
        stage.Step();
        stage.Runtime.LoadScene("Next");
        stage.Step(2);

        Assert.True(first.IsAlive);
        Assert.True(first.Node.IsPersistent);
        Assert.Same(first, ScreenOrientationManager.Instance);
        Assert.Same(first, Assert.Single(stage.Runtime.FindAll<ScreenOrientationManager>()));

        // The second one's component is gone; its object was marked to stay, as every manager's object is.
        Node second = stage.Runtime.AllRoots().Single(r => r.Name == "Second");
        Assert.Null(second.GetComponent<ScreenOrientationManager>());
        Assert.True(second.IsPersistent);

        var heard = new List<ScreenOrientation>();
        first.OnScreenOrientationChanged += heard.Add;
        stage.Screen.SetSize(720, 1280);
        stage.Step(2);
        Assert.Equal(new[] { ScreenOrientation.Portrait }, heard);
        Assert.Empty(stage.Errors);
    }

    [Fact]
    public void Raising_without_handlers_does_nothing_and_a_handler_added_while_raising_hears_the_next_announcement()
    {
        using var stage = new Stage(1280, 720);
        ScreenOrientationManager manager = stage.AddManager();
        stage.Step();
        // Nobody has subscribed yet; the test goes on only if raising with no handlers does not
        // throw.
        manager.RaiseOnScreenOrientationChangedEvent();

        var heard = new List<string>();
        IScreenOrientationManager watcher = manager;
        bool added = false;
        watcher.OnScreenOrientationChanged += code =>
        {
            heard.Add($"first {code}");
            // Without this flag each announcement would add one more late handler, and later turns
            // would be heard several times over.
            if (!added)
            {
                added = true;
                // Added in the middle of an announcement, so it misses Portrait and first hears
                // LandscapeLeft, after the handler that was there before it.
                watcher.OnScreenOrientationChanged += late => heard.Add($"late {late}");
            }
        };
        stage.Screen.SetSize(720, 1280);
        stage.Step(2);
        Assert.Equal(new[] { "first Portrait" }, heard);

        stage.Screen.SetSize(1280, 720);
        stage.Step(2);
        Assert.Equal(new[] { "first Portrait", "first LandscapeLeft", "late LandscapeLeft" }, heard);
    }
}
