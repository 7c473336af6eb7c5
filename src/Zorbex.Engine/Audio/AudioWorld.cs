using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Engine.Audio;

/// <summary>
/// The runtime's sounds: every voice's position in its clip, advanced in real time each frame
/// before drawing, and its gain and pan. Headless runs stop here (silent); the window host plays
/// <see cref="Voices"/>.
/// </summary>
public sealed class AudioWorld : EngineSystem
{
    // One-shots made with the world (at load) for the voices to come: the first time more sounds play
    // at once than ever before, a battle's loudest moment takes its voices from here, not from the
    // heap. Finished one-shots are kept up to a bound, with room for them made now too.
    private const int ReservedOneShots = 64;
    private const int KeptOneShots = 256;

    private readonly List<AudioVoice> _voices = new(2 * ReservedOneShots);
    private readonly Dictionary<string, AudioMixer> _mixers = new(StringComparer.Ordinal);

    public override int Order => 300;

    public IReadOnlyList<AudioVoice> Voices => _voices;

    private readonly Stack<AudioVoice> _free = new(KeptOneShots);

    public AudioWorld()
    {
        for (var i = 0; i < ReservedOneShots; i++) _free.Push(new AudioVoice());
    }

    /// <summary>A one-shot voice, reused from those that have finished when there is one.</summary>
    internal AudioVoice RentOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (!_free.TryPop(out var v)) return new AudioVoice(source, clip, volumeScale, oneShot: true);
        v.Reset(source, clip, volumeScale, oneShot: true);
        return v;
    }

    public AudioListener? Listener { get; internal set; }

    public float MasterVolume { get; set; } = 1f;

    public bool PausedAll { get; set; }

    internal void Add(AudioVoice voice)
    {
        voice.InWorld = true;
        _voices.Add(voice);
    }

    internal AudioMixer? LoadMixer(string name, Dictionary<string, Func<AudioMixer>> definitions)
    {
        if (_mixers.TryGetValue(name, out var mixer)) return mixer;
        if (!definitions.TryGetValue(name, out var build)) return null;
        mixer = build();
        _mixers[name] = mixer;
        return mixer;
    }

    public override void BeforeDraw() => Advance(Runtime.Current.UnscaledDeltaTime);

    /// <summary>Moves every voice on by <paramref name="dt"/> seconds and works out its gain and pan.</summary>
    public void Advance(float dt)
    {
        var paused = PausedAll || Runtime.Current.Paused;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            var source = v.Source;
            if (source.IsDestroyed || source.DestroyRequested) v.Finished = true;
            if (v.Finished)
            {
                _voices.RemoveAt(i);
                v.InWorld = false;
                if (v.OneShot)
                {
                    source.Shots.Remove(v);
                    // Only one-shots are reused: a source's main voice may still be read after it ends.
                    if (_free.Count < KeptOneShots) _free.Push(v);
                }
                continue;
            }
            if (!paused && !(source.Paused && !v.OneShot))
            {
                v.Position += dt * MathF.Abs(source.Pitch);
                var length = v.Clip.Length;
                if (v.Position >= length)
                {
                    if (v.Loop && length > 0f)
                    {
                        v.Position %= length;
                        v.Restarts++;
                    }
                    else
                    {
                        v.Finished = true;
                    }
                }
            }
            (v.Gain, v.Pan) = Mix(v);
        }
    }

    /// <summary>The gain and pan a voice is heard with now.</summary>
    public (float Gain, float Pan) Mix(AudioVoice v)
    {
        var s = v.Source;
        if (s.Mute) return (0f, 0f);
        var gain = s.Volume * v.VolumeScale * MasterVolume * (s.OutputAudioMixerGroup?.Gain ?? 1f);
        var blend = Math.Clamp(s.SpatialBlend, 0f, 1f);
        if (blend <= 0f) return (gain, 0f);
        var ear = Listener is { } l && l.IsActiveAndEnabled ? l.Transform : null;
        var earPos = ear?.Position ?? Vector3.Zero;
        var offset = s.Transform.Position - earPos;
        var d = offset.Length();
        var near = MathF.Max(0.01f, s.MinDistance);
        var fall = d <= near ? 1f : d >= s.MaxDistance ? 0f : near / d;
        var right = ear?.Right ?? Vector3.UnitX;
        var pan = d > 1e-4f ? Vector3.Dot(offset / d, right) * blend : 0f;
        return (gain * Mathx.LerpUnclamped(1f, fall, blend), pan);
    }

    public override void Shutdown()
    {
        foreach (var v in _voices) v.InWorld = false;
        _voices.Clear();
        _mixers.Clear();
    }
}
