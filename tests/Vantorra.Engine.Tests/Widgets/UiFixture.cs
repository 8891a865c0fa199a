/*
 * Sets up a runtime for widget tests and drives it by hand: tests build a tree with the static
 * helpers, then advance time and input through Frame and Pointer. The constructor runs no frame,
 * so a test must run one before it relies on layout. At the default size the screen equals the
 * reference resolution, so canvas units and pointer pixels agree.
 */
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Widgets;

namespace Vantorra.Engine.Tests.Widgets;

/// <summary>A runtime with one canvas, a mouse and a few helpers to build trees.</summary>
internal sealed class UiFixture
{
    public readonly Runtime Rt;
    public readonly Overlay Overlay;
    public readonly WidgetSystem Widgets;
    public readonly Canvas Canvas;

    public UiFixture(int width = 1280, int height = 720, float match = 1f, bool presentation = true)
    {
        Rt = new Runtime { Presentation = presentation };
        Overlay = Rt.GetSystem<Overlay>();
        Overlay.ScreenWidth = width;
        Overlay.ScreenHeight = height;
        Widgets = Rt.GetSystem<WidgetSystem>();
        Canvas = NewCanvas("canvas", 0, match);
    }

    public RectTransform Root => Canvas.Rect;

    public static Canvas NewCanvas(string name, int sortOrder, float match = 1f)
    {
        var c = RectTransform.Create(name).Add<Canvas>();
        c.ReferenceResolution = new Vec2(1280f, 720f);
        c.MatchWidthOrHeight = match;
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A fixed-size widget with a plain image, anchored and pivoted at one point.</summary>
    public static Image Box(string name, RectTransform parent, Vec2 anchor, Vec2 size, Vec2 offset = default)
    {
        var r = RectTransform.Create(name, parent);
        r.Place(anchor, size, offset);
        return r.Add<Image>();
    }

    /// <summary>
    /// The image goes on first and the button joins it on the same object.
    /// </summary>
    public static Button ButtonAt(string name, RectTransform parent, Vec2 anchor, Vec2 size, Vec2 offset, Action onClick)
    {
        var img = Box(name, parent, anchor, size, offset);
        var b = img.Rect.Add<Button>();
        b.OnClick.AddListener(onClick);
        return b;
    }

    public void Frame(int n = 1)
    {
        // Steps of 1/60 s, so 60 frames make one second.
        for (int i = 0; i < n; i++) Rt.Tick(1f / 60f);
    }

    public void Pointer(float x, float y, bool held)
    {
        // Held is a state, not an event: a press or release is the change between two calls.
        Rt.Input.SetPointer(new Vec2(x, y), held);
        Frame();
    }

    public OverlayItem[] Items => Overlay.Items.ToArray();
}
