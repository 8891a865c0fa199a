/*
 * Checks where widgets land, from anchors, pivots and offsets up to layout groups, text fitting
 * and camera mapping. Most tests build a small tree under the fixture's root canvas, run a frame
 * so that layout and drawing happen, and then read either the overlay items or the RectTransform.
 * The two speak different coordinates: canvas units grow upwards from the lower-left corner, while
 * overlay items are in window pixels growing downwards from the top. Expected values therefore
 * often contain 720 minus a canvas height.
 */
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Widgets;

namespace Vantorra.Engine.Tests.Widgets;

public class LayoutTests
{
    // screen, canvas match, anchors, pivot, size delta, anchored position -> expected window-pixel rectangle
    [Theory]
    // top-right corner badge keeps its distance from the corner at every aspect
    [InlineData(960, 720, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 200f, 100f, -10f, -20f, 750f, 20f, 200f, 100f)]
    [InlineData(1280, 720, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 200f, 100f, -10f, -20f, 1070f, 20f, 200f, 100f)]
    [InlineData(1680, 720, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 200f, 100f, -10f, -20f, 1470f, 20f, 200f, 100f)]
    [InlineData(2560, 1080, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 200f, 100f, -10f, -20f, 2245f, 30f, 300f, 150f)]
    // a bottom bar stretched across the width with 20-unit margins
    [InlineData(960, 720, 1f, 0f, 0f, 1f, 0f, 0.5f, 0f, -40f, 80f, 0f, 10f, 20f, 630f, 920f, 80f)]
    [InlineData(1920, 1080, 1f, 0f, 0f, 1f, 0f, 0.5f, 0f, -40f, 80f, 0f, 10f, 30f, 945f, 1860f, 120f)]
    [InlineData(1680, 720, 1f, 0f, 0f, 1f, 0f, 0.5f, 0f, -40f, 80f, 0f, 10f, 20f, 630f, 1640f, 80f)]
    // a centred square with the canvas matching the width: 4:3 shrinks it, 21:9 grows it
    [InlineData(960, 720, 0f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100f, 100f, 0f, 0f, 442.5f, 322.5f, 75f, 75f)]
    [InlineData(1680, 720, 0f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100f, 100f, 0f, 0f, 774.375f, 294.375f, 131.25f, 131.25f)]
    // left column stretched over the height, pivot in its lower-left corner, moved right
    [InlineData(1280, 720, 1f, 0f, 0f, 0f, 1f, 0f, 0f, 150f, -100f, 30f, 50f, 30f, 50f, 150f, 620f)]
    public void AnchoredWidgetLandsWhereItShould(int sw, int sh, float match,
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivX, float pivY,
        float sdX, float sdY, float posX, float posY,
        float x, float y, float w, float h)
    {
        // The rows imply a 1280 x 720 reference: match 1 scales by height / 720, match 0 by width
        // / 1280. At 2560 x 1080 with match 1 the scale is 1.5, so the 200-wide badge is 300 wide
        // and its left edge is 2560 - 15 - 300 = 2245. On a stretched axis the size delta is added
        // to the anchored span: 960 - 40 = 920 for the bottom bar.
        var ui = new UiFixture(sw, sh, match);
        var r = RectTransform.Create("w", ui.Root);
        r.AnchorMin = new Vec2(aMinX, aMinY);
        r.AnchorMax = new Vec2(aMaxX, aMaxY);
        r.Pivot = new Vec2(pivX, pivY);
        r.SizeDelta = new Vec2(sdX, sdY);
        r.AnchoredPosition = new Vec2(posX, posY);
        r.Add<Image>();
        ui.Frame();

        var item = Assert.Single(ui.Items);
        Assert.Equal(x, item.X, 2);
        Assert.Equal(y, item.Y, 2);
        Assert.Equal(w, item.Width, 2);
        Assert.Equal(h, item.Height, 2);
        Assert.Equal(pivX, item.PivotX, 4);
        // Window y runs downwards, so the vertical pivot comes out turned over while the
        // horizontal one is kept.
        Assert.Equal(1f - pivY, item.PivotY, 4);
    }

    [Fact]
    public void NestedWidgetsFollowParentPivotScaleAndResize()
    {
        var ui = new UiFixture();
        var panel = RectTransform.Create("panel", ui.Root);
        panel.AnchorMin = panel.AnchorMax = Vec2.Zero;
        panel.Pivot = Vec2.Zero;
        panel.SizeDelta = new Vec2(400, 300);
        panel.AnchoredPosition = new Vec2(100, 50);
        var title = RectTransform.Create("title", panel);
        title.AnchorMin = title.AnchorMax = new Vec2(0.5f, 1f);
        title.Pivot = new Vec2(0.5f, 1f);
        title.SizeDelta = new Vec2(100, 40);
        title.AnchoredPosition = new Vec2(0, -10);
        var img = title.Add<Image>();
        ui.Frame();
        var item = Assert.Single(ui.Items);
        // Left edge: panel at 100, plus half its width 200, minus half the title 50, gives 250.
        // Top edge in canvas units: 50 + 300 - 10 = 340, which is 720 - 340 = 380 in the window.
        Assert.Equal((250f, 380f, 100f, 40f), (item.X, item.Y, item.Width, item.Height));

        // the parent grows: the title stays at its top centre
        panel.SizeDelta = new Vec2(600, 300);
        ui.Frame();
        item = ui.Items[0];
        Assert.Equal((350f, 380f), (item.X, item.Y));

        // scaling the parent about its pivot (lower left) doubles distances and sizes
        panel.Transform.LocalScale = new Vec3(2, 2, 1);
        ui.Frame();
        item = ui.Items[0];
        // Before scaling, the title's left edge lies 350 - 100 = 250 from the panel's pivot and
        // its top 340 - 50 = 290 above it. Both distances double, but the pivot itself stays at
        // (100, 50).
        Assert.Equal(100f + 2 * 250f, item.X, 3);
        Assert.Equal(720f - (50f + 2 * 290f), item.Y, 3);
        Assert.Equal((200f, 80f), (item.Width, item.Height));

        // a window resize re-lays the whole tree
        ui.Overlay.ScreenWidth = 2560;
        ui.Overlay.ScreenHeight = 1440;
        panel.Transform.LocalScale = Vec3.One;
        ui.Frame();
        item = ui.Items[0];
        // The window is now twice the reference, so the unscaled layout (350, 380, 100, 40)
        // doubles. The point (800, 800) below is the title's centre; the panel has no graphic of
        // its own that could be hit.
        Assert.Equal((700f, 760f, 200f, 80f), (item.X, item.Y, item.Width, item.Height));
        Assert.Same(img, ui.Widgets.HitTest(new Vec2(800, 800)));
    }

    [Fact]
    public void NativeSizeAndNestedCanvas()
    {
        var ui = new UiFixture(1920, 1080);
        ArtLibrary.Register(SpriteArt.FromPixels("widgetTestBadge", 64, 32));
        var img = UiFixture.Box("badge", ui.Root, new Vec2(0.5f), new Vec2(10, 10));
        img.Sprite = "widgetTestBadge";
        img.SetNativeSize();
        Assert.Equal(new Vec2(64, 32), img.Rect.Size);
        ui.Frame();
        // The native size is set in canvas units, 64 x 32; this window draws them at 1080 / 720 =
        // 1.5.
        Assert.Equal((96f, 48f), (ui.Items[0].Width, ui.Items[0].Height));

        // a canvas placed inside another tree draws once, in its own order
        var inner = RectTransform.Create("inner", ui.Root).Add<Canvas>();
        inner.SortOrder = 5;
        UiFixture.Box("x", inner.Rect, Vec2.Zero, new Vec2(10, 10));
        ui.Frame();
        Assert.Equal(2, ui.Items.Length);
        // Sort order 5 puts the inner canvas after the badge. Its box sits in the lower-left
        // corner, 10 units or 15 pixels high, so its top is at 1080 - 15 = 1065.
        Assert.Equal((0f, 1065f), (ui.Items[1].X, ui.Items[1].Y));
    }

    /// <summary>
    /// Gives each character half the font size in width, so expected widths can be worked out by
    /// hand, and counts its calls to show when text is measured again.
    /// </summary>
    private sealed class FixedPitch : ITextMeasurer
    {
        public int Calls;
        public Vec2 Measure(string text, float fontSize) { Calls++; return new Vec2(text.Length * fontSize * 0.5f, fontSize); }
    }

    [Fact]
    public void LabelsSizedToTheirTextBeforeTheRowIsPlaced()
    {
        var font = new FixedPitch();
        {
            var ui = new UiFixture();
            TextMetrics.Measurer = font; // the measurer of this test's runtime only
            var row = RectTransform.Create("row", ui.Root).Place(Vec2.Zero, new Vec2(600, 50));
            row.Add<HorizontalLayoutGroup>().Spacing = 5;
            var icon = UiFixture.Box("icon", row, Vec2.Zero, new Vec2(40, 40)).Rect;
            var coins = RectTransform.Create("coins", row).Add<Label>();
            coins.FontSize = 20;
            var fitter = coins.Rect.Add<ContentSizeFitter>();
            var after = UiFixture.Box("after", row, Vec2.Zero, new Vec2(10, 10)).Rect;
            coins.SetNumber(12345);
            ui.Frame();
            // Five digits at size 20 are 5 * 20 * 0.5 = 50 wide. The next box proves the order of
            // work: had the row been placed before the label was fitted, it would start somewhere
            // other than 100.
            Assert.Equal(50f, coins.Rect.Width, 3);
            Assert.Equal(40 + 5 + 50 + 5, after.CanvasPosition.X, 3); // its pivot is its left edge

            // sized for the final number, then counting up from 0 keeps the width
            fitter.Enabled = false;
            coins.SetNumber(0);
            ui.Frame();
            Assert.Equal(50f, coins.Rect.Width, 3);

            // measured once per change, not every frame
            fitter.Enabled = true;
            // This frame takes up the measuring that the re-enabled fitter causes; the count is
            // read after it, so the next five frames must add none.
            ui.Frame();
            int calls = font.Calls;
            ui.Frame(5);
            Assert.Equal(calls, font.Calls);
            Assert.Equal(10f, coins.Rect.Width, 3);
            _ = icon;
        }
        // The widest line counts for the width, here "abc" with 0.55 of the font size per letter.
        // The height is one font size plus 1.2 for each further line, so 10 + 12 = 22.
        Assert.Equal(new Vec2(3 * 0.55f * 10, 10 + 1.2f * 10), TextMetrics.Estimate("abc\n二", 10));
    }

    [Fact]
    public void WorldPointsMapOntoTheCanvasAndBack()
    {
        var ui = new UiFixture(1680, 720);   // 21:9: the canvas is 1680 x 720 units
        var camGo = new GameObject("camera");
        camGo.Transform.Position = new Vec3(10, 2, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        // The camera's screen size is set apart from the overlay's; both must describe the same
        // window for world and canvas points to agree.
        ui.Rt.GetSystem<RenderWorld>().ScreenWidth = 1680;
        ui.Rt.GetSystem<RenderWorld>().ScreenHeight = 720;
        // the camera's centre is the canvas centre; its top edge the canvas top
        Assert.Equal(new Vec2(840, 360), ui.Canvas.WorldToCanvas(cam, new Vec3(10, 2, 0)));
        // An orthographic size of 5 is half the view's height, so 10 world units span 720 canvas
        // units, 72 each: y 7 is 5 above the centre, 360 + 5 * 72 = 720.
        Assert.Equal(720f, ui.Canvas.WorldToCanvas(cam, new Vec3(10, 7, 0)).Y, 3);
        var back = ui.Canvas.CanvasToWorld(cam, new Vec2(100, 600));
        var again = ui.Canvas.WorldToCanvas(cam, back);
        Assert.Equal(100f, again.X, 3);
        Assert.Equal(600f, again.Y, 3);

        // a coin icon placed over a world point stays over it
        var coin = UiFixture.Box("coin", ui.Root, Vec2.Zero, new Vec2(30, 30));
        // The pivot goes to the middle so that the world point falls on the coin's centre and not
        // on its corner.
        coin.Rect.Pivot = new Vec2(0.5f);
        coin.Rect.SetCanvasPosition(ui.Canvas.WorldToCanvas(cam, new Vec3(12, 0, 0)));
        var screen = cam.WorldToScreenPoint(new Vec3(12, 0, 0));
        // The point is 2 right of and 2 below the camera: canvas (984, 216), window (984, 504). No
        // frame has run since the coin was placed, so placing and hit testing must agree without
        // one.
        Assert.Same(coin, ui.Widgets.HitTest(new Vec2(screen.X, screen.Y)));
    }

    [Fact]
    public void StretchWithMarginsAndOffsetsAgree()
    {
        var ui = new UiFixture();
        var r = RectTransform.Create("r", ui.Root).Stretch(left: 10, bottom: 20, right: 30, top: 40);
        ui.Frame();
        // Rect is measured from the pivot, here the centre: 1280 - 10 - 30 = 1240 wide gives a
        // left edge of -620, and 720 - 20 - 40 = 660 high gives -330.
        Assert.Equal(new UiRect(-620f, -330f, 1240f, 660f), r.Rect);
        Assert.Equal(new Vec2(10, 20), r.OffsetMin);
        Assert.Equal(new Vec2(-30, -40), r.OffsetMax);
        // Moving the right edge in by 100 must leave the left one alone, so size and position have
        // to change together.
        r.OffsetMax = new Vec2(-130, -40);
        Assert.Equal(new Vec2(10, 20), r.OffsetMin);
        Assert.Equal(1140f, r.Width, 3);
    }

    [Fact]
    public void HorizontalLayoutPlacesChildrenWithPaddingSpacingAndAlignment()
    {
        var ui = new UiFixture();
        var row = RectTransform.Create("row", ui.Root);
        row.Place(Vec2.Zero, new Vec2(500, 100));
        var layout = row.Add<HorizontalLayoutGroup>();
        layout.Padding = new Padding(10, 10, 5, 5);
        layout.Spacing = 20;
        layout.ChildAlignment = TextAlign.MiddleCenter;
        var a = UiFixture.Box("a", row, new Vec2(0.5f), new Vec2(100, 50)).Rect;
        var b = UiFixture.Box("b", row, new Vec2(0.5f), new Vec2(60, 90)).Rect;
        // Both 999-wide boxes would push the block far out of place if they were counted, one
        // inactive and one flagged to be ignored.
        var hidden = UiFixture.Box("hidden", row, new Vec2(0.5f), new Vec2(999, 10)).Rect;
        hidden.GameObject.SetActive(false);
        var ignored = UiFixture.Box("ignored", row, new Vec2(0.5f), new Vec2(999, 10)).Rect;
        ignored.IgnoreLayout = true;
        ui.Frame();

        // block width 100 + 20 + 60 = 180 centred in 480: starts at 10 + 150
        Assert.Equal(new Vec2(160 + 50, 50), a.CanvasPosition);
        Assert.Equal(new Vec2(160 + 120 + 30, 50), b.CanvasPosition);

        layout.FitToContent = true;
        layout.ChildAlignment = TextAlign.UpperLeft;
        ui.Frame();
        // The row shrinks to padding plus block: 10 + 180 + 10 = 200. From here alignment shows in
        // the height alone: a hangs from the top padding, at 100 - 5 - 25 = 70.
        Assert.Equal(200f, row.Width, 3);
        Assert.Equal(new Vec2(10 + 50, 100 - 5 - 25), a.CanvasPosition);
        Assert.Equal(new Vec2(10 + 120 + 30, 100 - 5 - 45), b.CanvasPosition);
    }

    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 2, false, new float[] { 0, 0, 1, 0, 0, 1, 1, 1, 0, 2 })]
    [InlineData(GridConstraint.FixedRowCount, 1, true, new float[] { 0, 0, 1, 0, 2, 0, 3, 0, 4, 0 })]
    [InlineData(GridConstraint.Flexible, 0, false, new float[] { 0, 0, 1, 0, 2, 0, 0, 1, 1, 1 })]
    public void GridPlacesCellsInOrder(GridConstraint constraint, int count, bool columnsFirst, float[] cells)
    {
        var ui = new UiFixture();
        var grid = RectTransform.Create("grid", ui.Root);
        // Pinned to the canvas's upper-left corner, so that cell positions can be counted from (0,
        // 720).
        grid.AnchorMin = grid.AnchorMax = grid.Pivot = new Vec2(0f, 1f);
        grid.SizeDelta = new Vec2(350, 400); // room for three 100-wide cells with spacing 10
        var g = grid.Add<GridLayoutGroup>();
        g.CellSize = new Vec2(100, 50);
        g.Spacing = new Vec2(10, 5);
        g.Padding = new Padding(4, 0, 6, 0);
        g.Constraint = constraint;
        // The Flexible row passes 0, which is raised to 1 here. There the width decides: three
        // cells take 4 + 320 of the 350, a fourth would need 434. One fixed row, by contrast, runs
        // on past the grid's edge.
        g.ConstraintCount = Math.Max(1, count);
        g.FillColumnsFirst = columnsFirst;
        var kids = new RectTransform[5];
        for (int i = 0; i < 5; i++) kids[i] = RectTransform.Create("c" + i, grid);
        ui.Frame();
        for (int i = 0; i < 5; i++)
        {
            // The data holds a column and row pair for each child, in creation order.
            float col = cells[2 * i], row = cells[2 * i + 1];
            Assert.Equal(new Vec2(100, 50), kids[i].Size);
            // centre of the cell, relative to the grid's upper-left corner (canvas y up)
            var expect = new Vec2(4 + col * 110 + 50, 720 - (6 + row * 55 + 25));
            Assert.Equal(expect, kids[i].CanvasPosition);
        }
    }
}
