using Vantorra.Config;
using Vantorra.Engine;

namespace Vantorra.Session;

/// <summary>
/// Where the opponent drives. Each behaviour picks a target point from the player's position,
/// its gun's reach and the ground's hill tops, valleys and steepest slopes, or clears it; one
/// drive step then steers toward the target, brakes before it and stops on it. The patrolling
/// behaviour drives by itself between the two slope points around the hill at its distance.
/// </summary>
public sealed partial class AIBehaviour
{
    private static readonly Vec2 Right = new(1f, 0f);
    private static readonly Vec2 Left = new(-1f, 0f);

    /// <summary>Seconds a patrolling opponent that reared up drives the other way.</summary>
    public const float BackOffSeconds = 2f;

    private float PreferMin => profile?.preferDistance.min ?? 0f;
    private float PreferMax => profile?.preferDistance.max ?? 0f;
    private float WeaponRange => Self.BulletDef?.damageRange ?? 0f;

    /// <summary>Drives to <paramref name="location"/>, kept at least the nearer preferred distance off both walls.</summary>
    public void MoveTo(Vec2 location)
    {
        float pmin = PreferMin;
        float x = MathF.Max(location.X, backBlockerPos.X + pmin);
        x = MathF.Min(x, frontBlockerPos.X - pmin);
        CurrentTarget = new Vec2(x, location.Y);
    }

    private void MoveTo(float x, float y) => MoveTo(new Vec2(x, y));

    public void Stop()
    {
        TargetRange = float.PositiveInfinity;
        CurrentTarget = Unset;
    }

    /// <summary>The centre distance at which the two tanks' saw mounts meet.</summary>
    public float GetMeleeContactDistance()
    {
        float a = Player.circleSawContainer is { } ps ? ps.Transform.LocalPosition.X : 0f;
        float b = Self.circleSawContainer is { } ss ? ss.Transform.LocalPosition.X : 0f;
        return a + b;
    }

    public bool IsCloseRangeWeapon() => Self.BulletDef?.type is BulletType.Flame or BulletType.Small or BulletType.Lightning;

    public Vec2? GetClosestMinima(Direction dir, Vec2? from = null) => SearchForClosest(samplePointMinimas, dir, from ?? Pos);
    public Vec2? GetClosestMaxima(Direction dir, Vec2? from = null) => SearchForClosest(samplePointMaximas, dir, from ?? Pos);
    public Vec2? GetClosestSlopeUp(Direction dir, Vec2? from = null) => SearchForClosest(samplePointMinimaDerivatives, dir, from ?? Pos);
    public Vec2? GetClosestSlopeDown(Direction dir, Vec2? from = null) => SearchForClosest(samplePointMaximaDerivatives, dir, from ?? Pos);

    /// <summary>
    /// The point of the list nearest to one unit ahead of <paramref name="from"/> in the direction
    /// (Left is toward decreasing x); in a direction it must lie on that side of
    /// <paramref name="from"/>. An empty list has none.
    /// </summary>
    public static Vec2? SearchForClosest(List<Vec2> list, Direction dir, Vec2 from)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0) return null;
        var probe = new Vec2(from.X - (int)dir, from.Y);
        var c = list[0];
        float best = Vec2.DistanceSquared(c, probe);
        for (int i = 1; i < list.Count; i++)
        {
            float d = Vec2.DistanceSquared(list[i], probe);
            if (d < best) { best = d; c = list[i]; }
        }
        return dir switch
        {
            Direction.Left => c.X <= from.X ? c : null,
            Direction.Right => c.X >= from.X ? c : null,
            _ => c,
        };
    }

    /// <summary>One of the nearest valley, hill top, slope-down or slope-up points, or the player's position when there is none.</summary>
    public Vec2 GetRandomPointOfInterest()
    {
        var pick = GameRandom.Range(0, 4) switch
        {
            0 => GetClosestMinima(Direction.Stationary),
            1 => GetClosestMaxima(Direction.Stationary),
            2 => GetClosestSlopeDown(Direction.Stationary),
            _ => GetClosestSlopeUp(Direction.Stationary),
        };
        return pick ?? PlayerPosition;
    }

    public void UpdateMovement()
    {
        switch (CurrentBehaviour)
        {
            case Behaviour.Aggressive:
                Aggressive();
                Drive();
                break;
            case Behaviour.Defensive:
                Defensive();
                Drive();
                break;
            case Behaviour.Casual:
                Patrol();
                break;
        }
    }

    /// <summary>A point found near a probe, if it lies within √<paramref name="reachSquared"/> of it.</summary>
    private static Vec2? Near(Vec2? point, Vec2 probe, float reachSquared) =>
        point is Vec2 p && Vec2.DistanceSquared(p, probe) <= reachSquared ? p : null;

    /// <summary>Backs away from the player: to the slope up or the hill top behind, else 8 units back.</summary>
    private void Retreat(Vec2 p)
    {
        var from = p + Right * 4f;
        MoveTo(GetClosestSlopeUp(Direction.Right, from) ?? GetClosestMaxima(Direction.Right, from) ?? p + Right * 8f);
    }

    private void Aggressive()
    {
        var p = Pos;
        var q = PlayerPosition;
        float d = DistanceToPlayer;
        float m = GetMeleeContactDistance();
        float R = WeaponRange;
        float F = frontBlockerPos.X;
        float pmin = PreferMin, pmax = PreferMax;

        if ((p.X <= q.X && CurrentTarget.X <= q.X) || playerIsCamping || IsStuck) MoveTo(q.X + m, q.Y);

        if (BothNearBlocker)
        {
            Stop();
        }
        else if (boosterType == BoosterGameplayType.CircleSaw)
        {
            if (d <= m - 1f) Stop();
            else MoveTo(q.X + m, q.Y);
        }
        else if (TargetSet)
        {
            if ((d < m - 2f && CurrentTarget.X <= p.X) || (q.X + m > CurrentTarget.X && p.X > q.X) || PlayerBetweenTarget) Stop();
        }
        else if (IsCloseRangeWeapon())
        {
            if (d > R) MoveTo(q + Right * R * 0.5f);
            else if (d < m) MoveTo(q.X + m + 2f, q.Y);
            else if (d < R)
            {
                if (CanHitPlayer) Stop();
                else MoveTo(p + Left);
            }
            else if (CanHitPlayer)
            {
                Stop();
            }
            else
            {
                float k = MathF.Round(2f * Draw01(), MidpointRounding.ToEven) - 1f;
                MoveTo(p + Right * k);
            }
        }
        else if (Self.BulletDef?.type == BulletType.Missile)
        {
            if (d < m)
            {
                Retreat(p);
            }
            else if (d <= 2f * R)
            {
                Stop();
            }
            else
            {
                var probe = q + Right * pmax;
                MoveTo(Near(GetClosestSlopeUp(Direction.Right, probe), probe, 25f) ?? Near(GetClosestSlopeUp(Direction.Left, probe), probe, 25f) ?? probe);
            }
        }
        else
        {
            if (d < m)
            {
                Retreat(p);
            }
            else if (d > 1.5f * R && MathF.Abs(p.X - F) > pmin)
            {
                var probe = q + Right * R * 1.2f;
                MoveTo(Near(GetClosestSlopeUp(Direction.Right, probe), probe, 25f) ?? Near(GetClosestMinima(Direction.Right, probe), probe, 25f) ?? probe);
            }
            else if (CanHitPlayer)
            {
                if (MathF.Abs(p.X - F) > pmin || d > pmax) Stop();
                else MoveTo(q + Left * 10f); // cornered at the right wall and close: get past
            }
            else if (d < 10f)
            {
                MoveTo(p + Right * 2f);
            }
            else
            {
                MoveTo(p + Left * 2f);
            }
        }
    }

    private void Defensive()
    {
        var p = Pos;
        var q = PlayerPosition;
        float d = DistanceToPlayer;
        float m = GetMeleeContactDistance();
        float F = frontBlockerPos.X;
        float pmin = PreferMin, pmax = PreferMax;

        if (p.X <= q.X + m)
        {
            MoveTo(q.X + m + pmin, q.Y);
        }
        else if (d < pmin && MathF.Abs(F - p.X) > pmin)
        {
            // too close with room behind: dash past the player (the tanks stop colliding once passed) to the slope down beyond it
            if (GetClosestSlopeDown(Direction.Left, q) is Vec2 down) MoveTo(down);
            else MoveTo(q.X - pmin, q.Y);
        }
        else if (d < pmin || playerIsCamping)
        {
            var probe = p + Right * pmax;
            MoveTo(GetClosestSlopeUp(Direction.Right, probe) ?? GetClosestMaxima(Direction.Right, probe) ?? probe);
        }
        else if (d > pmax)
        {
            var probe = q + Right * pmax;
            MoveTo(Near(GetClosestSlopeUp(Direction.Right, probe), probe, 50f) ?? Near(GetClosestSlopeUp(Direction.Left, probe), probe, 50f) ?? probe);
        }
        else if (CanHitPlayer)
        {
            Stop();
        }
        else
        {
            MoveTo(d < 2f * pmin ? p + Right * pmin : p + Left * pmin);
        }
    }

    /// <summary>The tank's rotation about the view axis in degrees, 0 to 360.</summary>
    private float Tilt => MathUtil.NormalizeAngle(Self.Transform.EulerAngles.Z);

    /// <summary>Steers toward <see cref="CurrentTarget"/>: full input, brake when it comes near at speed, stop on it.</summary>
    private void Drive()
    {
        var tank = Self;
        var p = profile!;
        bool close = CloseToTarget;
        TargetRange = close ? 0f : MathF.Abs(tank.Speed) / 100f;
        float movement;
        if ((close || tank.Speed == 0f) && DistanceToTarget <= 0.2f)
        {
            Stop();
            movement = 0f;
        }
        else if (!TargetSet)
        {
            Stop();
            movement = 0f;
        }
        else if (DistanceToTarget <= TargetRange && !close && MathF.Abs(tank.Speed) > 0.5f * MathF.Abs(tank.Stats.maxSpeed))
        {
            movement = -(int)MoveDirection * p.movementDampingFactor;
        }
        else
        {
            float tx = CurrentTarget.X, px = Pos.X;
            movement = tx < px ? 1f : tx > px ? -1f : 0f;
            if (close) movement *= 0.25f;
        }

        // reared up or nosing down steeply: drive the other way before it tips over
        float z = Tilt;
        if ((z > 70f && z < 90f) || (z > 270f && z < 290f)) movement = -movement;
        tank.SetMovement(movement);
    }

    /// <summary>Shuttles between the steepest rise and fall around the hill nearest the chosen distance from the player.</summary>
    private void Patrol()
    {
        var tank = Self;
        var p = Pos;
        var q = PlayerPosition;
        float F = frontBlockerPos.X;
        float v = q.X + CurrentTargetDistance;

        targetMaxima = NearestByX(samplePointMaximaDerivatives, v);
        targetMinima = NearestByX(samplePointMinimaDerivatives, v);
        // a ground without such points patrols at the distance itself
        float a = targetMaxima >= 0 ? samplePointMaximaDerivatives[targetMaxima].X : targetMinima >= 0 ? samplePointMinimaDerivatives[targetMinima].X : v;
        float b = targetMinima >= 0 ? samplePointMinimaDerivatives[targetMinima].X : a;
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);

        float goal;
        if (wasToClosest)
        {
            goal = hi;
            if (p.X > hi) wasToClosest = false;
        }
        else
        {
            goal = lo;
            if (p.X < lo) wasToClosest = true;
        }
        goal = MathF.Max(goal, q.X + 5f);
        goal = MathF.Min(goal, F - 5f);

        float movement = MathF.Abs(p.X - goal) < 0.25f ? 0f : p.X >= goal ? 1f : -1f;

        float z = MathUtil.DeltaAngle(0f, tank.Transform.EulerAngles.Z);
        if (backOffTime <= 0f && ((movement > 0f && z > 70f && z < 120f) || (movement < 0f && z > -120f && z < -75f))) backOffTime = BackOffSeconds;
        if (backOffTime > 0f)
        {
            movement = -movement;
            backOffTime -= Time.DeltaTime;
        }
        tank.SetMovement(movement);
    }

    /// <summary>Index of the point whose x is nearest to <paramref name="x"/> (the first on ties), −1 for none.</summary>
    private static int NearestByX(List<Vec2> list, float x)
    {
        int best = -1;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < list.Count; i++)
        {
            float d = MathF.Abs(list[i].X - x);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }
}
