/*
 * Checks how pointer, touch and key input reaches widgets: which one is hit, what blocks or clips
 * it, when a button clicks, and who answers the submit and back keys. Each test builds its own
 * tree through UiFixture, runs a frame so the layout is in place, then feeds input one frame at a
 * time and reads the outcome from button state, a click counter or a log. One canvas unit is one
 * pixel here. Pointer y counts down from the top while anchors count up from the bottom, so a box
 * at anchor zero is hit near y 700.
 */
using Vantorra.Engine.Widgets;

namespace Vantorra.Engine.Tests.Widgets;

public class PointerTests
{
    [Fact]
    public void HitTestFindsTopMostFirst()
    {
        // Along y 360, back spans x 440 to 840, child 590 to 690 and later 690 to 890. The probes
        // below are chosen from these ranges, so changing a size or offset means choosing the
        // points again.
        var ui = new UiFixture();
        var back = UiFixture.Box("back", ui.Root, new Vec2(0.5f), new Vec2(400, 400));
        var child = UiFixture.Box("child", back.Rect, new Vec2(0.5f), new Vec2(100, 100));
        var later = UiFixture.Box("later", ui.Root, new Vec2(0.5f), new Vec2(200, 200), new Vec2(150, 0));
        var label = RectTransform.Create("label", ui.Root).Place(new Vec2(0.5f), new Vec2(1000, 1000)).Add<Label>();
        label.Text = "over everything, but text does not catch the pointer";
        ui.Frame();

        // The label spans x 140 to 1140 and is the last sibling, so this point also proves that
        // text is passed over.
        Assert.Same(child, ui.Widgets.HitTest(new Vec2(640, 360)));          // child over its parent
        // 690 is the edge where child ends and later begins, and back lies beneath both.
        Assert.Same(later, ui.Widgets.HitTest(new Vec2(690, 360)));          // later sibling over the parent's subtree
        Assert.Same(back, ui.Widgets.HitTest(new Vec2(480, 360)));
        Assert.Null(ui.Widgets.HitTest(new Vec2(5, 5)));

        // a second canvas with a higher sort order wins even though it came later
        var top = UiFixture.NewCanvas("popup", 10);
        // Spans x 615 to 665, so 640 lands on it while 680 misses it and falls through to child.
        var blocker = UiFixture.Box("blocker", top.Rect, new Vec2(0.5f), new Vec2(50, 50));
        // and one with a lower order loses, whatever its creation order
        var under = UiFixture.NewCanvas("under", -5);
        // Anchored at the lower-left corner and larger than the screen, so it lies under each
        // point probed below.
        UiFixture.Box("under", under.Rect, Vec2.Zero, new Vec2(5000, 5000));
        ui.Frame();
        Assert.Same(blocker, ui.Widgets.HitTest(new Vec2(640, 360)));
        Assert.Same(child, ui.Widgets.HitTest(new Vec2(640 + 40, 360)));
        // Sorted by order, -5, 0, 10, although they were created as canvas, popup, under.
        Assert.Equal(new[] { "under", "canvas", "popup" }, ui.Widgets.Canvases.Select(c => c.Name));

        // hidden or disabled things catch nothing
        blocker.GameObject.SetActive(false);
        child.Enabled = false;
        ui.Frame();
        // With blocker hidden and child disabled, back is the topmost widget left at 640, because
        // later only starts at 690.
        Assert.Same(back, ui.Widgets.HitTest(new Vec2(640, 360)));
    }

    [Fact]
    public void CanvasGroupBlockingAndClipping()
    {
        var ui = new UiFixture();
        int clicks = 0;
        UiFixture.ButtonAt("button", ui.Root, new Vec2(0.5f), new Vec2(100, 100), Vec2.Zero, () => clicks++);
        // a full-screen popup shade over the button swallows the tap
        var shade = RectTransform.Create("shade", ui.Root).Stretch();
        shade.Add<Image>().Color = Color.Black.WithAlpha(0.5f);
        var group = shade.Add<CanvasGroup>();
        ui.Frame();
        // The shade is a later sibling of the button and stretches over the whole screen, so it is
        // hit first.
        Tap(ui, 640, 360);
        Assert.Equal(0, clicks);

        // not blocking: the tap goes through to the button beneath
        group.BlocksRaycasts = false;
        // No extra frame is needed after changing the group, as the frames run by the tap already
        // see the new value.
        Tap(ui, 640, 360);
        Assert.Equal(1, clicks);

        // faded out but blocking: still blocks (an invisible shade is still a shade)
        group.BlocksRaycasts = true;
        group.Alpha = 0f;
        Tap(ui, 640, 360);
        Assert.Equal(1, clicks);
        // Left active, the full-screen shade would be hit instead of the clipped box probed next.
        shade.GameObject.SetActive(false);

        // a clipped child can only be hit inside its clipping parent
        var view = RectTransform.Create("view", ui.Root).Place(Vec2.Zero, new Vec2(100, 100));
        view.ClipChildren = true;
        // Without clipping this box would cover x 0 to 300. The view cuts it to 0 to 100, so x 50
        // hits and x 200 does not, though both are within its own rectangle.
        var wide = UiFixture.Box("wide", view, Vec2.Zero, new Vec2(300, 50));
        ui.Frame();
        Assert.Same(wide, ui.Widgets.HitTest(new Vec2(50, 700)));
        Assert.Null(ui.Widgets.HitTest(new Vec2(200, 700)));
    }

    /// <summary>
    /// Press and release take one frame each, because a click needs the held state to be seen first
    /// and its end afterwards. The pointer is left hovering at the point.
    /// </summary>
    private static void Tap(UiFixture ui, float x, float y)
    {
        ui.Pointer(x, y, true);
        ui.Pointer(x, y, false);
    }

    /// <summary>
    /// Pointer paths played by the theory below. Each starts from a pointer that is not held, and
    /// the expected click count stands beside it in the inline data.
    /// </summary>
    public enum Gesture { TapInside, DragOutAndRelease, DragOutAndBack, PressOutsideReleaseInside, SmallWiggle }

    [Theory]
    [InlineData(Gesture.TapInside, 1)]
    [InlineData(Gesture.DragOutAndRelease, 0)]
    [InlineData(Gesture.DragOutAndBack, 1)]
    [InlineData(Gesture.PressOutsideReleaseInside, 0)]
    [InlineData(Gesture.SmallWiggle, 1)]
    public void ButtonClicksOnPressAndReleaseInside(Gesture gesture, int expected)
    {
        var ui = new UiFixture();
        int clicks = 0;
        // Covers x 590 to 690 and y 330 to 390, so 650 and 660 are inside while 800 and (100, 100)
        // are outside.
        var b = UiFixture.ButtonAt("b", ui.Root, new Vec2(0.5f), new Vec2(100, 60), Vec2.Zero, () => clicks++);
        ui.Frame();
        switch (gesture)
        {
            case Gesture.TapInside:
                ui.Pointer(640, 360, true);
                Assert.Equal(ButtonState.Pressed, b.State);
                ui.Pointer(640, 360, false);
                break;
            case Gesture.DragOutAndRelease:
                ui.Pointer(640, 360, true);
                ui.Pointer(800, 360, true);
                // Sliding off drops the pressed look while the pointer is still down. The press
                // itself is not forgotten, as the next case shows by coming back.
                Assert.Equal(ButtonState.Normal, b.State);
                ui.Pointer(800, 360, false);
                break;
            case Gesture.DragOutAndBack:
                ui.Pointer(640, 360, true);
                ui.Pointer(800, 360, true);
                ui.Pointer(650, 365, true);
                Assert.Equal(ButtonState.Pressed, b.State);
                ui.Pointer(650, 365, false);
                break;
            case Gesture.PressOutsideReleaseInside:
                ui.Pointer(100, 100, true);
                // The pointer is already held when it arrives, so this is no new press on the
                // button and the release must not click.
                ui.Pointer(640, 360, true);
                ui.Pointer(640, 360, false);
                break;
            case Gesture.SmallWiggle:
                ui.Pointer(640, 360, true);
                // Moves 20 across and 10 down but stays inside: movement alone does not cancel a
                // click.
                ui.Pointer(660, 370, true);
                ui.Pointer(660, 370, false);
                break;
        }
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void ButtonFeedbackAndInteractable()
    {
        var ui = new UiFixture();
        int clicks = 0;
        var b = UiFixture.ButtonAt("b", ui.Root, new Vec2(0.5f), new Vec2(100, 60), Vec2.Zero, () => clicks++);
        b.PressedScale = 0.9f;
        // With no fade the pressed scale and colour are reached at once, so they can be compared
        // exactly.
        b.FadeDuration = 0f;
        var img = (Image)b.TargetGraphic!;
        ui.Pointer(640, 360, false);
        Assert.Equal(ButtonState.Highlighted, b.State);   // mouse hover
        ui.Pointer(640, 360, true);
        ui.Frame();
        Assert.Equal(0.9f, b.Rect.VisualScale, 4);
        Assert.Equal(b.PressedColor.r, ui.Items[0].Color.r, 4);
        // 100 units wide times 0.9. The drawn image now spans x 595 to 685, while the hit area
        // keeps 590 to 690, so the release at 688 falls between the two edges.
        Assert.Equal(90f, ui.Items[0].Width, 3);
        // shrinking does not move where it can be hit: the press near its edge still counts
        ui.Pointer(688, 360, false);
        Assert.Equal(1, clicks);

        // a paused game: the press feedback still runs on real time
        ui.Rt.Time.TimeScale = 0f;
        b.FadeDuration = 0.1f;
        ui.Pointer(640, 360, true);
        // Ten frames are about 0.167 s, longer than the 0.1 s fade, so the scale has arrived if
        // the fade ignores the time scale.
        ui.Frame(10);
        Assert.Equal(0.9f, b.Rect.VisualScale, 2);
        ui.Pointer(640, 360, false);
        Assert.Equal(2, clicks);

        b.Interactable = false;
        // The click count is checked only after the second tap below, so that one assertion covers
        // both ways of disabling: the button's own flag and a group on an ancestor.
        Tap(ui, 640, 360);
        Assert.Equal(ButtonState.Disabled, b.State);
        b.Interactable = true;
        var group = ui.Root.Add<CanvasGroup>();
        group.Interactable = false;
        Tap(ui, 640, 360);
        Assert.Equal(2, clicks);
        group.Interactable = true;

        // touches click too, and a listener that throws does not stop the others
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        // Added after the throwing listener, so its 10 is counted only if the call goes on past
        // the exception.
        b.OnClick.AddListener(() => clicks += 10);
        // Moves the mouse off the screen and lets it go, so that only the touch acts on the
        // button.
        ui.Rt.Input.SetPointer(new Vec2(-100, -100), false);
        ui.Rt.Input.SetTouches(new[] { new Touch { id = 3, position = new Vec2(640, 360), phase = TouchPhase.Began } });
        ui.Frame();
        ui.Rt.Input.SetTouches(new[] { new Touch { id = 3, position = new Vec2(640, 360), phase = TouchPhase.Ended } });
        ui.Frame();
        // the host repeating the end is no second tap
        ui.Frame();
        ui.Rt.Input.SetTouches(Array.Empty<Touch>());
        ui.Frame();
        // 2 clicks so far, plus 1 from the first listener and 10 from the last. A second click
        // from the repeated end would give 24 and a second exception.
        Assert.Equal(13, clicks);
        Assert.Equal(1, ui.Rt.ExceptionCount);
        _ = img;
    }

    [Fact]
    public void TwoFingersHoldTwoButtonsAtOnce()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var drive = UiFixture.ButtonAt("drive", ui.Root, Vec2.Zero, new Vec2(200, 200), Vec2.Zero, () => log.Add("drive click"));
        var fire = UiFixture.ButtonAt("fire", ui.Root, new Vec2(1f, 0f), new Vec2(200, 200), Vec2.Zero, () => log.Add("fire click"));
        drive.OnPress.AddListener(() => log.Add("drive down"));
        drive.OnRelease.AddListener(() => log.Add("drive up"));
        fire.OnPress.AddListener(() => log.Add("fire down"));
        fire.OnRelease.AddListener(() => log.Add("fire up"));
        ui.Frame();

        // The list replaces the previous one each frame, so a finger left out of a call has
        // vanished.
        void Fingers(params Touch[] t) { ui.Rt.Input.SetTouches(t); ui.Frame(); }
        // At y 620 a finger is at mid height of both buttons, which span y 520 to 720. In x, drive
        // covers 0 to 200 and fire 1080 to 1280, so 600 is on neither.
        Touch F(int id, float x, TouchPhase ph) => new() { id = id, position = new Vec2(x, 620), phase = ph };

        Fingers(F(1, 100, TouchPhase.Began));
        Fingers(F(1, 110, TouchPhase.Moved), F(2, 1180, TouchPhase.Began));
        Assert.True(drive.IsHeld);
        Assert.True(fire.IsHeld);
        // the driving finger slides off its button: still held, no click when it lifts
        Fingers(F(1, 600, TouchPhase.Moved), F(2, 1180, TouchPhase.Stationary));
        Assert.True(drive.IsHeld);
        Fingers(F(1, 600, TouchPhase.Ended), F(2, 1180, TouchPhase.Stationary));
        Assert.False(drive.IsHeld);
        Assert.True(fire.IsHeld);
        // a finger that vanishes without an end lets go without clicking
        Fingers();
        Assert.False(fire.IsHeld);
        // and a lifted one clicks
        Fingers(F(3, 1180, TouchPhase.Began));
        Fingers(F(3, 1180, TouchPhase.Ended));
        // Release is reported before the click. The first "fire up" has no click after it, because
        // that finger vanished rather than ended.
        Assert.Equal(new[] { "drive down", "fire down", "drive up", "fire up", "fire down", "fire up", "fire click" }, log);
    }

    [Fact]
    public void SubmitKeyClicksTheTopMostUncoveredMainButton()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var play = UiFixture.ButtonAt("play", ui.Root, new Vec2(0.5f), new Vec2(200, 80), Vec2.Zero, () => log.Add("play"));
        play.ClickOnSubmit = true;
        // Never set to click on submit, so it must stay out of the log throughout.
        UiFixture.ButtonAt("other", ui.Root, new Vec2(0.2f), new Vec2(200, 80), Vec2.Zero, () => log.Add("other"));
        // The key is pressed before the frame, which is when the widgets react to it.
        void Enter() { ui.Rt.Input.PressButton(InputState.Submit); ui.Frame(); }
        ui.Frame();
        Enter();
        Assert.Equal(new[] { "play" }, log);

        // a popup's shade covers the screen: its own main button takes Enter
        var shade = RectTransform.Create("shade", ui.Root).Stretch();
        shade.Add<Image>().Color = Color.Black.WithAlpha(0.5f);
        // Placed 200 units away from the centre, so it does not overlap play itself; what covers
        // play is the shade.
        var ok = UiFixture.ButtonAt("ok", shade, new Vec2(0.5f), new Vec2(100, 50), new Vec2(0, -200), () => log.Add("ok"));
        ok.ClickOnSubmit = true;
        ui.Frame();
        Enter();
        // a popup without a main button: Enter does nothing rather than press the covered one
        ok.ClickOnSubmit = false;
        ui.Frame();
        Enter();
        // One entry per answered key: the third press added neither "ok" nor "play".
        Assert.Equal(new[] { "play", "ok" }, log);
    }

    [Fact]
    public void BackKeyPopsAndRunsTheTopAction()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        // Actions form a stack, so the one pushed last answers first.
        ui.Widgets.BackKey.Push(() => log.Add("main"));
        ui.Widgets.BackKey.Push(() => log.Add("popup"));
        ui.Rt.Input.PressButton(Engine.InputState.Back);
        ui.Frame();
        Assert.Equal(new[] { "popup" }, log);
        // The action that ran has also been removed, leaving "main" for the next press.
        Assert.Equal(1, ui.Widgets.BackKey.Count);
        ui.Frame();                       // no press, nothing
        ui.Rt.Input.PressButton(Engine.InputState.Back);
        ui.Frame();
        ui.Rt.Input.PressButton(Engine.InputState.Back);
        ui.Frame();                       // empty stack: nothing
        Assert.Equal(new[] { "popup", "main" }, log);
    }
}
