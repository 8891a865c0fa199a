using System.Collections;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Vehicles;

/// <summary>
/// The vehicle of every tank: turns a drive speed into wheel motors and track motion, keeps the
/// suspension at the configured stiffness, drives dust, exhaust and the engine sound, kicks the
/// barrel back after a shot, takes recoil and wears a paint scheme.
/// </summary>
public sealed partial class TankContainer : Vehicle
{
    public GameObject? airControlPointBack;
    public SpriteRenderer[] gunSprite = Array.Empty<SpriteRenderer>();
    public SpriteRenderer[] gunRecoilSprite = Array.Empty<SpriteRenderer>();
    public SpriteRenderer[] turretSprite = Array.Empty<SpriteRenderer>();
    public SpriteRenderer[] chassisLowerSprite = Array.Empty<SpriteRenderer>();
    public SpriteRenderer[] chassisTopSprite = Array.Empty<SpriteRenderer>();
    public SpriteRenderer[] cogwheelSprite = Array.Empty<SpriteRenderer>();
    public SpriteRenderer[] smallWheelSprite = Array.Empty<SpriteRenderer>();
    public SpriteRenderer[] wheelSprite = Array.Empty<SpriteRenderer>();
    public SpriteRenderer[] suspensionSprite = Array.Empty<SpriteRenderer>();

    /// <summary>Dust drift the last <see cref="SetDustEmission"/> asked for (x velocity factor).</summary>
    public float DustXMultiplier { get; private set; }

    public override void SetSpeed(float speed, float movement)
    {
        var cfg = Config;
        DriveWheels(speed, cfg);

        foreach (var c in chains)
            if (c is not null) c.wheelSpeed = speed;

        float maxDust = cfg?.maxDustPartices ?? 50;
        float maxDustSpeed = cfg?.maxDustParticleSpeed ?? 10f;
        float dust = movement != 0f ? maxDust * MathUtil.Clamp01(1f - MathF.Abs(speed) / maxDustSpeed) : 0f;
        SetDustEmission(dust, movement * 10f);

        SetFumeEmission((cfg?.defaultFumes ?? 0f) + (cfg?.speedFumes ?? 0f) * MathF.Abs(movement));

        if (audioSourceEngine is { } engine && !engine.IsDestroyed && cfg is not null)
        {
            float step = cfg.engineSoundAlteringSpeed * Time.DeltaTime * (movement != 0f ? 1f : -2f);
            engine.Pitch = MathUtil.Clamp(engine.Pitch + step, 1f, MathF.Max(1f, cfg.engineMaxPitch));
            engine.Volume = MathUtil.Clamp(engine.Volume + step, cfg.engineMinVolume, MathF.Max(cfg.engineMinVolume, cfg.engineMaxVolume));
        }
    }

    public void SetFumeEmission(float emission)
    {
        foreach (var f in fumes)
            if (f is not null && !f.IsDestroyed) f.RateOverTime = fumeMultiplier * emission;
    }

    /// <summary>Dust at the wheels, only while the tank stands on the ground.</summary>
    public void SetDustEmission(float emission, float xMultiplier)
    {
        DustXMultiplier = xMultiplier;
        // the dust is only seen: a runtime that presents nothing spares the ground probe
        if (!Runtime.Presentation) return;
        bool hit = ProbeGround();
        foreach (var d in dustParticles)
        {
            if (d is null || d.IsDestroyed) continue;
            d.RateOverTime = hit ? emission : 0f;
            // the dust leans the way the wheels throw it
            d.Shape.rotation = MathUtil.Clamp(-xMultiplier * 5f, -60f, 60f);
        }
    }

    public override void SetDustColors(Color[] colors)
    {
        for (int i = 0; i < dustParticles.Length && i < colors.Length; i++)
            if (dustParticles[i] is { } d && !d.IsDestroyed) d.StartColor = colors[i];
    }

    public override void DisableAliveStuff()
    {
        base.DisableAliveStuff();
        SetFumeEmission(0f);
        SetDustEmission(0f, 0f);
    }

    public override void DoCannonMove(float time)
    {
        if (cannons.Length == 0 || cannonRoutine.IsRunning) return;
        cannonKick ??= new CannonKick(this);
        cannonKick.Arm(time);
        cannonRoutine = StartRoutine(cannonKick);
    }

    // the kick-back's routine body, used again shot after shot (one runs at a time)
    private CannonKick? cannonKick;

    /// <summary>The barrel snaps back in the first 5 % of the reload and slides home over the rest.</summary>
    private sealed class CannonKick : IEnumerator
    {
        private readonly TankContainer tank;
        private SpriteRenderer? first;
        private Vec3 back;
        private float totalTime, t, kick, home;
        private int stage;

        public CannonKick(TankContainer tank) => this.tank = tank;

        public object? Current { get; private set; }

        public void Arm(float total)
        {
            totalTime = total;
            stage = 0;
            first = null;
            Current = null;
        }

        private bool Alive => first is not null && !first.IsDestroyed;

        public bool MoveNext()
        {
            Current = null;
            switch (stage)
            {
                case 0:
                    first = tank.cannons[0];
                    if (Alive) tank.cannonPos = first!.Transform.LocalPosition;
                    back = tank.cannonPos + new Vec3(tank.cannonOffset, 0f, 0f);
                    t = 0f;
                    kick = totalTime * 0.05f;
                    home = totalTime * 0.95f;
                    stage = 1;
                    break;
                case 1:
                case 2:
                    t += Time.DeltaTime;
                    break;
                default:
                    return false;
            }
            if (stage == 1)
            {
                if (t < kick)
                {
                    if (Alive) first!.Transform.LocalPosition = MathUtil.Lerp(tank.cannonPos, back, MathUtil.Clamp01(t / kick));
                    Current = Wait.EndOfFrame;
                    return true;
                }
                t = 0f;
                stage = 2;
            }
            if (t < home)
            {
                if (Alive) first!.Transform.LocalPosition = MathUtil.Lerp(back, tank.cannonPos, MathUtil.Clamp01(t / home));
                Current = Wait.EndOfFrame;
                return true;
            }
            stage = 3;
            if (Alive) first!.Transform.LocalPosition = tank.cannonPos;
            tank.cannonRoutine = RoutineHandle.None;
            first = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Stops a running kick-back and puts the barrel home.</summary>
    public void ResetCannon()
    {
        if (!cannonRoutine.IsRunning) return;
        cannonRoutine.Stop();
        if (cannons.Length > 0 && cannons[0] is { } c && !c.IsDestroyed) c.Transform.LocalPosition = cannonPos;
        cannonRoutine = RoutineHandle.None;
    }

    /// <summary>Repaints each of the nine slots the tank has and the skin gives; others keep their sprites.</summary>
    public void SetSkin(TankSkin? skin)
    {
        if (skin is null) return;
        Paint(gunSprite, skin.gun);
        Paint(gunRecoilSprite, skin.gunRecoil);
        Paint(turretSprite, skin.turret);
        Paint(chassisLowerSprite, skin.chassisLower);
        Paint(chassisTopSprite, skin.chassisTop);
        Paint(cogwheelSprite, skin.cogwheel);
        Paint(smallWheelSprite, skin.smallWheel);
        Paint(wheelSprite, skin.wheel);
        Paint(suspensionSprite, skin.suspension);
    }

    private static void Paint(SpriteRenderer[] slot, string? sprite)
    {
        if (slot.Length == 0 || string.IsNullOrEmpty(sprite)) return;
        foreach (var r in slot)
            if (r is not null) r.Sprite = sprite;
    }
}
