using Platform;

/// <summary>
/// Switches the game screen's panels (instructions, pause, end screen, the dimmed background) and owns
/// the game's time scale while the screen is open: a panel that covers the quiz stops game time.
/// </summary>
public class UIManager : Component
{
    public Node? pauseButton;
    public Node? PausePanel;
    public Node? instructPanel;
    public Node? popupBackground;
    public Node? questionNumber;

    /// <summary>The countdown bar, hidden with the quiz while a panel shows.</summary>
    public Node? countdown;
    public Node? cogArea;
    public Node? GameHolder;
    public ChangeScene? sceneSwapper;
    public bool gameScreen;

    /// <summary>The controls that take the keyboard focus when the instructions or the pause panel show.</summary>
    public Selectable? instructionsFocus;
    public Selectable? pauseFocus;

    private bool[]? _gameUiBeforeHiding;
    private bool _instructions;
    private bool _paused;
    private bool _ended;
    private bool _leaving;

    /// <summary>True while the instructions or the pause panel cover the quiz: no answer may be taken then.</summary>
    public bool BlocksPlay => _instructions || _paused;

    public bool IsPaused => _paused;

    public bool HasEnded => _ended;

    protected override void OnStarted()
    {
        if (!gameScreen)
        {
            return;
        }

        pauseButton?.SetActive(false);
        SetInstructionsActive(true);
        ShowGameUI(false);
    }

    protected override void OnUpdate()
    {
        if (!gameScreen)
        {
            return;
        }

        // A countdown must not run on while the child cannot see it: a window minimised or left for another
        // pauses the quiz, and the pause card waits for the child's return.
        if (Runtime.Ui.WindowWentOutOfView && !_paused && !_instructions && !_ended)
        {
            SetPauseState(true, "paused, window out of view");
            return;
        }

        if (!Runtime.Ui.KeyWentDown(Key.Escape))
        {
            return;
        }

        if (_paused)
        {
            SetPauseState(false);
        }
        else if (!_instructions && !_ended)
        {
            SetPauseState(true);
        }
    }

    public void SetInstructionsActive(bool p_State)
    {
        _instructions = p_State;
        popupBackground?.SetActive(p_State);
        instructPanel?.SetActive(p_State);
        PausePanel?.SetActive(false);
        _paused = false;
        ShowGameUI(!p_State);
        if (p_State)
        {
            Runtime.Time.TimeScale = 0;
            Focus(instructionsFocus);
        }
        else
        {
            pauseButton?.SetActive(true);
            Runtime.Time.TimeScale = 1;
        }
    }

    public void SetPauseState(bool p_PauseState) => SetPauseState(p_PauseState, p_PauseState ? "paused" : "resumed");

    private void SetPauseState(bool p_PauseState, string report)
    {
        // Nothing to pause once the quiz is over or before it starts.
        if (p_PauseState && (_ended || _instructions))
        {
            return;
        }

        if (_paused != p_PauseState)
        {
            GameEvents.Report(Runtime, report);
        }

        if (p_PauseState)
        {
            Speaking.Stop(Runtime);
        }

        _paused = p_PauseState;
        popupBackground?.SetActive(p_PauseState);
        PausePanel?.SetActive(p_PauseState);
        pauseButton?.SetActive(!p_PauseState);
        ShowGameUI(!p_PauseState);
        Runtime.Time.TimeScale = p_PauseState ? 0 : 1;
        if (p_PauseState)
        {
            Focus(pauseFocus);
        }
    }

    /// <summary>The state after the last answer: only the background and the results stay, at normal speed.</summary>
    public void EndScreen()
    {
        _ended = true;
        _paused = false;
        _instructions = false;
        ShowGameUI(false);
        PausePanel?.SetActive(false);
        instructPanel?.SetActive(false);
        ShowPopUpBackground(true);
        pauseButton?.SetActive(false);
        Runtime.Time.TimeScale = 1;
    }

    /// <summary>Leaves the game screen at normal speed; presses after the first change nothing.</summary>
    public void LoadScene()
    {
        Runtime.Time.TimeScale = 1;
        if (_leaving)
        {
            return;
        }

        if (sceneSwapper is null)
        {
            Runtime.Log.Error("The game screen has no scene changer to leave through.", this);
            return;
        }

        _leaving = true;
        sceneSwapper.Change_Scene();
    }

    /// <summary>
    /// Hides or shows the counter, the intermission area and the question area together. Showing them
    /// again restores what the question screen had shown, so a resumed intermission is not drawn over
    /// the question.
    /// </summary>
    private void ShowGameUI(bool p_Show)
    {
        if (cogArea is null || GameHolder is null || questionNumber is null)
        {
            return;
        }

        // The countdown goes with them, where the screen has one: the veil is pale, and it would show beside the card.
        Node[] parts = countdown is null ? [cogArea, GameHolder, questionNumber] : [cogArea, GameHolder, questionNumber, countdown];
        if (!p_Show)
        {
            _gameUiBeforeHiding ??= Array.ConvertAll(parts, p => p.ActiveSelf);
            foreach (Node part in parts)
            {
                ShowUiMenu(part, false);
            }

            return;
        }

        bool[] restore = _gameUiBeforeHiding ?? Array.ConvertAll(parts, p => p != countdown);
        _gameUiBeforeHiding = null;
        for (int i = 0; i < parts.Length; i++)
        {
            ShowUiMenu(parts[i], restore[i]);
        }
    }

    private void ShowPopUpBackground(bool p_Show) => popupBackground?.SetActive(p_Show);

    private static void ShowUiMenu(Node? Menu, bool p_Show) => Menu?.SetActive(p_Show);

    private void Focus(Selectable? control)
    {
        if (control is not null)
        {
            Runtime.Ui.SetFocus(control, visible: true);
        }
    }
}
