using System.Globalization;
using System.Text.RegularExpressions;
using DesktopTests.Window;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>
/// The backend's test card says where each shape and text must show; a screenshot of the real window checks the
/// renderer: windings, arcs, caps, clipping, and that text is drawn where it was measured.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class TestCardTests
{
    // Shape centres are solid; only anti-aliased edges blend.
    private const int ShapeTolerance = 10;

    // Ink counts only nearly solid text pixels, so anti-aliased fringes do not blur the measured box.
    private const int InkTolerance = 40;

    // The card says "drawn" once its first frame is handed to the X server; the picture waits for it to be shown.
    private static readonly TimeSpan ScreenshotSettle = TimeSpan.FromMilliseconds(200);

    private readonly ITestOutputHelper _output;

    public TestCardTests(ITestOutputHelper output) => _output = output;

    [WindowFact(NeedsScreenshots = true)]
    public void Every_draw_command_lands_where_the_card_says()
    {
        using var game = GameProcess.Start(_output, ["--screen", "test-card", "--frames", "100000"], name: "test-card");
        game.WaitForLine(line => line.EndsWith("test-card: drawn", StringComparison.Ordinal));
        Thread.Sleep(ScreenshotSettle);
        Picture shot = game.Screenshot("card");

        var probes = game.Lines.Select(l => ProbeLine().Match(l.Text)).Where(m => m.Success).ToList();
        Assert.True(probes.Count >= 20, $"The card reported only {probes.Count} probes.");
        var wrong = new List<string>();
        foreach (Match probe in probes)
        {
            int x = Int(probe, "x"), y = Int(probe, "y");
            Rgb expected = Hex(probe.Groups["hex"].Value);
            Rgb seen = shot[x, y];
            if (seen.DistanceTo(expected) > ShapeTolerance)
            {
                wrong.Add($"{probe.Groups["what"].Value} at ({x}, {y}): expected {expected}, saw {seen}");
            }
        }

        Assert.True(wrong.Count == 0, "Shapes drawn wrong:\n" + string.Join('\n', wrong) + $"\nScreenshot: {shot.Path}");
    }

    [WindowFact(NeedsScreenshots = true)]
    public void Text_is_drawn_in_a_real_font_inside_its_measured_box()
    {
        using var game = GameProcess.Start(_output, ["--screen", "test-card", "--frames", "100000"], name: "test-card-text");
        game.WaitForLine(line => line.EndsWith("test-card: drawn", StringComparison.Ordinal));
        Thread.Sleep(ScreenshotSettle);
        Picture shot = game.Screenshot("card");

        Assert.DoesNotContain(game.Lines, line => line.Text.Contains("No TrueType font", StringComparison.Ordinal));
        var texts = game.Lines.Select(l => TextLine().Match(l.Text)).Where(m => m.Success).ToList();
        Assert.True(texts.Count >= 5, $"The card reported only {texts.Count} runs of text.");
        var wrong = new List<string>();
        foreach (Match text in texts)
        {
            string what = text.Groups["what"].Value;
            float x = Float(text, "x"), y = Float(text, "y"), w = Float(text, "w"), h = Float(text, "h");
            Rgb ink = Hex(text.Groups["hex"].Value);
            int inside = shot.Count((int)x, (int)y, (int)MathF.Ceiling(w), (int)h, ink, InkTolerance);

            // Past the measured end, a band as wide as a glyph must be blank: width and drawing agree.
            int band = (int)MathF.Max(8, h / 2);
            int after = shot.Count((int)MathF.Ceiling(x + w) + 4, (int)y, band, (int)h, ink, InkTolerance);
            int before = shot.Count((int)x - band - 2, (int)y, band, (int)h, ink, InkTolerance);
            if (inside < w * h / 40 || after > 0 || before > 0)
            {
                wrong.Add($"{what}: {inside} ink pixels inside its box, {after} after it, {before} before it");
            }
        }

        Assert.True(wrong.Count == 0, "Text drawn outside its measured box:\n" + string.Join('\n', wrong) + $"\nScreenshot: {shot.Path}");
    }

    private static int Int(Match m, string group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static float Float(Match m, string group) => float.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static Rgb Hex(string hex) => Rgb.From(Platform.Color.FromHex(hex));

    [GeneratedRegex(@"test-card: probe (?<what>.+) at (?<x>\d+),(?<y>\d+) expects (?<hex>#[0-9A-F]{6})$")]
    private static partial Regex ProbeLine();

    [GeneratedRegex(@"test-card: text (?<what>\S+) box (?<x>[\d.]+),(?<y>[\d.]+),(?<w>[\d.]+),(?<h>[\d.]+) ink (?<hex>#[0-9A-F]{6})$")]
    private static partial Regex TextLine();
}
