using System.Collections;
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
        Shell.AudioMap.PlayClipAt(audioMap, "revive", tank.Transform.Position, mixer.Effects);
        Shell.AudioMap.PlayClipAt(audioMap, "levelStart", tank.Transform.Position, mixer.Effects);

        cameraFollowTransform = tank.cameraFollowTransform?.Transform ?? tank.Transform;
        SetPlayerBooster();
    }

    /// <summary>
    /// The player's booster for this stage. Booster cards are not in the game yet, so no tank
    /// carries an active booster and the HUD's booster button stays hidden.
    /// </summary>
    public void SetPlayerBooster()
    {
        if (Vantorra.Menus.Menu.instance?.boosterButton is { } button && !button.IsDestroyed) button.GameObject.SetActive(false);
    }

    /// <summary>Adds <paramref name="health"/> over one second of physics steps, never above full health.</summary>
    public static IEnumerator GiveHealthToPlayer(Vehicles.Vehicle player, float health)
    {
        for (float t = 0f; t < 1f; t += Time.FixedDeltaTime)
        {
            if (player.IsDestroyed) yield break;
            player.CurrentHealth = MathF.Min(player.CurrentHealth + health * Time.FixedDeltaTime, player.Stats.health);
            yield return Wait.FixedUpdate;
        }
    }

    /// <summary>The player's tank takes no damage for a while.</summary>
    public IEnumerator PlayerInvincible(float seconds)
    {
        playerInvincible = true;
        yield return Wait.Seconds(seconds);
        playerInvincible = false;
    }
}
