/*
 * Builds a small game screen in code and drives it frame by frame for tests. The constructor
 * stores the settings, registers the scenes and loads the game scene; Build then creates the
 * nodes, wires the components to each other and fills the properties that tests read. Input goes
 * through Frame, which leaves a script for ScriptedInput to apply at the next poll and then steps
 * the runtime. Press, Type and the helpers above them all come down to Frame, while Seconds and
 * StepRealFrames let time pass without new input. Dispose the harness after use, since it owns the
 * runtime.
 */
using System.Numerics;
using Platform;
using VorlaGameManager;

namespace GameTests.Quiz;

/// <summary>
/// A headless game screen wired as the real one is (controller, timer, question screen, keypad, panels,
/// results board with its full grid), in a 1920 x 1080 window at 60 fixed steps a second, with a seeded
/// random source, an in-memory store and scripted keyboard input.
/// </summary>
internal sealed class QuizHarness : IDisposable
{
    /// <summary>
    /// Connects Frame to the runtime: Frame sets its script and the next poll consumes it.
    /// </summary>
    private readonly ScriptedInput _input = new();

    /// <summary>
    /// The order matters: the settings must be in the store before the scene loads, so that
    /// components starting up find them, and the scenes must be registered before one is loaded.
    /// When the constructor returns, Build has run and the instructions are showing.
    /// </summary>
    public QuizHarness(int seed = 1, params (string Key, int Value)[] settings)
    {
        // LogSink and Preferences are created by their property initializers, which run before
        // this body, so the runtime and the tests share the same two objects.
        Runtime = new Runtime(new RuntimeOptions
        {
            Clock = new FixedStepClock(1.0 / 60.0),
            LogSink = LogSink,
            Random = new SeededRandom(seed),
            Preferences = Preferences,
        });
        Runtime.Ui.Attach(_input, null, null);
        // Entries are stored in order, so if a key is given twice the later value stands.
        foreach ((string key, int value) in settings)
        {
            Preferences.SetInt(key, value);
        }

        // A bare menu, enough to give the scene swapper somewhere to go when a test leaves the
        // game.
        Runtime.Scenes.Register("Menu", scene => scene.CreateRoot("Game_Manager").AddComponent(new Game_Manager()));
        // Registering does not build anything yet; Build runs as the scene loads, during the first
        // of the two frames below.
        Runtime.Scenes.Register("Game", Build);
        Runtime.LoadScene("Game");

        // One frame loads the scene, the next starts its components.
        Runtime.StepFrames(2);
    }

    public Runtime Runtime { get; }

    /// <summary>
    /// The store behind the running game, so a test can change a setting after the start or read
    /// back what the game saved.
    /// </summary>
    public Platform.Storage.MemoryPreferenceStore Preferences { get; } = new();

    public RecordingLogSink LogSink { get; } = new();

    public IEnumerable<string> Errors => LogSink.Messages(LogLevel.Error);

    /// <summary>
    /// Null until Build assigns it during the constructor's frames, as are the other component
    /// properties below; tests can use them without a null check.
    /// </summary>
    public GameManager Manager { get; private set; } = null!;

    public GameUI Screen { get; private set; } = null!;

    public Timer Timer { get; private set; } = null!;

    public UIManager Panels { get; private set; } = null!;

    public Keypad Keypad { get; private set; } = null!;

    public ScoreBoard Board { get; private set; } = null!;

    public Button StartButton { get; private set; } = null!;

    /// <summary>
    /// In keypad order, row by row: indexes 0 to 8 carry the digits 1 to 9, index 9 deletes and
    /// index 11 submits.
    /// </summary>
    public Button[] Keys { get; private set; } = [];

    public TextField Answer => Screen.answerInput!;

    /// <summary>The question being asked (the practice question while it shows).</summary>
    public GameManager.Question Current => Manager.CurrentQuestionIndex < 0 ? Manager.Questions[^1] : Manager.Questions[Manager.CurrentQuestionIndex];

    /// <summary>
    /// Steps one frame with the given input. Null steps a frame in which no key is pressed.
    /// </summary>
    public void Frame(Action<InputFrame>? input = null)
    {
        _input.Next = input;
        Runtime.Step();
    }

    public void Seconds(double seconds) => Runtime.StepSeconds(seconds);

    /// <summary>Frames that pass whatever the time scale (a paused game's game time stands still).</summary>
    public void StepRealFrames(int frames) => Runtime.StepFrames(frames);

    /// <summary>
    /// All the keys go down in the same frame, as a chord. For one key after another, call this
    /// once for each.
    /// </summary>
    public void Press(params Key[] keys) => Frame(f =>
    {
        foreach (Key k in keys)
        {
            f.AddKeyDown(k);
        }
    });

    /// <summary>
    /// The whole text arrives in one frame, in order, each character as a key press together with
    /// its typed character.
    /// </summary>
    public void Type(string text) => Frame(f =>
    {
        foreach (char c in text)
        {
            // A digit's key is found by its distance from zero, so '7' gives Key.D0 + 7; this
            // needs the digit keys to be consecutive in the enum. Other characters come with
            // Key.None and count by their typed character alone.
            f.AddKeyDown(c is >= '0' and <= '9' ? Key.D0 + (c - '0') : Key.None);
            f.AddTyped(c);
        }
    });

    /// <summary>Dismisses the instructions with the start control, as a press of Return on it would.</summary>
    public void Start() => Press(Key.Return);

    /// <summary>Lets the intermission run out; the question is then on screen.</summary>
    public void WaitForQuestion() => Seconds(3.05);

    /// <summary>Types an answer on the hardware keyboard and submits it with Return.</summary>
    public void AnswerWith(string text)
    {
        // Text and Return go in separate frames, so the field already holds the answer when it is
        // submitted.
        Type(text);
        Press(Key.Return);
    }

    /// <summary>The marker in the cell of x and y, if any.</summary>
    public Marker? MarkerAt(int x, int y) => Board.coloms[x - 1].cells[y - 1].GetComponentInChildren<Marker>(includeInactive: true);

    public void Dispose() => Runtime.Dispose();

    /// <summary>
    /// Creates the scene from the outside in: controllers first, then the canvas with the nodes
    /// they refer to. Whatever should be hidden at the start is switched off here; the instructions
    /// stay on, so they are what a test meets first.
    /// </summary>
    private void Build(Scene scene)
    {
        scene.CreateRoot("Game_Manager").AddComponent(new Game_Manager());
        Node canvas = scene.CreateRoot("Canvas");
        canvas.AddComponent(new Canvas());

        // ToList gives this manager a list of its own to hold the questions.
        Manager = scene.CreateRoot("GameManager").AddComponent(new GameManager { timesTableQuestions = DataList.CompleteList().List.ToList() });
        Timer = scene.CreateRoot("Timer").AddComponent(new Timer());
        Manager.timer = Timer;
        Panels = scene.CreateRoot("UIManager").AddComponent(new UIManager { gameScreen = true });
        Screen = scene.CreateRoot("GameUI").AddComponent(new GameUI { gameManager = Manager });
        Panels.sceneSwapper = scene.CreateRoot("SceneSwapper").AddComponent(new ChangeScene { m_SceneToSwapTo = SceneManager.Scenes.Menu, m_TimeToWait = 0.2f });

        Node counter = Place(canvas, "QuestionNumber", 300, 60, 600, 100);
        Screen.questionNumber = counter.AddComponent(new Label());
        Node pause = Place(canvas, "PauseButton", 1850, 60, 100, 100);
        pause.AddComponent(new Image(Color.White));
        pause.AddComponent(new Button()).Clicked.Add(() => Panels.SetPauseState(true));
        Node slider = Place(canvas, "TimerSlider", 960, 160, 1800, 40);
        // The slider displays the countdown and takes no input. It starts hidden, and the timer is
        // given both the slider and its node so that it can show it.
        Timer.timerSlider = slider.AddComponent(new Slider { Interactable = false });
        Timer.timerSliderGO = slider;
        slider.SetActive(false);

        Node cogArea = Place(canvas, "cogArea", 960, 600, 900, 700);
        Screen.cogArea = cogArea;
        Screen.cog1 = Place(cogArea, "cog1", 300, 300, 100, 100);
        Screen.cog2 = Place(cogArea, "cog2", 500, 300, 100, 100);
        Screen.cog3 = Place(cogArea, "cog3", 700, 300, 100, 100);
        Screen.cog1.AddComponent(new Rotator { speed = 3e-7f });
        cogArea.SetActive(false);

        Node holder = Place(canvas, "GameHolder", 960, 600, 1800, 800);
        Screen.GameHolder = holder;
        Node questionPanel = Place(holder, "QuestionPanel", 450, 400, 800, 700);
        Screen.displayQuestion = Place(questionPanel, "Question", 400, 200, 700, 200).AddComponent(new Label());
        Node field = Place(questionPanel, "AnswerField", 400, 500, 400, 150);
        field.AddComponent(new Image(Color.White));
        // Whole numbers of up to three digits, enough for the largest product on the board, 12 x
        // 11 = 132.
        Screen.answerInput = field.AddComponent(new TextField { Rule = TextFieldRule.Integer, CharacterLimit = 3 });
        Node keypadNode = Place(holder, "Keypad", 1350, 400, 700, 700);
        // The keypad, the game screen and AutoInput are all given this same field, so clicked and
        // typed digits end up in one place.
        Keypad = keypadNode.AddComponent(new Keypad { answerInput = Screen.answerInput });
        Screen.keypad = Keypad;
        var keys = new List<Button>();
        for (int i = 0; i < 12; i++)
        {
            // Three keys to a row and four rows. Key 4, for example, is in column 1 of row 1, at x
            // = 100 + 220 = 320 and y = 100 + 170 = 270.
            Node key = Place(keypadNode, $"Key{i}", 100 + ((i % 3) * 220), 100 + ((i / 3) * 170), 200, 150);
            key.AddComponent(new Image(Color.White));
            var button = key.AddComponent(new Button());
            // Turns the position into the digit on the key: 0 gives 1, and 8 gives 9.
            int digit = (i + 1) % 10;
            switch (i)
            {
                case 9:
                    button.Clicked.Add(Keypad.DeleteKey);
                    break;
                case 11:
                    button.Clicked.Add(Keypad.EnterKey);
                    break;
                default:
                    button.Clicked.Add(() => Keypad.KeyPress(i == 10 ? 0 : digit));
                    break;
            }

            keys.Add(button);
        }

        Keys = keys.ToArray();
        // The screen gets the very buttons that tests see in Keys, so a change it makes to whether
        // they take clicks shows there.
        Screen.keypadButtons = Keys;
        holder.AddComponent(new QuizSplitLayout { main = questionPanel, side = keypadNode });
        scene.CreateRoot("AutoInput").AddComponent(new AutoInput { answerInput = Screen.answerInput });

        Node dim = Place(canvas, "PopupBackground", 960, 540, 1920, 1080);
        dim.AddComponent(new Image(new Color(0, 0, 0, 0.4f)));
        Panels.popupBackground = dim;
        Node instructions = Place(canvas, "InstructPanel", 960, 540, 1000, 700);
        Node start = Place(instructions, "StartButton", 500, 600, 400, 140);
        start.AddComponent(new Image(Color.White));
        StartButton = start.AddComponent(new Button());
        // One click closes the instructions and then starts the quiz, so the panel is gone before
        // the first intermission begins.
        StartButton.Clicked.Add(() =>
        {
            Panels.SetInstructionsActive(false);
            Manager.StartGame();
        });
        Panels.instructPanel = instructions;
        // The control to focus while the instructions are up. Start() depends on it, since it just
        // presses Return.
        Panels.instructionsFocus = StartButton;
        Node pausePanel = Place(canvas, "PausePanel", 960, 540, 1000, 700);
        Node resume = Place(pausePanel, "ResumeButton", 500, 300, 400, 140);
        resume.AddComponent(new Image(Color.White));
        var resumeButton = resume.AddComponent(new Button());
        resumeButton.Clicked.Add(() => Panels.SetPauseState(false));
        Node leave = Place(pausePanel, "MenuButton", 500, 500, 400, 140);
        leave.AddComponent(new Image(Color.White));
        leave.AddComponent(new Button()).Clicked.Add(Panels.LoadScene);
        // Hidden until SetPauseState(true), which the pause button calls.
        pausePanel.SetActive(false);
        Panels.PausePanel = pausePanel;
        Panels.pauseFocus = resumeButton;
        // The panel controller is given the same nodes as the game screen, so both act on one
        // counter, cog area and question holder.
        Panels.pauseButton = pause;
        Panels.questionNumber = counter;
        Panels.cogArea = cogArea;
        Panels.GameHolder = holder;

        Screen.scoreboard = BuildBoard(canvas);
    }

    /// <summary>
    /// Builds the results board, sets Board and returns the root switched off, ready to be shown at
    /// the end of a quiz.
    /// </summary>
    private Node BuildBoard(Node canvas)
    {
        Node root = Place(canvas, "Scoreboard", 960, 540, 1920, 1080);
        root.AddComponent(new Image(Color.White));
        Board = root.AddComponent(new ScoreBoard());
        var animator = root.AddComponent(new StateAnimator());
        // Fades the board from clear to opaque over 0.3 seconds.
        animator.AddState("ScoreBoardAnim").AddAlphaTrack().Key(0, 0).Key(0.3f, 1);
        Node cells = Place(root, "Cells", 600, 540, 1100, 1000);
        // Tables run across and multipliers down. Table 1 and multiplier 1 get nodes too, although
        // inactive, so that a list index is the number less one: MarkerAt(7, 4) reads
        // coloms[6].cells[3]. Leaving them out would shift every lookup.
        for (int table = 1; table <= 12; table++)
        {
            Node column = Place(cells, $"Table{table}", 50 + (table * 85), 500, 80, 1000);
            var coloums = column.AddComponent(new Coloums());
            for (int m = 1; m <= 11; m++)
            {
                Node cell = Place(column, $"Cell{m}", 40, m * 85, 80, 80);
                cell.SetActive(m >= 2);
                coloums.cells.Add(cell);
            }

            column.SetActive(table >= 2);
            Board.coloms.Add(coloums);
        }

        Node instructions = Place(root, "InstructionPanel", 1500, 300, 600, 300);
        Board.InstructionPanel = instructions;
        Node box = Place(root, "AnswerBox", 1500, 700, 600, 400);
        box.AddComponent(new Image(Color.White));
        Board.displayQuestion = Place(box, "Question", 300, 50, 500, 80).AddComponent(new Label());
        Board.answerTitle = Place(box, "Title", 300, 130, 500, 80).AddComponent(new Label());
        Board.displayAnswerGiven = Place(box, "Given", 300, 210, 500, 80).AddComponent(new Label());
        Board.displayAnswer = Place(box, "Correct", 300, 290, 500, 80).AddComponent(new Label());
        // The answer box starts hidden and the hint panel visible, since no marker has been opened
        // yet.
        box.SetActive(false);
        Board.questionsRightText = Place(root, "Right", 1500, 100, 200, 80).AddComponent(new Label());
        Board.questionCountText = Place(root, "Given", 1700, 100, 200, 80).AddComponent(new Label());

        // The pattern for the board's markers: the outer ring is the image on the node itself, the
        // inner one a child stretched to its size. It stays inactive, so the pattern itself is not
        // seen on the board.
        Node template = Place(root, "MarkerTemplate", 0, 0, 80, 80);
        var outer = template.AddComponent(new Image());
        Node innerNode = template.CreateChild("Inner");
        innerNode.Rect.Stretch();
        var marker = template.AddComponent(new Marker
        {
            outerRing = outer,
            innerRing = innerNode.AddComponent(new Image()),
            correctOuter = Colours.CorrectOuter,
            correctInner = Colours.CorrectInner,
            partialCorrectOuter = Colours.PartlyOuter,
            partialCorrectInner = Colours.PartlyInner,
            incorrectOuter = Colours.IncorrectOuter,
            incorrectInner = Colours.IncorrectInner,
        });
        template.AddComponent(new Button()).Clicked.Add(marker.ClickResult);
        template.AddComponent(new AspectRatioFitter());
        template.SetActive(false);
        Board.markerPrefab = marker;
        root.SetActive(false);
        return root;
    }

    /// <summary>A child placed by its centre in its parent's rectangle, measured from the parent's upper left (y down).</summary>
    private static Node Place(Node parent, string name, float centerX, float centerY, float width, float height)
    {
        Node node = parent.CreateChild(name);
        // Both anchors sit on the parent's upper left corner, where y is 1 because the rectangle's
        // y axis points up. That is why centerY is negated: the pause button at (1850, 60) is
        // positioned at (1850, -60).
        node.Rect.AnchorMin = node.Rect.AnchorMax = new Vector2(0, 1);
        node.Rect.Position = new Vector2(centerX, -centerY);
        node.Rect.Size = new Vector2(width, height);
        return node;
    }

    private sealed class ScriptedInput : IInputSource
    {
        /// <summary>
        /// The input for the next poll, or null for none.
        /// </summary>
        public Action<InputFrame>? Next { get; set; }

        public void Poll(InputFrame frame)
        {
            frame.WindowWidth = 1920;
            frame.WindowHeight = 1080;
            // Outside the window, so the pointer rests on no control. The script runs after this
            // and can move it.
            frame.Pointer = new Vector2(-1, -1);
            Next?.Invoke(frame);
            // Cleared after use, so a key press lasts one poll and is not repeated in the frames
            // that follow.
            Next = null;
        }
    }
}

/// <summary>Six distinct marker colours for the tests.</summary>
internal static class Colours
{
    /// <summary>
    /// These six go into the marker template in BuildBoard. As no two are equal, a ring's colour
    /// alone tells which result it shows and whether it is the outer or the inner ring.
    /// </summary>
    public static readonly Color CorrectOuter = Color.FromHex("#007A5A");
    public static readonly Color CorrectInner = Color.FromHex("#009E73");
    public static readonly Color PartlyOuter = Color.FromHex("#A36F00");
    public static readonly Color PartlyInner = Color.FromHex("#E69F00");
    public static readonly Color IncorrectOuter = Color.FromHex("#A34700");
    public static readonly Color IncorrectInner = Color.FromHex("#D55E00");
}
