using Vantorra.Engine;
using Vantorra.Engine.Widgets;

namespace Vantorra.Menus;

/// <summary>
/// Marks a full-screen dimming layer (<see cref="Ui.Dim"/>). The screen stack fades the node
/// that holds one in and out at its full size rather than scaling it, so the dim always covers
/// the whole canvas and only its opacity changes.
/// </summary>
internal sealed class DimLayer : Component
{
    /// <summary>Seconds a dimming layer takes to fade in.</summary>
    public const float FadeLength = 0.25f;

    /// <summary>The layer's opacity once faded in.</summary>
    public float alpha;

    [ThreadStatic] private static List<DimLayer>? scratch;

    /// <summary>The dimming layers of a screen shown at its size fade in from clear (on real time).</summary>
    public static void FadeIn(Runtime rt, GameObject screen, float seconds = FadeLength)
    {
        var dims = scratch ??= new List<DimLayer>();
        dims.Clear();
        screen.GetComponentsInChildren(dims, includeInactive: true);
        foreach (var d in dims)
        {
            if (d.GameObject.GetComponent<Image>() is not { } img) continue;
            rt.Tweens.Cancel(d.GameObject);
            img.Alpha = 0f;
            rt.Tweens.Alpha(d.GameObject, d.alpha, seconds).SetEase(Ease.OutSine).SetIgnoreTimeScale();
        }
        dims.Clear();
    }
}
