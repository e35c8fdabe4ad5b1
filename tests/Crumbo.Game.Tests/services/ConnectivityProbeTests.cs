/*
 * Checks that a connectivity question asked from a screen's coroutine is answered with true or
 * false on the main loop. Start builds a host whose probe sends its requests to a StubHandler, so
 * no real network is used. Screen.Ask starts the check and collects the answers, and WaitForAnswer
 * steps frames until one arrives. Because requests finish in real time and answers arrive during
 * frames, the tests need both stepping and short sleeps.
 */
using System.Net;
using Crumbo.Game.Services;
using Crumbo.Platform;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.Services;

namespace Crumbo.Game.Tests.Services;

public class ConnectivityProbeTests
{
    /// <summary>
    /// The check runs as a coroutine of this component, so it ends with the screen. The thread of
    /// each answer is kept beside it for the main loop test.
    /// </summary>
    private sealed class Screen : Component
    {
        public List<bool> Answers { get; } = new();
        public List<int> AnswerThreads { get; } = new();
        public void Ask(string address) => StartCoroutine(ConnectivityProbe.Check(this, address, ok =>
        {
            Answers.Add(ok);
            AnswerThreads.Add(Environment.CurrentManagedThreadId);
        }));
    }

    private sealed class StubHandler(Func<HttpRequestMessage, Task<HttpResponseMessage>> answer) : HttpMessageHandler
    {
        public int Requests;
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Counted atomically, since a request may be sent from a thread other than the one
            // that reads the count.
            Interlocked.Increment(ref Requests);
            return answer(request);
        }
    }

    /// <summary>Steps frames until the answer comes, giving the request's thread real time to finish.</summary>
    private static bool WaitForAnswer(HeadlessHost host, Screen screen)
    {
        // Ten seconds of real time, so a lost answer fails the test instead of hanging it.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            host.Step();
            if (screen.Answers.Count > 0) return true;
            Thread.Sleep(2);
        }
        return false;
    }

    private static (HeadlessHost Host, Screen Screen) Start(HttpMessageHandler handler)
    {
        var host = new HeadlessHost(e =>
        {
            e.Scenes.Register("Net", 0, en => en.CreateObject("Screen").AddComponent(new Screen()));
            e.Scenes.Register("Elsewhere", 1, _ => { });
        });
        // Replaced before the scene loads, so each question the screen asks goes through the stub
        // handler.
        host.Engine.SetService<IConnectivityProbe>(new HttpConnectivityProbe(host.Engine, handler));
        host.LoadScene("Net");
        host.Step();
        return (host, host.Engine.FindObjectOfType<Screen>()!);
    }

    /// <summary>
    /// The status decides and the body does not: 204 with nothing in it counts as online, while 500
    /// with the body "ok" does not.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.OK, "anything at all", true)]
    [InlineData(HttpStatusCode.NoContent, "", true)]
    [InlineData(HttpStatusCode.NotFound, "", false)]
    [InlineData(HttpStatusCode.InternalServerError, "ok", false)]
    public void The_probe_answers_by_whether_the_request_completed_without_error(HttpStatusCode status, string body, bool expected)
    {
        var (host, screen) = Start(new StubHandler(_ => Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(body) })));
        screen.Ask("https://probe.test/");
        Assert.True(WaitForAnswer(host, screen));
        Assert.Equal(new[] { expected }, screen.Answers);
    }

    [Fact]
    public void A_refused_connection_answers_false_on_the_main_loop()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var (host, screen) = Start(new StubHandler(async _ =>
        {
            // The delay without a captured context makes the failure surface on a pool thread. The
            // thread check below would prove little if the request failed at once on the main
            // thread.
            await Task.Delay(20).ConfigureAwait(false);
            throw new HttpRequestException("connection refused");
        }));
        screen.Ask("https://probe.test/");
        Assert.True(WaitForAnswer(host, screen));
        Assert.Equal(new[] { false }, screen.Answers);
        Assert.Equal(new[] { mainThread }, screen.AnswerThreads);
    }

    [Fact]
    public void Leaving_the_screen_drops_the_answer()
    {
        // Keeps the request open until the test releases it, so the answer is certain to come
        // after the screen has gone.
        var release = new TaskCompletionSource<HttpResponseMessage>();
        var (host, screen) = Start(new StubHandler(_ => release.Task));
        screen.Ask("https://probe.test/");
        host.Step();
        host.Engine.Scenes.LoadScene("Elsewhere");
        // The scene change happens on this frame and has to come before the release below.
        host.Step();
        release.SetResult(new HttpResponseMessage(HttpStatusCode.OK));
        // Thirty frames with short sleeps give a late answer time to show up; without them the
        // empty list would prove nothing.
        for (var i = 0; i < 30; i++) { host.Step(); Thread.Sleep(2); }
        Assert.Empty(screen.Answers);
    }

    [Theory]
    [InlineData("ftp://probe.test/")]
    [InlineData("not an address")]
    public void An_address_that_is_not_http_answers_false_without_a_request(string address)
    {
        // The stub would answer OK, so a false result has to come from the address being refused
        // before anything is sent, and the zero count confirms it.
        var handler = new StubHandler(_ => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK)));
        var (host, screen) = Start(handler);
        screen.Ask(address);
        Assert.True(WaitForAnswer(host, screen));
        Assert.Equal(new[] { false }, screen.Answers);
        Assert.Equal(0, handler.Requests);
    }
}
