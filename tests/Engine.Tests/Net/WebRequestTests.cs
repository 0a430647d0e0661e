/*
 * Runs web requests against a real loopback server and checks what the game sees of them: result,
 * status code, text, error and the moment of completion. The answer arrives in the background, but
 * a request turns done only while the test world steps a frame, so nearly every request test
 * sends, steps until done and then looks at the outcome. Two further tests cover how a
 * reachability source and an override take part in a read. Each test has its own world and server.
 */
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Net;

public sealed class WebRequestTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly LoopbackServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _t.Dispose();
    }

    /// <summary>Steps frames (with a little real waiting between them) until the request is done.</summary>
    private int StepUntilDone(WebRequest request, int timeoutMs = 10_000)
    {
        // The limit is in real time, not frames, because the network does not follow the game
        // clock. Without it a request that never ends would hang the test run.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        int frames = 0;
        while (!request.IsDone)
        {
            Assert.True(watch.ElapsedMilliseconds < timeoutMs, "the request never finished");
            // Gives the background work time to progress; stepping alone would spin through many
            // frames before an answer could arrive.
            Thread.Sleep(1);
            _t.Step();
            frames++;
        }
        return frames;
    }

    [Fact]
    public void A_get_completes_on_the_main_thread_during_a_frame_with_its_body()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int? calledOn = null;
        long frameSeen = -1;
        var request = WebRequest.Get(_server.BaseUrl + "hello");
        request.Completed += r =>
        {
            calledOn = Environment.CurrentManagedThreadId;
            frameSeen = _t.Clock.FrameCount;
        };
        request.Send();
        // even if the answer is already in, nothing shows before a frame publishes it
        Thread.Sleep(200);
        Assert.False(request.IsDone);
        Assert.Equal(WebRequestResult.InProgress, request.Result);

        StepUntilDone(request);
        Assert.Equal(mainThread, calledOn);
        // Stepping stops right after the frame that finished the request, so an equal count proves
        // the listener ran inside that frame and not between two.
        Assert.Equal(_t.Clock.FrameCount, frameSeen);
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("héllo", request.Text);
        Assert.Null(request.Error);
        Assert.Equal(_server.BaseUrl + "hello", request.Url);
    }

    [Fact]
    public void A_post_sends_its_json_body_and_headers()
    {
        var request = WebRequest.Post(_server.BaseUrl + "echo", "{\"level\":3,\"name\":\"Zoë\"}");
        request.SetRequestHeader("X-Game", "pig");
        request.Send();
        StepUntilDone(request);
        Assert.Equal(WebRequestResult.Success, request.Result);
        // The server echoes method, content type, X-Game header and body, joined by bars. The ë
        // also shows that the body travels as UTF-8, which is how the server reads it.
        Assert.Equal("POST|application/json|pig|{\"level\":3,\"name\":\"Zoë\"}", request.Text);
    }

    /// <summary>
    /// A 404 is still an answer: the server was reached, so code and body stay readable, unlike in
    /// a connection error, where the code is 0.
    /// </summary>
    [Fact]
    public void An_error_status_is_a_protocol_error_that_keeps_code_and_body()
    {
        var request = WebRequest.Get(_server.BaseUrl + "missing").Send();
        StepUntilDone(request);
        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(404, request.ResponseCode);
        Assert.Equal("nope", request.Text);
        Assert.Contains("404", request.Error);
    }

    /// <summary>
    /// Three ways to fail before any HTTP answer: a port just released with no listener on it, text
    /// that is no address, and a scheme other than HTTP.
    /// </summary>
    public static TheoryData<string, string> ConnectionFailures => new()
    {
        { "closed port", $"http://127.0.0.1:{LoopbackServer.FreePort()}/x" },
        { "not an address", "not a url" },
        { "not http", "ftp://127.0.0.1/x" },
    };

    [Theory]
    [MemberData(nameof(ConnectionFailures))]
    public void A_request_that_reaches_no_server_is_a_connection_error_not_an_exception(string name, string url)
    {
        _ = name;
        var request = new WebRequest(url).Send();
        // Even an unusable address must not throw from Send; the failure shows up through the same
        // stepping as an answer.
        StepUntilDone(request);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(0, request.ResponseCode);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Fact]
    public void A_slow_answer_runs_into_the_timeout_and_an_abort_ends_a_request()
    {
        // The route answers after 3 s, the timeout is 0.3 s and the stepping below gives up at 2.5
        // s. A request that ignored its timeout would therefore fail the test instead of passing
        // with the late answer.
        var slow = new WebRequest(_server.BaseUrl + "slow") { TimeoutSeconds = 0.3f }.Send();
        var aborted = WebRequest.Get(_server.BaseUrl + "slow").Send();
        aborted.Abort();
        StepUntilDone(slow, timeoutMs: 2500);
        StepUntilDone(aborted, timeoutMs: 2500);
        Assert.Equal(WebRequestResult.ConnectionError, slow.Result);
        Assert.Equal("Request timeout", slow.Error);
        // Timeout and abort are told apart by their error text.
        Assert.Equal("Request aborted", aborted.Error);
    }

    /// <summary>
    /// The limit is inclusive: 1000 of 1000 passes, 1001 is refused. "big" announces its length up
    /// front, while "big-chunked" does not, so there the excess can only be noticed while reading.
    /// The last row shows that a limit of 0 lets 10 MiB through.
    /// </summary>
    [Theory]
    [InlineData("big", 1000, 1000, true)]
    [InlineData("big", 1001, 1000, false)]
    [InlineData("big-chunked", 1000, 1000, true)]
    [InlineData("big-chunked", 1001, 1000, false)]
    [InlineData("big", 10 * 1024 * 1024, 0, true)]
    public void An_answer_longer_than_the_limit_is_refused_whether_announced_or_streamed(string route, int length, long limit, bool accepted)
    {
        var request = new WebRequest($"{_server.BaseUrl}{route}?n={length}") { MaxResponseBytes = limit }.Send();
        StepUntilDone(request);
        if (accepted)
        {
            Assert.Equal(WebRequestResult.Success, request.Result);
            Assert.Equal(length, request.Text.Length);
        }
        else
        {
            Assert.Equal(WebRequestResult.ConnectionError, request.Result);
            Assert.Equal("Answer too large", request.Error);
            // A refused answer leaves no partial text behind.
            Assert.Equal("", request.Text);
        }
    }

    [Fact]
    public void A_reachability_source_is_asked_at_every_read_and_the_override_wins()
    {
        var answer = NetworkReachability.None;
        // The source reads the captured variable, so changing it between two reads shows that no
        // answer is kept from the first.
        Network.Source = () => answer;
        Assert.Equal(NetworkReachability.None, Network.Reachability);
        answer = NetworkReachability.Reachable;
        Assert.Equal(NetworkReachability.Reachable, Network.Reachability);
        Network.Override = NetworkReachability.None;
        Assert.Equal(NetworkReachability.None, Network.Reachability);
        EngineStatics.ResetAll();
        Assert.Null(Network.Source);
    }

    [Fact]
    public void A_throwing_completion_listener_is_logged_and_the_frame_goes_on()
    {
        var request = WebRequest.Get(_server.BaseUrl + "hello");
        request.Completed += _ => throw new InvalidOperationException("listener broke");
        request.Send();
        StepUntilDone(request);
        // One more frame after the throw shows that the world can still step.
        _t.Step();
        Assert.True(_t.Logs.Contains("listener broke", LogLevel.Error));
        // A request object is good for one Send; a second one throws, even after completion.
        Assert.Throws<InvalidOperationException>(() => request.Send());
        // A line break in a header value would start a new header line, so the value is rejected
        // when it is set, before anything is sent.
        Assert.Throws<ArgumentException>(() => WebRequest.Get("http://x/").SetRequestHeader("X", "a\r\nInjected: 1"));
    }

    [Fact]
    public void Reachability_can_be_forced_and_the_reset_brings_back_the_real_check()
    {
        Network.Override = NetworkReachability.None;
        Assert.Equal(NetworkReachability.None, Network.Reachability);
        Network.Override = NetworkReachability.Reachable;
        Assert.Equal(NetworkReachability.Reachable, Network.Reachability);
        EngineStatics.ResetAll();
        Assert.Null(Network.Override);
        // What the real check says depends on the machine, so the read is compared with a direct
        // check and not with a fixed value.
        Assert.Equal(Network.Check(), Network.Reachability);
    }
}
