using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Vantorra.Common;
using Vantorra.Desktop;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Menus;
using Vantorra.Session;
using Vantorra.Shell;
using Vantorra.Vehicles;
using MouseButton = Microsoft.Xna.Framework.Input.ButtonState;

namespace Vantorra.Tests.Session;

/// <summary>
/// The in-run overlay over a real run, started the way a new player's first start does: the mouse reaches the HUD's drive and fire buttons through
/// the desktop host's input mapping and the widget system, and the score label survives kills.
/// </summary>
public sealed class HudControlTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vantorra-hud-" + Guid.NewGuid().ToString("N"));
    private readonly DesktopInput desktop = new();
    private readonly Runtime rt;
    private readonly TankGame game;
    private readonly Menu menu;
    private MouseState mouse;
    /// <summary>Every shell the player's tank has fired since the launch.</summary>
    private readonly HashSet<Bullet> shots = new();

    public HudControlTests()
    {
        // a new player's first start: the loading screen opens the overlay and starts play, as from the menus
        rt = GameBoot.Start(GameOptions.Parse(new[] { "--seed", "3", "--data-dir", dir }));
        // the statics still hold an earlier launch's instances until this one's take over
        for (int i = 0; i < 600 && !(TankGame.instance is { } g && g.Runtime == rt && g.playerTankContainer is not null); i++) rt.Tick(Frame);
        game = TankGame.instance!;
        menu = Menu.instance!;
        Assert.Same(rt, game.Runtime);
        Assert.Same(rt, menu.Runtime);
        Assert.NotNull(game.playerTankContainer);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private TankContainer Tank => game.playerTankContainer!;

    /// <summary>One frame as the desktop host runs it: the devices are read into the input, then the engine ticks.</summary>
    private void Tick()
    {
        desktop.Read(rt.Input, true, new KeyboardState(), mouse, default, new TouchCollection(Array.Empty<TouchLocation>()));
        rt.Tick(Frame);
        foreach (var b in game.bullets) if (b.owner == Tank.GameObject) shots.Add(b);
    }

    private void Frames(float seconds)
    {
        for (float t = 0f; t < seconds; t += Frame) Tick();
    }

    private void Mouse(Vec2 at, bool pressed) =>
        mouse = new MouseState((int)at.X, (int)at.Y, 0, pressed ? MouseButton.Pressed : MouseButton.Released,
            MouseButton.Released, MouseButton.Released, MouseButton.Released, MouseButton.Released);

    private Vec2 Centre(RectTransform r)
    {
        var b = Graphic.ScreenBounds(r, menu.canvas);
        return new Vec2((b.Left + b.Right) * 0.5f, (b.Top + b.Bottom) * 0.5f);
    }


    [Theory]
    [InlineData("right", -1f, false)]
    [InlineData("left", 1f, false)]
    [InlineData("fire", 0f, true)]
    public void Holding_a_HUD_button_with_the_mouse_drives_or_fires_the_tank(string which, float drive, bool fires)
    {
        Frames(1.5f); // the overlay has popped in
        var button = which switch { "right" => menu.Hud.buttonRight, "left" => menu.Hud.buttonLeft, _ => menu.Hud.buttonShoot };
        var at = Centre(RectTransform.Of(button.GameObject));
        Mouse(at, false);
        Frames(0.1f);
        Assert.Equal(0f, Tank.Movement);
        Assert.Empty(shots);

        // held past the cannon's reload: it drives all along, or fires again once reloaded
        Mouse(at, true);
        Frames(0.3f);
        Assert.Equal(drive, Tank.Movement);
        Assert.Equal(fires ? 1 : 0, shots.Count);
        Frames(1.5f);
        Assert.Equal(drive, Tank.Movement);
        Assert.Equal(fires ? 2 : 0, shots.Count);

        // let go: the tank stops driving and the gun stays quiet
        Mouse(at, false);
        Frames(2f);
        Assert.Equal(0f, Tank.Movement);
        Assert.Equal(fires ? 2 : 0, shots.Count);
    }

    [Fact]
    public void A_click_on_the_pause_button_pauses_without_firing()
    {
        Frames(1.5f);
        var at = Centre(menu.Hud.pauseButton.Rect);
        Mouse(at, false);
        Frames(0.1f);
        Mouse(at, true);
        Frames(0.1f);
        Mouse(at, false);
        Frames(0.1f);
        Assert.True(menu.PauseScreen.container.ActiveSelf);
        Assert.Empty(shots);
    }

    [Theory]
    [InlineData(0.05f)] // while the overlay still pops in
    [InlineData(2f)]
    public void The_score_label_stays_shown_at_its_size_after_kills(float killAfter)
    {
        Frames(killAfter);
        Kill();
        Frames(1f); // the shown score has counted up and its pulse has ended
        Assert.Equal(game.Counters.score, game.Rewards.ShownScore);
        Assert.True(game.Counters.score > 0);
        AssertScoreShown();

        // a second kill later pulses back to the same size
        Kill();
        Frames(1f);
        AssertScoreShown();
    }

    private void AssertScoreShown()
    {
        var label = menu.Hud.scoreText;
        Assert.True(label.GameObject.ActiveInHierarchy);
        Assert.Equal(1f, label.GetComponent<AnimatedUIElement>()!.Group.Alpha, 3);
        Assert.Equal(1f, label.Transform.LocalScale.X, 3);
        Assert.Equal(1f, label.Transform.LocalScale.Y, 3);
    }

    /// <summary>An enemy spawns ahead of the player's tank and is destroyed at once.</summary>
    private void Kill()
    {
        int before = game.enemies.Count;
        game.StartRoutine(game.Waves.SpawnEnemies(1, Tank.Transform.LocalPosition.X + 20f));
        Tick();
        Tick();
        var enemy = game.enemies[^1];
        Assert.True(game.enemies.Count > before);
        enemy.vehicleContainer!.CurrentHealth = 0f;
    }
}
