using Raylib_cs;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Diagnostics;
using Rl = Raylib_cs.Raylib;

namespace Zorbex.Engine.Raylib.Audio;

/// <summary>
/// Makes the engine's voices heard: each clip becomes one sound on the device, each voice an alias
/// of it, started, restarted, turned and stopped as the engine's voice says. With no sound device
/// (a server, a test machine) everything stays silent and nothing fails.
/// </summary>
public sealed unsafe class AudioPlayer : IHostHook
{
    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (Sound Alias, int Restarts)> _playing = new();
    private readonly HashSet<int> _seen = new();
    private readonly List<int> _gone = new();
    private bool _tried;
    private bool _ready;

    public void BeforeFrame(Runtime runtime)
    {
        var world = runtime.FindSystem<AudioWorld>();
        if (world is null) return;
        if (!_tried)
        {
            _tried = true;
            Rl.InitAudioDevice();
            _ready = Rl.IsAudioDeviceReady();
            if (!_ready) EngineLog.Warning("No sound device: the game runs silent.");
        }
        if (!_ready) return;
        _seen.Clear();
        foreach (var voice in world.Voices)
        {
            if (voice.Finished) continue;
            _seen.Add(voice.Id);
            if (!_playing.TryGetValue(voice.Id, out var entry))
            {
                entry = (Rl.LoadSoundAlias(SoundOf(voice.Clip)), voice.Restarts);
                _playing[voice.Id] = entry;
                Apply(entry.Alias, voice);
                Rl.PlaySound(entry.Alias);
                continue;
            }
            Apply(entry.Alias, voice);
            if (voice.Source.Paused && !voice.OneShot || world.PausedAll || runtime.Paused)
            {
                Rl.PauseSound(entry.Alias);
                continue;
            }
            Rl.ResumeSound(entry.Alias);
            // A loop wrapped in the engine's clock: start it again (the engine's clock leads, so the two never drift apart).
            if (entry.Restarts != voice.Restarts)
            {
                Rl.PlaySound(entry.Alias);
                _playing[voice.Id] = (entry.Alias, voice.Restarts);
            }
        }
        _gone.Clear();
        foreach (var id in _playing.Keys)
            if (!_seen.Contains(id)) _gone.Add(id);
        foreach (var id in _gone)
        {
            var alias = _playing[id].Alias;
            Rl.StopSound(alias);
            Rl.UnloadSoundAlias(alias);
            _playing.Remove(id);
        }
    }

    private static void Apply(Sound alias, AudioVoice voice)
    {
        Rl.SetSoundVolume(alias, Math.Clamp(voice.Gain, 0f, 1f));
        Rl.SetSoundPitch(alias, Math.Clamp(MathF.Abs(voice.Pitch), 0.05f, 3f));
        // Raylib pans 1 = left, 0 = right.
        Rl.SetSoundPan(alias, Math.Clamp(0.5f - voice.Pan * 0.5f, 0f, 1f));
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound)) return sound;
        var samples = clip.Samples;
        var data = (short*)Rl.MemAlloc((uint)(samples.Length * sizeof(short)));
        for (var i = 0; i < samples.Length; i++) data[i] = (short)Math.Clamp((int)(samples[i] * 32767f), short.MinValue, short.MaxValue);
        var wave = new Wave
        {
            SampleCount = (uint)clip.FrameCount,
            SampleRate = (uint)clip.Frequency,
            SampleSize = 16,
            Channels = (uint)clip.Channels,
            Data = data,
        };
        sound = Rl.LoadSoundFromWave(wave);
        Rl.UnloadWave(wave);
        _clips[clip] = sound;
        return sound;
    }

    public void Shutdown()
    {
        if (!_ready) return;
        foreach (var (alias, _) in _playing.Values)
        {
            Rl.StopSound(alias);
            Rl.UnloadSoundAlias(alias);
        }
        _playing.Clear();
        foreach (var sound in _clips.Values) Rl.UnloadSound(sound);
        _clips.Clear();
        Rl.CloseAudioDevice();
        _ready = false;
    }
}
