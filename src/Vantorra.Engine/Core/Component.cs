namespace Vantorra.Engine;

/// <summary>
/// Marks a component whose per-frame and per-step callbacks only feed drawing or sound: a runtime
/// that presents nothing (<see cref="Runtime.Presentation"/> off when the component is enabled)
/// does not call them. Its other callbacks (Awake, OnEnable, Start, …) run as always.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class PresentationOnlyAttribute : Attribute { }

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Override the callbacks you need; the loop
/// only calls the per-frame and per-step ones of types that override them.
/// Order: Awake (when first active), OnEnable, Start (before the first update), Update /
/// FixedUpdate / LateUpdate, OnDisable, OnDestroy.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;
    private bool enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1, startSlot = -1;

    // the throw lives in a method of its own so that this getter, read everywhere, is inlined
    public GameObject GameObject => gameObject ?? NotAttached();
    private GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached");
    internal GameObject? GameObjectOrNull => gameObject;
    public Transform Transform => GameObject.Transform;
    public Runtime Runtime => GameObject.Runtime;
    public string Name => GameObject.Name;
    public bool IsDestroyed { get; internal set; }

    /// <summary>A disabled component gets no per-frame callbacks; its routines still run.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (gameObject is null || IsDestroyed || !gameObject.ActiveInHierarchy) return;
            if (value) Runtime.Components.Activate(this);
            else Runtime.Components.Disable(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && gameObject is not null && gameObject.ActiveInHierarchy;

    internal void Bind(GameObject go) => gameObject = go;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>The application went to the background (true) or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Starts a routine owned by this component's object; it runs at once until its first wait.</summary>
    public RoutineHandle StartRoutine(System.Collections.IEnumerator routine) => Runtime.Routines.Start(GameObject, routine);
    public void StopAllRoutines() => Runtime.Routines.StopAllOf(GameObject);

    public override string ToString() => $"{GetType().Name}({gameObject?.Name ?? "detached"})";
}

/// <summary>
/// Base of the single-instance managers: the manager registers itself in its runtime's
/// services when it starts, and <see cref="instance"/> reads the current runtime's.
/// </summary>
public abstract class Manager<T> : Component where T : Manager<T>
{
    /// <summary>The current runtime's manager of this type (null without a runtime or manager).</summary>
#pragma warning disable IDE1006, CA1000 // the managers are reached as Menu.instance, TankGame.instance... by design
    public static T? instance
#pragma warning restore IDE1006, CA1000
    {
        get => Runtime.CurrentOrNull?.Services.Find<T>();
        set
        {
            if (value is not null) value.Runtime.Services.Set(value);
            else Runtime.CurrentOrNull?.Services.Set<T>(null);
        }
    }
}
