/*
 * Drives the feedback form inside a headless game: the tests click, tab and type as a player
 * would, then check the status text, the focus, the event lines and the requests that were sent.
 * Open starts the game at its menu with a HeldClient in place of the network, so a request stays
 * in flight until the test calls Answer or Fail. A test that sends first waits for the request to
 * be listed, because it is made in the background, then settles it and waits for the outcome
 * before reading the results. Each test disposes the game that Open hands it.
 */
using GameKit;
using GameTexts;
using Platform;
using TimesTablesApp.Screens;
using VorlaFeedback;
using VorlaPopupManager;

namespace FeedbackTests;

/// <summary>The feedback form as the game shows it, its requests held until the test answers them.</summary>
public class FormTests
{
    /// <summary>
    /// The node path that the field, button and status lookups are built on; moving the card in the
    /// popup's tree breaks them together.
    /// </summary>
    private const string Card = "PopUps/CustomContent/FeedbackPopup/Holder/Card";

    private static (HeadlessGame Game, FeedbackPopup Form) Open(HeldClient client)
    {
        HeadlessGame game = HeadlessGame.Start("Menu", width: 1280, height: 720, http: client);
        FeedbackPopup form = Popups.OpenFeedback()!;
        // Half a second of game time passes before the test gets the form, so its input does not
        // meet a popup that has only just been opened.
        game.Seconds(0.5);
        return (game, form);
    }

    /// <summary>
    /// Typed keys go to the focused field, so each field is clicked before its text is typed. The
    /// message comes last and keeps the focus.
    /// </summary>
    private static void Fill(HeadlessGame game, string email, string message)
    {
        game.Click(Card + "/EmailField");
        game.Type(email);
        game.Click(Card + "/MessageField");
        game.Type(message);
    }

    [Fact]
    public void A_parent_fills_in_the_form_by_keyboard_and_send_waits_while_the_request_is_on_its_way()
    {
        var client = new HeldClient();
        (HeadlessGame game, FeedbackPopup form) = Open(client);
        using var _ = game;
        Assert.Contains("popup FeedbackPopup shown", game.Events);

        // The keyboard starts in the address; Tab goes on to the message, where Return starts a new line.
        Assert.Equal<Selectable?>(form.EmailField, game.Focused);
        game.Type("parent@example.org");
        game.Press(Key.Tab);
        game.Type("Great game");
        game.Press(Key.Return);
        game.Type("Thanks!");
        Assert.Equal(("parent@example.org", "Great game\nThanks!"), (game.Text(Card + "/EmailField"), game.Text(Card + "/MessageField")));

        // Two tabs lead from the message to the send button, so there is one other stop between
        // them.
        game.Press(Key.Tab);
        game.Press(Key.Tab);
        Assert.Equal(form.SendButton, game.Focused);
        game.Press(Key.Return);

        Assert.Equal(Texts.Get(TextName.Sending), game.Text(Card + "/Status"));
        Assert.False(form.SendButton!.Interactable);
        // A click on a disabled button throws in this harness, which proves the mouse cannot send
        // twice; the Return after it tries the same from the keyboard, where the button still has
        // the focus.
        Assert.Throws<InvalidOperationException>(() => game.Click(Card + "/SendButton"));
        game.Press(Key.Return);
        game.WaitForBackground(() => client.Requests.Count > 0, 10, "the request");
        // The extra frames give a second request, caused by that Return, time to show before
        // exactly one is asserted.
        game.Frames(5);
        HttpRequest request = Assert.Single(client.Requests);
        Assert.DoesNotContain(game.Log.Entries, e => e.Message.StartsWith("Feedback sent", StringComparison.Ordinal));
        Assert.Equal("""{"email":"parent@example.org","feedback":"Great game\nThanks!"}""", request.Body);

        client.Answer(new HttpResponse(200, """{"stored":true,"id":1}"""));
        game.WaitForBackground(() => !form.IsSending, 10, "the answer");
        Assert.Equal(Texts.Get(TextName.Thanks), game.Text(Card + "/Status"));
        Assert.Single(game.Log.Entries, e => e.Message.StartsWith("Feedback sent", StringComparison.Ordinal));
        Assert.True(form.SendButton.Interactable);
        // Success empties the message but keeps the address, ready for another note.
        Assert.Equal((string.Empty, "parent@example.org"), (form.MessageField!.Text, form.EmailField!.Text));
        Assert.Equal(form.SendButton, game.Focused);
        Assert.Equal("feedback sent; form keeps 18 + 0 characters", Assert.Single(game.Events, e => e.StartsWith("feedback ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The ways a send can fail here. Two arrive as ordinary responses with a status that is not a
    /// success, the others as exceptions from the client, and the form has to explain both kinds.
    /// </summary>
    public enum Outcome
    {
        ErrorStatus,
        NoConnection,
        TimedOut,
        Redirected,
        ReplyTooLarge,
    }

    /// <summary>
    /// Each row pairs an outcome with a part of the sentence the parent reads and with the shorter
    /// reason written to the event line.
    /// </summary>
    [Theory]
    [InlineData(Outcome.ErrorStatus, "answered with status 503", "status 503")]
    [InlineData(Outcome.NoConnection, "no connection", "no connection")]
    [InlineData(Outcome.TimedOut, "did not answer in time", "time-out")]
    [InlineData(Outcome.Redirected, "pointed to another address", "redirect")]
    [InlineData(Outcome.ReplyTooLarge, "answer too large", "reply too large")]
    public void A_failed_send_says_why_and_keeps_what_was_typed(Outcome outcome, string says, string reason)
    {
        var client = new HeldClient();
        (HeadlessGame game, FeedbackPopup form) = Open(client);
        using var _ = game;
        Fill(game, "mum@example.org", "The music is too loud");
        game.Click("Send");
        game.WaitForBackground(() => client.Requests.Count == 1, 10, "the request");

        switch (outcome)
        {
            case Outcome.ErrorStatus:
                client.Answer(new HttpResponse(503, """{"error":"busy"}""", reasonPhrase: "Service Unavailable"));
                break;
            case Outcome.NoConnection:
                client.Fail(new HttpRequestException("Connection refused"));
                break;
            case Outcome.Redirected:
                client.Answer(new HttpResponse(307, string.Empty, new Dictionary<string, string> { ["Location"] = "http://elsewhere.example/" }));
                break;
            case Outcome.ReplyTooLarge:
                client.Fail(new RequestError(HttpErrorKind.TooLarge, "The answer was longer than 65536 bytes; it was not read."));
                break;
            // TimedOut lands here, as the one outcome without a case of its own.
            default:
                client.Fail(new TimeoutException());
                break;
        }

        game.WaitForBackground(() => !form.IsSending, 10, "the failure");
        Assert.Contains(says, game.Text(Card + "/Status"), StringComparison.Ordinal);
        Assert.Equal(("mum@example.org", "The music is too loud"), (form.EmailField!.Text, form.MessageField!.Text));
        Assert.True(form.SendButton!.Interactable);
        Assert.Equal($"feedback failed: {reason}; form keeps 15 + 21 characters", Assert.Single(game.Events, e => e.StartsWith("feedback ", StringComparison.Ordinal)));

        // Typing again clears the old news (here a letter typed and taken back, so the words stay the same);
        // sending again is one press away, as the same submission for the service, which may have kept the first.
        game.Click(Card + "/MessageField");
        game.Type("!");
        Assert.Equal(string.Empty, game.Text(Card + "/Status"));
        game.Press(Key.Backspace);
        game.Click("Send");
        game.WaitForBackground(() => client.Requests.Count == 2, 10, "the second request");
        // An equal id on both requests is what lets the service recognise the second as a repeat.
        // The backspace above matters, since the retry is meant to carry unchanged text.
        Assert.Equal(client.Requests[0].Headers![VorlaFeedbackManager.RequestIdHeader], client.Requests[1].Headers![VorlaFeedbackManager.RequestIdHeader]);
    }

    /// <summary>
    /// The first row shows that an empty address is no fault by itself, since only the blank
    /// message is reported. "mum@example" has an @ but is still refused, as its domain has no dot.
    /// </summary>
    [Theory]
    [InlineData("", "   ", TextName.EmptyMessage)]
    [InlineData("mum at example", "Hello", TextName.BadEmail)]
    [InlineData("mum@example", "Hello", TextName.BadEmail)]
    public void A_form_not_ready_to_go_says_what_is_missing_and_sends_nothing(string email, string message, TextName says)
    {
        var client = new HeldClient();
        (HeadlessGame game, FeedbackPopup form) = Open(client);
        using var _ = game;
        Fill(game, email, message);
        game.Click("Send");
        game.Frames(5);

        Assert.Equal(Texts.Get(says), game.Text(Card + "/Status"));
        Assert.Empty(client.Requests);
        Assert.DoesNotContain(game.Log.Entries, e => e.Message.StartsWith("Feedback sent", StringComparison.Ordinal));
        Assert.Equal(message, form.MessageField!.Text);

        // The caret goes to the field to mend, so the next keys land there, and the note goes once they do.
        TextField mend = says == TextName.EmptyMessage ? form.MessageField : form.EmailField!;
        Assert.Equal<Selectable?>(mend, game.Focused);
        string before = mend.Text;
        game.Type("x");
        // The new letter lands after the existing text, so the focus must leave the caret at the
        // end and must not select the text: "   " becomes "   x".
        Assert.Equal(before + "x", mend.Text);
        Assert.Equal(string.Empty, game.Text(Card + "/Status"));
    }

    /// <summary>
    /// Differs from the refusals above in that no mouse is used, so the focus ring has to stay
    /// visible when the form moves the focus from the button to the message.
    /// </summary>
    [Fact]
    public void Send_from_the_keyboard_with_no_message_puts_the_caret_in_the_message_with_its_ring()
    {
        var client = new HeldClient();
        (HeadlessGame game, FeedbackPopup form) = Open(client);
        using var _ = game;
        game.Type("dad@example.org");
        game.Press(Key.Tab);
        game.Press(Key.Tab);
        game.Press(Key.Tab);
        Assert.Equal(form.SendButton, game.Focused);
        game.Press(Key.Return);
        Assert.Equal(Texts.Get(TextName.EmptyMessage), game.Text(Card + "/Status"));
        Assert.Equal<Selectable?>(form.MessageField, game.Focused);
        Assert.True(game.Runtime.Ui.FocusVisible);
        game.Type("Hello");
        Assert.Equal(("dad@example.org", "Hello"), (form.EmailField!.Text, form.MessageField!.Text));
    }

    [Fact]
    public void Closing_the_form_while_it_sends_is_fine_when_the_answer_comes_later()
    {
        var client = new HeldClient();
        (HeadlessGame game, FeedbackPopup form) = Open(client);
        using var _ = game;
        Fill(game, string.Empty, "No address, just thanks");
        game.Click("Send");
        game.WaitForBackground(() => client.Requests.Count == 1, 10, "the request");
        game.Click("Close");
        game.Seconds(0.5);
        // The form must be gone before the request is answered, otherwise the late answer would
        // meet a live form and the test would prove nothing.
        Assert.False(form.IsAlive);
        Assert.Empty(PopUpManager.Instance!.Registered);

        client.Answer(new HttpResponse(200, "{}"));

        // The events line is all that shows the answer arriving at a closed form.
        game.WaitForBackground(() => game.Events.Contains("feedback sent; form closed"), 10, "the answer");
        Assert.Empty(game.Errors);
        // The request goes out with an empty address, so the address is optional and is sent as ""
        // rather than left out.
        Assert.Equal("""{"email":"","feedback":"No address, just thanks"}""", client.Requests.Single().Body);
    }
}

/// <summary>A client that holds each request until the test answers or fails it, oldest first.</summary>
internal sealed class HeldClient : IHttpClient
{
    /// <summary>
    /// Also serves as the lock for both collections, so a request and its pending answer are added
    /// as one step.
    /// </summary>
    private readonly List<HttpRequest> _requests = new();
    private readonly Queue<TaskCompletionSource<HttpResponse>> _waiting = new();

    /// <summary>
    /// Hands out a copy made under the lock, so a test can enumerate it while the background adds
    /// more.
    /// </summary>
    public IReadOnlyList<HttpRequest> Requests
    {
        get
        {
            lock (_requests)
            {
                return _requests.ToArray();
            }
        }
    }

    /// <summary>
    /// The cancellation token is not observed: a held request ends only through Answer or Fail.
    /// </summary>
    public Task<HttpResponse> SendAsync(HttpRequest request, CancellationToken cancellation)
    {
        // Makes the sender's continuation run elsewhere, so that Answer and Fail return at once
        // and do not run the sender's code on the test's thread.
        var answer = new TaskCompletionSource<HttpResponse>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_requests)
        {
            _requests.Add(request);
            _waiting.Enqueue(answer);
        }

        return answer.Task;
    }

    public void Answer(HttpResponse response) => Next().SetResult(response);

    public void Fail(Exception failure) => Next().SetException(failure);

    /// <summary>
    /// Takes the oldest pending answer. With none waiting, Dequeue throws
    /// InvalidOperationException, so a test must see the request in Requests before it settles it.
    /// </summary>
    private TaskCompletionSource<HttpResponse> Next()
    {
        lock (_requests)
        {
            return _waiting.Dequeue();
        }
    }
}
