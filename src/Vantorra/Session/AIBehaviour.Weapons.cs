using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Vehicles;

namespace Vantorra.Session;

/// <summary>
/// The opponent's gun and booster. The gun fires in cycles: once a predicted shot would hit the
/// player, the trigger goes down after a reaction delay, comes up after the after-shoot delay,
/// and the next cycle may start a little later; cycles never overlap. The booster goes once a
/// duel, when its four conditions (time, health, location, movement) all hold.
/// </summary>
public sealed partial class AIBehaviour
{
    /// <summary>The share of its magazine time a continuous gun is held at the least.</summary>
    public const float MinHoldShare = 0.75f;

    /// <summary>The player's tank shells are aimed at.</summary>
    public static readonly int PlayerTankMask = LayerTable.Mask(PhysicsLayers.PlayerTank);

    public float GetShootReactionDelay() => EvaluateCurve(settings.shootReactionCurve, settings.shootReactionDelay);
    public float GetAfterShootDelay() => EvaluateCurve(settings.afterShootDelayCurve, settings.afterShootDelay);
    public float GetBoosterLocationPrecision() => EvaluateCurve(settings.boosterLocationPrecisionCurve, settings.useBoosterTargetRadius);

    public void UseBooster() => boosterUsed = true;

    public void SetBoosterReady(BoosterReadyFlag flag, bool value)
    {
        if (value) SetBoosterFlag(flag);
        else UnSetBoosterFlag(flag);
    }

    public bool IsBoosterFlagSet(BoosterReadyFlag flag) => (boosterReadyFlags & flag) == flag;
    public void SetBoosterFlag(BoosterReadyFlag flag) => boosterReadyFlags |= flag;
    public void UnSetBoosterFlag(BoosterReadyFlag flag) => boosterReadyFlags &= ~flag;

    public void UpdateWeapons(TankGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var tank = self;
        if (tank is null || player is null || tank.IsDestroyed || player.IsDestroyed || tank.CurrentHealth <= 0f) return;
        if (!ShootLock) FiringCycle(game);
        // the booster does not wait for a line of fire: a repair or a mine has nothing to do with aiming
        if (TimeToUseBooster)
        {
            UseBooster();
            TankGame.DoBooster(tank);
        }
    }

    private void FiringCycle(TankGame game)
    {
        var tank = Self;
        var def = tank.BulletDef;
        var muzzle = tank.GetCurrentShootTransform();
        if (def is null || !GameObject.IsAlive(muzzle)) return;
        // machine-gun rounds fly along the hull from each barrel's mouth, other shots along their muzzle
        var along = def.type == BulletType.Small ? tank.Transform.Right : Vec3.Transform(Vec3.UnitX, muzzle!.Transform.Rotation);
        if (game.PredictTrajectory(def, muzzle!.Transform.Position, along, PlayerTankMask) == float.MaxValue)
        {
            CanHitPlayer = false;
            return;
        }
        CanHitPlayer = true;
        ShootLock = true;
        switch (def.type)
        {
            case BulletType.Cannon:
            case BulletType.Grenade:
            case BulletType.Missile:
            {
                float r = GetShootReactionDelay();
                game.Delay(r, () => Trigger(true));
                // the missile trigger stays down: the magazine ends the burst
                if (def.type != BulletType.Missile) game.Delay(r + GetAfterShootDelay(), () => Trigger(false));
                game.Delay(r + GetAfterShootDelay() + def.maxTime * GameRandom.Value, Unlock);
                break;
            }
            default:
            {
                float hold = def.warmupTime + def.maxTime * MathF.Max(GameRandom.Value, MinHoldShare);
                game.Delay(0f, () => Trigger(true));
                game.Delay(hold, () => Trigger(false));
                game.Delay(hold + hold * GameRandom.Value, Unlock);
                break;
            }
        }
    }

    private void Trigger(bool down)
    {
        if (self is { IsDestroyed: false } tank && tank.CurrentHealth > 0f) tank.Shoot(down);
    }

    private void Unlock() => ShootLock = false;

    /// <summary>The booster's conditions as a behaviour begins; the per-frame rules clear what no longer holds.</summary>
    public void InitTriggers()
    {
        switch (boosterType)
        {
            case BoosterGameplayType.Airstrike:
                SetBoosterFlag(BoosterReadyFlag.Health);
                break;
            case BoosterGameplayType.RepairKit:
                SetBoosterFlag(BoosterReadyFlag.Location);
                HealthWhenBelow(profile?.useRepairKitAtHealth);
                break;
            case BoosterGameplayType.CircleSaw:
                SetBoosterFlag(BoosterReadyFlag.All);
                break;
            case BoosterGameplayType.Shockwave:
            case BoosterGameplayType.Mine:
                SetBoosterFlag(BoosterReadyFlag.Health | BoosterReadyFlag.Movement);
                break;
            case BoosterGameplayType.ForceField:
                SetBoosterFlag(BoosterReadyFlag.Time | BoosterReadyFlag.Location | BoosterReadyFlag.Movement);
                HealthWhenBelow(profile?.useForceFieldAtHealth);
                break;
        }
    }

    /// <summary>Sets the health condition now when the health is already at the threshold, else once it falls there.</summary>
    private void HealthWhenBelow(float? threshold)
    {
        if (threshold is float t && t < CurrentHealth)
            Self.AddHealthLossTrigger(new TriggerAtHealth(() => SetBoosterFlag(BoosterReadyFlag.Health), t));
        else
            SetBoosterFlag(BoosterReadyFlag.Health);
    }

    public void UpdateBoosterTriggers()
    {
        if (boosterUsed) return;
        if (totalTimeAwake >= UseBoosterTime) SetBoosterFlag(BoosterReadyFlag.Time);
        var p = Pos;
        var q = PlayerPosition;
        float d = MathF.Abs(p.X - q.X);
        var prof = profile;
        switch (boosterType)
        {
            case BoosterGameplayType.Airstrike:
                SetBoosterReady(BoosterReadyFlag.Location, prof is not null && d >= prof.useAirstrikeDistance.min && d <= prof.useAirstrikeDistance.max && q.X < p.X);
                SetBoosterReady(BoosterReadyFlag.Movement, MoveDirection != Direction.Left && Player.Speed >= 0f);
                break;
            case BoosterGameplayType.RepairKit:
                SetBoosterReady(BoosterReadyFlag.Movement, MoveDirection != Direction.Right && d > 15f);
                break;
            case BoosterGameplayType.Shockwave:
                SetBoosterReady(BoosterReadyFlag.Location, d < 5f);
                break;
            case BoosterGameplayType.Mine:
                if (IsBoosterFlagSet(BoosterReadyFlag.Time)) ChooseMineSpot(p, d);
                break;
        }
    }

    private void ChooseMineSpot(Vec2 p, float d)
    {
        bool unset = float.IsNegativeInfinity(useBoosterLocation.X);
        switch (CurrentBehaviour)
        {
            case Behaviour.Casual:
                if (unset || Vec2.DistanceSquared(useBoosterLocation, p) > 100f) useBoosterLocation = GetRandomPointOfInterest();
                break;
            case Behaviour.Aggressive when d < 20f && (unset || useBoosterLocation.X > p.X):
                useBoosterLocation = GetClosestSlopeDown(Direction.Left, p) ?? p;
                break;
            case Behaviour.Defensive when d < 30f && (unset || useBoosterLocation.X < p.X):
                useBoosterLocation = GetClosestSlopeDown(Direction.Right, p) ?? p;
                break;
        }
        SetBoosterReady(BoosterReadyFlag.Location, MathF.Abs(useBoosterLocation.X - p.X) <= UseBoosterRadius);
    }
}
