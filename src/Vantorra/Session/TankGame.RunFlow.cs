using System.Collections;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Shell;

namespace Vantorra.Session;

/// <summary>
/// The enemy side's part in the run's start, frame and end: the boss threshold and counters at
/// set-up, the first spawn point and the score counter when play begins, the per-frame enemy
/// work, and the destroyed player's tank breaking apart.
/// </summary>
public sealed partial class TankGame
{
    partial void OnRunSetUp()
    {
        if (ReferenceEquals(Menus, NoSessionMenus.Instance)) Menus = Vantorra.Menus.MenuSessionMenus.ForLiveMenu();
        Vantorra.Menus.TankGameSession.BossFlag = static () => instance?.BossIsOn ?? false;
        Vantorra.Menus.TankGameSession.TanksDestroyer = DestroyTanks;
        // the shells' world and pool, when the run has not set them up yet
        if (CombatPhysics.World is not PhysicsCombatWorld live || live.Physics != Vantorra.Engine.Physics.PhysicsWorld.Of(Runtime))
            CombatPhysics.World = new PhysicsCombatWorld(Vantorra.Engine.Physics.PhysicsWorld.Of(Runtime));
        Vehicles.Weapons.WeaponTemplates.RegisterAll();
        Vehicles.EnemyTemplates.RegisterAll(variables);
        if (bulletCache is null) BuildBulletPool();
        SetNextBossKillCount();
        destroyedVehicles = new Queue<Vehicles.Vehicle>(20);
        EnsureEnemyCounters();
        coinParent ??= new GameObject("Coins", Transform);
    }

    partial void OnPlayStarted()
    {
        PlaceFirstSpawnPoint();
        StartRoutine(ScoreUpdater());
        Menus.SetActiveGameMenu(mode);
    }

    partial void OnPlayerTankDestroyed()
    {
        Menus.SetAllInactive();
        if (playerTankContainer is { } dead && !dead.IsDestroyed)
            DestroyVehicle(dead, variables.EvaluateDeathForceFactor(dead.CurrentHealth), false);
    }

    partial void OnGameOver(int highscore, int oldXp, int newXp) => Menus.SetActiveGameOver(highscore, oldXp, newXp, score, coinsGotten);

    partial void OnFrameEnemies()
    {
        if (mode == GameMode.Arena) return;
        UpdateEnemies();
        AutoPilot.Fire = AutoPilot.Enabled && AnyEnemyInView();
    }

    // the trigger, the reload bar and the live shells are the guns' part (TankGame.Guns.cs)

    /// <summary>
    /// The menus call it when they leave a run: the player's tank, the arena opponent's tank and
    /// every enemy's vehicle go, and with them the boss, the wrecks and the coins, so that
    /// nothing of the run stays behind the menus (<see cref="ClearRun"/>).
    /// </summary>
    public static void DestroyTanks() => instance?.ClearRun();

    /// <summary>Whether a live enemy or the boss is within view ahead of the player's tank.</summary>
    public bool AnyEnemyInView()
    {
        var p = playerTankContainer;
        if (p is null || p.IsDestroyed) return false;
        float px = ToLocal(p.Transform.Position).X;
        bool Seen(Vehicles.Vehicle? v) => v is not null && !v.IsDestroyed && v.CurrentHealth > 0f && WaveRules.InView(px, ToLocal(v.Transform.Position).X, variables);
        if (Seen(boss?.vehicleContainer)) return true;
        foreach (var e in enemies)
            if (Seen(e.vehicleContainer)) return true;
        return false;
    }

    /// <summary>
    /// The revive offer after the player's tank is destroyed: wait for a boss's destruction to
    /// finish, two seconds, then the revive screen and its countdown. It ends when the player has
    /// answered or the time has run out; <see cref="ReviveUsed"/> then says whether to revive.
    /// </summary>
    public IEnumerator ReviveOffer()
    {
        ReviveTried = false;
        ReviveUsed = false;
        yield return BeforeReviveOffer();
        yield return ReviveCountdown(Menus as IReviveScreen ?? NoReviveScreen.Instance);
        ReviveTried = true;
    }

    /// <summary>
    /// The revive offer's countdown (the run's end shows the revive screen and runs this): the
    /// seconds label counts down from the revive time and blinks in its last seconds; an open coin
    /// shop starts it over. It ends when the player answers or the time runs out.
    /// </summary>
    public IEnumerator ReviveCountdown(IReviveScreen screen)
    {
        float t = 0f, blinkTimer = 0f;
        bool blink = false;
        float total = variables.reviveTime;
        while (t <= total && !ReviveTried)
        {
            screen.SetSeconds((int)MathF.Floor(total - t));
            if (screen.ShopOpen)
            {
                t = 0f;
                yield return null;
                continue;
            }
            AudioMap.PlayClipAt(audioMap, "countdown", Vec3.Zero, audioMap?.uiMixerGroup);
            // whole seconds are counted as such, so that no second is skipped by the frames' rounding
            float second = 0f;
            while (second < 1f && !ReviveTried)
            {
                if (total - t < 4f)
                {
                    if (blinkTimer > MathF.Max(0.1f, (total - t) * 0.1f))
                    {
                        screen.SetSecondsVisible(blink);
                        blink = !blink;
                        blinkTimer = 0f;
                    }
                    blinkTimer += Time.DeltaTime;
                }
                second += Time.DeltaTime;
                yield return null;
            }
            t += 1f;
        }
        screen.SetSecondsVisible(true);
    }
}

/// <summary>A revive offer without a screen (no menus): it only runs out.</summary>
public sealed class NoReviveScreen : IReviveScreen
{
    public static readonly NoReviveScreen Instance = new();
    public void SetSeconds(int seconds) { }
    public void SetSecondsVisible(bool visible) { }
    public bool ShopOpen => false;
}

/// <summary>The revive screen's widgets the countdown writes and reads.</summary>
public interface IReviveScreen
{
    void SetSeconds(int seconds);
    void SetSecondsVisible(bool visible);
    /// <summary>The coin shop or the out-of-coins popup is open over the offer.</summary>
    bool ShopOpen { get; }
}
