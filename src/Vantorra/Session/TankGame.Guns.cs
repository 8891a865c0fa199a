using Vantorra.Config;
using Vantorra.Engine;

namespace Vantorra.Session;

/// <summary>The run's side of the guns: the player's trigger and reload bar each frame, the live shells each physics step.</summary>
public sealed partial class TankGame
{
    /// <summary>The HUD reload bar's fill, 0..1.</summary>
    public float reloadBarFill = 1f;

    private void OnFrameShoot(bool trigger)
    {
        var tank = playerTankContainer;
        if (tank is null || tank.IsDestroyed || tank.CurrentHealth <= 0f) return;
        tank.Shoot(trigger);
        var type = playerTank?.bullet.type ?? tank.BulletDef?.type ?? BulletType.Cannon;
        reloadBarFill = ShellSystem.ReloadBarFill(tank, type, reloadBarFill);
        if (Vantorra.Menus.Menu.instance?.reloadFillBar is { } bar) bar.FillAmount = reloadBarFill;
    }

    private void OnPhysicsStepBullets()
    {
        // the pool is made before play begins: the start routine's first physics step comes
        // while it waits for the menus to start play
        Shells.EnsurePool();
        Shells.UpdateBullets();
    }
}
