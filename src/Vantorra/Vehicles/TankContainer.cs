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
        cannonRoutine = StartRoutine(CannonLogic(time));
    }

    /// <summary>The barrel snaps back in the first 5 % of the reload and slides home over the rest.</summary>
    public IEnumerator CannonLogic(float totalTime)
    {
        var first = cannons[0];
        bool Alive() => first is not null && !first.IsDestroyed;
        if (Alive()) cannonPos = first.Transform.LocalPosition;
        var back = cannonPos + new Vec3(cannonOffset, 0f, 0f);
        float t = 0f;
        float kick = totalTime * 0.05f, home = totalTime * 0.95f;
        while (t < kick)
        {
            if (Alive()) first.Transform.LocalPosition = MathUtil.Lerp(cannonPos, back, MathUtil.Clamp01(t / kick));
            yield return Wait.EndOfFrame;
            t += Time.DeltaTime;
        }
        t = 0f;
        while (t < home)
        {
            if (Alive()) first.Transform.LocalPosition = MathUtil.Lerp(back, cannonPos, MathUtil.Clamp01(t / home));
            yield return Wait.EndOfFrame;
            t += Time.DeltaTime;
        }
        if (Alive()) first.Transform.LocalPosition = cannonPos;
        cannonRoutine = RoutineHandle.None;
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
