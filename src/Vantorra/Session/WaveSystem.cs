using System.Collections;
using System.Numerics;
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Player;
using Vantorra.Services;
using Vantorra.Vehicles;

namespace Vantorra.Session;

/// <summary>
/// Enemy waves and the boss: spawn points laid out ahead of the player, groups and coin rows at
/// them, the per-frame upkeep of the live enemies and the start of each enemy's behaviour; the
/// kill threshold of each stage, the boss's choice, spawn and intro, and its destruction with
/// the stage reward. In the boss rush, bosses come in the configured order with the difficulty
/// rising each time the order starts over.
/// </summary>
public sealed class WaveSystem
{
    private readonly TankGame game;

    public WaveSystem(TankGame game) => this.game = game;

    /// <summary>Live enemies.</summary>
    public readonly List<Enemy> enemies = new();
    /// <summary>Enemy spawn points laid out ahead of the player (local x).</summary>
    public readonly List<float> spawnPositions = new();
    /// <summary>The last wave step laid out coins, so the next brings enemies.</summary>
    public bool JustSpawnedCoins { get; set; }
    /// <summary>Set while a boss's destruction routine runs; the run's end waits for it.</summary>
    public RoutineHandle bossDestroyRoutine;

    /// <summary>Live enemies per enemy type index.</summary>
    public int[] enemyCountByType = Array.Empty<int>();
    public GameObject? coinParent;

    /// <summary>Makes sure the per-type counters fit the configuration.</summary>
    public void EnsureEnemyCounters()
    {
        int n = game.variables?.enemies.Count ?? 0;
        if (enemyCountByType.Length != n) Array.Resize(ref enemyCountByType, n);
    }

    private void LowerTypeCount(int typeIndex)
    {
        if (typeIndex >= 0 && typeIndex < enemyCountByType.Length && enemyCountByType[typeIndex] > 0) enemyCountByType[typeIndex]--;
    }

    /// <summary>Lays the first spawn point of a run (the session start calls it once the tank is placed).</summary>
    public void PlaceFirstSpawnPoint()
    {
        spawnPositions.Clear();
        game.Counters.spawnCount = 0;
        spawnPositions.Add(game.variables.GetRandomEnemySpawnOffset(0f) + 10f);
    }

    /// <summary>
    /// Upkeep of the enemy list: drops entries whose vehicle is gone and refreshes the others'
    /// health displays. An enemy left far behind the player (one that drove or flew on after the
    /// player passed it) is cleared away without reward, so that it cannot hold back the boss,
    /// which waits for every enemy to be gone.
    /// </summary>
    public void EnemyListUpkeep()
    {
        float? behind = game.LeftBehindLimit();
        for (int i = enemies.Count - 1; i >= 0; i--)
        {
            var e = enemies[i];
            if (e.vehicleContainer is not { } v || v.IsDestroyed || !GameObject.IsAlive(v.GameObject))
            {
                LowerTypeCount(e.typeIndex);
                enemies.RemoveAt(i);
                continue;
            }
            if (behind is float limit && v.CurrentHealth > 0f && game.ToLocal(v.Transform.Position).X < limit)
            {
                GameObject.Destroy(v.GameObject);
                LowerTypeCount(e.typeIndex);
                enemies.RemoveAt(i);
                continue;
            }
            v.SetHealth();
        }

        // a boss whose machine is gone without being destroyed by the fight (cleared away) is
        // forgotten, so that the stage brings another instead of waiting for it for ever
        if (boss is { } b && !bossDestroyRoutine.IsRunning && (b.vehicleContainer is not { } bv || bv.IsDestroyed || !GameObject.IsAlive(bv.GameObject)))
        {
            LowerTypeCount(b.typeIndex);
            boss = null;
            game.Menus.SetBossHudVisible(false);
        }
    }

    /// <summary>Every frame outside the arena: the dead are destroyed and paid for, waves spawn, and at the threshold the boss comes.</summary>
    public void UpdateEnemies()
    {
        EnsureEnemyCounters();
        for (int i = enemies.Count - 1; i >= 0; i--)
        {
            var e = enemies[i];
            var v = e.vehicleContainer;
            if (v is null || v.IsDestroyed || v.CurrentHealth > 0f) continue;
            game.DestroyVehicle(v, game.variables.EvaluateDeathForceFactor(v.CurrentHealth));
            v.StopAllRoutines();
            game.Counters.AddScore(e.settings.scoreReward);
            game.Counters.enemiesKilled++;
            LowerTypeCount(e.typeIndex);
            enemies.RemoveAt(i);
        }

        if (boss is { } b && b.vehicleContainer is { } bv && !bv.IsDestroyed)
        {
            if (bv.CurrentHealth <= 0f && !bossDestroyRoutine.IsRunning) bossDestroyRoutine = game.StartRoutine(DestroyBoss());
            return;
        }

        var player = game.playerTankContainer;
        if (!TankGame.Running || player is null || player.IsDestroyed || !GameObject.IsAlive(player.GameObject)) return;
        float px = game.ToLocal(player.Transform.Position).X;

        if (game.Counters.enemiesKilled < game.Counters.nextBossKillCount)
        {
            bool coins = JustSpawnedCoins;
            int used = game.Counters.spawnCount;
            var step = WaveRules.Step(game.variables, spawnPositions, ref used, ref coins, px, game.Counters.enemiesKilled, game.Counters.nextBossKillCount, enemies.Count, static () => GameRandom.Value);
            game.Counters.spawnCount = used;
            JustSpawnedCoins = coins;
            switch (step.action)
            {
                case WaveAction.Coins:
                    SpawnCoins(step.position, step.count);
                    break;
                case WaveAction.Enemies:
                    game.StartRoutine(SpawnEnemies(step.count, step.position));
                    break;
            }
        }
        else if (enemies.Count == 0 && boss is null)
        {
            SpawnBoss(px);
        }
    }

    /// <summary>Coins picked up or left behind, put away to be laid out again.</summary>
    private readonly Stack<Coin> spareCoins = new(32);

    /// <summary>Coins waiting in the spare stack (for tests).</summary>
    public int SpareCoinCount => spareCoins.Count;

    /// <summary>A row of coins on the ground from <paramref name="pos"/> on.</summary>
    public void SpawnCoins(float pos, int count)
    {
        if (coinParent is null || coinParent.IsDestroyed) coinParent = new GameObject("Coins", game.Transform);
        for (int i = 0; i < count; i++)
        {
            float x = pos + game.variables.coinExtraSpacing * i;
            var local = new Vec3(x, game.SurfaceLocalY(x) + 0.5f, 0f);
            var coin = TakeCoin(coinParent);
            coin.Transform.LocalPosition = local;
            coin.GameObject.SetActive(true);
        }
    }

    /// <summary>A spare coin made ready under <paramref name="parent"/> (still inactive), or a new one from the template.</summary>
    private Coin TakeCoin(GameObject parent)
    {
        while (spareCoins.Count > 0)
        {
            var spare = spareCoins.Pop();
            if (spare.IsDestroyed || !GameObject.IsAlive(spare.GameObject)) continue;
            if (spare.Transform.Parent != parent.Transform) spare.Transform.SetParent(parent.Transform, false);
            spare.ResetForReuse();
            return spare;
        }
        var go = CoinTemplate.Ensure().Instantiate(Vec3.Zero, Quaternion.Identity, parent.Transform);
        go.SetActive(false);
        return go.GetComponent<Coin>() ?? throw new InvalidOperationException("the coin template has no coin");
    }

    /// <summary>Puts a coin away: it leaves the run until it is laid out again.</summary>
    public void ReturnCoin(Coin coin)
    {
        if (coin.IsDestroyed || !GameObject.IsAlive(coin.GameObject) || !coin.GameObject.ActiveSelf) return;
        coin.GameObject.SetActive(false);
        spareCoins.Push(coin);
    }

    /// <summary>Spawns a group, one enemy a frame, spaced along x from <paramref name="pos"/>.</summary>
    public IEnumerator SpawnEnemies(int enemyCount, float pos)
    {
        for (int i = 0; i < enemyCount; i++)
        {
            JustSpawnedCoins = false;
            EnsureEnemyCounters();
            var type = game.variables.GetRandomEnemy(game.Counters.enemiesSpawned, enemyCountByType, out int typeIndex);
            var enemy = new Enemy { settings = type, typeIndex = typeIndex };
            if (typeIndex >= 0 && typeIndex < enemyCountByType.Length) enemyCountByType[typeIndex]++;

            float x = pos + game.variables.extraTankSpacing * i;
            var vehicle = CreateEnemyVehicle(enemy, new Vec3(x, game.SurfaceLocalY(x) + 2f, 0f));
            StartEnemyLogic(enemy, vehicle);
            enemies.Add(enemy);
            game.Counters.enemiesSpawned++;
            yield return null;
        }
    }

    /// <summary>Creates an enemy's or a boss's vehicle under the controller, armed and scaled to the stage's difficulty.</summary>
    public Vehicle CreateEnemyVehicle(Enemy enemy, Vec3 localPosition)
    {
        var type = enemy.settings;
        var template = Prefabs.Get(type.prefab);
        if (template is null)
        {
            EnemyTemplates.RegisterAll(game.variables);
            template = Prefabs.Get(type.prefab) ?? throw new InvalidOperationException($"no template \"{type.prefab}\" for enemy type {type.name}");
        }
        var go = template.Instantiate(Vec3.Zero, Quaternion.Identity, game.Transform);
        go.Transform.LocalPosition = localPosition;
        var vehicle = go.GetComponent<Vehicle>() ?? throw new InvalidOperationException($"template \"{type.prefab}\" has no vehicle on its root");
        enemy.vehicleContainer = vehicle;
        vehicle.variables = game.variables;
        var level = game.variables.levels.Count > 0 ? game.variables.SelectedLevel : null;
        vehicle.SetHat(level?.hat ?? HatType.Normal);
        vehicle.BulletDef = type.bullet;
        vehicle.Enemy = enemy;
        vehicle.BulletTypeIndex = game.variables.tanks.Length + enemy.typeIndex;
        if (level is not null) vehicle.SetDustColors(level.dustColors);
        vehicle.Stats = WaveRules.ScaledStats(type.stats, game.Counters.stageDifficultyMultiplier);
        if (vehicle is Helicopter heli) heli.surroundings = game;
        return vehicle;
    }

    /// <summary>
    /// Prepares the waves of a new run: the boss threshold, the per-type counters and the coins'
    /// parent under the controller.
    /// </summary>
    public void SetUp()
    {
        SetNextBossKillCount();
        EnsureEnemyCounters();
        coinParent ??= new GameObject("Coins", game.Transform);
    }

    /// <summary>The coins with their parent, the boss's vehicle and every live enemy's vehicle go.</summary>
    public void Clear()
    {
        if (coinParent is { } coins && GameObject.IsAlive(coins)) GameObject.Destroy(coins);
        coinParent = null;
        spareCoins.Clear();

        if (boss is { } b)
        {
            if (b.vehicleContainer is { } bv && !bv.IsDestroyed) GameObject.Destroy(bv.GameObject);
            boss = null;
        }
        foreach (var e in enemies)
            if (e.vehicleContainer is { } v && !v.IsDestroyed) GameObject.Destroy(v.GameObject);
        enemies.Clear();
        Array.Clear(enemyCountByType);
    }

    /// <summary>Starts an enemy's behaviour on its vehicle, so that it ends with the vehicle.</summary>
    public void StartEnemyLogic(Enemy enemy, Vehicle vehicle)
        => vehicle.LogicRoutine = vehicle.StartRoutine(EnemyBrain.Run(enemy, new VehiclePilot(game, vehicle, enemy), game.variables));

    /// <summary>The enemy a vehicle belongs to (a live enemy or the boss), or none for the player's and the arena's tanks.</summary>
    public Enemy? EnemyOf(Vehicle vehicle)
    {
        if (vehicle.Enemy is { } own) return own;
        if (boss?.vehicleContainer == vehicle) return boss;
        foreach (var e in enemies)
            if (e.vehicleContainer == vehicle) return e;
        return null;
    }

    /// <summary>An enemy's view of the run, answered from its vehicle and the session.</summary>
    private sealed class VehiclePilot : IEnemyPilot
    {
        private readonly TankGame game;
        private readonly Vehicle vehicle;
        private readonly Enemy enemy;

        public VehiclePilot(TankGame game, Vehicle vehicle, Enemy enemy)
        {
            this.game = game;
            this.vehicle = vehicle;
            this.enemy = enemy;
        }

        private Vehicle? Player => game.playerTankContainer is { } p && !p.IsDestroyed && GameObject.IsAlive(p.GameObject) ? p : null;

        public bool PlayerPresent => Player is { } p && p.CurrentHealth > 0f;
        public bool PlayerHasHealth => Player is { } p && p.CurrentHealth > 0f;
        public float PlayerX => Player is { } p ? game.ToLocal(p.Transform.Position).X : 0f;
        public float EnemyX => game.ToLocal(vehicle.Transform.Position).X;
        public Vec3 PlayerWorld => Player?.Transform.Position ?? Vec3.Zero;
        public Vec3 EnemyWorld => vehicle.Transform.Position;
        public float Acceleration => vehicle.Stats.acceleration;
        public void SetSpeed(float speed, float movement)
        {
            // the drive speed also turns the sprockets and rollers
            vehicle.Speed = speed;
            vehicle.SetSpeed(speed, movement);
        }
        public bool GunBusy => vehicle.BulletRoutine.IsRunning || vehicle.FlameRoutine.IsRunning || vehicle.LightningRoutine.IsRunning;
        public void Shoot() => vehicle.Shoot(true);
        public void PlaySound(string name) => game.PlayOneShot(name, vehicle.Transform.Position);

        public void StartAimSound()
        {
            if (vehicle.audioSourceAimSound is { } s && !s.IsDestroyed) s.Play();
        }

        public void StopAimSound()
        {
            if (vehicle.audioSourceAimSound is { } s && !s.IsDestroyed) s.Stop();
        }

        public Quaternion HullRotation => vehicle.Transform.Rotation;
        public bool HasTurret => vehicle.turret is { } t && GameObject.IsAlive(t);

        public Quaternion TurretRotation
        {
            get => vehicle.turret?.Transform.Rotation ?? Quaternion.Identity;
            set
            {
                if (vehicle.turret is { } t && GameObject.IsAlive(t)) t.Transform.Rotation = value;
            }
        }

        public Vec3 MuzzlePosition => (vehicle.turretMarker is { } m && GameObject.IsAlive(m) ? m : vehicle.GameObject).Transform.Position;

        public float PredictMiss(BulletDefinition bullet, Vec3 start, Vec3 direction)
            => game.PredictTrajectory(bullet, start, direction);

        public float FrameTime => Time.DeltaTime;

        public override string ToString() => $"pilot of {enemy.settings.name}";
    }

    /// <summary>How far ahead of the player a boss arrives.</summary>
    public const float BossSpawnAhead = 30f;

    /// <summary>The current boss, if any.</summary>
    public Enemy? boss;
    /// <summary>A boss exists and its destruction has not started; the menus show the boss HUD meanwhile.</summary>
    public bool BossIsOn => boss is not null && !bossDestroyRoutine.IsRunning;

    /// <summary>Sets the kill count the next boss waits for.</summary>
    public void SetNextBossKillCount() => game.Counters.nextBossKillCount = WaveRules.NextBossKillCount(TankGame.mode, game.Counters.stagesCleared);

    /// <summary>The type of the next boss: the boss-rush order, or a draw among the level's bosses.</summary>
    public int ChooseBossType()
    {
        if (TankGame.mode == GameMode.BossRush)
            return WaveRules.NextBossRushBoss(game.variables.bossSpawnOrder, ref game.Counters.bossRushCounter, ref game.Counters.stageDifficultyMultiplier, game.variables.bossRushDifficultyIncrease);
        game.variables.GetRandomBoss(game.Counters.lastBoss, out int type);
        return type;
    }

    /// <summary>Brings the boss of the stage ahead of the player at local x <paramref name="px"/>.</summary>
    public Enemy SpawnBoss(float px)
    {
        EnsureEnemyCounters();
        game.Menus.SetBossHudVisible(true);
        int type = ChooseBossType();
        var b = new Enemy { settings = game.variables.enemies[type], typeIndex = type };
        game.Counters.lastBoss = type;
        if (type >= 0 && type < enemyCountByType.Length) enemyCountByType[type]++;
        boss = b;

        float x = px + BossSpawnAhead;
        var vehicle = CreateEnemyVehicle(b, new Vec3(x, game.SurfaceLocalY(x) + 2f, 0f));
        vehicle.healthBarBase?.SetActive(false);
        vehicle.SetHealthBar(game.Menus.BossHealthBar, game.Menus.BossHealthBarBase, true);
        StartEnemyLogic(b, vehicle);
        game.Menus.SetBossName(LocManager.Get(b.settings.name));
        game.StartRoutine(BossIntro(vehicle));
        return b;
    }

    /// <summary>The name of the boss intro's hold on game time.</summary>
    public const string BossIntroFreeze = "boss intro";

    /// <summary>The boss's entrance: the camera swings to it, the game freezes while its name sweeps in, then play goes on.</summary>
    public IEnumerator BossIntro(Vehicle bossVehicle)
    {
        MusicManager.SetToBossMusic();
        var menus = game.Menus;
        var p0 = menus.BossNameRestPosition;
        float s0 = menus.BossNameRestScale, s1 = 1.2f * s0;
        float w = menus.ScreenWidth;
        var a = new Vec2(p0.X + 2f * w, p0.Y - 250f);
        var b = new Vec2(p0.X - 250f, p0.Y - 250f);
        menus.SetBossNamePlacement(a, s1);
        menus.SetBossBarFrameVisible(false);

        yield return Wait.Realtime(1f);
        menus.SetNormalHudVisible(false);
        if (!bossVehicle.IsDestroyed) game.Rig.Follow(bossVehicle);

        yield return Wait.Realtime(1.5f);
        menus.SetTotalCoinsActive(false);
        menus.SetGameAudioTo(-80f);
        var clock = PlayClock.Of(game.Runtime);
        clock.Freeze(BossIntroFreeze);

        yield return NameSweep(a, b, s1, s1);
        yield return Wait.Realtime(1.5f);
        // a pause taken meanwhile keeps the game silent and still
        if (!clock.Paused) menus.SetGameAudioTo(0f);
        clock.Thaw(BossIntroFreeze);

        yield return NameSweep(b, p0, s1, s0);
        yield return Wait.Realtime(0.5f);
        menus.SetBossNamePlacement(p0, s0);
        game.Rig.FollowPlayer();
        // the HUD comes back over the game, not over the pause screen
        while (clock.Paused) yield return null;
        menus.SetNormalHudVisible(true);
        menus.SetBossBarFrameVisible(true);
        if (menus.BossHealthBar?.GetComponent<Vantorra.Engine.Widgets.Image>() is { } fill) fill.FillAmount = 0f;
        // the coin counter belongs to the adventure's HUD only
        menus.SetTotalCoinsActive(TankGame.mode == GameMode.Adventure);
    }

    private IEnumerator NameSweep(Vec2 from, Vec2 to, float fromScale, float toScale)
    {
        float t = 0f;
        while (true)
        {
            float e = MathUtil.Clamp01(Easing.Evaluate(Ease.InOutCirc, MathUtil.Clamp01(2f * t)));
            game.Menus.SetBossNamePlacement(Vec2.Lerp(from, to, e), fromScale + (toScale - fromScale) * e);
            if (t >= 0.5f) yield break;
            yield return null;
            t += game.Runtime.Time.UnscaledDeltaTime;
        }
    }

    /// <summary>The boss is destroyed: score, the stage counted, the reward, and the next stage's waves.</summary>
    public IEnumerator DestroyBoss()
    {
        var b = boss;
        if (b is null) yield break;
        var type = b.settings;
        game.Counters.AddScore(type.scoreReward);
        var levels = game.variables.levels;
        TankAnalytics.StageCleared(levels[Math.Clamp(TankGame.SelectedLevel, 0, levels.Count - 1)].name, game.Counters.stagesCleared, game.Counters.score, game.playerTank?.name ?? "");
        game.Counters.ClearStage(TankGame.mode, game.variables);

        var vehicle = b.vehicleContainer;
        Vec3? bossAt = null;
        if (vehicle is not null && !vehicle.IsDestroyed)
        {
            bossAt = vehicle.Transform.Position;
            game.Rig.Follow(vehicle);
            vehicle.LogicRoutine.Stop();
            if (type.achievement != AchievementID.None) PlayerDataManager.Services.ReportAchievement(type.achievement);
            vehicle.SetHealthBar(null, null, false);
            game.DestroyVehicle(vehicle, game.variables.EvaluateDeathForceFactor(vehicle.CurrentHealth), true);
            vehicle.StopAllRoutines();
        }
        LowerTypeCount(b.typeIndex);

        int coins = game.variables.levels.Count > 0 ? WaveRules.StageRewardCoins(TankGame.mode, game.variables, game.variables.SelectedLevel, game.Counters.stagesCleared) : 0;
        yield return game.StartRoutine(game.Rewards.RewardRoutine(coins));

        // the booster comes back for the next stage; in the adventure a repair pack drops where the boss fell
        game.SetPlayerBooster();
        game.Counters.spawnCount = 0;
        SetNextBossKillCount();
        if (TankGame.mode == GameMode.Adventure && bossAt is Vec3 at) game.DropRepairPack(at);

        boss = null;
        spawnPositions.Clear();
        var player = game.playerTankContainer;
        float px = player is null || player.IsDestroyed ? 0f : game.ToLocal(player.Transform.Position).X;
        spawnPositions.Add(game.variables.GetRandomEnemySpawnOffset(px + game.variables.spawnRadius + 5f));

        game.Rig.FollowPlayer();
        if (player is null || player.CurrentHealth <= 0f) game.Menus.SetAllInactive();
        game.Menus.SetBossHudVisible(false);
        bossDestroyRoutine = RoutineHandle.None;
    }
}
