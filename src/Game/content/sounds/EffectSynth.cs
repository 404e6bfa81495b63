namespace Skyline.Game.Content.Sounds;

/// The game's sound effects, each made from noise, filters and a few tones.
public static class EffectSynth
{
    /// A soft, rounded pop for interface buttons.
    public static float[] ButtonClick()
    {
        var d = Synth.Buffer(0.09f);
        var n = new Noise(7);
        var hp = Biquad.HighPass(3000f);
        double phase = 0;
        for (int i = 0; i < d.Length; i++)
        {
            float t = i * Synth.Dt;
            // The pitch drops from 1770 Hz towards 520 Hz; after 0.033 s it is near 980 Hz. It is
            // added into phase step by step, because multiplying a changing pitch by t would bend
            // the sweep.
            float f = 1250f * MathF.Exp(-t * 30f) + 520f;
            phase += f * Synth.Dt;
            d[i] = MathF.Sin(Synth.Tau * (float)phase) * Synth.Hit(t, 0.002f, 0.022f) + hp.Process(n.Next()) * Synth.Hit(t, 0.0005f, 0.004f) * 0.4f;
        }
        return d;
    }

    /// A swish of air: band-passed noise whose centre sweeps up and down with a swelling loudness.
    public static float[] Woosh(uint seed, float length = 0.32f, float low = 500f, float high = 2400f)
    {
        // The extra 0.05 s leaves room after the swish; x stays clamped at 1 there, so the centre
        // rests at low.
        var d = Synth.Buffer(length + 0.05f);
        var n = new Noise(seed);
        var bp = new Biquad();
        var bp2 = new Biquad();
        for (int i = 0; i < d.Length; i++)
        {
            float t = i * Synth.Dt;
            float x = Math.Clamp(t / length, 0, 1);
            // The power of 0.8 moves the peak ahead of the middle, to x = 0.42. With the defaults
            // the centre climbs from 500 to 2400 Hz in about 0.13 s and takes the remaining 0.19 s
            // to fall back.
            float centre = low + (high - low) * MathF.Sin(MathF.PI * MathF.Pow(x, 0.8f));
            // Retuning on every eighth sample saves work. Index 0 qualifies, so both filters are
            // tuned before they process their first sample.
            if ((i & 7) == 0) { bp.SetBandPass(centre, 1.6f); bp2.SetBandPass(centre * 1.9f, 2.5f); }
            float noise = n.Next();
            d[i] = (bp.Process(noise) + bp2.Process(noise) * 0.3f) * Synth.Bell(t, length) * (0.6f + 0.4f * x);
        }
        return d;
    }

    /// A body hit: a low thump with a slap on top.
    public static float[] Punch(uint seed)
    {
        var n = new Noise(seed);
        // The pitch is the first draw from the generator and the noise follows it, so one seed
        // fixes both; another draw placed before this would change each existing variant.
        float body = n.Range(85f, 120f);
        var d = Synth.Buffer(0.28f);
        var lp = Biquad.LowPass(1800f);
        var hp = Biquad.HighPass(1500f);
        double phase = 0;
        for (int i = 0; i < d.Length; i++)
        {
            float t = i * Synth.Dt;
            // The thump starts 140 Hz above its resting pitch and drops fast: a body of 100 Hz
            // begins at 240 Hz and is near 115 Hz after 0.05 s.
            phase += (body + 140f * MathF.Exp(-t * 45f)) * Synth.Dt;
            float thump = MathF.Sin(Synth.Tau * (float)phase) * Synth.Hit(t, 0.002f, 0.07f);
            float noise = n.Next();
            float slap = hp.Process(noise) * Synth.Hit(t, 0.0008f, 0.012f) * 0.9f;
            float flesh = lp.Process(noise) * Synth.Hit(t, 0.001f, 0.04f) * 0.8f;
            d[i] = Synth.Soft((thump * 1.2f + slap + flesh) * 1.4f);
        }
        return d;
    }

    /// A finishing blow: the punch's thump an octave down and longer, with a hard crack and a body falling into it.
    public static float[] HeavyBlow(uint seed)
    {
        var n = new Noise(seed);
        var d = Synth.Buffer(0.45f);
        var lp = Biquad.LowPass(900f);
        var crack = Biquad.HighPass(2200f);
        double phase = 0;
        for (int i = 0; i < d.Length; i++)
        {
            float t = i * Synth.Dt;
            phase += (55f + 160f * MathF.Exp(-t * 30f)) * Synth.Dt;
            float thump = MathF.Sin(Synth.Tau * (float)phase) * Synth.Hit(t, 0.002f, 0.14f);
            float noise = n.Next();
            float c = crack.Process(noise) * Synth.Hit(t, 0.0005f, 0.01f) * 1.2f;
            float body = lp.Process(noise) * Synth.Hit(t, 0.002f, 0.09f) * 1.1f;
            d[i] = Synth.Soft((thump * 1.5f + c + body) * 1.6f);
        }
        return d;
    }

    /// A shot that landed: a dull, wet smack under a bright tick, short enough to stay clear of the next shot.
    public static float[] BulletHit()
    {
        var n = new Noise(61);
        var d = Synth.Buffer(0.16f);
        var lp = Biquad.LowPass(700f);
        double phase = 0, tick = 0;
        for (int i = 0; i < d.Length; i++)
        {
            float t = i * Synth.Dt;
            phase += (140f + 90f * MathF.Exp(-t * 60f)) * Synth.Dt;
            tick += 3200f * Synth.Dt;
            float smack = (MathF.Sin(Synth.Tau * (float)phase) + lp.Process(n.Next()) * 2f) * Synth.Hit(t, 0.001f, 0.035f);
            float bright = MathF.Sin(Synth.Tau * (float)tick) * Synth.Hit(t - 0.004f, 0.0008f, 0.02f) * 0.45f;
            d[i] = Synth.Soft((smack + bright) * 1.4f);
        }
        return d;
    }

    /// A shot that missed: a chip off the wall and the bullet's whine falling away.
    public static float[] BulletMiss()
    {
        var n = new Noise(67);
        var d = Synth.Buffer(0.42f);
        var chip = Biquad.HighPass(2500f);
        double phase = 0;
        for (int i = 0; i < d.Length; i++)
        {
            float t = i * Synth.Dt;
            float f = 900f + 2300f * MathF.Exp(-t * 7f) + 60f * MathF.Sin(Synth.Tau * 31f * t);
            phase += f * Synth.Dt;
            float whine = MathF.Sin(Synth.Tau * (float)phase) * Synth.Hit(t - 0.01f, 0.01f, 0.16f) * 0.45f;
            float c = chip.Process(n.Next()) * Synth.Hit(t, 0.0005f, 0.012f);
            d[i] = Synth.Soft((whine + c) * 1.3f);
        }
        return d;
    }

    /// A step: heel and toe, soft and gritty.
    public static float[] Footstep(uint seed)
    {
        var n = new Noise(seed);
        var d = Synth.Buffer(0.2f);
        var lp = Biquad.LowPass(n.Range(500f, 800f), 1.2f);
        var grit = Biquad.BandPass(n.Range(2500f, 4200f), 1.3f);
        // The delay between heel and toe, 35 to 55 ms. It is the third draw after the two filter
        // tunings, and reordering the draws would change the step that each seed gives.
        float toe = n.Range(0.035f, 0.055f);
        for (int i = 0; i < d.Length; i++)
        {
            float t = i * Synth.Dt;
            float noise = n.Next();
            float env = Synth.Hit(t, 0.002f, 0.025f) + 0.6f * Synth.Hit(t - toe, 0.002f, 0.02f);
            d[i] = (lp.Process(noise) * 1.4f + grit.Process(noise) * 0.35f) * env;
        }
        return d;
    }

    /// Landing from a height: a deep thud with a little crunch.
    public static float[] Land()
    {
        var n = new Noise(21);
        var d = Synth.Buffer(0.45f);
        var lp = Biquad.LowPass(320f);
        var crunch = Biquad.BandPass(1800f, 1f);
        double phase = 0;
        for (int i = 0; i < d.Length; i++)
        {
            float t = i * Synth.Dt;
            // The thud falls from 125 Hz towards 55 Hz.
            phase += (55f + 70f * MathF.Exp(-t * 25f)) * Synth.Dt;
            float noise = n.Next();
            d[i] = MathF.Sin(Synth.Tau * (float)phase) * Synth.Hit(t, 0.003f, 0.12f)
                   + lp.Process(noise) * Synth.Hit(t, 0.002f, 0.08f) * 1.6f
                   + crunch.Process(noise) * Synth.Hit(t, 0.004f, 0.05f) * 0.4f;
        }
        return d;
    }

    /// The rope shooting out: a rising zip and a taut twang.
    public static float[] RopeCast()
    {
        var n = new Noise(31);
        var d = Synth.Buffer(0.5f);
        var bp = new Biquad();
        double phase = 0;
        for (int i = 0; i < d.Length; i++)
        {
            float t = i * Synth.Dt;
            // The zip's centre rises from 1200 to 6400 Hz over 0.2 s and then holds; at 0.1 s it
            // is 3800 Hz.
            if ((i & 7) == 0) bp.SetBandPass(1200f + 5200f * Math.Clamp(t / 0.2f, 0, 1), 3f);
            float zip = bp.Process(n.Next()) * Synth.Bell(t, 0.22f) * 1.5f;
            // The string begins 4 percent sharp and settles to 196 Hz. Its phase runs from the
            // start, so when the twang enters at 0.12 s the pitch is already down to about 198 Hz.
            phase += (196f * (1f + 0.04f * MathF.Exp(-t * 12f))) * Synth.Dt;
            float p = (float)phase;
            float twang = (MathF.Sin(Synth.Tau * p) + 0.5f * MathF.Sin(Synth.Tau * 2 * p) + 0.25f * MathF.Sin(Synth.Tau * 3 * p))
                          * Synth.Hit(t - 0.12f, 0.004f, 0.12f) * 0.5f;
            d[i] = zip + twang;
        }
        return d;
    }

    /// A car door: opening is a latch and a release of air; closing a solid thunk with the latch catching.
    public static float[] CarDoor(bool open)
    {
        var n = new Noise(open ? 41u : 43u);
        var d = Synth.Buffer(open ? 0.5f : 0.42f);
        var click = Biquad.BandPass(3200f, 4f);
        var body = Biquad.LowPass(260f);
        var air = Biquad.BandPass(900f, 0.8f);
        double phase = 0;
        for (int i = 0; i < d.Length; i++)
        {
            float t = i * Synth.Dt;
            float noise = n.Next();
            if (open)
            {
                // Two clicks, the second 0.05 s later and weaker. The air follows at 0.06 s and
                // lasts 0.35 s, which ends inside the 0.5 s buffer.
                float latch = click.Process(noise) * (Synth.Hit(t, 0.0005f, 0.008f) + 0.7f * Synth.Hit(t - 0.05f, 0.0005f, 0.01f)) * 3f;
                d[i] = latch + air.Process(noise) * Synth.Bell(t - 0.06f, 0.35f) * 0.25f;
            }
            else
            {
                phase += (78f + 40f * MathF.Exp(-t * 30f)) * Synth.Dt;
                float thunk = MathF.Sin(Synth.Tau * (float)phase) * Synth.Hit(t, 0.002f, 0.09f) + body.Process(noise) * Synth.Hit(t, 0.001f, 0.05f) * 1.5f;
                // The latch catches 4 ms after the thunk begins, so the two are heard as one
                // closing.
                float latch = click.Process(noise) * Synth.Hit(t - 0.004f, 0.0005f, 0.01f) * 2.5f;
                d[i] = thunk + latch;
            }
        }
        return d;
    }

    /// A gunshot: a sharp crack, a low boom and a short echo from the street. The rifle is heavier and longer.
    public static float[] Gunshot(bool rifle)
    {
        var n = new Noise(rifle ? 53u : 51u);
        float length = rifle ? 0.75f : 0.55f;
        var d = Synth.Buffer(length);
        var crack = Biquad.HighPass(rifle ? 1200f : 1800f);
        var boom = Biquad.LowPass(rifle ? 180f : 240f);
        var tail = Biquad.LowPass(1400f);
        double phase = 0;
        for (int i = 0; i < d.Length; i++)
        {
            float t = i * Synth.Dt;
            float noise = n.Next();
            // The boom drops from 175 to 55 Hz for the rifle and from 190 to 70 Hz otherwise,
            // which makes the rifle the deeper one.
            phase += ((rifle ? 55f : 70f) + 120f * MathF.Exp(-t * 40f)) * Synth.Dt;
            float c = crack.Process(noise) * Synth.Hit(t, 0.0004f, rifle ? 0.018f : 0.012f) * 1.6f;
            float b = (boom.Process(noise) * 3f + MathF.Sin(Synth.Tau * (float)phase)) * Synth.Hit(t, 0.001f, rifle ? 0.09f : 0.06f);
            float echo = tail.Process(noise) * Synth.Hit(t - 0.03f, 0.01f, rifle ? 0.22f : 0.15f) * 0.35f;
            d[i] = Synth.Soft((c + b + echo) * 1.8f);
        }
        return d;
    }

    /// A big blast: a sub-bass thump, a roar that darkens as it fades, and crackling debris.
    public static float[] Explosion()
    {
        var n = new Noise(61);
        var d = Synth.Buffer(2.2f);
        var roar = new Biquad();
        var brown = new OnePole(400f);
        double phase = 0;
        for (int i = 0; i < d.Length; i++)
        {
            float t = i * Synth.Dt;
            // The cutoff sinks from 3650 Hz towards a floor of 150 Hz, passing about 540 Hz after
            // one second, so the roar loses its bright part first.
            if ((i & 15) == 0) roar.SetLowPass(3500f * MathF.Exp(-t * 2.2f) + 150f, 0.9f);
            float noise = n.Next();
            phase += (38f + 60f * MathF.Exp(-t * 8f)) * Synth.Dt;
            float sub = MathF.Sin(Synth.Tau * (float)phase) * Synth.Hit(t, 0.005f, 0.45f) * 1.2f;
            float body = roar.Process(noise) * Synth.Hit(t, 0.004f, 0.55f) * 1.6f + brown.Process(noise) * Synth.Hit(t, 0.02f, 0.9f) * 3f;
            // A spark needs a draw above a threshold that climbs from 0.993 towards 0.996, so
            // sparks grow rarer. Only a hit takes the further draw for its strength, so the later
            // noise depends on which samples sparked.
            float crackle = n.Next() > 0.996f - 0.003f * MathF.Exp(-t) ? n.Next() * Synth.Hit(t - 0.1f, 0.05f, 0.6f) * 2f : 0f;
            d[i] = Synth.Soft((sub + body + crackle) * 1.5f);
        }
        return d;
    }

    /// A car crash: a heavy hit, ringing sheet metal and bits of glass.
    public static float[] Crash()
    {
        var n = new Noise(71);
        var d = Synth.Buffer(1.3f);
        Span<Biquad> metal = [Biquad.BandPass(420f, 18f), Biquad.BandPass(1130f, 22f), Biquad.BandPass(2270f, 25f), Biquad.BandPass(3390f, 30f)];
        // Matched by index with the metal filters: the higher a resonance, the sooner it dies. The
        // ring loop counts to 4, so both lists and that bound must change together.
        Span<float> decay = [0.35f, 0.25f, 0.18f, 0.12f];
        var low = Biquad.LowPass(300f);
        Span<float> glassAt = [0.07f, 0.15f, 0.21f, 0.33f, 0.41f, 0.52f, 0.68f];
        for (int i = 0; i < d.Length; i++)
        {
            float t = i * Synth.Dt;
            float noise = n.Next();
            float hit = low.Process(noise) * Synth.Hit(t, 0.002f, 0.12f) * 3f + noise * Synth.Hit(t, 0.001f, 0.03f);
            float ring = 0;
            // A burst of about 50 ms strikes the narrow filters, which then ring on their own
            // while the exponential fades them.
            for (int k = 0; k < 4; k++) ring += metal[k].Process(noise * Synth.Hit(t, 0.001f, 0.05f)) * MathF.Exp(-t / decay[k]) * 14f;
            float glass = 0;
            for (int k = 0; k < glassAt.Length; k++)
            {
                float g = t - glassAt[k];
                // The window keeps a shard silent before its time, when the exponential would be
                // huge, and drops it after 0.15 s, when it has faded to a quarter of a percent.
                // Shard 6 sounds at 7400 Hz from 0.68 s.
                if (g > 0 && g < 0.15f) glass += MathF.Sin(Synth.Tau * (3200f + 700f * k) * g) * MathF.Exp(-g * 40f) * 0.25f;
            }
            d[i] = Synth.Soft((hit + ring + glass) * 1.3f);
        }
        return d;
    }

    /// Coins and a cheerful bell: the sound of money arriving.
    public static float[] CashReceived()
    {
        var n = new Noise(81);
        var d = Synth.Buffer(1.0f);
        var rattle = Biquad.BandPass(6000f, 2f);
        Span<float> bells = [Synth.MidiToHz(88), Synth.MidiToHz(93)];
        Span<float> at = [0.0f, 0.11f];
        for (int i = 0; i < d.Length; i++)
        {
            float t = i * Synth.Dt;
            float s = 0;
            for (int b = 0; b < 2; b++)
            {
                float u = t - at[b];
                // Before its strike a bell is skipped, since a negative u would make the decays
                // grow. Counting from u also starts each bell at zero, without a click.
                if (u < 0) continue;
                float f = bells[b];
                // The partials at 2.76 and 5.4 times the pitch are not whole multiples, which
                // gives the metallic colour; they fade sooner and leave the plain tone.
                s += (MathF.Sin(Synth.Tau * f * u) + 0.35f * MathF.Sin(Synth.Tau * f * 2.76f * u) * MathF.Exp(-u * 9f)
                      + 0.2f * MathF.Sin(Synth.Tau * f * 5.4f * u) * MathF.Exp(-u * 16f)) * MathF.Exp(-u * 4.5f);
            }
            float coins = rattle.Process(n.Next()) * (Synth.Hit(t - 0.02f, 0.001f, 0.02f) + 0.6f * Synth.Hit(t - 0.07f, 0.001f, 0.02f) + 0.4f * Synth.Hit(t - 0.16f, 0.001f, 0.03f));
            d[i] = s * 0.5f + coins * 1.2f;
        }
        return d;
    }

    /// Three gulps with a breath after.
    public static float[] Drinking()
    {
        var n = new Noise(91);
        var d = Synth.Buffer(1.4f);
        var wet = Biquad.BandPass(700f, 3f);
        var breath = Biquad.BandPass(1500f, 0.7f);
        Span<float> at = [0.05f, 0.42f, 0.8f];
        double phase = 0;
        for (int i = 0; i < d.Length; i++)
        {
            float t = i * Synth.Dt;
            float noise = n.Next();
            float s = 0;
            for (int g = 0; g < 3; g++)
            {
                float u = t - at[g];
                // The gulps share one phase and one filter, so their 0.25 s windows must not
                // overlap, or both would advance twice in a sample. The first ends at 0.30 s and
                // the second starts at 0.42 s.
                if (u < 0 || u > 0.25f) continue;
                phase += (220f - 420f * u) * Synth.Dt;
                s += MathF.Sin(Synth.Tau * (float)phase) * Synth.Bell(u, 0.2f) * 0.8f + wet.Process(noise) * Synth.Bell(u, 0.12f) * 0.7f;
            }
            s += breath.Process(noise) * Synth.Bell(t - 1.08f, 0.28f) * 0.35f;
            d[i] = s;
        }
        return d;
    }

    /// Wind rushing past while flying: a loop of shaped noise that swells and whistles.
    public static float[] Wind()
    {
        var n = new Noise(101);
        var d = Synth.Buffer(3.6f);
        var band = new Biquad();
        var whistle = new Biquad();
        var rumble = new OnePole(160f);
        for (int i = 0; i < d.Length; i++)
        {
            float t = i * Synth.Dt;
            // The periods used here, 3 s, 1.5 s and 1 s for the whistle, all divide 3.0 s, the
            // buffer less its crossfade. Keep that when changing a length, or the swell will jump
            // at the seam.
            float swell = 0.65f + 0.35f * MathF.Sin(Synth.Tau * t / 3.0f) * MathF.Sin(Synth.Tau * t / 1.5f + 1f);
            if ((i & 15) == 0)
            {
                band.SetBandPass(500f + 380f * swell, 0.9f);
                whistle.SetBandPass(1500f + 500f * MathF.Sin(Synth.Tau * t / 1.0f), 9f);
            }
            float noise = n.Next();
            d[i] = (band.Process(noise) * 1.2f + whistle.Process(noise) * 0.6f + rumble.Process(noise) * 2.4f) * swell;
        }
        return Synth.LoopCrossfade(d, 0.6f);
    }

    /// Skateboard wheels rolling on pavement, with the click of slab joints; loops.
    public static float[] Skating()
    {
        var n = new Noise(111);
        var d = Synth.Buffer(2.3f);
        var roll = Biquad.LowPass(380f, 0.9f);
        var hiss = Biquad.BandPass(2200f, 0.8f);
        var deck = Biquad.BandPass(180f, 6f);
        for (int i = 0; i < d.Length; i++)
        {
            float t = i * Synth.Dt;
            float noise = n.Next();
            // The remainder restarts the envelope every 0.55 s, one click per slab joint; it also
            // strikes the deck filter, which rings at 180 Hz.
            float joint = Synth.Hit(t % 0.55f, 0.001f, 0.015f);
            float wobble = 0.85f + 0.15f * MathF.Sin(Synth.Tau * 2.2f * t);
            d[i] = (roll.Process(noise) * 2.2f + hiss.Process(noise) * 0.25f) * wobble + deck.Process(noise * joint * 6f) * 1.5f + noise * joint * 0.2f;
        }
        return Synth.LoopCrossfade(d, 0.3f);
    }

    /// An engine idling: firing pulses at a steady rate through a muffler, exactly one second so it loops cleanly.
    /// The car sets the source's pitch from its revs.
    public static float[] Engine()
    {
        var n = new Noise(121);
        var d = Synth.Buffer(1f);
        // Must stay an even whole number: one second then holds 42 pulses and 21 full cycles of
        // the half-rate sine, so neither is cut at the seam.
        const float firing = 42f;
        var muffler = Biquad.LowPass(520f, 1.1f);
        var rasp = Biquad.BandPass(1300f, 2f);
        for (int i = 0; i < d.Length; i++)
        {
            float t = i * Synth.Dt;
            float p = (t * firing) % 1f;
            // Each of four cylinders fires at its own strength to make the idle uneven. At t = 0.1
            // s the product is 4.2, so p is 0.2 and the cycle is 0.
            int cycle = (int)(t * firing) % 4;
            float strength = cycle switch { 0 => 1f, 1 => 0.82f, 2 => 0.93f, _ => 0.78f };
            float pulse = MathF.Exp(-p * 9f) * strength;
            float noise = n.Next();
            float body = muffler.Process(pulse + noise * 0.15f * pulse);
            d[i] = body * 2f + rasp.Process(noise * pulse) * 0.3f + MathF.Sin(Synth.Tau * firing * 0.5f * t) * 0.15f;
        }
        return d;
    }

    /// Rubber sliding on asphalt: a wavering high tone over a hiss, made so it loops; the car sets its pitch and
    /// loudness from how hard the tyres slide.
    public static float[] TyreSqueal()
    {
        var n = new Noise(131);
        var d = Synth.Buffer(1.6f);
        var hiss = Biquad.BandPass(2600f, 3f);
        var bite = Biquad.BandPass(1150f, 9f);
        float phase = 0f;
        for (int i = 0; i < d.Length; i++)
        {
            float t = i * Synth.Dt;
            float noise = n.Next();
            // The tone wanders as the rubber grips and lets go, many times a second.
            float hz = 1250f + 90f * MathF.Sin(Synth.Tau * 5.5f * t) + 45f * MathF.Sin(Synth.Tau * 13f * t);
            phase += Synth.Tau * hz * Synth.Dt;
            float tone = MathF.Sin(phase) * (0.55f + 0.45f * MathF.Sin(Synth.Tau * 7f * t));
            d[i] = tone * 0.5f + bite.Process(noise) * 1.4f + hiss.Process(noise) * 0.5f;
        }
        return Synth.LoopCrossfade(d, 0.3f);
    }

    /// Metal grinding along stone: a harsh band of noise with crackles, made so it loops.
    public static float[] Scrape()
    {
        var n = new Noise(141);
        var d = Synth.Buffer(1.4f);
        var grind = Biquad.BandPass(3400f, 1.5f);
        var body = Biquad.BandPass(700f, 2.5f);
        for (int i = 0; i < d.Length; i++)
        {
            float t = i * Synth.Dt;
            float noise = n.Next();
            float crackle = n.Next() > 0.985f ? n.Next() * 3f : 0f;
            float rough = 0.7f + 0.3f * MathF.Sin(Synth.Tau * 23f * t) * MathF.Sin(Synth.Tau * 3.1f * t);
            d[i] = (grind.Process(noise) * 1.6f + body.Process(noise) * 0.9f) * rough + crackle * 0.4f;
        }
        return Synth.LoopCrossfade(d, 0.25f);
    }

    /// A police siren: wail (slow sweep), yelp (fast sweep) or hi-lo (two tones); loops without a click because the
    /// tone is tuned so a whole number of its cycles fits the clip.
    public static float[] Siren(int kind)
    {
        float length = kind switch { 0 => 3.2f, 1 => 2.0f, _ => 2.4f };
        var d = Synth.Buffer(length);
        double total = 0;
        for (int i = 0; i < d.Length; i++) total += SirenPitch(kind, i * Synth.Dt, length) * Synth.Dt;
        // The first pass counts the clip's cycles and this factor rounds them to a whole number:
        // 2076.3 would become 2076. The shift is at most half a cycle in some two thousand, too
        // little to hear.
        double tune = Math.Round(total) / total;
        var horn = Biquad.BandPass(1400f, 0.9f);
        double phase = 0;
        for (int i = 0; i < d.Length; i++)
        {
            phase += SirenPitch(kind, i * Synth.Dt, length) * tune * Synth.Dt;
            // The whole cycles are removed while still in double, because the count runs into the
            // thousands and a float would lose precision in the fraction.
            float p = (float)(phase - Math.Floor(phase));
            float square = p < 0.5f ? 1f : -1f;
            float tone = 0.55f * MathF.Sin(Synth.Tau * p) + 0.45f * square;
            d[i] = Synth.Soft(horn.Process(tone) * 2.5f);
        }
        return d;
    }

    /// <summary>
    /// Gives the pitch in Hz. The wail sweeps 650 to 1300 and back once per clip, the yelp 700 to
    /// 1400 eight times, and any other kind alternates 960 and 770 every 0.6 s. Clip lengths hold
    /// whole sweeps, so the pitch also meets at the seam.
    /// </summary>
    private static float SirenPitch(int kind, float t, float length) => kind switch
    {
        0 => 650f + 650f * (0.5f - 0.5f * MathF.Cos(Synth.Tau * t / length)),
        1 => 700f + 700f * (0.5f - 0.5f * MathF.Cos(Synth.Tau * t * 8f / length)),
        _ => (t % 1.2f) < 0.6f ? 960f : 770f,
    };
}
