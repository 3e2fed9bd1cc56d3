/*
 * Collects a quiz's answers on a grid and shows the details of the marker the player selects.
 * AddDataToLocation finds or clones the marker for a question and adds the answer to it. The
 * totals and the answer box change only when RefreshUI runs, which a marker's click triggers and
 * which takes null for no selection. Totals are summed afresh from the active markers, so no
 * separate count has to be kept in step.
 */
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

    /// <summary>
    /// One list reused by each Markers call, so a result holds only until the next call and must
    /// not be kept.
    /// </summary>
    private readonly List<Marker> _markers = new();

    public void AddDataToLocation(string? answer, int x, int y)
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
            // Markers skips inactive nodes, so a copy left inactive would be missing from the
            // totals.
            copy.SetActive(true);
            marker = copy.GetComponent<Marker>()!;
            marker.question = string.Create(CultureInfo.InvariantCulture, $"{x} x {y}");

            // Once per marker, not per answer: a question asked again must not answer each click again.
            marker.onClick.Add(RefreshUI);
        }

        // A 4 x 3 that joins 3 x 4 writes the same 12 again; the question text keeps the order
        // asked first.
        marker.answer = (x * y).ToString(CultureInfo.InvariantCulture);
        // The dash stands for a null or empty answer and keeps each entry non-empty, which the
        // comma test in RefreshInfoDisplay relies on.
        marker.yourAnswersList.Add(string.IsNullOrEmpty(answer) ? "-" : answer);
    }

    internal void RefreshUI(Marker? _marker)
    {
        // The markers are reset before one is selected, so the previous choice does not stay
        // marked; the answer box comes after, since it copies the colour of the selected marker's
        // ring.
        DeselectMarkers();
        _marker?.SetupSelectedButton();
        RefreshInfoDisplay(_marker);
        UpdateOutOfText();
    }

    internal void RefreshInfoDisplay(Marker? _marker)
    {
        // Without a selection the instructions show and the report carries the totals instead, for
        // example "board 8 right out of 10".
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
            answerTitle.Text = _marker.timesAsked > 1 ? "Your answers" : "Your answer";
        }

        var given = new StringBuilder();
        foreach (string answer in _marker.yourAnswersList)
        {
            if (given.Length > 0)
            {
                given.Append(", ");
            }

            given.Append(answer);
        }

        if (displayAnswerGiven is not null)
        {
            displayAnswerGiven.Text = given.ToString();
        }

        if (displayAnswer is not null)
        {
            displayAnswer.Text = "Correct answer: " + _marker.answer;
        }

        if (displayQuestion is not null)
        {
            displayQuestion.Text = _marker.question;
        }

        GameEvents.Report(Runtime, string.Create(CultureInfo.InvariantCulture, $"marker {_marker.question}: answers {given}, correct {_marker.answer}"));
    }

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
        if (questionsRightText is not null)
        {
            questionsRightText.Text = getNumberOfRightAnswers().ToString(CultureInfo.InvariantCulture);
        }

        if (questionCountText is not null)
        {
            questionCountText.Text = getNumberOfAnswersGiven().ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Every active marker under the board right now.</summary>
    private List<Marker> Markers()
    {
        _markers.Clear();
        Node.GetComponentsInChildren(_markers, includeInactive: false);
        return _markers;
    }

    private Node? CellAt(int x, int y)
    {
        // Coordinates count from 1, so 3 x 4 is coloms[2].cells[3]. The column is checked before
        // its cells are counted, so a missing column or a number off the grid gives null instead
        // of an exception.
        if (x < 1 || x > coloms.Count || coloms[x - 1] is not { } column || y < 1 || y > column.cells.Count)
        {
            return null;
        }

        return column.cells[y - 1];
    }

    /// <summary>
    /// Inactive markers are found here, unlike in Markers, so a repeated answer joins a hidden
    /// marker instead of adding a second one to the cell.
    /// </summary>
    private static Marker? MarkerIn(Node cell) => cell.GetComponentInChildren<Marker>(includeInactive: true);
}
