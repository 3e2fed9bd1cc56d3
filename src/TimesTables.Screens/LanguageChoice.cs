using System.Numerics;
using Platform;

namespace TimesTablesApp.Screens;

/// <summary>
/// The choice of language behind the parents' corner: a heading, a close cross and two columns of buttons,
/// "System language" first, then each language by its own name (so a parent finds theirs whatever is shown now).
/// </summary>
public static class LanguageChoice
{
    public static readonly Vector2 CardSize = new(1100, 920);

    private static readonly Vector2 ChoiceSize = new(440, 104);

    public static LanguagePopup Template(Node templates)
    {
        (Node root, Node card, StateAnimator animator) = Popups.Frame(templates, "LanguagePopup", CardSize);

        Button close = Popups.CloseCross(card);

        Ui.Text(card, "Heading", Texts.Get(TextName.LanguageHeading), Palette.HeadingSize, Palette.Primary, bold: true).Node.At(0.5f, 1, 0, -110, 760, 100);

        List<(string Caption, int Value)> choices = [(Texts.Get(TextName.SystemLanguage), Languages.FollowSystem), .. Languages.All.Select(l => (l.OwnName, l.Index))];
        var popup = root.AddComponent(new LanguagePopup { PopUpAnimator = animator, CloseButton = close, Mark = Mark });
        for (int i = 0; i < choices.Count; i++)
        {
            (string caption, int value) = choices[i];
            float x = i % 2 == 0 ? -240 : 240;
            float y = -220 - ((i / 2) * (ChoiceSize.Y + 24));
            Button button = Ui.Button(card, "Choice" + value.ToString(System.Globalization.CultureInfo.InvariantCulture), caption, () => { }, primary: false);
            button.Node.At(0.5f, 1, x, y, ChoiceSize.X, ChoiceSize.Y);
            button.Node.AddComponent(new AnimateOnClick { butt = button });
            popup.ChoiceButtons.Add(button);
            popup.ChoiceValues.Add(value);
        }

        return popup;
    }

    // The language in use is filled like a primary button, the others outlined like a secondary one.
    private static void Mark(Button button, bool inUse)
    {
        if (button.Node.GetComponent<Image>() is { } face)
        {
            face.Color = inUse ? Palette.Primary : Palette.Secondary;
            face.OutlineWidth = inUse ? 0 : 4;
        }

        button.Node.GetComponentInChildren<Label>()?.Color = inUse ? Palette.OnPrimary : Palette.Primary;
    }
}
