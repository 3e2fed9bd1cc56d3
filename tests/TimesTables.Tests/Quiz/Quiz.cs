using System.Globalization;
using GameKit;
using Platform;
using TimesTablesApp.Screens;

namespace GameTests.Quiz;

/// <summary>Where things are on the real game screen, and the steps a child takes through a quiz there.</summary>
internal static class Quiz
{
    public const string Counter = "GameCanvas/TopBar/QuestionNumber";
    public const string PauseButton = "GameCanvas/TopBar/PauseButton";
    public const string CountdownBar = "GameCanvas/TopBar/TimerSlider";
    public const string Cogs = "GameCanvas/PlayArea/cogArea";
    public const string QuestionArea = "GameCanvas/PlayArea/GameHolder";
    public const string QuestionPanel = QuestionArea + "/QuestionPanel";
    public const string Question = QuestionPanel + "/Content/Question";
    public const string Answer = QuestionPanel + "/Content/AnswerField";
    public const string SayAgain = QuestionPanel + "/Content/SayAgain";
    public const string Keypad = QuestionArea + "/Keypad";
    public const string Veil = "GameCanvas/PopupBackground";
    public const string Instructions = "GameCanvas/InstructPanel";
    public const string PausePanel = "GameCanvas/PausePanel";
    public const string Board = "GameCanvas/Scoreboard";
    public const string MarkerTemplate = Board + "/MarkerTemplate";
    public const string RightCount = Side + "/Info/Summary/Totals/RightCount";
    public const string GivenCount = Side + "/Info/Summary/Totals/GivenCount";
    public const string BoardHint = Side + "/Info/Answers/InstructionPanel";
    public const string AnswerBox = Side + "/Info/Answers/AnswerBox";
    public const string BoxQuestion = AnswerBox + "/Question";
    public const string BoxTitle = AnswerBox + "/AnswerTitle";
    public const string BoxAnswers = AnswerBox + "/AnswersGiven";
    public const string BoxCorrect = AnswerBox + "/CorrectAnswer";
    public const string BoardMenuButton = Side + "/MenuButton";

    private const string Side = Board + "/Body/SideArea/Side";

    /// <summary>Every key of the keypad by the end of its name: the digits, "Delete" and "Enter".</summary>
    public static readonly string[] KeyNames = ["1", "2", "3", "4", "5", "6", "7", "8", "9", "Delete", "0", "Enter"];

    /// <summary>Every times table switched off: add the ones a test wants on.</summary>
    public static readonly (string Key, int Value)[] TablesOff = Enum.GetValues<TimesTables>().Select(t => (t.ToString(), 0)).ToArray();

    public static string Key(string name) => $"{Keypad}/Keys/Key{name}";

    /// <summary>The cell of a question on the results board: table across, multiplier down.</summary>
    public static string Cell(int x, int y) => $"{Board}/Body/BoardArea/BoardCard/Cells/Table{x}/Cell{y}";

    public static string Marker(int x, int y) => Cell(x, y) + "/Marker";

    /// <summary>The game screen, on its instructions.</summary>
    public static HeadlessGame Open(int seed = 1, params (string Key, int Value)[] settings) =>
        HeadlessGame.Start("Game", settings: settings, seed: seed);

    /// <summary>Clicks the instructions' Start; the first intermission begins.</summary>
    public static void StartQuiz(HeadlessGame game) => game.Click("Start");

    /// <summary>Lets the intermission run out and returns the question the screen then shows.</summary>
    public static GameManager.Question WaitForQuestion(HeadlessGame game)
    {
        game.WaitForEvent("ready ");
        return Shown(game);
    }

    /// <summary>The question on the screen, read from its text ("7 x 4").</summary>
    public static GameManager.Question Shown(HeadlessGame game)
    {
        string[] parts = game.Text(Question).Split(" x ");
        Assert.Equal(2, parts.Length);
        return new GameManager.Question(int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Types the answer on the hardware keyboard and submits it with Return.</summary>
    public static void AnswerCurrent(HeadlessGame game, string text)
    {
        game.Type(text);
        game.Press(Platform.Input.Key.Return);
    }

    public static string Right(GameManager.Question question) => question.answer.ToString(CultureInfo.InvariantCulture);

    /// <summary>Clicks a key of the keypad, once it takes clicks.</summary>
    public static void ClickKey(HeadlessGame game, string name)
    {
        game.WaitUntilClickable(Key(name));
        game.Click(Key(name));
    }

    /// <summary>
    /// Answers every question still to come with what the plan gives for it (the question and how often it
    /// was asked before), then waits for the results board to take clicks. Returns the questions asked.
    /// </summary>
    public static List<GameManager.Question> PlayOut(HeadlessGame game, Func<GameManager.Question, int, string> answer)
    {
        var asked = new List<GameManager.Question>();
        while (!game.IsShown(Board))
        {
            GameManager.Question question = WaitForQuestion(game);
            AnswerCurrent(game, answer(question, asked.Count(q => q.SameAs(question.x, question.y))));
            asked.Add(question);
        }

        game.WaitUntilClickable(BoardMenuButton);
        return asked;
    }

    /// <summary>Clicks a question's marker on the results board.</summary>
    public static void OpenMarker(HeadlessGame game, int x, int y)
    {
        game.WaitUntilClickable(Marker(x, y));
        game.Click(Marker(x, y));
    }

    /// <summary>What a marker's rings look like for each word of the board's legend.</summary>
    public static (Color Outer, Color Inner) Look(string legend) => legend switch
    {
        "right" => (Palette.CorrectOuter, Palette.CorrectInner),
        "partly right" => (Palette.PartlyOuter, Palette.PartlyInner),
        "not yet" => (Palette.IncorrectOuter, Palette.IncorrectInner),
        _ => throw new ArgumentOutOfRangeException(nameof(legend), legend, "not a word of the legend"),
    };

    /// <summary>The focused control's path, or null: easier to read in a failure than two controls.</summary>
    public static string? FocusPath(HeadlessGame game) => game.Focused is { } focused ? HeadlessGame.Path(focused.Node) : null;
}
