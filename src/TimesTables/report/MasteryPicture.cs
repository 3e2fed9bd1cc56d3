/*
 * Lays out the mastery picture in whole pixels and paints it on a new PixelCanvas, which Render
 * hands back for the caller to encode. Render measures the legend's texts first, because the
 * canvas size is fixed when it is made, then paints from back to front: card, headings, cells,
 * legend. CellBox places each grid cell, and DrawCell paints both the grid cells and the legend's
 * samples, so the two match. No state is kept between calls.
 */
using System.Globalization;
using Platform;

namespace VorlaProgress;

/// <summary>
/// The mastery map as a picture for a parent or teacher: a title and the date, the grid of tables 2 to 12 across
/// by multipliers 2 to 11 down, each cell in its state's colour with its symbol, and the legend with the count of
/// facts in each state and what "known" means.
/// </summary>
public static class MasteryPicture
{
    private const int Margin = 56;
    private const int Cell = 84;
    private const int Gap = 10;
    /// <summary>
    /// From one cell's left edge to the next: 84 + 10 = 94 pixels, used both across and down.
    /// </summary>
    private const int Pitch = Cell + Gap;
    private const int RowLabels = 80;
    private const int TextScale = 4;
    private const int Columns = Mastery.LastTable - Mastery.FirstTable + 1;
    private const int GridRows = Mastery.LastMultiplier - Mastery.FirstMultiplier + 1;

    /// <summary>
    /// 56 + 40 + 80 = 176: the card starts at the margin, and the row labels need room between its
    /// edge and the first column.
    /// </summary>
    private const int GridLeft = Margin + 40 + RowLabels;
    private const int GridTop = Margin + 140 + 64;

    /// <summary>Where a fact's cell is in the picture: its upper left corner and side, in pixels.</summary>
    public static (int X, int Y, int Size) CellBox(int table, int multiplier) =>
        (GridLeft + ((table - Mastery.FirstTable) * Pitch), GridTop + ((multiplier - Mastery.FirstMultiplier) * Pitch), Cell);

    public static PixelCanvas Render(MasteryMap map, MasteryStyle style, string title, string subtitle)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(style);
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(subtitle);

        const int gridLeft = GridLeft, gridTop = GridTop;
        // The last column and row have no gap after them: 11 columns take 11 * 94 - 10 = 1024
        // pixels.
        int gridWidth = (Columns * Pitch) - Gap, gridHeight = (GridRows * Pitch) - Gap;
        int legendLeft = gridLeft + gridWidth + 80;
        string[] notes =
        [
            string.Create(CultureInfo.InvariantCulture, $"Known: right in each of the last {Mastery.TriesThatCount} tries,"),
            string.Create(CultureInfo.InvariantCulture, $"each in under {Mastery.QuickSeconds:0.#} seconds."),
            "Tables across, multipliers down.",
        ];
        // Measured at the scale the legend is drawn with below; change both together or the text
        // may outgrow the card.
        int legendText = MasteryStyle.LegendOrder.Max(s => PixelFont.Width(style[s].Legend, TextScale));
        int legendWidth = Math.Max(Cell + 24 + legendText, notes.Max(n => PixelFont.Width(n, 2)));
        int width = legendLeft + legendWidth + Margin + 40;
        // The height follows the grid alone, so the legend and notes have to fit beside it; the
        // canvas drops whatever falls below its edge.
        int height = gridTop + gridHeight + Margin + 40;

        var canvas = new PixelCanvas(width, height, style.Page);
        canvas.DrawText(title, Margin, Margin, 6, style.Heading);
        canvas.DrawText(subtitle, Margin, Margin + 70, 3, style.Text);
        // Painted before the grid and legend, since later drawing covers earlier. The card spans
        // from 186 down to one margin above the bottom edge.
        canvas.FillRoundedRect(Margin, Margin + 130, width - (2 * Margin), height - Margin - (Margin + 130), 40, style.Card);

        for (int table = Mastery.FirstTable; table <= Mastery.LastTable; table++)
        {
            string heading = "x" + table.ToString(CultureInfo.InvariantCulture);
            int x = gridLeft + ((table - Mastery.FirstTable) * Pitch);
            canvas.DrawText(heading, x + ((Cell - PixelFont.Width(heading, TextScale)) / 2), gridTop - 48, TextScale, style.Heading);
        }

        for (int multiplier = Mastery.FirstMultiplier; multiplier <= Mastery.LastMultiplier; multiplier++)
        {
            string label = multiplier.ToString(CultureInfo.InvariantCulture);
            int y = gridTop + ((multiplier - Mastery.FirstMultiplier) * Pitch);
            // Right-aligned: the label's width is taken off, so one and two digit numbers both end
            // 24 pixels before the grid.
            canvas.DrawText(label, gridLeft - 24 - PixelFont.Width(label, TextScale), y + ((Cell - (PixelFont.CapHeight * TextScale)) / 2), TextScale, style.Heading);
            for (int table = Mastery.FirstTable; table <= Mastery.LastTable; table++)
            {
                (int x, int top, int size) = CellBox(table, multiplier);
                DrawCell(canvas, style[map[table, multiplier]], x, top, size);
            }
        }

        int itemTop = gridTop;
        foreach (MasteryState state in MasteryStyle.LegendOrder)
        {
            MasteryLook look = style[state];
            DrawCell(canvas, look, legendLeft, itemTop, Cell);
            canvas.DrawText(look.Legend, legendLeft + Cell + 24, itemTop + 10, TextScale, style.Text);
            int count = map.Count(state);
            string facts = string.Create(CultureInfo.InvariantCulture, $"{count} {(count == 1 ? "fact" : "facts")}");
            canvas.DrawText(facts, legendLeft + Cell + 24, itemTop + 52, 3, style.Text);
            // One sample and 40 pixels of space, 124 in all; the notes start from wherever the
            // last state leaves this.
            itemTop += Cell + 40;
        }

        itemTop += 20;
        foreach (string note in notes)
        {
            canvas.DrawText(note, legendLeft, itemTop, 2, style.Text);
            itemTop += 30;
        }

        return canvas;
    }

    /// <summary>A cell: its edge, its face inside the edge and the symbol in the middle.</summary>
    public static void DrawCell(PixelCanvas canvas, MasteryLook look, int x, int y, int size)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(look);
        float radius = size * 0.2f;
        canvas.FillRoundedRect(x, y, size, size, radius, look.Edge);
        float edge = MathF.Max(2, size * 0.05f);
        // The radius shrinks by the edge's width to keep the border even round the corners: at
        // size 84 the edge is 4.2 and the radius goes from 16.8 to 12.6.
        canvas.FillRoundedRect(x + edge, y + edge, size - (2 * edge), size - (2 * edge), radius - edge, look.Cell);
        if (look.Symbol is { } symbol)
        {
            float side = size * 0.64f;
            canvas.DrawPicture(symbol, x + ((size - side) / 2), y + ((size - side) / 2), side, look.Ink);
        }
    }
}
