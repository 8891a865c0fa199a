using System.Collections;
using System.Numerics;
using Vantorra.Boosters;
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Player;
using Vantorra.Services;
using Vantorra.Vehicles;

namespace Vantorra.Session;

/// <summary>
/// Boosters in a run: the booster the player's tank carries, the HUD button that uses it once per
/// stage, what using it creates in the world, and the repair over a second that repair packs and
/// the revive give.
/// </summary>
public sealed partial class TankGame
{
    /// <summary>A booster card chosen on the command line for this launch instead of the tank's selected one; not saved.</summary>
    public static Booster? BoosterOverride { get => LaunchChoice.Of.BoosterOverride; set => LaunchChoice.Of.BoosterOverride = value; }

    /// <summary>How far above its owner a repair kit's pack is dropped.</summary>
    public const float RepairPackDropHeight = 10f;

    /// <summary>Where the sparkle of a repair sits on the tank before it is lowered by <see cref="SparkleDrop"/>.</summary>
    public const float SparkleTemplateY = 2.6f;
    public const float SparkleDrop = 2f;

    /// <summary>The player's booster button is showing: the booster may be used once until the next boss or revive.</summary>
    public bool PlayerBoosterReady { get; private set; }

    /// <summary>Boosters the player has used this run.</summary>
    public int BoostersUsed { get; private set; }

    /// <summary>
    /// Gives the player's tank its booster for this stage: at spawn, after each boss and after a
    /// revive. An active booster with cards shows the HUD button, popping in; a passive one is mounted.
    /// </summary>
    public void SetPlayerBooster()
    {
        PlayerBoosterReady = false;
        sawCountedThisStage = false;
        var tank = playerTankContainer;
        if (tank is null || tank.IsDestroyed)
        {
            Menus.HideBoosterButton();
            return;
        }
        var booster = BoosterOverride ?? (playerTank is null ? default : PlayerDataManager.GetSelectedBooster(playerTank));
        tank.Booster = booster;
        // a saw left from an earlier booster goes with any other card (or one without cards)
        if (booster.type != BoosterGameplayType.CircleSaw || booster.Count == 0) RemoveCircleSaw(tank);
        if (booster.Count == 0 || booster.type == BoosterGameplayType.None)
        {
            Menus.HideBoosterButton();
            return;
        }
        if (booster.activationType == BoosterGameplayActivation.Passive)
        {
            SetTankBooster(tank, booster);
            Menus.HideBoosterButton();
            return;
        }
        PlayerBoosterReady = true;
        Menus.ShowBoosterButton(booster.inGameIcon);
    }

    /// <summary>
    /// Puts a booster on a tank: a circle-saw card mounts the saw on the tank's saw mount (once),
    /// any other card takes a mounted saw off.
    /// </summary>
    public static void SetTankBooster(TankContainer v, Booster b)
    {
        ArgumentNullException.ThrowIfNull(v);
        v.Booster = b;
        if (b.type == BoosterGameplayType.CircleSaw) MountCircleSaw(v, b);
        else RemoveCircleSaw(v);
    }

    /// <summary>
    /// Uses <paramref name="v"/>'s booster; none means the player's tank, which can use it only
    /// while its button shows (once per stage).
    /// </summary>
    public static void DoBooster(Vehicle? v = null)
    {
        var game = instance;
        if (game is null) return;
        v ??= game.playerTankContainer;
        if (v is null || v.IsDestroyed || v.CurrentHealth <= 0f) return;
        if (v.Booster.type == BoosterGameplayType.None) return;
        if (ReferenceEquals(v, game.playerTankContainer))
        {
            // one routine per press: the button goes at once
            if (!game.PlayerBoosterReady) return;
            game.PlayerBoosterReady = false;
        }
        game.StartRoutine(game.BoosterRoutine(v));
    }

    /// <summary>The effect of a booster used by <paramref name="v"/>.</summary>
    public IEnumerator BoosterRoutine(Vehicle v)
    {
        if (ReferenceEquals(v, playerTankContainer))
        {
            Menus.HideBoosterButton();
            BoostersUsed++;
            if (!string.IsNullOrEmpty(v.Booster.id)) TankAnalytics.BoosterUsed(v.Booster.id);
        }
        switch (v.Booster.type)
        {
            case BoosterGameplayType.Airstrike:
                yield return Airstrike(v);
                break;
            case BoosterGameplayType.RepairKit:
                DropRepairPack(v.Transform.Position + new Vec3(0f, RepairPackDropHeight, 0f), v.Booster.GetValue());
                break;
            case BoosterGameplayType.ForceField:
                RaiseForceField(v);
                break;
            case BoosterGameplayType.Shockwave:
                MakeShockwave(v);
                break;
            case BoosterGameplayType.Mine:
                LayMine(v);
                break;
            case BoosterGameplayType.CircleSaw:
                // passive: the saw was mounted by SetTankBooster
                break;
        }
        yield return null;
    }

    /// <summary>A repair pack falling from <paramref name="worldPosition"/>, repairing <paramref name="percentage"/> of full health.</summary>
    public HealthPack DropRepairPack(Vec3 worldPosition, float? percentage = null)
    {
        var go = HealthPackTemplate.Ensure().Instantiate(worldPosition, Quaternion.Identity, Transform);
        var pack = go.GetComponent<HealthPack>() ?? throw new InvalidOperationException("the repair pack template has no pack");
        if (percentage is float p) pack.percentage = p;
        pack.repair = GivePlayerHealth;
        pack.wrenchParent = Transform;
        repairPacks.Add(pack);
        return pack;
    }

    /// <summary>Repair packs dropped in this run, until they are picked up or gone.</summary>
    private readonly List<HealthPack> repairPacks = new();

    /// <summary>The x of the nearest repair pack waiting to be picked up within <paramref name="reach"/> of <paramref name="x"/>.</summary>
    public float? NearestRepairPack(float x, float reach)
    {
        repairPacks.RemoveAll(p => p.IsDestroyed || p.PickedUp);
        return NearestX(repairPacks, x, reach, reach);
    }

    /// <summary>The x of the object of <paramref name="items"/> nearest to <paramref name="x"/>, from <paramref name="behind"/> units behind to <paramref name="ahead"/> ahead.</summary>
    private static float? NearestX<T>(List<T> items, float x, float behind, float ahead, Func<T, bool>? counts = null) where T : Component
    {
        float? best = null;
        foreach (var item in items)
        {
            if (counts is not null && !counts(item)) continue;
            float px = item.Transform.Position.X, dx = px - x;
            if (dx >= -behind && dx <= ahead && (best is null || MathF.Abs(dx) < MathF.Abs(best.Value - x))) best = px;
        }
        return best;
    }

    /// <summary>Repairs a tank by a share of its full health over a second, with the repair sound and a sparkle.</summary>
    public static void GivePlayerHealth(TankContainer player, float percentage)
    {
        ArgumentNullException.ThrowIfNull(player);
        var game = instance;
        if (game is null || player.IsDestroyed) return;
        game.StartRoutine(GiveHealthToPlayer(player, player.Stats.health * percentage));
        game.PlaySound("revive", player.Transform.Position);
        Sparkle(player);
    }

    /// <summary>
    /// Adds <paramref name="health"/> over one second of physics steps, never above full health.
    /// The steps are counted whole, so that summing the step time cannot add one step too many.
    /// </summary>
    public static IEnumerator GiveHealthToPlayer(Vehicle player, float health)
    {
        float step = Time.FixedDeltaTime;
        int steps = Math.Max(1, (int)MathF.Round(1f / step));
        for (int i = 0; i < steps; i++)
        {
            if (player.IsDestroyed) yield break;
            player.CurrentHealth = MathF.Min(player.CurrentHealth + health / steps, player.Stats.health);
            yield return Wait.FixedUpdate;
        }
    }

    /// <summary>Golden sparks rising from a repaired tank; the effect goes when it has played.</summary>
    private static void Sparkle(Vehicle tank)
    {
        var go = new GameObject("Sparkle", tank.Transform);
        go.Transform.LocalPosition = new Vec3(0f, SparkleTemplateY - SparkleDrop, -0.2f);
        var p = go.AddComponent<ParticleSystem>()
            .Spawns(life: (0.5f, 0.9f), speed: (1.5f, 3.5f), size: (0.06f, 0.14f), Color.FromHex("#FFF1A8"))
            .Cone(angle: 40f, radius: 0.8f, rotation: 0f)
            .OneBurst(1f, new ParticleBurst(0f, 24, 32))
            .Course(ParticleSetup.Fade(Color.White, 1f, 0f, 0.5f));
        p.SortingOrder = 70;
        p.SimulationSpace = ParticleSpace.World;
        p.GravityModifier = -0.2f;
        p.Blend = ParticleBlend.Additive;
        p.PlayOnAwake = false;
        p.Play();
        GameObject.Destroy(go, p.Duration + p.StartLifetime.max);
    }
}
