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
        if (Menus is NoSessionMenus) Menus = MenuSessionMenus.ForLiveMenu();
        Vantorra.Menus.TankGameSession.BossFlag = static () => instance?.BossIsOn ?? false;
        Vantorra.Menus.TankGameSession.TanksDestroyer = DestroyTanks;
        AutoPilot.Tactics = static tank => instance?.BotTactics(tank);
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

    partial void OnGameOver(int highscore, int oldXp) => Menus.SetActiveGameOver(highscore, oldXp, score, coinsGotten);

    partial void OnFrameEnemies()
    {
        EnemyListUpkeep();
        if (boss?.vehicleContainer is { } bv && !bv.IsDestroyed && bv.CurrentHealth > 0f)
        {
            bv.SetHealth();
            KeepWheelsAboveGround(bv);
        }
        StartWreckFades();
        if (mode != GameMode.Arena)
        {
            if (playerTankContainer is { } p && !p.IsDestroyed && p.CurrentHealth > 0f)
                Menus.SetStageProgress(boss is null, WaveRules.StageProgress(enemiesKilled, nextBossKillCount, stagesCleared));
            UpdateEnemies();
            AutoPilot.Fire = AutoPilot.Enabled && AnyEnemyInView();
        }
    }

    // the trigger, the reload bar and the live shells are the guns' part (TankGame.Guns.cs)

    /// <summary>Removes the player's tank, the arena opponent's tank and every enemy's vehicle; the menus call it when they leave a run.</summary>
    public static void DestroyTanks()
    {
        var g = instance;
        if (g is null) return;
        if (g.playerTankContainer is { } p && !p.IsDestroyed) GameObject.Destroy(p.GameObject);
        if (g.arenaEnemyTankContainer is { } a && !a.IsDestroyed) GameObject.Destroy(a.GameObject);
        foreach (var e in g.enemies)
            if (e.vehicleContainer is { } v && !v.IsDestroyed) GameObject.Destroy(v.GameObject);
        g.enemies.Clear();
    }

    /// <summary>Closer than this the bot backs off whatever its aim says.</summary>
    public const float BotBackGap = 5f;
    /// <summary>Within this of the nearest enemy ahead the bot stops to fight.</summary>
    public const float BotFightGap = 22f;
    /// <summary>While reloading the bot keeps closing in on an enemy farther than this.</summary>
    public const float BotCloseGap = 9f;

    /// <summary>
    /// The bot's drive near a fight: it simulates its own next shell and moves so that the shell
    /// lands on the nearest enemy ahead — forward when it falls short, back when it flies over and
    /// the gun is about ready, still otherwise; none (drive on) when no enemy is near.
    /// </summary>
    private ICombatWorld? botAimMaskWorld;
    private int botAimMask;

    public float? BotTactics(Vehicles.TankContainer tank)
    {
        float px = ToLocal(tank.Transform.Position).X;
        float nearest = float.MaxValue;
        Vehicles.Vehicle? target = null;
        void Look(Vehicles.Vehicle? v)
        {
            if (v is null || v.IsDestroyed || v.CurrentHealth <= 0f) return;
            float gap = ToLocal(v.Transform.Position).X - px;
            if (gap > -1f && gap < nearest) { nearest = gap; target = v; }
        }
        Look(boss?.vehicleContainer);
        foreach (var e in enemies) Look(e.vehicleContainer);
        if (target is null || nearest > BotFightGap) return null;
        if (nearest < BotBackGap) return 1f;

        var gun = tank.BulletDef;
        var marker = tank.turretMarker;
        if (gun is null || !gun.FiresShells || marker is null || !GameObject.IsAlive(marker) || CombatPhysics.World is not { } world) return 0f;
        var dir = marker.Transform.Right;
        // the mask is worked out once per world (naming the layers makes an array every call)
        if (botAimMaskWorld != world)
        {
            botAimMask = world.Mask("Ground", "EnemyTank", "EnemyTankMain");
            botAimMaskWorld = world;
        }
        int mask = botAimMask;
        float miss = TrajectoryPredictor.Predict(world, gun, marker.Transform.Position, dir, target.Transform.Position, mask,
            false, 1, gun.bulletGravityScale * variables.gravity);
        if (miss == TrajectoryPredictor.Miss) return -1f;
        if (miss < -1f) return -1f;
        bool ready = tank.ReloadTime <= 0.3f;
        // flying over: back off only while the gun is ready to fire
        if (miss > 1f && ready) return 1f;
        // reloading with the enemy still some way off: keep closing in
        if (!ready && nearest > BotCloseGap) return -1f;
        return 0f;
    }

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
