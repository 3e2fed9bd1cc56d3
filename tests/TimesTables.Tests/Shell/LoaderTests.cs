/*
 * Checks scene loading through the game manager's loader, and the rule that the first instance of
 * a manager or singleton stays. Loads and removals take effect in a later frame, so the tests step
 * the runtime before they look for the result, and some also check the state before that step.
 */
using Platform;
using VorlaGameManager;
using VorlaStandardClasses;

namespace GameTests.Shell;

public class LoaderTests
{
    /// <summary>
    /// The caller owns the returned harness and must dispose it, hence the using blocks in the
    /// tests.
    /// </summary>
    private static (ShellHarness H, SceneManager Loader) InMenu()
    {
        var h = new ShellHarness();
        h.Runtime.LoadScene("Menu");
        h.Runtime.StepFrames(2);
        return (h, Game_Manager.Instance!.SceneManager);
    }

    [Fact]
    public void Active_scene_reads_none_until_set_then_records_before_the_load_lands()
    {
        var (h, loader) = InMenu();
        using (h)
        {
            // Menu was loaded through the runtime and not through the loader, so the loader has
            // recorded nothing.
            Assert.Equal(SceneManager.Scenes.None, loader.ActiveScene);
            loader.ActiveScene = SceneManager.Scenes.Game;
            // Pins the number behind Game, not just its name.
            Assert.Equal(3, (int)loader.ActiveScene);
            Assert.Equal("Menu", h.Runtime.ActiveScene!.Name);
            h.Runtime.Step();
            Assert.Equal(new[] { "Game" }, h.Runtime.LoadedScenes.Select(s => s.Name));
        }
    }

    [Fact]
    public void Replace_scene_with_one_scene_loaded_loads_and_skips_the_unload()
    {
        var (h, loader) = InMenu();
        using (h)
        {
            // Additive keeps Menu loaded beside Game; otherwise the load itself could remove Menu
            // and hide whether the unload was skipped.
            loader.SceneLoadingMode = LoadMode.Additive;
            loader.replace_scene(SceneManager.Scenes.Game, SceneManager.Scenes.Menu);
            h.Runtime.Step();
            Assert.Equal(new[] { "Menu", "Game" }, h.Runtime.LoadedScenes.Select(s => s.Name));

            // Two scenes are loaded now, so the same kind of call does unload Menu.
            loader.replace_scene(SceneManager.Scenes.Splash, SceneManager.Scenes.Menu);
            h.Runtime.StepFrames(2);
            Assert.Equal(new[] { "Game", "Splash" }, h.Runtime.LoadedScenes.Select(s => s.Name));
            Assert.Empty(h.Errors);
        }
    }

    [Fact]
    public void A_second_game_manager_removes_its_whole_object()
    {
        var (h, _) = InMenu();
        using (h)
        {
            Game_Manager first = Game_Manager.Instance!;
            Node second = h.Runtime.CreateNode("Another");
            second.AddComponent(new Game_Manager());
            h.Runtime.Step();
            Assert.False(second.IsAlive);
            Assert.Same(first, Game_Manager.Instance);
        }
    }

    /// <summary>
    /// First and Second stay empty: each closed Singleton type has static state of its own, which
    /// is what the test compares.
    /// </summary>
    private sealed class First : Singleton<First>
    {
    }

    private sealed class Second : Singleton<Second>
    {
    }

    [Fact]
    public void The_first_single_instance_wins_each_type_has_its_own_and_a_destroyed_one_is_replaced()
    {
        using var h = new ShellHarness();
        First a = h.Runtime.CreateNode("a").AddComponent(new First());
        Node bNode = h.Runtime.CreateNode("b");
        First b = bNode.AddComponent(new First());
        Second other = h.Runtime.CreateNode("c").AddComponent(new Second());
        // The instance is set as soon as the component is added, before any frame runs.
        Assert.Same(a, First.Instance);
        Assert.Same(other, Second.Instance);
        h.Runtime.Step();
        Assert.False(b.IsAlive);
        Assert.True(bNode.IsAlive); // only the component goes
        Assert.Same(a, First.Instance);

        a.Node.Destroy();
        h.Runtime.Step();
        Assert.False(First.IsInitialized);
        // Must read null and not the destroyed component, so that the next one added can take its
        // place.
        Assert.Null(First.Instance);
        First c = h.Runtime.CreateNode("d").AddComponent(new First());
        Assert.Same(c, First.Instance);
    }
}
