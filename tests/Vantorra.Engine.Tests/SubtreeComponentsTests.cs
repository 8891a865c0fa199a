/*
 * Checks the kept component list of SubtreeComponents<Part> against a fresh walk of the same
 * subtree. Build makes a chain of root, child and grandchild plus a separate outsider, each
 * carrying one Part, and Apply makes one named change and ticks the runtime so that the change has
 * settled. The kept list is filled before the change, so a stale answer shows up as a difference.
 * The last test looks at HierarchyVersion directly, whose value must move with the subtree.
 */
using Vantorra.Engine;

namespace Vantorra.Engine.Tests;

/// <summary>The kept list of a subtree's components follows every change of the subtree's components and children.</summary>
public class SubtreeComponentsTests
{
    private sealed class Part : Component { }

    private sealed record Tree(Runtime Runtime, GameObject Root, GameObject Child, GameObject Grandchild, GameObject Outsider);

    private static Tree Build()
    {
        var rt = new Runtime();
        var root = new GameObject("root");
        root.AddComponent<Part>();
        var child = new GameObject("child", root.Transform);
        child.AddComponent<Part>();
        var grandchild = new GameObject("grandchild", child.Transform);
        grandchild.AddComponent<Part>();
        var outsider = new GameObject("outsider");
        outsider.AddComponent<Part>();
        return new Tree(rt, root, child, grandchild, outsider);
    }

    public static TheoryData<string> Changes => new()
    {
        "a part added deep down", "a part destroyed", "a child destroyed", "a child moved out", "an object moved in",
        "a child switched off", "nothing",
    };

    /// <summary>
    /// "nothing" has no case and falls through to the tick alone. "a child destroyed" removes the
    /// grandchild, so root then has 2 parts; moving the child out leaves 1.
    /// </summary>
    private static void Apply(Tree t, string change)
    {
        switch (change)
        {
            case "a part added deep down": t.Grandchild.AddComponent<Part>(); break;
            case "a part destroyed": GameObject.Destroy(t.Child.GetComponent<Part>()); break;
            case "a child destroyed": GameObject.Destroy(t.Grandchild); break;
            case "a child moved out": t.Child.Transform.SetParent(null); break;
            case "an object moved in": t.Outsider.Transform.SetParent(t.Grandchild.Transform); break;
            case "a child switched off": t.Child.SetActive(false); break;
        }
        t.Runtime.Tick(1f / 60f); // destructions run at the end of the frame
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheListIsTheWalkOfTheSubtreeAfterEveryChange(string change)
    {
        var t = Build();
        var kept = new SubtreeComponents<Part>();
        // ToList takes a snapshot, so the comparison at the end cannot be with the same list
        // refilled.
        var before = kept.Of(t.Root).ToList();
        Assert.Equal(3, before.Count);

        Apply(t, change);

        var fresh = new List<Part>();
        // The true argument takes in inactive objects: switching the child off must still give 3
        // parts, in the same order.
        t.Root.GetComponentsInChildren(fresh, true);
        Assert.Equal(fresh, kept.Of(t.Root));
        if (change == "nothing") Assert.Equal(before, kept.Of(t.Root));
    }

    [Fact]
    public void AskingAboutAnotherObjectGathersThatObjectsParts()
    {
        var t = Build();
        var kept = new SubtreeComponents<Part>();
        Assert.Equal(3, kept.Of(t.Root).Count);
        // One instance is asked about three objects in turn, so an answer kept for root must not
        // be given for the outsider.
        Assert.Equal(new[] { t.Outsider.GetComponent<Part>()! }, kept.Of(t.Outsider));
        Assert.Equal(2, kept.Of(t.Child).Count);
    }

    [Fact]
    public void TheVersionMovesOnlyWithTheSubtree()
    {
        var t = Build();
        int root = t.Root.HierarchyVersion, outsider = t.Outsider.HierarchyVersion;
        t.Grandchild.AddComponent<Part>();
        Assert.NotEqual(root, t.Root.HierarchyVersion);
        Assert.Equal(outsider, t.Outsider.HierarchyVersion);
        // Read after the grandchild's change, so just the two changes to root follow: a change
        // above an object must leave that object's version alone.
        int child = t.Child.HierarchyVersion;
        t.Root.Transform.LocalPosition = new Vec3(3f, 1f, 0f);
        t.Root.AddComponent<Part>();
        Assert.Equal(child, t.Child.HierarchyVersion);
    }
}
