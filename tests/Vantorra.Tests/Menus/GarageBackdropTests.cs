/*
 * Launches the whole game straight into the garage and checks that the camera rig comes to rest
 * just above the ground of the level behind it.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Menus;
using Vantorra.Player;
using Vantorra.Session;
using Vantorra.Shell;

namespace Vantorra.Tests.Menus;

/// <summary>The garage shows the level's hills behind it, however it is reached.</summary>
public sealed class GarageBackdropTests : IDisposable
{
    private readonly string dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vantorra-garage-" + Guid.NewGuid().ToString("N"));

    public GarageBackdropTests()
    {
        Directory.CreateDirectory(dir);
        Localization.Current = LocManagerLocalizer.Instance;
    }

    /// <summary>
    /// The running flag and the game mode are static and outlive the test, so they are put back for
    /// those that follow.
    /// </summary>
    public void Dispose()
    {
        TankGame.Running = false;
        PlayerDataManager.SelectedGameMode = GameMode.Adventure;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_launch_into_the_garage_puts_the_backdrop_camera_at_the_hills()
    {
        var rt = new Runtime(3);
        rt.MakeCurrent();
        AppFlow.Start(rt, Content.Shipped.Variables, dir, StartPoint.Garage);
        // Waits at most 600 frames, ten seconds of game time. The runtime is compared because the
        // static instance may still be an earlier test's menu.
        for (int i = 0; i < 600 && !(MainMenu.instance is { } m && m.Runtime == rt && m.upgradeMenuContainer.ActiveInHierarchy && !LoadingScreen.IsLoading); i++)
            rt.Tick(1f / 60f);
        Assert.True(MainMenu.instance!.upgradeMenuContainer.ActiveInHierarchy, "the garage did not open");
        for (int i = 0; i < 120; i++) rt.Tick(1f / 60f);

        var game = TankGame.instance!;
        var rig = game.cameraContainer!.Transform.LocalPosition;
        // The rig may be 1 to 3 above the ground: with ground at 4 and a holder at -3, hills is 3
        // and the range 2 to 4.
        float hills = game.GetGroundHeight(rig.X) + game.GroundHolderY + 2f;
        Assert.InRange(rig.Y, hills - 1f, hills + 1f);
    }
}
