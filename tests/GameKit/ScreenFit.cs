using System.Globalization;
using System.Numerics;
using System.Text;
using Platform;

namespace GameKit;

/// <summary>
/// What a screen must give a child at one window size, in window pixels: the smaller side of every control, the
/// room between two controls and the drawn type size of every text (the font's pixel size, not its line height, which
/// is a fifth larger). <see cref="For"/> holds the table by size.
/// </summary>
public readonly record struct FitRules(float Control, float Gap, float Text)
{
    /// <summary>From 1280 x 720 (either way round) up.</summary>
    public static readonly FitRules Large = new(44, 8, 18);

    /// <summary>From 800 x 600 (either way round) up.</summary>
    public static readonly FitRules Small = new(32, 8, 14);

    /// <summary>Below 800 x 600, down to the smallest window: smaller, but still a target and still text.</summary>
    public static readonly FitRules Tiny = new(20, 4, 9);

    public static FitRules For(int width, int height)
    {
        int shorter = Math.Min(width, height), longer = Math.Max(width, height);
        return shorter >= 720 && longer >= 1280 ? Large
            : shorter >= 600 && longer >= 800 ? Small
            : Tiny;
    }
}

/// <summary>
/// Measures a laid-out screen as a child meets it: the controls that can be pressed now (those that take a press
/// at their centre; a control under a popup's backdrop waits for the popup to go), the texts that show, and where
/// they are. It finds what leaves the window, lies in the safe area's covered edges, sits under another control or
/// is too small or too close for the rules, every text that cuts a word across lines, and every text whose drawn
/// glyphs cross a control or another text that it is not part of; <see cref="Check"/> throws with every fault and
/// the measurements.
/// </summary>
/// <example>
/// <code>
/// using var game = HeadlessGame.Start("Menu", width: 800, height: 600);
/// ScreenFit.Check(game); // the rules of FitRules.For(800, 600)
/// </code>
/// </example>
public sealed class ScreenFit
{
    private readonly List<string> _faults = new();

    // Every control shown on the top layer, pressable or not (a greyed button still hides what crosses it).
    private readonly List<(Node Node, RectF Rect)> _shownControls = new();

    // Every text shown on the top layer, with its lines' glyph boxes: a label's box is often far wider than its words.
    private readonly List<(Node Node, string Text, List<RectF> Glyphs)> _drawnTexts = new();

    private ScreenFit(int width, int height, FitRules rules)
    {
        Width = width;
        Height = height;
        Rules = rules;
        Language = GameTexts.Texts.Language.Code;
    }

    /// <summary>The language the screen was measured in ("en", "fr").</summary>
    public string Language { get; }

    public int Width { get; }

    public int Height { get; }

    public FitRules Rules { get; }

    /// <summary>The controls a press reaches now, by path, with their window-pixel rectangles.</summary>
    public List<(string Path, RectF Rect)> Controls { get; } = new();

    /// <summary>The texts that show now, by path, with the smallest type size they are drawn at, in pixels.</summary>
    public List<(string Path, float Pixels)> Texts { get; } = new();

    public IReadOnlyList<string> Faults => _faults;

    /// <summary>The control with the smallest smaller side, and that side.</summary>
    public (string Path, float Pixels) SmallestControl { get; private set; } = ("none", float.PositiveInfinity);

    /// <summary>The two controls closest together, and the room between them (negative: they overlap).</summary>
    public (string First, string Second, float Pixels) SmallestGap { get; private set; } = ("none", "none", float.PositiveInfinity);

    /// <summary>The text drawn in the smallest type, and that type's pixel size.</summary>
    public (string Path, float Pixels) SmallestText { get; private set; } = ("none", float.PositiveInfinity);

    /// <summary>Measures the screen as it is now against the rules (those of the window's size when not given).</summary>
    public static ScreenFit Measure(HeadlessGame game, FitRules? rules = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        Screen screen = game.Runtime.Screen;
        var fit = new ScreenFit(screen.Width, screen.Height, rules ?? FitRules.For(screen.Width, screen.Height));
        fit.Run(game.Runtime.Ui);
        return fit;
    }

    /// <summary>Measures the screen and throws, listing every fault, unless it keeps every rule.</summary>
    public static ScreenFit Check(HeadlessGame game, FitRules? rules = null, string? what = null)
    {
        ScreenFit fit = Measure(game, rules);
        if (fit._faults.Count > 0)
        {
            throw new InvalidOperationException(
                $"{what ?? game.SceneName} at {fit.Width} x {fit.Height} in {fit.Language} breaks {fit._faults.Count} rule(s):\n  {string.Join("\n  ", fit._faults.Take(40))}\n{fit}");
        }

        return fit;
    }

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Controls.Count} controls, smallest {SmallestControl.Pixels:0.#} px ({SmallestControl.Path}); closest {SmallestGap.Pixels:0.#} px apart ({SmallestGap.First} | {SmallestGap.Second}); {Texts.Count} texts, smallest type {SmallestText.Pixels:0.#} px ({SmallestText.Path})");

    private void Run(UiSystem ui)
    {
        // Text is laid out as it is drawn: a draw list builds every visible label's lines at this size.
        ui.BuildDrawList();
        var order = new Dictionary<Node, int>();
        var shown = new List<Node>();
        foreach (Canvas canvas in ui.Canvases)
        {
            if (canvas.IsActiveAndEnabled)
            {
                Walk(canvas.Node, 1f, order, shown);
            }
        }

        var targets = new List<Target>();
        foreach (Node node in shown)
        {
            foreach (Component component in node.Components)
            {
                if (component is Graphic { IsActiveAndEnabled: true, HitTarget: true })
                {
                    targets.Add(new Target(node, order[node], ui.PixelRect(node), node.GetComponentInParent<Selectable>()));
                    break;
                }
            }
        }

        RectF safe = SafeRect(ui.Screen);
        foreach (Node node in shown)
        {
            CheckDrawnInside(ui, node);
            if (node.GetComponent<Selectable>() is { IsActiveAndEnabled: true } control)
            {
                if (control.IsInteractableInHierarchy)
                {
                    MeasureControl(ui, control, order[node], targets, safe);
                }

                NoteShownControl(ui, control, order[node], targets);
            }

            if (node.GetComponent<Label>() is { IsActiveAndEnabled: true } label && label.PlainText.Trim().Length > 0)
            {
                MeasureText(ui, label, order[node], targets, safe);
            }
        }

        MeasureGaps();
        MeasureTextOverlaps();
    }

    /// <summary>Something the pointer can hit: where it is drawn, in what order, and the control it belongs to (none: a panel, a backdrop).</summary>
    private readonly record struct Target(Node Node, int Order, RectF Rect, Selectable? Owner);

    /// <summary>
    /// What is drawn over a point of an object, outside the object itself: a panel or backdrop (the object waits
    /// behind a popup or panel), else the first other control there, else nothing.
    /// </summary>
    private static (bool Behind, Selectable? Over) Above(Node node, int order, Vector2 point, Selectable? own, List<Target> targets)
    {
        Selectable? over = null;
        foreach (Target t in targets)
        {
            if (t.Order <= order || IsWithin(t.Node, node) || !t.Rect.Contains(point))
            {
                continue;
            }

            if (t.Owner is null)
            {
                return (true, null);
            }

            if (t.Owner != own)
            {
                over ??= t.Owner;
            }
        }

        return (false, over);
    }

    /// <summary>Numbers every shown object in drawing order and collects them; see-through and unscaled ones show nothing.</summary>
    private static void Walk(Node node, float opacity, Dictionary<Node, int> order, List<Node> shown)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        opacity *= node.Opacity;
        if (opacity <= 0.001f)
        {
            return;
        }

        order[node] = order.Count;
        shown.Add(node);
        foreach (Node child in node.Children)
        {
            Walk(child, opacity, order, shown);
        }
    }

    /// <summary>The part of the window not covered, in window pixels from the upper-left corner.</summary>
    private static RectF SafeRect(Screen screen)
    {
        RectF area = screen.SafeArea;
        return new RectF(area.X, screen.Height - (area.Y + area.Height), area.Width, area.Height);
    }

    private void CheckDrawnInside(UiSystem ui, Node node)
    {
        if (node.GetComponent<Graphic>() is null)
        {
            return;
        }

        RectF r = ui.PixelRect(node);
        if (r.X < -1 || r.Y < -1 || r.XMax > Width + 1 || r.YMax > Height + 1)
        {
            _faults.Add($"\"{HeadlessGame.Path(node)}\" is drawn at {Describe(r)}, outside the window");
        }
    }

    private void MeasureControl(UiSystem ui, Selectable control, int order, List<Target> targets, RectF safe)
    {
        Node node = control.Node;
        string path = HeadlessGame.Path(node);
        RectF r = ui.PixelRect(node);
        if (r.Width <= 0.5f || r.Height <= 0.5f)
        {
            return;
        }

        var centre = new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
        (bool behind, Selectable? over) = Above(node, order, centre, control, targets);
        if (behind)
        {
            return;
        }

        if (over is not null)
        {
            _faults.Add($"\"{path}\" lies under \"{HeadlessGame.Path(over.Node)}\"");
            return;
        }

        if (UiSystem.ControlOf(ui.HitGraphic(centre)) != control)
        {
            _faults.Add($"\"{path}\" does not take a press at its centre");
            return;
        }

        Controls.Add((path, r));
        if (r.X < -0.5f || r.Y < -0.5f || r.XMax > Width + 0.5f || r.YMax > Height + 0.5f)
        {
            _faults.Add($"\"{path}\" at {Describe(r)} is not wholly inside the window");
        }
        else if (!Contains(safe, r))
        {
            _faults.Add($"\"{path}\" at {Describe(r)} reaches into the covered edges (safe area {Describe(safe)})");
        }

        float side = Math.Min(r.Width, r.Height);
        if (side < SmallestControl.Pixels)
        {
            SmallestControl = (path, side);
        }

        if (side < Rules.Control - 0.05f)
        {
            _faults.Add(string.Create(CultureInfo.InvariantCulture, $"\"{path}\" is {r.Width:0.#} x {r.Height:0.#} px, under {Rules.Control} px"));
        }
    }

    private void MeasureText(UiSystem ui, Label label, int order, List<Target> targets, RectF safe)
    {
        Node node = label.Node;
        string path = HeadlessGame.Path(node);
        var pieces = label.Pieces.Where(p => p.Text.Trim().Length > 0).ToList();
        if (pieces.Count == 0)
        {
            return;
        }

        float minX = pieces.Min(p => p.TopLeft.X), minY = pieces.Min(p => p.TopLeft.Y);
        float maxX = pieces.Max(p => p.TopLeft.X + p.Width), maxY = pieces.Max(p => p.TopLeft.Y + ui.Text.LineHeight(p.Size));
        RectF bounds = RectF.FromMinMax(new Vector2(minX, minY), new Vector2(maxX, maxY));

        // A text behind a popup waits for the popup to go, as its controls do; one under a control is hidden by it.
        var centre = new Vector2(bounds.X + (bounds.Width / 2), bounds.Y + (bounds.Height / 2));
        (bool behind, Selectable? over) = Above(node, order, centre, node.GetComponentInParent<Selectable>(), targets);
        if (behind)
        {
            return;
        }

        if (over is not null)
        {
            _faults.Add($"the text \"{label.PlainText}\" ({path}) lies under \"{HeadlessGame.Path(over.Node)}\"");
            return;
        }

        // The glyphs are drawn from a piece's top-left, its type size high; the line's extra height is only spacing.
        _drawnTexts.Add((node, label.PlainText, [.. pieces.Select(p => new RectF(p.TopLeft.X, p.TopLeft.Y, p.Width, p.Size))]));

        // A word cut across two lines reads as two words that do not exist.
        if (label.CutsAWord)
        {
            _faults.Add($"the text \"{label.PlainText}\" ({path}) at {Describe(bounds)} cuts a word across two lines");
        }

        // Every piece counts: a shrunk label, or a small run inside a rich one, is as hard to read as a small label.
        float size = pieces.Min(p => p.Size);
        Texts.Add((path, size));
        if (size < SmallestText.Pixels)
        {
            SmallestText = (path, size);
        }

        if (size < Rules.Text - 0.05f)
        {
            _faults.Add(string.Create(CultureInfo.InvariantCulture, $"the text \"{label.PlainText}\" ({path}) is drawn at {size:0.#} px, under {Rules.Text} px"));
        }

        // Half a pixel of slack: text is placed on whole pixels.
        var slack = new RectF(bounds.X + 0.5f, bounds.Y + 0.5f, Math.Max(0, bounds.Width - 1), Math.Max(0, bounds.Height - 1));
        if (!Contains(new RectF(0, 0, Width, Height), slack))
        {
            _faults.Add($"the text \"{label.PlainText}\" ({path}) at {Describe(bounds)} is not wholly inside the window");
        }
        else if (!Contains(safe, slack))
        {
            _faults.Add($"the text \"{label.PlainText}\" ({path}) at {Describe(bounds)} reaches into the covered edges");
        }
    }

    private void MeasureGaps()
    {
        for (int i = 0; i < Controls.Count; i++)
        {
            for (int j = i + 1; j < Controls.Count; j++)
            {
                (string a, RectF ra) = Controls[i];
                (string b, RectF rb) = Controls[j];
                float gap = Gap(ra, rb);
                if (gap < SmallestGap.Pixels)
                {
                    SmallestGap = (a, b, gap);
                }

                if (gap < 0)
                {
                    _faults.Add(string.Create(CultureInfo.InvariantCulture, $"\"{a}\" and \"{b}\" overlap by {-gap:0.#} px"));
                }
                else if (gap < Rules.Gap - 0.05f)
                {
                    _faults.Add(string.Create(CultureInfo.InvariantCulture, $"\"{a}\" and \"{b}\" are {gap:0.#} px apart, under {Rules.Gap} px"));
                }
            }
        }
    }

    private void NoteShownControl(UiSystem ui, Selectable control, int order, List<Target> targets)
    {
        RectF r = ui.PixelRect(control.Node);
        if (r.Width <= 0.5f || r.Height <= 0.5f || Above(control.Node, order, r.Center, control, targets).Behind)
        {
            return;
        }

        _shownControls.Add((control.Node, r));
    }

    /// <summary>
    /// A text belongs to the controls it sits in (a button's caption, a switch's word) and may lie on them; its glyphs
    /// crossing any other control or any other text is a fault, wherever its label's box happens to end.
    /// </summary>
    private void MeasureTextOverlaps()
    {
        for (int i = 0; i < _drawnTexts.Count; i++)
        {
            (Node node, string text, List<RectF> glyphs) = _drawnTexts[i];
            foreach ((Node control, RectF rect) in _shownControls)
            {
                if (!IsWithin(node, control) && Crossing(glyphs, rect) is { } glyph)
                {
                    _faults.Add($"the text \"{text}\" ({HeadlessGame.Path(node)}) drawn at {Describe(glyph)} overlaps \"{HeadlessGame.Path(control)}\" at {Describe(rect)}");
                }
            }

            for (int j = i + 1; j < _drawnTexts.Count; j++)
            {
                (Node other, string otherText, List<RectF> otherGlyphs) = _drawnTexts[j];
                foreach (RectF mine in glyphs)
                {
                    if (Crossing(otherGlyphs, mine) is { } theirs)
                    {
                        _faults.Add($"the text \"{text}\" ({HeadlessGame.Path(node)}) drawn at {Describe(mine)} overlaps the text \"{otherText}\" ({HeadlessGame.Path(other)}) drawn at {Describe(theirs)}");
                        break;
                    }
                }
            }
        }
    }

    /// <summary>The first glyph box that overlaps the rectangle by more than the pixel text is rounded to, or null.</summary>
    private static RectF? Crossing(List<RectF> glyphs, RectF rect)
    {
        foreach (RectF glyph in glyphs)
        {
            if (Gap(glyph, rect) < -1f)
            {
                return glyph;
            }
        }

        return null;
    }

    /// <summary>The clear room between two rectangles along the axis that separates them; negative when they overlap.</summary>
    public static float Gap(RectF a, RectF b)
    {
        float dx = Math.Max(b.X - a.XMax, a.X - b.XMax);
        float dy = Math.Max(b.Y - a.YMax, a.Y - b.YMax);
        return Math.Max(dx, dy);
    }

    private static bool Contains(RectF outer, RectF inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    private static bool IsWithin(Node node, Node ancestor)
    {
        for (Node? up = node; up is not null; up = up.Parent)
        {
            if (up == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private static string Describe(RectF r) =>
        string.Create(CultureInfo.InvariantCulture, $"({r.X:0.#}, {r.Y:0.#}) {r.Width:0.#} x {r.Height:0.#}");

    /// <summary>One line per fault and the measurements, for a test's output.</summary>
    public string Summary()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{Width} x {Height} in {Language}: {this}");
        foreach (string fault in _faults)
        {
            text.Append("\n  ").Append(fault);
        }

        return text.ToString();
    }
}
