/*
 * Checks that tank templates yield complete tanks and that every sprite name they or their paints
 * use is present in ArtLibrary. Most tests build a VehicleFixture first, which creates the runtime
 * and registers the default templates; the shipped and hostile tests create only a Runtime and
 * register their own. Registration has to come before Prefabs.Instantiate, as it provides both the
 * prefab and its sprites. Paints are then applied with SetSkin and read back from the sprite
 * renderers.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Vehicles;
using Vantorra.Vehicles.Art;

namespace Vantorra.Tests.Vehicles;

public class TankTemplateTests
{
    /// <summary>
    /// Yields one case per entry of TankDesign.All, so a new design is tested without touching this
    /// class. The index also selects the template, because VehicleFixture.Tank builds its name from
    /// "tank" and that number.
    /// </summary>
    public static IEnumerable<object[]> Tanks() => Enumerable.Range(0, TankDesign.All.Length).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(Tanks))]
    public void EveryTankBuildsWithAllItsParts(int index)
    {
        var f = new VehicleFixture();
        var tank = f.Tank(index);
        var d = TankDesign.All[index];

        Assert.Equal(d.wheelCount, tank.wheels.Length);
        Assert.NotNull(tank.turret);
        Assert.NotNull(tank.turretMarker);
        Assert.True(tank.turretMarker!.Transform.IsChildOf(tank.turret!.Transform), "the muzzle turns with the turret");
        Assert.NotEmpty(tank.cannons);
        Assert.NotEmpty(tank.bulletShootTransforms);
        // The two arrays run in parallel, one muzzle flash per shooting point, and the flashes
        // start hidden.
        Assert.Equal(tank.bulletShootTransforms.Length, tank.bulletMuzzles.Length);
        Assert.All(tank.bulletMuzzles, m => Assert.False(m.Visible));
        Assert.Single(tank.chains);
        Assert.NotNull(tank.driverRagdoll);
        Assert.Equal(2, tank.hats.Length);
        Assert.Equal(2, tank.ragdollHats.Length);
        Assert.NotNull(tank.healthBar);
        Assert.NotNull(tank.healthBarBase);
        Assert.NotEmpty(tank.fumes);
        Assert.NotEmpty(tank.dustParticles);
        Assert.NotNull(tank.audioSourceEngine);
        Assert.True(tank.audioSourceEngine!.Loop);
        Assert.NotEmpty(tank.reloadLights);
        // The lights are divided into batches, so the batch sizes must add up to exactly the
        // number of lights, with none left over or counted twice.
        Assert.Equal(tank.reloadLights.Length, tank.lightsPerBatch.Sum());
        Assert.NotNull(tank.blackSmoke);
        Assert.NotNull(tank.cameraFollowTransform);
        Assert.NotNull(tank.airControlPointBack);

        // every sprite the tank shows is drawn
        foreach (var r in tank.GameObject.GetComponentsInChildren<SpriteRenderer>(true))
            Assert.True(ArtLibrary.Contains(r.Sprite), $"{r.Name} shows unknown sprite \"{r.Sprite}\"");
        Assert.True(ArtLibrary.Contains(tank.GetComponentInChildren<MeshRenderer>()!.Texture));
    }

    [Theory]
    [InlineData(BulletType.Small)]
    [InlineData(BulletType.Flame)]
    [InlineData(BulletType.Lightning)]
    [InlineData(BulletType.Missile)]
    public void EachGunGetsTheFittingsItsWeaponUses(BulletType gun)
    {
        var f = new VehicleFixture();
        // The design stays at index 0 while the gun varies, so differences in fittings come from
        // the weapon. Putting the gun into the prefab name keeps the cases from sharing a
        // template.
        var tank = new Tank { id = "tank0", prefab = "gunTest" + gun, bullet = new BulletDefinition { type = gun }, tankSkins = new[] { new TankSkin() } };
        TankTemplates.Register(tank, 0);
        var t = Prefabs.Instantiate(tank.prefab, Vec3.Zero, System.Numerics.Quaternion.Identity)!.GetComponent<TankContainer>()!;
        switch (gun)
        {
            case BulletType.Small:
                Assert.NotNull(t.rotateBarrel);
                Assert.NotEmpty(t.bulletLines);
                Assert.All(t.bulletLines, l => Assert.False(l.Visible));
                Assert.NotEmpty(t.bulletSparks);
                Assert.NotEmpty(t.bulletGroundSparks);
                Assert.True(t.bulletShootTransforms.Length > 1);
                break;
            case BulletType.Flame:
                Assert.NotNull(t.flamethrower);
                // The emission rates are stored per particle system, so the arrays must be equally
                // long to be read with one index.
                Assert.Equal(t.flamerParticles.Length, t.flamerEmissionRates.Length);
                break;
            case BulletType.Lightning:
                Assert.NotNull(t.lightningSparkles);
                Assert.NotNull(t.lightningLiquidTank);
                break;
            case BulletType.Missile:
                Assert.Equal(2, t.bulletShootTransforms.Length);
                break;
        }
        _ = f;
    }

    [Theory]
    [MemberData(nameof(Tanks))]
    public void EveryPaintRepaintsAllNineSlots(int index)
    {
        var f = new VehicleFixture();
        var tank = f.Tank(index);
        var slots = new Dictionary<string, SpriteRenderer[]>
        {
            ["gun"] = tank.gunSprite, ["gunRecoil"] = tank.gunRecoilSprite, ["turret"] = tank.turretSprite,
            ["chassisLower"] = tank.chassisLowerSprite, ["chassisTop"] = tank.chassisTopSprite, ["cogwheel"] = tank.cogwheelSprite,
            ["smallWheel"] = tank.smallWheelSprite, ["wheel"] = tank.wheelSprite, ["suspension"] = tank.suspensionSprite,
        };
        // Compares the names in sorted order, so a slot added to TankArt.Slots but not to this
        // dictionary, or the other way round, fails here and cannot go untested.
        Assert.Equal(TankArt.Slots.OrderBy(s => s), slots.Keys.OrderBy(s => s));
        for (int skin = 0; skin < 3; skin++)
        {
            var paint = new TankSkin();
            foreach (var slot in TankArt.Slots)
            {
                string name = TankArt.SpriteName("tank" + index, skin, slot);
                Assert.True(ArtLibrary.Contains(name), name);
                // The slot name is also the name of a public field of TankSkin. A slot without
                // such a field makes GetField return null, and this line then throws.
                typeof(TankSkin).GetField(slot)!.SetValue(paint, name);
            }
            tank.SetSkin(paint);
            foreach (var (slot, sprites) in slots)
            {
                // An empty array would satisfy the check that follows, so each slot must first
                // prove that it has a sprite to repaint.
                Assert.NotEmpty(sprites);
                Assert.All(sprites, s => Assert.Equal(TankArt.SpriteName("tank" + index, skin, slot), s.Sprite));
            }
            Assert.True(ArtLibrary.Contains(TankArt.PreviewName("tank" + index, skin)));
        }
    }

    /// <summary>
    /// A paint may name only some slots. Here only the gun is given, so the gun changes and the
    /// turret keeps the sprite it had before.
    /// </summary>
    [Fact]
    public void APaintWithoutASlotKeepsThatSlotsSprites()
    {
        var f = new VehicleFixture();
        var tank = f.Tank(2);
        string turret = tank.turretSprite[0].Sprite!;
        tank.SetSkin(new TankSkin { gun = TankArt.SpriteName("tank2", 1, "gun") });
        Assert.Equal(turret, tank.turretSprite[0].Sprite);
        Assert.Equal(TankArt.SpriteName("tank2", 1, "gun"), tank.gunSprite[0].Sprite);
    }

    /// <summary>
    /// Sprite names in the content need not follow the pattern of TankArt.SpriteName. Register must
    /// draw under whatever name a paint gives, for its slots, its preview and paints after the
    /// first.
    /// </summary>
    [Fact]
    public void ContentNamesOfPaintsAreDrawnToo()
    {
        _ = new VehicleFixture();
        var tank = new Tank
        {
            id = "tank4", prefab = "Tank Four",
            tankSkins = new[] { new TankSkin { turret = "four/std/turret", uiPreview = "four/std/preview" }, new TankSkin { wheel = "four/desert/wheel" } },
        };
        TankTemplates.Register(tank, 4);
        Assert.True(Prefabs.Exists("Tank Four"));
        Assert.True(ArtLibrary.Contains("four/std/turret"));
        Assert.True(ArtLibrary.Contains("four/std/preview"));
        Assert.True(ArtLibrary.Contains("four/desert/wheel"));
    }

    [Fact]
    public void TanksHaveOutlinesOfTheirOwn()
    {
        // Counts distinct pairs of hull and turret shape, so two tanks may share a hull as long as
        // their turrets differ.
        var hulls = TankDesign.All.Select(d => (d.hull, d.turretShape)).Distinct().Count();
        Assert.Equal(TankDesign.All.Length, hulls);
        // Tells friend from foe by colour: the light body colour of the first six paints of every
        // design must not occur among the hostile palettes.
        var hostile = TankPalette.Hostile.Select(p => p.bodyLight).ToHashSet();
        for (int t = 0; t < TankDesign.All.Length; t++)
            for (int s = 0; s < 6; s++)
                Assert.DoesNotContain(TankPalette.For(t, s).bodyLight, hostile);
    }
}

public class ShippedTankTests
{
    [Fact]
    public void EveryShippedTankAndPaintHasItsTemplateAndSprites()
    {
        _ = new Runtime(layers: PhysicsLayers.Table);
        var content = Vantorra.Config.Content.Shipped;
        TankTemplates.RegisterAll(content.Variables);
        // the content's own asset check passes for tanks and paints
        foreach (var tank in content.Variables.tanks)
        {
            Assert.True(Prefabs.Exists(tank.prefab), tank.prefab);
            foreach (var skin in tank.tankSkins)
            {
                Assert.True(ArtLibrary.Contains(skin.uiPreview), skin.uiPreview);
                foreach (var slot in TankArt.Slots)
                {
                    string name = TankTemplates.SlotOf(skin, slot);
                    // An empty slot name is allowed, since such a paint leaves that slot's sprites
                    // alone; only a name that is given must have a sprite.
                    Assert.True(string.IsNullOrEmpty(name) || ArtLibrary.Contains(name), name);
                }
            }
            var go = Prefabs.Instantiate(tank.prefab, Vec3.Zero, System.Numerics.Quaternion.Identity)!;
            var container = go.GetComponent<TankContainer>()!;
            // Applies the paints one after another to the same tank, so the last one must win. The
            // check below therefore needs the last paint to name a turret.
            for (int s = 0; s < tank.tankSkins.Length; s++) container.SetSkin(tank.tankSkins[s]);
            Assert.Equal(tank.tankSkins[^1].turret, container.turretSprite[0].Sprite);
        }
    }
}

public class HostileTankTests
{
    [Fact]
    public void EnemyTanksWearAHostilePaint()
    {
        _ = new Runtime(layers: PhysicsLayers.Table);
        TankTemplates.RegisterHostile("Enemy/test", 2, BulletType.Grenade, 1);
        var t = Prefabs.Instantiate("Enemy/test", Vec3.Zero, System.Numerics.Quaternion.Identity)!.GetComponent<TankContainer>()!;
        // Hostile sprites are named after the template itself, so they do not collide with those
        // of a player's tank of the same design.
        Assert.Equal("Enemy/test/skin0/turret", t.turretSprite[0].Sprite);
        Assert.True(ArtLibrary.Contains(t.chassisTopSprite[0].Sprite));
    }
}
