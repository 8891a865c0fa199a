/*
 * Checks how transforms combine through their parents, how Euler angles survive conversion to
 * quaternions, and how scenes are built, held back, activated and unloaded. Tests that create
 * GameObjects make a Runtime first, even where they do not keep it. Scene loading advances with
 * Tick, one builder step after another, while Load and Unload finish within the call. Counter
 * counts Awake calls in a static field, which outlives a Runtime, so the test that reads it sets
 * it back to zero.
 */
using System.Numerics;
using Vantorra.Engine;

namespace Vantorra.Engine.Tests;

public class ObjectTests
{
    [Fact]
    public void ChildFollowsParentTransform()
    {
        _ = new Runtime();
        var p = new GameObject("p");
        var c = new GameObject("c", p.Transform);
        c.Transform.LocalPosition = new Vec3(1, 0, 0);
        p.Transform.LocalPosition = new Vec3(10, 5, 0);
        // A quarter turn takes the child's local (1, 0) to (0, 1); added to the parent's (10, 5)
        // that gives (10, 6).
        p.Transform.LocalEulerAngles = new Vec3(0, 0, 90);
        var w = c.Transform.Position;
        Assert.Equal(10f, w.X, 4);
        Assert.Equal(6f, w.Y, 4);
        Assert.Equal(90f, c.Transform.Angle, 3);

        // Setting a world position has to be converted back through the moved and turned parent.
        c.Transform.Position = new Vec3(0, 0, 0);
        Assert.Equal(new Vec3(0, 0, 0), c.Transform.Position, new VecEq());
    }

    [Fact]
    public void TurningHalfwayRoundTheVerticalAxisMirrorsX()
    {
        _ = new Runtime();
        var p = new GameObject("tank");
        var c = new GameObject("barrel", p.Transform);
        c.Transform.LocalPosition = new Vec3(2, 1, 0);
        // Half a turn about Y negates x and leaves y alone, so (2, 1) becomes (-2, 1).
        p.Transform.LocalEulerAngles = new Vec3(0, 180, 0);
        var w = c.Transform.Position;
        Assert.Equal(-2f, w.X, 4);
        Assert.Equal(1f, w.Y, 4);
        var e = p.Transform.LocalEulerAngles;
        Assert.Equal(180f, e.Y, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 30f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 180f, 45f)]
    [InlineData(-20f, 90f, 200f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Transform.EulerToQuaternion(new Vec3(x, y, z));
        var back = Transform.EulerToQuaternion(Transform.QuaternionToEuler(q));
        // q and -q describe the same rotation, so the sign of the dot product is ignored.
        // Comparing rotations also allows for different angle triples with the same meaning.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void SetParentKeepsWorldPose()
    {
        _ = new Runtime();
        var p = new GameObject("p");
        p.Transform.LocalPosition = new Vec3(3, 4, 0);
        p.Transform.LocalEulerAngles = new Vec3(0, 0, 45);
        var c = new GameObject("c");
        c.Transform.LocalPosition = new Vec3(1, 1, 0);
        // Passing true recomputes the local pose under the turned parent, so the world position
        // and angle stay as they were.
        c.Transform.SetParent(p.Transform, true);
        Assert.Equal(new Vec3(1, 1, 0), c.Transform.Position, new VecEq());
        Assert.Equal(0f, MathUtil.DeltaAngle(0f, c.Transform.Angle), 3);
    }

    [Fact]
    public void ScenesBuildOverFramesHoldBackAndUnload()
    {
        var rt = new Runtime();
        int built = 0;
        rt.Scenes.Register("Level 1", scene => Build());
        System.Collections.IEnumerator Build()
        {
            for (int i = 0; i < 3; i++)
            {
                new GameObject("part" + i).AddComponent<Counter>();
                built++;
                // Each yield ends one build step and reports the finished share: 1/3, 2/3, 1.
                yield return (i + 1) / 3f;
            }
        }

        var op = rt.Scenes.LoadAsync("Level 1");
        op.AllowSceneActivation = false;
        // Ten ticks are more than the three parts need, so what still holds the load back is the
        // activation flag.
        for (int i = 0; i < 10; i++) rt.Tick(0.016f);
        Assert.Equal(3, built);
        Assert.False(op.IsDone);
        // Progress stops at 0.9 until activation is allowed. The parts exist by then but cannot be
        // found and have not had Awake.
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.Empty(rt.Scenes.FindAll<Counter>());
        Assert.Equal(0, Counter.Awakened);

        op.AllowSceneActivation = true;
        rt.Tick(0.016f);
        Assert.True(op.IsDone);
        Assert.Equal(3, Counter.Awakened);
        Assert.NotNull(rt.Scenes.Find<Counter>());

        int before = rt.ObjectCount;
        var un = rt.Scenes.UnloadAsync("Level 1");
        rt.Tick(0.016f);
        Assert.True(un.IsDone);
        Assert.Null(rt.Scenes.GetLoaded("Level 1"));
        Assert.Equal(before - 3, rt.ObjectCount);
        Counter.Awakened = 0;
    }

    [Fact]
    public void KeptObjectsSurviveUnload()
    {
        var rt = new Runtime();
        // Returning null means the scene is complete after this one call, with no steps to spread
        // over frames.
        rt.Scenes.Register("Menu", scene => { var g = new GameObject("manager"); GameObject.DontDestroyOnLoad(g); _ = new GameObject("button"); return null; });
        rt.Scenes.Load("Menu");
        rt.Scenes.Unload("Menu");
        // Only the manager was moved to the persistent scene; the button went with the unloaded
        // one.
        Assert.Single(rt.Scenes.Persistent.Roots);
        Assert.True(rt.Scenes.Persistent.Roots[0].ActiveInHierarchy);
    }

    private sealed class Counter : Component
    {
        public static int Awakened;
        protected internal override void Awake() => Awakened++;
    }

    private sealed class VecEq : IEqualityComparer<Vec3>
    {
        public bool Equals(Vec3 a, Vec3 b) => Vec3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors that differ slightly can count as equal, and equal values must share a hash, so
        /// a constant is used.
        /// </summary>
        public int GetHashCode(Vec3 v) => 0;
    }
}
