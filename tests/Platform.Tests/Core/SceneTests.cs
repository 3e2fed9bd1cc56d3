/*
 * Checks when scenes are loaded, added, unloaded and refused, and what survives each change.
 * WithScenes registers three scenes whose single root holds a Recorder tagged with the scene's
 * name, so the journal shows which scene's hooks have run. LoadScene only files a request; it is
 * carried out at the end of the next Step or by ApplyPendingChanges between frames, and the tests
 * must do one of these before they look at the result.
 */
using Platform;

namespace Platform.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Registration order fixes the build index: Splash is 0, Menu 1 and Game 2, and tests below
    /// load and compare by these numbers. The caller owns the harness and disposes it.
    /// </summary>
    private static Harness WithScenes(List<string> journal)
    {
        var h = new Harness();
        foreach (string name in new[] { "Splash", "Menu", "Game" })
        {
            h.Runtime.Scenes.Register(name, scene =>
                scene.CreateRoot(name + "Root").AddComponent(new Recorder { Journal = journal, Tag = name }));
        }

        return h;
    }

    [Fact]
    public void Pending_changes_applied_between_frames_load_the_scene_so_the_first_frame_starts_and_updates_it()
    {
        var journal = new List<string>();
        using var h = WithScenes(journal);
        h.Runtime.LoadScene("Splash");
        // Carries out the load without stepping a frame. The scene is created and enabled here, so
        // the next Step can both start and update it; loading through Step would cost one more
        // frame.
        h.Runtime.ApplyPendingChanges();
        Assert.Equal("Splash", h.Runtime.ActiveScene?.Name);
        Assert.Equal(new[] { "Splash.created", "Splash.enabled" }, journal);
        h.Runtime.Step();
        Assert.Equal(new[] { "Splash.created", "Splash.enabled", "Splash.started", "Splash.update" }, journal);
    }

    [Fact]
    public void Pending_changes_cannot_be_applied_in_the_middle_of_a_frame()
    {
        using var h = WithScenes(new List<string>());
        var during = h.Runtime.CreateNode("during").AddComponent(new CallInUpdate { Call = () => h.Runtime.ApplyPendingChanges() });
        h.Runtime.Step();
        Assert.IsType<InvalidOperationException>(during.Thrown);
    }

    /// <summary>
    /// Catches the exception itself, because one that left OnUpdate would only be logged as text
    /// and the test could not check its type.
    /// </summary>
    private sealed class CallInUpdate : Component
    {
        public Action? Call { get; set; }

        public Exception? Thrown { get; private set; }

        protected internal override void OnUpdate()
        {
            try
            {
                Call?.Invoke();
            }
            catch (Exception ex)
            {
                Thrown = ex;
            }
        }
    }

    [Fact]
    public void A_single_load_happens_at_the_end_of_the_frame_and_replaces_every_scene_but_persistent_objects()
    {
        var journal = new List<string>();
        using var h = WithScenes(journal);
        h.Runtime.LoadScene("Splash");
        // Still nothing loaded: the request waits for the end of the frame.
        Assert.Equal(0, h.Runtime.LoadedSceneCount);
        h.Runtime.Step();
        Assert.Equal(0, h.Runtime.ActiveSceneBuildIndex);
        Node keeper = h.Runtime.CreateNode("keeper");
        // This node must come through the single load below alive and active, while the Splash
        // scene is torn down.
        h.Runtime.MarkPersistent(keeper);

        h.Runtime.LoadScene(2);
        h.Runtime.Step();
        Assert.Equal(new[] { "Game" }, h.Runtime.LoadedScenes.Select(s => s.Name));
        Assert.Equal(2, h.Runtime.ActiveSceneBuildIndex);
        Assert.Contains("Splash.destroyed", journal);
        Assert.True(keeper.IsAlive);
        Assert.True(keeper.ActiveInHierarchy);
    }

    [Fact]
    public void Additive_loads_add_scenes_and_unloads_finish_asynchronously()
    {
        var journal = new List<string>();
        using var h = WithScenes(journal);
        h.Runtime.LoadScene("Menu");
        h.Runtime.Step();
        h.Runtime.LoadScene("Game", LoadMode.Additive);
        h.Runtime.Step();
        Assert.Equal(2, h.Runtime.LoadedSceneCount);
        // Adding Game leaves Menu, index 1, as the active scene.
        Assert.Equal(1, h.Runtime.ActiveSceneBuildIndex);

        SceneUnload? unload = h.Runtime.UnloadSceneAsync("Game");
        Assert.NotNull(unload);
        // The call returns at once with a handle. The scene still counts as loaded until the end
        // of the next frame, when IsDone turns true.
        Assert.False(unload!.IsDone);
        Assert.Equal(2, h.Runtime.LoadedSceneCount);
        h.Runtime.Step();
        Assert.True(unload.IsDone);
        Assert.Equal(1, h.Runtime.LoadedSceneCount);
        Assert.Contains("Game.destroyed", journal);
    }

    /// <summary>
    /// The rows are an unknown name, an index just past the last of the three scenes (0 to 2) and a
    /// negative index. The index is used only when the name is null.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", -1)]
    [InlineData(null, 3)]
    [InlineData(null, -1)]
    public void An_unregistered_scene_is_reported_by_name_and_the_current_scenes_stay(string? name, int index)
    {
        var journal = new List<string>();
        using var h = WithScenes(journal);
        h.Runtime.LoadScene("Menu");
        h.Runtime.Step();
        bool accepted = name is not null ? h.Runtime.LoadScene(name) : h.Runtime.LoadScene(index);
        h.Runtime.StepFrames(2);
        Assert.False(accepted);
        Assert.Equal("Menu", h.Runtime.ActiveScene!.Name);
        // Two frames have passed, so a refused load that was tried again would show as a second
        // error.
        string error = Assert.Single(h.Errors);
        Assert.Contains(name ?? index.ToString(System.Globalization.CultureInfo.InvariantCulture), error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_scene_load_starts_the_new_scene_at_time_scale_one()
    {
        var journal = new List<string>();
        using var h = WithScenes(journal);
        h.Runtime.LoadScene("Game");
        h.Runtime.Step();
        // Frames still carry out a load while game time stands still, and the load sets the scale
        // back to 1.
        h.Runtime.Time.TimeScale = 0;
        h.Runtime.LoadScene("Menu");
        h.Runtime.Step();
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
    }

    [Fact]
    public void A_failing_scene_builder_is_logged_and_the_loop_goes_on()
    {
        using var h = new Harness();
        h.Runtime.Scenes.Register("Broken", scene =>
        {
            scene.CreateRoot("first");
            throw new InvalidOperationException("authoring mistake");
        });
        h.Runtime.LoadScene("Broken");
        h.Runtime.StepFrames(2);
        Assert.Contains(h.Errors, e => e.Contains("authoring mistake", StringComparison.Ordinal));
        // The root made before the exception is kept: the half-built scene becomes the active one
        // instead of being rolled back.
        Assert.Single(h.Runtime.ActiveScene!.RootNodes);
    }
}
