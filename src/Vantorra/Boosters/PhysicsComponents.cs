using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;

namespace Vantorra.Boosters;

/// <summary>Plays a sound when its object bumps into the ground, at most once per <see cref="timeLimit"/> seconds of game time.</summary>
internal sealed class PlayOnCollision : Component, IContactListener
{
    /// <summary>Shortest time between two sounds of one object.</summary>
    public static float timeLimit => 0.5f;

    public string audioName = "";
    public float nextTime;
    /// <summary>The sound table to play from; the session's when not set.</summary>
    public AudioMap? audioMap;
    /// <summary>This state of one runtime (each game in the process has its own).</summary>
    private sealed class SoundHooks
    {
        public static SoundHooks Of => Runtime.Current.Services.Get<SoundHooks>();

        public Func<AudioMap?>? DefaultAudioMap { get; set; }
    }

    /// <summary>Where the sound table comes from when <see cref="audioMap"/> is not set.</summary>
    public static Func<AudioMap?>? DefaultAudioMap { get => SoundHooks.Of.DefaultAudioMap; set => SoundHooks.Of.DefaultAudioMap = value; }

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
internal sealed class ClearColliders : Component, IContactListener
{
    /// <summary>This state of one runtime (each game in the process has its own).</summary>
    private sealed class ReturnHooks
    {
        public static ReturnHooks Of => Runtime.Current.Services.Get<ReturnHooks>();

        public Func<GameObject, bool>? ReturnProjectile { get; set; }
    }

    /// <summary>
    /// Returns a projectile to the session (retiring it at once); set by the session. Returns
    /// false when the object is not a live projectile.
    /// </summary>
    public static Func<GameObject, bool>? ReturnProjectile { get => ReturnHooks.Of.ReturnProjectile; set => ReturnHooks.Of.ReturnProjectile = value; }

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
