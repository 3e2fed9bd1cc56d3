/*
 * Checks what the feedback sender puts on the wire, which callback it calls and on which thread,
 * and what it logs. A test starts a loopback server or a ScriptedClient, gives its address or the
 * client to a SenderRig, sends, and steps the runtime until a callback is recorded, since outcomes
 * are delivered only while it steps. Many then linger, so that a wrong second callback or request
 * would be caught. The server is declared before the rig, so the rig is disposed first.
 * SettingTests covers the base address taken from the environment, and EndlessServer supplies a
 * reply that never finishes.
 */
using System.Text;
using System.Text.Json;
using Loopback;
using Platform;
using VorlaFeedback;
using VorlaStandardClasses;
using Xunit.Abstractions;

namespace FeedbackTests;

/// <summary>The feedback sender against a real HTTP server on a loopback port.</summary>
public class SenderTests(ITestOutputHelper output)
{
    /// <summary>
    /// Address, message and the exact JSON expected. Null is sent as an empty string, and accented
    /// letters and signs such as × go out as they are. The emoji, which lies outside the basic
    /// plane, goes out as its two surrogate escapes; the backslashes in these raw literals are real
    /// characters of the body.
    /// </summary>
    public static TheoryData<string?, string?, string> Bodies => new()
    {
        { "parent@example.org", "Lovely game", """{"email":"parent@example.org","feedback":"Lovely game"}""" },
        { string.Empty, string.Empty, """{"email":"","feedback":""}""" },
        { null, null, """{"email":"","feedback":""}""" },
        { "a+b@example.org", "She said \"7 x 8\" is \\ hard", """{"email":"a+b@example.org","feedback":"She said \"7 x 8\" is \\ hard"}""" },
        { "p@example.org", "Line one\nLine two\r\n\tend", """{"email":"p@example.org","feedback":"Line one\nLine two\r\n\tend"}""" },
        { "élève@école.fr", "Très bien! 7×8 ÷ 2 😀", """{"email":"élève@école.fr","feedback":"Très bien! 7×8 ÷ 2 \uD83D\uDE00"}""" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void One_post_carries_exactly_this_body_and_the_reply_reaches_success_once_on_the_main_thread(string? email, string? text, string expected)
    {
        using var server = LoopbackServer.Start(LoopbackServer.Reply(200, """{"stored":true,"id":7}"""));
        using var rig = new SenderRig(server.Base);
        // The tag is given because the rig otherwise uses the text as the tag, and one row has a
        // null text.
        rig.Send(email!, text!, tag: "one");
        rig.StepUntil(() => rig.Calls.Count > 0);
        rig.Linger();

        ReceivedRequest received = Assert.Single(server.Received);
        Assert.Equal(("POST", "/sendUserFB", "application/json"), (received.Method, received.Path, received.ContentType));
        // Compared as bytes, so a changed property order, an added space, a byte order mark or
        // another escaping fails here even where the JSON would mean the same.
        Assert.Equal(Encoding.UTF8.GetBytes(expected), received.Body);

        // Escaped or not, the service reads back what was typed.
        using JsonDocument parsed = JsonDocument.Parse(received.Body);
        Assert.Equal((email ?? string.Empty, text ?? string.Empty), (parsed.RootElement.GetProperty("email").GetString(), parsed.RootElement.GetProperty("feedback").GetString()));

        var call = Assert.Single(rig.Calls);
        Assert.Equal(("success", rig.SteppingThread), (call.Callback, call.Thread));
        var response = (HttpResponse)call.Value;
        Assert.Equal((200, """{"stored":true,"id":7}"""), (response.StatusCode, response.Body));
    }

    /// <summary>
    /// Status 0 means that nobody answers: the rig is then pointed at an unused port and the
    /// started server is left alone.
    /// </summary>
    [Theory]
    [InlineData(200, "Feedback sent: {bytes} bytes.")]
    [InlineData(503, "Feedback failed: status 503.")]
    [InlineData(0, "Feedback failed: no connection.")]
    public void The_log_says_sent_and_the_size_only_when_the_service_said_so_and_never_the_address_or_the_text(int status, string expected)
    {
        using var server = LoopbackServer.Start(LoopbackServer.Reply(status == 0 ? 200 : status, "{}"));
        using var rig = new SenderRig(status == 0 ? $"http://127.0.0.1:{LoopbackServer.UnusedPort()}" : server.Base);
        const string email = "private.parent@example.org";
        const string text = "My child loves the cogs";
        rig.Send(email, text);
        rig.StepUntil(() => rig.Calls.Count > 0);

        // Built separately from the send to learn the size the log should give. In the form shown
        // in Bodies this JSON takes 10 + 26 + 14 + 23 + 2 = 75 bytes, so the first row expects
        // "Feedback sent: 75 bytes."
        string body = new FeedbackData(email, text).ToJson();
        string[] messages = rig.Log.Entries.Select(e => e.Message).ToArray();
        // The "Feedback body" line is left out, as it depends on the build. What remains must be
        // this one outcome line; the failure rows hold no {bytes}, so Replace leaves them
        // unchanged.
        Assert.Equal([expected.Replace("{bytes}", Encoding.UTF8.GetByteCount(body).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)], messages.Where(m => m.StartsWith("Feedback ", StringComparison.Ordinal) && !m.StartsWith("Feedback body", StringComparison.Ordinal)));
        // Collects every message that gives away the sender's address, the words or the server's
        // address, at whatever log level.
        string[] telling = messages.Where(m => m.Contains(email, StringComparison.Ordinal) || m.Contains(text, StringComparison.Ordinal) || m.Contains("127.0.0.1", StringComparison.Ordinal)).ToArray();

        // Only a development build's debug log shows the body; a release build's log holds neither.
        Assert.Equal(VorlaDebug.OutputEnabled ? ["Feedback body: " + body] : [], telling);
    }

    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(303)]
    [InlineData(307)]
    [InlineData(308)]
    public void A_redirect_is_a_failure_and_the_other_address_never_receives_the_body(int status)
    {
        // Would answer 200, so a client that followed the redirect would end in success and leave
        // a trace in Received.
        using var elsewhere = LoopbackServer.Start(LoopbackServer.Reply(200, "{}"));
        using var server = LoopbackServer.Start(async (context, request, cancel) =>
        {
            // Set before Reply runs, because headers can no longer be changed once the response
            // has started.
            context.Response.Headers.Location = elsewhere.Base + "/sendUserFB";
            await LoopbackServer.Reply(status, string.Empty)(context, request, cancel);
        });
        using var rig = new SenderRig(server.Base);
        rig.Send("private.parent@example.org", "Secret words");
        rig.StepUntil(() => rig.Calls.Count > 0);
        rig.Linger();

        var call = Assert.Single(rig.Calls);
        var error = (RequestError)call.Value;
        // The status code survives in the error, but the kind is Redirect rather than Status, and
        // that decides the logged reason.
        Assert.Equal(("error", HttpErrorKind.Redirect, status, "redirect"), (call.Callback, error.Kind, error.StatusCode, VorlaFeedbackManager.FailureReason(error)));
        Assert.Single(server.Received);
        Assert.Empty(elsewhere.Received);
        Assert.Contains("Feedback failed: redirect.", rig.Log.Entries.Select(e => e.Message));
    }

    /// <summary>
    /// True announces a length up front, so the sender could refuse from the header alone; false
    /// sends chunks, where only counting what was read can reveal the size.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_answer_without_end_fails_as_too_large_and_is_not_read_much_past_the_cap(bool saysItsLength)
    {
        // An answer that goes on until the client stops reading: a gigabyte announced, or chunks without end. A bare
        // socket, not the web server: a web server's writes after the client has gone are dropped without a word until
        // its abort reaches the handler, which on a loaded machine counts gigabytes that were never sent.
        using var server = EndlessServer.Start(saysItsLength);
        // The 20 s time-out leaves a slow machine room to reach the size cap first. StepUntil
        // waits longer still, 30 s, so a time-out would arrive as a callback of the wrong kind
        // instead of ending the wait.
        using var rig = new SenderRig(server.Base, timeout: TimeSpan.FromSeconds(20));
        rig.Send("a@b.org", "hi");
        rig.StepUntil(() => rig.Calls.Count > 0, seconds: 30);
        rig.Linger();
        // Read after the first linger, so it includes what the server still managed to write in
        // that time; the second reading shows whether it kept going.
        long afterFailure = server.Written;
        rig.Linger(0.5);

        output.WriteLine($"The server wrote {afterFailure} bytes before the failure and {server.Written - afterFailure} after it.");
        var call = Assert.Single(rig.Calls);
        var error = (RequestError)call.Value;
        Assert.Equal(("error", HttpErrorKind.TooLarge, "reply too large"), (call.Callback, error.Kind, VorlaFeedbackManager.FailureReason(error)));

        // The server is stopped by the closed connection: what it wrote is the cap plus what the sockets hold.
        Assert.InRange(afterFailure, 0, 16L << 20);
        Assert.InRange(server.Written - afterFailure, 0, 16L << 20);
    }

    [Fact]
    public void A_submission_sent_again_after_a_failure_keeps_its_request_id_and_a_new_one_after_success_gets_another()
    {
        // One status per send below, in order. A sixth request, such as a retry made by the sender
        // itself, would find the queue empty and Dequeue would throw.
        var answers = new Queue<int>([503, 200, 200, 503, 200]);
        var client = new ScriptedClient(_ =>
        {
            lock (answers)
            {
                return Task.FromResult(new HttpResponse(answers.Dequeue(), "{}"));
            }
        });
        using var rig = new SenderRig("http://feedback.example", client);
        foreach (string text in new[] { "first", "first", "first", "second", "third" })
        {
            rig.Send("a@b.org", text);
            // Each send is finished before the next, because whether an id is reused depends on
            // how the previous one ended. The count may be taken after Send since callbacks come
            // only from a later step.
            int sent = rig.Calls.Count;
            rig.StepUntil(() => rig.Calls.Count > sent);
        }

        string[] ids = client.Requests.Select(r => r.Headers![VorlaFeedbackManager.RequestIdHeader]).ToArray();
        Assert.All(ids, id => Assert.True(Guid.TryParse(id, out _), id));

        // The retry of "first" is the same submission; "first" again after it was stored is a new one, and so is
        // "third", typed anew after "second" failed.
        Assert.Equal(ids[0], ids[1]);
        // With ids A, A, B, C, D the five requests hold four different ones.
        Assert.Equal(4, ids.Distinct().Count());
        Assert.All(client.Requests, r => Assert.Equal(VorlaFeedbackManager.MaxReplyBytes, r.MaxReplyBytes));
    }

    [Fact]
    public void The_default_sender_waits_ten_seconds_and_a_shorter_wait_can_be_given()
    {
        var client = new ScriptedClient(_ => Task.FromResult(new HttpResponse(200, "{}")));
        // No time-out is passed, so the rig uses the manager's parameterless constructor and the
        // default reaches the request.
        using var rig = new SenderRig("http://feedback.example:8080", client);
        rig.Send("a@b.org", "hi");
        rig.StepUntil(() => rig.Calls.Count > 0);

        HttpRequest request = Assert.Single(client.Requests);
        Assert.Equal((TimeSpan.FromSeconds(10), new Uri("http://feedback.example:8080/sendUserFB"), "POST"), (request.Timeout, request.Address, request.Method));
        Assert.Equal(TimeSpan.FromSeconds(0.5), new VorlaFeedbackManager(TimeSpan.FromSeconds(0.5)).Timeout);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(503)]
    [InlineData(0)]
    public void An_error_status_or_a_refused_connection_calls_error_once(int status)
    {
        using var server = LoopbackServer.Start(LoopbackServer.Reply(status == 0 ? 200 : status, """{"error":"down"}"""));
        string address = status == 0 ? $"http://127.0.0.1:{LoopbackServer.UnusedPort()}" : server.Base;
        using var rig = new SenderRig(address);
        rig.Send("a@b.org", "hi");
        rig.StepUntil(() => rig.Calls.Count > 0);
        rig.Linger();

        var call = Assert.Single(rig.Calls);
        Assert.Equal(("error", rig.SteppingThread), (call.Callback, call.Thread));
        var error = (RequestError)call.Value;
        // Holds for all rows: with a refused connection there was no status, and the error reports
        // 0.
        Assert.Equal(status, error.StatusCode);
        Assert.Equal(status == 0 ? HttpErrorKind.Network : HttpErrorKind.Status, error.Kind);
    }

    [Fact]
    public void A_service_that_never_answers_calls_error_once_after_the_time_out()
    {
        using var server = LoopbackServer.Start(LoopbackServer.NeverAnswer);
        using var rig = new SenderRig(server.Base, timeout: TimeSpan.FromSeconds(0.5));
        // Started before the send, so the measured wait cannot come out shorter than the real one.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        rig.Send("a@b.org", "hello?");
        rig.StepUntil(() => rig.Calls.Count > 0);
        TimeSpan waited = clock.Elapsed;
        rig.Linger(0.5);

        var call = Assert.Single(rig.Calls);
        Assert.Equal("error", call.Callback);
        Assert.True(((RequestError)call.Value).IsTimeout);
        // The 0.05 s below the time-out allows for timers that fire slightly early; an error
        // raised at once would still fail.
        Assert.True(waited >= TimeSpan.FromSeconds(0.45), $"The error came after {waited.TotalSeconds:0.00} s, before the time-out.");
        Assert.Single(server.Received);
    }

    [Fact]
    public void A_success_callback_that_throws_is_logged_and_error_is_not_called()
    {
        using var server = LoopbackServer.Start(LoopbackServer.Reply(200, "{}"));
        using var rig = new SenderRig(server.Base);
        // The rig records the success before it runs this action, so the call is listed although
        // the callback then throws.
        rig.Send("a@b.org", "hi", alsoOnSuccess: _ => throw new InvalidOperationException("the form fell over"));
        rig.StepUntil(() => rig.Calls.Count > 0);
        rig.Linger();

        // The whole list is compared, so an error callback following the exception would show as a
        // second entry.
        Assert.Equal(["success"], rig.Calls.Select(c => c.Callback));
        string logged = Assert.Single(rig.Log.Messages(LogLevel.Error));
        Assert.Contains("success callback failed", logged, StringComparison.Ordinal);
        Assert.Contains("the form fell over", logged, StringComparison.Ordinal);
    }

    [Fact]
    public void Several_sends_in_flight_each_reach_their_own_callbacks_whatever_order_the_answers_come_in()
    {
        // Holds every answer until all three requests are in, then answers the last first.
        var arrived = new List<(string Text, TaskCompletionSource Go)>();
        using var server = LoopbackServer.Start(async (context, request, cancel) =>
        {
            string text = JsonDocument.Parse(request.Body).RootElement.GetProperty("feedback").GetString()!;
            // Without asynchronous continuations, SetResult would run the waiting handler's reply
            // inside the loop and under the lock.
            var go = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (arrived)
            {
                arrived.Add((text, go));
                if (arrived.Count == 3)
                {
                    // Descending by text releases "two", then "three", then "one", which differs
                    // from the order sent. The 20 ms pauses spread the answers so that they tend
                    // to arrive in that order.
                    foreach (var waiting in arrived.OrderByDescending(a => a.Text))
                    {
                        waiting.Go.SetResult();
                        Thread.Sleep(20);
                    }
                }
            }

            // The server's cancellation ends the wait if the third request never arrives.
            await go.Task.WaitAsync(cancel);
            int status = text == "two" ? 500 : 200;
            await LoopbackServer.Reply(status, $$"""{"echo":"{{text}}"}""")(context, request, cancel);
        });
        using var rig = new SenderRig(server.Base);
        foreach (string text in new[] { "one", "two", "three" })
        {
            rig.Send("a@b.org", text);
        }

        rig.StepUntil(() => rig.Calls.Count == 3);
        rig.Linger();

        Assert.Equal(3, rig.Calls.Count);
        Assert.All(rig.Calls, c => Assert.Equal(rig.SteppingThread, c.Thread));
        // Sorted before comparing, because the order of arrival is not what is tested, only which
        // outcome belongs to which send.
        Assert.Equal(["one:success", "three:success", "two:error"], rig.Calls.Select(c => $"{c.Tag}:{c.Callback}").Order());
        foreach (var call in rig.Calls)
        {
            // The reply is found in both outcomes, as the failed one carries its response inside
            // the error. The echoed text must equal the tag, which proves that no answer reached
            // another send's callback.
            HttpResponse response = call.Value as HttpResponse ?? ((RequestError)call.Value).Response!;
            Assert.Equal($$"""{"echo":"{{call.Tag}}"}""", response.Body);
        }
    }

    /// <summary>
    /// The last row is a valid http address but has a query, and a path appended to it would become
    /// part of that query instead of the path.
    /// </summary>
    [Theory]
    [InlineData("ftp://feedback.example")]
    [InlineData("feedback.example")]
    [InlineData("/sendUserFB")]
    [InlineData("")]
    [InlineData("http://feedback.example?key=1")]
    public void A_base_that_is_not_an_absolute_http_address_is_refused_through_error_and_nothing_is_sent(string baseAddress)
    {
        var client = new ScriptedClient(_ => Task.FromResult(new HttpResponse(200, "{}")));
        using var rig = new SenderRig(baseAddress, client);
        rig.Send("a@b.org", "hi");
        // Nothing may be called from inside SendFeedback, even though this refusal needs no
        // network.
        Assert.Empty(rig.Calls); // later, on the main thread, as every outcome
        rig.StepUntil(() => rig.Calls.Count > 0);
        rig.Linger();

        var call = Assert.Single(rig.Calls);
        Assert.Equal("error", call.Callback);
        // The error names the environment variable, so whoever set it wrongly learns where to
        // look.
        Assert.Contains(VorlaFeedbackManager.BaseVariable, ((RequestError)call.Value).Message, StringComparison.Ordinal);
        Assert.Empty(client.Requests);
        Assert.DoesNotContain(rig.Log.Entries, e => e.Message.StartsWith("Feedback sent", StringComparison.Ordinal));
    }
}

/// <summary>The environment is shared by the whole process, so these run alone.</summary>
[CollectionDefinition(nameof(EnvironmentCollection), DisableParallelization = true)]
public sealed class EnvironmentCollection
{
}

/// <summary>
/// Runs in the collection that is not parallel, because these tests change a variable that other
/// managers in the process could read.
/// </summary>
[Collection(nameof(EnvironmentCollection))]
public class SettingTests
{
    /// <summary>
    /// Null removes the variable and gives the default. Surrounding spaces and a trailing slash are
    /// dropped, the latter so that the appended path does not start with two slashes. "nonsense" is
    /// kept as it is, since a bad base is refused only when something is sent.
    /// </summary>
    [Theory]
    [InlineData(null, VorlaFeedbackManager.LocalServiceBase)]
    [InlineData("https://feedback.example/api/", "https://feedback.example/api")]
    [InlineData(" http://feedback.example:9000 ", "http://feedback.example:9000")]
    [InlineData("nonsense", "nonsense")]
    public void The_base_address_comes_from_the_environment_and_defaults_to_the_local_service(string? variable, string expected)
    {
        string? before = Environment.GetEnvironmentVariable(VorlaFeedbackManager.BaseVariable);
        try
        {
            Environment.SetEnvironmentVariable(VorlaFeedbackManager.BaseVariable, variable);
            Assert.Equal(expected, new VorlaFeedbackManager().CLOUD_FUNCTION_FEEDBACK_BASE);
        }
        finally
        {
            // Restores the earlier value even when the assertion fails; a null here removes the
            // variable again.
            Environment.SetEnvironmentVariable(VorlaFeedbackManager.BaseVariable, before);
        }
    }
}

/// <summary>
/// Answers one request on a loopback port with a body that never ends, counting the bytes the system took from it;
/// a write fails once the client has closed the connection, which ends the answer.
/// </summary>
file sealed class EndlessServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which is known only after Start.
    /// </summary>
    private readonly System.Net.Sockets.TcpListener _listener = new(System.Net.IPAddress.Loopback, 0);
    private readonly Task _answering;
    /// <summary>
    /// Written by the answering task and read by the test's thread, hence the Interlocked access on
    /// both sides.
    /// </summary>
    private long _written;

    private EndlessServer(bool saysItsLength)
    {
        _listener.Start();
        Base = $"http://127.0.0.1:{((System.Net.IPEndPoint)_listener.LocalEndpoint).Port}";
        // Started last: the listener is already open, so a client can connect even before the task
        // reaches its accept.
        _answering = Task.Run(() => AnswerAsync(saysItsLength));
    }

    public string Base { get; }

    public long Written => Interlocked.Read(ref _written);

    public static EndlessServer Start(bool saysItsLength) => new(saysItsLength);

    /// <summary>
    /// Stopping the listener ends an accept that is still pending. The wait is limited to 5 s, so a
    /// task stuck on a connection cannot hang the test run.
    /// </summary>
    public void Dispose()
    {
        _listener.Stop();
        _answering.Wait(TimeSpan.FromSeconds(5));
    }

    private async Task AnswerAsync(bool saysItsLength)
    {
        try
        {
            using System.Net.Sockets.TcpClient client = await _listener.AcceptTcpClientAsync();
            using System.Net.Sockets.NetworkStream stream = client.GetStream();

            // The request's head, up to its blank line; the sender's small body is never read.
            var head = new List<byte>();
            // Reads single bytes so as to stop exactly behind the blank line; the count check
            // keeps a head shorter than four bytes from being compared.
            while (head.Count < 4 || !head.TakeLast(4).SequenceEqual("\r\n\r\n"u8.ToArray()))
            {
                int b = stream.ReadByte();
                // The client closed before its head was complete, so there is nobody to answer.
                if (b < 0)
                {
                    return;
                }

                head.Add((byte)b);
            }

            // Either 1,073,741,824 bytes are promised or no length is given. Each variant ends its
            // own line, and the \r\n after it in the response below forms the blank line that
            // closes the head.
            string length = saysItsLength ? $"Content-Length: {1L << 30}\r\n" : "Transfer-Encoding: chunked\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\n{length}\r\n"));
            byte[] spaces = new byte[64 * 1024];
            Array.Fill(spaces, (byte)' ');
            // A chunk is its size in hex, the data and a line end: "10000\r\n", 65,536 spaces and
            // "\r\n", 65,545 bytes together. The count in Written includes this framing.
            byte[] chunk = saysItsLength ? spaces : [.. Encoding.ASCII.GetBytes($"{spaces.Length:X}\r\n"), .. spaces, .. "\r\n"u8.ToArray()];
            while (true)
            {
                await stream.WriteAsync(chunk);
                // Added only once the write has completed, so a write that fails is not counted.
                Interlocked.Add(ref _written, chunk.Length);
            }
        }
        catch (Exception ex) when (ex is IOException or System.Net.Sockets.SocketException or ObjectDisposedException)
        {
            // The client hung up, as it should, or the test ended.
        }
    }
}
