using System.Net;
using System.Text;

namespace PigGuard.Engine;

public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No answer: the host could not be reached, the connection broke, the time ran out or the request was aborted.</summary>
    ConnectionError,
    /// <summary>The server answered with a status outside 200-299.</summary>
    ProtocolError,
}

/// <summary>
/// One HTTP request over the engine's shared client. Build it (<see cref="Get"/>, <see cref="Post"/>), then
/// <see cref="Send"/>. The request runs in the background; its completion is published on the main thread at
/// the start of a frame (<see cref="MainThread"/>): from then on <see cref="IsDone"/> is true, the result fields
/// are set and <see cref="Completed"/> is raised. Game code therefore never sees a half-finished request and is
/// never called from another thread. A bad address or a failed connection is a result, never an exception.
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>Time allowed for a whole request, in seconds, unless <see cref="TimeoutSeconds"/> says otherwise.</summary>
    public const float DefaultTimeoutSeconds = 30f;

    /// <summary>Largest answer body accepted, in bytes, unless <see cref="MaxResponseBytes"/> says otherwise.</summary>
    public const long DefaultMaxResponseBytes = 4L * 1024 * 1024;

    // made by the first request's worker, on the thread pool: setting up the client and its handler is slow the
    // first time in a process, and the frame that sends need not wait for it
    private static class Shared
    {
        public static readonly HttpClient Client = new(new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(15),
            AutomaticDecompression = DecompressionMethods.All,
        })
        {
            // each request has its own time limit
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    private readonly List<KeyValuePair<string, string>> _headers = new();
    private CancellationTokenSource? _cancel;
    private bool _sent;
    private volatile bool _aborted;

    public WebRequest(string url, string method = "GET")
    {
        Url = url ?? "";
        Method = string.IsNullOrWhiteSpace(method) ? "GET" : method.ToUpperInvariant();
    }

    public static WebRequest Get(string url) => new(url, "GET");

    /// <summary>A POST whose body is the UTF-8 bytes of <paramref name="json"/>, sent as application/json.</summary>
    public static WebRequest Post(string url, string json)
    {
        var request = new WebRequest(url, "POST") { Body = json ?? "" };
        request.SetRequestHeader("Content-Type", "application/json");
        return request;
    }

    /// <summary>The address as given.</summary>
    public string Url { get; }

    public string Method { get; }

    /// <summary>Text sent as the body (UTF-8), or null for none.</summary>
    public string? Body { get; set; }

    public float TimeoutSeconds { get; set; } = DefaultTimeoutSeconds;

    /// <summary>
    /// Answers with a longer body (announced or actually sent) are refused: the request ends as a connection error
    /// ("Answer too large") without keeping any of the body. Bytes; 0 or less: no limit.
    /// </summary>
    public long MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    public bool IsDone { get; private set; }

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>What went wrong, in words ("HTTP/1.1 404 Not Found", "Request timeout"...); null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status of the answer; 0 when there was none.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>The answer's body as text ("" when there was none).</summary>
    public string Text { get; private set; } = "";

    /// <summary>Raised once, on the main thread during a frame, when the request is done. An exception in a listener is logged.</summary>
    public event Action<WebRequest>? Completed;

    /// <summary>Adds a header. Content headers (Content-Type...) go on the body.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(value);
        if (name.AsSpan().IndexOfAny('\r', '\n') >= 0 || value.AsSpan().IndexOfAny('\r', '\n') >= 0)
            throw new ArgumentException("header names and values cannot hold line breaks", nameof(value));
        if (_sent)
            throw new InvalidOperationException("the request was already sent");
        _headers.Add(new(name, value));
    }

    /// <summary>Starts the request. Returns itself, so that <c>WebRequest.Get(url).Send()</c> reads naturally.</summary>
    public WebRequest Send()
    {
        if (_sent)
            throw new InvalidOperationException("a request is sent once");
        _sent = true;
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            MainThread.Post(() => Complete(new Outcome(WebRequestResult.ConnectionError, "Malformed address", 0, "")));
            return this;
        }
        _cancel = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(0.001, TimeoutSeconds)));
        var token = _cancel.Token;
        // the message is built by the worker too: its first one in a process costs the sending frame milliseconds
        _ = Task.Run(async () =>
        {
            HttpRequestMessage message;
            try
            {
                message = BuildMessage(uri);
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException)
            {
                MainThread.Post(() => Complete(new Outcome(WebRequestResult.ConnectionError, "Bad header: " + e.Message, 0, "")));
                return;
            }
            var outcome = await RunAsync(message, token).ConfigureAwait(false);
            message.Dispose();
            MainThread.Post(() => Complete(outcome));
        }, CancellationToken.None);
        return this;
    }

    /// <summary>Gives up on the request; it completes with a connection error in the next frame.</summary>
    public void Abort()
    {
        if (!_sent || IsDone)
            return;
        _aborted = true;
        try
        {
            _cancel?.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public void Dispose() => Abort();

    private HttpRequestMessage BuildMessage(Uri uri)
    {
        var message = new HttpRequestMessage(new HttpMethod(Method), uri);
        if (Body is not null)
            message.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(Body));
        foreach (var (name, value) in _headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value))
                continue;
            message.Content ??= new ByteArrayContent(Array.Empty<byte>());
            message.Content.Headers.Remove(name);
            if (!message.Content.Headers.TryAddWithoutValidation(name, value))
                throw new FormatException($"'{name}' cannot be sent");
        }
        return message;
    }

    private async Task<Outcome> RunAsync(HttpRequestMessage message, CancellationToken token)
    {
        try
        {
            using var response = await Shared.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            string? text = await ReadLimitedAsync(response.Content, MaxResponseBytes, token).ConfigureAwait(false);
            if (text is null)
                return new Outcome(WebRequestResult.ConnectionError, "Answer too large", (int)response.StatusCode, "");
            int code = (int)response.StatusCode;
            if (response.IsSuccessStatusCode)
                return new Outcome(WebRequestResult.Success, null, code, text);
            string status = $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd();
            return new Outcome(WebRequestResult.ProtocolError, status, code, text);
        }
        catch (OperationCanceledException)
        {
            return new Outcome(WebRequestResult.ConnectionError, _aborted ? "Request aborted" : "Request timeout", 0, "");
        }
        catch (HttpRequestException e)
        {
            return new Outcome(WebRequestResult.ConnectionError, e.Message, 0, "");
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or NotSupportedException or DecoderFallbackException)
        {
            return new Outcome(WebRequestResult.ConnectionError, e.Message, 0, "");
        }
    }

    // null when the body is longer than the limit; the rest of it is never read
    private static async Task<string?> ReadLimitedAsync(HttpContent content, long limit, CancellationToken token)
    {
        if (limit <= 0)
            return await content.ReadAsStringAsync(token).ConfigureAwait(false);
        if (content.Headers.ContentLength is { } announced && announced > limit)
            return null;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > limit)
                return null;
            buffer.Write(chunk, 0, read);
        }
        var charset = content.Headers.ContentType?.CharSet;
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
            }
        }
        return encoding.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private void Complete(Outcome outcome)
    {
        if (IsDone)
            return;
        Result = outcome.Result;
        Error = outcome.Error;
        ResponseCode = outcome.Code;
        Text = outcome.Text;
        IsDone = true;
        _cancel?.Dispose();
        var completed = Completed;
        Completed = null;
        try
        {
            completed?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"web request completion ({Method})");
        }
    }

    private readonly record struct Outcome(WebRequestResult Result, string? Error, int Code, string Text);
}
