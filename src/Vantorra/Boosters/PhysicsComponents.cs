using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Common;
using Vantorra.Shell;

namespace Vantorra.Boosters;

/// <summary>Keeps its body's tilt within ±<see cref="angle"/> degrees at every physics step, so a tank never rolls over.</summary>
public sealed class RigidbodyRotationConstraint : Component
{
    public float angle = 65f;

    private Rigidbody2D? body;

    protected override void FixedUpdate()
    {
        body ??= GetComponent<Rigidbody2D>();
        if (body is null || body.IsDestroyed) return;
        float r = body.Rotation;
        // the body may have turned round more than once; measure the tilt the short way
        float tilt = MathUtil.DeltaAngle(0f, r);
        float clamped = MathUtil.Clamp(tilt, -angle, angle);
        if (clamped == tilt) return;
        body.Rotation = r + (clamped - tilt);
        // a spin that keeps pushing past the limit is stopped there, or the body would overshoot every step
        if (MathF.Sign(body.AngularVelocity) == MathF.Sign(tilt)) body.AngularVelocity = 0f;
    }
}

/// <summary>Plays a sound when its object bumps into the ground, at most once per <see cref="timeLimit"/> seconds of game time.</summary>
public sealed class PlayOnCollision : Component, IContactListener
{
    /// <summary>Shortest time between two sounds of one object.</summary>
    public static float timeLimit = 0.5f;

    public string audioName = "";
    public float nextTime;
    /// <summary>The sound table to play from; the session's when not set.</summary>
    public AudioMap? audioMap;
    /// <summary>Where the sound table comes from when <see cref="audioMap"/> is not set.</summary>
    public static Func<AudioMap?>? DefaultAudioMap { get; set; }

    /// <summary>Sounds played so far (for tests and the mixer's statistics).</summary>
    public int Played { get; private set; }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (!Enabled) return;
        float now = Time.TimeSinceStart;
        if (now < nextTime) return;
        if (collision.Collider.GameObject.Layer != PhysicsLayers.Ground) return;
        var map = audioMap ?? DefaultAudioMap?.Invoke();
        AudioMap.PlayClipAt(map, audioName, Transform.Position, map?.effectsMixerGroup);
        Played++;
        nextTime = now + timeLimit;
    }
}

/// <summary>
/// A clean-up zone: projectiles that enter it go back to the session's pool, anything else
/// that enters it is destroyed.
/// </summary>
public sealed class ClearColliders : Component, IContactListener
{
    /// <summary>
    /// Returns a projectile to the session (retiring it at once); set by the session. Returns
    /// false when the object is not a live projectile.
    /// </summary>
    public static Func<GameObject, bool>? ReturnProjectile { get; set; }

    public void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.GameObject;
        if (go.Layer == PhysicsLayers.Bullet)
        {
            // pooled shells are reused: never destroy one here
            if (ReturnProjectile?.Invoke(go) != true) go.SetActive(false);
            return;
        }
        GameObject.Destroy(go);
    }
}
