using Vantorra.Engine;
using Vantorra.Engine.Widgets;

namespace Vantorra.Menus;

/// <summary>
/// Marks a node that pops in and out with its screen: it waits <see cref="delay"/> seconds (its
/// place in the stagger) and then scales to <see cref="maxScale"/> while fading in. Every such
/// node has a group opacity; adding this part adds one when it is missing.
/// </summary>
internal sealed class AnimatedUIElement : Component
{
    /// <summary>Seconds this node waits before it animates.</summary>
    public float delay;
    /// <summary>The node's shown scale.</summary>
    public float maxScale = 1f;
    public readonly List<Tween> tweens = new();

    private CanvasGroup? group;

    public CanvasGroup Group => group ??= GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    protected override void Awake() => _ = Group;

    /// <summary>Cancels every tween and delayed call bound to this node.</summary>
    public void CancelAllTweens()
    {
        Runtime.Tweens.Cancel(GameObject);
        tweens.Clear();
    }

    /// <summary>Cancels them while running their completion actions, then shows the node fully opaque.</summary>
    public void CancellAllAndFinish()
    {
        Runtime.Tweens.Cancel(GameObject, finish: true);
        tweens.Clear();
        Group.Alpha = 1f;
    }

    internal void SetScale(float s) => Transform.LocalScale = new Vec3(s, s, s);
}
