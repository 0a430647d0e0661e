namespace PigGuard.Engine;

/// <summary>
/// The process's sound backend. It plays nothing (<see cref="NullAudioBackend"/>) until the app calls
/// <see cref="OpenDevice"/>; without a sound device the game then runs silent, with one warning in the log.
/// </summary>
public static class Audio
{
    static Audio() => EngineStatics.RegisterReset(Reset);

    public static IAudioBackend Backend { get; private set; } = new NullAudioBackend();

    /// <summary>Opens the default sound device through raylib. Returns whether sound will be heard.</summary>
    public static bool OpenDevice()
    {
        if (Backend is RaylibAudioBackend open)
            return open.HasDevice;
        var backend = RaylibAudioBackend.Open();
        Backend.Shutdown();
        Backend = backend;
        if (!backend.HasDevice)
            Log.Warning("no sound device: the game runs silent");
        return backend.HasDevice;
    }

    /// <summary>Puts in another backend (tests); the old one is shut down.</summary>
    public static void Use(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (ReferenceEquals(backend, Backend))
            return;
        Backend.Shutdown();
        Backend = backend;
    }

    /// <summary>Releases every clip, stream and the device; later sound plays nothing.</summary>
    public static void Close() => Use(new NullAudioBackend());

    private static void Reset() => Close();
}
