using System.Collections;
using System.Numerics;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Player;
using Vantorra.Vehicles;

namespace Vantorra.Session;

/// <summary>
/// Enemy waves: spawn points laid out ahead of the player, groups and coin rows at them, the
/// per-frame upkeep of the live enemies and the start of each enemy's behaviour.
/// </summary>
public sealed partial class TankGame : IFlightSurroundings
{
    /// <summary>Live enemies per enemy type index.</summary>
    public int[] enemyCountByType = Array.Empty<int>();
    public GameObject? coinParent;

    /// <summary>The menu operations of the run; none until the menus hand theirs over.</summary>
    public ISessionMenus Menus { get; set; } = NoSessionMenus.Instance;

    /// <summary>Booster-card operations of the player data for the stage reward; none leaves rewards at coins.</summary>
    public static IBoosterRewards? BoosterRewards { get; set; }

    /// <summary>A position relative to the controller (the session's origin).</summary>
    public Vec3 ToLocal(Vec3 world) => Transform.InverseTransformPoint(world);

    /// <summary>Local y of the surface at local x, for placing things on the ground.</summary>
    public float SurfaceLocalY(float x) => GetGroundHeight(x) + GroundHolderY;

    /// <summary>Makes sure the per-type counters fit the configuration.</summary>
    private void EnsureEnemyCounters()
    {
        int n = variables?.enemies.Count ?? 0;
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
        Counters.spawnCount = 0;
        spawnPositions.Add(variables.GetRandomEnemySpawnOffset(0f) + 10f);
    }

    /// <summary>How far behind the view an enemy that the player has left behind is cleared away.</summary>
    public const float LeftBehindMargin = 20f;

    /// <summary>
    /// Upkeep of the enemy list: drops entries whose vehicle is gone and refreshes the others'
    /// health displays. An enemy left far behind the player (one that drove or flew on after the
    /// player passed it) is cleared away without reward, so that it cannot hold back the boss,
    /// which waits for every enemy to be gone.
    /// </summary>
    public void EnemyListUpkeep()
    {
        float? behind = LeftBehindLimit();
        for (int i = enemies.Count - 1; i >= 0; i--)
        {
            var e = enemies[i];
            if (e.vehicleContainer is not { } v || v.IsDestroyed || !GameObject.IsAlive(v.GameObject))
            {
                LowerTypeCount(e.typeIndex);
                enemies.RemoveAt(i);
                continue;
            }
            if (behind is float limit && v.CurrentHealth > 0f && ToLocal(v.Transform.Position).X < limit)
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
            Menus.SetBossHudVisible(false);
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
            DestroyVehicle(v, variables.EvaluateDeathForceFactor(v.CurrentHealth));
            v.StopAllRoutines();
            Counters.AddScore(e.settings.scoreReward);
            Counters.enemiesKilled++;
            LowerTypeCount(e.typeIndex);
            enemies.RemoveAt(i);
        }

        if (boss is { } b && b.vehicleContainer is { } bv && !bv.IsDestroyed)
        {
            if (bv.CurrentHealth <= 0f && !bossDestroyRoutine.IsRunning) bossDestroyRoutine = StartRoutine(DestroyBoss());
            return;
        }

        var player = playerTankContainer;
        if (!Running || player is null || player.IsDestroyed || !GameObject.IsAlive(player.GameObject)) return;
        float px = ToLocal(player.Transform.Position).X;

        if (Counters.enemiesKilled < Counters.nextBossKillCount)
        {
            bool coins = JustSpawnedCoins;
            int used = Counters.spawnCount;
            var step = WaveRules.Step(variables, spawnPositions, ref used, ref coins, px, Counters.enemiesKilled, Counters.nextBossKillCount, enemies.Count, static () => GameRandom.Value);
            Counters.spawnCount = used;
            JustSpawnedCoins = coins;
            switch (step.action)
            {
                case WaveAction.Coins:
                    SpawnCoins(step.position, step.count);
                    break;
                case WaveAction.Enemies:
                    StartRoutine(SpawnEnemies(step.count, step.position));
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
        if (coinParent is null || coinParent.IsDestroyed) coinParent = new GameObject("Coins", Transform);
        for (int i = 0; i < count; i++)
        {
            float x = pos + variables.coinExtraSpacing * i;
            var local = new Vec3(x, SurfaceLocalY(x) + 0.5f, 0f);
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

    /// <summary>Local x behind which things the player has passed are cleared away, or none without a live player.</summary>
    public float? LeftBehindLimit()
    {
        var player = playerTankContainer;
        return player is not null && !player.IsDestroyed && variables is not null
            ? ToLocal(player.Transform.Position).X - variables.screenWidth - variables.cameraOffset - LeftBehindMargin
            : null;
    }

    /// <summary>Spawns a group, one enemy a frame, spaced along x from <paramref name="pos"/>.</summary>
    public IEnumerator SpawnEnemies(int enemyCount, float pos)
    {
        for (int i = 0; i < enemyCount; i++)
        {
            JustSpawnedCoins = false;
            EnsureEnemyCounters();
            var type = variables.GetRandomEnemy(Counters.enemiesSpawned, enemyCountByType, out int typeIndex);
            var enemy = new Enemy { settings = type, typeIndex = typeIndex };
            if (typeIndex >= 0 && typeIndex < enemyCountByType.Length) enemyCountByType[typeIndex]++;

            float x = pos + variables.extraTankSpacing * i;
            var vehicle = CreateEnemyVehicle(enemy, new Vec3(x, SurfaceLocalY(x) + 2f, 0f));
            StartEnemyLogic(enemy, vehicle);
            enemies.Add(enemy);
            Counters.enemiesSpawned++;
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
            EnemyTemplates.RegisterAll(variables);
            template = Prefabs.Get(type.prefab) ?? throw new InvalidOperationException($"no template \"{type.prefab}\" for enemy type {type.name}");
        }
        var go = template.Instantiate(Vec3.Zero, Quaternion.Identity, Transform);
        go.Transform.LocalPosition = localPosition;
        var vehicle = go.GetComponent<Vehicle>() ?? throw new InvalidOperationException($"template \"{type.prefab}\" has no vehicle on its root");
        enemy.vehicleContainer = vehicle;
        vehicle.variables = variables;
        var level = variables.levels.Count > 0 ? variables.SelectedLevel : null;
        vehicle.SetHat(level?.hat ?? HatType.Normal);
        vehicle.BulletDef = type.bullet;
        vehicle.Enemy = enemy;
        vehicle.BulletTypeIndex = variables.tanks.Length + enemy.typeIndex;
        if (level is not null) vehicle.SetDustColors(level.dustColors);
        vehicle.Stats = WaveRules.ScaledStats(type.stats, Counters.stageDifficultyMultiplier);
        if (vehicle is Helicopter heli) heli.surroundings = this;
        return vehicle;
    }

    /// <summary>Starts an enemy's behaviour on its vehicle, so that it ends with the vehicle.</summary>
    public void StartEnemyLogic(Enemy enemy, Vehicle vehicle)
        => vehicle.LogicRoutine = vehicle.StartRoutine(EnemyBrain.Run(enemy, new VehiclePilot(this, vehicle, enemy), variables));

    /// <summary>The enemy a vehicle belongs to (a live enemy or the boss), or none for the player's and the arena's tanks.</summary>
    public Enemy? EnemyOf(Vehicle vehicle)
    {
        if (vehicle.Enemy is { } own) return own;
        if (boss?.vehicleContainer == vehicle) return boss;
        foreach (var e in enemies)
            if (e.vehicleContainer == vehicle) return e;
        return null;
    }

    Vec3? IFlightSurroundings.PlayerTank =>
        playerTankContainer is { } p && !p.IsDestroyed && GameObject.IsAlive(p.GameObject) ? p.Transform.Position : null;

    float IFlightSurroundings.GroundWorldY(float worldX)
    {
        var local = ToLocal(new Vec3(worldX, 0f, 0f));
        return Transform.TransformPoint(new Vec3(local.X, SurfaceLocalY(local.X), 0f)).Y;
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
        public void PlaySound(string name) => game.PlaySound(name, vehicle.Transform.Position);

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
}
