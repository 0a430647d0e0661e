using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;

namespace PigGuard.Engine;

/// <summary>
/// Plays a video from a web address into a texture. <see cref="Prepare"/> starts the decoder (the <c>ffmpeg</c>
/// program, which turns the clip into raw RGBA frames of <see cref="Width"/> x <see cref="Height"/> at
/// <see cref="FrameRate"/>); the player is prepared once the first frame has arrived, and <see cref="Play"/> then
/// shows the frames in real time, looping when <see cref="IsLooping"/>. Decoding runs on a worker thread; the main
/// thread only copies a finished frame into <see cref="Texture"/>, at most one per frame. A clip that cannot be
/// prepared (no ffmpeg, a bad address, not a video) is logged once and the player stays unprepared.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    /// <summary>The decoder program; a name looked up on the PATH or a full path.</summary>
    public static string FfmpegPath { get; set; } = "ffmpeg";

    // decoded frames waiting for the main thread; small, so the decoder stays only a little ahead
    private const int QueuedFrames = 3;

    private BlockingCollection<byte[]>? _ready;
    private readonly ConcurrentQueue<byte[]> _free = new();
    private CancellationTokenSource? _stop;
    private Process? _process;
    private Color[]? _pixels;
    private double _clock;
    private int _session;

    static VideoPlayer() => EngineStatics.RegisterReset(() => FfmpegPath = "ffmpeg");

    /// <summary>Address of the clip (http or https).</summary>
    public string Url { get; set; } = "";

    public int Width { get; set; } = 320;

    public int Height { get; set; } = 180;

    /// <summary>Frames per second the clip is shown at.</summary>
    public float FrameRate { get; set; } = 15f;

    public bool IsLooping { get; set; } = true;

    public bool IsPrepared { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>The current frame, once prepared; the same texture for the life of one preparation.</summary>
    public Texture? Texture { get; private set; }

    /// <summary>Frames copied into <see cref="Texture"/> since the last <see cref="Prepare"/> (the first one included).</summary>
    public int FramesShown { get; private set; }

    /// <summary>Why the last preparation failed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Raised on the main thread when the first frame is in.</summary>
    public event Action<VideoPlayer>? PrepareCompleted;

    /// <summary>Raised on the main thread when the clip cannot be prepared or decoding breaks.</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>Starts decoding <see cref="Url"/> from its beginning; what was prepared before is dropped.</summary>
    public void Prepare()
    {
        StopDecoder();
        IsPrepared = false;
        IsPlaying = false;
        FramesShown = 0;
        Error = null;
        if (!Browser.TryParseWebAddress(Url, out var uri))
        {
            Fail("the address is not http or https");
            return;
        }
        if (Width < 2 || Height < 2 || Width > 4096 || Height > 4096 || !(FrameRate > 0f))
        {
            Fail($"bad output size {Width}x{Height} at {FrameRate} frames per second");
            return;
        }
        int session = ++_session;
        _ready = new BlockingCollection<byte[]>(QueuedFrames);
        _stop = new CancellationTokenSource();
        var ready = _ready;
        var token = _stop.Token;
        var job = new DecodeJob(uri.AbsoluteUri, session, Width, Height, FrameRate, IsLooping);
        var thread = new Thread(() => Decode(job, ready, token))
        {
            IsBackground = true,
            Name = "video decoder",
        };
        thread.Start();
    }

    /// <summary>Shows the frames from now on (once prepared; before that it starts as soon as the first frame is in).</summary>
    public void Play()
    {
        IsPlaying = true;
        _clock = 0;
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Stops decoding and drops the preparation.</summary>
    public void Stop()
    {
        StopDecoder();
        IsPrepared = false;
        IsPlaying = false;
    }

    protected override void Update()
    {
        var ready = _ready;
        if (ready is null || !IsPrepared)
            return;
        if (!IsPlaying)
            return;
        _clock += World?.Clock.UnscaledDeltaTime ?? 0f;
        double step = 1.0 / FrameRate;
        byte[]? latest = null;
        while (_clock >= step && ready.TryTake(out var frame))
        {
            _clock -= step;
            if (latest is not null)
                _free.Enqueue(latest);
            latest = frame;
        }
        // a decoder that falls behind does not make the clip play faster later
        if (_clock > step)
            _clock = step;
        if (latest is not null)
            Upload(latest);
    }

    protected override void OnDestroy() => StopDecoder();

    protected override void OnApplicationQuit() => StopDecoder();

    // on the main thread at the start of a frame, before any Update, so that the whole frame sees it prepared
    private void OnFirstFrame(int session)
    {
        if (session != _session || IsDestroyed || _ready is not { } ready || !ready.TryTake(out var first))
            return;
        Upload(first);
        IsPrepared = true;
        PrepareCompleted?.Invoke(this);
    }

    private void OnFailure(int session, string reason)
    {
        if (session == _session && !IsDestroyed)
            Fail(reason);
    }

    private void Upload(byte[] rgba)
    {
        var backend = RenderSystem.For(World)?.Backend;
        if (backend is not null)
        {
            if (Texture is null || Texture.Width != Width || Texture.Height != Height)
            {
                _pixels ??= new Color[Width * Height];
                Texture = backend.CreateTexture(Width, Height, _pixels);
            }
            backend.UpdateTexture(Texture, rgba);
        }
        FramesShown++;
        _free.Enqueue(rgba);
    }

    private void Fail(string reason)
    {
        Error = reason;
        IsPrepared = false;
        Log.Warning($"video: cannot prepare {Describe(Url)}: {reason}");
        ErrorReceived?.Invoke(this, reason);
    }

    private void StopDecoder()
    {
        _session++;
        try
        {
            _stop?.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
        _stop = null;
        KillProcess(Interlocked.Exchange(ref _process, null));
        _ready = null;
    }

    private readonly record struct DecodeJob(string Url, int Session, int Width, int Height, float FrameRate, bool Loop);

    private void Decode(DecodeJob job, BlockingCollection<byte[]> ready, CancellationToken token)
    {
        int frameBytes = job.Width * job.Height * 4;
        bool anyFrame = false;
        try
        {
            while (!token.IsCancellationRequested)
            {
                var start = StartInfo(job);
                Process process;
                try
                {
                    process = Process.Start(start) ?? throw new InvalidOperationException("the decoder did not start");
                }
                catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
                {
                    string reason = $"the decoder '{FfmpegPath}' cannot be started ({e.Message})";
                    MainThread.Post(() => OnFailure(job.Session, reason));
                    return;
                }
                if (job.Session != _session)
                {
                    KillProcess(process);
                    return;
                }
                Interlocked.Exchange(ref _process, process);
                var errors = process.StandardError.ReadToEndAsync(CancellationToken.None);
                var output = process.StandardOutput.BaseStream;
                bool framesThisRun = false;
                while (!token.IsCancellationRequested)
                {
                    if (!_free.TryDequeue(out var buffer) || buffer.Length != frameBytes)
                        buffer = new byte[frameBytes];
                    int got = ReadFull(output, buffer);
                    if (got < frameBytes)
                        break;
                    ready.Add(buffer, token);
                    if (!anyFrame)
                        MainThread.Post(() => OnFirstFrame(job.Session));
                    framesThisRun = anyFrame = true;
                }
                process.WaitForExit(2000);
                int exit = process.HasExited ? process.ExitCode : -1;
                Interlocked.CompareExchange(ref _process, null, process);
                process.Dispose();
                if (token.IsCancellationRequested)
                    return;
                if (!framesThisRun)
                {
                    string detail = LastLine(errors);
                    string reason = anyFrame ? "decoding stopped" : $"no frame decoded (exit {exit}{(detail.Length > 0 ? ": " + detail : "")})";
                    MainThread.Post(() => OnFailure(job.Session, reason));
                    return;
                }
                if (!job.Loop)
                    return;
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            if (!token.IsCancellationRequested)
            {
                string reason = "decoding broke: " + e.Message;
                MainThread.Post(() => OnFailure(job.Session, reason));
            }
        }
    }

    private static ProcessStartInfo StartInfo(DecodeJob job)
    {
        var start = new ProcessStartInfo(FfmpegPath)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        // the address comes from a server: it is one argument, and only web protocols may be opened through it
        foreach (string arg in new[]
        {
            "-nostdin", "-hide_banner", "-loglevel", "error",
            "-protocol_whitelist", "http,https,tcp,tls",
            "-rw_timeout", "8000000",
            "-i", job.Url,
            "-an", "-sn",
            "-vf", FormattableString.Invariant($"fps={job.FrameRate},scale={job.Width}:{job.Height}"),
            "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1",
        })
            start.ArgumentList.Add(arg);
        return start;
    }

    private static int ReadFull(Stream stream, byte[] buffer)
    {
        int total = 0;
        while (total < buffer.Length)
        {
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n <= 0)
                break;
            total += n;
        }
        return total;
    }

    private static string LastLine(Task<string> errors)
    {
        if (!errors.Wait(1000))
            return "";
        var lines = errors.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length == 0 ? "" : lines[^1];
    }

    private static void KillProcess(Process? process)
    {
        if (process is null)
            return;
        try
        {
            if (!process.HasExited)
                process.Kill();
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException)
        {
        }
    }

    private static string Describe(string url) => string.IsNullOrWhiteSpace(url) ? "(no address)" : url;
}
