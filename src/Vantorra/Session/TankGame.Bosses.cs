using System.Collections;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Player;
using Vantorra.Shell;
using Vantorra.Vehicles;

namespace Vantorra.Session;

/// <summary>
/// Stages and bosses: the kill threshold of each stage, the boss's choice, spawn and intro, and
/// its destruction with the stage reward; in the boss rush, bosses in the configured order with
/// the difficulty rising each time the order starts over.
/// </summary>
public sealed partial class TankGame
{
    /// <summary>How far ahead of the player a boss arrives.</summary>
    public const float BossSpawnAhead = 30f;

    /// <summary>The current boss, if any.</summary>
    public Enemy? boss;
    /// <summary>A boss exists and its destruction has not started; the menus show the boss HUD meanwhile.</summary>
    public bool BossIsOn => boss is not null && !bossDestroyRoutine.IsRunning;

    /// <summary>Sets the kill count the next boss waits for.</summary>
    public void SetNextBossKillCount() => Counters.nextBossKillCount = WaveRules.NextBossKillCount(mode, Counters.stagesCleared);

    /// <summary>The type of the next boss: the boss-rush order, or a draw among the level's bosses.</summary>
    public int ChooseBossType()
    {
        if (mode == GameMode.BossRush)
            return WaveRules.NextBossRushBoss(variables.bossSpawnOrder, ref Counters.bossRushCounter, ref Counters.stageDifficultyMultiplier, variables.bossRushDifficultyIncrease);
        variables.GetRandomBoss(Counters.lastBoss, out int type);
        return type;
    }

    /// <summary>Brings the boss of the stage ahead of the player at local x <paramref name="px"/>.</summary>
    public Enemy SpawnBoss(float px)
    {
        EnsureEnemyCounters();
        Menus.SetBossHudVisible(true);
        int type = ChooseBossType();
        var b = new Enemy { settings = variables.enemies[type], typeIndex = type };
        Counters.lastBoss = type;
        if (type >= 0 && type < enemyCountByType.Length) enemyCountByType[type]++;
        boss = b;

        float x = px + BossSpawnAhead;
        var vehicle = CreateEnemyVehicle(b, new Vec3(x, SurfaceLocalY(x) + 2f, 0f));
        vehicle.healthBarBase?.SetActive(false);
        vehicle.SetHealthBar(Menus.BossHealthBar, Menus.BossHealthBarBase, true);
        StartEnemyLogic(b, vehicle);
        Menus.SetBossName(LocManager.Get(b.settings.name));
        StartRoutine(BossIntro(vehicle));
        return b;
    }

    /// <summary>The name of the boss intro's hold on game time.</summary>
    public const string BossIntroFreeze = "boss intro";

    /// <summary>The boss's entrance: the camera swings to it, the game freezes while its name sweeps in, then play goes on.</summary>
    public IEnumerator BossIntro(Vehicle bossVehicle)
    {
        MusicManager.SetToBossMusic();
        var menus = Menus;
        var p0 = menus.BossNameRestPosition;
        float s0 = menus.BossNameRestScale, s1 = 1.2f * s0;
        float w = menus.ScreenWidth;
        var a = new Vec2(p0.X + 2f * w, p0.Y - 250f);
        var b = new Vec2(p0.X - 250f, p0.Y - 250f);
        menus.SetBossNamePlacement(a, s1);
        menus.SetBossBarFrameVisible(false);

        yield return Wait.Realtime(1f);
        menus.SetNormalHudVisible(false);
        if (!bossVehicle.IsDestroyed) cameraFollowTransform = (bossVehicle.cameraFollowTransform ?? bossVehicle.GameObject).Transform;

        yield return Wait.Realtime(1.5f);
        menus.SetTotalCoinsActive(false);
        menus.SetGameAudioTo(-80f);
        var clock = PlayClock.Of(Runtime);
        clock.Freeze(BossIntroFreeze);

        yield return NameSweep(a, b, s1, s1);
        yield return Wait.Realtime(1.5f);
        // a pause taken meanwhile keeps the game silent and still
        if (!clock.Paused) menus.SetGameAudioTo(0f);
        clock.Thaw(BossIntroFreeze);

        yield return NameSweep(b, p0, s1, s0);
        yield return Wait.Realtime(0.5f);
        menus.SetBossNamePlacement(p0, s0);
        FollowPlayer();
        // the HUD comes back over the game, not over the pause screen
        while (clock.Paused) yield return null;
        menus.SetNormalHudVisible(true);
        menus.SetBossBarFrameVisible(true);
        if (menus.BossHealthBar?.GetComponent<Vantorra.Engine.Widgets.Image>() is { } fill) fill.FillAmount = 0f;
        // the coin counter belongs to the adventure's HUD only
        menus.SetTotalCoinsActive(mode == GameMode.Adventure);
    }

    private IEnumerator NameSweep(Vec2 from, Vec2 to, float fromScale, float toScale)
    {
        float t = 0f;
        while (true)
        {
            float e = MathUtil.Clamp01(Easing.Evaluate(Ease.InOutCirc, MathUtil.Clamp01(2f * t)));
            Menus.SetBossNamePlacement(Vec2.Lerp(from, to, e), fromScale + (toScale - fromScale) * e);
            if (t >= 0.5f) yield break;
            yield return null;
            t += Runtime.Time.UnscaledDeltaTime;
        }
    }

    /// <summary>The camera goes back to the player's tank.</summary>
    public void FollowPlayer()
    {
        var p = playerTankContainer;
        cameraFollowTransform = p is null || p.IsDestroyed ? null : (p.cameraFollowTransform ?? p.GameObject).Transform;
    }

    /// <summary>The boss is destroyed: score, the stage counted, the reward, and the next stage's waves.</summary>
    public IEnumerator DestroyBoss()
    {
        var b = boss;
        if (b is null) yield break;
        var type = b.settings;
        Counters.AddScore(type.scoreReward);
        Counters.ClearStage(mode, variables);

        var vehicle = b.vehicleContainer;
        if (vehicle is not null && !vehicle.IsDestroyed)
        {
            cameraFollowTransform = (vehicle.cameraFollowTransform ?? vehicle.GameObject).Transform;
            vehicle.LogicRoutine.Stop();
            if (type.achievement != AchievementID.None) PlayerDataManager.Services.ReportAchievement(type.achievement);
            vehicle.SetHealthBar(null, null, false);
            DestroyVehicle(vehicle, variables.EvaluateDeathForceFactor(vehicle.CurrentHealth), true);
            vehicle.StopAllRoutines();
        }
        LowerTypeCount(b.typeIndex);

        int coins = variables.levels.Count > 0 ? WaveRules.StageRewardCoins(mode, variables, variables.SelectedLevel, Counters.stagesCleared) : 0;
        yield return StartRoutine(Rewards.RewardRoutine(coins));

        Counters.spawnCount = 0;
        SetNextBossKillCount();

        boss = null;
        spawnPositions.Clear();
        var player = playerTankContainer;
        float px = player is null || player.IsDestroyed ? 0f : ToLocal(player.Transform.Position).X;
        spawnPositions.Add(variables.GetRandomEnemySpawnOffset(px + variables.spawnRadius + 5f));

        FollowPlayer();
        if (player is null || player.CurrentHealth <= 0f) Menus.SetAllInactive();
        Menus.SetBossHudVisible(false);
        bossDestroyRoutine = RoutineHandle.None;
    }

    /// <summary>Waits while a boss's destruction (and its reward panel) is still running; the end of a run waits for it.</summary>
    public IEnumerator WaitForBossDestruction()
    {
        while (bossDestroyRoutine.IsRunning) yield return null;
    }

    /// <summary>
    /// Steps 16 to 17 of a run's end after the player's tank is destroyed: wait for a running boss
    /// destruction, then two seconds, then offer the revive.
    /// </summary>
    public IEnumerator BeforeReviveOffer()
    {
        yield return WaitForBossDestruction();
        yield return Wait.Seconds(2f);
        Menus.SetActiveRevive();
    }
}
