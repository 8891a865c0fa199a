using Vantorra.Engine.Rendering;
using Vantorra.Engine.Tests.Widgets;
using Vantorra.Engine.Widgets;

namespace Vantorra.Engine.Tests;

/// <summary>
/// A runtime that presents nothing skips what only feeds drawing, and what the game can still
/// read (clicks, the layout a hit test sees) stays as it is with presentation on.
/// </summary>
public class PresentationTests
{
    private sealed class Scene
    {
        public readonly UiFixture Ui;
        public readonly ParticleSystem Sparks;
        public readonly LightningBoltRenderer Bolt;
        public readonly RectTransform Row;
        public readonly RectTransform Second;
        public int Clicks;

        public Scene(bool presentation)
        {
            Ui = new UiFixture(presentation: presentation);
            Sparks = new GameObject("sparks").AddComponent<ParticleSystem>();
            Sparks.RateOverTime = 60f;
            Sparks.StartLifetime = new MinMaxFloat(2f, 2f);
            var a = new GameObject("a");
            var b = new GameObject("b");
            b.Transform.Position = new Vec3(4f, 0f, 0f);
            Bolt = new GameObject("bolt").AddComponent<LightningBoltRenderer>();
            Bolt.Path.Add(a.Transform);
            Bolt.Path.Add(b.Transform);

            // a row laid out by its group: the second button's place is only known after layout
            Row = RectTransform.Create("row", Ui.Root);
            Row.Place(new Vec2(0.5f, 0.5f), new Vec2(400f, 100f));
            Row.Add<HorizontalLayoutGroup>().Spacing = 20f;
            UiFixture.ButtonAt("first", Row, Vec2.Zero, new Vec2(100f, 100f), Vec2.Zero, () => { });
            Second = UiFixture.ButtonAt("second", Row, Vec2.Zero, new Vec2(100f, 100f), Vec2.Zero, () => Clicks++).Rect;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Drawing_only_work_runs_only_while_presenting(bool presentation)
    {
        var s = new Scene(presentation);
        var before = s.Second.LocalToScreen(s.Second.Rect.Center);
        s.Ui.Frame(30);
        s.Sparks.Emit(10);
        s.Sparks.Simulate(0.5f);

        if (presentation)
        {
            Assert.True(s.Sparks.ParticleCount > 0);
            Assert.True(s.Bolt.Points.Length > 0);
            Assert.True(s.Ui.Overlay.Count > 0);
            Assert.NotEqual(before, s.Second.LocalToScreen(s.Second.Rect.Center));
        }
        else
        {
            Assert.Equal(0, s.Sparks.ParticleCount);
            Assert.Equal(0, s.Bolt.Points.Length);
            Assert.Equal(0, s.Ui.Overlay.Count);
            Assert.Equal(before, s.Second.LocalToScreen(s.Second.Rect.Center));
        }
    }

    [Fact]
    public void A_tap_finds_the_laid_out_button_and_the_mouse_only_hovers_while_presenting()
    {
        var shown = new Scene(true);
        shown.Ui.Frame();
        var at = shown.Second.LocalToScreen(shown.Second.Rect.Center);
        var hidden = new Scene(false);
        hidden.Ui.Frame();

        foreach (var s in new[] { shown, hidden })
        {
            // resting over the button: the shown one lights up, the unshown one is not even asked
            s.Ui.Pointer(at.X, at.Y, false);
            var button = s.Second.GameObject.GetComponent<Button>()!;
            Assert.Equal(s == shown ? ButtonState.Highlighted : ButtonState.Normal, button.State);

            s.Ui.Pointer(at.X, at.Y, true);
            s.Ui.Pointer(at.X, at.Y, false);
            Assert.Equal(1, s.Clicks);
            // a hit test lays the tree out for what it reads, so both agree on where the button is
            Assert.Same(s.Second.GameObject.GetComponent<Image>(), s.Ui.Widgets.HitTest(at));
        }
    }
}
