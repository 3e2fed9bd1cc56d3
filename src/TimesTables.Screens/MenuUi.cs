using System.Numerics;
using Platform;

namespace TimesTablesApp.Screens;

/// <summary>Builders for the menu's switches and picture buttons.</summary>
public static partial class Ui
{
    /// <summary>A square-cornered face for a control: rounded, optionally outlined in the primary blue.</summary>
    public static Image Face(Node node, Color colour, bool outline = false, bool shadow = false, float radius = -0.25f) =>
        node.AddComponent(new Image(colour)
        {
            CornerRadius = radius,
            OutlineWidth = outline ? 4 : 0,
            OutlineColor = Palette.Primary,
            ShadowColor = shadow ? Palette.Shadow : Color.Clear,
        });

    /// <summary>A button showing a picture (the picture's image is returned with the button, for swapping pictures).</summary>
    public static (Button Button, Image Icon) PictureButton(Node parent, string name, Picture picture, Action onClick, Color? face = null)
    {
        Node node = parent.CreateChild(name);
        Image background = Face(node, face ?? Palette.ControlFace);
        Node iconNode = node.CreateChild("Icon");
        iconNode.Rect.Stretch();
        iconNode.Rect.SetOffsets(new Vector2(14, 14), new Vector2(-14, -14));
        Image icon = iconNode.AddComponent(new Image { Picture = picture, Color = Palette.Primary, HitTarget = false });
        var button = node.AddComponent(new Button { TargetGraphic = background });
        button.Clicked.Add(onClick);
        node.AddComponent(new AnimateOnClick { butt = button });
        return (button, icon);
    }

    /// <summary>A button like <see cref="PictureButton"/> that shows a bold sign (a "?") in place of a picture.</summary>
    public static Button SignButton(Node parent, string name, string sign, Action onClick, Color? face = null, bool outline = false)
    {
        Node node = parent.CreateChild(name);
        Image background = Face(node, face ?? Palette.ControlFace, outline);
        Text(node, "Sign", sign, 64, Palette.Primary, bold: true).Wrap = false;
        var button = node.AddComponent(new Button { TargetGraphic = background });
        button.Clicked.Add(onClick);
        node.AddComponent(new AnimateOnClick { butt = button });
        return button;
    }

    /// <summary>A switch that turns blue with white text when on and white with blue text and outline when off.</summary>
    public static T Switch<T>(Node parent, string name, string caption, T toggle, float textSize = Palette.BodySize)
        where T : Toggle
    {
        Node node = parent.CreateChild(name);
        Image face = Face(node, Palette.Secondary, outline: true, shadow: true);
        Label label = Text(node, "Caption", caption, textSize, Palette.Primary, bold: true);
        label.Node.Rect.SetOffsets(new Vector2(8, 4), new Vector2(-8, -4));
        toggle.Background = face;
        toggle.TargetGraphic = face;
        toggle.OnColor = Palette.Primary;
        toggle.OffColor = Palette.Secondary;
        toggle.Caption = label;
        toggle.CaptionOnColor = Palette.OnPrimary;
        toggle.CaptionOffColor = Palette.Primary;
        return node.AddComponent(toggle);
    }

    /// <summary>
    /// A padlock badge over the upper left corner of a switch, hidden until its owner shows it. The badges stand
    /// a little out of the switch, so that they are big enough to see without covering its caption.
    /// </summary>
    public static Image AddLock(Toggle toggle, float size = Palette.SwitchBadgeSize)
    {
        Node lockNode = toggle.Node.CreateChild("Lock").At(0, 1, size * 0.25f, -size * 0.25f, size, size);
        return lockNode.AddComponent(new Image { Picture = Pictures.Badge(padlock: true, Palette.Primary), Color = Palette.Primary, HitTarget = false, Enabled = false });
    }

    /// <summary>A tick badge over the upper right corner of a switch, shown while it is on.</summary>
    public static void AddTick(Toggle toggle, float size = Palette.SwitchBadgeSize)
    {
        Node tick = toggle.Node.CreateChild("Tick").At(1, 1, -size * 0.25f, -size * 0.25f, size, size);
        toggle.Checkmark = tick.AddComponent(new Image { Picture = Pictures.Badge(padlock: false, Palette.Primary), Color = Palette.Primary, HitTarget = false });
    }
}
