/*
 * Resizes the running game through a fixed list of window sizes and checks after each one that the
 * controls have moved to their place for that orientation. One test does this on the menu and also
 * follows the orientation watcher into the next scene; the other does it in the middle of a
 * question and then answers it. Pixel rectangles count Y downwards, so a control lies under
 * another when its Y is at least the other's YMax.
 */
using System.Numerics;
using GameKit;
using GameTests.Quiz;
using Platform;
using VorlaScreenOrientationManager;

namespace GameTests.ScreenLayout;

/// <summary>The real screens turn between landscape and portrait by the screen's one orientation source.</summary>
public class TurningScreensTests
{
    private const string TablesGrid = "MenuCanvas/Board/Tables/TablesGrid";
    private const string ZoomIn = "MenuCanvas/Board/Tables/Zoom/ZoomIn";

    // Window sizes in turn, and whether each is portrait; 1000 x 1000 after 1280 x 720 is no turn.
    private static readonly (int Width, int Height, bool Portrait)[] Turns =
        [(720, 1280, true), (1280, 720, false), (1000, 1000, false), (600, 800, true), (1920, 1080, false)];

    [Fact]
    public void The_menu_puts_the_zoom_beside_the_switches_in_landscape_and_under_them_in_portrait_and_the_one_watcher_hears_each_turn()
    {
        // Starts in landscape, so the first size in the list is already a real turn.
        using var game = HeadlessGame.Start("Menu", width: 1280, height: 720);
        ScreenOrientationManager watcher = game.The<ScreenOrientationManager>();
        var heard = new List<ScreenOrientation>();
        watcher.OnScreenOrientationChanged += heard.Add;

        foreach ((int w, int h, bool portrait) in Turns)
        {
            // No frame is stepped after this call, so the checks below rely on Resize leaving
            // layout and watcher settled.
            game.Resize(w, h);
            RectF grid = game.PixelRect(TablesGrid);
            RectF zoom = game.PixelRect(ZoomIn);
            if (portrait)
            {
                Assert.True(zoom.Y >= grid.YMax, $"at {w} x {h} the zoom ({zoom}) is not under the switches ({grid})");
            }
            else
            {
                Assert.True(zoom.X >= grid.XMax, $"at {w} x {h} the zoom ({zoom}) is not beside the switches ({grid})");
            }

            // The square window counts as landscape here: 1000 x 1000 must still read
            // LandscapeLeft.
            Assert.Equal(portrait ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft, watcher.Orientation);

            // The switches' own grid follows through its switcher: three columns of taller cells in portrait.
            GridLayoutGroup cells = game.Get<GridLayoutGroup>(TablesGrid);
            Assert.Equal(portrait ? 3 : 4, cells.ConstraintCount);
            Assert.Equal(portrait ? new Vector2(200, 140) : new Vector2(180, 120), cells.CellSize);
        }

        // Five sizes give four announcements, because going from 1280 x 720 to 1000 x 1000 keeps
        // the code LandscapeLeft.
        Assert.Equal(
            new[] { ScreenOrientation.Portrait, ScreenOrientation.LandscapeLeft, ScreenOrientation.Portrait, ScreenOrientation.LandscapeLeft },
            heard);

        // The same watcher, and only it, serves the next scene.
        game.Click("Play");
        game.WaitForScene("Game");
        Assert.Same(watcher, Assert.Single(game.Runtime.FindAll<ScreenOrientationManager>()));
        // Looks at the objects as well as the components: a duplicate manager removes only its
        // component, and its object stays behind as a persistent root that the search above would
        // not find.
        Assert.Single(game.Runtime.PersistentRoots, r => r.Name == "ScreenOrientationManager");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_question_turns_between_beside_and_above_the_keypad_and_the_quiz_goes_on_where_it_was()
    {
        using HeadlessGame game = Quiz.Quiz.Open(seed: 4, settings: [(Settings.NumberOfQuestions.Key, 3), (Settings.PracticeQuestionEnabled.Key, 0), (Settings.SecondsPerQuestion.Key, 0)]);
        Quiz.Quiz.StartQuiz(game);
        // Taken once before the turns, so every later comparison is with the same question and a
        // newly drawn one would fail.
        GameManager.Question question = Quiz.Quiz.WaitForQuestion(game);

        foreach ((int w, int h, bool portrait) in Turns)
        {
            game.Resize(w, h);
            RectF panel = game.PixelRect(Quiz.Quiz.QuestionPanel);
            RectF keypad = game.PixelRect(Quiz.Quiz.Keypad);
            if (portrait)
            {
                // Half a pixel of slack lets edges that meet pass after rounding: a panel ending
                // at 640.4 over a keypad starting at 640 is still above it.
                Assert.True(panel.YMax <= keypad.Y + 0.5f, $"at {w} x {h} the question ({panel}) is not above the keypad ({keypad})");
            }
            else
            {
                // The keypad may be on either side of the question.
                Assert.True(keypad.X >= panel.XMax - 0.5f || keypad.XMax <= panel.X + 0.5f, $"at {w} x {h} the question ({panel}) is not beside the keypad ({keypad})");
                // The two must also share some height. A panel from 0 to 300 and a keypad further
                // right from 400 to 700 would pass the check above while lying diagonally.
                Assert.True(keypad.Y < panel.YMax && panel.Y < keypad.YMax, $"at {w} x {h} the question ({panel}) and the keypad ({keypad}) are not side by side");
            }

            // The keys take their shape for the orientation and stay within the keypad's share.
            Assert.Equal(portrait ? new Vector2(280, 176) : new Vector2(204, 156), game.Get<GridLayoutGroup>(Quiz.Quiz.Keypad + "/Keys").CellSize);
            foreach (string key in Quiz.Quiz.KeyNames)
            {
                RectF r = game.PixelRect(Quiz.Quiz.Key(key));
                Assert.True(r.X >= keypad.X - 0.5f && r.XMax <= keypad.XMax + 0.5f && r.Y >= keypad.Y - 0.5f && r.YMax <= keypad.YMax + 0.5f, $"at {w} x {h} the key {key} ({r}) leaves the keypad ({keypad})");
            }

            Assert.Equal(question.ToString(), Quiz.Quiz.Shown(game).ToString());
            Assert.Equal("Question: 1 / 3", game.Text(Quiz.Quiz.Counter));
        }

        // Answers the question remembered from before the turns; the event must count it as answer
        // 1, so no turn used up a question.
        Quiz.Quiz.AnswerCurrent(game, Quiz.Quiz.Right(question));
        Assert.Contains($"answer 1 {question} \"{Quiz.Quiz.Right(question)}\" right", game.Events);
        Assert.Empty(game.Errors);
    }
}
