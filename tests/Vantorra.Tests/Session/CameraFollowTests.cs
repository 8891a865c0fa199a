using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Session;
using Xunit;

namespace Vantorra.Tests.Session;

public class CameraFollowTests
{
    [Theory]
    [InlineData(1f, 12f, 7f)]     // full spring lands on target + lead
    [InlineData(3f, 12f, 7f)]     // a spring above 1 moves no further than the full distance
    [InlineData(0f, 0f, 0f)]      // no spring: the rig stays
    [InlineData(0.5f, 6f, 3.5f)]
    public void SpringMovesTowardsTargetPlusLead(float spring, float ex, float ey)
    {
        var cam = new CameraFollow();
        var next = cam.Step(new Vec3(0, 0, -10), new Vec2(10, 5), leadTarget: true, spring, leadX: 2f,
            shakeFrequency: 3f, dampening: 0.1f, time: 1.3f);
        Assert.Equal(ex, next.X, 4);
        Assert.Equal(ey, next.Y, 4);
        Assert.Equal(-10f, next.Z);
    }

    [Fact]
    public void WithoutTargetTheRigKeepsItsPlaceApartFromPush()
    {
        var cam = new CameraFollow { offset = new Vec2(1, -2) };
        var next = cam.Step(new Vec3(4, 3, -10), null, false, 1f, 2f, 3f, 0.5f, 0f);
        Assert.Equal(5f, next.X, 4);
        Assert.Equal(1f, next.Y, 4);
        Assert.Equal(new Vec2(0.5f, -1f), cam.offset);
    }

    [Fact]
    public void ShakeStaysWithinHalfItsAmplitudeAndDecays()
    {
        var cam = new CameraFollow { shake = new Vec2(2, 2) };
        float maxDev = 0;
        for (int i = 0; i < 50; i++)
        {
            var next = cam.Step(new Vec3(0, 0, 0), new Vec2(0, 0), false, 1f, 0f, 7f, 0.05f, i * 0.02f);
            maxDev = MathF.Max(maxDev, MathF.Max(MathF.Abs(next.X), MathF.Abs(next.Y)));
        }
        Assert.InRange(maxDev, 0.0001f, 1.0001f);
        Assert.True(cam.shake.X < 2f * MathF.Pow(0.95f, 49));
    }
}

public class BackWallTests
{
    [Theory]
    [InlineData(0f, 30f, 0f)]      // player close: wall stays
    [InlineData(0f, 80f, 30f)]     // trails by at most 50
    [InlineData(40f, 60f, 40f)]    // never moves back
    public void TrailsThePlayerAndNeverMovesBack(float wall, float player, float expectX)
    {
        var p = BackWall.Place(wall, player, 1f, _ => 2f, arena: false);
        Assert.Equal(expectX, p.X, 4);
        Assert.Equal(3f, p.Y, 4);
    }

    [Fact]
    public void HopsOverSteepGroundButOnlyBeforeTheLookAhead()
    {
        // a 45 degree wall of ground starting right after x = 0
        static float Steep(float x) => x <= 0 ? 0 : x;
        var far = BackWall.Place(0f, 100f, 0f, Steep, arena: false);
        Assert.Equal(54.5f, far.X, 4); // trailed to 50, then the last of the nine steps wins
        var near = BackWall.Place(0f, 36.2f, 0f, Steep, arena: false);
        Assert.Equal(1f, near.X, 4);  // steps beyond player - 35 are not taken
        var flat = BackWall.Place(0f, 100f, 0f, _ => 0f, arena: false);
        Assert.Equal(50f, flat.X, 4);
    }

    [Fact]
    public void InTheArenaTheWallStaysAtItsEnd()
    {
        var p = BackWall.Place(-20f, 200f, 0f, x => x, arena: true);
        Assert.Equal(new Vec2(-20f, -20f), p);
    }
}

/// <summary>
/// Blasts next to the player's tank through the session's real explosion, with the shipped camera
/// settings: the kick never throws the view so far that the tank or the ground leaves it.
/// </summary>
public class CameraKickTests : Vantorra.Tests.Weapons.WeaponsFixture
{
    [Theory]
    [InlineData(0f, 1.5f, 1)]    // a shell bursting just above the tank pushes the view down
    [InlineData(0f, -0.5f, 1)]   // one under it pushes the view up
    [InlineData(0f, 1.5f, 8)]    // eight in a row, one every 0.12 s
    [InlineData(0f, -0.5f, 8)]
    [InlineData(-2f, 0.5f, 8)]
    [InlineData(2f, 0.5f, 8)]
    public void CloseBlastsKeepThePlayersTankWellInsideTheView(float bx, float by, int blasts)
    {
        var shipped = Content.Shipped.Variables;
        V.cameraRecoil = shipped.cameraRecoil;
        V.cameraShakeExplosion = shipped.cameraShakeExplosion;
        V.cameraShakeExplosionRange = shipped.cameraShakeExplosionRange;
        V.cameraShakeExplosionCurve = shipped.cameraShakeExplosionCurve;
        var player = MakeTank(0f, "PlayerTank");
        Game.playerTankContainer = player;

        float halfWidth = shipped.screenWidth, halfHeight = shipped.screenWidth * 9f / 16f;
        const float Margin = 2f;
        var tank = new Vec2(player.Transform.Position.X, player.Transform.Position.Y);
        var rig = new Vec3(tank.X + shipped.cameraOffset, tank.Y + 2f, -10f);
        float worst = 0f;
        for (int step = 0; step < 250; step++)
        {
            if (step % 6 == 0 && step / 6 < blasts)
            {
                var shell = LiveShell(0, new Vec3(tank.X + bx, tank.Y + by, 0f), null, startX: tank.X);
                Game.Shells.BulletExplosion(true, false, true, false, shell, null);
            }
            rig = Game.camera.Step(rig, tank, true, shipped.cameraSpring, shipped.cameraOffset,
                shipped.cameraShakeFrequency, shipped.cameraShakeDampening, step * 0.02f);
            float dx = tank.X - rig.X, dy = tank.Y - rig.Y;
            Assert.True(MathF.Abs(dx) < halfWidth - Margin && MathF.Abs(dy) < halfHeight - Margin,
                $"step {step}: the tank is at ({dx:F1}, {dy:F1}) from the view's centre");
            worst = MathF.Max(worst, Vec2.Distance(new Vec2(rig.X, rig.Y), new Vec2(tank.X + shipped.cameraOffset, tank.Y + 2f)));
        }
        Assert.True(worst > 0.5f, "the blasts kicked the camera");
        Assert.True(worst <= CameraFollow.MaxKick + 0.001f, $"kicked {worst:F2} off its place");
    }
}
