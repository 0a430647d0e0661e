/*
 * Names the playback states of a MusicSource, which starts at the zero value, Stopped.
 */
namespace PigGuard.Engine;

public enum MusicState
{
    Stopped,
    Playing,
    Paused,
}
