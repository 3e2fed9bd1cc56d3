using System.Globalization;
using System.Text;
using Platform;
using VorlaStandardClasses;

/// <summary>
/// The results board: a grid of tables across and multipliers down, a marker per answered question,
/// the totals, and an answer box that shows every answer given to the selected marker.
/// </summary>
public class ScoreBoard : Component
{
    public Node? InstructionPanel;
    public Label? displayAnswer;
    public Label? displayAnswerGiven;
    public Label? answerTitle;
    public Label? questionCountText;
    public Label? questionsRightText;
    public List<Coloums> coloms = new();
    public Marker? markerPrefab;

    /// <summary>The selected question in the answer box ("7 x 4"), when the screen has a place for it.</summary>
    public Label? displayQuestion;

    /// <summary>How long each answer to the selected question took ("Times: 2.4 s, 5.1 s").</summary>
    public Label? displayAnswerTimes;

    /// <summary>The quiz's median time per answer ("Usual answer time: 2.4 s").</summary>
    public Label? medianTimeText;

    /// <summary>The heading, which follows the result (see <see cref="Heading"/>).</summary>
    public Label? titleText;

    /// <summary>A quiet line shown only when the history could not keep this quiz.</summary>
    public Node? notKeptNotice;

    /// <summary>How long the board takes to come in, see-through at first: a line closed meanwhile is not seen to go.</summary>
    public const float EntranceSeconds = 0.35f;

    private readonly List<Marker> _markers = new();
    private readonly List<double> _seconds = new();
    private double _savingSince = double.NaN;

    public void AddDataToLocation(string? answer, int x, int y) => AddDataToLocation(answer, x, y, double.NaN);

    /// <summary>Puts an answer on the board with the seconds it took (NaN when not known).</summary>
    public void AddDataToLocation(string? answer, int x, int y, double seconds)
    {
        Node? cell = CellAt(x, y);
        if (cell is null)
        {
            Runtime.Log.Warning($"The results board has no cell for {x} x {y}; the answer is not shown.", this);
            return;
        }

        // 4 x 3 after 3 x 4 is the same question asked again: it joins the first one's marker.
        Marker? marker = MarkerIn(cell) ?? (x != y && CellAt(y, x) is { } swapped ? MarkerIn(swapped) : null);
        if (marker is null)
        {
            if (markerPrefab is null)
            {
                Runtime.Log.Error("The results board has no marker template; the answer is not shown.", this);
                return;
            }

            Node copy = Runtime.Clone(markerPrefab.Node, cell);
            copy.Name = "Marker";
            copy.SetActive(true);
            marker = copy.GetComponent<Marker>()!;
            marker.question = string.Create(CultureInfo.InvariantCulture, $"{x} x {y}");
            marker.shownQuestion = Texts.Format(TextName.Question, Texts.Number(x), Texts.Number(y));

            // Once per marker, not per answer: a question asked again must not answer each click again.
            marker.onClick.Add(RefreshUI);
        }

        marker.answer = (x * y).ToString(CultureInfo.InvariantCulture);
        marker.yourAnswersList.Add(string.IsNullOrEmpty(answer) ? "-" : answer);
        marker.answerSeconds.Add(seconds);
        // A question left to time out was never answered: its countdown is no answer time.
        if (!double.IsNaN(seconds) && !string.IsNullOrEmpty(answer))
        {
            _seconds.Add(seconds);
        }
    }

    internal void RefreshUI(Marker? _marker)
    {
        DeselectMarkers();
        _marker?.SetupSelectedButton();
        RefreshInfoDisplay(_marker);
        UpdateOutOfText();
    }

    internal void RefreshInfoDisplay(Marker? _marker)
    {
        if (_marker is null)
        {
            InstructionPanel?.SetActive(true);
            GameEvents.Report(Runtime, string.Create(CultureInfo.InvariantCulture, $"board {getNumberOfRightAnswers()} right out of {getNumberOfAnswersGiven()}"));
            return;
        }

        Node? box = displayAnswer?.Node.Parent;
        if (box?.GetComponent<Image>() is { } boxImage && _marker.outerRing is not null)
        {
            boxImage.Color = _marker.outerRing.Color;
        }

        InstructionPanel?.SetActive(false);
        box?.SetActive(true);
        if (answerTitle is not null)
        {
            answerTitle.Text = Texts.Get(_marker.timesAsked > 1 ? TextName.YourAnswers : TextName.YourAnswer);
        }

        if (displayAnswerGiven is not null)
        {
            displayAnswerGiven.Text = Texts.List(_marker.yourAnswersList);
        }

        if (displayAnswer is not null)
        {
            displayAnswer.Text = Texts.Format(TextName.CorrectAnswer, _marker.answer);
        }

        if (displayQuestion is not null)
        {
            displayQuestion.Text = _marker.shownQuestion;
        }

        if (displayAnswerTimes is not null)
        {
            List<double> known = _marker.answerSeconds.Where(t => !double.IsNaN(t)).ToList();
            displayAnswerTimes.Text = known.Count == 0 ? string.Empty : Texts.Format(known.Count > 1 ? TextName.TimeMany : TextName.TimeOne, Texts.List(known.Select(FormatSeconds)));
        }

        GameEvents.Report(Runtime, string.Create(CultureInfo.InvariantCulture, $"marker {_marker.question}: answers {string.Join(", ", _marker.yourAnswersList)}, correct {_marker.answer}"));
    }

    /// <summary>
    /// While the quiz is still being saved: the notice's line is kept free (empty), so that a late "could not be
    /// kept" fills it in place instead of pushing the totals and answers down under the child's eyes.
    /// </summary>
    public void ShowSaving()
    {
        if (notKeptNotice is null)
        {
            return;
        }

        if (NoticeLabel() is { } label)
        {
            label.Text = string.Empty;
        }

        notKeptNotice.SetActive(true);
        _savingSince = Runtime.Time.Time;
    }

    /// <summary>
    /// Whether the history kept this quiz; the board says so only when it did not. A line kept free while saving
    /// closes when the quiz is kept during the board's entrance (as it usually is), and stays empty after it, as
    /// closing it then would move the board.
    /// </summary>
    public void ShowKept(bool kept)
    {
        if (notKeptNotice is null)
        {
            return;
        }

        if (!kept)
        {
            if (NoticeLabel() is { } label)
            {
                label.Text = Texts.Get(TextName.QuizNotKept);
            }

            notKeptNotice.SetActive(true);
        }
        else if (!notKeptNotice.ActiveSelf || Runtime.Time.Time - _savingSince < EntranceSeconds)
        {
            notKeptNotice.SetActive(false);
        }
    }

    private Label? NoticeLabel() => notKeptNotice?.GetComponent<Label>();

    /// <summary>
    /// The board's heading for a result: warm at every score, so a child who got few right is still cheered on,
    /// and "Perfect!" only when every answer was right.
    /// </summary>
    public static string Heading(int right, int asked) =>
        Texts.Get(asked <= 0 ? TextName.WellDone
        : right >= asked ? TextName.Perfect
        : right * 4 >= asked * 3 ? TextName.GreatWork
        : right * 2 >= asked ? TextName.WellDone
        : TextName.GoodTry);

    public int getNumberOfRightAnswers() => Markers().Sum(m => m.timesRight);

    public int getNumberOfAnswersGiven() => Markers().Sum(m => m.timesAsked);

    private void DeselectMarkers()
    {
        foreach (Marker marker in Markers())
        {
            marker.SetupDefaultButton();
        }
    }

    private void UpdateOutOfText()
    {
        if (titleText is not null)
        {
            titleText.Text = Heading(getNumberOfRightAnswers(), getNumberOfAnswersGiven());
        }

        if (questionsRightText is not null)
        {
            questionsRightText.Text = Texts.Number(getNumberOfRightAnswers());
        }

        if (questionCountText is not null)
        {
            questionCountText.Text = Texts.Number(getNumberOfAnswersGiven());
        }

        if (medianTimeText is not null)
        {
            medianTimeText.Text = MedianSeconds(_seconds) is double median ? Texts.Format(TextName.UsualTime, FormatSeconds(median)) : string.Empty;
        }
    }

    /// <summary>The middle of the times (the mean of the two middle ones for an even count); null for none.</summary>
    public static double? MedianSeconds(IReadOnlyCollection<double> seconds)
    {
        ArgumentNullException.ThrowIfNull(seconds);
        if (seconds.Count == 0)
        {
            return null;
        }

        double[] sorted = seconds.Order().ToArray();
        int middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }

    /// <summary>Seconds to a tenth, as the board shows them: "2.4 s".</summary>
    public static string FormatSeconds(double seconds) => Texts.Tenths(seconds);

    /// <summary>Every active marker under the board right now.</summary>
    private List<Marker> Markers()
    {
        _markers.Clear();
        Node.GetComponentsInChildren(_markers, includeInactive: false);
        return _markers;
    }

    private Node? CellAt(int x, int y)
    {
        if (x < 1 || x > coloms.Count || coloms[x - 1] is not { } column || y < 1 || y > column.cells.Count)
        {
            return null;
        }

        return column.cells[y - 1];
    }

    private static Marker? MarkerIn(Node cell) => cell.GetComponentInChildren<Marker>(includeInactive: true);
}
