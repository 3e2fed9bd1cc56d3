using System.Numerics;
using Platform;

namespace TimesTablesApp.Screens;

/// <summary>Small builders that keep the screen classes declarative: each makes one styled piece.</summary>
public static partial class Ui
{
    /// <summary>
    /// A screen root: a canvas with the background colour over the whole window. The window is cleared to the
    /// page colour before each frame (the desktop program's clear colour), so a canvas on it needs no fill.
    /// </summary>
    public static Node Canvas(Scene scene, string name, int sortOrder = 0, Color? background = null)
    {
        Node root = scene.CreateRoot(name);
        root.AddComponent(new Canvas { SortOrder = sortOrder });
        if (background is { } colour && colour != Palette.Background)
        {
            Node fill = root.CreateChild("Background");
            fill.Rect.Stretch();
            fill.AddComponent(new Image(colour));
        }

        return root;
    }

    /// <summary>
    /// Makes a row or column give each child the size its layout element asks for, neither stretched nor left
    /// alone: how the screens lay out their pieces.
    /// </summary>
    public static T AsAsked<T>(this T group)
        where T : LinearLayoutGroup
    {
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        return group;
    }

    /// <summary>Places a node: anchored at a fraction of its parent, offset by a position, with a size (reference units).</summary>
    public static Node At(this Node node, float ax, float ay, float x, float y, float width, float height, float px = 0.5f, float py = 0.5f)
    {
        node.Rect.AnchorMin = node.Rect.AnchorMax = new Vector2(ax, ay);
        node.Rect.Pivot = new Vector2(px, py);
        node.Rect.Position = new Vector2(x, y);
        node.Rect.Size = new Vector2(width, height);
        return node;
    }

    /// <summary>
    /// Named placement: pins a node of a size to a corner, an edge's middle or the centre of its parent, a margin
    /// in from the edges it touches, so that it stays there whatever the parent's size.
    /// </summary>
    public static Node Pin(this Node node, TextAnchor place, float width, float height, float marginX = 0, float marginY = 0)
    {
        int column = (int)place % 3, row = (int)place / 3;
        var anchor = new Vector2(column * 0.5f, 1 - (row * 0.5f));
        node.Rect.AnchorMin = node.Rect.AnchorMax = anchor;
        node.Rect.Pivot = anchor;
        node.Rect.Size = new Vector2(width, height);
        node.Rect.Position = new Vector2((1 - column) * marginX, (row - 1) * marginY);
        return node;
    }

    /// <summary>
    /// What a node asks of the layout group it is in (reference units): its size, and its share of spare room on
    /// each axis; a minimum height below the preferred one lets it give way when room is short.
    /// </summary>
    public static LayoutElement Sized(this Node node, float width, float height, float flexibleWidth = 0, float flexibleHeight = 0, float? minHeight = null)
    {
        LayoutElement element = node.GetComponent<LayoutElement>() ?? node.AddComponent(new LayoutElement());
        element.MinWidth = width;
        element.PreferredWidth = width;
        element.FlexibleWidth = flexibleWidth;
        element.MinHeight = minHeight ?? height;
        element.PreferredHeight = height;
        element.FlexibleHeight = flexibleHeight;
        return element;
    }

    /// <summary>Stretches a node across a fraction of its parent's width (keeping its vertical anchoring); its width then follows the window.</summary>
    public static Node SpanX(this Node node, float minX, float maxX)
    {
        node.Rect.AnchorMin = new Vector2(minX, node.Rect.AnchorMin.Y);
        node.Rect.AnchorMax = new Vector2(maxX, node.Rect.AnchorMax.Y);
        node.Rect.Size = new Vector2(0, node.Rect.Size.Y);
        return node;
    }

    /// <summary>Stretches a node over a fraction of its parent (min and max anchors), inset by a margin.</summary>
    public static Node Fill(this Node node, float minX = 0, float minY = 0, float maxX = 1, float maxY = 1, float inset = 0)
    {
        node.Rect.AnchorMin = new Vector2(minX, minY);
        node.Rect.AnchorMax = new Vector2(maxX, maxY);
        node.Rect.Pivot = new Vector2(0.5f, 0.5f);
        node.Rect.SetOffsets(new Vector2(inset, inset), new Vector2(-inset, -inset));
        return node;
    }

    public static Node Panel(Node parent, string name, Color colour, float radius = -0.2f, bool shadow = false)
    {
        Node node = parent.CreateChild(name);
        node.AddComponent(new Image(colour) { CornerRadius = radius, ShadowColor = shadow ? Palette.Shadow : Color.Clear });
        return node;
    }

    public static Label Text(Node parent, string name, string text, float size, Color? colour = null, bool bold = false, TextAlign align = TextAlign.Center)
    {
        Node node = parent.CreateChild(name);
        node.Rect.Stretch();
        return node.AddComponent(new Label(text) { FontSize = size, Color = colour ?? Palette.Text, Bold = bold, Align = align });
    }

    /// <summary>Room for a button's picture, left of its word: the inset, the width and the gap to the word (reference units).</summary>
    public const float PictureInset = 24, PictureWidth = 64, PictureGap = 8;

    /// <summary>
    /// A rounded button with a caption: primary (blue, white text) or secondary (white, blue outline and text). A
    /// picture, when given, stands left of the word in the word's colour, up to three fifths of the button's height,
    /// so that a child who cannot read still knows the button; it is the node "Picture". A button too narrow for
    /// both side by side puts the picture above the word (<paramref name="pictureAbove"/>).
    /// </summary>
    public static Button Button(Node parent, string name, string caption, Action onClick, bool primary = true, float textSize = Palette.BodySize, Picture? picture = null, bool pictureAbove = false)
    {
        Node node = parent.CreateChild(name);
        var face = node.AddComponent(new Image(primary ? Palette.Primary : Palette.Secondary)
        {
            CornerRadius = -0.25f,
            OutlineWidth = primary ? 0 : 4,
            OutlineColor = Palette.Primary,
            ShadowColor = Palette.Shadow,
        });
        Color ink = primary ? Palette.OnPrimary : Palette.Primary;
        Label label = Text(node, "Caption", caption, textSize, ink, bold: true);
        label.Node.Rect.SetOffsets(new Vector2(12, 6), new Vector2(-12, -6));
        if (picture is not null)
        {
            AddPicture(node, label, picture, ink, pictureAbove);
        }

        var button = node.AddComponent(new Button { TargetGraphic = face });
        button.Clicked.Add(onClick);
        return button;
    }

    /// <summary>
    /// Puts a picture on a control beside its word (left of it, up to three fifths of the control's height) or above
    /// it, in the word's colour, and makes room for it: every pictured control is laid out here.
    /// </summary>
    public static Image AddPicture(Node control, Label caption, Picture picture, Color ink, bool above = false)
    {
        ArgumentNullException.ThrowIfNull(control);
        ArgumentNullException.ThrowIfNull(caption);
        Node art = control.CreateChild("Picture");
        Image image = art.AddComponent(new Image { Picture = picture, Color = ink, HitTarget = false });
        if (above)
        {
            // The upper part for the picture (kept square, so centred), the rest for one line of the word, which
            // shrinks rather than breaks when the control is narrow.
            art.Fill(0, 0.5f, 1, 0.95f);
            caption.Node.Fill(0, 0, 1, 0.54f);
            caption.Node.Rect.SetOffsets(new Vector2(2, 4), new Vector2(-2, 0));
            caption.Wrap = false;
        }
        else
        {
            art.Rect.AnchorMin = new Vector2(0, 0.2f);
            art.Rect.AnchorMax = new Vector2(0, 0.8f);
            art.Rect.SetOffsets(new Vector2(PictureInset, 0), new Vector2(PictureInset + PictureWidth, 0));
            caption.Node.Rect.SetOffsets(new Vector2(PictureInset + PictureWidth + PictureGap, 6), new Vector2(-16, -6));
        }

        return image;
    }

    /// <summary>The picture beside a button's word (see <see cref="Button"/>), or null for a button with only a word.</summary>
    public static Image? PictureOf(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return button.Node.Find("Picture")?.GetComponent<Image>();
    }

    /// <summary>Recolours a button's word and picture together (for a face of another colour).</summary>
    public static void Ink(Button button, Color colour)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.Node.GetComponentInChildren<Label>(includeInactive: true)!.Color = colour;
        if (PictureOf(button) is { } art)
        {
            art.Color = colour;
        }
    }
}
