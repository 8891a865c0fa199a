/*
 * Checks a horizontal scroll view through drags, flings and positions set from code. Most tests
 * start from Carousel, whose content is 1000 wide in a 400 wide view and so can travel 600:
 * AnchoredPosition.X runs from 0 at the left end to -600 at the right, and the normalized position
 * is -X / 600. Drag then plays the pointer one frame per step. Tests that measure only the drag
 * turn inertia off, since the view would otherwise keep coasting after release.
 */
using Vantorra.Engine.Widgets;

namespace Vantorra.Engine.Tests.Widgets;

public class ScrollTests
{
    /// <summary>A 400x200 horizontal view in the lower-left corner over 1000-unit-wide content.</summary>
    private static (UiFixture ui, ScrollView view, RectTransform content) Carousel(ScrollMovement movement)
    {
        var ui = new UiFixture();
        var viewRect = RectTransform.Create("view", ui.Root).Place(Vec2.Zero, new Vec2(400, 200));
        // The content has no graphic of its own, so this image is what the pointer lands on.
        viewRect.Add<Image>();
        var view = viewRect.Add<ScrollView>();
        var content = RectTransform.Create("content", viewRect);
        content.AnchorMin = Vec2.Zero;
        // Anchored to the left edge over the full height: the content is as tall as the view, and
        // its width comes from SizeDelta alone.
        content.AnchorMax = new Vec2(0f, 1f);
        // With the pivot on the left, AnchoredPosition.X is the distance from the left end, 0 when
        // unscrolled.
        content.Pivot = new Vec2(0f, 0.5f);
        content.SizeDelta = new Vec2(1000, 0);
        view.Content = content;
        view.Vertical = false;
        view.Movement = movement;
        // Lays out the tree, so callers can drag at once.
        ui.Frame();
        return (ui, view, content);
    }

    /// <summary>
    /// Moves in equal steps, one frame each: 350 to 150 in 5 steps passes 310, 270, 230, 190 and
    /// 150. y 620 is the middle of the view. With release false the pointer stays held and the
    /// caller must let go.
    /// </summary>
    private static void Drag(UiFixture ui, float fromX, float toX, int steps, bool release = true)
    {
        ui.Pointer(fromX, 620, true);
        for (int i = 1; i <= steps; i++) ui.Pointer(fromX + (toX - fromX) * i / steps, 620, true);
        if (release) ui.Pointer(toX, 620, false);
    }

    [Theory]
    [InlineData(200f, 0f, 0f)]       // pulled past the left edge: held at it
    [InlineData(-300f, -300f, 0.5f)]
    [InlineData(-1000f, -600f, 1f)]   // past the right edge
    public void ClampedDragStopsAtTheEdges(float dx, float expectX, float expectNormalized)
    {
        var (ui, view, content) = Carousel(ScrollMovement.Clamped);
        view.Inertia = false;
        // The pointer may leave the view, ending at 500 or -700, and the drag goes on.
        Drag(ui, 300, 300 + dx, 10);
        Assert.Equal(expectX, content.AnchoredPosition.X, 2);
        Assert.Equal(expectNormalized, view.HorizontalNormalizedPosition, 3);
        Assert.Equal(0f, content.AnchoredPosition.Y);
    }

    [Fact]
    public void ElasticPullStretchesLessThanThePointerAndSpringsBack()
    {
        var (ui, view, content) = Carousel(ScrollMovement.Elastic);
        Drag(ui, 100, 300, 10, release: false);
        Assert.True(view.IsDragging);
        float stretched = content.AnchoredPosition.X;
        // The pointer moved 200, so the content must follow, but by less than that.
        Assert.InRange(stretched, 1f, 199f);
        ui.Pointer(300, 620, false);
        Assert.False(view.IsDragging);
        // One second for the spring to settle.
        ui.Frame(60);
        Assert.Equal(0f, content.AnchoredPosition.X, 2);
        Assert.Equal(0f, view.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void FlingCoastsSlowsAndStaysInside()
    {
        var (ui, view, content) = Carousel(ScrollMovement.Clamped);
        Drag(ui, 350, 150, 5, release: false);
        // The content follows the pointer one to one from the first step, with nothing lost to a
        // drag threshold.
        Assert.Equal(-200f, content.AnchoredPosition.X, 2);
        Assert.True(view.Velocity.X < 0f);
        ui.Pointer(150, 620, false);
        float atRelease = content.AnchoredPosition.X;
        ui.Frame();
        Assert.True(content.AnchoredPosition.X < atRelease);   // keeps going
        float v1 = view.Velocity.X;
        ui.Frame(5);
        Assert.True(MathF.Abs(view.Velocity.X) < MathF.Abs(v1)); // and slows down
        // Ten seconds, after which the velocity must be exactly zero, not merely small.
        ui.Frame(600);
        Assert.Equal(0f, view.Velocity.X);
        Assert.InRange(content.AnchoredPosition.X, -600f, atRelease);

        // a touch stops the coasting
        view.HorizontalNormalizedPosition = 0f;
        // Starts from the left end again, so there is room to coast when the next press arrives.
        Drag(ui, 350, 150, 5);
        ui.Pointer(200, 620, true);
        Assert.Equal(0f, view.Velocity.X);
        ui.Pointer(200, 620, false);
    }

    [Fact]
    public void DragStartedOnAButtonScrollsInsteadOfClicking()
    {
        var (ui, view, content) = Carousel(ScrollMovement.Clamped);
        view.Inertia = false;
        int clicks = 0;
        // Covers x 20 to 170 of the content, so the drag starts on it at 100. The card moves along
        // with the pointer and is still under it at 20, so only the scroll taking over the press
        // prevents a click.
        UiFixture.ButtonAt("card", content, new Vec2(0f, 0.5f), new Vec2(150, 150), new Vec2(20, 0), () => clicks++);
        var values = new List<Vec2>();
        view.OnValueChanged.AddListener(values.Add);
        ui.Frame();
        Drag(ui, 100, 20, 4);
        Assert.Equal(0, clicks);
        Assert.Equal(-80f, content.AnchoredPosition.X, 2);
        Assert.NotEmpty(values);
        Assert.Equal(80f / 600f, values[^1].X, 3);

        // a tap on a card of a coasting carousel stops it, and the tap still clicks the card
        view.Inertia = true;
        view.Velocity = new Vec2(-300, 0);
        // One frame at -300 per second moves the content about 5 units, to roughly -85, which
        // leaves the card under x 20.
        ui.Frame();
        ui.Pointer(20, 620, true);
        Assert.Equal(Vec2.Zero, view.Velocity);
        ui.Pointer(20, 620, false);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void PositionSetWhileBuildingLandsOnLaidOutContent()
    {
        var ui = new UiFixture();
        var viewRect = RectTransform.Create("view", ui.Root).Place(Vec2.Zero, new Vec2(400, 200));
        var view = viewRect.Add<ScrollView>();
        view.Vertical = false;
        var content = RectTransform.Create("content", viewRect);
        content.AnchorMin = Vec2.Zero; content.AnchorMax = new Vec2(0, 1); content.Pivot = new Vec2(0, 0.5f);
        var row = content.Add<HorizontalLayoutGroup>();
        // The content gets its width from the ten 100 wide cards, 1000 in all, and only once
        // layout has run. The position set below therefore has to be kept until then: 0.5 of 600
        // gives -300.
        row.FitToContent = true;
        for (int i = 0; i < 10; i++) RectTransform.Create("card", content).SizeDelta = new Vec2(100, 100);
        view.Content = content;
        view.HorizontalNormalizedPosition = 0.5f;   // before any frame ran
        ui.Frame();
        Assert.Equal(-300f, content.AnchoredPosition.X, 2);

        // a hidden screen keeps the position until it shows
        viewRect.GameObject.SetActive(false);
        view.HorizontalNormalizedPosition = 1f;
        // Reads back what was set, even though the content has not been moved to it yet.
        Assert.Equal(1f, view.HorizontalNormalizedPosition);
        ui.Frame();
        viewRect.GameObject.SetActive(true);
        ui.Frame();
        Assert.Equal(-600f, content.AnchoredPosition.X, 2);
    }

    [Fact]
    public void NormalizedPositionMovesTheContent()
    {
        var (ui, view, content) = Carousel(ScrollMovement.Elastic);
        view.HorizontalNormalizedPosition = 0.25f;
        // Already laid out, so the position applies without a frame: 0.25 of 600.
        Assert.Equal(-150f, content.AnchoredPosition.X, 3);
        ui.Frame(30);
        Assert.Equal(0.25f, view.HorizontalNormalizedPosition, 3); // inside the edges: nothing springs

        // content narrower than the view sits at its pivot side and cannot scroll
        content.SizeDelta = new Vec2(300, 0);
        content.AnchoredPosition = Vec2.Zero;
        // Pulls 200 to the left, and the elastic edge must bring the content back to 0.
        Drag(ui, 200, 0, 5);
        ui.Frame(60);
        Assert.Equal(0f, content.AnchoredPosition.X, 2);
    }
}
