using System.Numerics;
using Platform;

namespace TimesTablesApp.Screens;

/// <summary>The customisation panel's row for the weak-facts mode: a tick box and its caption across the panel's width.</summary>
public static class WeakFactsRow
{

    public const float Height = 92;

    /// <summary>How far the row moves what comes below it in the panel: its height and a gap above it.</summary>
    public const float Shift = Height + 25;

    /// <summary>
    /// How much taller the panel's card grows: less than <see cref="Shift"/>, its margin below the buttons narrowing
    /// to match the one above the heading, so that in a window 720 pixels high the card still shows the slider at
    /// the full size a finger needs.
    /// </summary>
    public const float CardGrowth = 80;

    /// <summary>Adds the row to the panel's card with its centre <paramref name="y"/> below the card's top.</summary>
    public static Toggle Add(Node card, float y)
    {
        (Toggle toggle, _) = TickRow(card, "WeakFacts", Texts.Get(TextName.PractiseWeakFacts), y);
        toggle.Node.AddComponent(new WeakFactsSwitch { toggle = toggle });
        return toggle;
    }

    /// <summary>A tick box and its caption across the panel's width, as the panel's switches below the seconds show them.</summary>
    public static (Toggle Toggle, Label Caption) TickRow(Node card, string name, string caption, float y, float x = 0, float width = 870, float height = Height)
    {
        ArgumentNullException.ThrowIfNull(card);
        Node row = card.CreateChild(name).At(0.5f, 1, x, y, width, height);
        Image face = Ui.Face(row, Palette.Panel);
        Node box = row.CreateChild("Box").At(0, 0.5f, 30, 0, 76, 76, px: 0);
        Ui.Face(box, Color.White, outline: true, radius: -0.2f).HitTarget = false;
        Node tick = box.CreateChild("Tick").Fill(inset: 10);
        Image tickImage = tick.AddComponent(new Image { Picture = Pictures.TickMark(), Color = Palette.Primary, HitTarget = false });
        Label label = Ui.Text(row, "Caption", caption, Palette.BodySize, bold: true, align: TextAlign.Left);
        label.Node.Fill(0, 0, 1, 1).Rect.SetOffsets(new Vector2(136, 0), new Vector2(-20, 0));
        label.ShrinkToFit = true;
        var toggle = row.AddComponent(new Toggle { TargetGraphic = face, Checkmark = tickImage });
        return (toggle, label);
    }
}
