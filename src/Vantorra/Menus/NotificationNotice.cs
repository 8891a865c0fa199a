using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Widgets;
using Vantorra.Services;

namespace Vantorra.Menus;

/// <summary>
/// The desktop's way to show a local notification: a small banner with the title and text that
/// slides in at the top of the screen and goes again after a few seconds. It covers only its own
/// strip and never pauses anything; during a run it waits for the menus. Tapping it is opening
/// the app from that notification. Notifications coming while one shows wait their turn.
/// </summary>
public sealed class NotificationNotice
{
    public const float SlideSeconds = 0.35f;
    public const float HoldSeconds = 4f;
    private const float Width = 720f, Height = 112f, ShownY = -14f;

    private readonly Menu menu;
    private readonly Queue<LocalNotification> waiting = new();

    public readonly GameObject container;
    public readonly Button banner;
    public readonly Label title, text;

    /// <summary>The notification on the banner, while it shows.</summary>
    public LocalNotification? Current { get; private set; }

    // seconds since the banner began to slide in; it is out again after the whole show
    private float shownFor;

    internal NotificationNotice(Menu menu, RectTransform ui)
    {
        this.menu = menu;
        var holder = Ui.Node(ui, "Notification Notice", Ui.Top, new Vec2(Width, Height));
        holder.GameObject.AddComponent(new Ticker { notice = this });
        var face = Ui.Panel(holder, "Banner", (int)Width, (int)Height, PanelStyle.Window, Ui.Top, new Vec2(0f, Height));
        container = face.GameObject;
        banner = face.GameObject.AddComponent<Button>();
        banner.TargetGraphic = face;
        banner.HoverScale = 1.02f;
        banner.PressedScale = 0.97f;
        Ui.Icon(face.Rect, "Icon", UiArt.Star, Ui.Left, 70f, new Vec2(62f, 0f));
        title = Ui.Text(face.Rect, "Title", NotificationManager.Title, 30f, Ui.TopLeft, new Vec2(570f, 40f), new Vec2(124f, -14f),
            Color.FromHex("#FFD54A"), TextAlign.MiddleLeft);
        text = Ui.Text(face.Rect, "Text", "", 28f, Ui.TopLeft, new Vec2(570f, 44f), new Vec2(124f, -56f), align: TextAlign.MiddleLeft);
        container.SetActive(false);
    }

    internal void Wire()
    {
        banner.OnClick.AddListener(Tapped);
        NotificationManager.Shown = Enqueue;
    }

    internal void Unwire()
    {
        if (NotificationManager.Shown is { } shown && shown.Target == this) NotificationManager.Shown = null;
    }

    /// <summary>A notification fell due: it shows as soon as the banner is free (and no run is in progress).</summary>
    public void Enqueue(LocalNotification n) => waiting.Enqueue(n);

    /// <summary>Whether the banner is on the screen.</summary>
    public bool Showing => Current is not null;

    private void Tapped()
    {
        if (Current is not { } n) return;
        NotificationManager.OnNotificationClicked(n);
        // it goes at once, sliding out from where it stands
        shownFor = MathF.Max(shownFor, SlideSeconds + HoldSeconds);
    }

    private void Tick(float dt)
    {
        if (Current is null)
        {
            if (waiting.Count == 0 || menu.session.Running) return;
            var n = waiting.Dequeue();
            Current = n;
            title.Text = n.Title;
            text.Text = n.Text;
            shownFor = 0f;
            container.SetActive(true);
        }
        else shownFor += dt;

        float total = SlideSeconds * 2f + HoldSeconds;
        if (shownFor >= total)
        {
            Current = null;
            container.SetActive(false);
            return;
        }
        // eased in and out: up above the screen's edge, then just below it
        float k = shownFor < SlideSeconds ? shownFor / SlideSeconds
            : shownFor > SlideSeconds + HoldSeconds ? (total - shownFor) / SlideSeconds
            : 1f;
        k = 1f - (1f - k) * (1f - k);
        RectTransform.Of(container).AnchoredPosition = new Vec2(0f, Height + (ShownY - Height) * k);
    }

    /// <summary>Runs the banner in real time, so a paused game shows it too.</summary>
    private sealed class Ticker : Component
    {
        public NotificationNotice notice = null!;

        protected override void Update() => notice.Tick(Runtime.Time.UnscaledDeltaTime);
    }
}
