/*
 * Tests how PopUpManager opens, queues, closes and cleans popups, using tiny Probe popups copied
 * from one template. The constructor attaches listeners that write show and hide into a journal,
 * and Copy adds a closed line for each popup, so the tests can compare the exact order of events.
 * Closing is in two stages: Close takes the popup out of the registry at once, and the object goes
 * only when its closing animation ends, which Ended waits for. Tests that look only at later
 * events clear the journal first.
 */
using System.Numerics;
using GameKit;
using Platform;
using TimesTablesApp.Screens;
using VorlaPopupManager;

namespace GameTests.PopUpTests;

/// <summary>The manager's registry, queue and events, on the manager the game's scenes bring, with small popups built from the game's frame.</summary>
public sealed class PopUpManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the game and its manager exist by the
    /// time the constructor attaches listeners.
    /// </summary>
    private readonly HeadlessGame _game = HeadlessGame.Start("Menu", width: 1280, height: 720);
    private readonly List<string> _journal = new();
    private readonly Probe _template;

    public PopUpManagerTests()
    {
        Manager.OnShow.Add(() => _journal.Add("show"));
        Manager.OnHide.Add(() => _journal.Add("hide"));
        _template = MakeTemplate("Probe");
    }

    private PopUpManager Manager => PopUpManager.Instance!;

    /// <summary>
    /// xUnit makes a new instance of this class for each test and disposes it afterwards, so no
    /// game or journal is shared between tests.
    /// </summary>
    public void Dispose() => _game.Dispose();

    /// <summary>A popup on the game's frame with a button, optionally with a second closing state.</summary>
    private Probe MakeTemplate(string name, bool twoClosingStates = false)
    {
        Node templates = _game.Find("PopUps/Templates");
        (Node root, Node card, StateAnimator animator) = Popups.Frame(templates, name, new Vector2(800, 500));
        // The button gives the keyboard focus a place to land inside the popup.
        Ui.Button(card, "Ok", name + " ok", () => { }).Node.At(0.5f, 0.5f, 0, 0, 300, 120);
        if (twoClosingStates)
        {
            // Hiding is followed by a second state that also carries a final-state behaviour.
            AnimationState gone = animator.GetState("Gone")!;
            gone.AddAlphaTrack().Key(0.1f, 0f);
            gone.AddExitTransition("Hidden");
            gone.AddBehaviour(new FinalAnimationState());
        }

        return root.AddComponent(new Probe { PopUpAnimator = animator });
    }

    /// <summary>
    /// The how function picks Open or Queue. The label and the closed listener are attached only
    /// after the manager returns, so a show is in the journal before them, and they belong to this
    /// copy alone, not to the template.
    /// </summary>
    private Probe Copy(string label, Func<Probe, Probe> how)
    {
        Probe copy = how(_template);
        copy.Label = label;
        copy.PopUpClosed.Add(() => _journal.Add("closed " + label));
        return copy;
    }

    /// <summary>
    /// Runs the length of the closing animation plus a tenth of a second, so that the end has been
    /// handled as well.
    /// </summary>
    private void Ended() => _game.Seconds(Popups.HideSeconds + 0.1);

    [Fact]
    public void Open_closes_what_is_registered_first_and_the_old_popup_goes_only_when_its_closing_animation_ends()
    {
        Probe a = Copy("a", t => Manager.Open(t));
        Assert.Equal(new[] { "show" }, _journal);
        _game.Seconds(0.5);

        Probe b = Copy("b", t => Manager.Open(t));
        // The hide of a comes before the show of b: Open empties the registry first and then shows
        // the new popup.
        Assert.Equal(new[] { "show", "hide", "show" }, _journal);
        Assert.Equal(new PopUp[] { b }, Manager.Registered);

        // For a moment both are on screen: the old one fading, the new one coming in.
        _game.Seconds(0.1);
        Assert.True(a.IsAlive && b.IsAlive);
        // A value strictly between 0 and 1 catches the old popup in the middle of its fade,
        // neither untouched nor finished.
        Assert.True(a.Node.Opacity is > 0 and < 1);
        Ended();
        Assert.False(a.IsAlive);
        Assert.Contains("closed a", _journal);
        Assert.True(b.IsAlive);
        Assert.Equal(1f, b.Node.Opacity);
    }

    [Fact]
    public void Queue_with_nothing_registered_shows_at_once_and_closes_nothing()
    {
        Probe a = Copy("a", t => Manager.Open(t));
        _game.Seconds(0.5);
        Manager.Close(a);
        _journal.Clear();

        // The registry is empty while a fades out: b comes at once, beside it, and a ends as it would have.
        Probe b = Copy("b", t => Manager.Queue(t));
        Assert.Equal(new[] { "show" }, _journal);
        Assert.Equal(new PopUp[] { b }, Manager.Registered);
        _game.Seconds(0.1);
        Assert.True(a.IsAlive && b.IsAlive);
        Ended();
        Assert.False(a.IsAlive);
        // There is no hide here, because the journal was cleared after a was closed and Queue had
        // nothing to close.
        Assert.Equal(new[] { "show", "closed a" }, _journal);
        Assert.Equal(1f, b.Node.Opacity);
    }

    [Fact]
    public void Close_and_CloseAll_raise_hide_as_the_registry_empties_and_a_second_close_does_nothing()
    {
        // CloseAll raises hide even with an empty registry, unlike a second Close of the same
        // popup further down.
        Manager.CloseAll();
        Assert.Equal(new[] { "hide" }, _journal);

        Probe a = Copy("a", t => Manager.Open(t));
        _journal.Clear();
        Manager.Close(a);
        Manager.Close(a);
        Assert.Equal(new[] { "hide" }, _journal);
        Assert.Empty(Manager.Registered);
        Ended();
        Assert.Equal(new[] { "hide", "closed a" }, _journal);
        Assert.False(a.IsAlive);

        // Closing a popup that was never shown raises nothing either.
        Manager.Close(a);
        Assert.Equal(new[] { "hide", "closed a" }, _journal);
    }

    [Fact]
    public void Two_popups_queued_behind_one_show_one_after_the_other_each_when_the_one_before_has_ended()
    {
        Probe a = Copy("a", t => Manager.Queue(t));
        Assert.Equal(new PopUp[] { a }, Manager.Registered);
        Assert.Equal(new[] { "show" }, _journal);
        Probe b = Copy("b", t => Manager.Queue(t));
        Probe c = Copy("c", t => Manager.Queue(t));
        _game.Seconds(0.5);
        Assert.True(Manager.IsWaiting(b) && Manager.IsWaiting(c));
        // Queued popups are created straight away and stay invisible until their turn.
        Assert.Equal(0f, b.Node.Opacity);

        // Not on Close: only when the closing animation has ended.
        Manager.Close(a);
        _game.Frame();
        Assert.Empty(Manager.Registered);
        Ended();
        Assert.Equal(new PopUp[] { b }, Manager.Registered);
        Assert.True(Manager.IsWaiting(c));
        // The closed event of a comes before the show of b, which proves that the line moves on at
        // the end of the animation and not at the hide.
        Assert.Equal(new[] { "show", "hide", "closed a", "show" }, _journal);

        Manager.Close(b);
        Ended();
        Assert.Equal(new PopUp[] { c }, Manager.Registered);
        // The wait covered the closing of b and only the first moments of c, so c is just expected
        // to have begun to appear.
        Assert.True(c.Node.Opacity > 0);
    }

    /// <summary>
    /// Each text picks a branch of the switch below, with CleanAll taking the default one.
    /// </summary>
    public static TheoryData<string> Clearings => new() { "close it", "Open", "CloseAll", "CleanAll" };

    [Theory]
    [MemberData(nameof(Clearings))]
    public void A_waiting_popup_that_is_closed_or_cleared_never_appears_and_is_not_left_behind(string clearing)
    {
        Probe a = Copy("a", t => Manager.Open(t));
        Probe waiting = Copy("waiting", t => Manager.Queue(t));
        Probe? opened = null;
        switch (clearing)
        {
            case "close it":
                // The waiting popup is closed first, so that the end of a finds nobody left in the
                // line.
                Manager.Close(waiting);
                Manager.Close(a);
                break;
            case "Open":
                // Even behind a popup that is already closing.
                Manager.Close(a);
                opened = Copy("opened", t => Manager.Open(t));
                break;
            case "CloseAll":
                Manager.CloseAll();
                break;
            default:
                Manager.CleanAll();
                break;
        }

        // Time passes well after the clearing, so a popup wrongly left in the line would have had
        // its turn.
        _game.Seconds(1);
        Assert.False(waiting.IsAlive);
        Assert.False(Manager.IsWaiting(waiting));
        // A popup that was never shown gets no closed event when it is dropped from the line.
        Assert.DoesNotContain("closed waiting", _journal);
        Assert.Equal(opened is null ? Array.Empty<PopUp>() : new PopUp[] { opened }, Manager.Registered);
        // Copies carry the template's name, so a forgotten one would turn up here as Probe. The
        // popup opened on purpose is left out of the search.
        Assert.DoesNotContain(_game.Find("PopUps/CustomContent").Children, c => c.Name == "Probe" && c != opened?.Node);
    }

    [Fact]
    public void A_popup_closed_from_the_middle_of_the_line_hands_its_place_to_the_one_behind_it()
    {
        Probe a = Copy("a", t => Manager.Open(t));
        Probe b = Copy("b", t => Manager.Queue(t));
        Probe c = Copy("c", t => Manager.Queue(t));
        // Taking b out of the line must not bring c forward yet, because a is still showing.
        Manager.Close(b);
        Assert.True(Manager.IsWaiting(c));

        Manager.Close(a);
        Ended();
        Assert.Equal(new PopUp[] { c }, Manager.Registered);
        Assert.False(b.IsAlive);
        Assert.DoesNotContain("closed b", _journal);
    }

    [Fact]
    public void A_waiting_popup_destroyed_by_someone_else_is_skipped_when_its_turn_comes()
    {
        Probe a = Copy("a", t => Manager.Open(t));
        Probe b = Copy("b", t => Manager.Queue(t));
        // Destroys the node through the runtime, so the manager is not told and still has b in its
        // line. The frame lets the destruction take effect.
        _game.Runtime.Destroy(b.Node);
        _game.Frame();
        _journal.Clear();

        Manager.Close(a);
        Ended();
        Assert.Empty(Manager.Registered);
        Assert.False(Manager.IsWaiting(b));
        // No show follows the end of a, as the only popup in the line was dead.
        Assert.Equal(new[] { "hide", "closed a" }, _journal);
    }

    [Fact]
    public void Cleaning_a_popup_that_is_already_gone_does_nothing()
    {
        Probe a = Copy("a", t => Manager.Open(t));
        Manager.CleanAll();
        _game.Frame();
        Assert.False(a.IsAlive);

        Manager.Clean(a);
        _game.Frame();
        // The count of 1 comes from CleanAll. A second one would mean that Clean ran again on a
        // dead popup.
        Assert.Equal(1, a.Cleaned);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_template_switched_off_itself_still_gives_a_live_copy()
    {
        // The copy must be switched on by the manager, while the template itself stays off, as the
        // last assertion checks.
        _template.Node.SetActive(false);
        Probe a = Copy("a", t => Manager.Open(t));
        _game.Seconds(0.5);
        Assert.True(a.Node.ActiveInHierarchy);
        Assert.True(a.IsStarted);
        Assert.Equal(1f, a.Node.Opacity);
        Assert.False(_template.Node.ActiveSelf);
    }

    [Fact]
    public void The_manager_and_its_templates_outlive_a_scene_load_and_no_second_manager_comes()
    {
        PopUpManager before = Manager;
        _game.Click("Play");
        _game.WaitForScene("Game");
        _game.Frames(2);

        Assert.Same(before, PopUpManager.Instance);
        Assert.True(before.IsAlive);
        // The Game scene has a manager too when it is started on its own, so loading it after the
        // menu must not leave two alive.
        Assert.Equal(1, _game.Runtime.CountLive<PopUpManager>());
        // Opening from the old template shows that the templates survived the scene change along
        // with the manager.
        Probe a = Copy("a", t => Manager.Open(t));
        _game.Seconds(0.5);
        Assert.Equal(1f, a.Node.Opacity);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void CleanAll_destroys_at_once_without_a_closing_animation_or_a_closed_event()
    {
        Probe a = Copy("a", t => Manager.Open(t));
        _game.Seconds(0.5);
        _journal.Clear();
        Manager.CleanAll();
        Assert.Equal(new[] { "hide" }, _journal);
        Assert.Empty(Manager.Registered);
        // The destruction shows after one frame, far sooner than a fade would allow.
        _game.Frame();
        Assert.False(a.IsAlive);
        Assert.Equal(1, a.Cleaned);
        // Still only the hide: the closed event belongs to the closing animation, which CleanAll
        // skips.
        Assert.Equal(new[] { "hide" }, _journal);
    }

    [Fact]
    public void A_popup_with_two_closing_states_ends_once()
    {
        Probe twice = MakeTemplate("Twice", twoClosingStates: true);
        // The lambda ignores the usual template and opens the one with two closing states.
        Probe a = Copy("a", _ => Manager.Open(twice));
        _game.Seconds(0.5);
        Manager.Close(a);
        _game.Frames(2);
        // The first behaviour belongs to Hiding, since the one on Gone was added later. After two
        // frames it has recorded the state it entered, with its name, length and whether it loops.
        StateRecord entered = a.PopUpAnimator!.GetBehaviours<FinalAnimationState>()[0].StateInfo;
        Assert.Equal(("Hiding", Popups.HideSeconds, false), (entered.Name, entered.Length, entered.Loop));
        _game.Seconds(1);
        // Both final states have been reached by now, yet the popup may be closed and cleaned only
        // once.
        Assert.Equal(1, _journal.Count(e => e == "closed a"));
        Assert.Equal(1, a.Cleaned);
        Assert.False(a.IsAlive);
    }

    [Fact]
    public void An_action_is_set_before_the_popup_is_shown_and_copies_keep_their_own_final_state()
    {
        Node templates = _game.Find("PopUps/Templates");
        (Node root, _, StateAnimator animator) = Popups.Frame(templates, "WithAction", new Vector2(600, 400));
        var template = root.AddComponent(new ActionProbe { PopUpAnimator = animator });
        int ran = 0;
        ActionProbe first = Manager.Open(template, new StoredAction(() => ran++));
        // The probe saved its action while Show was running, so an action set only after showing
        // would be empty here.
        Assert.False(first.ActionAtShow.IsEmpty);
        first.ActionAtShow.Invoke();
        Assert.Equal(1, ran);

        // A second copy's end does not end the first: each copy listens to its own behaviour.
        _game.Seconds(0.5);
        // Opening the second copy closes the first, and a default action is accepted.
        ActionProbe second = Manager.Open(template, default);
        Ended();
        Assert.False(first.IsAlive);
        Assert.True(second.IsAlive);
        // The manager's listeners must sit on the copies' behaviours. One found on the template
        // would mean that copies share it, and one popup's end could then end another.
        Assert.Empty(template.PopUpAnimator!.GetBehaviours<FinalAnimationState>()[0].FinalStateReached);
    }

    [Fact]
    public void Escape_closes_the_top_popup_and_the_focus_goes_in_and_comes_back()
    {
        _game.Press(Key.Tab);
        Selectable opener = _game.Focused!;
        Probe a = Copy("a", t => Manager.Open(t));
        _game.Seconds(0.5);
        Assert.Equal("Ok", _game.Focused!.Node.Name);
        Assert.Contains(a.Node, Ancestors(_game.Focused.Node));

        // Tab stays inside the popup.
        _game.Press(Key.Tab);
        _game.Press(Key.Tab);
        Assert.Contains(a.Node, Ancestors(_game.Focused!.Node));

        _game.Press(Key.Escape);
        Assert.Empty(Manager.Registered);
        Ended();
        Assert.False(a.IsAlive);
        // The focus returns to the very control that had it before the popup opened.
        Assert.Same(opener, _game.Focused);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_focus_does_not_go_back_to_a_control_that_can_no_longer_take_it()
    {
        _game.Press(Key.Tab);
        Selectable opener = _game.Focused!;
        Probe a = Copy("a", t => Manager.Open(t));
        _game.Seconds(0.5);
        Assert.Contains(a.Node, Ancestors(_game.Focused!.Node));

        // The control that should get the focus back is disabled while the popup is up, so the
        // focus must end up nowhere.
        opener.Interactable = false;
        Manager.Close(a);
        Ended();
        Assert.Null(_game.Focused);
        opener.Interactable = true;
    }

    [Fact]
    public void Escape_in_a_quiz_closes_the_popup_without_pausing_the_game()
    {
        using HeadlessGame game = HeadlessGame.Start("Game", width: 1280, height: 720);
        // Read after the second game has started, since the fixture's own Menu game exists beside
        // it and this test is about the quiz.
        PopUpManager manager = PopUpManager.Instance!;
        PopUp popUp = manager.OpenDefault("over the game")!;
        game.Seconds(0.5);
        game.Press(Key.Escape);
        Assert.Empty(manager.Registered);
        game.Seconds(0.5);
        Assert.False(popUp.IsAlive);
        // One press of Escape must be used up by the popup. If it also reached the game, the pause
        // panel would show.
        Assert.False(game.IsShown("GameCanvas/PausePanel"));
    }

    /// <summary>
    /// Yields the node itself first and then each parent up to the root, so a popup's node in the
    /// result means that the control lies inside that popup.
    /// </summary>
    private static IEnumerable<Node> Ancestors(Node node)
    {
        for (Node? up = node; up is not null; up = up.Parent)
        {
            yield return up;
        }
    }

    private sealed class Probe : PopUp
    {
        public string Label = string.Empty;

        /// <summary>
        /// Counts the calls of the Clean hook, which tells a popup ended once from one ended twice.
        /// </summary>
        public int Cleaned { get; private set; }

        public override void Clean() => Cleaned++;
    }

    private sealed class ActionProbe : PopUpWithAction
    {
        public StoredAction ActionAtShow { get; private set; }

        public override void Show()
        {
            // Must come before base.Show, because the test wants to know what was set at the
            // moment of showing.
            ActionAtShow = m_Action;
            base.Show();
        }
    }
}
