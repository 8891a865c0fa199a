/*
 * Runs a timed card that ends by calling a success callback. Build makes the card hidden,
 * ShowVideo stores the callback, refills the countdown and shows the card, and Update drains the
 * countdown in unscaled time until it hides the card and calls back. The component sits on the
 * object it toggles, so IsShowing simply reads that object's active state.
 */
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Services;

namespace Vantorra.Menus;

/// <summary>
/// The desktop's stand-in for a rewarded video: a short "commercial break" card over everything
/// that fills a bar for a few seconds of real time and then reports the video as watched.
/// </summary>
public sealed class CommercialBreak : Component, IVideoAdPlayer
{
    /// <summary>Seconds the break lasts.</summary>
    public const float Length = 3f;

    public GameObject container = null!;
    public Image bar = null!;
    public Label seconds = null!;

    private Action? onSuccess;
    private float left;

    public bool IsShowing => container.ActiveSelf;

    public static CommercialBreak Build(RectTransform ui)
    {
        var c = Ui.Fill(ui, "Commercial Break");
        var dim = Ui.Dim(c, 0.88f);
        var win = Ui.Panel(c, "Window", 600, 300, PanelStyle.Window, Ui.Center);
        win.Rect.Pivot = Ui.Center;
        Ui.Icon(win.Rect, "Video", UiArt.Video, Ui.Top, 110f, new Vec2(-170f, -95f));
        Ui.Key(win.Rect, "Title", "CommercialBreak", 54f, Ui.Top, new Vec2(340f, 80f), new Vec2(70f, -95f));
        var (fill, _) = Ui.Bar(win.Rect, "Bar", 460, 34, Ui.Bottom, new Vec2(-30f, 70f), UiArt.Gold, marker: false);
        var b = c.Add<CommercialBreak>();
        b.container = c.GameObject;
        b.bar = fill;
        b.seconds = Ui.Text(win.Rect, "Seconds", "3", 40f, Ui.Bottom, new Vec2(60f, 50f), new Vec2(240f, 62f));
        _ = dim;
        c.GameObject.SetActive(false);
        return b;
    }

    public void ShowVideo(Action? onSuccess, Action? onFail, bool blackAd)
    {
        this.onSuccess = onSuccess;
        left = Length;
        bar.FillAmount = 0f;
        seconds.SetNumber((int)MathF.Ceiling(left));
        container.SetActive(true);
        DimLayer.FadeIn(Runtime, container);
    }

    protected override void Update()
    {
        left -= Runtime.Time.UnscaledDeltaTime;
        // The clamp keeps the bar at full when the last frame overshoots zero; with 1.5 seconds
        // left it reads 1 - 0.5 = 0.5.
        bar.FillAmount = 1f - MathUtil.Clamp01(left / Length);
        seconds.SetNumber(Math.Max(0, (int)MathF.Ceiling(left)));
        if (left > 0f) return;
        container.SetActive(false);
        // The callback is taken out and cleared before it runs, with the card already hidden, so a
        // callback that calls ShowVideo again keeps its new callback and card.
        var done = onSuccess;
        onSuccess = null;
        done?.Invoke();
    }
}
