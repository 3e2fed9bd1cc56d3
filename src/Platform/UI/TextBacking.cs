namespace Platform.UI;

/// <summary>
/// A rounded fill behind the text of a label, as wide as the text plus a margin each side: a pill that follows
/// a one-line, left-aligned label as its text changes. Its node lies over the label's and comes before it.
/// </summary>
public sealed class TextBacking : Graphic
{
    public Label? Label { get; set; }

    /// <summary>Room left and right of the text, in reference units.</summary>
    public float Margin { get; set; } = 24;

    protected internal override void Draw(in DrawContext context)
    {
        Label? label = Label;
        if (label is null || !label.IsActiveAndEnabled || label.Text.Length == 0)
        {
            return;
        }

        FontStyle style = (label.Bold ? FontStyle.Bold : 0) | (label.Italic ? FontStyle.Italic : 0);
        float width = context.Text.MeasureWidth(label.PlainText, label.FontSize * context.Scale, style);
        float margin = Margin * context.Scale;
        RectF r = context.PixelRect;
        var pill = new RectF(r.X - margin, r.Y, Math.Min(width, r.Width) + (2 * margin), r.Height);
        context.List.RoundedRect(pill, pill.Height / 2, context.Fade(Color * StateTint));
    }
}
