/*
 * Serves the web request tests over real HTTP from inside the test process. The constructor takes
 * a free port, starts the listener and leaves one background loop accepting requests; each
 * accepted request is answered on a task of its own. The path alone picks the answer: fixed texts,
 * a 404, an echo of the request, a body of chosen length, a late answer or the clip, and a 500 for
 * an unknown path. Disposing stops the listener, which in turn ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace PigGuard.Engine.Tests.Net;

/// <summary>A real HTTP server on 127.0.0.1 with a few fixed routes, for the web request tests.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Task _loop;

    public LoopbackServer()
    {
        Port = FreePort();
        BaseUrl = $"http://127.0.0.1:{Port}/";
        _listener.Prefixes.Add(BaseUrl);
        _listener.Start();
        _loop = Task.Run(ServeAsync);
    }

    public int Port { get; }

    /// <summary>The promotion clip of the repository (3 s, 320 x 180, 15 frames per second), served at /clip.mp4.</summary>
    public static string ClipPath
    {
        // Climbs from the test output folder until a folder holds PigGuard.slnx, so it works at
        // any build depth. If none does, the path becomes relative to the current directory.
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "PigGuard.slnx")))
                dir = dir.Parent;
            return Path.Combine(dir?.FullName ?? ".", "server", "promo", "pig-tower.mp4");
        }
    }

    public string BaseUrl { get; }

    /// <summary>
    /// Binding to port 0 makes the system pick an unused port. The probe is stopped before
    /// returning, so a caller can bind the port itself or use it as one where nobody listens.
    /// </summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Stopping the listener makes the pending wait throw; that is the normal way out
                // of the loop.
                return;
            }
            // Not awaited, so a request held in /slow does not keep later ones from being
            // accepted.
            _ = Task.Run(() => HandleAsync(context));
        }
    }

    private static async Task HandleAsync(HttpListenerContext context)
    {
        var request = context.Request;
        var response = context.Response;
        try
        {
            string path = request.Url!.AbsolutePath;
            if (path == "/clip.mp4")
            {
                byte[] clip = await File.ReadAllBytesAsync(ClipPath);
                response.ContentType = "video/mp4";
                response.ContentLength64 = clip.Length;
                await response.OutputStream.WriteAsync(clip);
                response.Close();
                return;
            }
            string body;
            switch (path)
            {
                case "/hello":
                    body = "héllo";
                    break;
                case "/missing":
                    response.StatusCode = 404;
                    body = "nope";
                    break;
                case "/echo":
                    using (var reader = new StreamReader(request.InputStream, Encoding.UTF8))
                        body = $"{request.HttpMethod}|{request.ContentType}|{request.Headers["X-Game"]}|{await reader.ReadToEndAsync()}";
                    break;
                case "/big":
                case "/big-chunked":
                    // The length comes from the query: ?n=1000 gives 1000 characters, and no n
                    // gives an empty body.
                    body = new string('x', int.Parse(request.QueryString["n"] ?? "0"));
                    response.SendChunked = path == "/big-chunked";
                    break;
                case "/slow":
                    await Task.Delay(3000);
                    body = "late";
                    break;
                default:
                    response.StatusCode = 500;
                    body = "?";
                    break;
            }
            byte[] bytes = Encoding.UTF8.GetBytes(body);
            response.ContentType = "text/plain; charset=utf-8";
            // A chunked answer must not announce a length, since setting one would switch chunking
            // off. The length counts bytes, not characters: "héllo" has 5 characters but 6 bytes.
            if (!response.SendChunked)
                response.ContentLength64 = bytes.Length;
            await response.OutputStream.WriteAsync(bytes);
            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
        {
            // the client gave up (timeout test)
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
