/*
 * Build makes a fixed set of hidden star images once, and Play reuses them for each burst,
 * throwing them outward in a ring while they grow and fade. Before Build, the array is empty, so
 * Play only raises its counter.
 */
using Vantorra.Engine;
using Vantorra.Engine.Widgets;

namespace Vantorra.Menus;

/// <summary>A short burst of stars from the middle of the carousel when a level is bought.</summary>
public sealed class UnlockBurst : Component
{
    private Image[] stars = Array.Empty<Image>();

    public int Plays { get; private set; }

    public void Build(RectTransform at, int count)
    {
        stars = new Image[count];
        for (int i = 0; i < count; i++)
        {
            var img = Ui.CentredSprite(at, "Star " + i, CardArt.Star, new Vec2(0.5f, 0.5f), new Vec2(54f, 54f));
            img.GameObject.AddComponent<CanvasGroup>();
            img.GameObject.SetActive(false);
            stars[i] = img;
        }
    }

    public void Play()
    {
        Plays++;
        var tw = Runtime.Tweens;
        for (int i = 0; i < stars.Length; i++)
        {
            var s = stars[i];
            var go = s.GameObject;
            // Tweens left from an earlier burst must end before the reset below, or they would
            // keep driving this star's position, scale and alpha.
            tw.Cancel(go);
            go.SetActive(true);
            s.Rect.AnchoredPosition = Vec2.Zero;
            go.Transform.LocalScale = new Vec3(0.4f, 0.4f, 1f);
            go.GetComponent<CanvasGroup>()!.Alpha = 1f;
            // Stars share the circle evenly, give or take 0.2 radians: of 8, star 2 aims near 2 *
            // Tau / 8 = 1.57, along the Y axis.
            float a = i * MathF.Tau / stars.Length + Runtime.Random.Range(-0.2f, 0.2f);
            float d = Runtime.Random.Range(180f, 300f);
            tw.MoveLocal(go, new Vec3(MathF.Cos(a) * d, MathF.Sin(a) * d, 0f), 0.7f).SetEase(Ease.OutQuad).SetIgnoreTimeScale();
            tw.Scale(go, new Vec3(1.2f, 1.2f, 1f), 0.35f).SetEase(Ease.OutBack).SetIgnoreTimeScale();
            // The fade lasts as long as the move, so the star is hidden again as it arrives.
            tw.Alpha(go, 0f, 0.7f).SetEase(Ease.InQuad).SetIgnoreTimeScale().SetOnComplete(() => go.SetActive(false));
        }
    }
}
