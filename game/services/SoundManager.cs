using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>Effects and music of the game.</summary>
public class SoundManager : BaseManager
{
    /// <summary>Plays the effect of Sounds/Effects with this clip name, when effects are on.</summary>
    public void PlayEffect(string clipName)
    {
    }

    public void PauseMusic()
    {
    }

    public void UnPauseMusic()
    {
    }

    /// <summary>Starts or stops the music to match the stored music flag.</summary>
    public void CheckStartStopMusic()
    {
    }
}
