using System.Globalization;
using System.Numerics;
using Platform;

namespace TimesTablesApp.Screens;

/// <summary>
/// The results board: tables 2 to 12 across, multipliers 2 to 11 down, a marker per answered question;
/// beside it (below in portrait) the totals, the answer box and the way back to the menu.
/// </summary>
public static class ResultsBoard
{
    // The grid's design: a heading row and column, then 11 columns of tables by 10 rows of multipliers.
    private const float CardWidth = 1160;
    private const float CardHeight = 1000;
    private const float CellsWidth = 1000;
    private const float CellsHeight = 770;

    public static Node Build(Node canvas, UIManager panels)
    {
        Node root = canvas.CreateChild("Scoreboard").Fill();
        root.AddComponent(new Image(Palette.Background));
        var board = root.AddComponent(new ScoreBoard());

        // Starts see-through, so the first frame before the entrance plays shows nothing.
        root.Opacity = 0;
        var animator = root.AddComponent(new StateAnimator());
        AnimationState entrance = animator.AddState("ScoreBoardAnim");
        entrance.AddAlphaTrack().Key(0, 0).Key(0.35f, 1);
        entrance.AddScaleTrack(ease: Ease.OutCubic).Key(0, 0.94f).Key(0.35f, 1);

        Label title = Ui.Text(root, "Title", "Well done!", Palette.HeadingSize, Palette.Primary, bold: true, align: TextAlign.Left);
        title.Node.Rect.AnchorMin = new Vector2(0, 1);
        title.Node.Rect.SetOffsets(new Vector2(60, -150), new Vector2(-60, -30));

        // The quiz's median time per answer, across the title's row from it.
        Label median = Ui.Text(root, "MedianTime", string.Empty, Palette.BodySize, Palette.Text, align: TextAlign.Right);
        median.Node.Rect.AnchorMin = new Vector2(0, 1);
        median.Node.Rect.SetOffsets(new Vector2(60, -150), new Vector2(-60, -30));
        median.Wrap = false;
        board.medianTimeText = median;

        Node body = root.CreateChild("Body").Fill();
        body.Rect.SetOffsets(new Vector2(60, 40), new Vector2(-60, -170));
        Node boardArea = body.CreateChild("BoardArea");
        Node sideArea = body.CreateChild("SideArea");
        body.AddComponent(new QuizSplitLayout { main = boardArea, side = sideArea, landscapeMainShare = 0.63f, portraitMainShare = 0.56f, gap = 40 });

        BuildGrid(boardArea, board);
        BuildSide(sideArea, board, panels);
        board.markerPrefab = BuildMarkerTemplate(root);
        root.SetActive(false);
        return root;
    }

    private static void BuildGrid(Node area, ScoreBoard board)
    {
        Node card = GameScreen.Card(area, new Vector2(CardWidth, CardHeight));
        card.Name = "BoardCard";
        Node cells = card.CreateChild("Cells").At(0.5f, 0.5f, 55, -10, CellsWidth, CellsHeight);

        // Soft bands on every other row help the eye along a line of markers.
        for (int m = 2; m <= 11; m += 2)
        {
            Node band = Ui.Panel(cells, $"Band{m}", Palette.Background, radius: 20);
            band.Rect.AnchorMin = new Vector2(-0.09f, RowBottom(m));
            band.Rect.AnchorMax = new Vector2(1, RowTop(m));
            band.Rect.SetOffsets(Vector2.Zero, Vector2.Zero);
            band.GetComponent<Image>()!.HitTarget = false;
        }

        for (int table = 1; table <= 12; table++)
        {
            Node column = cells.CreateChild($"Table{table}");
            var coloums = column.AddComponent(new Coloums());
            board.coloms.Add(coloums);
            float left = (table - 2) / 11f, right = (table - 1) / 11f;
            column.Rect.AnchorMin = new Vector2(left, 0);
            column.Rect.AnchorMax = new Vector2(right, 1);
            column.Rect.SetOffsets(Vector2.Zero, Vector2.Zero);
            for (int m = 1; m <= 11; m++)
            {
                Node cell = column.CreateChild($"Cell{m}");
                cell.Rect.AnchorMin = new Vector2(0, RowBottom(m));
                cell.Rect.AnchorMax = new Vector2(1, RowTop(m));
                cell.Rect.SetOffsets(new Vector2(3, 2), new Vector2(-3, -2));
                coloums.cells.Add(cell);

                // Multiplier 1 has a cell for the board's indexing, never a question.
                cell.SetActive(m >= 2);
            }

            // Table 1 likewise: a column that stays hidden.
            column.SetActive(table >= 2);
            if (table >= 2)
            {
                Label heading = Ui.Text(cells, $"Heading{table}", "x" + table.ToString(CultureInfo.InvariantCulture), Palette.BoardHeadingSize, Palette.Primary, bold: true);
                heading.Node.Rect.AnchorMin = new Vector2(left, 1);
                heading.Node.Rect.AnchorMax = new Vector2(right, 1);
                heading.Node.Rect.SetOffsets(new Vector2(0, 8), new Vector2(0, 78));
                heading.Wrap = false;
            }
        }

        for (int m = 2; m <= 11; m++)
        {
            Label row = Ui.Text(cells, $"Row{m}", m.ToString(CultureInfo.InvariantCulture), Palette.BoardHeadingSize, Palette.Primary, bold: true);
            row.Node.Rect.AnchorMin = new Vector2(0, RowBottom(m));
            row.Node.Rect.AnchorMax = new Vector2(0, RowTop(m));
            row.Node.Rect.SetOffsets(new Vector2(-100, 0), new Vector2(-10, 0));
        }

        Node legend = card.CreateChild("Legend").At(0.5f, 0, 0, 24, 1060, 76, py: 0);
        (string Text, Picture Mark, Color Outer, Color Inner, Color Ink)[] items =
        [
            ("right", Pictures.TickMark(), Palette.CorrectOuter, Palette.CorrectInner, Color.White),
            ("partly right", Pictures.TildeMark(), Palette.PartlyOuter, Palette.PartlyInner, Palette.PartlySymbol),
            ("not yet", Pictures.CrossMark(), Palette.IncorrectOuter, Palette.IncorrectInner, Color.White),
        ];
        for (int i = 0; i < items.Length; i++)
        {
            Node item = legend.CreateChild($"Key{i}").At(i / 3f, 0.5f, 0, 0, 340, 76, px: 0);
            item.Rect.Position = new Vector2(10, 0);
            Node disc = item.CreateChild("Marker").At(0, 0.5f, 0, 0, 64, 64, px: 0);
            MarkerFace(disc, items[i].Outer, items[i].Inner, items[i].Mark).Symbol.Color = items[i].Ink;
            Label text = Ui.Text(item, "Text", items[i].Text, Palette.SmallSize + 4, Palette.Text, align: TextAlign.Left);
            text.Node.Rect.SetOffsets(new Vector2(80, 0), Vector2.Zero);
            text.Wrap = false;
        }
    }

    private static float RowTop(int multiplier) => 1 - ((multiplier - 2) / 10f);

    private static float RowBottom(int multiplier) => 1 - ((multiplier - 1) / 10f);

    private static void BuildSide(Node area, ScoreBoard board, UIManager panels)
    {
        // A little shorter in portrait, where the column sits under the board: it then fills the room
        // beneath instead of shrinking to fit the height.
        Node side = area.CreateChild("Side");
        var fit = side.AddComponent(new ScaleToFit { DesignSize = new Vector2(640, 920) });
        side.AddComponent(new QuizCardLayout { card = fit, landscapeSize = new Vector2(640, 920), portraitSize = new Vector2(640, 900) });

        Node totals = Ui.Panel(side, "Totals", Color.White, radius: 48, shadow: true).At(0.5f, 1, 0, 0, 640, 310, py: 1);
        Ui.Text(totals, "YouGot", "You got", Palette.BodySize, Palette.Text).Node.At(0.5f, 1, 0, -24, 600, 64, py: 1);
        Label right = Ui.Text(totals, "RightCount", "0", Palette.TotalSize, Palette.Primary, bold: true, align: TextAlign.Right);
        right.Node.At(0.5f, 0.5f, -160, 0, 300, 120);
        right.Wrap = false;
        Ui.Text(totals, "RightWord", "right", Palette.HeadingSize - 8, Palette.Primary, bold: true, align: TextAlign.Left).Node.At(0.5f, 0.5f, 150, -4, 300, 120);
        Ui.Text(totals, "OutOf", "out of", Palette.BodySize, Palette.Text, align: TextAlign.Right).Node.At(0.5f, 0, -110, 56, 200, 64, py: 0.5f);
        Label given = Ui.Text(totals, "GivenCount", "0", Palette.BodySize, Palette.Text, bold: true, align: TextAlign.Left);
        given.Node.At(0.5f, 0, 100, 56, 200, 64, py: 0.5f);
        given.Wrap = false;
        board.questionsRightText = right;
        board.questionCountText = given;

        // Between the totals and the menu button, whatever the column's height.
        Node answers = side.CreateChild("Answers").Fill();
        answers.Rect.SetOffsets(new Vector2(0, 180), new Vector2(0, -340));
        Node instructions = Ui.Panel(answers, "InstructionPanel", Color.White, radius: 48, shadow: true);
        instructions.Rect.Stretch();
        Ui.Text(instructions, "Text", "Tap a marker to see your answers", Palette.BodySize, Palette.Text).Node.Fill(inset: 50);
        board.InstructionPanel = instructions;

        // The box's own colour is set to the selected marker's; its white face keeps the text readable.
        Node box = Ui.Panel(answers, "AnswerBox", Palette.Panel, radius: 48, shadow: true);
        box.Rect.Stretch();
        Node face = Ui.Panel(box, "Face", Color.White, radius: 36);
        face.Rect.Stretch();
        face.Rect.SetOffsets(new Vector2(14, 14), new Vector2(-14, -14));
        board.displayQuestion = BoxText(box, "Question", Palette.HeadingSize, bold: true, y: 118, height: 90);
        board.answerTitle = BoxText(box, "AnswerTitle", Palette.SmallSize + 4, bold: false, y: 52, height: 44);
        board.displayAnswerGiven = BoxText(box, "AnswersGiven", Palette.HeadingSize - 12, bold: true, y: -6, height: 76);
        board.displayAnswerTimes = BoxText(box, "AnswerTimes", Palette.SmallSize, bold: false, y: -62, height: 40);
        board.displayAnswer = BoxText(box, "CorrectAnswer", Palette.BodySize - 4, bold: false, y: -118, height: 56);
        box.SetActive(false);

        Button menu = Ui.Button(side, "MenuButton", "Menu", panels.LoadScene, textSize: 56);
        menu.Node.At(0.5f, 0, 0, 20, 440, 140, py: 0);
        menu.Node.AddComponent(new AnimateOnClick { butt = menu });
    }

    private static Label BoxText(Node box, string name, float size, bool bold, float y, float height)
    {
        Label label = Ui.Text(box, name, string.Empty, size, Palette.Text, bold);
        label.Node.At(0.5f, 0.5f, 0, y, 560, height);
        label.Wrap = false;
        return label;
    }

    private static Marker BuildMarkerTemplate(Node root)
    {
        Node node = root.CreateChild("MarkerTemplate").At(0.5f, 0.5f, 0, 0, 80, 80);
        (Image outer, Image inner, Image symbol) = MarkerFace(node, Palette.CorrectOuter, Palette.CorrectInner, Pictures.TickMark());
        var marker = node.AddComponent(new Marker
        {
            outerRing = outer,
            innerRing = inner,
            symbol = symbol,
            correctOuter = Palette.CorrectOuter,
            correctInner = Palette.CorrectInner,
            partialCorrectOuter = Palette.PartlyOuter,
            partialCorrectInner = Palette.PartlyInner,
            incorrectOuter = Palette.IncorrectOuter,
            incorrectInner = Palette.IncorrectInner,
            correctSymbol = Pictures.TickMark(),
            partialCorrectSymbol = Pictures.TildeMark(),
            incorrectSymbol = Pictures.CrossMark(),
            symbolColour = Color.White,
            partialCorrectSymbolColour = Palette.PartlySymbol,
        });
        var button = node.AddComponent(new Button { TargetGraphic = outer });
        button.Clicked.Add(marker.ClickResult);
        node.AddComponent(new AspectRatioFitter { Mode = AspectFit.FitInParent, AspectRatio = 1 });
        node.SetActive(false);
        return marker;
    }

    /// <summary>Two rings with a white gap between them and a symbol in the middle.</summary>
    internal static (Image Outer, Image Inner, Image Symbol) MarkerFace(Node node, Color outer, Color inner, Picture? mark)
    {
        var outerRing = node.AddComponent(new Image { Picture = Pictures.Disc(), Color = outer });
        Node gap = node.CreateChild("Gap").Fill(0.08f, 0.08f, 0.92f, 0.92f);
        gap.AddComponent(new Image { Picture = Pictures.Disc(), Color = Color.White });
        Node innerNode = node.CreateChild("Inner").Fill(0.14f, 0.14f, 0.86f, 0.86f);
        var innerRing = innerNode.AddComponent(new Image { Picture = Pictures.Disc(), Color = inner });
        Node symbolNode = node.CreateChild("Symbol").Fill(0.24f, 0.24f, 0.76f, 0.76f);
        var symbol = symbolNode.AddComponent(new Image { Picture = mark, Color = Color.White });
        return (outerRing, innerRing, symbol);
    }
}
