using System.Globalization;
using System.Numerics;
using Platform;
using VorlaGameManager;
using VorlaStandardClasses;
using Switcher = GridLayoutGroupOrientationSwitcher.GridLayoutGroupOrientationSwitcher;

namespace TimesTablesApp.Screens;

/// <summary>
/// The game screen: the counter, the countdown and the pause control along the top; the question with
/// the answer field beside the keypad (below it in portrait); the intermission's cogs; the instructions
/// and pause panels over a dimmed background; and the results board at the end.
/// </summary>
public static class GameScreen
{
    public static void Build(Scene scene, PendingClip music)
    {
        Shell.AddPersistentObjects(scene, music);
        Node canvas = Ui.Canvas(scene, "GameCanvas", background: Palette.Background);

        var manager = scene.CreateRoot("GameManager").AddComponent(new GameManager
        {
            timesTableQuestions = DataList.CompleteList().List.ToList(),
        });
        var timer = scene.CreateRoot("Timer").AddComponent(new Timer());
        manager.timer = timer;
        var panels = scene.CreateRoot("UIManager").AddComponent(new UIManager { gameScreen = true });
        var gameUi = scene.CreateRoot("GameUI").AddComponent(new GameUI { gameManager = manager });
        panels.sceneSwapper = scene.CreateRoot("SceneSwapper").AddComponent(new ChangeScene { m_SceneToSwapTo = SceneManager.Scenes.Menu, m_TimeToWait = 0.2f });

        BuildTopBar(canvas, gameUi, timer, panels);
        Node play = canvas.CreateChild("PlayArea").Fill();
        play.Rect.SetOffsets(new Vector2(60, 40), new Vector2(-60, -240));
        play.AddComponent(new SafeArea { ConformX = true, ConformY = true });
        BuildCogs(play, gameUi);
        BuildQuestionArea(play, gameUi);
        scene.CreateRoot("AutoInput").AddComponent(new AutoInput { answerInput = gameUi.answerInput });

        Node dim = canvas.CreateChild("PopupBackground").Fill();
        dim.AddComponent(new Image(Palette.Veil));
        panels.popupBackground = dim;
        BuildInstructions(canvas, manager, panels);
        BuildPausePanel(canvas, panels);

        gameUi.scoreboard = ResultsBoard.Build(canvas, panels);

        panels.questionNumber = gameUi.questionNumber!.Node;
        panels.cogArea = gameUi.cogArea;
        panels.GameHolder = gameUi.GameHolder;
    }

    private static void BuildTopBar(Node canvas, GameUI gameUi, Timer timer, UIManager panels)
    {
        // Over the part of the window no notch covers; its pieces hang from its top edge.
        Node bar = canvas.CreateChild("TopBar").Fill();
        bar.Rect.SetOffsets(new Vector2(60, 0), new Vector2(-60, -28));
        bar.AddComponent(new SafeArea { ConformX = true, ConformY = true });

        // A white pill behind the counter: its blue and red (the quiz's own) are too close to the page's
        // lightness for text of the counter's size in a small window.
        Node counterBack = bar.CreateChild("CounterBack");
        counterBack.Rect.Stretch();
        counterBack.Rect.AnchorMin = new Vector2(0, 1);
        counterBack.Rect.SetOffsets(new Vector2(0, -112), new Vector2(-160, 0));
        var backing = counterBack.AddComponent(new TextBacking { Color = Color.White, HitTarget = false });

        Label counter = Ui.Text(bar, "QuestionNumber", string.Empty, Palette.CounterSize, Palette.Primary, bold: true, align: TextAlign.Left);
        counter.Node.Rect.AnchorMin = new Vector2(0, 1);
        counter.Node.Rect.SetOffsets(new Vector2(0, -112), new Vector2(-160, 0));
        counter.Wrap = false;
        backing.Label = counter;
        gameUi.questionNumber = counter;


        Button pause = IconButton(bar, "PauseButton", Pictures.Pause(), panels.SetPauseState, true);
        pause.Node.Pin(TextAnchor.UpperRight, 112, 112);
        panels.pauseButton = pause.Node;

        Node sliderNode = bar.CreateChild("TimerSlider");
        sliderNode.Rect.AnchorMin = new Vector2(0, 1);
        sliderNode.Rect.AnchorMax = Vector2.One;
        sliderNode.Rect.Pivot = new Vector2(0.5f, 1);
        sliderNode.Rect.SetOffsets(new Vector2(0, -184), new Vector2(0, -144));

        // A countdown shows the time left; nobody drags it, and it must not look disabled for that.
        var slider = sliderNode.AddComponent(new Slider
        {
            ShowHandle = false,
            TrackColor = Palette.Panel,
            FillColor = Palette.CountdownFill,
            TrackEdge = Palette.CountdownEdge,
            FillEdge = Palette.CountdownEdge,
            Interactable = false,
            DisabledTint = Color.White,
        });
        timer.timerSlider = slider;
        timer.timerSliderGO = sliderNode;
        panels.countdown = sliderNode;
        sliderNode.SetActive(false);
    }

    private static void BuildCogs(Node play, GameUI gameUi)
    {
        Node area = play.CreateChild("cogArea").Fill();
        Node cogs = area.CreateChild("Cogs");
        cogs.AddComponent(new ScaleToFit { DesignSize = new Vector2(900, 780) });

        // Big and slow, small and quicker the other way, like meshing gears.
        gameUi.cog1 = Cog(cogs, "cog1", -150, 70, 300, Palette.Sky, teeth: 10, rotate: 3.0e-7f);
        gameUi.cog2 = Cog(cogs, "cog2", 150, 215, 190, Palette.Orange, teeth: 8, rotate: -4.6e-7f);
        gameUi.cog3 = Cog(cogs, "cog3", 150, -60, 170, Palette.Primary, teeth: 8, rotate: -5.0e-7f);
        gameUi.getReady = Ui.Text(cogs, "GetReady", Texts.Get(TextName.GetReady), Palette.HeadingSize - 16, Palette.Text, bold: true);
        gameUi.getReady.Node.At(0.5f, 0.5f, 0, -310, 860, 110);
        area.SetActive(false);
        gameUi.cogArea = area;
    }

    private static Node Cog(Node parent, string name, float x, float y, float size, Color colour, int teeth, float rotate)
    {
        Node cog = parent.CreateChild(name).At(0.5f, 0.5f, x, y, size, size);
        cog.AddComponent(new Image { Picture = Pictures.Cog(teeth), Color = colour });
        if (rotate > 0)
        {
            cog.AddComponent(new Rotator { speed = rotate });
        }
        else
        {
            cog.AddComponent(new AntiRotator { speed = -rotate });
        }

        return cog;
    }

    private static void BuildQuestionArea(Node play, GameUI gameUi)
    {
        Node holder = play.CreateChild("GameHolder").Fill();
        gameUi.GameHolder = holder;

        Node questionPanel = holder.CreateChild("QuestionPanel");
        Node content = questionPanel.CreateChild("Content");
        content.AddComponent(new ScaleToFit { DesignSize = new Vector2(900, 640) });
        Label question = Ui.Text(content, "Question", string.Empty, Palette.QuestionSize, Palette.Text, bold: true);
        question.Node.At(0.5f, 0.5f, 0, 130, 660, 260);
        question.Wrap = false;
        gameUi.displayQuestion = question;

        // Beside the question, for a child who wants to hear it again; there only while read aloud is on.
        Button sayAgain = IconButton(content, "SayAgain", Pictures.Speaker(true), _ => gameUi.SayQuestionAgain(), true);
        sayAgain.Node.At(0.5f, 0.5f, 345, 130, 110, 110);
        gameUi.sayAgain = sayAgain.Node;

        Node field = Ui.Panel(content, "AnswerField", Color.White, radius: -0.25f, shadow: true).At(0.5f, 0.5f, 0, -170, 500, 190);
        Image face = field.GetComponent<Image>()!;
        face.OutlineWidth = 5;
        face.OutlineColor = Palette.Primary;
        Label digits = Ui.Text(field, "Text", string.Empty, Palette.AnswerSize, Palette.Text, bold: true);
        digits.Wrap = false;
        var answer = field.AddComponent(new TextField { Rule = TextFieldRule.Integer, CharacterLimit = 3, TextLabel = digits, TargetGraphic = face });
        gameUi.answerInput = answer;

        Node keypadNode = holder.CreateChild("Keypad");
        var keypad = keypadNode.AddComponent(new Keypad { answerInput = answer });
        gameUi.keypad = keypad;
        // Three keys across, four down: squat keys beside the question, taller and wider ones under it in portrait.
        // The block is scaled to the room the split leaves it.
        Node keys = keypadNode.CreateChild("Keys");
        keys.AddComponent(new ScaleToFit { SizeFromContent = true });
        var keyGrid = keys.AddComponent(new GridLayoutGroup());
        keys.AddComponent(new ArrowNavigation());
        var switcher = keys.AddComponent(new Switcher
        {
            gridToModify = keyGrid,
            landscapeConfig = KeypadConfig(new Vector2Int(204, 156), new Vector2Int(32, 24)),
            portraitConfig = KeypadConfig(new Vector2Int(280, 176), new Vector2Int(40, 28)),
        });
        switcher.ApplyGridConfig(play.Runtime.Screen.IsPortrait ? switcher.portraitConfig : switcher.landscapeConfig);
        var buttons = new List<Button>();
        string[] layout = ["1", "2", "3", "4", "5", "6", "7", "8", "9", "Delete", "0", "Enter"];
        for (int i = 0; i < layout.Length; i++)
        {
            Button key = layout[i] switch
            {
                "Delete" => IconButton(keys, "KeyDelete", Pictures.DeleteArrow(), _ => keypad.DeleteKey(), false, Palette.Panel),
                "Enter" => KeyButton(keys, "KeyEnter", Texts.Get(TextName.Enter), keypad.EnterKey, Palette.EnterKey, Palette.OnPrimary, Palette.BodySize + 8, Pictures.EnterArrow()),
                string digit => KeyButton(keys, "Key" + digit, Texts.Number(int.Parse(digit, CultureInfo.InvariantCulture)), () => keypad.KeyPress(int.Parse(digit, CultureInfo.InvariantCulture)), Color.White, Palette.Primary, Palette.KeySize),
            };
            buttons.Add(key);
        }

        gameUi.keypadButtons = buttons.ToArray();
        holder.AddComponent(new QuizSplitLayout { main = questionPanel, side = keypadNode, landscapeMainShare = 0.56f, portraitMainShare = 0.4f, gap = 40 });
    }

    private static Switcher.GridLayoutConfig KeypadConfig(Vector2Int key, Vector2Int gap) => new()
    {
        cellSize = key,
        spacing = gap,
        padding = new Padding(8, 8, 8, 8),
        childAlignment = TextAnchor.MiddleCenter,
        constraint = GridConstraint.FixedColumnCount,
        constraintCount = 3,
    };

    private static void BuildInstructions(Node canvas, GameManager manager, UIManager panels)
    {
        Node panel = canvas.CreateChild("InstructPanel").Fill(inset: 60);
        panel.AddComponent(new SafeArea { ConformX = true, ConformY = true });
        Node card = Card(panel, new Vector2(1240, 820), portraitSize: new Vector2(720, 980));
        // The heading sits lower than on the other cards: the corner buttons, 136 deep, reach across its line in
        // the narrow portrait card, so its letters start below them.
        Heading(card, Texts.Get(TextName.HowToPlay), top: 140);
        Label body = Ui.Text(
            card,
            "Body",
            Texts.Get(TextName.InstructionsBody),
            Palette.BodySize,
            Palette.Text);

        // Between the heading and the button over most of the card's width: in the narrower portrait card
        // each sentence wraps into two even lines.
        body.Node.Fill(0.15f, 0, 0.85f, 1);
        body.Node.Rect.SetOffsets(new Vector2(0, 250), new Vector2(0, -250));
        Button start = Ui.Button(card, "StartButton", Texts.Get(TextName.Start), () =>
        {
            panels.SetInstructionsActive(false);
            manager.StartGame();
        }, textSize: 56, picture: Pictures.PlayArrow());
        start.Node.At(0.5f, 0, 0, 70, 440, 150, py: 0);
        start.Node.AddComponent(new AnimateOnClick { butt = start });

        // The slides that explain the game, from a corner of the card, away from Start.
        Button help = Ui.SignButton(card, "HelpButton", Texts.Get(TextName.HelpSign), () => Popups.OpenHowToPlay(), Palette.Secondary, outline: true);
        help.Node.At(1, 1, -36, -36, 100, 100, px: 1, py: 1);

        // The way back to the menu, in the other corner; Escape takes it too.
        (Button back, _) = Ui.PictureButton(card, "BackButton", Pictures.CrossMark(), panels.LoadScene, Palette.Secondary);
        back.Node.At(0, 1, 36, -36, 100, 100, px: 0, py: 1);

        // Tab reads the corners first, then Start.
        back.Node.SiblingIndex = help.Node.SiblingIndex;
        start.Node.AddComponent(new FocusOrder { Order = 1 });
        panel.AddComponent(new EscapeAction { Action = panels.LoadScene });
        panels.instructPanel = panel;
        panels.instructionsFocus = start;
    }

    private static void BuildPausePanel(Node canvas, UIManager panels)
    {
        Node panel = canvas.CreateChild("PausePanel").Fill(inset: 60);
        panel.AddComponent(new SafeArea { ConformX = true, ConformY = true });
        Node card = Card(panel, new Vector2(900, 700), portraitSize: new Vector2(720, 860));
        Heading(card, Texts.Get(TextName.Paused));
        Button resume = Ui.Button(card, "ResumeButton", Texts.Get(TextName.CarryOn), () => panels.SetPauseState(false), textSize: 52, picture: Pictures.PlayArrow());
        resume.Node.At(0.5f, 0.5f, 0, 20, 520, 150);
        Button leave = Ui.Button(card, "MenuButton", Texts.Get(TextName.BackToMenu), panels.LoadScene, primary: false, picture: Pictures.House());
        leave.Node.At(0.5f, 0.5f, 0, -180, 520, 130);
        panel.AddComponent(new FocusReturn { First = resume });
        panel.SetActive(false);
        panels.PausePanel = panel;
        panels.pauseFocus = resume;
    }

    /// <summary>A card's heading along its top edge, as wide as the card.</summary>
    private static void Heading(Node card, string text, float top = 70)
    {
        Label heading = Ui.Text(card, "Heading", text, Palette.HeadingSize, Palette.Primary, bold: true);
        heading.Node.Rect.AnchorMin = new Vector2(0, 1);
        heading.Node.Rect.Pivot = new Vector2(0.5f, 1);
        heading.Node.Rect.SetOffsets(new Vector2(60, -top - 110), new Vector2(-60, -top));
    }

    /// <summary>
    /// A white card of a design size, scaled to fit wherever it is put; with a portrait size it turns
    /// narrower and taller in a portrait window, so that it keeps filling the width there.
    /// </summary>
    internal static Node Card(Node parent, Vector2 designSize, Vector2? portraitSize = null)
    {
        Node holder = parent.CreateChild("Card");
        var fit = holder.AddComponent(new ScaleToFit { DesignSize = designSize });
        if (portraitSize is { } tall)
        {
            holder.AddComponent(new QuizCardLayout { card = fit, landscapeSize = designSize, portraitSize = tall });
        }

        Node face = Ui.Panel(holder, "Face", Color.White, radius: 48, shadow: true);
        face.Rect.Stretch();
        return holder;
    }

    private static Button KeyButton(Node parent, string name, string caption, Action onClick, Color face, Color ink, float textSize, Picture? picture = null)
    {
        Node node = parent.CreateChild(name);
        var image = node.AddComponent(new Image(face)
        {
            CornerRadius = 36,
            OutlineWidth = face == Color.White ? 5 : 0,
            OutlineColor = Palette.Primary,
            ShadowColor = Palette.Shadow,
        });
        Label label = Ui.Text(node, "Caption", caption, textSize, ink, bold: true);
        if (picture is not null)
        {
            Ui.AddPicture(node, label, picture, ink, above: true);
        }

        var button = node.AddComponent(new Button { TargetGraphic = image });
        button.Clicked.Add(onClick);
        node.AddComponent(new AnimateOnClick { butt = button });
        return button;
    }

    /// <summary>A square control with a picture; the handler gets true, as the pause control needs.</summary>
    private static Button IconButton(Node parent, string name, Picture picture, Action<bool> onClick, bool argument, Color? face = null)
    {
        Node node = parent.CreateChild(name);
        Color colour = face ?? Color.White;
        var image = node.AddComponent(new Image(colour)
        {
            CornerRadius = face is null ? -0.25f : 36,
            OutlineWidth = face is null ? 5 : 0,
            OutlineColor = Palette.Primary,
            ShadowColor = Palette.Shadow,
        });
        Node icon = node.CreateChild("Icon").Fill(0.2f, 0.2f, 0.8f, 0.8f);
        icon.AddComponent(new Image { Picture = picture, Color = Palette.Primary });
        var button = node.AddComponent(new Button { TargetGraphic = image });
        button.Clicked.Add(() => onClick(argument));
        node.AddComponent(new AnimateOnClick { butt = button });
        return button;
    }
}
