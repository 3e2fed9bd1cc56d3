using System.Numerics;
using Platform;
using VorlaGameManager;
using VorlaPopupManager;
using VorlaStandardClasses;
using Switcher = GridLayoutGroupOrientationSwitcher.GridLayoutGroupOrientationSwitcher;

namespace TimesTablesApp.Screens;

/// <summary>
/// The menu: the title, the times-table switches with the all button and zoom, the play button, the settings
/// bar (sound, keypad side, customisation, help, the padlock of the parents' corner) and the customisation panel over a backdrop.
/// </summary>
public static class MenuScreen
{
    private static string SecondsCaption(int seconds) => seconds == 0 ? Texts.Get(TextName.NoTimer) : Texts.Seconds(seconds);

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

    private sealed record Panel(Node Backdrop, Node Holder, GameCustomisation Customisation, Button Done);

    private static Panel BuildPanel(Scene scene)
    {
        Node canvas = Ui.Canvas(scene, "PanelCanvas", sortOrder: 10);

        Node backdrop = canvas.CreateChild("Backdrop");
        backdrop.Rect.Stretch();
        backdrop.AddComponent(new Image(Palette.Dim));
        backdrop.SetActive(false);

        Node holder = canvas.CreateChild("CustomisationPanel").Fill(inset: 24);
        holder.AddComponent(new SafeArea { ConformX = true, ConformY = true });
        Node card = holder.CreateChild("Card");
        card.AddComponent(new ScaleToFit { DesignSize = new Vector2(1000, 970 + WeakFactsRow.CardGrowth) });
        card.AddComponent(new Image(Color.White) { CornerRadius = 48, ShadowColor = Palette.Shadow });

        Ui.Text(card, "Heading", Texts.Get(TextName.QuizSettings), Palette.HeadingSize, Palette.Primary, bold: true)
            .Node.At(0.5f, 1, 0, -80, 900, 100);

        Ui.Text(card, "QuestionsLabel", Texts.Get(TextName.QuestionsLabel), Palette.BodySize, bold: true, align: TextAlign.Left)
            .Node.At(0, 1, 70, -175, 500, 70, px: 0);
        Label count = Ui.Text(card, "QuestionCount", Texts.Number(25), Palette.HeadingSize, Palette.Primary, bold: true, align: TextAlign.Right);
        count.Node.At(1, 1, -70, -175, 220, 90, px: 1);
        Node sliderNode = card.CreateChild("QuestionSlider").At(0.5f, 1, 0, -265, 860, 90);
        var slider = sliderNode.AddComponent(new Slider { Min = 0, Max = Settings.NumberOfQuestions.Values.Count - 1, WholeNumbers = true, TrackEdge = Palette.Primary });

        Ui.Text(card, "SecondsLabel", Texts.Get(TextName.SecondsLabel), Palette.BodySize, bold: true, align: TextAlign.Left)
            .Node.At(0, 1, 70, -360, 860, 70, px: 0);
        Node secondsGrid = card.CreateChild("SecondsButtons").At(0.5f, 1, 0, -505, 870, 224);
        secondsGrid.AddComponent(new ArrowNavigation());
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
            EnabledColour = Palette.ChosenSeconds,
            DisabledColour = Palette.Secondary,
            EnabledOutline = Palette.ChosenEdge,
            DisabledOutline = Palette.Primary,
            EnabledOutlineWidth = Palette.ChosenEdgeWidth,
            questionSlider = slider,
            qSliderNum = count,
        });

        // The slide-switch row: a notch in each seconds button, moved to the button chosen.
        var row = card.AddComponent(new TimerSliderSwitch());
        card.AddComponent(new MenuTimerTrack { row = row });
        var notches = new List<Button>();
        foreach (int seconds in Settings.SecondsPerQuestion.Values)
        {
            Button button = Ui.Button(
                secondsGrid,
                $"Seconds{seconds}",
                SecondsCaption(seconds),
                () => customisation.SetNumberOfSecondsPerQuestion(seconds),
                primary: false);
            Label caption = button.Node.GetComponentInChildren<Label>(includeInactive: true)!;
            caption.Color = Palette.Text;

            // The word keeps above the notch: a long one wraps or shrinks there rather than reaching the mark.
            caption.Node.Rect.SetOffsets(new Vector2(12, 22), new Vector2(-12, -4));
            button.Node.AddComponent(new AnimateOnClick { butt = button });
            customisation.SecondsButton.Add(button);

            // The mark under the caption is a length of time: the longer the bar, the more seconds; three dots
            // for no timer at all. It moves to the chosen button in the row's darker shade.
            Node notch = button.Node.CreateChild("Notch").At(0.5f, 0, 0, 12, seconds == 0 ? 90 : 30 + (seconds * 9), 12);
            notch.AddComponent(seconds == 0
                ? new Image { Picture = Pictures.Dots(), PreserveAspect = false, HitTarget = false }
                : new Image { CornerRadius = -0.5f, HitTarget = false });
            notches.Add(notch.AddComponent(new Button { Interactable = false, DisabledTint = Color.White }));
        }

        row.timerButtons = notches.ToArray();

        Node practiceNode = card.CreateChild("Practice").At(0.5f, 1, 0, -690, 870, 110);
        Image practiceFace = Ui.Face(practiceNode, Palette.Panel);
        Node box = practiceNode.CreateChild("Box").At(0, 0.5f, 30, 0, 76, 76, px: 0);
        Ui.Face(box, Color.White, outline: true, radius: -0.2f).HitTarget = false;
        Node tick = box.CreateChild("Tick").Fill(inset: 10);
        Image tickImage = tick.AddComponent(new Image { Picture = Pictures.TickMark(), Color = Palette.Primary, HitTarget = false });
        Ui.Text(practiceNode, "Caption", Texts.Get(TextName.PracticeFirst), Palette.BodySize, bold: true, align: TextAlign.Left)
            .Node.Fill(0, 0, 1, 1).Rect.SetOffsets(new Vector2(136, 0), new Vector2(-20, 0));
        customisation.PracticeToggle = practiceNode.AddComponent(new Toggle { TargetGraphic = practiceFace, Checkmark = tickImage });
        WeakFactsRow.Add(card, -690 - WeakFactsRow.Shift);
        // The card has no height to spare at 720 pixels: read aloud shares the last row with Reset and Done.
        // Reset and Done carry their pictures above their words, so a long word has the button's whole width.
        (Toggle readAloud, Label readAloudCaption) = WeakFactsRow.TickRow(card, "ReadAloud", Texts.Get(TextName.ReadAloud), -850 - WeakFactsRow.Shift, x: -270, width: 330, height: 120);
        // The speaker beside the question, so a child who cannot read the caption still knows what the switch is for;
        // the margins are narrower than the other rows' to leave the word its room.
        Node tickBox = readAloud.Node.Find("Box")!;
        tickBox.Rect.Position = new Vector2(20, 0);
        Image speaker = readAloud.Node.CreateChild("Speaker").At(0, 0.5f, 102, 0, 60, 60, px: 0)
            .AddComponent(new Image { Picture = Pictures.Speaker(on: true), Color = Palette.Primary, HitTarget = false });
        readAloudCaption.Node.Rect.SetOffsets(new Vector2(170, 0), new Vector2(-10, 0));
        readAloud.Node.AddComponent(new ReadAloudSwitch
        {
            toggle = readAloud,
            caption = readAloudCaption,
            tickBox = tickBox,
            speaker = speaker,
            silentSpeaker = Pictures.Speaker(on: false),
        });

        Button reset = Ui.Button(
            card,
            "Reset",
            Texts.Get(TextName.Reset),
            customisation.SetAllValuesToDefault,
            primary: false,
            picture: Pictures.Reset(),
            pictureAbove: true);
        reset.Node.At(0.5f, 1, 40, -850 - WeakFactsRow.Shift, 250, 120).AddComponent(new AnimateOnClick { butt = reset });

        // The settings bar's button is under the backdrop while the panel is open; this one closes it.
        Button done = Ui.Button(card, "Done", Texts.Get(TextName.Done), () => { }, picture: Pictures.Tick(), pictureAbove: true);
        done.Node.At(0.5f, 1, 310, -850 - WeakFactsRow.Shift, 250, 120).AddComponent(new AnimateOnClick { butt = done });

        return new Panel(backdrop, holder, customisation, done);
    }

    /// <summary>Whose turn it is, and the way back to "Who is playing?"; shown only while several children have profiles.</summary>
    private static void BuildPlayerRow(Node board, GameProfiles.Profile playing)
    {
        Node row = board.CreateChild("PlayerRow");
        row.Sized(0, Palette.MinTarget, flexibleWidth: 1);
        row.AddComponent(new HorizontalLayoutGroup { Spacing = 24, ChildAlignment = TextAnchor.MiddleLeft }.AsAsked());
        (Picture picture, Color colour) = Pictures.Profile(playing.Picture);
        Node icon = row.CreateChild("Picture");
        icon.AddComponent(new Image { Picture = picture, Color = colour, HitTarget = false });
        icon.Sized(72, 72);
        Label name = Ui.Text(row, "Playing", Texts.Format(TextName.PlayingNow, playing.Name), Palette.BodySize, Palette.Text, bold: true, align: TextAlign.Left);
        name.ShrinkToFit = true;
        name.Node.Sized(200, Palette.MinTarget, flexibleWidth: 1);
        Button change = Ui.Button(row, "ChangePlayerButton", Texts.Get(TextName.ChangePlayer), ChangePlayer, primary: false, textSize: Palette.SmallSize);
        change.Node.Sized(340, Palette.MinTarget);
        change.Node.AddComponent(new AnimateOnClick { butt = change });
    }

    private static void ChangePlayer() => Game_Manager.Instance?.SceneManager.ActiveScene = SceneManager.Scenes.Players;

    private static void BuildBoard(Scene scene, Panel panel)
    {
        Node canvas = Ui.Canvas(scene, "MenuCanvas", background: Palette.Background);

        // One column, top to bottom, inside the part of the window no notch covers: the title, the settings bar
        // (beside the title in landscape, pinned to the corner), the tables with their zoom, play and the summary.
        Node board = canvas.CreateChild("Board").Fill();
        board.AddComponent(new SafeArea { ConformX = true, ConformY = true });
        board.AddComponent(new VerticalLayoutGroup
        {
            // The bottom keeps the summary's descenders well clear of the window's edge.
            Padding = new Padding(60, 60, 16, 40),

            // Where room is short the pieces close up to this, still a finger's width apart.
            Spacing = 14,
            ChildAlignment = TextAnchor.UpperCenter,
        }.AsAsked());

        Label title = Ui.Text(board, "Title", Texts.Get(TextName.AppTitle), Palette.HeadingSize + 24, Palette.Primary, bold: true, align: TextAlign.Left);
        title.Node.Sized(0, 110, flexibleWidth: 1);
        Label subtitle = Ui.Text(board, "Subtitle", Texts.Get(TextName.MenuSubtitle), Palette.BodySize, align: TextAlign.Left);
        subtitle.Node.Sized(0, 56, flexibleWidth: 1);
        if (GameProfiles.Players.Of(scene.Runtime) is { AskWhoPlays: true } players)
        {
            BuildPlayerRow(board, players.Playing);
        }

        (Node bar, UICode ui) = BuildSettingsBar(board, panel);
        var barPlace = bar.AddComponent(new LayoutElement());

        // The switches beside their zoom in landscape, above it in portrait; the grid keeps room to grow to its largest zoom.
        Node tablesArea = board.CreateChild("Tables");
        tablesArea.Sized(0, 0, flexibleWidth: 1, flexibleHeight: 1).PreferredHeight = -1;
        tablesArea.GetComponent<LayoutElement>()!.MinHeight = -1;
        var tablesFlow = tablesArea.AddComponent(new StackLayoutGroup
        {
            Spacing = 24,
            ChildAlignment = TextAnchor.MiddleCenter,
        }.AsAsked());

        // The switches, in table order, and the all button as the last cell; four columns across, three in portrait.
        Node grid = tablesArea.CreateChild("TablesGrid");
        var cells = grid.AddComponent(new GridLayoutGroup());
        var switcher = grid.AddComponent(new Switcher
        {
            gridToModify = cells,
            landscapeConfig = TablesGridConfig(new Vector2Int(180, 120), new Vector2Int(20, 20), columns: 4),
            portraitConfig = TablesGridConfig(new Vector2Int(200, 140), new Vector2Int(24, 24), columns: 3),
        });

        // The first frame already shows the shape of the window the menu opens in.
        switcher.ApplyGridConfig(scene.Runtime.Screen.IsPortrait ? switcher.portraitConfig : switcher.landscapeConfig);
        var tables = grid.AddComponent(new ToggleMan());
        grid.AddComponent(new ArrowNavigation());
        // One switch per table from two up (the practice question is no table to choose).
        foreach (TimesTables table in Enum.GetValues<TimesTables>().Where(t => t >= TimesTables.twoTimesTable))
        {
            var toggle = Ui.Switch(grid, table.ToString(), string.Empty, new SettingsToggle
            {
                defaultValue = Settings.Table(table).DefaultOn,
                playerPrefName = table,
                gameCustomisation = panel.Customisation,
                DisabledTint = Palette.Locked,
            }, textSize: 60);
            toggle.text = toggle.Caption;
            Ui.AddTick(toggle);
            toggle.lockMark = Ui.AddLock(toggle);
            tables.ToggleComponents.Add(toggle);
        }

        Button all = Ui.Button(grid, "AllButton", Texts.Get(TextName.AllTables), tables.AllPressed, textSize: Palette.BodySize, picture: Pictures.Grid(filled: true), pictureAbove: true);
        all.Node.GetComponent<Image>()!.Color = Palette.Highlight;
        Ui.Ink(all, Palette.Text);
        tables.allLabel = all.Node.GetComponentInChildren<Label>(includeInactive: true)!;
        tables.allPicture = Ui.PictureOf(all);
        tables.allPictures = (Pictures.Grid(filled: true), Pictures.Grid(filled: false));
        all.Node.AddComponent(new AnimateOnClick { butt = all });

        var zoom = board.AddComponent(new Zoom { grid = grid });
        grid.AddComponent(new ZoomRoom { grid = cells, zoom = zoom });

        Node zoomControls = tablesArea.CreateChild("Zoom");
        var zoomFlow = zoomControls.AddComponent(new StackLayoutGroup
        {
            Spacing = 24,
            ChildAlignment = TextAnchor.MiddleCenter,
        }.AsAsked());
        (Button zoomIn, _) = Ui.PictureButton(zoomControls, "ZoomIn", Pictures.Plus(), zoom.ZoomIn, Palette.Secondary);
        (Button zoomOut, _) = Ui.PictureButton(zoomControls, "ZoomOut", Pictures.Minus(), zoom.ZoomOut, Palette.Secondary);
        foreach (Button b in new[] { zoomIn, zoomOut })
        {
            Image face = b.Node.GetComponent<Image>()!;
            face.OutlineWidth = 4;
            face.OutlineColor = Palette.Primary;
            face.ShadowColor = Palette.Shadow;
            b.Node.Sized(Palette.MinTarget + 12, Palette.MinTarget + 12);
        }

        zoom.zoomInButton = zoomIn;
        zoom.zoomOutButton = zoomOut;
        Ui.Text(zoomControls, "ZoomLabel", Texts.Get(TextName.Zoom), Palette.SmallSize).Node.Sized(120, 44);

        // Play in the middle of its row, the child's map of what is known beside it (an empty cell of the same width
        // on the other side keeps Play centred).
        Node playRow = board.CreateChild("PlayRow");
        playRow.Sized(0, 150, flexibleWidth: 1);
        playRow.AddComponent(new HorizontalLayoutGroup
        {
            Spacing = 40,
            ChildAlignment = TextAnchor.MiddleCenter,
        }.AsAsked());
        MasteryScreen.AddMenuButton(playRow);
        Button play = Ui.Button(playRow, "PlayButton", Texts.Get(TextName.Play), () => Game_Manager.Instance?.SceneManager.ActiveScene = SceneManager.Scenes.Game, textSize: 64, picture: Pictures.PlayArrow());
        play.Node.GetComponent<Image>()!.Color = Palette.Play;
        play.Node.AddComponent(new AnimateOnClick { butt = play });
        play.Node.Sized(460, 140);
        play.Node.AddComponent(new FocusOnShow());
        playRow.CreateChild("Balance").Sized(MasteryScreen.MenuButtonSize.X, MasteryScreen.MenuButtonSize.Y);

        // One line across a landscape window, two down a portrait one. A notice under it takes one more line of the column.
        Label summary = Ui.Text(board, "Summary", string.Empty, Palette.BodySize);
        LayoutElement summaryLines = summary.Node.Sized(0, 56, flexibleWidth: 1);
        board.AddComponent(new MenuSummary { label = summary });

        // Shown only while the settings cannot be saved: one more line of the column, under the summary.
        Label notSaved = Ui.Text(board, "SavingNotice", Texts.Get(TextName.SettingsNotKept), Palette.SmallSize);
        notSaved.Node.Sized(0, 48, flexibleWidth: 1);
        board.AddComponent(new SavingNotice { notice = notSaved.Node });
        board.AddComponent(new MenuStateLog { tables = tables, customisation = panel.Customisation, settingsBar = ui });

        // A turn flips these few properties; the grid's own shape follows the switcher.
        board.AddComponent(new TurnLayout
        {
            Arrange = portrait =>
            {
                barPlace.IgnoreLayout = !portrait;
                if (!portrait)
                {
                    bar.Pin(TextAnchor.UpperRight, bar.Rect.Size.X, bar.Rect.Size.Y, marginX: 40, marginY: 24);
                }

                title.Align = subtitle.Align = portrait ? TextAlign.Center : TextAlign.Left;
                summaryLines.MinHeight = summaryLines.PreferredHeight = portrait ? 110 : 56;
                tablesFlow.Vertical = portrait;
                zoomFlow.Vertical = !portrait;

                // Minus, the word, plus along a row; plus above minus down a column.
                zoomIn.Node.SiblingIndex = portrait ? 2 : 0;
            },
        });
    }

    private static Switcher.GridLayoutConfig TablesGridConfig(Vector2Int cell, Vector2Int spacing, int columns) => new()
    {
        cellSize = cell,
        spacing = spacing,
        childAlignment = TextAnchor.MiddleCenter,
        constraint = GridConstraint.FixedColumnCount,
        constraintCount = columns,
    };

    /// <summary>
    /// The settings bar: sound, keypad side, customisation, help and the padlock of the parents' corner, in a row,
    /// each with its word under it; it takes the size its row asks for.
    /// </summary>
    private static (Node Bar, UICode Ui) BuildSettingsBar(Node board, Panel panel)
    {
        Node bar = Ui.Panel(board, "SettingsBar", Color.White, radius: -0.3f, shadow: true);
        bar.AddComponent(new HorizontalLayoutGroup
        {
            Padding = new Padding(30, 30, 20, 64),
            Spacing = 30,
            ChildAlignment = TextAnchor.UpperCenter,
        }.AsAsked());
        bar.AddComponent(new FitToContent { HorizontalFit = ContentFit.PreferredSize, VerticalFit = ContentFit.PreferredSize });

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
        // Reached by Tab after Play: a child picks tables and plays; the bar's settings come last.
        bar.AddComponent(new FocusOrder { Order = 1 });
        panel.Holder.AddComponent(new FocusReturn());
        panel.Holder.AddComponent(new EscapeAction { Action = ui.ToggleCustomsMenu });
        (Button sound, Image soundIcon) = Ui.PictureButton(bar, "SoundButton", soundOff, ui.ToggleSound);
        ui.muteBTN = soundIcon;
        BarItem(sound.Node, Texts.Get(TextName.BarSound));

        // The two sides as a pill of two switches, with a finger's room between them.
        Node side = Ui.Panel(bar, "KeypadSide", Palette.ControlFace, radius: -0.5f);
        side.GetComponent<Image>()!.HitTarget = false;
        side.AddComponent(new HorizontalLayoutGroup
        {
            Padding = new Padding(6, 6, 6, 6),
            Spacing = 24,
        }.AsAsked());
        var sides = side.AddComponent(new ToggleGroup { AllowSwitchOff = false });
        side.AddComponent(new ArrowNavigation());
        ui.KeypadLeft = Ui.Switch(side, "KeypadLeft", Texts.Get(TextName.KeypadLeft), new Toggle { Group = sides });
        ui.KeypadRight = Ui.Switch(side, "KeypadRight", Texts.Get(TextName.KeypadRight), new Toggle { Group = sides });
        foreach (Toggle keypad in new[] { ui.KeypadLeft, ui.KeypadRight })
        {
            // Off: the white face and blue outline of every switch that is off, so it stands out from the pill.
            keypad.Background!.ShadowColor = Color.Clear;
            keypad.Background.CornerRadius = -0.5f;
            keypad.Node.Sized(104, Palette.MinTarget);
        }

        ui.KeypadLeft.ValueChanged.Add(ui.SetKeypadPlacementLeft);
        ui.KeypadRight.ValueChanged.Add(ui.SetKeypadPlacementRight);
        BarItem(side, Texts.Get(TextName.BarKeypad), width: 6 + 104 + 24 + 104 + 6);

        (Button customise, Image customiseIcon) = Ui.PictureButton(bar, "CustomisationButton", panelClosed, ui.ToggleCustomsMenu);
        ui.customisationBTN = customiseIcon;
        panel.Done.Clicked.Add(ui.ToggleCustomsMenu);
        BarItem(customise.Node, Texts.Get(TextName.BarSettings));

        Button help = Ui.SignButton(bar, "HelpButton", Texts.Get(TextName.HelpSign), () => Popups.OpenHowToPlay());
        BarItem(help.Node, Texts.Get(TextName.BarHelp));

        // The parents' corner, behind the adult gate.
        (Button parents, _) = Ui.PictureButton(bar, "ParentsButton", Pictures.Padlock(), OpenParentsCornerThroughGate);
        BarItem(parents.Node, Texts.Get(TextName.BarParents));
        return (bar, ui);
    }

    /// <summary>Sizes one piece of the settings bar and hangs its word under it, so the word moves with it.</summary>
    private static void BarItem(Node item, string word, float width = 100)
    {
        item.Sized(width, 100);
        Label caption = Ui.Text(item, "Word", word, Palette.SmallSize);
        caption.Wrap = false;
        caption.Node.Pin(TextAnchor.LowerCenter, 160, 44, marginY: -50);
        caption.Node.AddComponent(new LayoutElement { IgnoreLayout = true });
    }
}
