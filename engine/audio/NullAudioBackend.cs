namespace PigGuard.Engine;

/// <summary>
/// Plays nothing. Files are still checked (a WAV's header is read for its length, an OGG must start like one), so
/// that a damaged sound shows in a headless run as it would with a device. Counts what it was asked to do.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private int _next;

    public bool HasDevice => false;

    public int OneShotsPlayed { get; private set; }

    public int StreamsPlayed { get; private set; }

    public bool TryLoad(string path, out AudioClipInfo info, out string reason)
    {
        info = default;
        try
        {
            using var file = File.OpenRead(path);
            var ext = Path.GetExtension(path).ToLowerInvariant();
            if (ext == ".wav")
            {
                if (!WavHeader.TryRead(file, out float length, out int rate, out int channels, out reason))
                    return false;
                info = new AudioClipInfo(++_next, length, rate, channels);
                return true;
            }
            Span<byte> magic = stackalloc byte[4];
            if (ext != ".ogg" || file.Read(magic) < 4 || !magic.SequenceEqual("OggS"u8))
            {
                reason = ext == ".ogg" ? "not an OGG stream" : $"unsupported sound format '{ext}'";
                return false;
            }
            info = new AudioClipInfo(++_next, 0f, 0, 0);
            reason = "";
            return true;
        }
        catch (IOException e)
        {
            reason = e.Message;
            return false;
        }
        catch (UnauthorizedAccessException e)
        {
            reason = e.Message;
            return false;
        }
    }

    public void Unload(int clip)
    {
    }

    public void PlayOneShot(int clip, float volume) => OneShotsPlayed++;

    public int OpenStream(string path) => File.Exists(path) ? ++_next : 0;

    public void PlayStream(int stream, bool loop, float volume) => StreamsPlayed++;

    public void PauseStream(int stream)
    {
    }

    public void ResumeStream(int stream)
    {
    }

    public void StopStream(int stream)
    {
    }

    public void SetStreamVolume(int stream, float volume)
    {
    }

    public void UpdateStream(int stream)
    {
    }

    public void CloseStream(int stream)
    {
    }

    public void Shutdown()
    {
    }
}
