/*
 * Exercises the ways the game moves between scenes: the splash timer, LevelManager, ChangeScene
 * and SceneMan. A load requested between steps happens in the next step, and the new scene's
 * components start in the step after, so tests step twice before using them. LevelManager and
 * ChangeScene go through the loader held by Game_Manager.Instance, and report an error and stay
 * put when it is gone. In build order Menu is 1 and Game is 2, the last.
 */
using Platform;
using VorlaGameManager;

namespace GameTests.Shell;

public class SceneFlowTests
{
    [Fact]
    public void The_splash_loads_the_menu_two_seconds_of_game_time_after_it_starts()
    {
        using var h = new ShellHarness();
        h.Runtime.LoadScene("Splash");
        h.Runtime.Step(); // loads
        h.Runtime.StepFrames(120); // starts, then 2 s less one frame pass
        Assert.Equal("Splash", h.Runtime.ActiveScene!.Name);
        h.Runtime.StepFrames(2);
        Assert.Equal("Menu", h.Runtime.ActiveScene!.Name);
        Assert.Empty(h.Errors);
    }

    [Theory]
    [InlineData(0.5f, 240)]
    [InlineData(2f, 60)]
    public void The_opening_screen_waits_two_seconds_of_game_time_whatever_the_time_scale(float scale, int frames)
    {
        using var h = new ShellHarness();
        h.Runtime.LoadScene("Splash");
        h.Runtime.Step(); // loads at normal speed
        h.Runtime.Time.TimeScale = scale;
        // At scale 0.5 a frame adds 1/120 s of game time, so 2 s take 240 frames; at scale 2 it
        // adds 1/30 s and they take 60.
        h.Runtime.StepFrames(frames - 1); // starts, then 2 s of game time less one frame pass
        Assert.Equal("Splash", h.Runtime.ActiveScene!.Name);
        h.Runtime.StepFrames(2);
        Assert.Equal("Menu", h.Runtime.ActiveScene!.Name);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void The_opening_screen_stays_while_game_time_stands_still()
    {
        using var h = new ShellHarness();
        h.Runtime.LoadScene("Splash");
        h.Runtime.Step();
        h.Runtime.Time.TimeScale = 0;
        // Ten seconds' worth of frames, five times the wait, add nothing to game time at scale 0.
        h.Runtime.StepFrames(600);
        Assert.Equal("Splash", h.Runtime.ActiveScene!.Name);
        h.Runtime.Time.TimeScale = 1;
        // 123 frames, three more than the whole wait needs.
        h.Runtime.StepSeconds(2.05);
        Assert.Equal("Menu", h.Runtime.ActiveScene!.Name);
    }

    [Fact]
    public void A_level_manager_records_the_scene_it_starts_in_and_its_end_loads_the_next_through_the_loader()
    {
        using var h = new ShellHarness(menu =>
            menu.CreateRoot("Level").AddComponent(new LevelManager { m_NextScene = SceneManager.Scenes.Game }));
        h.Runtime.LoadScene("Splash");
        // One frame loads the splash and one starts it; after that Game_Manager.Instance can be
        // used.
        h.Runtime.StepFrames(2);
        // Assigning the property is itself the request to load. The level sits in the menu scene,
        // so it starts in the second of the next two frames and records Menu then.
        Game_Manager.Instance!.SceneManager.ActiveScene = SceneManager.Scenes.Menu;
        h.Runtime.StepFrames(2);
        LevelManager level = h.Runtime.FindFirst<LevelManager>()!;
        Assert.Equal(SceneManager.Scenes.Menu, level.m_CurrentScene);

        level.End();
        // The loader already names the new scene here, while the runtime switches only in the next
        // step.
        Assert.Equal(SceneManager.Scenes.Game, Game_Manager.Instance!.SceneManager.ActiveScene);
        h.Runtime.Step();
        Assert.Equal("Game", h.Runtime.ActiveScene!.Name);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_level_manager_without_the_loader_says_so_and_stays()
    {
        using var h = new ShellHarness();
        h.Runtime.LoadScene("Splash");
        h.Runtime.StepFrames(2);
        Game_Manager.Instance!.Node.Destroy();
        // The level is created after this step, so it starts when the manager is already gone and
        // its current scene stays None.
        h.Runtime.Step();
        LevelManager level = h.Runtime.CreateNode("Level").AddComponent(new LevelManager { m_NextScene = SceneManager.Scenes.Game });
        h.Runtime.Step();
        Assert.Equal(SceneManager.Scenes.None, level.m_CurrentScene);
        level.End();
        h.Runtime.Step();
        Assert.Equal("Splash", h.Runtime.ActiveScene!.Name);
        Assert.Contains(h.Errors, e => e.Contains("Game_Manager", StringComparison.Ordinal));
    }

    [Fact]
    public void Menu_game_menu_three_times_leaves_exactly_one_of_each_persistent_object_and_uninterrupted_music()
    {
        using var h = new ShellHarness();
        h.Runtime.LoadScene("Menu");
        h.Runtime.StepFrames(2);
        Game_Manager first = Game_Manager.Instance!;
        for (int round = 0; round < 3; round++)
        {
            h.Runtime.LoadScene("Game");
            h.Runtime.StepFrames(2);
            h.Runtime.LoadScene("Menu");
            h.Runtime.StepFrames(2);
        }

        Assert.Equal(1, h.Runtime.CountLive<Game_Manager>());
        Assert.Equal(1, h.Runtime.CountLive<MusicManager>());
        Assert.Equal(1, h.Runtime.CountLive<TestWatcher>());
        // Counts objects where the lines above count components: a duplicate that removed only its
        // component would leave an extra root here.
        Assert.Equal(3, h.Runtime.PersistentRoots.Count);
        Assert.Same(first, Game_Manager.Instance);
        // The menu has been loaded four times by now, once at the start and once in each round.
        Assert.Equal(1, h.Audio.MusicStarts);
        Assert.True(h.Audio.IsMusicPlaying);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Change_scene_waits_in_game_time_and_goes_through_the_loader()
    {
        using var h = new ShellHarness();
        h.Runtime.LoadScene("Game");
        h.Runtime.StepFrames(2);
        var change = h.Runtime.FindFirst<ChangeScene>()!;
        // Time is stopped before the change is requested, so its wait makes no progress in the 120
        // frames that follow.
        h.Runtime.Time.TimeScale = 0;
        change.Change_Scene();
        h.Runtime.StepFrames(120);
        Assert.Equal("Game", h.Runtime.ActiveScene!.Name);
        h.Runtime.Time.TimeScale = 1;
        h.Runtime.StepSeconds(0.5);
        h.Runtime.Step();
        Assert.Equal("Menu", h.Runtime.ActiveScene!.Name);
        // The loader's own record agrees with the runtime, which shows that the change went
        // through it.
        Assert.Equal(SceneManager.Scenes.Menu, Game_Manager.Instance!.SceneManager.ActiveScene);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Change_scene_without_the_loader_says_so_and_stays()
    {
        using var h = new ShellHarness();
        h.Runtime.LoadScene("Game");
        h.Runtime.StepFrames(2);
        Game_Manager.Instance!.Node.Destroy();
        h.Runtime.Step();
        h.Runtime.FindFirst<ChangeScene>()!.Change_Scene();
        // Twice the half second in which the same change completes when the loader is there.
        h.Runtime.StepSeconds(1);
        Assert.Equal("Game", h.Runtime.ActiveScene!.Name);
        Assert.Contains(h.Errors, e => e.Contains("cannot switch to Menu", StringComparison.Ordinal) && e.Contains("Game_Manager", StringComparison.Ordinal));
    }

    [Fact]
    public void The_opening_screen_loads_the_scene_at_its_menu_index()
    {
        using var h = new ShellHarness();
        h.Runtime.LoadScene("Splash");
        h.Runtime.Step();
        // Set between the load and the step that starts the component, so the changed index is in
        // place before the wait begins.
        h.Runtime.FindFirst<IdentManager>()!.menuId = 2;
        h.Runtime.StepSeconds(2.1);
        Assert.Equal("Game", h.Runtime.ActiveScene!.Name);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Change_scene_on_start_with_no_wait_switches_on_the_next_resumption()
    {
        using var h = new ShellHarness(menu =>
            menu.CreateRoot("Auto").AddComponent(new ChangeScene { m_ChangeOnStart = true, m_SceneToSwapTo = SceneManager.Scenes.Game }));
        h.Runtime.LoadScene("Menu");
        h.Runtime.Step(); // loaded
        h.Runtime.Step(); // started: the routine waits
        Assert.Equal("Menu", h.Runtime.ActiveScene!.Name);
        h.Runtime.Step(); // resumes, asks for the load
        // A load requested by a component during a step is carried out before that step ends.
        Assert.Equal("Game", h.Runtime.ActiveScene!.Name);
    }

    [Theory]
    [InlineData("Menu", "LoadNext", "Game")]
    [InlineData("Game", "LoadLast", "Menu")]
    [InlineData("Menu", "EndGame", "Game")]
    public void Scene_man_steps_through_build_order(string start, string operation, string expected)
    {
        using var h = new ShellHarness(menu => menu.CreateRoot("Steps").AddComponent(new SceneMan()));
        h.Runtime.LoadScene(start);
        h.Runtime.StepFrames(2);
        // The harness puts this component in the menu only, so the case that starts in Game finds
        // none and makes its own.
        SceneMan steps = h.Runtime.FindFirst<SceneMan>() ?? h.Runtime.CreateNode("Steps").AddComponent(new SceneMan());
        // Called by name, so each operation in the cases must be a public method without
        // parameters; a wrong name gives null and the test throws.
        typeof(SceneMan).GetMethod(operation)!.Invoke(steps, null);
        h.Runtime.Step();
        Assert.Equal(expected, h.Runtime.ActiveScene!.Name);
    }

    [Fact]
    public void Scene_man_past_the_last_scene_is_reported_and_nothing_changes()
    {
        using var h = new ShellHarness();
        h.Runtime.LoadScene("Game");
        h.Runtime.StepFrames(2);
        // Game has index 2, so this asks for index 3, where there is no scene; the error names
        // that index.
        h.Runtime.CreateNode("Steps").AddComponent(new SceneMan()).LoadNext();
        h.Runtime.StepFrames(2);
        Assert.Equal("Game", h.Runtime.ActiveScene!.Name);
        Assert.Contains(h.Errors, e => e.Contains("build index 3", StringComparison.Ordinal));
    }
}
