using System.Collections;
using System.Globalization;
using Platform;
using VorlaStandardClasses;

/// <summary>
/// The question screen: shows each announced question and its counter, runs the three-second
/// intermission, takes the answer (keypad Enter, Return, the numeric keypad's Enter or the countdown),
/// records it on the results board and asks for the next question; after the last it shows the results.
/// </summary>
public class GameUI : Component
{
    public GameManager? gameManager;
    public Keypad? keypad;
    public Label? questionNumber;
    public Label? displayQuestion;
    public Node? sayAgain;
    public TextField? answerInput;
    public Node? cog1;
    public Node? cog2;
    public Node? cog3;
    public Node? cogArea;
    public Node? GameHolder;
    public Button[] keypadButtons = [];
    public Node? scoreboard;
    public StateAnimator? scoreBoardAnim;
    public bool inputEnabled;

    /// <summary>The counter's colours: red for the practice question, blue for counted ones.</summary>
    public Color practiceColour = new(0.8584906f, 0.07694017f, 0.07694017f, 1f);
    public Color questionColour = new(0f, 0.4588236f, 0.7333333f, 1f);

    /// <summary>The intermission's heading: says why the question went when its countdown ran out.</summary>
    public Label? getReady;


    private Routine? _intermission;
    private UIManager? _panels;
    private ScoreBoard? _board;
    private Timer? _subscribedTimer;
    private Func<bool>? _answering;

    // What the voice says for the question being asked; empty before one is announced.
    private string _spoken = string.Empty;
    private bool _resultSaid;

    // Game time of the frame that first showed the open question; NaN before one shows.
    private double _shownAt = double.NaN;

    protected override void OnStarted()
    {
        // While a question is open, Return and the numeric keypad's Enter submit whatever has the focus.
        _answering = () => inputEnabled && !PlayBlocked && IsActiveAndEnabled;
        Runtime.Ui.ReserveKey(Key.Return, _answering);
        Runtime.Ui.ReserveKey(Key.KeypadEnter, _answering);
        GameHolder?.SetActive(false);
        EnableKeyboard(false);
        sayAgain?.SetActive(Speaking.IsOn(Runtime));
        gameManager?.OnQuestionChanged.Add(OnNewQuestion);
        keypad?.OnEnterPressed.Add(PlayerPressedEnter);
        _subscribedTimer = gameManager?.timer;
        _subscribedTimer?.OnTimerComplete.Add(TimeRanOut);
        if (keypad is not null)
        {
            // Left puts the keypad first among its siblings, anything else second (right).
            keypad.Node.SiblingIndex = Settings.KeypadPlacement.Read(Runtime) == Settings.KeypadLeft ? 0 : 1;
        }
    }

    protected override void OnUpdate()
    {
        if (!inputEnabled || PlayBlocked)
        {
            return;
        }

        if (Runtime.Ui.KeyWentDown(Key.Return) || Runtime.Ui.KeyWentDown(Key.KeypadEnter))
        {
            PlayerPressedEnter();
            return;
        }

        // Typing always lands in the answer: after a pause the focused control is gone, and a Tab may have
        // moved the focus to a key; digits and Backspace bring it back to the field.
        Selectable? focused = Runtime.Ui.Focused;
        if (answerInput is null || focused == answerInput)
        {
            return;
        }

        IReadOnlyList<char> typed = Runtime.Ui.Input.Typed;
        bool backspace = Runtime.Ui.KeyWentDown(Key.Backspace);

        // Only what the answer can hold brings the focus back: a Space works the focused key and stays there.
        if (focused is not null && !backspace && !HasAnswerCharacter(typed))
        {
            return;
        }

        answerInput.Activate();
        for (int i = 0; i < typed.Count; i++)
        {
            answerInput.ReceiveChar(typed[i]);
        }

        if (backspace && answerInput.Text.Length > 0)
        {
            answerInput.Text = answerInput.Text[..^1];
        }
    }

    protected override void OnDestroyed()
    {
        if (_answering is not null)
        {
            Runtime.Ui.ReleaseKey(Key.Return, _answering);
            Runtime.Ui.ReleaseKey(Key.KeypadEnter, _answering);
        }

        gameManager?.OnQuestionChanged.Remove(OnNewQuestion);
        keypad?.OnEnterPressed.Remove(PlayerPressedEnter);
        _subscribedTimer?.OnTimerComplete.Remove(TimeRanOut);
        Speaking.Stop(Runtime);
    }

    /// <summary>Says the open question again (the speaker button beside it).</summary>
    public void SayQuestionAgain()
    {
        if (inputEnabled && !PlayBlocked && _spoken.Length > 0)
        {
            Speaking.Say(Runtime, _spoken);
        }
    }

    /// <summary>Submits the answer field's text for the current question and moves on.</summary>
    public void PlayerPressedEnter() => TakeAnswer(SoundCue.Answer, Texts.Get(TextName.GetReady));

    // The countdown's end takes the answer as it stands and says so through the intermission.
    private void TimeRanOut() => TakeAnswer(SoundCue.TimeUp, Texts.Get(TextName.TimesUp));

    private void TakeAnswer(SoundCue cue, string heading)
    {
        // While the instructions or the pause panel show, nothing submits: a countdown that ran out waits for the resume.
        if (gameManager is null || PlayBlocked)
        {
            return;
        }

        // The answer is in: the voice must not go on reading a question that has gone.
        Speaking.Stop(Runtime);

        // Game time, so the instructions and the pause panel (which stop it) never count.
        double seconds = double.IsNaN(_shownAt) ? 0 : Math.Max(0, Runtime.Time.Time - _shownAt);
        _shownAt = double.NaN;
        int index = gameManager.CurrentQuestionIndex;
        if (index >= 0 && index < gameManager.Questions.Count)
        {
            GameManager.Question question = gameManager.Questions[index];
            string given = answerInput?.Text ?? string.Empty;
            Board?.AddDataToLocation(given, question.x, question.y, seconds);
            gameManager.RecordAnswer(question, given, seconds);
            ReportAnswer(question, given);
        }
        else if (index < 0 && gameManager.QuizHasPractice && gameManager.Questions.Count > 0)
        {
            ReportAnswer(gameManager.Questions[^1], answerInput?.Text ?? string.Empty);
        }

        GameSound.Play(Runtime, cue);
        if (cue == SoundCue.TimeUp)
        {
            Speaking.Say(Runtime, Texts.Get(TextName.SayTimesUp));
        }

        if (getReady is not null)
        {
            getReady.Text = heading;
        }

        gameManager.MoveToNextQuestion();
    }

    public void Intermission()
    {
        gameManager?.timer?.PauseTimer();
        GameHolder?.SetActive(false);
        EnableKeyboard(false);

        // One intermission at a time: a new one replaces any still running.
        StopRoutine(_intermission);
        _intermission = StartRoutine(Cogs());
    }

    public IEnumerator Cogs()
    {
        GameHolder?.SetActive(false);
        cogArea?.SetActive(true);
        cog1?.SetActive(true);
        cog2?.SetActive(true);
        cog3?.SetActive(true);
        yield return Wait.Seconds(1);
        cog3?.SetActive(false);
        yield return Wait.Seconds(1);
        cog2?.SetActive(false);
        yield return Wait.Seconds(1);
        cog1?.SetActive(false);
        GameHolder?.SetActive(true);
        cogArea?.SetActive(false);
        if (answerInput is not null)
        {
            answerInput.Text = string.Empty;
        }

        EnableKeyboard(true);
        gameManager?.timer?.ResetTimer();
        answerInput?.Activate();
        _shownAt = Runtime.Time.Time;
        GameEvents.Report(Runtime, $"ready {QuestionLabel}");
        Speaking.Say(Runtime, _spoken);
    }

    /// <summary>"practice" (asked before the first, at index -1), or the question's number counted from 1.</summary>
    private string QuestionLabel => gameManager is null || gameManager.CurrentQuestionIndex < 0
        ? "practice"
        : (gameManager.CurrentQuestionIndex + 1).ToString(CultureInfo.InvariantCulture);

    private void ReportAnswer(GameManager.Question question, string given)
    {
        // Judged as the results board judges it: the text must be the answer as written.
        bool right = string.Equals(given, question.answer.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        GameEvents.Report(Runtime, string.Create(CultureInfo.InvariantCulture, $"answer {QuestionLabel} {question.x} x {question.y} \"{given}\" {(right ? "right" : "wrong")}"));
    }

    public void EnableKeyboard(bool _enabled)
    {
        inputEnabled = _enabled;
        foreach (Button button in keypadButtons)
        {
            button.Interactable = _enabled;
        }
    }

    public void ShowScoreboard()
    {
        if (scoreboard is null)
        {
            return;
        }

        // The board waits hidden during the quiz; its markers take their colours as it appears.
        scoreboard.SetActive(true);
        scoreBoardAnim = scoreboard.GetComponent<StateAnimator>();
        scoreBoardAnim?.Play("ScoreBoardAnim");
        GameSound.Play(Runtime, SoundCue.Board);
        // The end of the quiz can be announced more than once; the result is said once.
        if (!_resultSaid && Board is { } board)
        {
            _resultSaid = true;
            Speaking.Say(Runtime, Speaking.ResultWords(board.getNumberOfRightAnswers(), board.getNumberOfAnswersGiven()));
        }
    }

    private static bool HasAnswerCharacter(IReadOnlyList<char> typed)
    {
        for (int i = 0; i < typed.Count; i++)
        {
            if (typed[i] is (>= '0' and <= '9') or '-')
            {
                return true;
            }
        }

        return false;
    }

    private bool PlayBlocked => Panels is { BlocksPlay: true };

    private UIManager? Panels => _panels is { IsAlive: true } ? _panels : _panels = Runtime.FindFirst<UIManager>();

    private ScoreBoard? Board => _board is { IsAlive: true } ? _board : _board = Runtime.FindFirst<ScoreBoard>();

    private void OnNewQuestion()
    {
        if (gameManager is null)
        {
            return;
        }

        if (gameManager.CurrentQuestionIndex > gameManager.QuizLength - 1)
        {
            GameCompleted();
            return;
        }

        SetupQuestionText();
        SetupQuestionCountText();
        Intermission();
    }

    private void SetupQuestionText()
    {
        if (gameManager is null || gameManager.Questions.Count == 0)
        {
            return;
        }

        bool practice = gameManager.IsPracticeQuestion;
        int index = gameManager.CurrentQuestionIndex;
        GameManager.Question question = practice ? gameManager.Questions[^1] : gameManager.Questions[Math.Clamp(index, 0, gameManager.Questions.Count - 1)];
        string text = Texts.Format(TextName.Question, Texts.Number(question.x), Texts.Number(question.y));
        if (displayQuestion is not null)
        {
            displayQuestion.Text = text;
        }

        string spoken = Speaking.QuestionWords(question.x, question.y);
        _spoken = practice ? $"{Texts.Get(TextName.SayPractice)} {spoken}" : spoken;

        GameEvents.Report(Runtime, string.Create(CultureInfo.InvariantCulture, $"question {QuestionLabel} {question.x} x {question.y}"));
    }

    private void SetupQuestionCountText()
    {
        if (gameManager is null || questionNumber is null)
        {
            return;
        }

        if (gameManager.IsPracticeQuestion)
        {
            questionNumber.Text = Texts.Get(TextName.PracticeQuestion);
            questionNumber.Color = practiceColour;
        }
        else
        {
            questionNumber.Text = Texts.Format(TextName.QuestionCounter, Texts.Number(gameManager.CurrentQuestionIndex + 1), Texts.Number(gameManager.QuizLength));
            questionNumber.Color = questionColour;
        }
    }

    private void GameCompleted()
    {
        EnableKeyboard(false);
        StopRoutine(_intermission);
        Panels?.EndScreen();
        _subscribedTimer?.OnTimerComplete.Remove(TimeRanOut);
        keypad?.OnEnterPressed.Remove(PlayerPressedEnter);
        GameHolder?.SetActive(false);
        ShowScoreboard();
    }
}
