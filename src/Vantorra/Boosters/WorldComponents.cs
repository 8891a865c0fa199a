using System.Collections;
using System.Numerics;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Boosters;

/// <summary>A flickering exhaust flame: its object pulses in x and y, and its sprite blinks every 0.03 s.</summary>
internal sealed class AfterBurner : Component
{
    public const float PulseX = 1.35f, PulseXTime = 0.09f;
    public const float PulseY = 0.8f, PulseYTime = 0.076f;
    public const float BlinkInterval = 0.03f;

    protected override void Start()
    {
        var go = GameObject;
        var start = Transform.LocalScale;
        Tweens.Value(go, start.X, PulseX, PulseXTime, v => { var s = Transform.LocalScale; Transform.LocalScale = new Vec3(v, s.Y, s.Z); }).SetPingPong();
        Tweens.Value(go, start.Y, PulseY, PulseYTime, v => { var s = Transform.LocalScale; Transform.LocalScale = new Vec3(s.X, v, s.Z); }).SetPingPong();
        StartRoutine(Blink());
    }

    private IEnumerator Blink()
    {
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite is null) yield break;
        while (true)
        {
            yield return Wait.Seconds(BlinkInterval);
            sprite.Visible = !sprite.Visible;
        }
    }
}

/// <summary>Turns its object steadily: <see cref="rotation"/> × <see cref="speed"/> degrees per second about x, y and z.</summary>
internal sealed class ConstantRotation : Component
{
    public float speed = 1f;
    /// <summary>Degrees per second about x, y and z.</summary>
    public Vec3 rotation;
    /// <summary>Turns on real time, so it keeps turning while the game is paused.</summary>
    public bool useUnscaled = true;

    protected override void Update()
    {
        float dt = useUnscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Transform.Rotate(rotation * speed * dt);
    }
}

/// <summary>Swings its object between two rotations with a sine ease, two seconds a full swing.</summary>
internal sealed class PingPongRotation : Component
{
    /// <summary>Swing about the rotation it was created with instead of compounding on the current one.</summary>
    public bool lockWorld;
    public Vec3 from, to;
    public Quaternion world = Quaternion.Identity;
    public float time;

    protected override void Awake() => world = Transform.Rotation;

    protected override void Update()
    {
        time += Time.DeltaTime;
        if (time > 2f) time -= 2f;
        float c = MathUtil.Clamp01(Easing.Evaluate(Ease.InOutSine, MathUtil.PingPong(time, 1f)));
        var swing = Engine.Transform.EulerToQuaternion(Vec3.Lerp(from, to, c));
        var basis = lockWorld ? world : Transform.Rotation;
        Transform.Rotation = Quaternion.Concatenate(swing, basis);
    }
}

/// <summary>Keeps its object upright whatever its parent does.</summary>
internal sealed class AntiRotation : Component
{
    protected override void LateUpdate() => Transform.Rotation = Quaternion.Identity;
}

/// <summary>A breathing pulse: the local scale eases between <see cref="min"/> and <see cref="max"/> on real time.</summary>
internal sealed class ConstantScale : Component
{
    public Vec3 min, max;
    public float speed = 1f;
    public float t;

    protected override void Update()
    {
        t += Time.UnscaledDeltaTime * speed;
        if (t > 2f) t -= 2f;
        float c = MathUtil.Clamp01(Easing.Evaluate(Ease.InOutCirc, MathUtil.PingPong(t, 1f)));
        Transform.LocalScale = Vec3.Lerp(min, max, c);
    }
}

/// <summary>Pops its object into view each time it is activated.</summary>
internal sealed class ScaleOnEnable : Component
{
    public Vec3 from = Vec3.Zero;
    public Vec3 to = Vec3.One;
    public float time = 1f;
    public Ease type = Ease.OutBack;

    protected override void OnEnable()
    {
        Transform.LocalScale = from;
        Tweens.Scale(GameObject, to, time).SetEase(type);
    }
}

/// <summary>Keeps its object's renderer on a sorting layer and order.</summary>
internal sealed class SetSortingLayer : Component
{
    public string sortingLayerName = SortingLayers.Default;
    public int sortingOrder;

    protected override void Update()
    {
        var r = GetComponent<Renderer>();
        if (r is null) return;
        r.SortingLayerName = sortingLayerName;
        r.SortingOrder = sortingOrder;
    }
}

/// <summary>Switches its object off on one platform.</summary>
internal sealed class DisableOnPlatform : Component
{
    /// <summary>The platform identifier, as the runtime reports it ("LinuxPlayer", "WindowsPlayer", …).</summary>
    public string platform = "";

    protected override void Start()
    {
        if (Runtime.Platform == platform) GameObject.SetActive(false);
    }
}
