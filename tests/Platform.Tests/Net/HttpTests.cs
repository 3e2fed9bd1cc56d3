/*
 * Runs Runtime.Http.Send end to end, through SystemHttpClient against a loopback server and
 * through scripted clients that hang, throw or answer at once. A test builds a Rig around a
 * client, sends a request and steps frames until the result is in. Continuations run inside those
 * steps, so a request that is sent but not stepped records nothing. Several tests then step some
 * frames more, which is what would expose a continuation running twice. The Rig holds the
 * outcomes, response and error that the assertions read.
 */
using System.Diagnostics;
using Loopback;
using Platform;
using Platform.Tests.Core;

namespace Platform.Tests.Net;

/// <summary>The runtime's HTTP against a real server on a loopback port, and against clients that misbehave.</summary>
public class HttpTests
{
    /// <summary>
    /// Each value picks both what the server does and which address is used. Refused differs from
    /// NeverAnswers only in the address.
    /// </summary>
    public enum Failure
    {
        ServerError,
        NotFound,
        Refused,
        NeverAnswers,
    }

    /// <summary>A runtime with the given client, whose outcomes are recorded with the thread they ran on.</summary>
    private sealed class Rig : IDisposable
    {
        private readonly Harness _harness;

        public Rig(IHttpClient client)
        {
            _harness = new Harness(client);
            // The thread that builds the rig must also be the one that steps it. Comparing this id
            // with the recorded ones shows that a continuation ran inside a step and not on a pool
            // thread.
            SteppingThread = Environment.CurrentManagedThreadId;
        }

        public Runtime Runtime => _harness.Runtime;

        public IEnumerable<string> Errors => _harness.Errors;

        public int SteppingThread { get; }

        /// <summary>
        /// A list and not a flag, so a continuation that runs twice, or both of a pair running,
        /// shows up as an extra entry.
        /// </summary>
        public List<(string Outcome, int Thread)> Outcomes { get; } = new();

        public HttpResponse? Response { get; private set; }

        public RequestError? Error { get; private set; }

        /// <summary>
        /// Both continuations store their result before adding the outcome, so a wait on
        /// Outcomes.Count finds Response or Error already set.
        /// </summary>
        public void Send(HttpRequest request) => Runtime.Http.Send(request).Then(
            response =>
            {
                Response = response;
                Outcomes.Add(("success", Environment.CurrentManagedThreadId));
            },
            error =>
            {
                Error = error;
                Outcomes.Add(("failure", Environment.CurrentManagedThreadId));
            });

        /// <summary>Steps frames (real time passing) until the condition holds.</summary>
        public void StepUntil(Func<bool> condition, double seconds = 10)
        {
            var clock = Stopwatch.StartNew();
            while (!condition())
            {
                // Checked before each step, so an answer that does not come fails the test instead
                // of looping forever. A condition that already holds returns without a step.
                Assert.True(clock.Elapsed.TotalSeconds < seconds, $"Nothing came back within {seconds} s.");
                // Sleeps only while nothing is queued for the main thread, which gives the network
                // time to answer without spinning. Queued work is stepped at once.
                if (Runtime.MainThread.IsEmpty)
                {
                    Thread.Sleep(2);
                }

                Runtime.Step();
            }
        }

        public void Dispose() => _harness.Dispose();
    }

    /// <summary>
    /// The é makes the body's encoding matter: 9 characters become 10 bytes in UTF-8.
    /// </summary>
    private static HttpRequest Post(string address, TimeSpan? timeout = null) =>
        new(new Uri(address), "POST") { Body = "{\"a\":\"é\"}", ContentType = "application/json", Timeout = timeout ?? TimeSpan.FromSeconds(10) };

    [Fact]
    public void An_answer_of_200_reaches_the_success_continuation_on_the_stepping_thread_with_its_body_and_headers()
    {
        using var server = LoopbackServer.Start(async (context, _, cancel) =>
        {
            // Set before Reply, because headers cannot be changed once the response has started.
            context.Response.Headers["X-Reply"] = "yes";
            await LoopbackServer.Reply(200, "{\"ok\":true}")(context, null!, cancel);
        });
        using var rig = new Rig(SystemHttpClient.Shared);
        rig.Send(Post(server.Base + "/path"));
        rig.StepUntil(() => rig.Outcomes.Count > 0);
        // A success delivered twice would add a second entry during these frames and break the
        // next assertion.
        rig.Runtime.StepFrames(3);

        Assert.Equal([("success", rig.SteppingThread)], rig.Outcomes);
        // The server sends X-Reply and the test asks for x-reply, so the lookup must ignore case.
        Assert.Equal((200, "{\"ok\":true}", "yes"), (rig.Response!.StatusCode, rig.Response.Body, rig.Response.Headers["x-reply"]));
        ReceivedRequest received = Assert.Single(server.Received);
        Assert.Equal(("POST", "/path", "application/json"), (received.Method, received.Path, received.ContentType));
        Assert.Equal("{\"a\":\"é\"}"u8.ToArray(), received.Body);
    }

    [Theory]
    [InlineData(Failure.ServerError, HttpErrorKind.Status, 500)]
    [InlineData(Failure.NotFound, HttpErrorKind.Status, 404)]
    [InlineData(Failure.Refused, HttpErrorKind.Network, 0)]
    [InlineData(Failure.NeverAnswers, HttpErrorKind.Timeout, 0)]
    public void Each_failure_reaches_the_failure_continuation_once_and_says_what_it_was(Failure failure, HttpErrorKind kind, int status)
    {
        // Refused falls into the last arm too. Its server runs but is not contacted, since the
        // address below points at an unused port.
        using var server = LoopbackServer.Start(failure switch
        {
            Failure.ServerError => LoopbackServer.Reply(500, "{\"error\":\"boom\"}"),
            Failure.NotFound => LoopbackServer.Reply(404, string.Empty),
            _ => LoopbackServer.NeverAnswer,
        });
        string address = failure == Failure.Refused ? $"http://127.0.0.1:{LoopbackServer.UnusedPort()}" : server.Base;
        using var rig = new Rig(SystemHttpClient.Shared);
        // Half a second is what ends the NeverAnswers case, well inside the 10 seconds StepUntil
        // allows.
        rig.Send(Post(address, TimeSpan.FromSeconds(0.5)));
        rig.StepUntil(() => rig.Outcomes.Count > 0);
        rig.Runtime.StepSeconds(0.2);

        Assert.Equal([("failure", rig.SteppingThread)], rig.Outcomes);
        RequestError error = rig.Error!;
        Assert.Equal((kind, status), (error.Kind, error.StatusCode));
        // Status failures count as HTTP errors, while Network and Timeout count as network errors
        // and carry status 0.
        Assert.Equal(kind == HttpErrorKind.Status, error.IsHttpError);
        Assert.Equal(kind != HttpErrorKind.Status, error.IsNetworkError);
        if (failure == Failure.ServerError)
        {
            // The body of a failed answer stays reachable through the error, and ServerMessage is
            // the standard phrase for 500, not text from the body.
            Assert.Equal(("Internal Server Error", "{\"error\":\"boom\"}"), (error.ServerMessage, error.Response!.Body));
        }
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(1, true, true)]
    public void An_answer_up_to_the_cap_is_read_whole_and_one_byte_more_fails_as_too_large(int over, bool chunked, bool fails)
    {
        const int cap = 1000;
        // With a cap of 1000 this is 499 letters of two bytes plus two quotes, exactly 1000 bytes
        // but only 501 characters. One space more makes 1001 bytes, so a cap counted in characters
        // would miss it.
        string body = "\"" + new string('é', (cap - 2) / 2) + "\"" + new string(' ', over);
        using var server = LoopbackServer.Start(async (context, _, cancel) =>
        {
            byte[] bytes = System.Text.Encoding.UTF8.GetBytes(body);
            // Without a length header the client cannot know the size beforehand and has to count
            // the bytes as it reads them.
            if (!chunked)
            {
                context.Response.ContentLength = bytes.Length;
            }

            await context.Response.Body.WriteAsync(bytes, cancel);
        });
        using var rig = new Rig(SystemHttpClient.Shared);
        rig.Send(new HttpRequest(new Uri(server.Base + "/")) { MaxReplyBytes = cap });
        rig.StepUntil(() => rig.Outcomes.Count > 0);

        Assert.Equal(fails ? "failure" : "success", Assert.Single(rig.Outcomes).Outcome);
        if (fails)
        {
            Assert.Equal((HttpErrorKind.TooLarge, false), (rig.Error!.Kind, rig.Error.IsNetworkError));
        }
        else
        {
            Assert.Equal(body, rig.Response!.Body);
        }
    }

    [Theory]
    [InlineData(301)]
    [InlineData(307)]
    [InlineData(308)]
    public void A_redirect_is_not_followed_and_fails_with_its_status(int status)
    {
        using var server = LoopbackServer.Start(async (context, request, cancel) =>
        {
            // Other paths than /moved answer 200, so a client that followed the redirect would end
            // in success and leave a second path in Received.
            context.Response.Headers.Location = request.Path == "/moved" ? "/elsewhere" : "/moved";
            await LoopbackServer.Reply(request.Path == "/moved" ? status : 200, "{}")(context, request, cancel);
        });
        using var rig = new Rig(SystemHttpClient.Shared);
        rig.Send(Post(server.Base + "/moved"));
        rig.StepUntil(() => rig.Outcomes.Count > 0);

        Assert.Equal((HttpErrorKind.Redirect, status), (rig.Error!.Kind, rig.Error.StatusCode));
        Assert.Equal(["/moved"], server.Received.Select(r => r.Path));
    }

    [Fact]
    public void Request_headers_are_sent_as_given()
    {
        // The server echoes the header it received, so the response body shows what was really
        // sent. A missing header would give an empty body.
        using var server = LoopbackServer.Start(async (context, request, cancel) =>
            await LoopbackServer.Reply(200, context.Request.Headers["Idempotency-Key"].ToString())(context, request, cancel));
        using var rig = new Rig(SystemHttpClient.Shared);
        rig.Send(new HttpRequest(new Uri(server.Base + "/")) { Headers = new Dictionary<string, string> { ["Idempotency-Key"] = "key-1" } });
        rig.StepUntil(() => rig.Outcomes.Count > 0);

        Assert.Equal("key-1", rig.Response!.Body);
    }

    [Fact]
    public void A_client_that_ignores_the_time_out_is_given_up_on_and_one_that_throws_at_once_still_fails_later()
    {
        // This task never completes and ScriptedClient passes no cancellation on, so the time-out
        // has to be enforced outside the client.
        using var hanging = new Rig(new ScriptedClient(_ => new TaskCompletionSource<HttpResponse>().Task));
        hanging.Send(Post("http://127.0.0.1:9/", TimeSpan.FromSeconds(0.3)));
        hanging.StepUntil(() => hanging.Outcomes.Count > 0, seconds: 5);
        Assert.Equal(HttpErrorKind.Timeout, hanging.Error!.Kind);

        // This throws straight out of SendAsync instead of returning a failed task. Send must
        // neither let it escape nor run the failure continuation before a frame is stepped.
        using var throwing = new Rig(new ScriptedClient(_ => throw new InvalidOperationException("broken client")));
        throwing.Send(Post("http://127.0.0.1:9/"));
        Assert.Empty(throwing.Outcomes);
        throwing.StepUntil(() => throwing.Outcomes.Count > 0);
        Assert.Equal(HttpErrorKind.Other, throwing.Error!.Kind);
        Assert.Contains("broken client", throwing.Error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Continuations_attached_after_the_answer_came_run_once_on_a_later_frame_and_only_one_pair_is_taken()
    {
        using var rig = new Rig(new ScriptedClient(_ => Task.FromResult(new HttpResponse(204, string.Empty))));
        HttpPending pending = rig.Runtime.Http.Send(Post("http://127.0.0.1:9/"));
        // The answer is complete before any continuation is attached, so the wait goes by IsDone
        // and not by an outcome.
        rig.StepUntil(() => pending.IsDone);

        int successes = 0;
        pending.Then(_ => successes++, _ => Assert.Fail("no failure expected"));
        // Then must not run the continuation on the spot, even though the answer is there; it
        // waits for the next frames.
        Assert.Equal(0, successes);
        rig.Runtime.StepFrames(3);
        Assert.Equal(1, successes);
        // A second pair is refused even after the first one has run.
        Assert.Throws<InvalidOperationException>(() => pending.Then(_ => { }, _ => { }));
    }

    [Fact]
    public void A_continuation_that_throws_is_logged_and_does_not_run_the_other_one()
    {
        using var rig = new Rig(new ScriptedClient(_ => Task.FromResult(new HttpResponse(200, "{}"))));
        bool failed = false;
        bool succeeded = false;
        rig.Runtime.Http.Send(Post("http://127.0.0.1:9/")).Then(
            _ =>
            {
                // Set before the throw, so that StepUntil can see the continuation was reached.
                succeeded = true;
                throw new InvalidOperationException("thrown by the continuation");
            },
            _ => failed = true);
        rig.StepUntil(() => succeeded);
        // Gives the failure continuation the frames in which it would run if the throw were taken
        // for a failed request.
        rig.Runtime.StepFrames(3);

        Assert.False(failed);
        Assert.Contains(rig.Errors, e => e.Contains("thrown by the continuation", StringComparison.Ordinal));
    }

    /// <summary>A client that answers as the test says, without a network.</summary>
    private sealed class ScriptedClient(Func<HttpRequest, Task<HttpResponse>> answer) : IHttpClient
    {
        /// <summary>
        /// Not async, so a throw in the script leaves this method directly. The token is dropped,
        /// which makes the script a client that does not react to cancellation.
        /// </summary>
        public Task<HttpResponse> SendAsync(HttpRequest request, CancellationToken cancellation) => answer(request);
    }
}
