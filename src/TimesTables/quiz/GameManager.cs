using System.Globalization;
using Platform;
using VorlaProgress;

/// <summary>
/// The quiz controller of the game screen: builds the question pool from the player's settings and the
/// authored quotas, then runs the quiz question by question and announces every change.
/// </summary>
public class GameManager : Component
{
    private static readonly RuntimeLocal<Task> LastOutcome = new();

    /// <summary>The longest quiz the pool is built for, whatever the store says (a huge stored count would stall the build).</summary>
    public const int MaxQuizLength = 100;

    /// <summary>How many questions a stored count asks: below 1 means the default 25, and no more than <see cref="MaxQuizLength"/>.</summary>
    public static int EffectiveQuizLength(int stored) => stored < 1 ? 25 : Math.Min(stored, MaxQuizLength);

    /// <summary>Candidates drawn for one new question before the free ones are searched directly.</summary>
    private const int DrawsBeforeSearch = 200;

    public List<TimesTablesData> timesTableQuestions = new();

    public List<Question> Questions = new();

    public Timer? timer;

    public bool IsPracticeQuestion = true;

    private int currentQuestionIndex;
    private int _quizLength = 25;
    private bool _quizHasPractice;
    private bool _started;
    private bool _ended;
    private bool _weakFacts;
    private bool _saved;
    private int _quizSeconds;
    private List<int> _quizTables = new();
    private readonly List<AnswerRecord> _answers = new();

    /// <summary>Raised whenever the current question changes.</summary>
    public GameEvent OnQuestionChanged { get; } = new();

    public bool practiceActive => Settings.PracticeQuestionEnabled.IsOn(Runtime);

    /// <summary>A stored length of 0 or less means no countdown.</summary>
    public bool timerActive => Settings.SecondsPerQuestion.Read(Runtime) > 0;

    public float timerTime => Math.Max(0, Settings.SecondsPerQuestion.Read(Runtime));

    public int totalQuestions => Settings.NumberOfQuestions.Read(Runtime);

    /// <summary>Whether the next pool draws the weak facts first ("Practise weak facts" switched on).</summary>
    public bool weakFactsActive => Settings.PractiseWeakFacts.IsOn(Runtime);

    /// <summary>Whether this quiz's pool was drawn weak facts first (fixed with the pool).</summary>
    public bool QuizWeakFacts => _weakFacts;

    /// <summary>The counted answers of this quiz so far, in the order given (never the practice question's).</summary>
    public IReadOnlyList<AnswerRecord> Answers => _answers;

    /// <summary>
    /// The number of questions this quiz asks, fixed when the pool is built: a setting changed during the
    /// quiz must not make it ask past its pool.
    /// </summary>
    public int QuizLength => _quizLength;

    /// <summary>Whether this quiz's pool ends with a practice question (fixed with the pool).</summary>
    public bool QuizHasPractice => _quizHasPractice;

    public bool HasStarted => _started;

    public int CurrentQuestionIndex
    {
        get => currentQuestionIndex;
        set
        {
            currentQuestionIndex = value;
            OnQuestionChanged.Raise();
        }
    }

    public bool FinalQuestionCompleted => currentQuestionIndex > QuizLength - 1;

    protected override void OnCreated()
    {
        GenerateQuestionPool();
        GameEvents.Report(Runtime, string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"quiz {QuizLength} questions{(QuizHasPractice ? " after a practice question" : string.Empty)}, {(timerActive ? $"{timerTime} s each" : "no countdown")}{(QuizWeakFacts ? ", weak facts first" : string.Empty)}"));
        if (timerActive && timer?.timerSliderGO is { } slider)
        {
            slider.SetActive(true);
        }
    }

    /// <summary>Starts the quiz; only the first call counts.</summary>
    public void StartGame()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        currentQuestionIndex = -1;
        IsPracticeQuestion = QuizHasPractice;
        MoveToNextQuestion();
    }

    public void QuestionCompleted() => MoveToNextQuestion();

    public void MoveToNextQuestion()
    {
        if (_ended)
        {
            return;
        }

        if (IsPracticeQuestion)
        {
            // Subscribers must still see the flag set while they show the practice question.
            OnQuestionChanged.Raise();
            IsPracticeQuestion = false;
        }
        else
        {
            CurrentQuestionIndex = currentQuestionIndex + 1;
        }

        if (currentQuestionIndex <= QuizLength - 1)
        {
            return;
        }

        _ended = true;
        timer?.PauseTimer();
        CurrentQuestionIndex = QuizLength;

        // Kept as the board appears, before its totals are announced (so that line stays the last of the quiz).
        SaveToHistory();
        Runtime.FindFirst<ScoreBoard>()?.RefreshUI(null);
    }

    /// <summary>
    /// Notes a counted question's answer for the history: the text given, whether it is the answer as written, and
    /// the seconds of game time it took.
    /// </summary>
    public void RecordAnswer(Question question, string given, double seconds)
    {
        ArgumentNullException.ThrowIfNull(question);
        ArgumentNullException.ThrowIfNull(given);
        bool right = string.Equals(given, question.answer.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        _answers.Add(new AnswerRecord(question.x, question.y, given, right, seconds, History.Of(Runtime).Now()));
    }

    // Once, as the board appears: a quiz left from the pause panel never gets here, so it is never kept.
    private void SaveToHistory()
    {
        if (_saved)
        {
            return;
        }

        _saved = true;
        History history = History.Of(Runtime);
        var quiz = new QuizRecord(history.Now(), _quizTables, QuizLength, _quizSeconds, QuizHasPractice, QuizWeakFacts, _answers.ToList());

        // The board shows at once; a busy or slow disk holds up only the word of whether the quiz was kept. The
        // store is the one playing now, so a change of child meanwhile still writes it to this child's history.
        Task<bool> saving = history.Store.SaveInBackground(quiz);
        Runtime runtime = Runtime;
        int count = _answers.Count;

        // This quiz's board only: by the time a slow save ends the child may be on the next quiz's.
        ScoreBoard? board = Runtime.FindFirst<ScoreBoard>();
        Task before = LastOutcome.Get(runtime) ?? Task.CompletedTask;
        if (saving.IsCompletedSuccessfully && before.IsCompleted)
        {
            Saved(runtime, board, count, saving.GetAwaiter().GetResult());
            return;
        }

        board?.ShowSaving();

        // Each outcome is told after the one before it: two saves settled together would otherwise race to the
        // main thread, and a later quiz's word could come before an earlier one's.
        Task told = Task.WhenAll(before, saving).ContinueWith(
            _ => runtime.MainThread.Post(() => Saved(runtime, board, count, saving.IsCompletedSuccessfully && saving.GetAwaiter().GetResult())),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        LastOutcome.Set(runtime, told);
    }

    // On the main thread once the save is done: the event marks the quiz really kept (or not), and the board says so.
    private static void Saved(Runtime runtime, ScoreBoard? board, int answers, bool kept)
    {
        GameEvents.Report(runtime, kept ? string.Create(CultureInfo.InvariantCulture, $"history saved {answers} answers") : "history not saved");
        if (board is { IsAlive: true })
        {
            board.ShowKept(kept);
        }
    }

    // ---- the pool ----

    private void GenerateQuestionPool()
    {
        _quizLength = EffectiveQuizLength(totalQuestions);
        _quizHasPractice = practiceActive;
        _quizSeconds = (int)timerTime;
        _weakFacts = weakFactsActive && timesTableQuestions.Count > 0;
        _quizTables = GetListOfAvailableTimestable().Select(d => (int)d.timesTable).ToList();
        if (_weakFacts)
        {
            // The usual pool below is left exactly as it is; this mode builds its own.
            MasteryMap map = Mastery.Read(History.Of(Runtime).Store);
            Questions = WeakFactsPool.Build(_quizTables, _quizLength, map, Runtime.Random, _quizHasPractice)
                .Select(f => new Question(f.Table, f.Multiplier))
                .ToList();
            _quizLength = Math.Min(_quizLength, Questions.Count - (_quizHasPractice && Questions.Count > 0 ? 1 : 0));
            return;
        }

        bool built = false;
        foreach (TimesTablesData data in timesTableQuestions)
        {
            if (CheckTimesTableEnabledInSettings(data))
            {
                PullPlayerQuestions(data);
                built = true;
            }
        }

        // Every switch stored off: the quiz still runs, with every table counted as included.
        if (!built && timesTableQuestions.Count > 0)
        {
            PullPlayerQuestions(timesTableQuestions[0]);
        }

        int asked = Questions.Count - (_quizHasPractice && Questions.Count > 0 ? 1 : 0);
        _quizLength = Math.Min(_quizLength, asked);
    }

    /// <summary>Builds a complete pool from every included table; the record passed in does not narrow it.</summary>
    public void PullPlayerQuestions(TimesTablesData timesTablesData)
    {
        List<Question> pool = BuildQuotaQuestions();

        List<TimesTablesData> fresh = GetListOfAvailableTimestable();
        int rejected = 0;
        while (pool.Count < _quizLength && fresh.Count > 0)
        {
            Question candidate = GenerateRandomQuestion(fresh[Runtime.Random.Range(0, fresh.Count)]);

            // Three repeats in a row are turned away; the fourth is taken, so a small set of tables still fills the quiz.
            if (!QuestionIsInList(pool, candidate) || rejected > 2)
            {
                pool.Add(candidate);
                rejected = 0;
            }
            else
            {
                rejected++;
            }
        }

        var keyed = new List<(Guid Key, Question Question)>(pool.Count);
        foreach (Question question in pool)
        {
            keyed.Add((Runtime.Random.NewId(), question));
        }

        List<Question> shuffled = keyed.OrderBy(k => k.Key).Select(k => k.Question).ToList();
        if (_quizHasPractice && fresh.Count > 0)
        {
            shuffled.Add(GenerateRandomQuestion(fresh[Runtime.Random.Range(0, fresh.Count)]));
        }

        Questions = shuffled;
    }

    /// <summary>The minimum and filling steps: the pool before it is topped up to the quiz length.</summary>
    internal List<Question> BuildQuotaQuestions()
    {
        List<TimesTablesData> available = GetListOfAvailableTimestable();
        var pool = new List<Question>();
        foreach (TimesTablesData record in available)
        {
            for (int i = 0; i < record.minimumNumberOfQuestions; i++)
            {
                Question? question = DrawNewQuestion(pool, record);
                if (question is null)
                {
                    break;
                }

                pool.Add(question);
            }
        }

        int cap = available.Sum(r => r.maximumNumberOfQuestions);
        while (pool.Count <= cap && available.Count > 0)
        {
            int index = Runtime.Random.Range(0, available.Count);
            TimesTablesData record = available[index];
            Question? question = MaximumQuestionsForTableReached(pool, record) ? null : DrawNewQuestion(pool, record);
            if (question is null)
            {
                // Full, or nothing new left to ask: either way the table takes no more.
                available.RemoveAt(index);
                continue;
            }

            pool.Add(question);
        }

        return pool;
    }

    public List<TimesTablesData> GetListOfAvailableTimestable()
    {
        var included = timesTableQuestions.Where(d => CheckIfTimesTableIncluded(d.timesTable)).ToList();

        // No table switched on (the menu never allows it, a hand-edited store might): every table counts.
        return included.Count > 0 ? included : new List<TimesTablesData>(timesTableQuestions);
    }

    // An absent key is the menu switch's default, as the menu shows it: the menu writes a table only when it is flipped.
    public bool CheckTimesTableEnabledInSettings(TimesTablesData data) => Settings.Table(data.timesTable).IsOn(Runtime);

    public bool CheckIfTimesTableIncluded(TimesTables _timestable) => Settings.Table(_timestable).IsOn(Runtime);

    public bool MaximumQuestionsForTableReached(List<Question> _questionSet, TimesTablesData _timesTablesData)
    {
        int table = (int)_timesTablesData.timesTable;
        return _questionSet.Count(q => q.x == table) >= _timesTablesData.maximumNumberOfQuestions;
    }

    public Question GenerateRandomQuestion(TimesTablesData _timeTableData) =>
        new((int)_timeTableData.timesTable, Runtime.Random.Range(2, 12));

    public bool QuestionIsInList(List<Question> _questions, Question _question) =>
        _questions.Exists(q => q.SameAs(_question.x, _question.y));

    /// <summary>A question of the table that the pool lacks, or null when the table has none left.</summary>
    private Question? DrawNewQuestion(List<Question> pool, TimesTablesData record)
    {
        int table = (int)record.timesTable;
        int firstFree = 0;
        for (int y = 2; y <= 11 && firstFree == 0; y++)
        {
            if (!pool.Exists(q => q.SameAs(table, y)))
            {
                firstFree = y;
            }
        }

        if (firstFree == 0)
        {
            return null;
        }

        // Drawing until a new one comes keeps every free question equally likely; the cap only guards the loop.
        for (int draw = 0; draw < DrawsBeforeSearch; draw++)
        {
            Question candidate = GenerateRandomQuestion(record);
            if (!QuestionIsInList(pool, candidate))
            {
                return candidate;
            }
        }

        return new Question(table, firstFree);
    }

    /// <summary>One multiplication: table <see cref="x"/> times multiplier <see cref="y"/>.</summary>
    public class Question
    {
        public readonly int x;
        public readonly int y;

        public Question(int x, int y)
        {
            this.x = x;
            this.y = y;
        }

        public int answer => x * y;

        /// <summary>3 x 4 and 4 x 3 are the same question.</summary>
        public bool SameAs(int a, int b) => (x == a && y == b) || (x == b && y == a);

        public override string ToString() => $"{x} x {y}";
    }
}
