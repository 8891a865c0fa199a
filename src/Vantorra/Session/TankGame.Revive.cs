using System.Collections;
using Vantorra.Common;
using Vantorra.Engine;
using Vantorra.Engine.Physics;

namespace Vantorra.Session;

/// <summary>The revive: a new tank where the old one fell, a moment of safety and health coming back over a second.</summary>
public sealed partial class TankGame
{
    /// <summary>Brings the player back after a granted revive offer.</summary>
    public void Revive()
    {
        Running = true;

        // the boss steps back so the new tank is not under its guns at once
        if (boss?.vehicleContainer is { } bv && !bv.IsDestroyed)
        {
            var p = bv.Transform.Position;
            var to = new Vec3(p.X + 40f, p.Y + 15f, p.Z);
            if (bv.GetComponent<Rigidbody2D>() is { } body) body.Position = new Vec2(to.X, to.Y);
            bv.Transform.Position = to;
        }

        foreach (var e in enemies)
            if (e.vehicleContainer is { } v && !v.IsDestroyed) GameObject.Destroy(v.GameObject);
        enemies.Clear();

        if (playerTankContainer is { } old && !old.IsDestroyed) GameObject.Destroy(old.GameObject);

        // a wreck that came to rest in a hollow or in the air still gives a spawn point above the ground
        float x = revivePoint.X;
        float y = MathF.Max(revivePoint.Y, GroundHolderY + GetGroundHeight(x)) + 2f;
        var tank = SpawnLocalPlayer(new Vec3(x, y, revivePoint.Z));
        playerTankContainer = tank;
        tank.BlinkHealth = true;

        float full = tank.Stats.health;
        tank.CurrentHealth = full * 0.01f * variables.reviveHealthRestore;
        StartRoutine(GiveHealthToPlayer(tank, variables.reviveHealthRestore * full - tank.CurrentHealth));
        StartRoutine(PlayerInvincible(1f));

        var mixer = Runtime.GetSystem<AudioMixer>();
        Common.AudioMap.PlayClipAt(audioMap, "revive", tank.Transform.Position, mixer.Effects);
        Common.AudioMap.PlayClipAt(audioMap, "levelStart", tank.Transform.Position, mixer.Effects);
        Sparkle(tank);

        Rig.Follow(tank);
        SetPlayerBooster();
    }

    /// <summary>The player's tank takes no damage for a while.</summary>
    public IEnumerator PlayerInvincible(float seconds)
    {
        playerInvincible = true;
        yield return Wait.Seconds(seconds);
        playerInvincible = false;
    }

    /// <summary>
    /// The menus call it when they leave a run: the player's tank, the arena opponent's tank and
    /// every enemy's vehicle go, and with them the boss, the wrecks and the coins, so that
    /// nothing of the run stays behind the menus (<see cref="ClearRun"/>).
    /// </summary>
    public static void DestroyTanks() => instance?.ClearRun();

    /// <summary>Whether a live enemy or the boss is within view ahead of the player's tank.</summary>
    public bool AnyEnemyInView()
    {
        var p = playerTankContainer;
        if (p is null || p.IsDestroyed) return false;
        float px = ToLocal(p.Transform.Position).X;
        bool Seen(Vehicles.Vehicle? v) => v is not null && !v.IsDestroyed && v.CurrentHealth > 0f && WaveRules.InView(px, ToLocal(v.Transform.Position).X, variables);
        if (Seen(boss?.vehicleContainer)) return true;
        foreach (var e in enemies)
            if (Seen(e.vehicleContainer)) return true;
        return false;
    }

    /// <summary>
    /// The revive offer after the player's tank is destroyed: wait for a boss's destruction to
    /// finish, two seconds, then the revive screen and its countdown. It ends when the player has
    /// answered or the time has run out; <see cref="ReviveUsed"/> then says whether to revive.
    /// </summary>
    public IEnumerator ReviveOffer()
    {
        ReviveTried = false;
        ReviveUsed = false;
        yield return BeforeReviveOffer();
        yield return ReviveCountdown(Menus as IReviveScreen ?? NoReviveScreen.Instance);
        ReviveTried = true;
    }

    /// <summary>
    /// The revive offer's countdown (the run's end shows the revive screen and runs this): the
    /// seconds label counts down from the revive time and blinks in its last seconds; an open coin
    /// shop starts it over. It ends when the player answers or the time runs out.
    /// </summary>
    public IEnumerator ReviveCountdown(IReviveScreen screen)
    {
        float t = 0f, blinkTimer = 0f;
        bool blink = false;
        float total = variables.reviveTime;
        while (t <= total && !ReviveTried)
        {
            screen.SetSeconds((int)MathF.Floor(total - t));
            if (screen.ShopOpen)
            {
                t = 0f;
                yield return null;
                continue;
            }
            AudioMap.PlayClipAt(audioMap, "countdown", Vec3.Zero, audioMap?.uiMixerGroup);
            // whole seconds are counted as such, so that no second is skipped by the frames' rounding
            float second = 0f;
            while (second < 1f && !ReviveTried)
            {
                if (total - t < 4f)
                {
                    if (blinkTimer > MathF.Max(0.1f, (total - t) * 0.1f))
                    {
                        screen.SetSecondsVisible(blink);
                        blink = !blink;
                        blinkTimer = 0f;
                    }
                    blinkTimer += Time.DeltaTime;
                }
                second += Time.DeltaTime;
                yield return null;
            }
            t += 1f;
        }
        screen.SetSecondsVisible(true);
    }
}

/// <summary>A revive offer without a screen (no menus): it only runs out.</summary>
internal sealed class NoReviveScreen : IReviveScreen
{
    public static readonly NoReviveScreen Instance = new();
    public void SetSeconds(int seconds) { }
    public void SetSecondsVisible(bool visible) { }
    public bool ShopOpen => false;
}

/// <summary>The revive screen's widgets the countdown writes and reads.</summary>
public interface IReviveScreen
{
    void SetSeconds(int seconds);
    void SetSecondsVisible(bool visible);
    /// <summary>The coin shop or the out-of-coins popup is open over the offer.</summary>
    bool ShopOpen { get; }
}
