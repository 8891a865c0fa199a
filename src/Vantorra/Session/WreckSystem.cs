using System.Collections;
using System.Numerics;
using Vantorra.Boosters;
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Rendering;
using Vantorra.Player;
using Vantorra.Vehicles;

namespace Vantorra.Session;

/// <summary>
/// Destroyed vehicles: the kill reward, the break-apart with its flying parts and scraps, the
/// driver thrown out, sounds and smoke, and the wreck fading away, with the spare plates and
/// explosions kept for the next one.
/// </summary>
public sealed class WreckSystem
{
    private readonly TankGame game;

    public WreckSystem(TankGame game) => this.game = game;

    /// <summary>Seconds a wreck stays before it fades, and how long the fade takes.</summary>
    public const float WreckStayTime = 5f, WreckFadeTime = 2f;
    /// <summary>Mass of a part that flies off without a body of its own (the turret, rotors), and of a loose plate.</summary>
    public const float PartMass = 1f, PlateMass = 0.5f;
    /// <summary>Damping of the pieces of a wreck, so that they tumble to a stop instead of rolling on for ever.</summary>
    public const float WreckDrag = 0.2f, WreckAngularDrag = 1.5f;

    // scratch lists of the break-apart, filled and emptied within one call
    private readonly List<SpriteRenderer> scratchSprites = new(64);
    private readonly List<Joint2D> scratchJoints = new(16);
    private readonly List<Rigidbody2D> scratchBodies = new(16);
    private readonly List<Collider2D> scratchColliders = new(32);
    private readonly List<GameObject> scratchLoose = new(16);

    /// <summary>Wrecks waiting to start their fade-out.</summary>
    public readonly Queue<Vehicle> destroyedVehicles = new(20);

    /// <summary>Every vehicle broken apart and not yet removed, fading or not (the player's own wreck included).</summary>
    private readonly List<Vehicle> wrecks = new(20);

    /// <summary>Wrecks still lying in the run (for tests).</summary>
    public int Count => wrecks.Count;

    /// <summary>Starts the fade-out of every wreck waiting for it (the per-frame update does this).</summary>
    public void StartFades()
    {
        while (destroyedVehicles.Count > 0)
        {
            var v = destroyedVehicles.Dequeue();
            if (v is not null && !v.IsDestroyed) game.StartRoutine(FadeVehicleOut(v));
        }
    }

    /// <summary>
    /// Turns a vehicle whose health has run out into a wreck. <paramref name="forceFactor"/> is the
    /// death-force factor of its (zero or negative) health.
    /// </summary>
    public void DestroyVehicle(Vehicle vehicle, float forceFactor, bool fadeAway = true)
    {
        if (vehicle is null || vehicle.IsDestroyed || !GameObject.IsAlive(vehicle.GameObject)) return;
        var at = vehicle.Transform.Position;
        var wreck = vehicle.GetComponent<Wreck>() ?? vehicle.GameObject.AddComponent<Wreck>();
        if (wreck.broken) return;
        wreck.broken = true;
        wrecks.Add(vehicle);

        // kill reward
        if (game.Waves.EnemyOf(vehicle) is { } enemy && game.variables.levels.Count > 0)
        {
            int coins = WaveRules.KillRewardCoins(TankGame.mode, game.variables.SelectedLevel, enemy.settings);
            int xp = WaveRules.KillRewardXp(TankGame.mode, enemy.settings);
            if (coins > 0)
            {
                game.Counters.coinsGotten += coins;
                PlayerDataManager.AddCoins(coins, false);
                game.Menus.AnimateCoins(at, coins, 1);
            }
            if (xp > 0) PlayerDataManager.AddXP(xp);
            if (coins > 0 || xp > 0) game.SaveEarned(true);
        }

        vehicle.BulletRoutine.Stop();
        vehicle.FlameRoutine.Stop();
        if (vehicle.audioSourceAimSound is { } aim && !aim.IsDestroyed) aim.Stop();

        vehicle.DisableAliveStuff();
        // the driver seen in the hatch leaves with the ragdoll
        if (vehicle.turret?.Transform.Find(SeatedDriver) is { } seated) seated.GameObject.SetActive(false);

        // the driver is thrown out
        if (vehicle.driverRagdoll is { } driver && GameObject.IsAlive(driver))
        {
            driver.Transform.SetParent(game.Transform, true);
            driver.SetActive(true);
            var body = driver.GetComponent<Rigidbody2D>() ?? GiveBody(driver, TankTemplates.RagdollMass, PhysicsLayers.TankDriver);
            driver.SetLayerRecursive(PhysicsLayers.TankDriver);
            body.Simulated = true;
            body.Drag = WreckDrag;
            body.AngularDrag = WreckAngularDrag;
            if (vehicle == game.playerTankContainer)
            {
                game.Rig.followTransform = driver.Transform;
                var thud = driver.GetComponent<PlayOnCollision>() ?? driver.AddComponent<PlayOnCollision>();
                thud.audioName = "bodyThud";
                thud.audioMap = game.audioMap;
            }
            int r = GameRandom.Range(-50, 50);
            Throw(body, new Vec2(forceFactor * r, forceFactor * 100f), body.WorldCenterOfMass, impulse: true);
            Debris.Track(driver, body, game);
            wreck.parts.Add(driver);
        }

        // break apart: the turret and the running gear come off, each with a random death force
        BreakApart(vehicle, wreck, forceFactor);

        var sprites = scratchSprites;
        sprites.Clear();
        vehicle.GameObject.GetComponentsInChildren(sprites, true);
        foreach (var p in wreck.parts)
            if (GameObject.IsAlive(p)) p.GetComponentsInChildren(sprites, true);
        foreach (var r in sprites) r.SortingLayerName = SortingLayers.Scrap;
        sprites.Clear();
        vehicle.healthBarBase?.SetActive(false);
        if (vehicle.blackSmoke is { } smoke && !smoke.IsDestroyed)
        {
            smoke.GameObject.SetActive(true);
            smoke.Play();
        }

        game.PlayOneShot("tankDestroyed", at);
        game.PlayOneShot("tankExplodes", at);
        WreckEffects.Explosion(game.Transform, at, spareExplosions);
        if (!string.IsNullOrEmpty(vehicle.deathSound)) AudioMap.PlayClipAt(game.audioMap, vehicle.deathSound, at, game.audioMap?.effectsMixerGroup, 0.3f);
        if (vehicle.audioSourceEngine is { } emitter && !emitter.IsDestroyed && game.audioMap?.GetClips("tankBurning") is { Count: > 0 } burning)
            AudioMap.PlayClip(burning[0], emitter);

        foreach (var c in vehicle.chains)
            if (c is not null && !c.IsDestroyed) GameObject.Destroy(c.GameObject);
        vehicle.chains = Array.Empty<Chain>();
        DetachScraps(vehicle, wreck, forceFactor);
        if (vehicle.circleSawContainer is { } saw && GameObject.IsAlive(saw))
            for (int i = saw.Transform.ChildCount - 1; i >= 0; i--) GameObject.Destroy(saw.Transform.GetChild(i).GameObject);

        if (fadeAway) destroyedVehicles.Enqueue(vehicle);
    }

    /// <summary>Name of the driver figure sitting in a tank's hatch.</summary>
    private const string SeatedDriver = "Torso";

    /// <summary>The death force on one part: random along x, mostly upward, at a random point off its centre.</summary>
    public static (Vec2 force, Vec2 offset) DeathForce(Variables variables, float forceFactor)
    {
        float r1 = GameRandom.Value, r2 = GameRandom.Value, r3 = GameRandom.Value, r4 = GameRandom.Value;
        var force = new Vec2((r1 - 0.7f) * variables.tankDeathForce.X * forceFactor, (r2 + 0.5f) * 0.5f * variables.tankDeathForce.Y * forceFactor);
        float a = MathF.Tau * r4;
        var offset = new Vec2(MathF.Cos(a), MathF.Sin(a)) * r3 * variables.tankDeathForceOffset;
        return (force, offset);
    }

    /// <summary>
    /// Pushes a piece of a wreck: a force over the next physics step, or an impulse. While the
    /// physics world is stepping (and a new body is not in it yet) the push is given as the
    /// velocity it would have made.
    /// </summary>
    private static void Throw(Rigidbody2D body, Vec2 force, Vec2 at, bool impulse = false)
    {
        if (!body.World.IsBusy)
        {
            body.AddForceAtPosition(force, at, impulse ? ForceMode2D.Impulse : ForceMode2D.Force);
            return;
        }
        body.Velocity += force * (impulse ? 1f : GameTime.FixedStep) / MathF.Max(body.Mass, 0.001f);
    }

    /// <summary>
    /// Gives a part that was only a picture on its vehicle a body of its own, and a box the size
    /// of its picture when it has no collider, on <paramref name="layer"/>.
    /// </summary>
    private Rigidbody2D GiveBody(GameObject part, float mass, int layer)
    {
        part.SetLayerRecursive(layer);
        var colliders = scratchColliders;
        colliders.Clear();
        part.GetComponentsInChildren(colliders, true);
        if (colliders.Count == 0)
        {
            var box = part.AddComponent<BoxCollider2D>();
            var picture = part.GetComponent<SpriteRenderer>()?.Size ?? new Vec2(0.3f, 0.3f);
            box.Size = new Vec2(MathF.Max(0.08f, picture.X * 0.85f), MathF.Max(0.08f, picture.Y * 0.85f));
            box.Friction = 0.6f;
        }
        colliders.Clear();
        var body = part.AddComponent<Rigidbody2D>();
        body.Mass = mass;
        body.Drag = WreckDrag;
        body.AngularDrag = WreckAngularDrag;
        return body;
    }

    private void BreakApart(Vehicle vehicle, Wreck wreck, float forceFactor)
    {
        var root = vehicle.GameObject;
        // the joints come apart
        var joints = scratchJoints;
        joints.Clear();
        root.GetComponentsInChildren(joints, true);
        foreach (var j in joints) GameObject.Destroy(j);
        joints.Clear();

        // the turret, the wheels and a helicopter's rotors leave the hull for the session, each
        // as a body of its own
        var loose = scratchLoose;
        loose.Clear();
        if (vehicle.turret is { } turret && GameObject.IsAlive(turret)) loose.Add(turret);
        foreach (var w in vehicle.wheels)
            if (w is not null && !w.IsDestroyed) loose.Add(w.GameObject);
        if (vehicle is Helicopter heli) heli.CollectLooseParts(loose);
        var bodies = scratchBodies;
        bodies.Clear();
        foreach (var part in loose)
        {
            part.Transform.SetParent(game.Transform, true);
            var body = part.GetComponent<Rigidbody2D>() ?? GiveBody(part, PartMass, PhysicsLayers.Scrap);
            // a light wheel weighs as much as any other part once it is off: the same death force throws it as far
            if (body.Mass < PartMass) body.Mass = PartMass;
            bodies.Add(body);
            wreck.parts.Add(part);
        }
        loose.Clear();
        // the hull and whatever bodies still hang on it
        root.GetComponentsInChildren(bodies, true);

        // every body still simulated gets its own death force (over one step); all of them go
        // to the wreck layer and come to rest on the ground
        foreach (var body in bodies)
        {
            if (body.IsDestroyed || !body.Simulated || body.BodyType != RigidbodyType2D.Dynamic) continue;
            body.Drag = WreckDrag;
            body.AngularDrag = WreckAngularDrag;
            var (force, offset) = DeathForce(game.variables, forceFactor);
            Throw(body, force, body.Position + offset);
            Debris.Track(body.GameObject, body, game);
        }
        bodies.Clear();
        var colliders = scratchColliders;
        colliders.Clear();
        root.GetComponentsInChildren(colliders, true);
        foreach (var p in wreck.parts)
            if (GameObject.IsAlive(p) && p.Layer != PhysicsLayers.TankDriver) p.GetComponentsInChildren(colliders, true);
        foreach (var c in colliders) c.GameObject.Layer = PhysicsLayers.Scrap;
        colliders.Clear();
    }

    /// <summary>
    /// The vehicle's own loose parts come off (the template's scraps, with their own throw), and
    /// a handful of plates in its paint, taken from the spare ones where there are any.
    /// </summary>
    private void DetachScraps(Vehicle vehicle, Wreck wreck, float forceFactor)
    {
        // under the session like the other parts, so that a part at rest is not carried by a hull still sliding
        vehicle.DetachScraps(game.Transform, forceFactor);
        foreach (var scrap in vehicle.scraps)
        {
            if (scrap is null || scrap.IsDestroyed) continue;
            if (scrap.body is { IsDestroyed: false } sb)
            {
                sb.Drag = WreckDrag;
                sb.AngularDrag = WreckAngularDrag;
                Debris.Track(scrap.GameObject, sb, game);
            }
            wreck.parts.Add(scrap.GameObject);
        }

        int count = 5 + GameRandom.Range(0, 4);
        var paint = vehicle.spriteRenderers.Length > 0 ? vehicle.spriteRenderers[0].Color : Color.White;
        for (int i = 0; i < count; i++)
        {
            var piece = TakeScrap();
            var go = piece.GameObject;
            go.Transform.Position = vehicle.Transform.Position + new Vec3(GameRandom.Range(-0.8f, 0.8f), GameRandom.Range(0f, 0.5f), -0.2f);
            var sprite = piece.sprite!;
            sprite.Sprite = WreckEffects.ScrapSprite(i);
            sprite.Color = paint;
            sprite.SortingLayerName = SortingLayers.Scrap;
            sprite.SortingOrder = 30 + i;
            var size = sprite.Size;
            piece.box!.Size = new Vec2(MathF.Max(0.06f, size.X * 0.85f), MathF.Max(0.06f, size.Y * 0.85f));
            var body = piece.body!;
            body.BodyType = RigidbodyType2D.Dynamic;
            body.Velocity = Vec2.Zero;
            body.AngularVelocity = 0f;
            body.Simulated = true;
            go.SetActive(true);
            var (force, offset) = DeathForce(game.variables, forceFactor);
            Throw(body, force * (PlateMass / PartMass), body.Position + offset * 0.3f);
            Debris.Track(go, body, game);
            wreck.parts.Add(go);
        }
    }

    /// <summary>Scrap plates of faded wrecks, put away to be thrown off the next one.</summary>
    private readonly Stack<ThrownScrap> spareScraps = new(32);

    /// <summary>Scrap plates waiting in the spare stack (for tests).</summary>
    public int SpareScrapCount => spareScraps.Count;

    /// <summary>A spare scrap plate made ready (still inactive, at rest and unturned), or a new one.</summary>
    private ThrownScrap TakeScrap()
    {
        while (spareScraps.Count > 0)
        {
            var spare = spareScraps.Pop();
            if (spare.IsDestroyed || !GameObject.IsAlive(spare.GameObject) || spare.sprite is not { IsDestroyed: false }
                || spare.body is not { IsDestroyed: false } || spare.box is not { IsDestroyed: false }) continue;
            if (spare.Transform.Parent != game.Transform) spare.Transform.SetParent(game.Transform, false);
            spare.Transform.LocalRotation = Quaternion.Identity;
            return spare;
        }
        var go = new GameObject("Scrap", game.Transform) { Layer = PhysicsLayers.Scrap };
        go.SetActive(false);
        var sprite = go.AddComponent<SpriteRenderer>();
        go.AddComponent<Scrap>().sprite = sprite;
        var piece = go.AddComponent<ThrownScrap>();
        piece.sprite = sprite;
        piece.box = go.AddComponent<BoxCollider2D>();
        piece.box.Friction = 0.6f;
        piece.body = go.AddComponent<Rigidbody2D>();
        piece.body.Mass = PlateMass;
        piece.body.Drag = WreckDrag;
        piece.body.AngularDrag = WreckAngularDrag;
        return piece;
    }

    /// <summary>Removes a faded wreck's part: scrap plates are put away for reuse, the rest destroyed.</summary>
    private void RemoveWreckPart(GameObject part)
    {
        if (part.GetComponent<ThrownScrap>() is { } piece && piece.Transform.Parent == game.Transform && spareScraps.Count < 64)
        {
            part.SetActive(false);
            spareScraps.Push(piece);
            return;
        }
        GameObject.Destroy(part);
    }

    /// <summary>Removes a wreck at once with everything that flew off it.</summary>
    private void RemoveWreck(Vehicle vehicle)
    {
        wrecks.Remove(vehicle);
        if (vehicle.IsDestroyed || !GameObject.IsAlive(vehicle.GameObject)) return;
        if (vehicle.GetComponent<Wreck>() is { } wreck)
        {
            foreach (var p in wreck.parts)
                if (GameObject.IsAlive(p)) RemoveWreckPart(p);
            wreck.parts.Clear();
        }
        if (vehicle.driverRagdoll is { } driver && GameObject.IsAlive(driver)) GameObject.Destroy(driver);
        GameObject.Destroy(vehicle.GameObject);
    }

    /// <summary>A wreck stays, then fades to nothing and is destroyed with its parts.</summary>
    public IEnumerator FadeVehicleOut(Vehicle vehicle)
    {
        yield return Wait.Seconds(WreckStayTime);
        if (vehicle is null || vehicle.IsDestroyed) yield break;
        var smoke = vehicle.blackSmoke;
        if (smoke is not null && !smoke.IsDestroyed) smoke.Stop();
        var wreck = vehicle.GetComponent<Wreck>();
        var sprites = fadeSpriteLists.Count > 0 ? fadeSpriteLists.Pop() : new List<SpriteRenderer>(64);
        sprites.Clear();
        vehicle.GameObject.GetComponentsInChildren(sprites, true);
        if (wreck is not null)
            foreach (var p in wreck.parts)
                if (GameObject.IsAlive(p)) p.GetComponentsInChildren(sprites, true);

        float t = 0f;
        while (t < WreckFadeTime)
        {
            if (vehicle.IsDestroyed)
            {
                ReturnFadeList(sprites);
                yield break;
            }
            var c = new Color(1f, 1f, 1f, 1f - MathUtil.Clamp01(t / WreckFadeTime));
            foreach (var s in sprites)
                if (!s.IsDestroyed) s.Color = c;
            yield return null;
            t += Time.DeltaTime;
        }
        ReturnFadeList(sprites);

        if (smoke is not null && !smoke.IsDestroyed)
        {
            smoke.Transform.SetParent(game.Transform, true);
            GameObject.Destroy(smoke.GameObject, MathF.Max(0f, smoke.Duration - WreckFadeTime));
        }
        RemoveWreck(vehicle);
    }

    /// <summary>Removes every wreck at once with its driver and the parts that flew off it (the player's too).</summary>
    public void RemoveAll()
    {
        for (int i = wrecks.Count - 1; i >= 0; i--) RemoveWreck(wrecks[i]);
        wrecks.Clear();
        destroyedVehicles.Clear();
    }

    /// <summary>Destroys what was kept to be used again in this run: the spare plates and the explosions.</summary>
    public void ClearKept()
    {
        var kept = game.GameObject.GetComponentsInChildren<ThrownScrap>(true);
        foreach (var plate in kept) GameObject.Destroy(plate.GameObject);
        spareScraps.Clear();
        foreach (var blast in game.GameObject.GetComponentsInChildren<VehicleExplosion>(true)) GameObject.Destroy(blast.GameObject);
        spareExplosions.Clear();
    }

    /// <summary>Vehicle explosions that have played out, for the next destruction.</summary>
    private readonly Stack<VehicleExplosion> spareExplosions = new(8);

    /// <summary>Sprite lists of finished fades, for the next wreck's fade.</summary>
    private readonly Stack<List<SpriteRenderer>> fadeSpriteLists = new(8);

    private void ReturnFadeList(List<SpriteRenderer> list)
    {
        list.Clear();
        if (fadeSpriteLists.Count < 16) fadeSpriteLists.Push(list);
    }
}

/// <summary>A plate thrown off a wreck; when the wreck has faded it waits, inactive, to be thrown again.</summary>
internal sealed class ThrownScrap : Component
{
    public SpriteRenderer? sprite;
    public Rigidbody2D? body;
    public BoxCollider2D? box;
}

/// <summary>What a destroyed vehicle left behind: the parts that flew off, faded and destroyed with it.</summary>
internal sealed class Wreck : Component
{
    public bool broken;
    public readonly List<GameObject> parts = new();
}
