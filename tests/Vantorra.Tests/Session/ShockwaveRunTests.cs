using Vantorra.Boosters;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Player;
using Vantorra.Session;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Session;

/// <summary>The shockwave booster in a live run: what its ring does to the vehicles around the tank that fires it.</summary>
public sealed class ShockwaveRunTests : LiveRun
{
    private const string Card = "tank0Shockwave";

    private TankContainer Player => Game.playerTankContainer!;
    private Vec3 PlayerLocal => Game.ToLocal(Player.Transform.Position);

    /// <summary>An enemy of the named type at a place relative to the player's tank, tough enough to live through the test, with no brain.</summary>
    private Vehicle Enemy(string type, float dx, float dy, bool onGround)
    {
        int index = Game.variables.enemies.FindIndex(e => e.name == type);
        var enemy = new Vantorra.Vehicles.Enemy { settings = Game.variables.enemies[index], typeIndex = index };
        float x = PlayerLocal.X + dx;
        float y = onGround ? Game.SurfaceLocalY(x) + dy : PlayerLocal.Y + dy;
        var v = Game.Waves.CreateEnemyVehicle(enemy, new Vec3(x, y, 0f));
        var stats = v.Stats;
        stats.health = 10000f;
        v.Stats = stats;
        v.CurrentHealth = 10000f;
        return v;
    }

    /// <summary>The player's tank carries a shockwave card at a middle level and fires it with the B key.</summary>
    private Shockwave Fire()
    {
        TankGame.BoosterOverride = PlayerDataManager.GetBooster(Card, 2, 3);
        Game.SetPlayerBooster();
        Assert.True(Game.PlayerBoosterReady);
        Rt.Input.PressButton(InputState.Booster);
        Step(Frame);
        Assert.Equal(1, Game.BoostersUsed);
        return Assert.Single(Player.GameObject.GetComponentsInChildren<Shockwave>());
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    [Fact]
    public void TheRingThrowsATankOnceAndKnocksAHelicopterBackWhileItsOwnerStaysPut()
    {
        Game.playerInvincible = true;
        Game.Waves.Clear();
        var tank = Enemy("LightTank", 4f, 1f, onGround: true);
        var heli = (Helicopter)Enemy("Helicopter", -3f, 5f, onGround: false);
        Step(2f); // the tank settles on the road, the helicopter hovers
        var tankBody = tank.GetComponent<Rigidbody2D>()!;
        var ownBody = Player.GetComponent<Rigidbody2D>()!;
        float tankHealth = tank.CurrentHealth, heliHealth = heli.CurrentHealth, ownHealth = Player.CurrentHealth;
        float tankX = tank.Transform.Position.X, heliX = heli.Transform.Position.X, ownX = Player.Transform.Position.X;
        Assert.Equal(Vec2.Zero, heli.ExtraMove);

        var ring = Fire();
        Assert.Same(Player, ring.Owner);
        Assert.Equal(PhysicsLayers.Shockwave, ring.GameObject.Layer);
        Assert.Equal(PlayerDataManager.GetBooster(Card, 2, 3).GetValue(), ring.progress);
        Assert.True(ring.GetComponent<AudioSource>()!.IsPlaying);
        float p = Math.Clamp(ring.progress, 0f, 1f);
        Assert.InRange(p, 0.01f, 0.99f);

        float rise = 0f, ownSpeed = 0f;
        Vec2 knock = Vec2.Zero;
        bool inertSeen = false;
        var area = ring.GetComponent<CircleCollider2D>()!;
        var sprite = ring.GetComponent<Vantorra.Engine.Rendering.SpriteRenderer>()!;
        for (float t = 0f; t < 2.5f; t += Frame)
        {
            Step(Frame);
            rise = MathF.Max(rise, tankBody.Velocity.Y);
            ownSpeed = MathF.Max(ownSpeed, ownBody.Velocity.Length());
            if (heli.ExtraMove.Length() > knock.Length()) knock = heli.ExtraMove;
            if (!inertSeen && ring.Expanded)
            {
                // grown to its full size, the ring is invisible and touches nothing more
                inertSeen = true;
                Assert.False(area.Enabled);
                Assert.Equal(0f, sprite.Color.a);
                Assert.Equal(ring.radius, ring.Transform.LocalScale.X, 1);
            }
        }
        Assert.True(inertSeen);
        // damaged once each, by the ring's strength, with the owner as the source
        float damage = Lerp(ring.minDamage, ring.maxDamage, p);
        Assert.Equal(tankHealth - damage, tank.CurrentHealth, 3);
        Assert.Equal(heliHealth - damage, heli.CurrentHealth, 3);
        Assert.Same(Player, tank.LastDamageDealer);
        // the tank is thrown up and away from the centre
        Assert.True(rise > 2f, $"rose at only {rise:F2}");
        Assert.True(tank.Transform.Position.X > tankX + 0.5f, $"moved from {tankX:F2} to {tank.Transform.Position.X:F2}");
        // the helicopter, on the left and above, is knocked back left and up, and drifts
        float force = Lerp(ring.enterMinForce, ring.enterMaxForce, p);
        Assert.InRange(knock.Length(), 0.5f * force * Shockwave.HelicopterKnockBack, force * Shockwave.HelicopterKnockBack + 0.01f);
        Assert.True(knock.X < 0f && knock.Y > 0f, $"knocked by {knock}");
        Assert.True(heli.Transform.Position.X < heliX - 0.3f, $"drifted from {heliX:F2} to {heli.Transform.Position.X:F2}");
        // the owner inside its own ring is neither hurt nor moved
        Assert.Equal(ownHealth, Player.CurrentHealth);
        Assert.True(ownSpeed < 0.5f, $"the owner moved at {ownSpeed:F2}");
        Assert.InRange(Player.Transform.Position.X, ownX - 0.2f, ownX + 0.2f);

        // the grown ring goes with its sound
        Until(() => ring.IsDestroyed, 3f, "the ring to go after its sound");
        // and the knock-back dies away
        Step(5f);
        Assert.True(heli.ExtraMove.Length() < 0.05f * knock.Length(), $"knock-back still {heli.ExtraMove}");
        Assert.Equal(heliHealth - damage, heli.CurrentHealth, 3);
    }

    [Fact]
    public void AnEnemysRingIsOnTheOtherSideAndThrowsThePlayersTank()
    {
        Game.Waves.Clear();
        var enemy = Enemy("LightTank", 4f, 1f, onGround: true);
        Step(2f);
        enemy.Booster = PlayerDataManager.GetBooster(Card, 0, 1);
        var ring = Game.MakeShockwave(enemy);
        Assert.Equal(PhysicsLayers.ShockwaveRight, ring.GameObject.Layer);
        Assert.Equal(TankGame.OtherSideShockwaveZ, ring.Transform.LocalPosition.Z);
        Assert.Same(enemy.Transform, ring.Transform.Parent);
        float health = enemy.CurrentHealth;
        float rise = 0f;
        var body = Player.GetComponent<Rigidbody2D>()!;
        for (float t = 0f; t < 1f; t += Frame)
        {
            Step(Frame);
            rise = MathF.Max(rise, body.Velocity.Y);
        }
        Assert.Contains(Player, ring.vehiclesHit);
        Assert.Same(enemy, Player.LastDamageDealer);
        Assert.True(rise > 1f, $"the player's tank rose at only {rise:F2}");
        // the firing enemy is left alone
        Assert.DoesNotContain(enemy, ring.vehiclesHit);
        Assert.Equal(health, enemy.CurrentHealth);
    }
}
