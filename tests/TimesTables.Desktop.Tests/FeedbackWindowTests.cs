using System.Diagnostics;
using System.Globalization;
using DesktopTests.Window;
using FeedbackServiceTests;
using TimesTablesApp.Screens;
using VorlaFeedback;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>
/// A parent's feedback the whole way, in a real window: through the padlock and the adult gate to the form, typed
/// with real keys, into the real service's database; then, with the service stopped, the form says so and keeps it.
/// </summary>
public sealed class FeedbackWindowTests
{
    private const string Card = "PopUps/CustomContent/FeedbackPopup/Holder/Card";
    private const string EmailField = Card + "/EmailField";
    private const string MessageField = Card + "/MessageField";
    private const string Status = Card + "/Status";
    private const string SendButton = Card + "/SendButton";

    private const string Email = "parent.smith@example.org";
    private const string FirstLine = "Our daughter loves the 7 times table!";
    private const string SecondLine = "Could you add the 13s, please?";
    // Letters beyond the game's own: the field's atlas takes them on as they are typed.
    private const string Retry = "Tr\u00E8s bien, merci: \u00E9t\u00E9, \u00E7a, o\u00F9.";

    // Wider than the caret, narrower than any word.
    private const int CaretColumns = 12;

    // Narrower than any of the texts checked for.
    private const int TextColumns = 100;

    private static readonly TimeSpan ShotTimeout = TimeSpan.FromSeconds(30);

    private readonly ITestOutputHelper _output;

    public FeedbackWindowTests(ITestOutputHelper output) => _output = output;

    [WindowFact(NeedsScreenshots = true)]
    public void Feedback_typed_in_the_window_is_stored_as_typed_and_with_the_service_stopped_the_form_says_so_and_keeps_it()
    {
        string dump = Path.Combine(Path.GetTempPath(), $"feedback-layout-{Guid.NewGuid():N}.json");
        using var service = new RunningService();
        try
        {
            using var game = GameProcess.Start(
                _output,
                ["--screen", "Menu", "--layout-dump", dump],
                name: "feedback",
                environment: new Dictionary<string, string?> { [VorlaFeedbackManager.BaseVariable] = service.Base });
            game.WaitForEvent("scene Menu");
            game.Focus();

            var layout = ParentsCornerWindow.Open(game, dump);
            ParentsCornerWindow.Click(game, layout, ParentsCornerWindow.CornerActions + "/FeedbackButton");
            game.WaitForEvent("popup FeedbackPopup shown");
            layout = LayoutFile.WaitForSettled(game, dump, SendButton);

            ParentsCornerWindow.Click(game, layout, EmailField);
            game.Type(Email);
            ParentsCornerWindow.Click(game, layout, MessageField);
            game.Type(FirstLine);
            game.Key("Return");
            game.Type(SecondLine);
            DateTimeOffset pressed = DateTimeOffset.UtcNow;
            ParentsCornerWindow.Click(game, layout, SendButton);

            Assert.Equal(Kept("feedback sent", Email.Length, 0), game.WaitForEvent("feedback "));
            var row = Assert.Single(service.Rows());
            Assert.Equal((Email, FirstLine + "\n" + SecondLine), (row.Email, row.Feedback));
            DateTimeOffset received = DateTimeOffset.Parse(row.ReceivedAt, CultureInfo.InvariantCulture);
            Assert.InRange(received, pressed.AddSeconds(-1), DateTimeOffset.UtcNow.AddSeconds(1));

            // The thank-you shows; the message has gone (the field keeps the keyboard: at most its caret shows), the address stays.
            Picture sent = ShotOfForm(game, "sent", layout, p => InkColumns(p, layout[MessageField]) <= CaretColumns, "the message cleared");
            Note(sent, layout);
            Assert.InRange(InkColumns(sent, layout[Status]), TextColumns, int.MaxValue);
            Assert.InRange(InkColumns(sent, layout[EmailField]), TextColumns, int.MaxValue);

            service.Stop();
            ParentsCornerWindow.Click(game, layout, MessageField);
            game.Type(Retry, delayMs: 150);
            ParentsCornerWindow.Click(game, layout, SendButton);

            Assert.Equal(Kept("feedback failed: no connection", Email.Length, Retry.Length), game.WaitForEvent("feedback "));
            Assert.Single(service.Rows());

            // Send takes clicks again (it looks as it did after the first answer), and the status has changed.
            Picture failed = ShotOfForm(
                game,
                "not-sent",
                layout,
                p => Differing(p, sent, layout[SendButton]) == 0 && Differing(p, sent, layout[Status]) > 0,
                "the form idle again with another status");
            Note(failed, layout);
            Assert.Equal(0, Differing(failed, sent, layout[EmailField]));
            Assert.InRange(InkColumns(failed, layout[MessageField]), TextColumns, int.MaxValue);
            Assert.InRange(InkColumns(failed, layout[Status]), TextColumns, int.MaxValue);

            // The events tell the lengths only, never what a parent typed.
            Assert.DoesNotContain(game.Events, e => e.Contains(Email, StringComparison.Ordinal) || e.Contains("13s", StringComparison.Ordinal));
            Assert.DoesNotContain(game.Lines, l => l.Text.StartsWith("error:", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(dump);
        }
    }

    private void Note(Picture picture, Dictionary<string, float[]> layout) =>
        _output.WriteLine($"{picture.Path}: text columns of the address {InkColumns(picture, layout[EmailField])}, message {InkColumns(picture, layout[MessageField])}, status {InkColumns(picture, layout[Status])}");

    private static string Kept(string outcome, int email, int message) =>
        string.Create(CultureInfo.InvariantCulture, $"{outcome}; form keeps {email} + {message} characters");

    /// <summary>
    /// Screenshots until one shows what the test waits for and the form's card is the same in the one before: the
    /// form drawn at rest, however slowly the frames come. Ends the game on a time-out.
    /// </summary>
    private static Picture ShotOfForm(GameProcess game, string label, Dictionary<string, float[]> layout, Func<Picture, bool> shows, string what)
    {
        var waited = Stopwatch.StartNew();
        Picture? previous = null;
        while (waited.Elapsed < ShotTimeout)
        {
            Picture shot = game.Screenshot(label);
            if (shows(shot) && previous is not null && Differing(shot, previous, layout[Card]) == 0)
            {
                return shot;
            }

            previous = shot;
            Thread.Sleep(100);
        }

        throw game.Fail($"No screenshot showed {what} at rest within {ShotTimeout.TotalSeconds:0} s; the last is {previous?.Path}.");
    }

    /// <summary>
    /// How many columns of the rectangle (clear of its outline) hold pixels in the colour of typed text: a line of
    /// text gives hundreds, a placeholder none, the caret of a focused empty field no more than <see cref="CaretColumns"/>.
    /// </summary>
    private static int InkColumns(Picture picture, float[] r)
    {
        const int inset = 10;
        var ink = Rgb.From(Palette.Text);
        int columns = 0;
        for (int x = (int)r[0] + inset; x < (int)(r[0] + r[2]) - inset; x++)
        {
            if (picture.Count(x, (int)r[1] + inset, 1, (int)r[3] - (2 * inset), ink, tolerance: 40) > 0)
            {
                columns++;
            }
        }

        return columns;
    }

    /// <summary>How many pixels of the rectangle differ between the two pictures by more than rounding.</summary>
    private static int Differing(Picture a, Picture b, float[] r)
    {
        int count = 0;
        for (int y = Math.Max(0, (int)r[1]); y < Math.Min(a.Height, (int)(r[1] + r[3])); y++)
        {
            for (int x = Math.Max(0, (int)r[0]); x < Math.Min(a.Width, (int)(r[0] + r[2])); x++)
            {
                if (a[x, y].DistanceTo(b[x, y]) > 8)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
