/*
 * Plays a two-question quiz on the Game scene without a window, feeding it from a scripted input
 * source. The test queues keys or text in Keys and steps the runtime; the poll hands them over and
 * empties the queue. The pointer is held at -1, -1, outside the window, so nothing on the screen
 * can be reached by pointing. A fixed clock and a seeded random source keep the run repeatable.
 */
using TimesTablesApp.Screens;
using Platform;
using Platform.Storage;

namespace DesktopTests;

/// <summary>The real game screen played headless with nothing but keys, from the instructions to a marker on the board.</summary>
public class KeyboardOnlyTests
{
    private sealed class Keys : IInputSource
    {
        public List<Key> Next { get; } = new();

        public string Typed { get; set; } = string.Empty;

        public void Poll(InputFrame frame)
        {
            frame.WindowWidth = 1280;
            frame.WindowHeight = 720;
            frame.Pointer = new System.Numerics.Vector2(-1, -1);
            foreach (Key key in Next)
            {
                frame.AddKeyDown(key);
            }

            foreach (char c in Typed)
            {
                frame.AddTyped(c);
            }

            // Without this the same key would be handed over again at every later poll, and one
            // Press would count as many.
            Next.Clear();
            Typed = string.Empty;
        }
    }

    [Fact]
    public void A_quiz_and_the_results_board_can_be_worked_by_keyboard_alone()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("NumberOfQuestions", 2);
        store.SetInt("PracticeQuestionEnabled", 0);
        var sink = new RecordingLogSink();
        using var runtime = new Runtime(new RuntimeOptions { LogSink = sink, Preferences = store, Clock = new FixedStepClock(1.0 / 60.0), Random = new SeededRandom(3) });
        var keys = new Keys();
        runtime.Ui.Attach(keys, null, null);
        GameScenes.Register(runtime, new AudioClip("silence", new float[10], 1000));
        runtime.LoadScene("Game");
        runtime.StepFrames(3);

        void Press(Key key)
        {
            keys.Next.Add(key);
            runtime.Step();
        }

        Press(Key.Return); // the start control has the focus
        GameManager manager = runtime.FindFirst<GameManager>()!;
        for (int i = 0; i < 2; i++)
        {
            runtime.StepSeconds(3.1);
            GameManager.Question q = manager.Questions[manager.CurrentQuestionIndex];
            // The digits go in on a step of their own, ahead of the one that carries Return, so
            // the two never share a frame; for 7 x 8 the text is "56".
            keys.Typed = (q.x * q.y).ToString(System.Globalization.CultureInfo.InvariantCulture);
            runtime.Step();
            Press(Key.Return);
        }

        runtime.StepSeconds(1);
        ScoreBoard board = runtime.FindFirst<ScoreBoard>()!;
        Assert.Equal(2, board.getNumberOfRightAnswers());

        // Tab reaches a marker; Return on it shows its answers.
        Selectable? focused = null;
        // No focus at all also gives null here, so the loop goes on. The limit of 20 presses makes
        // a board whose markers can't be reached fail at the assertion below instead of looping
        // for ever.
        for (int i = 0; i < 20 && focused?.Node.GetComponentInParent<Marker>() is null; i++)
        {
            Press(Key.Tab);
            focused = runtime.Ui.Focused;
        }

        Assert.NotNull(focused?.Node.GetComponentInParent<Marker>());
        Press(Key.Return);
        runtime.Step();
        Assert.StartsWith("Correct answer: ", board.displayAnswer!.Text, StringComparison.Ordinal);
        Assert.Empty(sink.Messages(LogLevel.Error));
    }
}
