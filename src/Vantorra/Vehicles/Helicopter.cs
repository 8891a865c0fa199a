using System.Collections;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Rendering;

namespace Vantorra.Vehicles;

/// <summary>
/// The vehicle of enemy helicopters. It is moved by position, not by forces: every physics step
/// it flies at the speed and direction its behaviour gives it, holds a height above the player's
/// tank and the ground with a gentle bob, tilts into its flight, takes a decaying knock-back and
/// flickers its rotors.
/// </summary>
public sealed class Helicopter : Vehicle
{
    /// <summary>Tilt (degrees) while flying with movement ≥ 0, and with movement &lt; 0.</summary>
    public float minAngle = -8f;
    public float maxAngle = 8f;
    /// <summary>Bob frequency (cycles per second) and amplitude (world units).</summary>
    public float heightOscillationTime = 0.5f;
    public float heightOscillation = 0.5f;
    public float unitsAbovePlayer = 5f;
    public SpriteRenderer? mainRotor;
    public SpriteRenderer? rearRotor;

    public float targetSpeed, targetMovement;
    public float currentSpeed, currentMovement;
    public Vec2 currentExtra;
    /// <summary>Knock-back velocity added to the flight; decays to zero.</summary>
    public Vec2 ExtraMove { get; set; }

    /// <summary>Where the helicopter finds the player's tank and the ground; the session sets it.</summary>
    public IFlightSurroundings? surroundings;

    private bool flying = true;
    private float phase, rotorTimer, nextRotorScale, previousRotorScale, rearAngle;
    private float yVelocity, angleVelocity, speedVelocity, movementVelocity;

    public override void SetSpeed(float speed, float movement)
    {
        targetSpeed = MathF.Abs(speed);
        targetMovement = -movement;
    }

    public override void DisableAliveStuff()
    {
        base.DisableAliveStuff();
        // the wreck is no longer flown: its body falls out of the sky like any other
        flying = false;
        if (GetComponent<Rigidbody2D>() is { } body && !body.IsDestroyed)
        {
            body.BodyType = RigidbodyType2D.Dynamic;
            body.Mass = WreckMass;
            body.WakeUp();
        }
    }

    /// <summary>Mass of the falling wreck: its death force makes it lurch, not fly off.</summary>
    public const float WreckMass = 4f;

    protected override void Start()
    {
        base.Start();
        StartRoutine(Flight());
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        var extra = currentExtra;
        ExtraMove = MathUtil.SmoothDamp(ExtraMove, Vec2.Zero, ref extra, 1f, 1000f, Time.FixedDeltaTime);
        currentExtra = extra;
    }

    private IEnumerator Flight()
    {
        speedVelocity = movementVelocity = yVelocity = angleVelocity = 0f;
        phase = GameRandom.Range(0f, 6.2831855f);
        if (phase >= 6.2831855f) phase = 0f;
        rotorTimer = 0f;
        nextRotorScale = 0.25f;
        previousRotorScale = 1f;
        rearAngle = 0f;
        while (flying)
        {
            Step(Time.FixedDeltaTime);
            yield return Wait.FixedUpdate;
        }
    }

    /// <summary>One physics step of flight.</summary>
    public void Step(float dt)
    {
        var pos = Transform.Position;
        float y;
        var around = surroundings;
        var player = around?.PlayerTank;
        if (player is { } p && around is not null)
        {
            float target = MathF.Max(p.Y + unitsAbovePlayer, around.GroundWorldY(pos.X) + 2f)
                + heightOscillation * MathF.Cos(MathF.Tau * phase * heightOscillationTime);
            y = MathUtil.SmoothDamp(pos.Y, target, ref yVelocity, 1f, Time.DeltaTime);
            y += ExtraMove.Y * dt;
        }
        else
        {
            y = pos.Y + ExtraMove.Y * dt;
        }
        float x = pos.X + dt * (ExtraMove.X + currentSpeed * currentMovement);
        float tilt = MathUtil.Approximately(currentMovement, 0f) ? 0f : currentMovement < 0f ? maxAngle : minAngle;
        float angle = MathUtil.SmoothDampAngle(Transform.Angle, tilt, ref angleVelocity, tilt == 0f ? 1f : 0.5f, dt);
        var body = GetComponent<Rigidbody2D>();
        if (body is not null && !body.IsDestroyed)
        {
            body.MovePosition(new Vec2(x, y));
            body.MoveRotation(angle);
        }
        else
        {
            Transform.Position = new Vec3(x, y, pos.Z);
            Transform.Angle = angle;
        }

        currentSpeed = MathUtil.SmoothDamp(currentSpeed, targetSpeed, ref speedVelocity, 1.5f, dt);
        currentMovement = MathUtil.SmoothDamp(currentMovement, targetMovement, ref movementVelocity, 1.5f, dt);

        if (rearRotor is { } rear && !rear.IsDestroyed)
        {
            rearAngle += dt * 30f * 2.5f;
            var e = rear.Transform.EulerAngles;
            rear.Transform.EulerAngles = new Vec3(e.X, e.Y, MathUtil.PingPong(rearAngle, 25f) + 45f);
        }
        if (mainRotor is { } main && !main.IsDestroyed)
        {
            if (rotorTimer > 0.025f)
            {
                rotorTimer -= 0.025f;
                var s = main.Transform.LocalScale;
                float before = s.X;
                main.Transform.LocalScale = new Vec3(nextRotorScale, s.Y, s.Z);
                nextRotorScale = previousRotorScale;
                previousRotorScale = before;
            }
            rotorTimer += dt;
        }
        phase += dt;
    }

    /// <summary>The parts that fly off when it is destroyed: the rotors.</summary>
    public void CollectLooseParts(List<GameObject> parts)
    {
        if (mainRotor is { } m && !m.IsDestroyed) parts.Add(m.GameObject);
        if (rearRotor is { } r && !r.IsDestroyed) parts.Add(r.GameObject);
    }
}

/// <summary>What a helicopter's flight needs to know of the run.</summary>
public interface IFlightSurroundings
{
    /// <summary>World position of the player's tank; none when it is gone.</summary>
    Vec3? PlayerTank { get; }
    /// <summary>World y of the ground surface at world x.</summary>
    float GroundWorldY(float worldX);
}
