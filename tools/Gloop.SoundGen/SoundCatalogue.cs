namespace Gloop.SoundGen;

/// <summary>One sound the tool makes: its name (the name the game plays it by), how it is heard, and how it is made.</summary>
public sealed record SoundRecipe(string Name, float Volume, Func<Synth> Make, bool Loop = false, bool WhilePaused = false, float PitchJitter = 0f);

/// <summary>Every sound of the game.</summary>
public static class SoundCatalogue
{
    private static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    public static IEnumerable<SoundRecipe> All()
    {
        // The hook leaves: a quick rising whip with a breath of air.
        yield return new("shot", 0.7f, () => new Synth(0.18f)
            .Tone(Wave.Triangle, 0f, 0.16f, 260f, 980f, 0.6f, Envelope.Pluck(0.003f))
            .Noise(11, 0f, 0.1f, 0.35f, Envelope.Pluck(), 5000f, 2000f).Normalize(), PitchJitter: 0.06f);

        // The hook strikes: each kind of wall answers in its own voice.
        yield return new("strike-freeze", 0.7f, () => new Synth(0.45f)
            .Tone(Wave.Sine, 0f, 0.45f, 1760f, 1700f, 0.5f, Envelope.Pluck(0.002f))
            .Tone(Wave.Sine, 0f, 0.3f, 2640f, 2600f, 0.3f, Envelope.Pluck(0.002f))
            .Tone(Wave.Sine, 0.02f, 0.35f, 3520f, 3480f, 0.18f, Envelope.Pluck(0.002f))
            .Noise(12, 0f, 0.03f, 0.3f, Envelope.Pluck(), 9000f, 7000f).Normalize(), PitchJitter: 0.03f);
        yield return new("strike-slick", 0.65f, () => new Synth(0.22f)
            .Tone(Wave.Sine, 0f, 0.2f, 240f, 110f, 0.7f, Envelope.Pluck(0.004f))
            .Noise(13, 0f, 0.16f, 0.4f, Envelope.Pluck(0.01f), 1200f, 400f).Normalize(), PitchJitter: 0.05f);
        yield return new("strike-damaging", 0.6f, () => new Synth(0.3f)
            .Tone(Wave.Square, 0f, 0.3f, 98f, 92f, 0.45f, Envelope.Pluck(0.002f), 31f, 0.08f)
            .Tone(Wave.Saw, 0f, 0.25f, 147f, 140f, 0.3f, Envelope.Pluck(0.002f))
            .Noise(14, 0f, 0.08f, 0.3f, Envelope.Pluck(), 4000f, 1500f).Normalize(), PitchJitter: 0.04f);
        yield return new("strike-temp", 0.7f, () => new Synth(0.2f)
            .Tone(Wave.Triangle, 0f, 0.18f, 330f, 290f, 0.6f, Envelope.Pluck(0.001f))
            .Tone(Wave.Sine, 0f, 0.1f, 720f, 650f, 0.3f, Envelope.Pluck(0.001f))
            .Noise(15, 0f, 0.02f, 0.5f, Envelope.Pluck(), 7000f, 3000f).Normalize(), PitchJitter: 0.05f);

        // The rope reels the slime in.
        yield return new("pull", 0.45f, () => new Synth(0.3f)
            .Noise(16, 0f, 0.28f, 0.6f, Envelope.Pad(0.03f, 0.12f), 600f, 2600f)
            .Tone(Wave.Sine, 0f, 0.28f, 140f, 420f, 0.35f, Envelope.Pad(0.02f, 0.1f)).Normalize(), PitchJitter: 0.05f);

        // A star: a bright rising pair of notes.
        yield return new("star", 0.6f, () => new Synth(0.45f)
            .Tone(Wave.Sine, 0f, 0.2f, Note(19), Note(19), 0.5f, Envelope.Pluck(0.003f))
            .Tone(Wave.Sine, 0.08f, 0.37f, Note(26), Note(26), 0.5f, Envelope.Pluck(0.003f))
            .Tone(Wave.Triangle, 0.08f, 0.3f, Note(38), Note(38), 0.12f, Envelope.Pluck(0.003f)).Normalize(), PitchJitter: 0.02f);

        // A knob goes in: a click and a thud.
        yield return new("knob", 0.7f, () => new Synth(0.25f)
            .Noise(17, 0f, 0.015f, 0.6f, Envelope.Pluck(), 8000f, 5000f)
            .Tone(Wave.Sine, 0.01f, 0.22f, 190f, 120f, 0.7f, Envelope.Pluck(0.003f)).Normalize());

        // A temporary wall cracks, then breaks.
        yield return new("crack", 0.6f, () => new Synth(0.5f)
            .Crackle(18, 0f, 0.45f, 14, 0.8f)
            .Tone(Wave.Triangle, 0f, 0.12f, 260f, 200f, 0.25f, Envelope.Pluck(0.001f)).Normalize());
        yield return new("break", 0.75f, () => new Synth(0.7f)
            .Noise(19, 0f, 0.65f, 0.7f, Envelope.Pluck(0.002f), 5000f, 300f)
            .Crackle(20, 0.05f, 0.5f, 18, 0.6f)
            .Tone(Wave.Sine, 0f, 0.3f, 110f, 55f, 0.5f, Envelope.Pluck(0.002f)).Normalize());

        // The slime dies: a sad falling wobble.
        yield return new("death", 0.7f, () => new Synth(0.8f)
            .Tone(Wave.Triangle, 0f, 0.75f, 420f, 70f, 0.7f, Envelope.Pad(0.01f, 0.3f), 9f, 0.06f)
            .Noise(21, 0f, 0.12f, 0.3f, Envelope.Pluck(), 2000f, 500f).Normalize());

        // The portal takes the slime: a rising whoosh with a shimmer.
        yield return new("portal", 0.65f, () => new Synth(1f)
            .Noise(22, 0f, 0.95f, 0.5f, Envelope.Pad(0.3f, 0.4f), 400f, 5000f)
            .Tone(Wave.Sine, 0.1f, 0.85f, 330f, 1320f, 0.35f, Envelope.Pad(0.2f, 0.4f), 6f, 0.02f)
            .Tone(Wave.Sine, 0.3f, 0.7f, 990f, 2640f, 0.15f, Envelope.Pad(0.2f, 0.3f)).Normalize());

        // The win and lose windows.
        yield return new("win", 0.7f, () => Arpeggio(1.2f, 0.11f, Note(3), Note(7), Note(10), Note(15)), WhilePaused: true);
        yield return new("lose", 0.65f, () => Arpeggio(1f, 0.16f, Note(-2), Note(-6), Note(-9)), WhilePaused: true);

        // A button: a soft pop; it sounds in the pause menu too.
        yield return new("button", 0.5f, () => new Synth(0.08f)
            .Tone(Wave.Sine, 0f, 0.07f, 700f, 420f, 0.7f, Envelope.Pluck(0.002f)).Normalize(), WhilePaused: true, PitchJitter: 0.03f);

        // Swallowing and spitting out a box or a stickman.
        yield return new("swallow", 0.7f, () => new Synth(0.3f)
            .Tone(Wave.Sine, 0f, 0.28f, 320f, 110f, 0.7f, Envelope.Pad(0.01f, 0.12f), 18f, 0.1f)
            .Noise(23, 0f, 0.06f, 0.2f, Envelope.Pluck(), 1500f, 600f).Normalize(), PitchJitter: 0.04f);
        yield return new("spit", 0.7f, () => new Synth(0.22f)
            .Noise(24, 0f, 0.07f, 0.7f, Envelope.Pluck(0.002f), 6000f, 2500f)
            .Tone(Wave.Sine, 0.01f, 0.2f, 520f, 190f, 0.55f, Envelope.Pluck(0.003f)).Normalize(), PitchJitter: 0.04f);

        yield return new("music", 0.35f, Music, Loop: true, WhilePaused: true);
    }

    private static Synth Arpeggio(float seconds, float step, params float[] notes)
    {
        var synth = new Synth(seconds);
        for (var i = 0; i < notes.Length; i++)
        {
            var at = i * step;
            var length = seconds - at;
            synth.Tone(Wave.Triangle, at, length, notes[i], notes[i], 0.45f, Envelope.Pluck(0.004f));
            synth.Tone(Wave.Sine, at, length, notes[i] * 2f, notes[i] * 2f, 0.15f, Envelope.Pluck(0.004f));
        }

        return synth.Normalize();
    }

    /// <summary>
    /// A quiet loop of sixteen beats at 96 beats a minute: soft chords (A minor, F, C, G), a round bass
    /// and a slow plucked figure. Tails that run past the end are folded onto the start, so the loop
    /// has no seam.
    /// </summary>
    private static Synth Music()
    {
        const float beat = 60f / 96f;
        var synth = new Synth(16 * beat);
        int[][] chords = [[0, 3, 7], [-4, 0, 3], [3, 7, 10], [-2, 2, 5]];
        int[] bass = [-24, -28, -21, -26];
        for (var bar = 0; bar < 4; bar++)
        {
            var at = bar * 4 * beat;
            foreach (var n in chords[bar])
            {
                synth.Tone(Wave.Triangle, at, 4.4f * beat, Note(n - 12), Note(n - 12), 0.12f, Envelope.Pad(0.5f, 1.2f), 4.5f, 0.003f, wrap: true);
            }

            synth.Tone(Wave.Sine, at, 1.8f * beat, Note(bass[bar]), Note(bass[bar]), 0.35f, Envelope.Pad(0.02f, 0.6f), wrap: true);
            synth.Tone(Wave.Sine, at + 2 * beat, 1.8f * beat, Note(bass[bar]), Note(bass[bar]), 0.25f, Envelope.Pad(0.02f, 0.6f), wrap: true);
            for (var i = 0; i < 4; i++)
            {
                var n = chords[bar][i % 3] + (i == 3 ? 12 : 0);
                synth.Tone(Wave.Sine, at + i * beat + 0.5f * beat, 1.2f * beat, Note(n), Note(n), 0.1f, Envelope.Pluck(0.01f), wrap: true);
            }
        }

        return synth.Normalize(0.7f);
    }
}
