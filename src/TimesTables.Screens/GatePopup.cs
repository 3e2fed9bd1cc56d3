using System.Numerics;
using Platform;
using VorlaPopupManager;

namespace TimesTablesApp.Screens;

/// <summary>
/// The adult gate as the game shows it: the question, the instruction with the drawn numbers in bold, a row of
/// number buttons, a dot for each tap the gate needs, the validate button and a close cross. Its header and
/// validate texts are the gate's own.
/// </summary>
public static class GatePopup
{
    /// <summary>The card's design size, in reference units.</summary>
    public static readonly Vector2 CardSize = new(1000, 860);

    /// <summary>The options in button order: digits on the buttons, the same numbers in words in the instruction.</summary>
    public static (string Digit, string Word)[] Options =>
    [
        (Texts.Number(2), Texts.Get(TextName.NumberTwo)), (Texts.Number(4), Texts.Get(TextName.NumberFour)),
        (Texts.Number(7), Texts.Get(TextName.NumberSeven)), (Texts.Number(8), Texts.Get(TextName.NumberEight)),
        (Texts.Number(9), Texts.Get(TextName.NumberNine)),
    ];

    private const float OptionSide = 140;
    private const float DotSide = 36;

    public static ParentLockPopup Template(Node templates)
    {
        (Node root, Node card, StateAnimator animator) = Popups.Frame(templates, "ParentLockPopup", CardSize);
        var gate = new ParentLockPopup { PopUpAnimator = animator, optionButtonPrefab = OptionTemplate(templates) };
        foreach ((string digit, string word) in Options)
        {
            gate.options.Add(new OptionDisplayText(digit, word));
        }

        Button close = Popups.CloseCross(card);
        gate.closeButton = close;

        // Clear of the cross in the corner: the header shrinks before it would run under it.
        gate.headerTextObject = Ui.Text(card, "Header", string.Empty, Palette.HeadingSize, Palette.Primary, bold: true);
        gate.headerTextObject.Node.At(0.5f, 1, 0, -110, 700, 100);

        gate.desiredInputInstructionTextObject = Ui.Text(card, "Instruction", string.Empty, Palette.BodySize);
        gate.desiredInputInstructionTextObject.Node.At(0.5f, 1, 0, -228, 860, 120);

        gate.desiredInputTextObject = Ui.Text(card, "Sequence", string.Empty, Palette.HeadingSize, bold: true);
        gate.desiredInputTextObject.Node.At(0.5f, 1, 0, -345, 880, 90);

        Node holder = card.CreateChild("Options").At(0.5f, 1, 0, -490, 880, OptionSide + 20);
        holder.AddComponent(new ArrowNavigation());
        holder.AddComponent(new HorizontalLayoutGroup
        {
            Spacing = 36,
            ChildAlignment = TextAnchor.MiddleCenter,
            ChildForceExpandWidth = false,
            ChildForceExpandHeight = false,
        });
        gate.optionButtonHolder = holder;

        gate.InputCountChanged.Add(Progress(card, gate.RequiredTaps).Show);

        Button validate = Ui.Button(card, "ValidateButton", string.Empty, () => { });
        validate.Node.At(0.5f, 0, 0, 100, 400, 120);
        validate.Node.AddComponent(new AnimateOnClick { butt = validate });
        gate.validateInputButton = validate;
        gate.validateInputTextObject = validate.Node.GetComponentInChildren<Label>(includeInactive: true);

        // Shakes the whole card, backdrop still: the holder slides left and right and comes back to rest.
        Node shaken = card.Parent!;
        var fail = shaken.AddComponent(new StateAnimator { UseUnscaledTime = true, DefaultState = "Rest" });
        fail.AddState("Rest").AddTriggerTransition("Play", "Shake");
        AnimationState shake = fail.AddState("Shake");
        Vector2 rest = shaken.Rect.Position;
        var sway = shake.AddPositionTrack(ease: Ease.InOutQuad);
        float[] offsets = { 0, -30, 30, -24, 24, -14, 14, -6, 0 };
        for (int i = 0; i < offsets.Length; i++)
        {
            sway.Key(i * 0.045f, rest + new Vector2(offsets[i], 0));
        }

        shake.AddTriggerTransition("Play", "Shake").AddExitTransition("Rest");
        gate.FailAnimator = fail;

        return root.AddComponent(gate);
    }

    /// <summary>The template of one number button, copied once per option into the row.</summary>
    private static NumberButton OptionTemplate(Node templates)
    {
        Node node = templates.CreateChild("ParentLockOption").At(0.5f, 0.5f, 0, 0, OptionSide, OptionSide);
        Image face = Ui.Face(node, Palette.Secondary, outline: true, shadow: true);
        Label digit = Ui.Text(node, "Caption", string.Empty, Palette.HeadingSize, Palette.Primary, bold: true);
        var button = node.AddComponent(new Button { TargetGraphic = face });
        node.AddComponent(new AnimateOnClick { butt = button });
        return node.AddComponent(new NumberButton { button = button, buttonText = digit });
    }

    /// <summary>One empty dot per required tap, in a row; they fill from the left as taps are recorded.</summary>
    private static GateProgress Progress(Node card, int taps)
    {
        Node row = card.CreateChild("Progress").At(0.5f, 1, 0, -625, 600, DotSide + 8);
        row.AddComponent(new HorizontalLayoutGroup
        {
            Spacing = 24,
            ChildAlignment = TextAnchor.MiddleCenter,
            ChildForceExpandWidth = false,
            ChildForceExpandHeight = false,
        });
        // Filled in the primary blue, not the sky: the sky is too close to white for a dot to read as filled.
        var progress = row.AddComponent(new GateProgress { FilledColour = Palette.Primary, EmptyColour = Palette.Secondary });
        for (int i = 0; i < taps; i++)
        {
            Node dot = row.CreateChild($"Dot{i + 1}").At(0.5f, 0.5f, 0, 0, DotSide, DotSide);
            progress.dots.Add(dot.AddComponent(new Image(Palette.Secondary)
            {
                CornerRadius = -0.5f,
                OutlineWidth = 4,
                OutlineColor = Palette.Primary,
                HitTarget = false,
            }));
        }

        return progress;
    }
}
