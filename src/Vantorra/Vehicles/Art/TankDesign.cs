using Vantorra.Config;

namespace Vantorra.Vehicles.Art;

internal enum HullShape { Rounded, Wedge, Slab, Arrow, Tall, Stubby, Sloped, Pod }

internal enum TurretShape { Dome, Low, Box, Angular, Round, Big, Elongated, Orb }

/// <summary>
/// The shape of one tank model in world units (tank facing right, origin at the hull's centre
/// line, y up): hull, turret, barrel, wheels, sprockets, return rollers and physics numbers.
/// </summary>
internal sealed class TankDesign
{
    public string id = "";
    public HullShape hull;
    public TurretShape turretShape;
    /// <summary>Gun look when the record does not say.</summary>
    public BulletType gun = BulletType.Cannon;

    public float hullLength = 2.2f;
    /// <summary>Height of the lower hull (the part around the track's top run).</summary>
    public float lowerHeight = 0.34f;
    /// <summary>Height of the upper deck above the lower hull.</summary>
    public float deckHeight = 0.24f;
    /// <summary>Y of the boundary between lower hull and deck.</summary>
    public float deckY = 0.05f;

    public float turretWidth = 0.8f;
    public float turretHeight = 0.36f;
    /// <summary>X of the turret's pivot relative to the hull centre.</summary>
    public float turretX = -0.1f;
    public float barrelLength = 1.0f;
    public float barrelThickness = 0.11f;
    /// <summary>Barrel elevation in degrees.</summary>
    public float barrelAngle = 8f;

    public int wheelCount = 3;
    public float wheelRadius = 0.26f;
    /// <summary>Distance of the front and rear road wheels from the centre.</summary>
    public float wheelSpan = 0.75f;
    /// <summary>Y of the road wheels' centres at rest.</summary>
    public float wheelY = -0.42f;
    public float cogRadius = 0.17f;
    public float rollerRadius = 0.08f;

    /// <summary>Motor torque of each road wheel.</summary>
    public float motorTorque = 6f;
    public float wheelMass = 0.25f;
    /// <summary>Grip of the road wheels.</summary>
    public float wheelFriction = 1.6f;
    /// <summary>Driver's hatch offset from the turret pivot.</summary>
    public float hatchX = -0.12f;

    public float DeckTop => deckY + deckHeight;
    public float LowerBottom => deckY - lowerHeight;
    /// <summary>Y of the turret's pivot: it sits on the deck.</summary>
    public float TurretY => DeckTop - 0.02f;
    public float CogY => wheelY + wheelRadius - cogRadius + 0.08f;
    public float CogX => hullLength * 0.5f - cogRadius * 0.6f;
    public float RollerY => deckY - 0.03f;

    public float WheelX(int i) => wheelCount == 1 ? 0f : -wheelSpan + 2f * wheelSpan * i / (wheelCount - 1);

    /// <summary>X positions of the return rollers along the track's top run.</summary>
    public float[] RollerXs()
    {
        int n = wheelCount >= 4 ? 3 : 2;
        var xs = new float[n];
        float span = CogX * 0.55f;
        for (int i = 0; i < n; i++) xs[i] = n == 1 ? 0f : -span + 2f * span * i / (n - 1);
        return xs;
    }

    /// <summary>The eight tank models, tank0 to tank7, each with its own outline.</summary>
    public static readonly TankDesign[] All =
    {
        // tank0: the friendly starter, round and compact
        new() { id = "tank0", hull = HullShape.Rounded, turretShape = TurretShape.Dome, gun = BulletType.Cannon,
            hullLength = 2.1f, lowerHeight = 0.32f, deckHeight = 0.22f, turretWidth = 0.78f, turretHeight = 0.36f,
            barrelLength = 0.95f, barrelThickness = 0.11f, wheelCount = 3, wheelRadius = 0.27f, wheelSpan = 0.66f, motorTorque = 6f },
        // tank1: long, low and quick, a needle gun
        new() { id = "tank1", hull = HullShape.Wedge, turretShape = TurretShape.Low, gun = BulletType.Small,
            hullLength = 2.5f, lowerHeight = 0.28f, deckHeight = 0.18f, turretWidth = 0.86f, turretHeight = 0.26f, turretX = -0.2f,
            barrelLength = 0.9f, barrelThickness = 0.09f, wheelCount = 4, wheelRadius = 0.22f, wheelSpan = 0.86f, motorTorque = 5f },
        // tank2: a slab of armour on four heavy wheels
        new() { id = "tank2", hull = HullShape.Slab, turretShape = TurretShape.Box, gun = BulletType.Grenade,
            hullLength = 2.3f, lowerHeight = 0.38f, deckHeight = 0.28f, turretWidth = 0.9f, turretHeight = 0.42f,
            barrelLength = 0.7f, barrelThickness = 0.17f, barrelAngle = 20f, wheelCount = 4, wheelRadius = 0.25f, wheelSpan = 0.8f, motorTorque = 7f },
        // tank3: pointed nose and an angular turret
        new() { id = "tank3", hull = HullShape.Arrow, turretShape = TurretShape.Angular, gun = BulletType.Flame,
            hullLength = 2.35f, lowerHeight = 0.32f, deckHeight = 0.22f, turretWidth = 0.84f, turretHeight = 0.34f, turretX = -0.15f,
            barrelLength = 0.75f, barrelThickness = 0.13f, barrelAngle = 4f, wheelCount = 4, wheelRadius = 0.23f, wheelSpan = 0.78f, motorTorque = 6f },
        // tank4: tall with a big round turret carrying a missile pod
        new() { id = "tank4", hull = HullShape.Tall, turretShape = TurretShape.Round, gun = BulletType.Missile,
            hullLength = 2.2f, lowerHeight = 0.36f, deckHeight = 0.34f, turretWidth = 0.82f, turretHeight = 0.44f,
            barrelLength = 0.8f, barrelThickness = 0.2f, barrelAngle = 18f, wheelCount = 3, wheelRadius = 0.29f, wheelSpan = 0.7f, motorTorque = 7f },
        // tank5: short body on three huge wheels
        new() { id = "tank5", hull = HullShape.Stubby, turretShape = TurretShape.Big, gun = BulletType.Cannon,
            hullLength = 2.0f, lowerHeight = 0.3f, deckHeight = 0.26f, turretWidth = 0.92f, turretHeight = 0.42f, turretX = -0.05f,
            barrelLength = 1.05f, barrelThickness = 0.14f, wheelCount = 3, wheelRadius = 0.34f, wheelSpan = 0.7f, wheelY = -0.46f, motorTorque = 5f, wheelFriction = 1.2f },
        // tank6: the long heavy, five wheels and sloped armour
        new() { id = "tank6", hull = HullShape.Sloped, turretShape = TurretShape.Elongated, gun = BulletType.Cannon,
            hullLength = 2.8f, lowerHeight = 0.34f, deckHeight = 0.26f, turretWidth = 1.05f, turretHeight = 0.38f, turretX = -0.2f,
            barrelLength = 1.35f, barrelThickness = 0.13f, wheelCount = 5, wheelRadius = 0.22f, wheelSpan = 1.0f, motorTorque = 6f },
        // tank7: a rounded pod with a coil gun
        new() { id = "tank7", hull = HullShape.Pod, turretShape = TurretShape.Orb, gun = BulletType.Lightning,
            hullLength = 2.3f, lowerHeight = 0.33f, deckHeight = 0.26f, turretWidth = 0.8f, turretHeight = 0.46f,
            barrelLength = 0.95f, barrelThickness = 0.12f, barrelAngle = 6f, wheelCount = 4, wheelRadius = 0.24f, wheelSpan = 0.8f, motorTorque = 6.5f },
    };

    /// <summary>The design of a tank id; unknown ids take a design by their number, or the first.</summary>
    public static TankDesign For(string? id, int index = 0)
    {
        foreach (var d in All)
            if (d.id == id) return d;
        int i = index;
        if (id is not null && id.StartsWith("tank", StringComparison.Ordinal) && int.TryParse(id.AsSpan(4), out int n)) i = n;
        return All[((i % All.Length) + All.Length) % All.Length];
    }
}
