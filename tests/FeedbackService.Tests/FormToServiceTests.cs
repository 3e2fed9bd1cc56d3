/*
 * Connects the game's form to a running feedback service and follows one submission into the
 * database, then stops the service and tries another. Both halves share one test because the
 * second builds on the first: the address must still be in the form and the stored row must remain
 * the only one.
 */
using GameKit;
using Platform;
using TimesTablesApp.Screens;
using VorlaFeedback;

namespace FeedbackServiceTests;

/// <summary>The whole way: typed into the game's form, sent over loopback, kept in the service's database.</summary>
public class FormToServiceTests
{
    private const string Card = "PopUps/CustomContent/FeedbackPopup/Holder/Card";

    [Fact]
    public void Feedback_typed_in_the_form_arrives_in_the_database_and_with_the_service_stopped_the_form_says_so_and_keeps_the_text()
    {
        using var service = new RunningService();
        using HeadlessGame game = HeadlessGame.Start("Menu", http: SystemHttpClient.Shared);
        // The service picks a free port when it starts, so the address is known only now; it has
        // to be set before the form sends.
        VorlaFeedbackManager.Instance!.CLOUD_FUNCTION_FEEDBACK_BASE = service.Base;
        FeedbackPopup form = Popups.OpenFeedback()!;
        game.Seconds(0.5);

        game.Click(Card + "/EmailField");
        game.Type("dad@example.org");
        game.Click(Card + "/MessageField");
        game.Type("Our son asks for the 7 times table");
        game.Press(Key.Return);
        game.Type("every evening. Merci!");
        game.Click("Send");
        game.WaitForBackground(() => !form.IsSending, 15, "the service's answer");

        Assert.Equal(FeedbackPopup.ThanksText, game.Text(Card + "/Status"));
        var row = Assert.Single(service.Rows());
        Assert.Equal(("dad@example.org", "Our son asks for the 7 times table\nevery evening. Merci!"), (row.Email, row.Feedback));

        service.Stop();
        // The first success emptied the message, so the field will hold just the new text.
        game.Click(Card + "/MessageField");
        game.Type("Second thoughts");
        game.Click("Send");
        game.WaitForBackground(() => !form.IsSending, 15, "the failure");

        Assert.Contains("no connection", game.Text(Card + "/Status"), StringComparison.Ordinal);
        Assert.Equal(("dad@example.org", "Second thoughts"), (form.EmailField!.Text, form.MessageField!.Text));
        Assert.Single(service.Rows());
    }
}
