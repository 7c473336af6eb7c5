/*
 * Checks the audio engine without a sound device: mixer volumes, the life of playing sounds, the
 * loudness and side each is heard at, and the making of clips from WAV bytes or generators. Tests
 * of playing sounds make their own host, whose frames are the only clock. Play and PlayOneShot put
 * a voice in the AudioWorld list at once, while voices that ended or were stopped leave it as the
 * host steps. Several tests read the thread's allocation counter just before and after a start, so
 * everything that may allocate once has to run earlier.
 */
using System.Numerics;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;

namespace Zorbex.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Gain is 10^(dB/20): -20 dB gives 0.1 and 20 dB gives 10. The stored value is held between
    /// -80 and 20, so -200 reads back as -80 and 30 as 20. Comparing to three decimals lets the
    /// 0.0001 that the formula gives at -80 dB pass as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-6.0206f, -6.0206f, 0.5f)]
    [InlineData(-20f, -20f, 0.1f)]
    [InlineData(-80f, -80f, 0f)]
    [InlineData(-200f, -80f, 0f)]
    [InlineData(30f, 20f, 10f)]
    public void Mixer_decibels_set_group_gain(float set, float stored, float gain)
    {
        var mixer = AudioMixer.CreateStandard("AudioMixer1");
        Assert.True(mixer.SetFloat("SoundVolume", set));
        Assert.True(mixer.GetFloat("SoundVolume", out var db));
        Assert.Equal(stored, db, 3);
        // Two groups share this name. Index 1 is the one under Master/Sounds, which SoundVolume
        // drives; index 0 sits under Master/Music and has to keep gain 1. The indexes rely on the
        // order of results that the next test pins.
        var menu = mixer.FindMatchingGroups("MenuSounds")[1];
        Assert.Equal(gain, menu.Gain, 3);
        Assert.Equal(1f, mixer.FindMatchingGroups("MenuSounds")[0].Gain, 3);
    }

    [Fact]
    public void Mixer_groups_are_found_by_name_and_unknown_parameters_refused()
    {
        var mixer = AudioMixer.CreateStandard("AudioMixer1");
        Assert.Equal(new[] { "Master/Music/MenuSounds", "Master/Sounds/MenuSounds" }, mixer.FindMatchingGroups("MenuSounds").Select(g => g.Path));
        Assert.Equal(new[] { "Master/Sounds/otherSounds" }, mixer.FindMatchingGroups("otherSounds").Select(g => g.Path));
        // A name matches a whole step anywhere in a group's path, so Master also finds what lies
        // below it: the three paths seen above and their parents make six. Menu is only part of a
        // step and finds nothing.
        Assert.Equal(6, mixer.FindMatchingGroups("Master").Length);
        Assert.Empty(mixer.FindMatchingGroups("Menu"));
        Assert.False(mixer.SetFloat("VoiceVolume", 0f));
        // NaN is refused although the parameter exists, so false does not only mean an unknown
        // name.
        Assert.False(mixer.SetFloat("MusicVolume", float.NaN));
        mixer.SetFloat("MusicVolume", -40f);
        // Clearing drops the -40 set above and brings back the mixer's own 0 dB, and the parameter
        // can still be read.
        Assert.True(mixer.ClearFloat("MusicVolume"));
        Assert.True(mixer.GetFloat("MusicVolume", out var back));
        Assert.Equal(0f, back);
        Assert.Equal(-6.0206f, AudioMixer.GainToDecibels(0.5f), 3);
    }

    [Fact]
    public void Mixers_load_by_name_once_per_runtime()
    {
        using var host = new HeadlessHost();
        // Register takes a factory rather than a mixer. Load has to hand back the same object the
        // second time, or volumes set through one reference would not be heard through another.
        AudioMixer.Register("AudioMixer1", () => AudioMixer.CreateStandard("AudioMixer1"));
        var a = AudioMixer.Load("AudioMixer1");
        Assert.NotNull(a);
        Assert.Same(a, AudioMixer.Load("AudioMixer1"));
        Assert.Null(AudioMixer.Load("NoSuchMixer"));
    }

    [Fact]
    public void Sources_play_stop_loop_and_one_shots_keep_time_without_a_device()
    {
        using var host = new HeadlessHost(0.1f);
        var go = new GameObject("speaker");
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = AudioClip.Tone("beep", 440f, 0.45f);
        var world = host.Runtime.GetSystem<AudioWorld>();

        source.Play();
        Assert.True(source.IsPlaying);
        host.RunFrames(3);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.Time, 3);
        // Five frames of 0.1 s make 0.5 s, past the clip's 0.45 s, so the source stops by itself.
        host.RunFrames(2);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        // One second runs past the end of the 0.45 s clip twice; only the loop keeps it playing.
        host.RunFrames(10);
        Assert.True(source.IsPlaying);
        source.PlayOneShot(AudioClip.Noise("hit", 0.2f), 0.5f);
        // Starting again replaces the main voice and leaves the one-shot alone. After the step,
        // the two voices are the new main one and the hit.
        source.Play();
        host.Step();
        Assert.Equal(2, world.Voices.Count);
        source.Stop();
        // Stop silences the source, but its voice leaves the list in the step. The 0.2 s hit has
        // by now had two steps of 0.1 s and reaches its length here too.
        host.Step();
        Assert.False(source.IsPlaying);
        Assert.Empty(world.Voices);
    }

    [Fact]
    public void Finished_one_shots_are_reused_under_new_ids_and_a_main_voice_never_is()
    {
        using var host = new HeadlessHost(0.1f);
        var go = new GameObject("gun");
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = AudioClip.Tone("loop", 200f, 0.15f);
        var world = host.Runtime.GetSystem<AudioWorld>();
        source.Play();
        var shot = AudioClip.Noise("shot", 0.05f);
        source.PlayOneShot(shot);
        var first = world.Voices.Single(v => v.OneShot);
        // The number is copied now because the voice object itself is given a new Id when it is
        // reused; reading first.Id later would compare the voice with itself.
        var firstId = first.Id;
        host.RunFrames(3); // the shot and the main clip have ended

        Assert.False(source.IsPlaying);
        var before = GC.GetAllocatedBytesForCurrentThread();
        source.PlayOneShot(shot);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var again = world.Voices.Single(v => v.OneShot);
        Assert.Same(first, again);
        Assert.NotEqual(firstId, again.Id); // the host sees a new sound
        Assert.Equal(0, allocated);
        Assert.False(source.IsPlaying); // the ended main voice was not handed out
    }

    // The loudest moment of a battle comes late: more sounds at once than ever before, some from
    // sources copied from a template. Their voices and room were made at load.
    [Fact]
    public void More_one_shots_at_once_than_ever_before_allocate_nothing()
    {
        using var host = new HeadlessHost(0.1f);
        var template = new GameObject("gun");
        template.AddComponent<AudioSource>().PlayOnAwake = false;
        var sources = new List<AudioSource>();
        for (var i = 0; i < 10; i++) sources.Add(new GameObject("gun " + i).AddComponent<AudioSource>());
        for (var i = 0; i < 10; i++) sources.Add(EngineObject.Instantiate(template).GetComponent<AudioSource>()!);
        // The shot lasts 1 s, so none of the 60 can end in the single 0.1 s step below and make
        // room for another.
        var shot = AudioClip.Noise("shot", 1f);
        var world = host.Runtime.GetSystem<AudioWorld>();
        sources[0].PlayOneShot(AudioClip.Noise("click", 0.05f)); // the code's first run
        // Two frames outlast the 0.05 s click, and they also run the stepping code once before it
        // is measured.
        host.RunFrames(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // 20 sources with 3 shots each give the 60 voices counted below. The step is inside the
        // measured span, so handling them all in a frame must not allocate either.
        foreach (var source in sources)
            for (var k = 0; k < 3; k++) source.PlayOneShot(shot);
        host.Step();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(60, world.Voices.Count(v => v.OneShot));
        Assert.Equal(0, allocated);
    }

    // A robot's gun is a copy made at its spawn; its loop first starts when it first fires, in battle.
    [Fact]
    public void A_copied_sources_first_loop_allocates_nothing()
    {
        using var host = new HeadlessHost(0.1f);
        var template = new GameObject("flamer");
        var loop = template.AddComponent<AudioSource>();
        loop.PlayOnAwake = false;
        loop.Loop = true;
        loop.Clip = AudioClip.Tone("roar", 90f, 1f);
        var warm = EngineObject.Instantiate(template).GetComponent<AudioSource>()!;
        warm.Play(); // the code's first run
        // Made after the warm-up and before the counter is read: the copy may allocate, its first
        // Play may not.
        var source = EngineObject.Instantiate(template).GetComponent<AudioSource>()!;
        host.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        source.Play();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(source.IsPlaying);
        Assert.Equal(0, allocated);
        // Shows that the zero was not reached by sharing: each copy has a main voice of its own.
        Assert.NotSame(warm.Main, source.Main);
    }

    [Fact]
    public void A_loop_started_and_stopped_again_and_again_reuses_its_voice()
    {
        using var host = new HeadlessHost(0.1f);
        var source = new GameObject("beam").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = true;
        source.Clip = AudioClip.Tone("hum", 110f, 1f);
        var world = host.Runtime.GetSystem<AudioWorld>();
        source.Play();
        host.Step();
        var voice = world.Voices.Single();
        var ids = new HashSet<int> { voice.Id };
        source.Stop();
        host.Step();
        long allocated = 0;
        for (var k = 0; k < 5; k++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            source.Play();
            // Only Play is measured. The set and the Single query in this loop may allocate and
            // stay outside the count.
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(source.IsPlaying);
            ids.Add(world.Voices.Single().Id);
            source.Stop();
            // The step takes the stopped voice out of the list, which frees it for the next Play.
            host.Step();
            Assert.Empty(world.Voices);
        }
        Assert.Equal(0, allocated);
        // One start before the loop and five in it.
        Assert.Equal(6, ids.Count); // each start is a new sound for the host
        source.Play();
        Assert.Same(voice, world.Voices.Single());
    }

    // A blast or a shot sound started again before it ends, all through a battle.
    [Fact]
    public void A_sound_started_again_while_it_plays_takes_turns_with_its_ended_voices()
    {
        using var host = new HeadlessHost(0.1f);
        var source = new GameObject("blast").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = AudioClip.Tone("boom", 80f, 1f);
        var world = host.Runtime.GetSystem<AudioWorld>();
        // Three starts, each while the last still sounds, bring both voices into use before
        // anything is counted.
        for (var k = 0; k < 3; k++)
        {
            source.Play();
            host.Step();
        }
        long allocated = 0;
        var voices = new HashSet<AudioVoice>();
        var ids = new HashSet<int>();
        for (var k = 0; k < 10; k++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            source.Play();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(source.IsPlaying);
            host.Step();
            var voice = world.Voices.Single(); // the one it replaced has left
            voices.Add(voice);
            ids.Add(voice.Id);
        }
        Assert.Equal(0, allocated);
        // The 1 s clip is still sounding at each new start, so its voice cannot be taken over at
        // that moment. The other one left in an earlier step and is used instead, and the two
        // alternate.
        Assert.Equal(2, voices.Count);
        Assert.Equal(10, ids.Count); // each start is a new sound for the host
    }

    [Fact]
    public void Gain_follows_volume_group_distance_and_pan()
    {
        using var host = new HeadlessHost();
        var mixer = AudioMixer.CreateStandard("m");
        mixer.SetFloat("SoundVolume", -20f);
        var ear = new GameObject("ear");
        ear.AddComponent<AudioListener>();
        var go = new GameObject("speaker");
        go.Transform.Position = new Vector3(10f, 0f, 0f);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Volume = 0.8f;
        source.OutputAudioMixerGroup = mixer.FindMatchingGroups("otherSounds")[0];
        source.PlayOneShot(AudioClip.Tone("t", 300f, 1f), 0.5f);
        var world = host.Runtime.GetSystem<AudioWorld>();
        // The voice is there without a step, and Mix works from the present state of source and
        // listener. That is why the same voice gives new results after each change below.
        var voice = world.Voices[0];

        // Source volume, one-shot volume and the group's -20 dB multiply to 0.04. The source is 10
        // units away, yet distance plays no part until SpatialBlend is raised.
        Assert.Equal(0.8f * 0.5f * 0.1f, world.Mix(voice).Gain, 4);
        source.SpatialBlend = 1f;
        var (gain, pan) = world.Mix(voice);
        // Fully spatial, a distance of 10 brings a further factor of 0.1, giving 0.004.
        Assert.Equal(0.04f * 0.1f, gain, 4);
        Assert.Equal(1f, pan, 3);
        // The source stays at +X while the listener turns half round, so the sound moves from full
        // right to full left.
        ear.Transform.Rotation = Mathx.Euler(0f, 180f, 0f);
        Assert.Equal(-1f, world.Mix(voice).Pan, 3);
        go.Transform.Position = new Vector3(600f, 0f, 0f);
        // Exactly 0, with no rounding allowed: a far source is cut off, not just very faint.
        Assert.Equal(0f, world.Mix(voice).Gain);
        source.Mute = true;
        // Back at the listener's own position, so distance cannot be what silences it and only
        // Mute is tested.
        go.Transform.Position = Vector3.Zero;
        Assert.Equal(0f, world.Mix(voice).Gain);
    }

    /// <summary>
    /// Builds a WAV file with a 44-byte header. The arguments are not in file order: bits comes
    /// second here but last in the fmt chunk. The sizes always agree with data, so a test of a
    /// damaged file has to cut or alter the result.
    /// </summary>
    private static byte[] Wav(short format, short bits, short channels, int rate, byte[] data)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray());
        w.Write(36 + data.Length);
        w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray());
        w.Write(16);
        w.Write(format);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write(bits);
        w.Write("data"u8.ToArray());
        w.Write(data.Length);
        w.Write(data);
        return ms.ToArray();
    }

    [Fact]
    public void Wav_files_decode_and_bad_ones_are_refused()
    {
        // Little-endian 16-bit samples divided by 32768: 0x4000 is 16384 and gives 0.5, 0x8000
        // gives -1. Eight bytes over two channels of two bytes are two frames, with left and right
        // interleaved in Samples.
        var pcm16 = Wav(1, 16, 2, 22050, new byte[] { 0x00, 0x40, 0x00, 0xC0, 0xFF, 0x7F, 0x00, 0x80 });
        var clip = AudioClip.FromWav("s", pcm16);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(2, clip.FrameCount);
        Assert.Equal(22050, clip.Frequency);
        Assert.Equal(new[] { 0.5f, -0.5f, 32767f / 32768f, -1f }, clip.Samples.ToArray());

        // 8-bit samples are unsigned with their middle at 128, so 128 is silence and 0 is -1.
        var pcm8 = AudioClip.FromWav("e", Wav(1, 8, 1, 8000, new byte[] { 128, 255, 0 }));
        Assert.Equal(0f, pcm8.Samples[0]);
        Assert.Equal(-1f, pcm8.Samples[2]);
        var f32 = AudioClip.FromWav("f", Wav(3, 32, 1, 8000, BitConverter.GetBytes(0.25f)));
        Assert.Equal(0.25f, f32.Samples[0]);

        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("x", "RIFX1234WAVE"u8));
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("x", Wav(2, 4, 1, 8000, new byte[4])));
        // Drops six of the eight data bytes while the header still promises eight; a short file is
        // refused, not played in part.
        var truncated = pcm16[..^6];
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("x", truncated));
    }

    [Fact]
    public void Generated_tones_and_noise_have_their_length_and_stay_in_range()
    {
        var tone = AudioClip.Tone("a", 440f, 0.25f, 0.5f, Waveform.Square);
        Assert.Equal(0.25f, tone.Length, 3);
        Assert.All(tone.Samples.ToArray(), s => Assert.InRange(s, -0.5f, 0.5f));
        // Even a square wave, which otherwise jumps between its two extremes, has to begin at
        // exactly 0.
        Assert.Equal(0f, tone.Samples[0]);
        var noise = AudioClip.Noise("n", 0.1f, 1f);
        Assert.All(noise.Samples.ToArray(), s => Assert.InRange(s, -1f, 1f));
    }
}
