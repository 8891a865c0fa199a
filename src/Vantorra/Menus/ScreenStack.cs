using Vantorra.Engine;
using Vantorra.Engine.Widgets;

namespace Vantorra.Menus;

/// <summary>
/// The one screen stack of the menus, for the run's screens (HUD, pause, game over, ...) and the
/// screens between runs (main menu, garage, settings, dialogs, ...) alike: which screens there are
/// and hiding them all, showing one with its pop-in and the old one's shrink-away, the back key's
/// actions, and the popups with their count, which takes the screens' own buttons away while a
/// popup shows. The menu controller owns it; each screen class asks it to show and hide itself.
/// </summary>
public sealed class ScreenStack
{
    /// <summary>A screen button and whether it showed when the first popup opened.</summary>
    public sealed class NonPopupButton
    {
        public Button button;
        public bool wasActive;
        public NonPopupButton(Button button) => this.button = button;
    }

    /// <summary>Seconds an element takes to grow in or shrink away.</summary>
    private const float PopLength = 0.3f;
    /// <summary>Seconds a dimming layer takes to fade in over the whole canvas.</summary>
    private const float DimFadeLength = DimLayer.FadeLength;

    private readonly GameObject owner;
    private readonly List<GameObject> screens = new();
    private readonly List<AnimatedUIElement> elementScratch = new();

    /// <summary>The screen that the next one replaces by shrinking it away; null when the next pops in afresh.</summary>
    public GameObject? Current;
    /// <summary>Open popups: above zero the screens' own buttons are away.</summary>
    public int PopupCount;
    /// <summary>Actions of the back key; the top one runs next.</summary>
    public readonly Stack<Action> BackActions = new();
    /// <summary>The screens' own buttons, which step aside while a popup shows.</summary>
    public readonly List<NonPopupButton> NonPopupButtons = new(100);

    /// <summary>Raised as every screen is about to be hidden, for the work a family of screens stops with them (routines, intros).</summary>
    public event Action? Hiding;
    /// <summary>Raised when the popup count changes, with whether the screens' buttons show again.</summary>
    public event Action<bool>? PopupsChanged;

    /// <param name="owner">The object the stack's pending calls belong to (the menu controller's).</param>
    public ScreenStack(GameObject owner) => this.owner = owner;

    private Runtime runtime => owner.Runtime;

    /// <summary>A screen that <see cref="HideAll"/> hides (popups that outlast a screen change are not added).</summary>
    public void Add(GameObject? screen)
    {
        if (screen is not null && !screens.Contains(screen)) screens.Add(screen);
    }

    /// <summary>Hides every screen; popups left open, the back stack and the popup count stay.</summary>
    public void HideAll()
    {
        Hiding?.Invoke();
        foreach (var s in screens) Disable(s);
    }

    // ------------------------------------------------------------------ showing

    /// <summary>
    /// Shows a screen at its full size at once (a screen between runs); with
    /// <paramref name="popPanel"/> its panel pops in. The next screen pops in afresh.
    /// </summary>
    public void Show(GameObject screen, bool popPanel = true)
    {
        runtime.Tweens.Cancel(screen);
        screen.Transform.LocalScale = Vec3.One;
        screen.SetActive(true);
        Current = null;
        if (popPanel) PopPanel(screen);
    }

    /// <summary>
    /// Shows a screen whole on this frame: every element at its full size and opacity, so it
    /// reads and takes a press at once. Then <paramref name="settle"/> (its window) swells a
    /// little and settles back, which never hides anything. The next screen replaces this one.
    /// </summary>
    public void ShowAtOnce(GameObject screen, GameObject? settle = null)
    {
        CancelAnimations(screen);
        screen.Transform.LocalScale = Vec3.One;
        screen.SetActive(true);
        foreach (var e in Elements(screen))
        {
            e.Group.Alpha = 1f;
            e.SetScale(e.maxScale);
        }
        Current = screen;
        // the panel stands at once; only the dim behind it fades in
        DimLayer.FadeIn(runtime, screen, DimFadeLength);
        if (settle is null) return;
        var from = settle.Transform.LocalScale;
        settle.Transform.LocalScale = from * SettleSwell;
        runtime.Tweens.Scale(settle, from, PopLength).SetEase(Ease.OutQuad).SetIgnoreTimeScale();
    }

    /// <summary>How much larger a screen shown at once starts before it settles.</summary>
    private const float SettleSwell = 1.06f;

    /// <summary>A screen built as one panel pops in: its panel grows from a third with a little overshoot.</summary>
    public void PopPanel(GameObject screen)
    {
        screen.SetActive(true);
        DimLayer.FadeIn(runtime, screen, DimFadeLength);
        var panel = screen.Transform.Find("Panel")?.GameObject;
        if (panel is null) return;
        panel.Transform.LocalScale = new Vec3(0.3f, 0.3f, 1f);
        runtime.Tweens.Scale(panel, Vec3.One, PopLength).SetEase(Ease.OutBack).SetIgnoreTimeScale();
    }

    /// <summary>
    /// Animates a screen in element by element: as a popup over the screen, or as the new screen
    /// after the old one shrank away.
    /// </summary>
    public void AnimateIn(GameObject screen, bool popup = false)
    {
        if (popup || Current is null)
        {
            foreach (var e in Elements(screen)) PopIn(e);
            // the first screen has nothing to replace, but the next one must replace it
            if (!popup) Current = screen;
            return;
        }
        // a screen with a dimming layer keeps its size, so the dim covers the canvas as it fades in
        screen.Transform.LocalScale = HoldsDim(screen) ? Vec3.One : Vec3.Zero;
        // the same screen again (back from a popup-like screen) must not shrink itself away
        if (Current != screen) AnimateOut(Current);
        var elements = Elements(screen);
        foreach (var e in elements) { e.Group.Alpha = 0f; e.SetScale(HoldsDim(e.GameObject) ? e.maxScale : 0f); }
        float d = StaggerLength(elements);
        runtime.Tweens.DelayedCall(owner, d, () =>
        {
            foreach (var e in elements) if (GameObject.IsAlive(e.GameObject)) PopIn(e);
        }).SetIgnoreTimeScale();
        Current = screen;
    }

    /// <summary>Shrinks a screen's elements away, then deactivates it.</summary>
    public void AnimateOut(GameObject? screen)
    {
        if (screen is null) return;
        screen.SetActive(true);
        var elements = Elements(screen);
        var tw = runtime.Tweens;
        foreach (var e in elements)
        {
            e.Group.Alpha = 1f;
            var go = e.GameObject;
            bool dim = HoldsDim(go);
            e.tweens.Add(tw.DelayedCall(go, e.delay, () =>
            {
                // a node with a dimming layer fades away at its size; the rest shrink to their centres
                if (dim)
                {
                    e.tweens.Add(tw.Alpha(go, 0f, PopLength).SetEase(Ease.InSine).SetIgnoreTimeScale());
                    return;
                }
                e.tweens.Add(tw.Scale(go, Vec3.Zero, PopLength).SetEase(Ease.InBack).SetIgnoreTimeScale());
                e.tweens.Add(tw.Alpha(go, 0f, PopLength).SetEase(Ease.InBack).SetIgnoreTimeScale());
            }).SetIgnoreTimeScale());
        }
        float d = StaggerLength(elements);
        foreach (var e in elements)
        {
            e.tweens.Add(tw.DelayedCall(e.GameObject, d, () =>
            {
                e.Group.Alpha = 1f;
                e.SetScale(e.maxScale);
            }).SetIgnoreTimeScale());
        }
        tw.DelayedCall(screen, d, () => { if (GameObject.IsAlive(screen)) screen.SetActive(false); }).SetIgnoreTimeScale();
    }

    /// <summary>Cancels the tweens and pending calls of every element in the screen.</summary>
    public void CancelAnimations(GameObject screen)
    {
        foreach (var e in Elements(screen)) e.CancelAllTweens();
        runtime.Tweens.Cancel(screen);
    }

    public void Disable(GameObject? screen)
    {
        if (screen is null) return;
        CancelAnimations(screen);
        screen.SetActive(false);
    }

    private AnimatedUIElement[] Elements(GameObject node)
    {
        elementScratch.Clear();
        node.GetComponentsInChildren(elementScratch, includeInactive: true);
        return elementScratch.ToArray();
    }

    private static float StaggerLength(AnimatedUIElement[] elements)
    {
        float d = 0f;
        foreach (var e in elements) d = MathF.Max(d, e.delay + 0.31f);
        return d;
    }

    /// <summary>Whether a dimming layer lies in the node's subtree: such a node fades instead of growing, so the dim never shows as a box.</summary>
    private static bool HoldsDim(GameObject node) => node.GetComponentInChildren<DimLayer>(includeInactive: true) is not null;

    private void PopIn(AnimatedUIElement e)
    {
        var go = e.GameObject;
        var tw = runtime.Tweens;
        e.Group.Alpha = 0f;
        if (HoldsDim(go))
        {
            e.SetScale(e.maxScale);
            e.tweens.Add(tw.DelayedCall(go, e.delay, () =>
                e.tweens.Add(tw.Alpha(go, 1f, DimFadeLength).SetEase(Ease.OutSine).SetIgnoreTimeScale())).SetIgnoreTimeScale());
            return;
        }
        e.SetScale(0f);
        e.tweens.Add(tw.DelayedCall(go, e.delay, () =>
        {
            float m = e.maxScale;
            e.tweens.Add(tw.Scale(go, new Vec3(m, m, m), PopLength).SetEase(Ease.OutBack).SetIgnoreTimeScale());
            e.tweens.Add(tw.Alpha(go, 1f, PopLength).SetEase(Ease.OutBack).SetIgnoreTimeScale());
        }).SetIgnoreTimeScale());
    }

    // ------------------------------------------------------------------ the back key

    // the back-key entry each open popup pushed
    private readonly Dictionary<GameObject, Action> popupCloseActions = new();

    /// <summary>A press of the back key: the top action runs (nothing while <paramref name="held"/>).</summary>
    public void BackPressed(bool held)
    {
        if (held || BackActions.Count == 0) return;
        var action = BackActions.Pop();
        action();
    }

    // ------------------------------------------------------------------ popups

    /// <summary>Every button below <paramref name="node"/>, depth first, inactive ones included, as a screen button.</summary>
    public void FindButtons(GameObject node)
    {
        foreach (var b in node.GetComponentsInChildren<Button>(includeInactive: true))
            NonPopupButtons.Add(new NonPopupButton(b));
    }

    /// <summary>Drops every screen button that lies in the subtree of <paramref name="node"/>.</summary>
    public void RemoveFromNonPopupButtons(GameObject? node)
    {
        if (node is null) return;
        NonPopupButtons.RemoveAll(e => IsInSubtree(e.button.Transform, node.Transform));
    }

    private static bool IsInSubtree(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>A popup closes (true) or opens (false): the first to open takes the screen buttons away, the last to close restores exactly those shown.</summary>
    public void SetNonPopupButtonsActive(bool val)
    {
        PopupCount += val ? -1 : 1;
        if (!val && PopupCount <= 1)
        {
            foreach (var e in NonPopupButtons)
            {
                e.wasActive = e.button.GameObject.ActiveSelf;
                if (e.wasActive) e.button.GameObject.SetActive(false);
            }
        }
        else if (val && PopupCount <= 0)
        {
            foreach (var e in NonPopupButtons)
                if (e.wasActive) e.button.GameObject.SetActive(true);
        }
        PopupsChanged?.Invoke(PopupCount <= 0);
    }

    /// <summary>Opens a popup over the current screen: the screen buttons step aside, it pops in, the back key closes it.</summary>
    public void OpenPopup(GameObject popup, Action close)
    {
        popup.SetActive(true);
        SetNonPopupButtonsActive(false);
        AnimateIn(popup, true);
        BackActions.Push(close);
        popupCloseActions[popup] = close;
    }

    /// <summary>
    /// Closes a popup opened with <see cref="OpenPopup"/>. When its own button closed it, its
    /// back-key entry is still on top and goes too (when the back key closed it, the entry is
    /// gone already), so the next press of the back key does what the screen below says.
    /// </summary>
    public void ClosePopup(GameObject popup)
    {
        popup.SetActive(false);
        SetNonPopupButtonsActive(true);
        if (popupCloseActions.Remove(popup, out var close)) DropBackAction(close);
    }

    /// <summary>Takes <paramref name="action"/> off the back stack when it is the top entry.</summary>
    public void DropBackAction(Action action)
    {
        if (BackActions.Count > 0 && BackActions.Peek().Equals(action)) BackActions.Pop();
    }
}
