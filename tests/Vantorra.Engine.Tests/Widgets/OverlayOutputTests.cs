/*
 * Checks the list of overlay items that a widget tree is turned into: their order, clipping,
 * colours, flips and text, and that steady frames allocate no memory. A test builds widgets with
 * the fixture, runs a frame and reads ui.Items, which are in window pixels with y downwards.
 * Changes to widgets are followed by another frame before the items are read again. Tweens and
 * localisation are tested through the same output, since that is where their effect shows.
 */
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Widgets;

namespace Vantorra.Engine.Tests.Widgets;

public class OverlayOutputTests
{
    private sealed class Table : ILocalizer
    {
        public readonly Dictionary<string, string> Texts = new();
        /// <summary>
        /// An unknown key comes back as itself, so a missing text shows its key on the label.
        /// </summary>
        public string Get(string key) => Texts.TryGetValue(key, out var t) ? t : key;
    }

    [Fact]
    public void SmallTreeEmitsInDrawingOrderWithClipFillAndGroupOpacity()
    {
        var ui = new UiFixture();
        var panel = UiFixture.Box("panel", ui.Root, new Vec2(0.5f), new Vec2(600, 400));
        panel.Color = new Color(1, 0, 0);
        panel.CornerRadius = 12;
        panel.Rect.Add<CanvasGroup>().Alpha = 0.5f;

        var viewport = RectTransform.Create("viewport", panel.Rect).Place(Vec2.Zero, new Vec2(200, 100));
        viewport.ClipChildren = true;
        // Wider than the 200-wide viewport on purpose: it is cut by the clip, while its item keeps
        // the full 300.
        var bar = UiFixture.Box("bar", viewport, Vec2.Zero, new Vec2(300, 50));
        bar.FillAmount = 0.25f;
        bar.FillMethod = FillMethod.Radial360;
        bar.Sprite = "reloadBar";
        var label = RectTransform.Create("label", viewport).Place(new Vec2(0.5f), new Vec2(200, 40)).Add<Label>();
        label.Text = "hi";
        label.FontSize = 20;
        label.OutlineWidth = 2;
        label.Alignment = TextAlign.MiddleLeft;
        label.ShadowColor = Color.Black;
        label.ShadowOffset = new Vec2(3, -3);
        // Starts 500 to the right of a viewport that ends at 200, so it is wholly clipped away and
        // must give no item; neither must the box with fill 0 after it.
        UiFixture.Box("culled", viewport, Vec2.Zero, new Vec2(50, 50), new Vec2(500, 0));
        UiFixture.Box("empty", viewport, Vec2.Zero, new Vec2(50, 50)).FillAmount = 0f;
        UiFixture.Box("after", panel.Rect, Vec2.One, new Vec2(20, 20));

        UiFixture.Box("hidden", ui.Root, Vec2.Zero, new Vec2(20, 20)).GameObject.SetActive(false);
        var faded = UiFixture.Box("faded", ui.Root, Vec2.Zero, new Vec2(20, 20));
        faded.Rect.Add<CanvasGroup>().Alpha = 0f;
        ui.Frame();

        var items = ui.Items;
        // In order: panel, clip start, bar, label shadow, label text, clip end, and the box
        // outside the viewport. The shadow must come before its text or it would cover it. The
        // inactive box and the one in a group of opacity 0 add nothing.
        Assert.Equal(new[] { OverlayKind.Quad, OverlayKind.PushClip, OverlayKind.Quad, OverlayKind.Text, OverlayKind.Text, OverlayKind.PopClip, OverlayKind.Quad },
            items.Select(i => i.Kind));

        var p = items[0];
        Assert.Equal((340f, 160f, 600f, 400f), (p.X, p.Y, p.Width, p.Height));
        // The colour's own alpha of 1 times the group's 0.5; the group reaches down to the label
        // and its shadow too.
        Assert.Equal(0.5f, p.Color.a, 4);
        Assert.Equal(12f, p.CornerRadius, 4);
        Assert.Null(p.Sprite);

        var clip = items[1];
        // The viewport sits in the panel's lower-left corner. The panel's bottom is at 160 + 400 =
        // 560, so the clip's top is 460 and the 50-high bar's is 510.
        Assert.Equal((340f, 460f, 200f, 100f), (clip.X, clip.Y, clip.Width, clip.Height));

        var b = items[2];
        Assert.Equal("reloadBar", b.Sprite);
        Assert.Equal((0.25f, FillMethod.Radial360), (b.Fill, b.FillMethod));
        Assert.Equal((340f, 510f, 300f, 50f), (b.X, b.Y, b.Width, b.Height));

        var shadow = items[3];
        var text = items[4];
        Assert.Equal("hi", text.Text);
        Assert.Equal((20f, 2f, TextAlign.MiddleLeft), (text.FontSize, text.OutlineWidth, text.Align));
        // The offset (3, -3) is in canvas units with y up, so on screen the shadow lies 3 to the
        // right and 3 lower.
        Assert.Equal((text.X + 3f, text.Y + 3f), (shadow.X, shadow.Y));
        Assert.Equal(0.5f, shadow.Color.a, 4);
        Assert.Equal(Color.White.WithAlpha(0.5f), text.Color);

        // a larger window scales sizes and fonts; a turned widget reports its turn on screen
        ui.Overlay.ScreenWidth = 2560;
        ui.Overlay.ScreenHeight = 1440;
        panel.Transform.LocalAngle = 90f;
        ui.Frame();
        items = ui.Items;
        Assert.Equal(1200f, items[0].Width, 3);
        Assert.Equal(MathF.PI / 2f, items[0].Rotation, 4);   // counter-clockwise is positive
        Assert.Equal(40f, items.First(i => i.Kind == OverlayKind.Text).FontSize, 3);
    }

    [Theory]
    [InlineData("abcd", false, 20f)]         // 44 wide in 100: as set
    [InlineData("abcdefghijklmnopqrst", false, 20f)] // too wide, but not asked to fit
    [InlineData("abcd", true, 20f)]          // fits: as set
    [InlineData("二二二二二二二二二二", true, 10f)] // 200 wide in 100: half the size
    public void A_label_that_shrinks_to_fit_draws_a_wide_text_smaller(string text, bool fit, float drawn)
    {
        // Twice the 1280 x 720 reference, so that the size in canvas units and the size drawn
        // differ. Ten full-width characters at size 20 take 200, and 20 * 100 / 200 = 10, drawn at
        // 20 on this window.
        var ui = new UiFixture(2560, 1440);
        var label = RectTransform.Create("name", ui.Root).Add<Label>();
        label.Rect.Place(new Vec2(0.5f, 0.5f), new Vec2(100f, 30f));
        label.FontSize = 20f;
        label.ShrinkToFit = fit;
        label.Text = text;
        ui.Frame();
        Assert.Equal(drawn, label.ShownFontSize, 3);
        // the canvas is drawn at twice the size on this window
        Assert.Equal(2f * drawn, ui.Items.Single(i => i.Kind == OverlayKind.Text).FontSize, 3);
    }

    [Fact]
    public void MirroredWidgetDrawsFlippedInPlace()
    {
        var ui = new UiFixture();
        // an arrow pointing the other way: anchored left, pivot near its left edge, mirrored
        var r = RectTransform.Create("prev", ui.Root);
        r.AnchorMin = r.AnchorMax = new Vec2(0f, 0.5f);
        // The pivot is 0.25 * 80 = 20 from the left edge; unmirrored, the body would cover x 80 to
        // 160.
        r.Pivot = new Vec2(0.25f, 0.5f);
        r.SizeDelta = new Vec2(80, 40);
        r.AnchoredPosition = new Vec2(100, 0);
        r.Transform.LocalScale = new Vec3(-1, 1, 1);
        var img = r.Add<Image>();
        var label = RectTransform.Create("text", r).Add<Label>();
        label.Text = "<";
        ui.Frame();
        var item = ui.Items[0];
        Assert.True(item.FlipX);
        Assert.Equal(0f, item.Rotation);
        // the pivot stays at x = 100; the body now lies to its left: 100 - 60 .. 100 + 20
        Assert.Equal((40f, 0.75f, 80f), (item.X, item.PivotX, item.Width));
        // The label sits under the mirrored parent, yet its text must stay readable.
        Assert.False(ui.Items[1].FlipX);
        img.FlipX = true;   // mirrored twice is not mirrored
        ui.Frame();
        Assert.False(ui.Items[0].FlipX);
        // Image.FlipX turns the picture but not the rectangle, which still covers 40 to 120. So 50
        // hits, and 130, inside the unmirrored place, misses.
        Assert.Same(img, ui.Widgets.HitTest(new Vec2(50, 360)));
        Assert.Null(ui.Widgets.HitTest(new Vec2(130, 360)));
    }

    [Fact]
    public void TheLastCanvasGoingLeavesNoStaleItemsAndThenLeavesTheOverlayAlone()
    {
        var ui = new UiFixture();
        UiFixture.Box("img", ui.Root, new Vec2(0.5f), new Vec2(10, 10));
        ui.Frame();
        Assert.Single(ui.Items);
        ui.Canvas.GameObject.SetActive(false);
        // This first frame without a canvas clears what the last one drew. It has to run before
        // the foreign item is added, as later frames leave the overlay alone.
        ui.Frame();
        Assert.Empty(ui.Items);
        // someone else drawing straight into the overlay is not wiped while no canvas exists
        ui.Overlay.Add(new OverlayItem { Kind = OverlayKind.Quad, Width = 5, Height = 5, Fill = 1 });
        ui.Frame();
        Assert.Single(ui.Items);
    }

    [Fact]
    public void OpacityTweenFadesAGroup()
    {
        var ui = new UiFixture();
        var img = UiFixture.Box("img", ui.Root, new Vec2(0.5f), new Vec2(10, 10));
        img.Rect.Add<CanvasGroup>();
        Tweens.Alpha(img.GameObject, 0f, 1f);
        ui.Rt.RunFor(0.5f);
        Assert.InRange(ui.Items[0].Color.a, 0.45f, 0.55f);   // the group fades, the image's own colour stays
        Assert.Equal(1f, img.Color.a);
        ui.Rt.RunFor(0.6f);
        // The group has reached opacity 0 and so gives no item, where the earlier check at half
        // time still found one.
        Assert.Empty(ui.Items);

        // without a group the tween fades the graphic itself
        var plain = UiFixture.Box("plain", ui.Root, new Vec2(0.5f), new Vec2(10, 10));
        Tweens.Alpha(plain.GameObject, 0.25f, 0.5f);
        ui.Rt.RunFor(0.6f);
        Assert.Equal(0.25f, plain.Color.a, 4);
    }

    [Fact]
    public void LabelsLookUpKeysAndFillParameters()
    {
        var table = new Table();
        // The part in {[ ]} is the parameter's name and is replaced together with its brackets.
        table.Texts["Day"] = "第{[DAY_NUMBER]}天";
        {
            var ui = new UiFixture();
            Localization.Current = table; // the localiser of this test's runtime only
            var day = RectTransform.Create("day", ui.Root).Add<Label>();
            day.Key = "Day";
            day.SetParameter("DAY_NUMBER", 3);
            var missing = RectTransform.Create("missing", ui.Root).Add<Label>();
            missing.Key = "NoSuchKey";
            ui.Frame();
            Assert.Equal(new[] { "第3天", "NoSuchKey" }, ui.Items.Select(i => i.Text));

            day.SetParameter("DAY_NUMBER", 4);
            table.Texts["NoSuchKey"] = "现在有了";
            // The table is a plain dictionary that cannot announce an edit, so the labels must be
            // told to look their keys up again.
            Localization.Refresh();
            ui.Frame();
            Assert.Equal(new[] { "第4天", "现在有了" }, ui.Items.Select(i => i.Text));

            // plain text replaces the key
            day.Text = "plain";
            Assert.Null(day.Key);
            Assert.Equal("plain", day.Text);
        }
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        var ui = new UiFixture();
        var view = RectTransform.Create("view", ui.Root).Place(Vec2.Zero, new Vec2(400, 200));
        var scroll = view.Add<ScrollView>();
        var content = RectTransform.Create("content", view);
        content.AnchorMin = Vec2.Zero; content.AnchorMax = new Vec2(0, 1); content.Pivot = new Vec2(0, 0.5f);
        var row = content.Add<HorizontalLayoutGroup>();
        row.FitToContent = true;
        row.Spacing = 10;
        scroll.Content = content;
        scroll.Vertical = false;
        // Twenty cards make 20 * 100 + 19 * 10 = 2190 units of content in a 400-wide view, which
        // leaves the scroll room to move.
        for (int i = 0; i < 20; i++)
        {
            var card = UiFixture.Box("card" + i, content, new Vec2(0.5f), new Vec2(100, 150));
            card.Rect.Add<Button>().OnClick.AddListener(() => { });
            var l = RectTransform.Create("label", card.Rect).Add<Label>();
            l.Key = "Level";
            l.SetParameter("LEVEL", i);
        }
        var grid = RectTransform.Create("grid", ui.Root).Place(Vec2.One, new Vec2(300, 300)).Add<GridLayoutGroup>();
        for (int i = 0; i < 6; i++) UiFixture.Box("g" + i, grid.Rect, Vec2.Zero, Vec2.One);
        ui.Rt.Input.SetPointer(new Vec2(100, 650), false);
        // Warm-up: one-time work such as filling caches and growing lists is done here, so it does
        // not count as a steady frame's allocation.
        ui.Frame(10);
        scroll.Velocity = new Vec2(-500, 0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // the mouse wanders over the cards, and the content coasts
            ui.Rt.Input.SetPointer(new Vec2(100 + i, 650), false);
            ui.Rt.Tick(1f / 60f);
        }
        // Taken before the asserts, whose message string would itself allocate. The check on the
        // item count guards against passing because nothing was drawn.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(ui.Overlay.Count > 10, $"{ui.Overlay.Count} items");
        Assert.Equal(0, allocated);
    }
}
