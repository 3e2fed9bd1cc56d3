using System.Numerics;
using Platform;
using VorlaGameManager;
using VorlaPopupManager;

namespace TimesTablesApp.Screens;

/// <summary>
/// The menu: the title, the times-table switches with the all button and zoom, the play button, the settings
/// bar (sound, keypad side, customisation, help, the padlock of the parents' corner) and the customisation panel over a backdrop.
/// </summary>
public static class MenuScreen
{
    /// <summary>Design sizes of the menu's board: what the layout below is written for.</summary>
    private static readonly Vector2 Landscape = new(1920, 1080);
    private static readonly Vector2 Portrait = new(1080, 1920);

    private static readonly (TimesTables Table, bool On)[] Tables =
    {
        (TimesTables.twoTimesTable, true), (TimesTables.threeTimesTable, false), (TimesTables.fourTimesTable, false),
        (TimesTables.fiveTimesTable, true), (TimesTables.sixTimesTable, false), (TimesTables.sevenTimesTable, false),
        (TimesTables.eightTimesTable, false), (TimesTables.nineTimesTable, false), (TimesTables.tenTimesTable, true),
        (TimesTables.elevenTimesTable, false), (TimesTables.twelveTimesTable, false),
    };

    private static readonly (string Caption, int Seconds)[] SecondsChoices =
    {
        ("No timer", 0), ("6 s", 6), ("8 s", 8), ("10 s", 10), ("12 s", 12), ("14 s", 14),
    };

    public static void Build(Scene scene, PendingClip music)
    {
        Shell.AddPersistentObjects(scene, music);

        // The panel is built first: its components then start in the menu's first frame, before the settings
        // bar hides it, so the first showing of the menu stores every setting the panel owns.
        Panel panel = BuildPanel(scene);
        BuildBoard(scene, panel);
    }

    private static void OpenParentsCornerThroughGate() =>
        PopUpManager.Instance?.OpenParentLock(new StoredAction(static () => Popups.OpenParentsCorner()), default);

    private sealed record Panel(Node Backdrop, Node Holder, GameCustomisation Customisation, MenuTimerTrack Track, Button Done);

    private static Panel BuildPanel(Scene scene)
    {
        Node canvas = Ui.Canvas(scene, "PanelCanvas", sortOrder: 10);

        Node backdrop = canvas.CreateChild("Backdrop");
        backdrop.Rect.Stretch();
        backdrop.AddComponent(new Image(Palette.Dim));
        backdrop.SetActive(false);

        Node holder = canvas.CreateChild("CustomisationPanel").Fill(inset: 24);
        Node card = holder.CreateChild("Card");
        card.AddComponent(new ScaleToFit { DesignSize = new Vector2(1000, 970 + WeakFactsRow.CardGrowth) });
        card.AddComponent(new Image(Color.White) { CornerRadius = 48, ShadowColor = Palette.Shadow });

        Ui.Text(card, "Heading", "Quiz settings", Palette.HeadingSize, Palette.Primary, bold: true)
            .Node.At(0.5f, 1, 0, -80, 900, 100);

        Ui.Text(card, "QuestionsLabel", "Questions", Palette.BodySize, bold: true, align: TextAlign.Left)
            .Node.At(0, 1, 70, -175, 500, 70, px: 0);
        Label count = Ui.Text(card, "QuestionCount", "25", Palette.HeadingSize, Palette.Primary, bold: true, align: TextAlign.Right);
        count.Node.At(1, 1, -70, -175, 220, 90, px: 1);
        Node sliderNode = card.CreateChild("QuestionSlider").At(0.5f, 1, 0, -265, 860, 90);
        var slider = sliderNode.AddComponent(new Slider { Min = 0, Max = 5, WholeNumbers = true });

        Ui.Text(card, "SecondsLabel", "Seconds per question", Palette.BodySize, bold: true, align: TextAlign.Left)
            .Node.At(0, 1, 70, -360, 860, 70, px: 0);
        Node secondsGrid = card.CreateChild("SecondsButtons").At(0.5f, 1, 0, -505, 870, 224);
        secondsGrid.AddComponent(new GridLayoutGroup
        {
            CellSize = new Vector2(270, 100),
            Spacing = new Vector2(30, 24),
            Constraint = GridConstraint.FixedColumnCount,
            ConstraintCount = 3,
            ChildAlignment = TextAnchor.MiddleCenter,
        });

        var customisation = card.AddComponent(new GameCustomisation
        {
            EnabledColour = Palette.Highlight,
            DisabledColour = Palette.Secondary,
            questionSlider = slider,
            qSliderNum = count,
        });

        // The slide-switch row: a notch in each seconds button, moved to the button chosen.
        var row = card.AddComponent(new TimerSliderSwitch());
        var track = card.AddComponent(new MenuTimerTrack { row = row, seconds = SecondsChoices.Select(c => c.Seconds).ToArray() });
        var notches = new List<Button>();
        foreach ((string caption, int seconds) in SecondsChoices)
        {
            // The panel adds its highlight listener when it starts, after this binding, so the value is stored first.
            Button button = Ui.Button(
                secondsGrid,
                $"Seconds{seconds}",
                caption,
                () =>
                {
                    customisation.SetNumberOfSecondsPerQuestion(seconds);
                    track.Follow();
                },
                primary: false);
            button.Node.GetComponentInChildren<Label>(includeInactive: true)!.Color = Palette.Text;
            button.Node.AddComponent(new AnimateOnClick { butt = button });
            customisation.SecondsButton.Add(button);

            Node notch = button.Node.CreateChild("Notch").At(0.5f, 0, 0, 12, 90, 12);
            notch.AddComponent(new Image { CornerRadius = -0.5f, HitTarget = false });
            notches.Add(notch.AddComponent(new Button { Interactable = false, DisabledTint = Color.White }));
        }

        row.timerButtons = notches.ToArray();

        Node practiceNode = card.CreateChild("Practice").At(0.5f, 1, 0, -690, 870, 110);
        Image practiceFace = Ui.Face(practiceNode, Palette.Panel);
        Node box = practiceNode.CreateChild("Box").At(0, 0.5f, 30, 0, 76, 76, px: 0);
        Ui.Face(box, Color.White, outline: true, radius: -0.2f).HitTarget = false;
        Node tick = box.CreateChild("Tick").Fill(inset: 10);
        Image tickImage = tick.AddComponent(new Image { Picture = Pictures.TickMark(), Color = Palette.Primary, HitTarget = false });
        Ui.Text(practiceNode, "Caption", "Practice question first", Palette.BodySize, bold: true, align: TextAlign.Left)
            .Node.Fill(0, 0, 1, 1).Rect.SetOffsets(new Vector2(136, 0), new Vector2(-20, 0));
        customisation.PracticeToggle = practiceNode.AddComponent(new Toggle { TargetGraphic = practiceFace, Checkmark = tickImage });
        WeakFactsRow.Add(card, -690 - WeakFactsRow.Shift);

        Button reset = Ui.Button(
            card,
            "Reset",
            "Reset",
            () =>
            {
                customisation.SetAllValuesToDefault();
                track.Follow();
            },
            primary: false);
        reset.Node.At(0.5f, 1, -230, -850 - WeakFactsRow.Shift, 400, 120).AddComponent(new AnimateOnClick { butt = reset });

        // The settings bar's button is under the backdrop while the panel is open; this one closes it.
        Button done = Ui.Button(card, "Done", "Done", () => { });
        done.Node.At(0.5f, 1, 230, -850 - WeakFactsRow.Shift, 400, 120).AddComponent(new AnimateOnClick { butt = done });

        return new Panel(backdrop, holder, customisation, track, done);
    }

    private static void BuildBoard(Scene scene, Panel panel)
    {
        Node canvas = Ui.Canvas(scene, "MenuCanvas", background: Palette.Background);
        Node board = canvas.CreateChild("Board");
        var fit = board.AddComponent(new ScaleToFit { DesignSize = Landscape });

        Label title = Ui.Text(board, "Title", "Times Tables", Palette.HeadingSize + 24, Palette.Primary, bold: true, align: TextAlign.Left);
        Label subtitle = Ui.Text(board, "Subtitle", "Pick the tables to practise", Palette.BodySize, align: TextAlign.Left);

        // The settings bar: sound, keypad side, customisation, help, parents' corner.
        Node bar = Ui.Panel(board, "SettingsBar", Color.White, radius: -0.3f, shadow: true);
        Picture soundOff = Pictures.Speaker(on: false), panelClosed = Pictures.Settings();
        var ui = bar.AddComponent(new UICode
        {
            muteOnIcon = Pictures.Speaker(on: true),
            muteOffIcon = soundOff,
            customisationOnIcon = Pictures.CrossMark(),
            customisationOffIcon = panelClosed,
            customisationPanel = panel.Holder,
            backFade = panel.Backdrop,
        });
        (Button sound, Image soundIcon) = Ui.PictureButton(bar, "SoundButton", soundOff, ui.ToggleSound);
        sound.Node.At(0, 1, 30, -20, 100, 100, px: 0, py: 1);
        ui.muteBTN = soundIcon;

        Node side = Ui.Panel(bar, "KeypadSide", Palette.ControlFace, radius: -0.5f).At(0, 1, 160, -20, 236, 100, px: 0, py: 1);
        side.GetComponent<Image>()!.HitTarget = false;
        var sides = side.AddComponent(new ToggleGroup { AllowSwitchOff = false });
        ui.KeypadLeft = Ui.Switch(side, "KeypadLeft", "L", new Toggle { Group = sides });
        ui.KeypadLeft.Node.At(0, 0.5f, 8, 0, 106, 88, px: 0);
        ui.KeypadRight = Ui.Switch(side, "KeypadRight", "R", new Toggle { Group = sides });
        ui.KeypadRight.Node.At(1, 0.5f, -8, 0, 106, 88, px: 1);
        foreach (Toggle keypad in new[] { ui.KeypadLeft, ui.KeypadRight })
        {
            keypad.OffColor = Palette.ControlFace;
            keypad.Background!.OutlineWidth = 0;
            keypad.Background.ShadowColor = Color.Clear;
            keypad.Background.CornerRadius = -0.5f;
        }

        ui.KeypadLeft.ValueChanged.Add(ui.SetKeypadPlacementLeft);
        ui.KeypadRight.ValueChanged.Add(ui.SetKeypadPlacementRight);

        (Button customise, Image customiseIcon) = Ui.PictureButton(bar, "CustomisationButton", panelClosed, ui.ToggleCustomsMenu);
        customise.Node.At(0, 1, 426, -20, 100, 100, px: 0, py: 1);
        ui.customisationBTN = customiseIcon;
        panel.Done.Clicked.Add(ui.ToggleCustomsMenu);

        Button help = Ui.SignButton(bar, "HelpButton", "?", () => Popups.OpenHowToPlay());
        help.Node.At(0, 1, 556, -20, 100, 100, px: 0, py: 1);

        // The parents' corner, behind the adult gate.
        (Button parents, _) = Ui.PictureButton(bar, "ParentsButton", Pictures.Padlock(), OpenParentsCornerThroughGate);
        parents.Node.At(0, 1, 686, -20, 100, 100, px: 0, py: 1);

        (string Text, float X, float W)[] captions = { ("sound", 80, 140), ("keypad", 278, 236), ("settings", 476, 150), ("help", 606, 150), ("parents", 736, 150) };
        foreach ((string text, float x, float w) in captions)
        {
            Ui.Text(bar, $"{char.ToUpperInvariant(text[0])}{text[1..]}Caption", text, Palette.SmallSize).Node.At(0, 0, x, 34, w, 44);
        }

        // The switches, in table order, and the all button as the last cell.
        Node grid = board.CreateChild("TablesGrid");
        var cells = grid.AddComponent(new GridLayoutGroup
        {
            Spacing = new Vector2(20, 20),
            Constraint = GridConstraint.FixedColumnCount,
            ChildAlignment = TextAnchor.MiddleCenter,
        });
        var tables = grid.AddComponent(new ToggleMan());
        foreach ((TimesTables table, bool on) in Tables)
        {
            var toggle = Ui.Switch(grid, table.ToString(), string.Empty, new SettingsToggle
            {
                defaultValue = on,
                playerPrefName = table,
                gameCustomisation = panel.Customisation,
                DisabledTint = Palette.Locked,
            }, textSize: 60);
            toggle.text = toggle.Caption;
            Ui.AddTick(toggle, size: 30);
            tables.ToggleComponents.Add(toggle);
        }

        Button all = Ui.Button(grid, "AllButton", "All", tables.AllPressed, textSize: 64);
        all.Node.GetComponent<Image>()!.Color = Palette.Highlight;
        all.Node.GetComponentInChildren<Label>(includeInactive: true)!.Color = Palette.Text;
        all.Node.AddComponent(new AnimateOnClick { butt = all });

        var zoom = board.AddComponent(new Zoom { grid = grid, minSize = 0.75f, maxSize = 1.5f });
        (Button zoomIn, _) = Ui.PictureButton(board, "ZoomIn", Pictures.Plus(), zoom.ZoomIn, Palette.Secondary);
        (Button zoomOut, _) = Ui.PictureButton(board, "ZoomOut", Pictures.Minus(), zoom.ZoomOut, Palette.Secondary);
        foreach (Button b in new[] { zoomIn, zoomOut })
        {
            Image face = b.Node.GetComponent<Image>()!;
            face.OutlineWidth = 4;
            face.OutlineColor = Palette.Primary;
            face.ShadowColor = Palette.Shadow;
        }

        zoom.zoomInButton = zoomIn;
        zoom.zoomOutButton = zoomOut;
        Label zoomLabel = Ui.Text(board, "ZoomLabel", "zoom", Palette.SmallSize);

        Button play = Ui.Button(board, "PlayButton", "Play", () => Game_Manager.Instance?.SceneManager.ActiveScene = SceneManager.Scenes.Game, textSize: 64);
        play.Node.GetComponent<Image>()!.Color = Palette.Play;
        play.Node.GetComponentInChildren<Label>(includeInactive: true)!.Node.Rect.SetOffsets(new Vector2(120, 6), new Vector2(-40, -6));
        Node arrow = play.Node.CreateChild("Arrow").At(0, 0.5f, 70, 0, 76, 76, px: 0);
        arrow.AddComponent(new Image { Picture = Pictures.PlayArrow(), Color = Palette.OnPrimary, HitTarget = false });
        play.Node.AddComponent(new AnimateOnClick { butt = play });
        MasteryScreen.AddMenuButton(board);

        Label summary = Ui.Text(board, "Summary", string.Empty, Palette.BodySize);
        board.AddComponent(new MenuSummary { label = summary });
        board.AddComponent(new MenuStateLog { tables = tables, customisation = panel.Customisation, settingsBar = ui });

        board.AddComponent(new MenuLayout
        {
            Arrange = portrait =>
            {
                fit.DesignSize = portrait ? Portrait : Landscape;
                bar.At(portrait ? 0.5f : 1, 1, portrait ? 0 : -40, portrait ? -230 : -36, 816, 180, px: portrait ? 0.5f : 1, py: 1);
                if (portrait)
                {
                    // Three columns: the grid at its largest zoom still fits the width.
                    title.Align = subtitle.Align = TextAlign.Center;
                    title.Node.At(0.5f, 1, 0, -40, 1000, 120, py: 1);
                    subtitle.Node.At(0.5f, 1, 0, -160, 1000, 60, py: 1);
                    cells.CellSize = new Vector2(200, 140);
                    cells.ConstraintCount = 3;
                    grid.At(0.5f, 1, 0, -915, 640, 620);
                    zoomOut.Node.At(0.5f, 1, -150, -1450, 100, 100);
                    zoomLabel.Node.At(0.5f, 1, 0, -1450, 160, 50);
                    zoomIn.Node.At(0.5f, 1, 150, -1450, 100, 100);
                    play.Node.At(0.5f, 1, 0, -1620, 460, 150);
                    summary.Node.At(0.5f, 1, 0, -1790, 1000, 130);
                }
                else
                {
                    // Four columns, placed so that the grid at its largest zoom stays between the title and play.
                    title.Align = subtitle.Align = TextAlign.Left;
                    title.Node.At(0, 1, 60, -36, 900, 120, px: 0, py: 1);
                    subtitle.Node.At(0, 1, 64, -156, 900, 60, px: 0, py: 1);
                    cells.CellSize = new Vector2(180, 120);
                    cells.ConstraintCount = 4;
                    grid.At(0.5f, 1, 0, -520, 780, 400);
                    zoomIn.Node.At(0.5f, 1, 680, -430, 100, 100);
                    zoomOut.Node.At(0.5f, 1, 680, -550, 100, 100);
                    zoomLabel.Node.At(0.5f, 1, 680, -630, 160, 50);
                    play.Node.At(0.5f, 0, 0, 180, 460, 140);
                    summary.Node.At(0.5f, 0, 0, 60, 1700, 64);
                }
            },
        });
    }
}
