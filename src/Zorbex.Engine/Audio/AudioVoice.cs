namespace Zorbex.Engine.Audio;

/// <summary>
/// One sound being played: a source's clip, or one of its one-shots. The engine keeps its playback
/// position (so "is playing" is right without a sound device); the window host makes it heard.
/// </summary>
public sealed class AudioVoice
{
    private static int s_nextId;

    internal AudioVoice(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        Id = Interlocked.Increment(ref s_nextId);
        Source = source;
        Clip = clip;
        VolumeScale = volumeScale;
        OneShot = oneShot;
    }

    public int Id { get; }

    public AudioSource Source { get; }

    public AudioClip Clip { get; }

    public float VolumeScale { get; }

    public bool OneShot { get; }

    /// <summary>Seconds into the clip.</summary>
    public double Position { get; internal set; }

    public bool Finished { get; internal set; }

    /// <summary>Loudness 0..1 after the source, its mixer groups, distance and the listener.</summary>
    public float Gain { get; internal set; }

    /// <summary>−1 (left) .. 1 (right).</summary>
    public float Pan { get; internal set; }

    public float Pitch => Source.Pitch;

    public bool Loop => !OneShot && Source.Loop;

    /// <summary>Bumps when the host should restart the sound from <see cref="Position"/> (a loop wrapped, a replay).</summary>
    public int Restarts { get; internal set; }
}
