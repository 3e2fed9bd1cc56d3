using GameKit;
using Platform;
using static GameTests.Keyboard.Screens;

namespace GameTests.Keyboard;

/// <summary>The focus ring as drawn at 1280 x 720: wide enough, and standing out from whatever it is drawn beside.</summary>
public class FocusRingTests
{
    /// <summary>Controls of every kind of face: white, blue when on, yellow, the play colour, a marker on the board.</summary>
    public static TheoryData<string, string> Controls => new()
    {
        { "menu", Play },
        { "menu", Switch("two") },
        { "menu", Switch("three") },
        { "menu", Grid + "/AllButton" },
        { "menu", SettingsButton },
        { "panel", Card + "/SecondsButtons/Seconds0" },
        { "instructions", Instructions + "/StartButton" },
        { "question", PadKey("Enter") },
        { "question", Answer },
        { "pause", Pause + "/MenuButton" },
        { "board", BoardMenu },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void The_ring_is_a_dark_band_of_at_least_3_px_between_light_ones_around_the_control(string place, string control)
    {
        using HeadlessGame game = Open(place, 1280, 720);
        Focus(game, control);
        (DrawCommand halo, DrawCommand dark) = Ring(game);
        RectF face = game.PixelRect(control);

        Assert.True(dark.Thickness >= 3, $"dark band {dark.Thickness} px");

        // Light on both sides of the dark band, each at least 2 px (to rounding).
        Assert.True(dark.Rect.X - halo.Rect.X >= 1.99f, $"outer light band {dark.Rect.X - halo.Rect.X} px");
        float innerLight = halo.Thickness - (dark.Rect.X - halo.Rect.X) - dark.Thickness;
        Assert.True(innerLight >= 1.99f, $"inner light band {innerLight} px");

        // Around the control, not over it.
        Assert.True(halo.Rect.X + halo.Thickness <= face.X + 0.01f && halo.Rect.XMax - halo.Thickness >= face.XMax - 0.01f);
        Assert.True(halo.Rect.Y + halo.Thickness <= face.Y + 0.01f && halo.Rect.YMax - halo.Thickness >= face.YMax - 0.01f);
    }

    /// <summary>Reached by keys alone, the control each screen hands the focus shows the ring without a Tab first.</summary>
    [Theory]
    [InlineData("question", Answer)]
    [InlineData("board", BoardMenu)]
    public void The_control_a_screen_hands_the_focus_shows_the_ring_when_the_keyboard_is_in_use(string place, string control)
    {
        using HeadlessGame game = Open(place, 1280, 720);
        Assert.Equal(control, game.FocusPath);
        Assert.True(game.Runtime.Ui.FocusVisible, $"{control} has the focus on the {place} but no ring");
        Ring(game);
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("panel")]
    [InlineData("instructions")]
    [InlineData("question")]
    [InlineData("pause")]
    [InlineData("board")]
    public void One_band_of_the_ring_has_3_to_1_against_every_colour_the_screen_draws_and_the_bands_against_each_other(string place)
    {
        using HeadlessGame game = Open(place, 1280, 720);
        UiSystem ui = game.Runtime.Ui;
        Assert.True(Color.Contrast(ui.FocusRingColor, ui.FocusHaloColor) >= 3, "the bands against each other");

        // Every face, page, backdrop, marker ring and switch the screen shows, as drawn over white where see-through.
        var colours = game.Visible<Image>().Select(i => i.Color).Where(c => c.A > 0.05f).Select(OverWhite).Distinct().ToList();
        Assert.NotEmpty(colours);
        Assert.All(colours, c => Assert.True(
            Math.Max(Color.Contrast(ui.FocusRingColor, c), Color.Contrast(ui.FocusHaloColor, c)) >= 3,
            $"{c.ToHex()} against the ring {ui.FocusRingColor.ToHex()} and its light bands {ui.FocusHaloColor.ToHex()}"));
    }

    private static Color OverWhite(Color c) => new(1 - (c.A * (1 - c.R)), 1 - (c.A * (1 - c.G)), 1 - (c.A * (1 - c.B)));

    /// <summary>The ring's light outline and the dark one drawn on it, from the frame's draw list.</summary>
    internal static (DrawCommand Halo, DrawCommand Dark) Ring(HeadlessGame game)
    {
        UiSystem ui = game.Runtime.Ui;
        Assert.True(ui.FocusVisible);
        ui.BuildDrawList();
        ReadOnlySpan<DrawCommand> commands = ui.DrawList.Commands;
        for (int i = commands.Length - 1; i > 0; i--)
        {
            if (commands[i].Kind == DrawKind.RoundedRectOutline && commands[i].Color == ui.FocusRingColor
                && commands[i - 1].Kind == DrawKind.RoundedRectOutline && commands[i - 1].Color == ui.FocusHaloColor)
            {
                return (commands[i - 1], commands[i]);
            }
        }

        throw new InvalidOperationException("no focus ring drawn");
    }
}
