using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Widgets;
using Vantorra.Menus;
using Vantorra.Showcase;

namespace Vantorra.Tests.Menus;

/// <summary>Every screen, laid out for 16:9, stays whole and usable from 4:3 to 21:9.</summary>
public sealed class ScreenLayoutTests : MenuFixture
{
    public static IEnumerable<object[]> Cases()
    {
        foreach (var s in MenuPreview.Screens)
            foreach (var w in new[] { 960, 1280, 1680 })
                yield return new object[] { s, w };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Nothing_leaves_the_window_and_no_two_buttons_overlap(string screen, int width)
    {
        var overlay = Rt.GetSystem<Overlay>();
        overlay.ScreenWidth = width;
        overlay.ScreenHeight = 720;
        MenuPreview.Show(M, V, screen);
        Step(1.5f);
        Assert.Equal(0, Rt.ExceptionCount);

        var shown = new List<(string name, ScreenRect r)>();
        foreach (var g in M.GameObject.GetComponentsInChildren<Graphic>())
        {
            var name = g.GameObject.Name;
            // dimming layers reach past the edges on purpose; glows may spill
            if (name is "Dim" or "Shine" || !g.Enabled || g.Color.a <= 0f) continue;
            var r = Graphic.ScreenBounds(g.Rect, M.canvas);
            Assert.True(r.Left >= -2f && r.Top >= -2f && r.Right <= width + 2f && r.Bottom <= 722f,
                $"{screen} at {width}: {Path(g.Transform)} is at {r}");
        }
        // a popup's dimming layer covers what was drawn before it: only buttons above the last one can be pressed
        var order = M.GameObject.GetComponentsInChildren<RectTransform>().Select(r => r.GameObject).ToList();
        int lastDim = order.FindLastIndex(go => go.Name == "Dim");
        bool Pressable(GameObject go) => order.IndexOf(go) > lastDim;
        var buttons = M.GameObject.GetComponentsInChildren<Button>()
            .Select(b => (b, r: Graphic.ScreenBounds(b.Rect, M.canvas)))
            .Where(x => x.b.GameObject.ActiveInHierarchy && x.r.Width > 1f && Pressable(x.b.GameObject)).ToList();
        var touch = M.GameObject.GetComponentsInChildren<TouchButton>()
            .Where(t => Pressable(t.GameObject))
            .Select(t => (t.GameObject.Name, r: Graphic.ScreenBounds(RectTransform.Of(t.GameObject), M.canvas)));
        var all = buttons.Select(x => (x.b.GameObject.Name, x.r)).Concat(touch).ToList();
        // the coin counter is drawn over everything: no button may hide under it
        if (M.totalCoinsContainer.ActiveInHierarchy)
        {
            var coins = Graphic.ScreenBounds(RectTransform.Of(M.totalCoinsContainer), M.canvas);
            all.Add(("Total Coins", coins));
            // nor may a window's title ribbon run under it on a narrow window
            foreach (var g in M.GameObject.GetComponentsInChildren<Graphic>())
                if (g.GameObject.Name == "Ribbon")
                    Assert.False(Shrink(Graphic.ScreenBounds(g.Rect, M.canvas)).Overlaps(Shrink(coins)),
                        $"{screen} at {width}: {Path(g.Transform)} runs under the coin counter");
        }
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
            {
                var a = Shrink(all[i].r);
                var b = Shrink(all[j].r);
                Assert.False(a.Overlaps(b), $"{screen} at {width}: {all[i].Item1} overlaps {all[j].Item1}");
            }
    }

    [Fact]
    public void Enter_presses_the_main_button_of_the_screen_on_top()
    {
        StartRun();
        M.Pause();
        Step(1f);
        Rt.Input.PressButton(InputState.Submit);
        Step(0.1f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(M.Hud.container.ActiveSelf);
    }

    // edges that only touch are fine
    private static ScreenRect Shrink(ScreenRect r) => new(r.Left + 3f, r.Top + 3f, r.Right - 3f, r.Bottom - 3f);

    private static string Path(Transform t) => t.Parent is null ? t.Name : Path(t.Parent) + "/" + t.Name;
}
