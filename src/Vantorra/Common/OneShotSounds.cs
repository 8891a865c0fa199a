using Vantorra.Engine;

namespace Vantorra.Common;

/// <summary>
/// The objects of the sounds that nobody holds on to (<see cref="AudioMap.PlayOneShotAt(AudioMap, string, Vec3, AudioMixerGroup)"/>),
/// kept a while for the next sound instead of made and destroyed each time. A sound's object is
/// busy until the end of the frame its clip's length runs out in (when a fresh one would have
/// been destroyed); then its source stops and the object waits for the next sound that plays
/// under the same parent. One that waits longer than <see cref="IdleLife"/> is destroyed, so a
/// game that went quiet holds no more objects than before.
/// </summary>
internal sealed class OneShotSounds
{
    /// <summary>Game seconds a stopped sound object waits for reuse before it goes.</summary>
    public const float IdleLife = 4f;

    private readonly List<OneShotSound> idle = new();

    public static OneShotSounds Of(Runtime rt) => rt.Services.Get<OneShotSounds>();

    /// <summary>Objects waiting for a sound (for checks).</summary>
    public int IdleCount => idle.Count;

    /// <summary>
    /// A source for a sound of <paramref name="length"/> seconds at <paramref name="pos"/> under
    /// <paramref name="parent"/>: a waiting one of that parent, set back to a fresh source's
    /// settings, or a new one.
    /// </summary>
    public AudioSource Take(Runtime rt, string name, Transform? parent, Vec3 pos, float length)
    {
        float due = rt.Time.FrameTime + MathF.Max(0f, float.IsFinite(length) ? length : 0f);
        for (int i = idle.Count - 1; i >= 0; i--)
        {
            var s = idle[i];
            if (!GameObject.IsAlive(s.GameObject)) { idle.RemoveAt(i); continue; }
            var go = s.GameObject;
            if (!ReferenceEquals(go.Transform.Parent, parent)) continue;
            if (parent is null && !ReferenceEquals(go.Scene, rt.Scenes.ActiveScene)) continue;
            idle.RemoveAt(i);
            go.Name = name;
            go.Layer = parent?.GameObject.Layer ?? 0;
            go.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            go.Transform.LocalScale = Vec3.One;
            go.Transform.Position = pos;
            Reset(s.Source);
            s.Busy(due);
            return s.Source;
        }
        var fresh = new GameObject(name, parent);
        fresh.Transform.Position = pos;
        var source = fresh.AddComponent<AudioSource>();
        var sound = fresh.AddComponent<OneShotSound>();
        sound.Init(this, source);
        sound.Busy(due);
        return source;
    }

    // what a source made by AddComponent starts with, for the settings a one-shot may have changed
    private static void Reset(AudioSource s)
    {
        s.Stop();
        s.Pitch = 1f;
        s.Mute = false;
        s.PanStereo = 0f;
        s.PlayOnAwake = false;
    }

    internal void Returned(OneShotSound s) => idle.Add(s);

    internal void Gone(OneShotSound s) => idle.Remove(s);
}

/// <summary>The pool's mark on one sound object: stops its source when its time is up, destroys the object after a long wait.</summary>
internal sealed class OneShotSound : Component
{
    private OneShotSounds? pool;
    private float due;
    private bool busy;

    public AudioSource Source { get; private set; } = null!;

    internal void Init(OneShotSounds owner, AudioSource source)
    {
        pool = owner;
        Source = source;
    }

    internal void Busy(float until)
    {
        due = until;
        busy = true;
    }

    // after the frame's updates, in the frame a fresh object's destruction would have fallen due
    protected override void LateUpdate()
    {
        float now = Runtime.Time.FrameTime;
        if (busy)
        {
            if (due > now) return;
            busy = false;
            Source.Stop();
            pool?.Returned(this);
        }
        else if (now >= due + OneShotSounds.IdleLife)
        {
            pool?.Gone(this);
            GameObject.Destroy(GameObject);
        }
    }

    protected override void OnDestroy() => pool?.Gone(this);
}
