using System.Globalization;
using System.Text.RegularExpressions;
using GameKit;
using Platform;

namespace GameTests.Accessibility;

/// <summary>
/// A child who cannot read yet plays a whole quiz from the menu and back: every control with a word that such a
/// child must press on the way also shows a picture, in a colour that stands out on the control's face.
/// </summary>
public partial class PicturedControlsTests
{
    /// <summary>The states a child meets from the menu, through a quiz and its pauses, to the board and back.</summary>
    public static readonly TheoryData<string> Journey = new()
    {
        "menu",
        "menu with every table on",
        "menu with the quiz settings",
        "instructions",
        "question with an answer typed",
        "pause",
        "results board",
        "results board, quiz not kept",
        "mastery map",
        "how to play, slide 1",
        "how to play, slide 2",
        "how to play, slide 3",
        "how to play, slide 4",
    };

    /// <summary>Controls with a word that a child need not press to play, each with the reason.</summary>
    private static readonly Dictionary<string, string> NotNeeded = new()
    {
        ["KeypadLeft"] = "which side the keypad sits on: a choice, not a step; a quiz plays with it either way",
        ["KeypadRight"] = "which side the keypad sits on: a choice, not a step; a quiz plays with it either way",
        ["Seconds0"] = "a quiz setting behind Settings, a choice an adult usually makes; each shows a bar as long as its time",
        ["Seconds6"] = "a quiz setting, as above",
        ["Seconds8"] = "a quiz setting, as above",
        ["Seconds10"] = "a quiz setting, as above",
        ["Seconds12"] = "a quiz setting, as above",
        ["Seconds14"] = "a quiz setting, as above",
    };

    [Theory]
    [MemberData(nameof(Journey))]
    public void Every_control_with_a_word_shows_a_picture_that_stands_out(string state)
    {
        using HeadlessGame game = ScreenStates.All[state].Open();
        Assert.Null(ScreenStates.All[state].Mismatch(game));

        List<Selectable> controls = game.Clickable();
        Assert.NotEmpty(controls);
        List<string> faults = Faults(controls);
        Assert.True(faults.Count == 0, $"{state}:\n  {string.Join("\n  ", faults)}");
    }

    [Fact]
    public void A_button_with_only_a_word_or_a_faint_picture_is_caught()
    {
        using HeadlessGame game = HeadlessGame.Start("Menu");
        Node board = game.Find("MenuCanvas/Board");
        Node plain = board.CreateChild("Plain");
        plain.AddComponent(new Image(Color.White));
        plain.CreateChild("Caption").AddComponent(new Label("Go"));
        Node faint = board.CreateChild("Faint");
        faint.AddComponent(new Image(Color.White));
        faint.CreateChild("Caption").AddComponent(new Label("Go"));
        faint.CreateChild("Picture").AddComponent(new Image { Picture = new Picture("dot").Circle(0.5f, 0.5f, 0.5f), Color = Color.FromHex("#DDDDDD") });
        Node number = board.CreateChild("Number");
        number.AddComponent(new Image(Color.White));
        number.CreateChild("Caption").AddComponent(new Label("x12"));
        var buttons = new List<Selectable>();
        foreach (Node node in new[] { plain, faint, number })
        {
            buttons.Add(node.AddComponent(new Button { TargetGraphic = node.GetComponent<Image>() }));
        }

        game.Frames(2);
        List<string> faults = Faults(buttons);
        Assert.Equal(2, faults.Count);
        Assert.Contains(faults, f => f.StartsWith("Plain", StringComparison.Ordinal) && f.Contains("no picture", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.StartsWith("Faint", StringComparison.Ordinal) && f.Contains(":1", StringComparison.Ordinal));
    }

    private static List<string> Faults(IEnumerable<Selectable> controls)
    {
        var faults = new List<string>();
        foreach (Selectable control in controls)
        {
            Node node = control.Node;
            string? word = Word(node);
            if (word is null || NotNeeded.ContainsKey(node.Name))
            {
                continue;
            }

            // A bold sign (the help button's "?") is a picture in its own right.
            Graphic? picture = Below<Image>(node).FirstOrDefault(i => i.Picture is not null && i.IsActiveAndEnabled && i.Node != node)
                ?? (Graphic?)Below<Label>(node).FirstOrDefault(l => l.IsActiveAndEnabled && IsSign(l.PlainText.Trim()));
            if (picture is null)
            {
                faults.Add($"{node.Name} (\"{word}\") has a word but no picture");
                continue;
            }

            Color face = (control.TargetGraphic ?? node.GetComponent<Graphic>())!.Color;
            double ratio = Color.Contrast(picture.Color, face);
            if (ratio < 3)
            {
                faults.Add(string.Create(CultureInfo.InvariantCulture, $"{node.Name} (\"{word}\"): its picture {picture.Color.ToHex()} on {face.ToHex()} is {ratio:0.00}:1"));
            }
        }

        return faults;
    }

    /// <summary>The control's own word, or null when it shows none: a number (a table's "x7", a key's digit) is no word.</summary>
    private static string? Word(Node control)
    {
        string text = string.Concat(Below<Label>(control).Where(l => l.IsActiveAndEnabled)
            .Select(l => l.PlainText.Trim()));
        return text.Length == 0 || Numeral().IsMatch(text) ? null : text;
    }

    private static bool IsSign(string text) => text.Length is > 0 and <= 2 && !text.Any(char.IsLetterOrDigit);

    private static List<T> Below<T>(Node node)
        where T : class
    {
        var found = new List<T>();
        node.GetComponentsInChildren(found);
        return found;
    }

    [GeneratedRegex(@"^[x×]?\d+$")]
    private static partial Regex Numeral();
}
