/*
 * Gives the keyboard tests their way into the game: paths of controls, and Open, which starts a
 * headless game and presses keys until a named place is reached. Open returns a running game that
 * the caller must dispose. TabTo and Focus then move the focus, the first by real Tab presses and
 * the second by setting it directly. The paths are built from one another, so a change to Bar,
 * Grid or Keys carries into the controls below it.
 */
using GameKit;
using Platform;

namespace GameTests.Keyboard;

/// <summary>The real screens reached by keyboard alone, at a named place, and the paths of their controls.</summary>
internal static class Screens
{
    public const string Bar = "MenuCanvas/Board/SettingsBar";
    public const string Grid = "MenuCanvas/Board/Tables/TablesGrid";
    public const string Play = "MenuCanvas/Board/PlayRow/PlayButton";
    public const string SettingsButton = Bar + "/CustomisationButton";
    public const string ParentsButton = Bar + "/ParentsButton";
    public const string Card = "PanelCanvas/CustomisationPanel/Card";
    public const string Instructions = "GameCanvas/InstructPanel/Card";
    public const string Keys = "GameCanvas/PlayArea/GameHolder/Keypad/Keys";
    public const string Answer = "GameCanvas/PlayArea/GameHolder/QuestionPanel/Content/AnswerField";
    public const string Pause = "GameCanvas/PausePanel/Card";
    public const string PauseButton = "GameCanvas/TopBar/PauseButton";
    public const string BoardMenu = "GameCanvas/Scoreboard/Body/SideArea/Side/MenuButton";
    public const string Cells = "GameCanvas/Scoreboard/Body/BoardArea/BoardCard/Cells";

    public static readonly string[] Tables = ["two", "three", "four", "five", "six", "seven", "eight", "nine", "ten", "eleven", "twelve"];

    /// <summary>
    /// Takes a word from Tables, in lower case: "two" gives a node named
    /// TimesTableToggletwoTimesTable.
    /// </summary>
    public static string Switch(string table) => $"{Grid}/TimesTableToggle{table}TimesTable";

    /// <summary>
    /// Takes a digit or a name such as "Enter" or "Delete", so "5" gives Key5.
    /// </summary>
    public static string PadKey(string name) => $"{Keys}/Key{name}";

    /// <summary>
    /// Starts the game and walks to a place with keys only: "menu", "panel" (the customisation panel, opened from
    /// its button), "instructions", "question" (the first question of two, none for practice), "pause" (from that
    /// question) or "board" (after both questions, answered from the plan).
    /// </summary>
    public static HeadlessGame Open(string place, int width = 1920, int height = 1080, (string Key, int Value)[]? settings = null, string answer = "1")
    {
        // A caller's settings replace this list as a whole, so they must set the question count
        // and practice themselves if the test relies on them.
        settings ??= [(Settings.NumberOfQuestions.Key, 2), (Settings.PracticeQuestionEnabled.Key, 0)];
        HeadlessGame game = HeadlessGame.Start(place is "menu" or "panel" ? "Menu" : "Game", settings: settings, width: width, height: height);
        switch (place)
        {
            case "menu" or "instructions":
                break;
            case "panel":
                TabTo(game, SettingsButton);
                game.Press(Platform.Input.Key.Return);
                game.Frames(2);
                break;
            case "question" or "pause" or "board":
                // Return works the start button, which has the focus on the instructions. The
                // "ready " event then tells that the first question takes input.
                game.Press(Platform.Input.Key.Return);
                game.WaitForEvent("ready ");
                if (place == "pause")
                {
                    game.Press(Platform.Input.Key.Escape);
                    game.Frames(2);
                }
                else if (place == "board")
                {
                    while (!game.IsShown("GameCanvas/Scoreboard"))
                    {
                        // The same text is typed for each question, right or wrong, since the
                        // board needs only that all are answered.
                        game.Type(answer);
                        game.Press(Platform.Input.Key.Return);
                        // More "ready " than "answer " events means a question is open. After the
                        // first answer the counts are 1 and 1, and typing waits until the second
                        // question makes them 2 and 1. After the last answer they stay level, and
                        // the board ends the wait.
                        game.WaitFor(() => game.IsShown("GameCanvas/Scoreboard") || game.Events.Count(e => e.StartsWith("ready ", StringComparison.Ordinal)) > game.Events.Count(e => e.StartsWith("answer ", StringComparison.Ordinal)), 30, "the next question or the board");
                    }

                    game.WaitUntilClickable(BoardMenu);
                    game.Frames(2);
                }

                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(place), place, "no such place");
        }

        return game;
    }

    /// <summary>Presses Tab until the control at the path has the focus.</summary>
    public static void TabTo(HeadlessGame game, string path)
    {
        // The limit of 60 presses turns a control that Tab cannot reach into a failed assertion
        // instead of an endless loop. No key is pressed if the focus is already there.
        for (int i = 0; i < 60 && game.FocusPath != path; i++)
        {
            game.Press(Platform.Input.Key.Tab);
        }

        Assert.Equal(path, game.FocusPath);
    }

    /// <summary>
    /// Sets the focus without any key and shows the ring, so it says nothing about whether the
    /// control can be reached by keyboard.
    /// </summary>
    public static void Focus(HeadlessGame game, string path) => game.Runtime.Ui.SetFocus(game.Control(path), visible: true);
}
