/*
 * Builds a fixed 1920 by 1080 board in one pass, working from the heading at the top down to a
 * strip of pictures at the bottom, mostly through the Ui builders. The class keeps no state: once
 * Build returns, only the handlers it attached act, each holding the runtime whose log it writes
 * to. Pieces are placed by hand with At, so a new one needs a free spot worked out from its
 * neighbours' centres and sizes.
 */
using Platform;

namespace TimesTablesApp.Screens;

/// <summary>
/// A developer screen with one of every widget, for checking the look and for window tests: each
/// widget logs what it does ("widgets: ...") so a test can see its effect.
/// </summary>
public static class WidgetsScreen
{
    public static void Build(Scene scene)
    {
        Runtime runtime = scene.Runtime;
        // Ui.Canvas adds no fill node here, because the colour passed equals the page colour the
        // window is cleared to.
        Node root = Ui.Canvas(scene, "WidgetsCanvas", background: Palette.Background);

        // Laid out for landscape; in a portrait window the whole board scales down to fit.
        Node canvas = root.CreateChild("Board");
        // Later pieces must go under this node rather than the root, since only this one carries
        // the scaling.
        canvas.AddComponent(new ScaleToFit { DesignSize = new System.Numerics.Vector2(1920, 1080) });
        Ui.Text(canvas, "Heading", "<b>Widgets</b> — <i>every control</i> in <color=#D55E00>one</color> place", Palette.HeadingSize, Palette.Primary)
            .Node.At(0.5f, 1, 0, -40, 1700, 110, py: 1);

        Ui.Button(canvas, "Button", "Press me", () => runtime.Log.Info("widgets: button clicked"))
            .Node.At(0.5f, 1, -600, -230, 420, 130);
        Button disabled = Ui.Button(canvas, "Disabled", "Not now", () => runtime.Log.Info("widgets: disabled clicked"), primary: false);
        disabled.Node.At(0.5f, 1, -120, -230, 420, 130);
        // The click handler stays attached, so a "disabled clicked" line would show that a press
        // got through.
        disabled.Interactable = false;

        Node field = Ui.Panel(canvas, "Field", Color.White, radius: -0.25f).At(0.5f, 1, 420, -230, 420, 130);
        // Ui.Panel has just added the Image, so the lookup cannot be null; the outline is set here
        // because Panel takes no outline argument.
        field.GetComponent<Image>()!.OutlineWidth = 4;
        field.GetComponent<Image>()!.OutlineColor = Palette.Primary;
        Label fieldText = Ui.Text(field, "Text", string.Empty, 80, bold: true);
        var text = field.AddComponent(new TextField { Rule = TextFieldRule.Integer, CharacterLimit = 3, Placeholder = "?", TextLabel = fieldText });
        text.ValueChanged.Add(v => runtime.Log.Info($"widgets: field \"{v}\""));

        Node sliderNode = canvas.CreateChild("Slider").At(0.5f, 0.5f, -300, 80, 900, 90);
        var slider = sliderNode.AddComponent(new Slider { Min = 0, Max = 5, WholeNumbers = true });
        // The starting "0" matches the slider's Min, as the handler below rewrites it only when
        // the value changes.
        Label sliderValue = Ui.Text(canvas, "SliderValue", "0", Palette.BodySize, bold: true);
        sliderValue.Node.At(0.5f, 0.5f, 260, 80, 160, 90);
        slider.ValueChanged.Add(v =>
        {
            sliderValue.Text = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
            runtime.Log.Info($"widgets: slider {v}");
        });

        Node groupNode = canvas.CreateChild("Switches").At(0.5f, 0.5f, 0, -120, 1500, 130);
        var group = groupNode.AddComponent(new ToggleGroup());
        string[] names = { "Left", "Middle", "Right" };
        for (int i = 0; i < names.Length; i++)
        {
            // Centres fall at -480, 0 and 480; with a width of 420 that leaves gaps of 60.
            Node node = Ui.Panel(groupNode, "Switch" + names[i], Color.White, radius: -0.3f).At(0.5f, 0.5f, (i - 1) * 480, 0, 420, 120);
            Image face = node.GetComponent<Image>()!;
            face.OutlineWidth = 4;
            face.OutlineColor = Palette.Primary;
            Label caption = Ui.Text(node, "Caption", names[i], Palette.BodySize, Palette.Primary, bold: true);
            var toggle = node.AddComponent(new Toggle
            {
                Group = group,
                OnColor = Palette.Primary,
                OffColor = Color.White,
                Caption = caption,
                CaptionOnColor = Palette.OnPrimary,
                CaptionOffColor = Palette.Primary,
            });
            // The handler needs its own copy: a for loop shares one i among its closures, so
            // names[i] read at a later click would use i = 3 and throw.
            string name = names[i];
            toggle.ValueChanged.Add(on => runtime.Log.Info($"widgets: switch {name} {(on ? "on" : "off")}"));
            if (i == 0)
            {
                // The handler is already attached, so the first switch is turned on without
                // notifying, which keeps a "switch Left on" line out of the log during building.
                toggle.SetIsOnWithoutNotify(true);
            }
        }

        Node pictures = canvas.CreateChild("Pictures").At(0.5f, 0, 0, 170, 1500, 200);
        Node cog = pictures.CreateChild("Cog").At(0.5f, 0.5f, -500, 0, 180, 180);
        cog.AddComponent(new Image { Picture = Pictures.Cog(), Color = Palette.Orange });
        ResultsBoard.MarkerFace(pictures.CreateChild("Tick").At(0.5f, 0.5f, -170, 0, 160, 160), Palette.CorrectOuter, Palette.CorrectInner, Pictures.TickMark())
            .Symbol.Color = Palette.CorrectSymbol;
        ResultsBoard.MarkerFace(pictures.CreateChild("Partly").At(0.5f, 0.5f, 80, 0, 160, 160), Palette.PartlyOuter, Palette.PartlyInner, Pictures.TildeMark())
            .Symbol.Color = Palette.PartlySymbol;
        // Unlike the two markers above, the cross keeps the symbol colour MarkerFace gives it.
        ResultsBoard.MarkerFace(pictures.CreateChild("Cross").At(0.5f, 0.5f, 330, 0, 160, 160), Palette.IncorrectOuter, Palette.IncorrectInner, Pictures.CrossMark());
        Node speaker = pictures.CreateChild("Speaker").At(0.5f, 0.5f, 580, 0, 160, 160);
        speaker.AddComponent(new Image { Picture = Pictures.Speaker(on: true), Color = Palette.Primary });
    }
}
