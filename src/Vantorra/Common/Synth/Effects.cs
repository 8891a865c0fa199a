/*
 * Builds the game's sound effects as sample arrays, computed rather than loaded from recordings.
 * Callers reach them through the table All, whose delegates take a random stream and a take number
 * and run one recipe. A recipe allocates a buffer with Buf, adds layers with Tone, Noise and the
 * helpers Thump, Metal and Rumble, may Mix in whole sounds made by other recipes, and closes with
 * Finish, AsLoop or its own normalising. Filter reshapes whatever the buffer holds at that moment,
 * so the order of layers matters. Nested recipes share the caller's Rng, so one added or moved
 * draw alters what follows in that take.
 */
using static Vantorra.Common.Synth.Dsp;

namespace Vantorra.Common.Synth;

/// <summary>One sound of the table: how many takes, their level, whether it loops, and its recipe.</summary>
internal sealed record EffectRecipe(string Name, int Takes, float Volume, bool Looping, Func<Rng, int, float[]> Make);

/// <summary>
/// The recipes of every sound effect: explosions built on a falling sine thump, noise bursts
/// and crackle; gun shots with a transient, a body and a tail tuned per gun; mechanical clicks
/// and metal hits from decaying inharmonic partials; bright bells for coins and the interface.
/// Each take of a sound gets its own random stream, so takes differ but every start-up makes
/// the same sounds.
/// </summary>
internal static class Effects
{
    /// <summary>
    /// Nothing is rendered while this table is built: each entry only stores a delegate that runs
    /// when Make is called. The take number k detunes or resizes the recipe, so playerTankFiring
    /// has a 58 Hz thump for k = 0 and 62 Hz for k = 1. Recipes that ignore both r and k give
    /// identical samples on each call, so a second take of them would add nothing.
    /// </summary>
    public static readonly IReadOnlyList<EffectRecipe> All = new EffectRecipe[]
    {
        new("tankShellHitsGround", 3, 0.85f, false, (r, k) => Explosion(r, 0.9f + 0.1f * k, 1.1f, 0.55f, dirt: true)),
        new("tankPartHitsAnything", 3, 0.55f, false, (r, k) => MetalHit(r, 260f + 90f * k, 0.35f, 0.5f)),
        new("tankHit", 3, 0.85f, false, (r, k) => TankHit(r, k)),
        new("tankGunReloaded", 1, 0.5f, false, (r, _) => Reload(r)),
        new("tankBurning", 1, 0.5f, true, (r, _) => Fire(r, 4f, roar: 0.6f)),
        new("tankDestroyed", 2, 0.95f, false, (r, k) => Explosion(r, 1.2f + 0.1f * k, 1.9f, 0.8f, dirt: false)),
        new("tankExplodes", 2, 1f, false, (r, k) => BigExplosion(r, k)),
        new("tankIgnition", 1, 0.8f, false, (r, _) => Ignition(r)),
        new("playerTankFiring", 2, 0.9f, false, (r, k) => Cannon(r, new Gun(58f + 4f * k, 900f, 0.16f, 0.55f, 0.9f, 1.0f))),
        new("playerTankMissileFiring", 2, 0.8f, false, (r, k) => MissileLaunch(r, 1f + 0.08f * k)),
        new("playerEngineIdle", 1, 0.6f, true, (r, _) => Engine(r)),
        new("smallTankFiring", 2, 0.75f, false, (r, k) => Cannon(r, new Gun(90f + 6f * k, 1500f, 0.09f, 0.35f, 0.6f, 0.75f))),
        new("tigerTankFiring", 2, 0.95f, false, (r, k) => Cannon(r, new Gun(44f + 3f * k, 650f, 0.22f, 0.8f, 1.1f, 1.4f))),
        new("stuartTankFiring", 2, 0.75f, false, (r, k) => Cannon(r, new Gun(110f + 8f * k, 2200f, 0.06f, 0.28f, 0.5f, 0.6f))),
        new("mortarTankFiring", 2, 0.8f, false, (r, k) => Mortar(r, k)),
        new("missileTankFiring", 2, 0.75f, false, (r, k) => MissileLaunch(r, 0.85f + 0.07f * k)),
        new("machineGunTankFiring", 3, 0.5f, false, (r, k) => MachineGunShot(r, 1f + 0.06f * k)),
        new("machineGunMiss", 3, 0.35f, false, (r, k) => Ricochet(r, k)),
        new("copterAiming", 1, 0.3f, false, (r, _) => LockOn(r)),
        new("copterFiring", 2, 0.7f, false, (r, k) => Cannon(r, new Gun(130f + 10f * k, 1800f, 0.05f, 0.22f, 0.45f, 0.55f))),
        new("copterFiringEnd", 1, 0.5f, false, (r, _) => SpinDown(r, 900f, 0.6f, clunk: true)),
        new("minigunFiringStart", 1, 0.55f, false, (r, _) => SpinUp(r)),
        new("minigunFiring", 1, 0.55f, true, (r, _) => Minigun(r)),
        new("minigunFiringEnd", 1, 0.55f, false, (r, _) => SpinDown(r, 1100f, 0.8f, clunk: false)),
        new("flamerFiring", 1, 0.6f, true, (r, _) => Fire(r, 2f, roar: 1f, jet: true)),
        new("lightningFiring", 1, 0.55f, true, (r, _) => Electric(r, 2f)),
        new("projectileSwoosh", 2, 0.45f, false, (r, k) => Swoosh(r, 0.55f + 0.1f * k)),
        new("promotion", 1, 0.8f, false, (_, _) => Compositions.Promotion()),
        new("scoreroll", 1, 0.45f, false, (r, _) => Blip(r, 1320f, 0.07f)),
        new("coinroll", 2, 0.5f, false, (r, k) => Coin(r, k)),
        new("buttonPress", 1, 0.6f, false, (r, _) => Button(r)),
        new("purchase", 1, 0.75f, false, (r, _) => Purchase(r)),
        new("upgradeTank", 1, 0.75f, false, (r, _) => UpgradeTank(r)),
        new("ownTankDestroyed", 1, 1f, false, (r, _) => OwnTankDestroyed(r)),
        new("death", 2, 0.7f, false, (r, k) => Death(r, k)),
        new("flyingDeath", 2, 0.9f, false, (r, k) => FlyingDeath(r, k)),
        new("bodyThud", 3, 0.7f, false, (r, k) => Thud(r, 70f + 12f * k)),
        new("logoHit", 5, 0.85f, false, (r, k) => LogoHit(r, k)),
        new("revive", 1, 0.8f, false, (_, _) => Compositions.Revive()),
        new("allUpgraded", 1, 0.8f, false, (_, _) => Compositions.AllUpgraded()),
        new("countdown", 1, 0.35f, false, (r, _) => Beep(r, 880f, 0.18f, Wave.Square)),
        new("levelUnlock", 1, 0.8f, false, (_, _) => Compositions.LevelUnlock()),
        new("levelStart", 1, 0.8f, false, (r, _) => LevelStart(r)),
        new("laserAim", 1, 0.4f, false, (r, _) => LaserCharge(r)),
        new("laserShoot", 2, 0.75f, false, (r, k) => LaserShot(r, k)),
        new("upgradeBooster", 1, 0.75f, false, (_, _) => Compositions.Sparkle()),
        new("mineSpawn", 1, 0.6f, false, (r, _) => MineDrop(r)),
        new("mineExplode", 2, 0.95f, false, (r, k) => Explosion(r, 0.8f + 0.1f * k, 1.4f, 1f, dirt: true, sharp: true)),
        new("mineBeep", 1, 0.3f, false, (r, _) => Beep(r, 1760f, 0.09f, Wave.Sine)),
        new("mammothFiring", 2, 1f, false, (r, k) => Mammoth(r, k)),
        new("forceFieldAppear", 1, 0.65f, false, (r, _) => FieldUp(r)),
        new("forceFieldAbsorbBig", 2, 0.75f, false, (r, k) => FieldAbsorb(r, k)),
        new("circleSawStart", 1, 0.6f, false, (r, _) => SawStart(r)),
        new("circleSawCut", 1, 0.5f, true, (r, _) => SawCut(r)),
        new("circleSawEnd", 1, 0.55f, false, (r, _) => SawEnd(r)),
        new("shockwave", 1, 0.9f, false, (r, _) => Shockwave(r)),
    };

    // ---- building blocks -------------------------------------------------------------

    /// <summary>A sine whose pitch falls from f0 to f1: the low-end punch of blasts and shots.</summary>
    private static void Thump(float[] b, float at, float dur, float f0, float f1, float glide, float decay, float amp)
        => Tone(b, at, dur, Wave.Sine, t => Glide(t, f0, f1, glide), t => amp * Ad(t, 0.002f, decay));

    /// <summary>Decaying inharmonic partials: struck metal.</summary>
    private static void Metal(float[] b, Rng r, float at, float baseHz, float decay, float amp)
    {
        // The ratios are deliberately not whole numbers, since whole multiples of the base would
        // fuse into one musical note instead of a clang.
        float[] ratios = { 1f, 2.32f, 3.86f, 5.41f, 6.93f };
        for (int i = 0; i < ratios.Length; i++)
        {
            // One draw per partial, up to 2% either way, so repeated strikes differ slightly. It
            // is taken outside the lambda to keep the pitch constant for the whole partial.
            float f = baseHz * ratios[i] * r.Range(0.98f, 1.02f);
            // Higher partials die sooner and start quieter. With decay 0.35 and amp 0.4, the first
            // keeps both values, while the fifth divides them by 3.4 and 4.2, leaving about 0.10
            // and 0.095.
            float d = decay / (1f + i * 0.6f);
            float a = amp / (1f + i * 0.8f);
            Tone(b, at, d * 5f, Wave.Sine, _ => f, t => a * Ad(t, 0.0008f, d));
        }
        // The strike itself: a very short hiss whose level follows amp, so a softer hit also has a
        // softer contact click.
        Noise(b, r, at, 0.02f, FilterMode.High, _ => 2500f, 0.7f, t => amp * 0.8f * Exp(t, 0.004f));
    }

    /// <summary>
    /// Last step of the one-shot recipes; it changes b in place and returns the same array. Because
    /// the peak is set here, the amplitudes inside a recipe only balance its layers against each
    /// other, and raising them all together changes nothing in the result.
    /// </summary>
    private static float[] Finish(float[] b, float peak = 0.9f, float drive = 0f)
    {
        // Drive depends on the level it is fed, so the buffer is first brought to a peak of 1; the
        // same drive figure then acts alike however many layers were summed. The second Normalize
        // is needed because driving changes the peak.
        if (drive > 0f) { Normalize(b, 1f); Drive(b, drive); }
        Normalize(b, peak);
        // The closing edge is a tenth of the sound, capped at 0.15 s: a 0.16 s shot gets 16 ms,
        // and sounds of 1.5 s or more get the full cap. A fixed 0.15 s would swallow nearly all of
        // the short shot.
        Edges(b, 0.002f, MathF.Min(0.15f, b.Length * Dt * 0.1f));
        return b;
    }

    /// <summary>Renders a loop of <paramref name="seconds"/> with a cross-faded seam.</summary>
    private static float[] AsLoop(Func<float, float[]> render, float seconds, float overlap = 0.25f)
    {
        // The renderer is asked for more than the loop needs, and the surplus is what Loop
        // cross-fades over the seam: 4 s of fire with a 0.4 s overlap renders 4.4 s. A renderer
        // must therefore fill the length it is passed, not the loop length. Finish is left out, as
        // its shaped edges would be heard at each repeat.
        var raw = render(seconds + overlap);
        Normalize(raw, 0.85f);
        return Loop(raw, seconds, overlap);
    }

    // ---- explosions ------------------------------------------------------------------

    /// <summary>
    /// Low-passed noise with its level made up for the cut, so a 150 Hz rumble is as strong as
    /// a full-band hiss of the same amplitude.
    /// </summary>
    private static void Rumble(float[] b, Rng r, float at, float dur, Func<float, float> cutoff, float amp, Func<float, float> env)
        => Noise(b, r, at, dur, FilterMode.Low, cutoff, 0.9f, t => amp * MathF.Sqrt(Rate * 0.5f / cutoff(t)) * 0.9f * env(t));

    /// <summary>
    /// Size stretches the decay times and the buffer together and lowers the thump, so a size of
    /// 1.3 starts near 85 Hz and one of 0.5 near 220 Hz. The buffer lasts length times size: 1.9 at
    /// size 1.2 gives 2.28 s. Weight raises only the low layers, and since Finish normalises, that
    /// makes the blast deeper rather than louder.
    /// </summary>
    private static float[] Explosion(Rng r, float size, float length, float weight, bool dirt, bool sharp = false)
    {
        var b = Buf(length * size);
        float L = b.Length * Dt;
        // the crack of the detonation
        Noise(b, r, 0f, 0.04f, FilterMode.High, _ => 2500f, 0.7f, t => (sharp ? 0.9f : 0.5f) * Exp(t, 0.008f));
        // the blast: bright at first, darkening as it rolls away
        Noise(b, r, 0f, L, FilterMode.Low, t => Glide(t, sharp ? 7000f : 5000f, 300f, 0.1f * size), 0.8f,
            t => 0.8f * Ad(t, 0.002f, 0.16f * size));
        // the body and the long rolling tail
        Rumble(b, r, 0f, L, t => Glide(t, 500f, 140f, 0.2f * size), 0.55f, t => Ad(t, 0.004f, 0.3f * size));
        // Even with a weight of 0 the tail keeps an amplitude of 0.15; a weight of 1 brings it to
        // 0.5. Its slow 0.06 s attack lets the crack and blast be heard first.
        Rumble(b, r, 0f, L, _ => 110f, 0.35f * weight + 0.15f, t => Ad(t, 0.06f, 0.7f * size));
        // the punch in the chest
        Thump(b, 0f, 0.8f * size, 110f * r.Range(0.9f, 1.1f) / size, 38f, 0.05f * size, 0.1f * size, 0.6f * weight + 0.3f);
        // Falling dirt is a burst of crackle that fades quickly, with a decay of 0.18 times size;
        // without dirt the crackle starts later, runs on and fades with 0.5 times size, like
        // burning debris.
        if (dirt)
            Crackle(b, r, 0.04f, L * 0.6f, 260f, 0.15f, t => Exp(t, 0.18f * size), 2500f);
        else
            Crackle(b, r, 0.08f, L, 90f, 0.18f, t => Exp(t, 0.5f * size), 1800f);
        return Finish(b, 0.9f, 2.2f);
    }

    /// <summary>
    /// Mixes one large blast with 2 + k small ones, so a higher take number also means more
    /// secondary blasts. The main blast lasts 1.3 × 1.9 = 2.47 s and the latest secondary ends by
    /// about 1.59 s, so both fit the 2.6 s buffer.
    /// </summary>
    private static float[] BigExplosion(Rng r, int k)
    {
        var b = Buf(2.6f);
        Mix(b, Explosion(r, 1.3f, 1.9f, 1f, dirt: false), 0f, 1f);
        // secondary blasts: ammunition going off
        int n = 2 + k;
        for (int i = 0; i < n; i++)
        {
            // The start is drawn first, then the size, then whatever Explosion draws, then the mix
            // level, because C# evaluates arguments from left to right. Reordering these changes
            // the sound of the take.
            float at = r.Range(0.25f, 1.0f);
            Mix(b, Explosion(r, r.Range(0.45f, 0.65f), 0.9f, 0.4f, dirt: false, sharp: true), at, r.Range(0.3f, 0.5f));
        }
        return Finish(b, 0.9f, 1.3f);
    }

    /// <summary>
    /// Takes BigExplosion with k fixed at 1, so three secondary blasts, and lays a longer thump,
    /// rumble and groan beneath it. The inner explosion is already finished with its own drive; the
    /// milder 1.2 here only glues the new layers to it.
    /// </summary>
    private static float[] OwnTankDestroyed(Rng r)
    {
        var b = Buf(3.2f);
        Mix(b, BigExplosion(r, 1), 0f, 1f);
        Thump(b, 0f, 1.5f, 70f, 30f, 0.2f, 0.3f, 0.5f);
        Rumble(b, r, 0f, 3f, _ => 90f, 0.5f, t => Ad(t, 0.1f, 0.9f));
        // metal groans as the hull breaks up
        Tone(b, 0.3f, 2.2f, Wave.Saw, t => Glide(t, 140f, 55f, 0.9f), t => 0.05f * Asr(t, 0.3f, 1.2f, 0.9f));
        // Runs after all layers are in, so it dulls the explosion's hiss as well as the saw wave's
        // upper harmonics.
        Filter(b, FilterMode.Low, _ => 5000f, 0.7f);
        return Finish(b, 0.9f, 1.2f);
    }

    /// <summary>
    /// The blast enters at 0.45 s while the 0.9 s engine whine still sounds, so the two overlap
    /// instead of leaving a gap. It lasts 1.1 × 1.7 = 1.87 s and ends at 2.32 s, inside the 2.4 s
    /// buffer.
    /// </summary>
    private static float[] FlyingDeath(Rng r, int k)
    {
        var b = Buf(2.4f);
        // the engine winds down before the blast
        Tone(b, 0f, 0.9f, Wave.Saw, t => Glide(t, 420f + 40f * k, 120f, 0.4f), t => 0.18f * Asr(t, 0.01f, 0.6f, 0.3f));
        // Must come before the Mix below: only the saw whine should be dulled, and filtering
        // afterwards would also take the crack off the explosion.
        Filter(b, FilterMode.Low, _ => 2500f, 0.8f);
        Mix(b, Explosion(r, 1.1f, 1.7f, 0.8f, dirt: false, sharp: true), 0.45f, 1f);
        return Finish(b, 0.9f);
    }

    private static float[] TankHit(Rng r, int k)
    {
        var b = Buf(0.9f);
        Metal(b, r, 0f, 180f + 40f * k, 0.12f, 0.5f);
        Thump(b, 0f, 0.6f, 130f, 45f, 0.05f, 0.14f, 0.9f);
        Noise(b, r, 0f, 0.6f, FilterMode.Low, t => Glide(t, 4500f, 300f, 0.08f), 0.8f, t => 0.6f * Ad(t, 0.001f, 0.09f));
        Crackle(b, r, 0.02f, 0.5f, 200f, 0.08f, t => Exp(t, 0.15f), 3500f);
        return Finish(b, 0.9f, 1.4f);
    }

    /// <summary>
    /// Decay is scaled by a quarter for the partials and by a half for the buffer, so a larger
    /// value lengthens the ring and makes room for it. With 0.35 and 0.5 the buffer is 0.6 s long.
    /// </summary>
    private static float[] MetalHit(Rng r, float baseHz, float length, float decay)
    {
        var b = Buf(length + decay * 0.5f);
        Metal(b, r, 0f, baseHz, decay * 0.25f, 0.6f);
        Thump(b, 0f, 0.2f, 220f, 90f, 0.02f, 0.04f, 0.4f);
        return Finish(b, 0.85f);
    }

    /// <summary>
    /// The thump starts at 1.8 times f and drops to it almost at once, 126 Hz to 70 Hz for the
    /// first body thud, which reads as impact rather than as a tone.
    /// </summary>
    private static float[] Thud(Rng r, float f)
    {
        var b = Buf(0.45f);
        Thump(b, 0f, 0.45f, f * 1.8f, f, 0.02f, 0.08f, 1f);
        Noise(b, r, 0f, 0.2f, FilterMode.Low, _ => 900f, 0.8f, t => 0.5f * Ad(t, 0.001f, 0.03f));
        return Finish(b, 0.9f, 1.2f);
    }

    private static float[] LogoHit(Rng r, int k)
    {
        var b = Buf(1.4f);
        // Each take is two semitones above the one before: k = 0 gives a factor of 1 and k = 4
        // gives 2^(8/12), about 1.59, which lifts the thump's start from 110 Hz to about 175 Hz.
        // The noise layer is not scaled, so the hits keep a common attack.
        float p = MathF.Pow(2f, k * 2f / 12f);
        Thump(b, 0f, 1.2f, 110f * p, 40f * p, 0.05f, 0.3f, 1f);
        Metal(b, r, 0f, 150f * p, 0.35f, 0.4f);
        Noise(b, r, 0f, 0.8f, FilterMode.Low, t => Glide(t, 5000f, 400f, 0.1f), 0.7f, t => 0.45f * Ad(t, 0.001f, 0.12f));
        return Finish(b, 0.9f, 1.3f);
    }

    // ---- guns ------------------------------------------------------------------------

    /// <summary>A gun's voice: thump pitch, crack brightness, body decay, tail decay, weight, length.</summary>
    private readonly record struct Gun(float Thump, float Crack, float Body, float Tail, float Weight, float Length);

    /// <summary>
    /// All shots with a barrel report share this recipe, and Gun alone sets their character. The
    /// thump falls from 2.4 times its pitch, so the tiger's 44 Hz starts near 106 Hz, and the
    /// bang's cut-off starts at 4 times Crack. Weight scales the thump and the rolling tail but not
    /// the crack or bang, so after normalising a light gun comes out brighter, not quieter.
    /// </summary>
    private static float[] Cannon(Rng r, Gun g)
    {
        var b = Buf(g.Length);
        float L = b.Length * Dt;
        // the crack of the muzzle
        Noise(b, r, 0f, 0.03f, FilterMode.High, _ => g.Crack * 1.5f, 0.7f, t => 0.9f * Exp(t, 0.005f));
        // the bang: a wide band of noise closing fast
        Noise(b, r, 0f, L, FilterMode.Low, t => Glide(t, g.Crack * 4f, 250f, g.Body * 0.5f), 0.9f, t => 0.9f * Ad(t, 0.001f, g.Body));
        // the low punch
        Thump(b, 0f, L, g.Thump * 2.4f, g.Thump, 0.02f, g.Body * 0.6f, 0.7f * g.Weight);
        // the report rolling away
        Rumble(b, r, 0.005f, L, t => Glide(t, 900f, 160f, g.Tail * 0.3f), 0.35f * g.Weight, t => Ad(t, 0.01f, g.Tail * 0.45f));
        return Finish(b, 0.9f, 2f);
    }

    private static float[] Mortar(Rng r, int k)
    {
        var b = Buf(1.1f);
        // a hollow pop out of the tube, then the shell hissing away
        float f = 170f + 15f * k;
        // The pitch drops from 1.6 times f to f, 272 Hz to 170 Hz for k = 0, while the band noise
        // sits at 2.2 times the same f, so tube and pop move together between takes.
        Tone(b, 0f, 0.25f, Wave.Sine, t => Glide(t, f * 1.6f, f, 0.015f), t => 0.9f * Ad(t, 0.001f, 0.06f));
        Noise(b, r, 0f, 0.3f, FilterMode.Band, _ => f * 2.2f, 2.5f, t => 0.7f * Ad(t, 0.001f, 0.05f));
        Thump(b, 0f, 0.6f, 90f, 40f, 0.04f, 0.14f, 0.8f);
        Noise(b, r, 0.05f, 1f, FilterMode.Band, t => Glide(t, 1800f, 4500f, 0.4f), 1.5f, t => 0.12f * Asr(t, 0.05f, 0.3f, 0.6f));
        return Finish(b, 0.9f, 1.5f);
    }

    private static float[] Mammoth(Rng r, int k)
    {
        var b = Buf(2.2f);
        // Two cannon shots 0.14 s apart form the double report. The second keeps this gun's
        // decays, weight and length but is higher and brighter, so the ear separates them; it ends
        // at 0.14 + 1.8 = 1.94 s, within the buffer.
        var big = new Gun(38f + 2f * k, 550f, 0.26f, 0.95f, 1.2f, 1.8f);
        Mix(b, Cannon(r, big), 0f, 1f);
        Mix(b, Cannon(r, big with { Thump = 46f, Crack = 750f }), 0.14f, 0.85f);
        Rumble(b, r, 0f, 2f, _ => 100f, 0.45f, t => Ad(t, 0.05f, 0.6f));
        return Finish(b, 0.9f, 1.3f);
    }

    /// <summary>
    /// Pitch scales the noise bands and the thump's start but not its 120 Hz floor. Minigun also
    /// calls this for each of its rounds, so a change here alters both weapons.
    /// </summary>
    private static float[] MachineGunShot(Rng r, float pitch)
    {
        var b = Buf(0.16f);
        Noise(b, r, 0f, 0.02f, FilterMode.High, _ => 3500f * pitch, 0.7f, t => Exp(t, 0.003f));
        Noise(b, r, 0f, 0.16f, FilterMode.Band, _ => 1200f * pitch, 1.2f, t => 0.9f * Ad(t, 0.0005f, 0.02f));
        Thump(b, 0f, 0.1f, 260f * pitch, 120f, 0.01f, 0.02f, 0.6f);
        return Finish(b, 0.9f, 2f);
    }

    private static float[] Ricochet(Rng r, int k)
    {
        var b = Buf(0.55f);
        // The tone and the narrow noise band glide between the same two pitches at the same rate,
        // so the hiss follows the whistle. A higher take shifts both ends up: k = 1 runs from 3700
        // Hz to 1050 Hz.
        float f0 = 3200f + 500f * k, f1 = 900f + 150f * k;
        Tone(b, 0.01f, 0.5f, Wave.Sine, t => Glide(t, f0, f1, 0.18f) * (1f + 0.01f * MathF.Sin(t * 90f)), t => 0.5f * Ad(t, 0.005f, 0.15f));
        Noise(b, r, 0f, 0.03f, FilterMode.High, _ => 4000f, 0.7f, t => 0.8f * Exp(t, 0.005f));
        Noise(b, r, 0f, 0.5f, FilterMode.Band, t => Glide(t, f0, f1, 0.18f), 6f, t => 0.4f * Ad(t, 0.005f, 0.15f));
        return Finish(b, 0.85f);
    }

    /// <summary>
    /// Pitch moves the start of the thump and the whole sweep of the motor, 600 to 3500 Hz at 1,
    /// while the low body at 300 Hz stays put. Values below 1 therefore give a heavier missile
    /// without changing its length.
    /// </summary>
    private static float[] MissileLaunch(Rng r, float pitch)
    {
        var b = Buf(1.3f);
        Thump(b, 0f, 0.4f, 120f * pitch, 55f, 0.03f, 0.09f, 0.7f);
        Noise(b, r, 0f, 0.05f, FilterMode.High, _ => 2000f, 0.7f, t => 0.7f * Exp(t, 0.01f));
        // the rocket motor: a roar rising and thinning as it leaves
        Noise(b, r, 0.01f, 1.25f, FilterMode.Band, t => Glide(t, 600f * pitch, 3500f * pitch, 0.5f), 1.2f,
            t => 0.7f * Asr(t, 0.02f, 0.35f, 0.85f));
        Noise(b, r, 0.01f, 0.9f, FilterMode.Low, _ => 300f, 1f, t => 0.4f * Ad(t, 0.01f, 0.25f));
        return Finish(b, 0.9f, 1.4f);
    }

    private static float[] Swoosh(Rng r, float length)
    {
        var b = Buf(length);
        float L = b.Length * Dt;
        // Half a sine wave over the length drives both the band's centre and the level, so the
        // sound is brightest, at 3000 Hz, and loudest halfway through, as if passing by. The level
        // clamps t / L to 1 so the sine cannot turn negative at the very end.
        Noise(b, r, 0f, L, FilterMode.Band, t => 500f + 2500f * MathF.Sin(MathF.PI * t / L), 2f,
            t => 0.8f * MathF.Sin(MathF.PI * MathF.Min(1f, t / L)));
        return Finish(b, 0.8f);
    }

    private static float[] LockOn(Rng r)
    {
        var b = Buf(0.7f);
        for (int i = 0; i < 3; i++)
        {
            // Steps of four semitones give about 1250, 1575 and 1984 Hz; the longer final tone at
            // 2500 Hz is the next step and completes the octave.
            float f = 1250f * MathF.Pow(2f, i * 4f / 12f);
            Tone(b, i * 0.17f, 0.12f, Wave.Square, _ => f, t => 0.3f * Asr(t, 0.004f, 0.08f, 0.03f));
        }
        Tone(b, 0.51f, 0.18f, Wave.Square, _ => 2500f, t => 0.3f * Asr(t, 0.004f, 0.14f, 0.03f));
        Filter(b, FilterMode.Low, _ => 5000f, 0.7f);
        // No randomness is used here; the discard only marks the parameter as intentionally
        // unread.
        _ = r;
        return Finish(b, 0.7f);
    }

    private static float[] SpinUp(Rng r)
    {
        var b = Buf(0.6f);
        // The whine climbs from 150 Hz to 1150 Hz and holds there from 0.55 s. That is the centre
        // pitch of the barrels in Minigun, so the firing loop can follow without a jump; change
        // the two together.
        Tone(b, 0f, 0.6f, Wave.Saw, t => 150f + 1000f * MathF.Min(1f, t / 0.55f), t => 0.25f * Asr(t, 0.05f, 0.5f, 0.1f));
        Noise(b, r, 0f, 0.6f, FilterMode.Band, t => 800f + 2500f * t / 0.6f, 2f, t => 0.25f * Asr(t, 0.05f, 0.5f, 0.1f));
        Filter(b, FilterMode.Low, _ => 4000f, 0.7f);
        return Finish(b, 0.75f);
    }

    /// <summary>
    /// The glide and envelope times are fractions of length, so a longer spin-down slows evenly.
    /// The 0.1 s added to the buffer leaves room after the whine stops.
    /// </summary>
    private static float[] SpinDown(Rng r, float from, float length, bool clunk)
    {
        var b = Buf(length + 0.1f);
        Tone(b, 0f, length, Wave.Saw, t => Glide(t, from, 80f, length * 0.35f), t => 0.25f * Asr(t, 0.005f, length * 0.4f, length * 0.6f));
        Noise(b, r, 0f, length, FilterMode.Band, t => Glide(t, from * 2.5f, 300f, length * 0.35f), 2f, t => 0.2f * Asr(t, 0.005f, length * 0.3f, length * 0.7f));
        Filter(b, FilterMode.Low, _ => 4000f, 0.7f);
        // Added after the filter so that the clunk keeps the partials above 4000 Hz that the
        // filter would have dulled.
        if (clunk) Metal(b, r, 0.02f, 320f, 0.04f, 0.4f);
        return Finish(b, 0.75f);
    }

    private static float[] Minigun(Rng r)
    {
        // 20 shots a second over the spinning barrels; one second loops exactly
        return AsLoop(len =>
        {
            var b = Buf(len);
            // The wobble makes 3 whole cycles in the one-second loop around a whole-numbered 1150
            // Hz, so the whine meets itself at the seam.
            Tone(b, 0f, len, Wave.Saw, t => 1150f + 15f * MathF.Sin(t * MathF.Tau * 3f), _ => 0.08f);
            Noise(b, r, 0f, len, FilterMode.Band, _ => 2600f, 2f, _ => 0.08f);
            // Shots start every 0.05 s but last 0.16 s, so each one's tail runs under the next
            // three. The overlap given to AsLoop is exactly one shot interval, which puts the shot
            // at 1.0 s over the one at 0 and keeps the rhythm across the seam. Each round gets its
            // own pitch, so the burst does not sound like one sample repeated.
            for (int i = 0; i * 0.05f < len; i++)
                Mix(b, MachineGunShot(r, r.Range(0.95f, 1.1f)), i * 0.05f, 0.7f);
            return b;
        }, 1f, 0.05f);
    }

    private static float[] Fire(Rng r, float seconds, float roar, bool jet = false)
    {
        return AsLoop(len =>
        {
            var b = Buf(len);
            // One random phase per render shifts the slow flicker of both cut-off and level. The
            // sine rates do not fit the loop length, so the seam relies wholly on the 0.4 s
            // cross-fade.
            float ph = r.Range(0f, 6f);
            // The two sines take at most 400 Hz off the 500 Hz centre, so the cut-off stays
            // between 100 and 900 Hz. Larger swings could push it to zero or below, where
            // Rumble-like noise has no meaning.
            Noise(b, r, 0f, len, FilterMode.Low, t => 500f + 250f * MathF.Sin(t * 2.1f + ph) + 150f * MathF.Sin(t * 5.3f), 0.8f,
                t => roar * (0.7f + 0.3f * MathF.Sin(t * 3.7f + ph)));
            if (jet)
            {
                Noise(b, r, 0f, len, FilterMode.Band, t => 1400f + 300f * MathF.Sin(t * 7f), 1.4f, _ => 0.5f);
                Noise(b, r, 0f, len, FilterMode.Low, _ => 140f, 1f, _ => 0.9f);
            }
            Crackle(b, r, 0f, len, jet ? 60f : 35f, 0.25f, _ => 1f, 2200f);
            return b;
        }, seconds, 0.4f);
    }

    private static float[] Electric(Rng r, float seconds)
    {
        return AsLoop(len =>
        {
            var b = Buf(len);
            float f = 95f, next = 0f;
            var pitches = new List<(float at, float hz)>();
            // The pitch steps are drawn before any sound is made, 30 to 90 ms apart and each
            // between 80 and 160 Hz. The first always starts at 0, so the list has an entry for
            // any positive length.
            for (float t = 0; t < len; t += r.Range(0.03f, 0.09f)) pitches.Add((t, r.Range(80f, 160f)));
            Tone(b, 0f, len, Wave.Saw, t =>
            {
                // This lambda keeps state: it uses up the list as t advances and holds the last
                // pitch in f. It needs t to arrive in rising order and works for one pass only.
                // The loop rather than a single test lets it catch up if several steps fall
                // between two calls, and MaxValue stops it after the last.
                while (pitches.Count > 0 && t >= next)
                {
                    f = pitches[0].hz;
                    pitches.RemoveAt(0);
                    next = pitches.Count > 0 ? pitches[0].at : float.MaxValue;
                }
                return f;
            }, _ => 0.35f);
            Noise(b, r, 0f, len, FilterMode.High, _ => 3000f, 0.7f, t => 0.25f * (0.5f + 0.5f * MathF.Sin(t * 40f)));
            Crackle(b, r, 0f, len, 120f, 0.4f, _ => 1f, 5000f);
            Filter(b, FilterMode.Low, t => 5000f + 2000f * MathF.Sin(t * 13f), 1.5f);
            return b;
        }, seconds, 0.1f);
    }

    private static float[] LaserCharge(Rng r)
    {
        var b = Buf(1.0f);
        // Squaring t makes the rise speed up: 300 Hz at the start, 675 Hz at 0.5 s and 1800 Hz at
        // 1 s.
        Tone(b, 0f, 1f, Wave.Sine, t => 300f + 1500f * t * t, t => 0.4f * Asr(t, 0.3f, 0.9f, 0.1f));
        // The square wave runs 0.5% sharp of the sine, so the two beat against each other, faster
        // as the pitch rises: about 1.5 Hz at the start and 9 Hz at the end.
        Tone(b, 0f, 1f, Wave.Square, t => (300f + 1500f * t * t) * 1.005f, t => 0.08f * Asr(t, 0.4f, 0.9f, 0.1f));
        Noise(b, r, 0f, 1f, FilterMode.Band, t => 1000f + 4000f * t, 5f, t => 0.15f * t);
        return Finish(b, 0.75f);
    }

    private static float[] LaserShot(Rng r, int k)
    {
        var b = Buf(0.6f);
        float f0 = 2600f + 300f * k;
        Tone(b, 0f, 0.5f, Wave.Square, t => Glide(t, f0, 180f, 0.08f), t => 0.45f * Ad(t, 0.002f, 0.12f), 0.3f);
        Tone(b, 0f, 0.5f, Wave.Saw, t => Glide(t, f0 * 0.5f, 90f, 0.1f), t => 0.3f * Ad(t, 0.002f, 0.15f));
        Noise(b, r, 0f, 0.1f, FilterMode.High, _ => 3000f, 0.7f, t => 0.4f * Exp(t, 0.02f));
        Thump(b, 0f, 0.3f, 200f, 60f, 0.02f, 0.07f, 0.5f);
        Filter(b, FilterMode.Low, _ => 7000f, 0.7f);
        return Finish(b, 0.85f);
    }

    // ---- machines ------------------------------------------------------------------------

    private static float[] Reload(Rng r)
    {
        var b = Buf(0.4f);
        // One mechanical click: a band of noise with a quieter metal ring at 0.35 times its pitch,
        // so 2200 Hz rings at 770 Hz. It writes into the enclosing b and draws from the enclosing
        // r.
        void Click(float at, float hz, float amp)
        {
            Noise(b, r, at, 0.03f, FilterMode.Band, _ => hz, 3f, t => amp * Exp(t, 0.005f));
            Metal(b, r, at, hz * 0.35f, 0.02f, amp * 0.4f);
        }
        Click(0f, 2200f, 0.8f);
        Click(0.13f, 1500f, 1f);
        Thump(b, 0.13f, 0.1f, 200f, 120f, 0.01f, 0.02f, 0.4f);
        return Finish(b, 0.8f);
    }

    /// <summary>
    /// The engine: firing pulses of a big diesel at idle with a little valve rattle. The pulse
    /// rate divides the loop length, so the loop is seamless and raising the pitch revs it up.
    /// </summary>
    private static float[] Engine(Rng r)
    {
        const float len = 2f;
        const int pulses = 64; // 32 a second
        var b = Buf(len);
        for (int p = 0; p < pulses; p++)
        {
            // each firing: a low knock of the block, a puff of exhaust and a little diesel clatter
            var pulse = Buf(0.05f);
            // Every fourth pulse is stronger, giving the idle its uneven lope at 8 beats a second.
            // The random part is drawn once and shared by all four layers, so a weak firing is
            // weak throughout.
            float g = (p % 4 == 0 ? 1f : 0.7f) * r.Range(0.85f, 1.1f);
            Tone(pulse, 0f, 0.05f, Wave.Sine, t => Glide(t, 120f, 70f, 0.01f), t => g * Ad(t, 0.002f, 0.014f));
            Tone(pulse, 0f, 0.05f, Wave.Triangle, _ => 190f, t => 0.4f * g * Ad(t, 0.001f, 0.008f));
            // Unlike g, this draw sits inside the lambda, so the band jumps about each time Noise
            // asks for it and roughens the exhaust puff. The number of draws then depends on how
            // often Noise asks.
            Noise(pulse, r, 0f, 0.05f, FilterMode.Band, _ => r.Range(450f, 650f), 1.2f, t => 1.2f * g * Ad(t, 0.001f, 0.007f));
            Noise(pulse, r, 0f, 0.01f, FilterMode.Band, _ => 2600f, 2f, t => 0.5f * g * Exp(t, 0.0015f));
            int s0 = Samples(p * len / pulses);
            // A pulse lasts 50 ms but they start 31.25 ms apart, so they overlap. The modulo
            // carries the last one, which starts at 1.96875 s, past the end and back to the
            // beginning, where the next round of the loop would have played it.
            for (int i = 0; i < pulse.Length; i++) b[(s0 + i) % b.Length] += pulse[i];
        }
        // the steady roar under it, made periodic by the cross-faded seam
        var n = Buf(len + 0.2f);
        Rumble(n, r, 0f, len + 0.2f, _ => 160f, 0.25f, _ => 1f);
        // The absolute sine repeats 32 times a second, in step with the firing pulses; change it
        // along with the pulse count.
        Noise(n, r, 0f, len + 0.2f, FilterMode.Band, _ => 900f, 1.5f, t => 0.1f * (0.6f + 0.4f * MathF.Abs(MathF.Sin(MathF.PI * 32f * t))));
        var nl = Loop(n, len, 0.2f);
        for (int i = 0; i < b.Length; i++) b[i] += nl[i];
        // a one-pole low-pass run twice round, so its state at the seam matches
        float y = 0f;
        // The first pass only brings y to the state it has at the end of the loop and writes
        // nothing; the second pass starts from that state and stores the result. With a single
        // pass the start would rise from zero and click at each repeat.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < b.Length; i++) { y += (b[i] - y) * 0.4f; if (pass == 1) b[i] = y; }
        // Only the level is set here. Finish would shape the first and last samples and undo the
        // matched seam.
        Normalize(b, 0.8f);
        return b;
    }

    private static float[] Ignition(Rng r)
    {
        var b = Buf(2.2f);
        // the starter motor cranking
        for (int i = 0; i < 7; i++)
        {
            // Seven cranks 85 ms apart: the last starts at 0.51 s and ends at 0.59 s, just before
            // the engine enters at 0.6 s.
            float at = i * 0.085f;
            Tone(b, at, 0.08f, Wave.Saw, _ => 95f, t => 0.3f * Asr(t, 0.005f, 0.05f, 0.025f));
            Noise(b, r, at, 0.06f, FilterMode.Band, _ => 900f, 1.5f, t => 0.25f * Exp(t, 0.02f));
        }
        // the engine catches and revs, then settles to idle
        var eng = Engine(r);
        int s0 = Samples(0.6f);
        // A fractional read position in the idle loop; stepping it by more than one sample at a
        // time raises pitch and pulse rate together. The sum needs the double, as small steps are
        // added tens of thousands of times.
        double pos = 0;
        for (int i = s0; i < b.Length; i++)
        {
            float t = (i - s0) * Dt;
            // A bell curve centred 0.35 s after the engine catches: the speed is about 1.13 at
            // first, 1.9 at the peak and within 2% of idle by 0.85 s.
            float rev = 1f + 0.9f * MathF.Exp(-MathF.Pow((t - 0.35f) / 0.25f, 2f));
            // The fraction is simply dropped, with no interpolation. The whole sound reads about
            // 1.99 s of the 2 s loop, so the wrap comes into play once the buffer or the rev is
            // made longer.
            int j = (int)pos % eng.Length;
            // The last two factors are a 50 ms fade in and a fade out over the final 0.4 s, so the
            // engine neither clicks on nor stops dead.
            b[i] += eng[j] * 0.9f * MathF.Min(1f, t / 0.05f) * MathF.Min(1f, (b.Length - i) / (0.4f * Rate));
            pos += rev;
        }
        Thump(b, 0.6f, 0.3f, 90f, 45f, 0.03f, 0.08f, 0.6f);
        return Finish(b, 0.85f);
    }

    private static float[] MineDrop(Rng r)
    {
        var b = Buf(0.6f);
        Metal(b, r, 0f, 420f, 0.06f, 0.7f);
        Thump(b, 0f, 0.25f, 160f, 80f, 0.02f, 0.05f, 0.6f);
        // The arming tone uses the 1760 Hz of the table's mineBeep, so the dropped mine announces
        // the beep it will make.
        Tone(b, 0.28f, 0.08f, Wave.Sine, _ => 1760f, t => 0.35f * Asr(t, 0.003f, 0.05f, 0.02f));
        return Finish(b, 0.8f);
    }

    private static float[] FieldUp(Rng r)
    {
        var b = Buf(1.1f);
        // Three saws within about half a percent of each other beat slowly and sound wide. Each
        // rises from 110 Hz to 275 Hz over 0.6 s, then holds.
        foreach (float det in new[] { 0.995f, 1f, 1.006f })
            Tone(b, 0f, 1.1f, Wave.Saw, t => 110f * det * (1f + 1.5f * MathF.Min(1f, t / 0.6f)), t => 0.15f * Asr(t, 0.05f, 0.7f, 0.4f));
        // Sweeps the hum only: the hiss and the chime are added afterwards, so the narrow band
        // does not swallow them.
        Filter(b, FilterMode.Band, t => 300f + 3500f * MathF.Min(1f, t / 0.7f), 2.5f);
        Noise(b, r, 0f, 1.1f, FilterMode.High, _ => 6000f, 0.7f, t => 0.05f * Asr(t, 0.3f, 0.7f, 0.4f));
        int[] steps = { 0, 4, 7, 12, 16 };
        for (int i = 0; i < steps.Length; i++)
        {
            // The steps are semitones of a major chord over more than an octave, from 1046.5 Hz up
            // to about 2637 Hz, entering 70 ms apart.
            float f = 1046.5f * MathF.Pow(2f, steps[i] / 12f);
            Tone(b, 0.3f + i * 0.07f, 0.6f, Wave.Sine, _ => f, t => 0.08f * Ad(t, 0.003f, 0.2f));
        }
        return Finish(b, 0.8f);
    }

    private static float[] FieldAbsorb(Rng r, int k)
    {
        var b = Buf(0.8f);
        Thump(b, 0f, 0.6f, 160f + 20f * k, 60f, 0.05f, 0.12f, 0.8f);
        // The pitch swings 30% either way about 9.5 times a second, while the Glide factor pulls
        // it from 1.6 times down to its base, 352 Hz to 220 Hz. The crackle comes after the filter
        // and so stays bright.
        Tone(b, 0f, 0.7f, Wave.Saw, t => 220f * (1f + 0.3f * MathF.Sin(t * 60f)) * Glide(t, 1.6f, 1f, 0.1f), t => 0.25f * Ad(t, 0.002f, 0.15f));
        Filter(b, FilterMode.Low, t => Glide(t, 5000f, 600f, 0.15f), 2f);
        Crackle(b, r, 0f, 0.4f, 300f, 0.15f, t => Exp(t, 0.1f), 6000f);
        return Finish(b, 0.85f);
    }

    // ---- circle saw: a whining blade that screams when it bites metal ----

    private static float[] SawStart(Rng r)
    {
        var b = Buf(0.45f);
        // the blade biting: a clank, then the whine rising into the cut
        Metal(b, r, 0f, 900f, 0.05f, 0.5f);
        // Ends its climb towards 1900 Hz, the centre of the whine in SawCut and the starting pitch
        // of SawEnd. The three play as one blade only while these figures agree.
        Tone(b, 0f, 0.45f, Wave.Saw, t => Glide(t, 700f, 1900f, 0.35f), t => 0.22f * Asr(t, 0.01f, 0.3f, 0.12f));
        Noise(b, r, 0f, 0.45f, FilterMode.Band, t => Glide(t, 2500f, 5000f, 0.3f), 2f, t => 0.3f * Asr(t, 0.02f, 0.3f, 0.12f));
        Filter(b, FilterMode.Low, _ => 7000f, 0.7f);
        return Finish(b, 0.8f);
    }

    private static float[] SawCut(Rng r)
    {
        // a whole number of the teeth's buzz periods, so the loop joins without a click
        const float length = 1f;
        var b = Buf(length);
        // In one second the 1900 Hz whine, its 6 Hz wobble, the 120 Hz buzz and the 12 Hz pulsing
        // of the noise each complete whole cycles. Keep rate times length a whole number when
        // changing any of them.
        Tone(b, 0f, length, Wave.Saw, t => 1900f * (1f + 0.02f * MathF.Sin(MathF.Tau * 6f * t)), _ => 0.18f);
        Tone(b, 0f, length, Wave.Square, _ => 120f, _ => 0.06f);
        Noise(b, r, 0f, length, FilterMode.Band, _ => 4800f, 1.5f, t => 0.28f * (0.75f + 0.25f * MathF.Sin(MathF.Tau * 12f * t)));
        Crackle(b, r, 0f, length, 90f, 0.12f, _ => 1f, 7000f);
        Filter(b, FilterMode.Low, _ => 8000f, 0.7f);
        return Finish(b, 0.75f);
    }

    private static float[] SawEnd(Rng r)
    {
        var b = Buf(0.6f);
        // the blade running free again: the whine falls away
        Tone(b, 0f, 0.6f, Wave.Saw, t => Glide(t, 1900f, 500f, 0.45f), t => 0.18f * Ad(t, 0.005f, 0.25f));
        Noise(b, r, 0f, 0.3f, FilterMode.Band, _ => 4000f, 2f, t => 0.2f * Exp(t, 0.08f));
        Filter(b, FilterMode.Low, _ => 6000f, 0.7f);
        return Finish(b, 0.75f);
    }

    /// <summary>
    /// A deep boom, then the rush of air as the ring sweeps out, rising and thinning away. It
    /// lasts a little longer than the ring's expansion, which goes when its sound has ended.
    /// </summary>
    private static float[] Shockwave(Rng r)
    {
        var b = Buf(2.4f);
        float L = b.Length * Dt;
        Thump(b, 0f, 1.4f, 95f, 30f, 0.18f, 0.4f, 0.9f);
        Noise(b, r, 0f, 0.05f, FilterMode.High, _ => 1800f, 0.7f, t => 0.4f * Exp(t, 0.012f));
        Rumble(b, r, 0f, 1.8f, t => Glide(t, 900f, 110f, 0.35f), 0.5f, t => Ad(t, 0.004f, 0.45f));
        // Starts 0.05 s late and is shortened by as much, so it ends with the buffer. The band
        // rises while Rumble's cut-off falls, which pulls the rush of air apart from the boom.
        Noise(b, r, 0.05f, L - 0.05f, FilterMode.Band, t => Glide(t, 350f, 2600f, 0.9f), 1.4f,
            t => 0.45f * Asr(t, 0.25f, 1.2f, 0.85f));
        return Finish(b, 0.9f, 1.6f);
    }

    // ---- interface -------------------------------------------------------------------

    private static float[] Bell(float hz, float length, float decay, float amp = 1f)
    {
        var b = Buf(length);
        Tone(b, 0f, length, Wave.Sine, _ => hz, t => amp * Ad(t, 0.002f, decay));
        Tone(b, 0f, length, Wave.Sine, _ => hz * 2.01f, t => amp * 0.35f * Ad(t, 0.002f, decay * 0.5f));
        Tone(b, 0f, length, Wave.Sine, _ => hz * 3.98f, t => amp * 0.15f * Ad(t, 0.001f, decay * 0.25f));
        return b;
    }

    private static float[] Coin(Rng r, int k)
    {
        var b = Buf(0.35f);
        // two quick bright notes, a fourth apart
        float f = k == 0 ? 1975.5f : 2093f;
        Mix(b, Bell(f, 0.08f, 0.03f, 0.6f), 0f);
        Mix(b, Bell(f * 1.3348f, 0.3f, 0.09f, 0.8f), 0.06f);
        Noise(b, r, 0f, 0.01f, FilterMode.High, _ => 7000f, 0.7f, t => 0.2f * Exp(t, 0.002f));
        return Finish(b, 0.8f);
    }

    private static float[] Blip(Rng r, float hz, float length)
    {
        var b = Buf(length);
        // A tiny pitch drop, from 1650 Hz to 1320 Hz for the score roll, gives the blip its tick;
        // the decay follows length, so shorter blips stay crisp.
        Tone(b, 0f, length, Wave.Square, t => hz * Glide(t, 1.25f, 1f, 0.01f), t => 0.3f * Ad(t, 0.001f, length * 0.35f), 0.25f);
        Filter(b, FilterMode.Low, _ => 6000f, 0.7f);
        _ = r;
        return Finish(b, 0.7f);
    }

    /// <summary>
    /// The last 0.03 s of length is the release, so length must be above 0.03 for any hold to
    /// remain: 0.09 leaves 0.06. The buffer carries another 0.03 s of silence.
    /// </summary>
    private static float[] Beep(Rng r, float hz, float length, Wave w)
    {
        var b = Buf(length + 0.03f);
        Tone(b, 0f, length, w, _ => hz, t => 0.4f * Asr(t, 0.003f, length - 0.03f, 0.03f));
        Tone(b, 0f, length, Wave.Sine, _ => hz * 2f, t => 0.1f * Asr(t, 0.003f, length - 0.03f, 0.03f));
        // A sine has no upper harmonics to soften, so only the harsher waves are filtered.
        if (w != Wave.Sine) Filter(b, FilterMode.Low, _ => 4000f, 0.7f);
        _ = r;
        return Finish(b, 0.7f);
    }

    private static float[] Button(Rng r)
    {
        var b = Buf(0.12f);
        Tone(b, 0f, 0.1f, Wave.Sine, t => Glide(t, 1400f, 700f, 0.015f), t => 0.6f * Ad(t, 0.001f, 0.025f));
        Noise(b, r, 0f, 0.01f, FilterMode.Band, _ => 4000f, 1.5f, t => 0.4f * Exp(t, 0.002f));
        return Finish(b, 0.75f);
    }

    private static float[] Purchase(Rng r)
    {
        var b = Buf(1.0f);
        // the till drawer, then the bell
        Noise(b, r, 0f, 0.08f, FilterMode.Band, _ => 2500f, 2f, t => 0.6f * Exp(t, 0.01f));
        Metal(b, r, 0.02f, 600f, 0.03f, 0.3f);
        Mix(b, Bell(2637f, 0.9f, 0.25f, 0.7f), 0.1f);
        Mix(b, Bell(3136f, 0.8f, 0.22f, 0.6f), 0.16f);
        // Coin comes back already finished at a peak of 0.8, so half gain puts it at 0.4 beneath
        // the bells. Passing 1 picks the higher pair of notes.
        Mix(b, Coin(r, 1), 0.05f, 0.5f);
        return Finish(b, 0.8f);
    }

    private static float[] UpgradeTank(Rng r)
    {
        var b = Buf(1.1f);
        // a wrench ratchet, then a rising chime
        for (int i = 0; i < 4; i++)
        {
            Noise(b, r, i * 0.06f, 0.03f, FilterMode.Band, _ => 3000f, 3f, t => 0.6f * Exp(t, 0.005f));
            Metal(b, r, i * 0.06f, 500f + i * 40f, 0.015f, 0.25f);
        }
        // MIDI note numbers of a rising C major chord, C5 to C6, entering 80 ms apart once the
        // four ratchet clicks are over.
        int[] notes = { 72, 76, 79, 84 };
        for (int i = 0; i < notes.Length; i++)
            Mix(b, Bell(MidiToHz(notes[i]), 0.6f, 0.18f, 0.5f), 0.28f + i * 0.08f);
        return Finish(b, 0.8f);
    }

    private static float[] Death(Rng r, int k)
    {
        var b = Buf(1.2f);
        // a crew-side blast: a short boom and a falling groan
        Mix(b, Explosion(r, 0.7f + 0.1f * k, 1.2f, 0.6f, dirt: false), 0f, 0.9f);
        Tone(b, 0.05f, 0.9f, Wave.Triangle, t => Glide(t, 330f, 110f, 0.3f), t => 0.25f * Asr(t, 0.01f, 0.4f, 0.4f));
        return Finish(b, 0.9f);
    }

    private static float[] LevelStart(Rng r)
    {
        var b = Buf(1.6f);
        // The swoosh lasts 0.5 s and the thump and chord land at 0.45 s, so the hit cuts into its
        // fading end without a gap. Moving the hit means moving both lines that use 0.45.
        Mix(b, Swoosh(r, 0.5f), 0f, 0.6f);
        Thump(b, 0.45f, 1f, 120f, 45f, 0.04f, 0.25f, 0.8f);
        int[] chord = { 60, 67, 72, 76 };
        Mix(b, Compositions.Stab(chord, 0.9f), 0.45f, 0.7f);
        return Finish(b, 0.85f);
    }
}
