using System.Text;

namespace PigGuard.Engine;

/// <summary>
/// The log file: appended to, rotated when it passes <see cref="MaxBytes"/> (the current file becomes
/// <c>.1</c>, the older <c>.1</c> becomes <c>.2</c>, older ones are dropped). A write that fails (full disk,
/// folder gone) never reaches the game: the file is closed, standard error says so once, and the file is tried
/// again <see cref="RetrySeconds"/> later. Called under the log's lock.
/// </summary>
internal sealed class LogFile
{
    public const long DefaultMaxBytes = 4L * 1024 * 1024;
    public const int KeptOldFiles = 2;
    public const double RetrySeconds = 30;

    private readonly string _path;
    private FileStream? _stream;
    private long _length;
    private long _retryAt;
    private bool _failed;

    public LogFile(string path, long maxBytes)
    {
        _path = Path.GetFullPath(path);
        MaxBytes = maxBytes;
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        Open();
    }

    public long MaxBytes { get; }

    public void WriteLine(string line)
    {
        if (_stream is null && (!_failed || Environment.TickCount64 < _retryAt || !TryReopen()))
            return;
        byte[] bytes = Encoding.UTF8.GetBytes(line + "\n");
        try
        {
            if (_length > 0 && _length + bytes.Length > MaxBytes)
                Rotate();
            _stream!.Write(bytes);
            _stream.Flush();
            _length += bytes.Length;
            if (_failed)
            {
                _failed = false;
                StdErr($"log file {_path}: writing again");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Fail(e);
        }
    }

    public void Close()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (IOException)
        {
            // a full disk can refuse the last flush: nothing more to do for a file we are closing
        }
        _stream = null;
    }

    private void Open()
    {
        _stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _length = _stream.Length;
    }

    private bool TryReopen()
    {
        try
        {
            Open();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _retryAt = Environment.TickCount64 + (long)(RetrySeconds * 1000);
            return false;
        }
    }

    private void Rotate()
    {
        Close();
        for (int i = KeptOldFiles; i >= 1; i--)
        {
            string from = i == 1 ? _path : $"{_path}.{i - 1}";
            if (File.Exists(from))
                File.Move(from, $"{_path}.{i}", overwrite: true);
        }
        Open();
    }

    private void Fail(Exception e)
    {
        Close();
        _retryAt = Environment.TickCount64 + (long)(RetrySeconds * 1000);
        if (_failed)
            return;
        _failed = true;
        StdErr($"log file {_path}: cannot write ({e.Message}); the log goes on standard error only, retrying every {RetrySeconds:0} s");
    }

    private static void StdErr(string text)
    {
        try
        {
            Console.Error.WriteLine(text);
        }
        catch (IOException)
        {
        }
    }
}
