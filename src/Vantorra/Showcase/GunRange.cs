using System.Collections;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Rendering;
using Vantorra.Player;
using Vantorra.Session;
using Vantorra.Session.Levels;
using Vantorra.Vehicles;

namespace Vantorra.Showcase;

/// <summary>
/// A look at one gun without a run: on flat summer ground a player's tank fires its gun at a
/// target tank (two for the lightning gun, so the beam can jump) over and over. Used to check
/// the look and feel of every gun and its effects.
/// </summary>
internal sealed class GunRange : Component
{
    public const string SceneName = "Gun Range";
    public const float TargetX = 11f;

    public int tankIndex;
    public string? replaceScene;
    public Camera? mainCamera, backgroundCamera;
    public TankGame? game;
    public TankContainer? shooter;
    private SessionTerrain? terrain;
    private float clock;

    /// <summary>Registers the range for a tank of the configuration (its gun is the one shown).</summary>
    public static void Register(Runtime rt, int tankIndex, string? replaceScene = null)
    {
        LevelScenes.Register(rt, Content.Shipped.Variables.adventureGenerationSettings.groundHeight);
        rt.Scenes.Register(SceneName, _ => Build(tankIndex, replaceScene));
    }

    private static IEnumerator? Build(int tankIndex, string? replaceScene)
    {
        var go = new GameObject(SceneName);
        go.SetActive(false);
        var range = go.AddComponent<GunRange>();
        range.tankIndex = tankIndex;
        range.replaceScene = replaceScene;

        var bg = new GameObject("Background Camera", go.Transform);
        bg.Transform.Position = new Vec3(0f, 0f, -10f);
        range.backgroundCamera = bg.AddComponent<Camera>();
        range.backgroundCamera.OrthographicSize = 6.75f;
        var main = new GameObject("Main Camera", go.Transform) { Tag = Camera.MainCameraTag };
        main.Transform.Position = new Vec3(TargetX * 0.5f, 2.5f, -10f);
        range.mainCamera = main.AddComponent<Camera>();
        range.mainCamera.OrthographicSize = 6.75f;
        LevelScenes.SetUpCameras(range.mainCamera, range.backgroundCamera);
        go.SetActive(true);
        return null;
    }

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        if (replaceScene is not null && Runtime.Scenes.GetLoaded(replaceScene) is not null) Runtime.Scenes.Unload(replaceScene);
        var variables = Content.Shipped.Variables;
        WeaponTemplates.RegisterAll();
        TankTemplates.RegisterAll(variables);
        Vehicle.ConfigSource = () => variables;
        PhysicsWorld.Of(Runtime).Gravity = new Vec2(0f, variables.levels[0].gravity);

        var flat = new List<Variables.Hill>();
        terrain = new SessionTerrain(() => flat, variables.adventureGenerationSettings);
        Theme? theme = null;
        yield return SessionTerrain.SwapLevelScene(Runtime.Scenes, -1, 0, t => theme = t);
        if (theme is null) yield break;
        backgroundCamera!.BackgroundColor = theme.skyColor;
        terrain.Backgrounds.lastCameraPos = mainCamera!.Transform.Position;
        terrain.SetTheme(theme, backgroundCamera.Transform, TargetX * 0.5f);
        float ground = terrain.SurfaceY(0f);

        var sessionObject = new GameObject("Game", Transform);
        sessionObject.SetActive(false);
        game = sessionObject.AddComponent<TankGame>();
        game.variables = variables;
        sessionObject.SetActive(true);
        game.Shells.BuildBulletPool();

        var tank = variables.tanks[Math.Clamp(tankIndex, 0, variables.tanks.Length - 1)];
        shooter = Place(tank, 0f, ground, PhysicsLayers.PlayerTank, facingLeft: false);
        game.playerTankContainer = shooter;

        // shell guns are aimed by the predictor, as the enemies aim: the gun mount is turned to
        // the angle whose shot comes down closest behind the target's front
        float targetX = tank.bullet.type == BulletType.Flame ? 6f : TargetX;
        if (tank.bullet.FiresShells && shooter.turretMarker is { } muzzle && shooter.Transform.FindDeep("GunMount") is { } mount)
        {
            yield return Wait.Seconds(0.3f);
            float rest = mount.LocalAngle, best = rest, bestError = float.MaxValue;
            int groundMask = LayerTable.Mask(PhysicsLayers.Ground);
            for (float a = -20f; a <= 70f; a += 0.5f)
            {
                mount.LocalAngle = a;
                float landing = game.PredictTrajectory(tank.bullet, muzzle.Transform.Position, muzzle.Transform.Right, groundMask);
                if (landing == TrajectoryPredictor.Miss) continue;
                float error = MathF.Abs(landing - (targetX + 0.3f));
                if (error < bestError) { bestError = error; best = a; }
            }
            mount.LocalAngle = bestError < float.MaxValue ? best : rest;
        }
        Target(variables, targetX, ground);
        if (tank.bullet.type == BulletType.Lightning) Target(variables, targetX + 6f, ground);

        // fire from 0.8 s on: single guns a shell every 2.5 s, the others held down
        float nextShot = 0.8f;
        bool single = tank.bullet.type is BulletType.Cannon or BulletType.Grenade;
        while (true)
        {
            if (replaceScene is not null && Runtime.Scenes.GetLoaded(replaceScene) is not null) Runtime.Scenes.Unload(replaceScene);
            if (replaceScene is not null && Runtime.Scenes.Find<ShowcaseOverlay>() is { } left)
            {
                GameObject.Destroy(left.GameObject);
                Runtime.GetSystem<Overlay>().Clear(); // what it had drawn over the screen
            }
            clock += Time.DeltaTime;
            bool hold = clock >= nextShot;
            if (single && hold) nextShot += 2.5f;
            shooter.Shoot(hold);
            yield return null;
        }
    }

    protected override void FixedUpdate() => game?.Shells.UpdateBullets();

    private void Target(Variables variables, float x, float ground)
    {
        var target = Place(variables.tanks[0], x, ground, PhysicsLayers.EnemyTankMain, facingLeft: true, turretHigh: true);
        target.Stats = new TankProgression.Stats(0f, 1f, 100000f, 0f, 0f, 0f);
        var enemy = new Enemy { settings = variables.enemies[0], vehicleContainer = target };
        target.Enemy = enemy;
        game!.enemies.Add(enemy);
    }

    /// <summary>A tank standing on the ground: a fixed hull body where the template brings none.</summary>
    private TankContainer Place(Tank tank, float x, float ground, int layer, bool facingLeft, bool turretHigh = false)
    {
        var t = PlayerTanks.SpawnPlayer(Transform, new Vec3(x, ground + 0.55f, -0.5f), tank, 0, 14, 14, 14,
            Content.Shipped.Variables, null, arena: false);
        if (facingLeft) PlayerTanks.FlipTank(t);
        t.GameObject.SetLayerRecursive(layer);
        if (t.GetComponent<Rigidbody2D>() is null)
        {
            var body = t.GameObject.AddComponent<Rigidbody2D>();
            body.BodyType = RigidbodyType2D.Kinematic;
        }
        if (t.GetComponentInChildren<Collider2D>() is null)
        {
            var hull = t.GameObject.AddComponent<BoxCollider2D>();
            // a target is hit on its turret too; the shooter's own box stays clear of its muzzle
            hull.Size = turretHigh ? new Vec2(1.9f, 1.5f) : new Vec2(1.9f, 0.8f);
            hull.Offset = turretHigh ? new Vec2(0f, 0.3f) : new Vec2(0f, -0.05f);
        }
        return t;
    }
}
