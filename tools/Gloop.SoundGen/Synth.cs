namespace Gloop.SoundGen;

/// <summary>
/// A mono sample buffer and the few synthesis steps the game's sounds are made of: oscillators
/// with a pitch glide, seeded noise, envelopes, a one-pole low-pass and mixing. Everything is
/// deterministic, so running the tool again writes the same files.
/// </summary>
public sealed class Synth
{
    public const int SampleRate = 22050;

    public Synth(float seconds)
    {
        Samples = new float[(int)MathF.Ceiling(seconds * SampleRate)];
    }

    public float[] Samples { get; }

    public float Seconds => Samples.Length / (float)SampleRate;

    /// <summary>Adds a tone from <paramref name="start"/> for <paramref name="length"/> seconds, its pitch gliding from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    /// <param name="wrap">Writes the part past the end at the start again, for seamless loops.</param>
    public Synth Tone(Wave wave, float start, float length, float fromHz, float toHz, float gain, Envelope envelope,
        float vibratoHz = 0f, float vibratoDepth = 0f, bool wrap = false)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var u = t / length;
            var hz = fromHz * MathF.Pow(toHz / fromHz, u);
            if (vibratoDepth > 0f) hz *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t);
            phase += hz / SampleRate;
            var value = Oscillate(wave, phase) * gain * envelope.At(t, length);
            Add(first + i, value, wrap);
        }

        return this;
    }

    /// <summary>Adds noise, low-passed at a cut-off gliding from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public Synth Noise(int seed, float start, float length, float gain, Envelope envelope, float fromHz = 8000f, float toHz = 8000f)
    {
        var random = new Random(seed);
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        var low = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var cutoff = fromHz * MathF.Pow(toHz / fromHz, t / length);
            var a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
            low += a * ((float)(random.NextDouble() * 2.0 - 1.0) - low);
            Add(first + i, low * gain * envelope.At(t, length), wrap: false);
        }

        return this;
    }

    /// <summary>Adds sparse clicks: short decaying bursts at random moments, like something cracking.</summary>
    public Synth Crackle(int seed, float start, float length, int clicks, float gain)
    {
        var random = new Random(seed);
        for (var c = 0; c < clicks; c++)
        {
            var at = start + (float)random.NextDouble() * length;
            var size = 0.4f + 0.6f * (float)random.NextDouble();
            Noise(seed * 31 + c, at, 0.012f + 0.02f * (float)random.NextDouble(), gain * size, Envelope.Pluck(0.002f), 6000f, 1500f);
        }

        return this;
    }

    /// <summary>Scales the whole buffer so that its loudest sample is <paramref name="peak"/>.</summary>
    public Synth Normalize(float peak = 0.9f)
    {
        var max = 0f;
        foreach (var s in Samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return this;
        var k = peak / max;
        for (var i = 0; i < Samples.Length; i++) Samples[i] *= k;
        return this;
    }

    private void Add(int index, float value, bool wrap)
    {
        if (index >= Samples.Length)
        {
            if (!wrap) return;
            index %= Samples.Length;
        }

        if (index >= 0) Samples[index] += value;
    }

    private static float Oscillate(Wave wave, double phase)
    {
        var p = (float)(phase - Math.Floor(phase));
        return wave switch
        {
            Wave.Sine => MathF.Sin(2f * MathF.PI * p),
            Wave.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
            Wave.Square => p < 0.5f ? 0.6f : -0.6f,
            Wave.Saw => (2f * p - 1f) * 0.7f,
            _ => 0f,
        };
    }
}

public enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
}

/// <summary>Attack, decay to a sustain level, release at the end: the loudness of a note over its length.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A struck sound: a quick attack, then a fall to nothing.</summary>
    public static Envelope Pluck(float attack = 0.004f) => new(attack, 0f, 1f, -1f);

    /// <summary>A held sound with soft edges.</summary>
    public static Envelope Pad(float attack, float release) => new(attack, 0f, 1f, release);

    public float At(float t, float length)
    {
        if (t < Attack) return t / Attack;
        // A negative release is an exponential fall over the whole length (percussive).
        if (Release < 0f) return MathF.Exp(-5f * (t - Attack) / MathF.Max(length - Attack, 1e-3f));
        var level = Decay > 0f && t < Attack + Decay ? 1f - (1f - Sustain) * (t - Attack) / Decay : Sustain;
        var left = length - t;
        return left < Release ? level * left / Release : level;
    }
}
