using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Vehicles;

namespace Vantorra.Session;

/// <summary>
/// The built-in bot of <c>--autoplay</c>. It plays like a careful player: drives forward until an
/// enemy comes within its gun's reach, holds there (backing off when an enemy closes in, so it never
/// rams and climbs onto another tank), and pulls the trigger only when the shot would land on an
/// enemy: shell guns by simulating the shell's flight, beam and flame guns by their reach. It eases
/// off the throttle when the tank pitches up hard, and backs out when it is stuck against something.
/// Helicopters neither block its way nor set its range: it shoots them when a shot would meet them
/// and otherwise drives on. Whatever it faces, it never stands still for long: when it has neither
/// gained ground nor hurt an enemy for a while, it pushes on.
/// </summary>
internal static class AutoPilot
{
    /// <summary>Closest the bot lets an enemy come before it backs off, in units between the two tanks.</summary>
    public const float MinGap = 4.5f;
    /// <summary>Gap below which a tank carrying a circle saw drives into a ground enemy to cut it.</summary>
    public const float SawReach = MinGap + HoldBand + 4f;
    /// <summary>The same gap while the saw has not cut yet in this stage.</summary>
    public const float SawSeekReach = 12f;
    /// <summary>How far either side of its chosen range the bot stays put.</summary>
    public const float HoldBand = 1.5f;
    /// <summary>A shell that lands this close to an enemy (in x) counts as a hit.</summary>
    public const float HitTolerance = 1.4f;
    /// <summary>Range assumed for a shell gun whose shot flies off the simulated stretch.</summary>
    public const float LongRange = 18f;
    /// <summary>Seconds without gaining ground or hurting an enemy after which the bot pushes on.</summary>
    public const float StallSeconds = 8f;
    /// <summary>How long a push lasts at most, and the ground that ends it early.</summary>
    public const float PushSeconds = 4f;
    public const float PushDistance = 8f;

    /// <summary>This state of one runtime (each game in the process has its own).</summary>
    private sealed class BotState
    {
        public static BotState Of => Runtime.Current.Services.Get<BotState>();

        public bool enabled;
        public bool newcomer;
        public float pressClock;
        public bool press;
        public bool trigger;
        public bool wantsToShoot;
        public float stuckSeconds;
        public float backOutSeconds;
        public float noShotSeconds;
        public int backOuts;
        public float backOutFromX;
        public float furthestX;
        public float idleSeconds;
        public float pushSeconds;
        public float pushUntilX;
        public float enemyHealth;
        public int enemyCount;
        public int kills;
        public float aimAge = float.MaxValue;
        public float cachedRange;
        public float cachedLanding;
        public float cachedGround;
    }

    private static bool enabled { get => BotState.Of.enabled; set => BotState.Of.enabled = value; }
    /// <summary>The range and shell landing (from the tank) of the last aim.</summary>
    public static float LastRange => cachedRange;
    public static float LastLanding => cachedLanding;

    public static bool Enabled
    {
        get => enabled;
        set { enabled = value; Reset(); }
    }

    /// <summary>Seconds between two taps of the newcomer's fire key.</summary>
    public const float NewcomerTapInterval = 0.25f;

    /// <summary>
    /// The bot plays like someone on their first run instead: it holds the drive key to the right
    /// and taps fire every <see cref="NewcomerTapInterval"/> seconds whatever is in front of it,
    /// never touches the barrel or the booster button. Set after <see cref="Enabled"/>.
    /// </summary>
    public static bool Newcomer
    {
        get => BotState.Of.newcomer;
        set { BotState.Of.newcomer = value; Reset(); }
    }

    private static bool trigger { get => BotState.Of.trigger; set => BotState.Of.trigger = value; }
    private static bool wantsToShoot { get => BotState.Of.wantsToShoot; set => BotState.Of.wantsToShoot = value; }
    private static float stuckSeconds { get => BotState.Of.stuckSeconds; set => BotState.Of.stuckSeconds = value; }
    private static float backOutSeconds { get => BotState.Of.backOutSeconds; set => BotState.Of.backOutSeconds = value; }
    private static float noShotSeconds { get => BotState.Of.noShotSeconds; set => BotState.Of.noShotSeconds = value; }
    // backing out again and again from one place: each time further, for a run-up at a steep slope
    private static int backOuts { get => BotState.Of.backOuts; set => BotState.Of.backOuts = value; }
    private static float backOutFromX { get => BotState.Of.backOutFromX; set => BotState.Of.backOutFromX = value; }
    // progress watch: the furthest x reached, the enemies' health and kills as last seen
    private static float furthestX { get => BotState.Of.furthestX; set => BotState.Of.furthestX = value; }
    private static float idleSeconds { get => BotState.Of.idleSeconds; set => BotState.Of.idleSeconds = value; }
    private static float pushSeconds { get => BotState.Of.pushSeconds; set => BotState.Of.pushSeconds = value; }
    private static float pushUntilX { get => BotState.Of.pushUntilX; set => BotState.Of.pushUntilX = value; }
    private static float enemyHealth { get => BotState.Of.enemyHealth; set => BotState.Of.enemyHealth = value; }
    private static int enemyCount { get => BotState.Of.enemyCount; set => BotState.Of.enemyCount = value; }
    private static int kills { get => BotState.Of.kills; set => BotState.Of.kills = value; }
    /// <summary>The shot simulation is refreshed a few times a second, not every frame.</summary>
    public const float AimInterval = 0.1f;
    private static float aimAge { get => BotState.Of.aimAge; set => BotState.Of.aimAge = value; }
    private static float cachedRange { get => BotState.Of.cachedRange; set => BotState.Of.cachedRange = value; }
    private static float cachedLanding { get => BotState.Of.cachedLanding; set => BotState.Of.cachedLanding = value; }
    private static float cachedGround { get => BotState.Of.cachedGround; set => BotState.Of.cachedGround = value; }

    /// <summary>
    /// Whether the bot holds the trigger this frame: the session says when an enemy is in view,
    /// the bot's own aim (worked out in <see cref="Drive"/>) says whether the shot would count.
    /// </summary>
    public static bool Fire { get => BotState.Of.newcomer ? BotState.Of.press : trigger && wantsToShoot; set => trigger = value; }

    /// <summary>Share of full health below which the bot uses a repair kit.</summary>
    public const float RepairBelow = 0.5f;
    /// <summary>How far (in x) the bot goes to fetch a repair pack lying on the road.</summary>
    public const float PackReach = 12f;
    /// <summary>The same share during a boss fight, after which the kit is given again anyway.</summary>
    public const float RepairInBossFightBelow = 0.9f;
    /// <summary>The stretch ahead (in x) where an airstrike's missiles come down.</summary>
    public const float AirstrikeFrom = 3f, AirstrikeTo = 20f;
    /// <summary>How close an enemy comes before the bot lays a mine in its way or sends a shockwave
    /// (the ring reaches a little further, so an enemy holding there to shoot is still caught).</summary>
    public const float MineWithin = 10f, ShockwaveWithin = 10f;
    /// <summary>
    /// After laying a mine the bot backs off until the mine is <see cref="MineStandOff"/> ahead
    /// and waits there while it lies within <see cref="MineWait"/> ahead (or <see cref="MineBehind"/> behind).
    /// </summary>
    public const float MineStandOff = 3f, MineWait = 8f, MineBehind = 1.5f;
    /// <summary>How close an enemy comes before the bot raises its force field.</summary>
    public const float ForceFieldWithin = 18f;

    /// <summary>
    /// Whether the bot presses the booster button now: a repair kit when the tank is below
    /// <see cref="RepairBelow"/> of its health (<see cref="RepairInBossFightBelow"/> while a boss fights), an airstrike when an enemy is on the stretch
    /// ahead where the missiles come down, a mine when a ground enemy is coming close, a
    /// shockwave when an enemy is next to the tank, a force field when an enemy is in range.
    /// </summary>
    public static bool WantsBooster(TankGame game, Vehicle tank, bool boosterReady)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(tank);
        if (BotState.Of.newcomer || !boosterReady || tank.IsDestroyed || tank.CurrentHealth <= 0f) return false;
        var type = tank.Booster.type;
        if (type == BoosterGameplayType.RepairKit)
        {
            // the kit comes back after the boss: one still unused by then repairs any damage
            bool bossOn = game.boss?.vehicleContainer is { IsDestroyed: false, CurrentHealth: > 0f };
            return tank.CurrentHealth < (bossOn ? RepairInBossFightBelow : RepairBelow) * tank.Stats.health;
        }
        if (type is not (BoosterGameplayType.Airstrike or BoosterGameplayType.Mine or BoosterGameplayType.Shockwave or BoosterGameplayType.ForceField)) return false;

        float x = tank.Transform.Position.X;
        float groundAhead = float.MaxValue, anyNear = float.MaxValue;
        void See(Vehicle? v)
        {
            if (v is null || v.IsDestroyed || v.CurrentHealth <= 0f) return;
            float dx = v.Transform.Position.X - x;
            anyNear = MathF.Min(anyNear, MathF.Abs(dx));
            if (v is not Helicopter && dx > 0f) groundAhead = MathF.Min(groundAhead, dx);
        }
        See(game.boss?.vehicleContainer);
        foreach (var e in game.enemies) See(e.vehicleContainer);
        return type switch
        {
            BoosterGameplayType.Airstrike => groundAhead is >= AirstrikeFrom and <= AirstrikeTo,
            BoosterGameplayType.Mine => groundAhead <= MineWithin,
            BoosterGameplayType.Shockwave => anyNear <= ShockwaveWithin,
            _ => anyNear <= ForceFieldWithin,
        };
    }

    /// <summary>Whether the bot is pushing on because it made no progress for a while.</summary>
    public static bool PushingOn => pushSeconds > 0f;

    /// <summary>Forgets the state of the last run (being stuck, backing out, progress).</summary>
    public static void Reset()
    {
        trigger = wantsToShoot = false;
        stuckSeconds = backOutSeconds = noShotSeconds = 0f;
        backOuts = 0;
        backOutFromX = float.NegativeInfinity;
        aimAge = float.MaxValue;
        furthestX = float.NegativeInfinity;
        idleSeconds = pushSeconds = pushUntilX = enemyHealth = 0f;
        enemyCount = kills = -1;
        BotState.Of.pressClock = 0f;
        BotState.Of.press = false;
    }

    /// <summary>The drive input for a frame; −1 drives forward (to the right).</summary>
    public static float Drive(TankContainer tank)
    {
        float dt = Time.DeltaTime;
        if (BotState.Of.newcomer) return NewcomerDrive(dt);
        float tilt = NormalisedTilt(tank.Transform.EulerAngles.Z);
        var game = TankGame.instance;
        var plan = game is not null ? MakePlan(game, tank) : new Plan(float.NaN, 0f, false);
        wantsToShoot = plan.fire;
        bool pushOn = game is not null && Stalled(game, tank, dt);

        // nose far up: let the wheels settle rather than flip over backwards
        if (tilt > 50f) return 0f;
        // nose far down: brake by rolling back a little
        if (tilt < -55f) return 0.3f;

        // a repair pack nearby and damage to mend: go and get it
        if (game is not null && tank.CurrentHealth < tank.Stats.health && game.NearestRepairPack(tank.Transform.Position.X, PackReach) is { } packX)
        {
            float dx = packX - tank.Transform.Position.X;
            return MathF.Abs(dx) < 0.3f ? 0f : -MathF.Sign(dx);
        }

        // its own mine just laid: back off behind it and wait there for the enemy to come onto it
        // (pushing on after a stall drives over it; the owner does not set it off)
        if (game is not null && !pushOn && game.OwnMineNear(tank.Transform.Position.X, MineBehind, MineWait) is { } mineX)
        {
            float dx = mineX - tank.Transform.Position.X;
            if (dx < MineStandOff) return 1f;
            if (plan.drive < 0f) return 0f;
        }

        if (backOutSeconds > 0f)
        {
            backOutSeconds -= dt;
            return 1f;
        }

        float drive = plan.drive;
        var saw = TankGame.MountedCircleSaw(tank);
        // pushing on stops short of a tank in the way: it is not rammed, but shot at close range
        // (a tank with a saw rams it: that is how the saw cuts)
        if (pushOn && (saw is not null || !(plan.gap < MinGap + HoldBand))) drive = -1f;
        // pushing forward without getting anywhere (a wreck, a bump, a tank in the way): back out a
        // moment; a saw cutting the tank in the way is getting somewhere
        float vx = tank.recoilRigidbody is { } hull && !hull.IsDestroyed ? hull.Velocity.X : 1f;
        bool cutting = saw?.Victim is not null;
        stuckSeconds = drive < 0f && vx < 0.3f && !cutting ? stuckSeconds + dt : 0f;
        if (stuckSeconds > 1.5f)
        {
            stuckSeconds = 0f;
            float x = tank.Transform.Position.X;
            backOuts = MathF.Abs(x - backOutFromX) < 2f ? Math.Min(backOuts + 1, 4) : 0;
            backOutFromX = x;
            backOutSeconds = 0.6f * (1 + backOuts);
        }
        return drive;
    }

    /// <summary>The newcomer's keys for a frame: drive right, and the fire key down for one frame per tap.</summary>
    private static float NewcomerDrive(float dt)
    {
        var st = BotState.Of;
        st.pressClock += dt;
        st.press = st.pressClock >= NewcomerTapInterval;
        if (st.press) st.pressClock -= NewcomerTapInterval;
        return -1f;
    }

    private readonly record struct Plan(float gap, float drive, bool fire);

    /// <summary>
    /// The progress watch: true while the bot pushes on. Gaining ground or hurting an enemy counts
    /// as progress; after <see cref="StallSeconds"/> of neither, the bot drives forward until it
    /// has gained <see cref="PushDistance"/> or <see cref="PushSeconds"/> have passed.
    /// </summary>
    private static bool Stalled(TankGame game, TankContainer tank, float dt)
    {
        float x = tank.Transform.Position.X;
        bool progress = false;
        if (x > furthestX + 0.5f)
        {
            furthestX = x;
            progress = true;
        }

        float health = 0f;
        int count = 0;
        Tally(game.boss?.vehicleContainer, ref health, ref count);
        foreach (var e in game.enemies) Tally(e.vehicleContainer, ref health, ref count);
        Tally(game.arenaEnemyTankContainer, ref health, ref count);
        if (game.Counters.enemiesKilled > kills && kills >= 0) progress = true;
        // the same enemies with less health between them: someone was hit
        else if (count == enemyCount && health < enemyHealth - 0.01f) progress = true;
        kills = game.Counters.enemiesKilled;
        enemyCount = count;
        enemyHealth = health;

        if (pushSeconds > 0f)
        {
            pushSeconds -= dt;
            if (x >= pushUntilX) pushSeconds = 0f;
            idleSeconds = 0f;
            return pushSeconds > 0f;
        }
        idleSeconds = progress ? 0f : idleSeconds + dt;
        if (idleSeconds < StallSeconds) return false;
        idleSeconds = 0f;
        pushSeconds = PushSeconds;
        pushUntilX = x + PushDistance;
        return true;
    }

    private static void Tally(Vehicle? v, ref float health, ref int count)
    {
        if (v is null || v.IsDestroyed || v.CurrentHealth <= 0f) return;
        health += v.CurrentHealth;
        count++;
    }

    /// <summary>What to do about the nearest enemy ahead: how to drive and whether to shoot.</summary>
    private static Plan MakePlan(TankGame game, TankContainer tank)
    {
        var def = tank.BulletDef;
        var at = tank.Transform.Position;
        float gap = float.MaxValue;
        Vehicle? target = null;
        bool air = false;
        Consider(game.boss?.vehicleContainer, at.X, ref gap, ref target, ref air);
        foreach (var e in game.enemies) Consider(e.vehicleContainer, at.X, ref gap, ref target, ref air);
        // the arena's opponent is the one enemy of a duel
        Consider(game.arenaEnemyTankContainer, at.X, ref gap, ref target, ref air);
        if ((target is null && !air) || def is null) return new Plan(float.NaN, -1f, false);

        aimAge += Time.DeltaTime;
        if (aimAge >= AimInterval)
        {
            aimAge = 0f;
            cachedRange = Range(game, tank, def, out float landing, out float ground);
            cachedLanding = landing;
            cachedGround = ground;
        }
        float range = cachedRange, shellLanding = cachedLanding;
        float drive;
        if (target is null) drive = -1f;
        else if (gap < MinGap) drive = 1f;
        else if (gap > range + HoldBand) drive = -1f;
        else if (gap < range - HoldBand) drive = 1f;
        else drive = 0f;
        // a saw cuts only in contact: a ground enemy that comes near is rammed instead of held
        // off, and not shot at from so close (the shell would throw it clear of the blade)
        // (until it has cut once in a stage it goes looking for a cut further off)
        float sawReach = game.SawCutThisStage ? SawReach : SawSeekReach;
        bool ramming = target is not null && gap < sawReach && TankGame.MountedCircleSaw(tank) is not null && OnTheGround(target);
        if (ramming) drive = -1f;

        bool fire;
        switch (def.type)
        {
            case BulletType.Cannon:
            case BulletType.Grenade:
            case BulletType.Missile:
                fire = shellLanding != TrajectoryPredictor.Miss && LandsOnAnEnemy(game, at.X + shellLanding, def.damageRange);
                // a helicopter is hit only where the shell's flight meets it, before the ground
                fire |= air && shellLanding != TrajectoryPredictor.Miss && shellLanding < cachedGround - 0.3f
                    && MeetsAHelicopter(game, at.X + shellLanding);
                // an enemy straight in front at close range takes the shell on its hull
                fire |= target is not null && gap < range && gap < 6f;
                break;
            case BulletType.Small:
                // the rounds fly along the hull: on uneven ground they may pass over the enemy
                fire = (gap <= range + 1f || air) && RoundsReach(game, tank, def);
                break;
            default:
                fire = gap <= range + 1f;
                break;
        }

        if (ramming) fire = false;

        // holding at range without a shot that counts (the enemy stands higher or lower, or keeps
        // backing off): close in, down to the nearest the bot allows
        noShotSeconds = fire ? 0f : noShotSeconds + Time.DeltaTime;
        if (target is not null && !fire && noShotSeconds > 1.5f && drive >= 0f && gap > MinGap + HoldBand) drive = -1f;
        return new Plan(gap, drive, fire);
    }

    /// <summary>Whether a vehicle is rolling on the road rather than thrown into the air.</summary>
    private static bool OnTheGround(Vehicle v)
    {
        var body = v.GetComponent<Rigidbody2D>();
        return body is null || body.IsDestroyed || MathF.Abs(body.Velocity.Y) < 2.5f;
    }

    private static void Consider(Vehicle? v, float x, ref float gap, ref Vehicle? target, ref bool air)
    {
        if (v is null || v.IsDestroyed || v.CurrentHealth <= 0f) return;
        float d = v.Transform.Position.X - x;
        // an enemy that got past the tank still counts while it is close behind
        if (d < -3f) return;
        // a helicopter flies over the way: it is shot at when a shot meets it, never held at range
        if (v is Helicopter)
        {
            if (d <= LongRange + HoldBand) air = true;
            return;
        }
        if (MathF.Abs(d) < MathF.Abs(gap)) { gap = d; target = v; }
    }

    /// <summary>
    /// The distance at which this gun does its work: where a shell fired now comes down (passed out
    /// as well, relative to the tank, counting enemies in the way), or the reach of a beam or flame.
    /// </summary>
    private static float Range(TankGame game, TankContainer tank, BulletDefinition def, out float shellLanding, out float groundLanding)
    {
        shellLanding = groundLanding = TrajectoryPredictor.Miss;
        switch (def.type)
        {
            case BulletType.Flame:
                return MathF.Max(def.damageRange * 0.6f, MinGap + HoldBand);
            case BulletType.Small:
                return MathF.Min(def.damageRange * 0.5f, 10f);
            case BulletType.Lightning:
                return MathF.Min(def.damageRange, TrajectoryPredictor.LightningReach) * 0.65f;
        }
        var muzzle = tank.turretMarker;
        if (!GameObject.IsAlive(muzzle)) return LongRange * 0.6f;
        var from = muzzle!.Transform.Position;
        var dir = muzzle.Transform.Right * tank.ShotSign;
        int ground = LayerTable.Mask(PhysicsLayers.Ground);
        int targets = ground | LayerTable.Mask(PhysicsLayers.EnemyTankMain);
        shellLanding = game.PredictTrajectory(def, from, dir, targets, ground, out float onGround);
        groundLanding = onGround;
        // stand a little short of where the shell comes down, so it bursts on the enemy's front
        float range = onGround == TrajectoryPredictor.Miss ? LongRange : onGround - 0.5f;
        return MathUtil.Clamp(range, MinGap + HoldBand, LongRange);
    }

    /// <summary>Whether a machine-gun round fired now, straight along the hull, meets an enemy before the ground.</summary>
    private static bool RoundsReach(TankGame game, TankContainer tank, BulletDefinition def)
    {
        var muzzle = tank.GetCurrentShootTransform() ?? tank.GameObject;
        var r = tank.Transform.Right * tank.ShotSign * tank.Transform.LocalScale.X;
        var from = muzzle.Transform.Position;
        float enemy = game.PredictTrajectory(def, from, r, LayerTable.Mask(PhysicsLayers.EnemyTankMain));
        if (enemy == TrajectoryPredictor.Miss) return false;
        float ground = game.PredictTrajectory(def, from, r, LayerTable.Mask(PhysicsLayers.Ground));
        return ground == TrajectoryPredictor.Miss || MathF.Abs(enemy) <= MathF.Abs(ground);
    }

    private static bool LandsOnAnEnemy(TankGame game, float x, float blast)
    {
        float reach = HitTolerance + MathF.Min(blast * 0.1f, 1f);
        if (game.boss?.vehicleContainer is not Helicopter && Near(game.boss?.vehicleContainer, x, reach)) return true;
        foreach (var e in game.enemies)
            if (e.vehicleContainer is not Helicopter && Near(e.vehicleContainer, x, reach)) return true;
        return Near(game.arenaEnemyTankContainer, x, reach);
    }

    private static bool MeetsAHelicopter(TankGame game, float x)
    {
        if (game.boss?.vehicleContainer is Helicopter b && Near(b, x, HitTolerance * 2f)) return true;
        foreach (var e in game.enemies)
            if (e.vehicleContainer is Helicopter h && Near(h, x, HitTolerance * 2f)) return true;
        return false;
    }

    private static bool Near(Vehicle? v, float x, float reach) =>
        v is not null && !v.IsDestroyed && v.CurrentHealth > 0f && MathF.Abs(v.Transform.Position.X - x) <= reach;

    private static float NormalisedTilt(float degrees)
    {
        float z = degrees % 360f;
        if (z > 180f) z -= 360f;
        if (z < -180f) z += 360f;
        return z;
    }
}
