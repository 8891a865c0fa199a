using System.Collections;
using System.Numerics;
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Rendering;
using Vantorra.Vehicles;

namespace Vantorra.Boosters;

/// <summary>
/// A repair pack: a crate that falls and lies where it lands until a tank touches it. The first
/// tank on a tank layer is repaired by <see cref="percentage"/> of its full health (through
/// <see cref="repair"/>, which the session sets), and the wrench rises above that tank, grows,
/// waggles twice and fades out.
/// </summary>
public sealed class HealthPack : Component, IContactListener
{
    /// <summary>Share of the tank's full health to restore.</summary>
    public float percentage = 0.2f;
    /// <summary>The wrench shown after the pick-up.</summary>
    public GameObject? wrench;
    /// <summary>The tank that picked the pack up.</summary>
    public TankContainer? target;
    /// <summary>The session's repair of a tank by a share of its full health.</summary>
    public Action<TankContainer, float>? repair;
    /// <summary>The object the wrench moves to when the pack is picked up (the session's root).</summary>
    public Transform? wrenchParent;

    /// <summary>How high the wrench rises above the tank.</summary>
    public const float WrenchRise = 3f;
    /// <summary>How long the pack and the wrench stay after the pick-up.</summary>
    public const float Lifetime = 3f;

    public bool PickedUp => target is not null;

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (target is not null) return;
        int layer = collision.Collider.GameObject.Layer;
        if (layer != PhysicsLayers.PlayerTank && layer != PhysicsLayers.PlayerTankRight) return;
        if (collision.Collider.GameObject.GetComponentInParent<TankContainer>() is not { } tank || tank.IsDestroyed) return;
        PickUp(tank);
    }

    private void PickUp(TankContainer tank)
    {
        target = tank;
        repair?.Invoke(tank, percentage);

        // only the first tank is repaired
        var colliders = new List<Collider2D>(1);
        GameObject.GetComponents(colliders);
        foreach (var c in colliders) c.Enabled = false;
        if (GetComponent<SpriteRenderer>() is { } sprite) sprite.Enabled = false;
        if (GetComponent<Rigidbody2D>() is { } body) body.Enabled = false;

        if (wrench is { } w && GameObject.IsAlive(w))
        {
            w.Transform.SetParent(wrenchParent, true);
            w.SetActive(true);
            w.Transform.Rotation = Quaternion.Identity;
            var s = w.Transform.LocalScale;
            Tweens.Scale(w, new Vec3(s.X * 2f, s.Y * 2f, s.Z), 1f).SetEase(Ease.InOutExpo);
            Tweens.RotateZ(w, -45f, 0.5f).SetEase(Ease.InOutExpo).SetDelay(0.5f);
            Tweens.RotateZ(w, 0f, 0.5f).SetEase(Ease.InOutExpo).SetDelay(1f);
            Tweens.RotateZ(w, -45f, 0.5f).SetEase(Ease.InOutExpo).SetDelay(1.5f);
            Tweens.RotateZ(w, 0f, 0.5f).SetEase(Ease.InOutExpo).SetDelay(2f);
            Tweens.Alpha(w, 0f, 0.5f).SetDelay(2f);
            GameObject.Destroy(w, Lifetime);
            StartRoutine(Move(w));
        }
        GameObject.Destroy(GameObject, Lifetime);
    }

    /// <summary>The wrench rises above the tank over a second and stays there; it stops when the tank goes.</summary>
    private IEnumerator Move(GameObject w)
    {
        for (float t = 0f; ; t += Time.DeltaTime)
        {
            if (target is null || target.IsDestroyed || !GameObject.IsAlive(target.GameObject))
            {
                if (GameObject.IsAlive(w)) Tweens.Cancel(w);
                yield break;
            }
            if (!GameObject.IsAlive(w)) yield break;
            float e = t < 1f ? Easing.Evaluate(Ease.InOutExpo, t) * WrenchRise : WrenchRise;
            w.Transform.Position = target.Transform.Position + new Vec3(0f, e, 0f);
            yield return null;
        }
    }
}

/// <summary>The repair pack's template: a green crate with a white cross, and its wrench.</summary>
public static class HealthPackTemplate
{
    public const string Name = "Boosters/HealthPack";
    public const string CrateSprite = "boosters.healthPack";
    public const string WrenchSprite = "boosters.wrench";
    /// <summary>Half the crate's side, in world units.</summary>
    public const float HalfSize = 0.45f;

    public static Prefab Ensure()
    {
        return BoosterTemplate.Ensure(Name, new (string, Func<SpriteArt>)[] { (CrateSprite, CrateArt), (WrenchSprite, WrenchArt) }, go =>
        {
            go.Layer = PhysicsLayers.Pickup;
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = CrateSprite;
            r.SortingOrder = 45;
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = new Vec2(HalfSize * 2f, HalfSize * 2f);
            box.Friction = 0.8f;
            var body = go.AddComponent<Rigidbody2D>();
            body.Mass = 0.3f;
            body.GravityScale = 1f;
            var pack = go.AddComponent<HealthPack>();
            var w = new GameObject("Wrench", go.Transform);
            w.Transform.LocalPosition = new Vec3(0f, 0f, -0.1f);
            var wr = w.AddComponent<SpriteRenderer>();
            wr.Sprite = WrenchSprite;
            wr.SortingOrder = 60;
            pack.wrench = w;
            // the wrench shows only once the pack is picked up
            w.SetActive(false);
        });
    }

    private static Engine.Rendering.SpriteArt CrateArt()
    {
        float h = HalfSize;
        var f = new Vehicles.Art.ArtFrame(CrateSprite, -h - 0.04f, -h - 0.04f, h + 0.04f, h + 0.04f);
        var outline = Color.FromHex("#1F4A1A");
        f.Rounded((-h, -h, 0.08f), (h, -h, 0.08f), (h, h, 0.08f), (-h, h, 0.08f))
            .Radial(Color.FromHex("#8FE36A"), Color.FromHex("#3E9A2E"), f.P(-0.15f, 0.15f), f.S(0.8f)).Stroke(outline, 3f);
        f.Poly(new(-h, h - 0.14f), new(h, h - 0.14f), new(h, h - 0.2f), new(-h, h - 0.2f)).Solid(Color.FromHex("#2F7A24"));
        float a = 0.09f, b = 0.27f;
        f.Poly(new(-a, b), new(a, b), new(a, a), new(b, a), new(b, -a), new(a, -a), new(a, -b), new(-a, -b), new(-a, -a), new(-b, -a), new(-b, a), new(-a, a))
            .Solid(Color.FromHex("#FFFFFF")).Stroke(Color.FromHex("#C9E8C0"), 2f);
        return f.Art;
    }

    private static Engine.Rendering.SpriteArt WrenchArt()
    {
        var f = new Vehicles.Art.ArtFrame(WrenchSprite, -0.3f, -0.5f, 0.3f, 0.5f);
        var steel = Color.FromHex("#D9DEE6");
        var dark = Color.FromHex("#4A5260");
        // the handle, then the open jaw at the top
        f.Rounded((-0.06f, -0.46f, 0.05f), (0.06f, -0.46f, 0.05f), (0.06f, 0.2f, 0f), (-0.06f, 0.2f, 0f)).Solid(steel).Stroke(dark, 3f);
        f.Poly(new(-0.2f, 0.18f), new(0.2f, 0.18f), new(0.24f, 0.44f), new(0.09f, 0.46f), new(0.07f, 0.32f), new(-0.07f, 0.32f), new(-0.09f, 0.46f), new(-0.24f, 0.44f))
            .Solid(steel).Stroke(dark, 3f);
        f.Poly(new(-0.03f, -0.38f), new(0.03f, -0.38f), new(0.03f, 0.1f), new(-0.03f, 0.1f)).Solid(Color.FromHex("#A7AEBA"));
        return f.Art;
    }
}
