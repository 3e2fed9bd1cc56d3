/*
 * Drives the game's feedback form through a headless game and checks both ends of the trip: the
 * status text the player sees and the rows in the service's database file. Each test starts a real
 * service, points the form's manager at an address, types and clicks, then waits until the form is
 * no longer sending before it asserts. The first test talks to the service directly and then stops
 * it; the second puts a relay in between that loses one answer.
 */
using GameKit;
using GameTexts;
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
        // The service picks its port when it starts, so the address has to be set here, before the
        // first send.
        VorlaFeedbackManager.Instance!.CLOUD_FUNCTION_FEEDBACK_BASE = service.Base;
        FeedbackPopup form = Popups.OpenFeedback()!;
        game.Seconds(0.5);

        game.Click(Card + "/EmailField");
        game.Type("dad@example.org");
        game.Click(Card + "/MessageField");
        game.Type("Our son asks for the 7 times table");
        // Return in the message field must add a line break and not send: the stored row below
        // holds both lines joined by \n.
        game.Press(Key.Return);
        game.Type("every evening. Merci!");
        game.Click("Send");
        game.WaitForBackground(() => !form.IsSending, 15, "the service's answer");

        Assert.Equal(Texts.Get(TextName.Thanks), game.Text(Card + "/Status"));
        var row = Assert.Single(service.Rows());
        Assert.Equal(("dad@example.org", "Our son asks for the 7 times table\nevery evening. Merci!"), (row.Email, row.Feedback));

        // Only the listener goes away; the database file stays until disposal, so the rows can
        // still be counted below.
        service.Stop();
        game.Click(Card + "/MessageField");
        game.Type("Second thoughts");
        game.Click("Send");
        game.WaitForBackground(() => !form.IsSending, 15, "the failure");

        Assert.Contains("no connection", game.Text(Card + "/Status"), StringComparison.Ordinal);
        // The address was typed only once, so it outlived the successful send, while the first
        // message is gone from the field and only the new text is left.
        Assert.Equal(("dad@example.org", "Second thoughts"), (form.EmailField!.Text, form.MessageField!.Text));
        Assert.Single(service.Rows());
    }

    [Fact]
    public void A_send_whose_answer_was_lost_is_stored_once_when_the_parent_sends_again()
    {
        // Passes each request on to the real service; the first answer is lost on its way back, as when the
        // connection breaks after the service has stored the feedback.
        using var service = new RunningService();
        // Declared before the relay and so disposed after it, because the relay's handler uses
        // this client.
        using var forward = new HttpClient();
        int passed = 0;
        using var relay = Loopback.LoopbackServer.Start(async (context, request, cancel) =>
        {
            using var onward = new HttpRequestMessage(HttpMethod.Post, service.Base + request.Path) { Content = new ByteArrayContent(request.Body) };
            onward.Content.Headers.TryAddWithoutValidation("Content-Type", request.ContentType ?? string.Empty);
            // The id must travel on with the request. It is what lets the service recognise the
            // second send as a repeat.
            onward.Headers.TryAddWithoutValidation(VorlaFeedbackManager.RequestIdHeader, context.Request.Headers[VorlaFeedbackManager.RequestIdHeader].ToString());
            using HttpResponseMessage answer = await forward.SendAsync(onward, cancel);
            // The service's answer has already been awaited here, so the row is stored before the
            // connection is cut. Request 1 is aborted, request 2 gets its answer passed back.
            if (Interlocked.Increment(ref passed) == 1)
            {
                context.Abort();
                return;
            }

            context.Response.StatusCode = (int)answer.StatusCode;
            await context.Response.Body.WriteAsync(await answer.Content.ReadAsByteArrayAsync(cancel), cancel);
        });
        using HeadlessGame game = HeadlessGame.Start("Menu", http: SystemHttpClient.Shared);
        VorlaFeedbackManager.Instance!.CLOUD_FUNCTION_FEEDBACK_BASE = relay.Base;
        FeedbackPopup form = Popups.OpenFeedback()!;
        game.Seconds(0.5);

        game.Click(Card + "/EmailField");
        game.Type("mum@example.org");
        game.Click(Card + "/MessageField");
        game.Type("Please add the 13 times table");
        game.Click("Send");
        game.WaitForBackground(() => !form.IsSending, 15, "the lost answer");
        Assert.Contains("no connection", game.Text(Card + "/Status"), StringComparison.Ordinal);
        Assert.Single(service.Rows());

        // Nothing is retyped: the form must still hold the text and send it under the id of the
        // lost attempt, or a second row would appear.
        game.Click("Send");
        game.WaitForBackground(() => !form.IsSending, 15, "the second answer");

        Assert.Equal(Texts.Get(TextName.Thanks), game.Text(Card + "/Status"));
        // Two requests reached the service, so the single row comes from the repeated id and not
        // from a send that never left.
        Assert.Equal(2, passed);
        var row = Assert.Single(service.Rows());
        Assert.Equal(("mum@example.org", "Please add the 13 times table"), (row.Email, row.Feedback));
    }
}
