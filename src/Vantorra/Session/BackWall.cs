namespace Vantorra.Session;

/// <summary>
/// Where the invisible wall behind the player goes each frame: it trails the player by at most
/// 50 units, never moves back, and hops forward over steep slopes so a tank cannot get stuck
/// rolling back down a hill it failed to climb.
/// </summary>
internal static class BackWall
{
    public const float MaxTrail = 50f;
    public const float SteepLookAhead = 35f;
    public const float SteepAngle = 20f;

    /// <param name="wallX">The wall's current local x.</param>
    /// <param name="playerX">The player's local x.</param>
    /// <param name="holderY">The ground holder's local y (0 without a theme).</param>
    /// <param name="groundHeight">The terrain height function.</param>
    /// <param name="arena">In the arena the wall stays where the strip ends.</param>
    public static Vec2 Place(float wallX, float playerX, float holderY, Func<float, float> groundHeight, bool arena)
    {
        float a = arena ? wallX : MathF.Max(wallX, playerX - MaxTrail);
        var start = new Vec2(a, holderY + groundHeight(a));
        var place = start;
        if (arena) return place;

        for (int i = 1; i <= 9; i++)
        {
            float d = a + 0.5f * i;
            if (d > playerX - SteepLookAhead) break;
            var p = new Vec2(d, groundHeight(d) + holderY);
            var dir = p - start;
            float angle = MathF.Atan2(dir.Y, dir.X) * (180f / MathF.PI);
            if (MathF.Abs(angle) > SteepAngle) place = p;
        }
        return place;
    }
}
