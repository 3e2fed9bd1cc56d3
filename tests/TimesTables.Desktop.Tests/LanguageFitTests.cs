using GameKit;
using GameTexts;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>
/// Every state a child or a parent meets, in every language besides English (which the fit check walks at more
/// sizes), is readable and tappable by the rules at the sizes they name: a longer translation must shrink within
/// them or wrap, never spill or overlap.
/// </summary>
[Collection(LanguageFitCollection.Name)]
public class LanguageFitTests(ITestOutputHelper output)
{
    private static readonly (int Width, int Height)[] Sizes = [(1280, 720), (720, 1280), (800, 600)];

    public static TheoryData<string, string> LanguagesAndStates
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (Language language in Languages.All.Where(l => l != Languages.English))
            {
                foreach (string state in ScreenStates.All.Keys)
                {
                    data.Add(language.Code, state);
                }
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(LanguagesAndStates))]
    public void Every_state_fits_in_every_language(string language, string state)
    {
        ScreenState what = ScreenStates.All[state];
        try
        {
            // Laid out with the window's fonts: where a text's letters end decides whether they reach the next control.
            using HeadlessGame game = HeadlessGame.MeasuringWith(WindowFonts.Measurer, () => what.OpenIn(language));
            Assert.True(what.Mismatch(game) is null, $"{state}: {what.Mismatch(game)}");
            var faults = new List<string>();
            foreach ((int w, int h) in Sizes)
            {
                game.Resize(w, h);
                game.Frames(3);
                ScreenFit fit = ScreenFit.Measure(game);
                output.WriteLine($"{language} {state} {w}x{h}: {fit.Summary()}");
                if (fit.Faults.Count > 0)
                {
                    faults.Add($"{state} in {language} at {w} x {h}:\n  {string.Join("\n  ", fit.Faults)}");
                }
            }

            Assert.True(what.Mismatch(game) is null, $"{state} after the resizes: {what.Mismatch(game)}");
            Assert.True(faults.Count == 0, string.Join("\n", faults));
            Assert.Empty(game.Errors);
        }
        finally
        {
            Texts.Use(Languages.English);
        }
    }
}

/// <summary>The language is the process's own: these run alone, never beside a check that reads English.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LanguageFitCollection
{
    public const string Name = "Language fit";
}
