/*
 * Holds one float array and derives the frame count and length from it, the channel count and the
 * rate. Tone and Noise compute mono samples and shape them with Envelope. FromWavFile loads the
 * bytes and passes them to FromWav, which walks the chunks until it reaches the data and has
 * Decode turn that into floats. Each of these paths ends in the public constructor, which checks
 * channels and frequency.
 */
namespace Zorbex.Engine.Audio;

/// <summary>
/// Sound data: float samples (interleaved when stereo) at <see cref="Frequency"/> samples per second.
/// Made in code (tones, noise) or read from a WAV file (8, 16, 24 or 32-bit PCM, or 32-bit float).
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public AudioClip(string name, float[] samples, int channels = 1, int frequency = 44100)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "A clip is mono or stereo.");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        Name = name;
        // The array is kept, not copied, so later writes by the caller change the clip.
        _samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    public string Name { get; }

    public int Channels { get; }

    public int Frequency { get; }

    /// <summary>Sample frames (one value per channel each).</summary>
    public int FrameCount => _samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => FrameCount / (float)Frequency;

    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>A tone of <paramref name="hertz"/> with a short fade in and out so it does not click.</summary>
    public static AudioClip Tone(string name, float hertz, float seconds, float volume = 0.5f, Waveform shape = Waveform.Sine, int frequency = 44100)
    {
        // The cast drops any part sample, and Max keeps at least one: 0.5 s at 44100 gives 22050,
        // 0 s gives 1.
        var n = Math.Max(1, (int)(seconds * frequency));
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            // Position within the current cycle, from 0 up to 1. At 441 Hz and 44100 per second,
            // sample 25 has phase 0.25: sine and square give 1, saw -0.5, triangle 0.
            var phase = hertz * i / frequency % 1f;
            var v = shape switch
            {
                Waveform.Square => phase < 0.5f ? 1f : -1f,
                Waveform.Saw => 2f * phase - 1f,
                Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
                _ => MathF.Sin(2f * MathF.PI * phase),
            };
            s[i] = v * volume * Envelope(i, n, frequency);
        }
        return new AudioClip(name, s, 1, frequency);
    }

    /// <summary>White noise dying away exponentially over <paramref name="seconds"/> (hits, sparks, explosions).</summary>
    public static AudioClip Noise(string name, float seconds, float volume = 0.5f, int seed = 1, float decay = 6f, int frequency = 44100)
    {
        var n = Math.Max(1, (int)(seconds * frequency));
        var s = new float[n];
        // A fixed seed makes the same arguments repeat the same noise.
        var rnd = new Random(seed);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            // NextSingle's 0 to 1 is stretched to -1 to 1; with decay 6 the level falls to about
            // 0.0025 by the end.
            s[i] = (rnd.NextSingle() * 2f - 1f) * volume * MathF.Exp(-decay * t) * Envelope(i, n, frequency);
        }
        return new AudioClip(name, s, 1, frequency);
    }

    private static float Envelope(int i, int n, int frequency)
    {
        // The ramp lasts 1/200 s, 220 samples at 44100; Max avoids dividing by zero at rates below
        // 200.
        var ramp = Math.Max(1, frequency / 200);
        // The nearer end sets the gain, so the first and last samples are 0 and a clip shorter
        // than two ramps never reaches full level.
        return MathF.Min(1f, MathF.Min(i / (float)ramp, (n - 1 - i) / (float)ramp));
    }

    public static AudioClip FromWavFile(string path) => FromWav(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    /// <summary>Reads a RIFF WAV image; a malformed or unsupported one throws <see cref="InvalidDataException"/>.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> data)
    {
        // The length test comes first so that the slices after it stay in range.
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"'{name}' is not a WAV file.");
        int format = 0, channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BitConverter.ToInt32(data.Slice(pos + 4, 4));
            var body = pos + 8;
            if (size < 0 || body + size > data.Length) throw new InvalidDataException($"'{name}' has a chunk running past its end.");
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException($"'{name}' has a short format chunk.");
                format = BitConverter.ToUInt16(data.Slice(body, 2));
                channels = BitConverter.ToUInt16(data.Slice(body + 2, 2));
                rate = BitConverter.ToInt32(data.Slice(body + 4, 4));
                bits = BitConverter.ToUInt16(data.Slice(body + 14, 2));
                // Extensible format: the real format is the first two bytes of the sub-format GUID.
                if (format == 0xFFFE && size >= 26) format = BitConverter.ToUInt16(data.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Channels and rate stay 0 until a format chunk is read, so one that comes after
                // the data is rejected here.
                if (channels is < 1 or > 2 || rate <= 0) throw new InvalidDataException($"'{name}' has no usable format before its data.");
                return new AudioClip(name, Decode(name, data.Slice(body, size), format, bits), channels, rate);
            }
            // Chunks start on even offsets, so an odd size is followed by a pad byte: body 20 with
            // size 5 continues at 26.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException($"'{name}' has no data chunk.");
    }

    private static float[] Decode(string name, ReadOnlySpan<byte> raw, int format, int bits)
    {
        var step = bits / 8;
        if (step == 0 || !(format == 1 && bits is 8 or 16 or 24 or 32 || format == 3 && bits == 32))
            throw new InvalidDataException($"'{name}' uses an unsupported sample format ({format}, {bits} bits).");
        // Trailing bytes too few for a whole sample are dropped.
        var n = raw.Length / step;
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var o = i * step;
            // Integers are divided by half their range, landing in -1 up to just under 1. 8-bit
            // data is unsigned with silence at 128; in 24-bit data the sbyte cast on the top byte
            // carries the sign, so FF FF FF becomes -1 before the division. Floats pass through
            // unscaled.
            s[i] = format == 3 ? BitConverter.ToSingle(raw.Slice(o, 4)) : bits switch
            {
                8 => (raw[o] - 128) / 128f,
                16 => BitConverter.ToInt16(raw.Slice(o, 2)) / 32768f,
                24 => ((raw[o] | raw[o + 1] << 8 | (sbyte)raw[o + 2] << 16)) / 8388608f,
                _ => BitConverter.ToInt32(raw.Slice(o, 4)) / 2147483648f,
            };
        }
        return s;
    }
}
