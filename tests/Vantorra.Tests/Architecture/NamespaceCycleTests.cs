using Xunit.Abstractions;

namespace Vantorra.Tests.Architecture;

/// <summary>
/// The namespaces of the game (src/Vantorra) must form no cycle. The cycles still there are
/// listed edge by edge in known-namespace-cycles.txt beside this file; the list may only
/// shrink: a new edge on a cycle fails, and so does a listed edge that no longer is on one (so
/// it is taken off the list and cannot come back unnoticed).
/// </summary>
public class NamespaceCycleTests
{
    private readonly ITestOutputHelper output;

    public NamespaceCycleTests(ITestOutputHelper output) => this.output = output;

    private static string RepoRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d is not null && !File.Exists(Path.Combine(d.FullName, "Vantorra.sln"))) d = d.Parent;
        Assert.NotNull(d);
        return d!.FullName;
    }

    private static string KnownFile => Path.Combine(RepoRoot(), "tests", "Vantorra.Tests", "Architecture", "known-namespace-cycles.txt");

    private static SortedSet<(string, string)> Known()
    {
        var known = new SortedSet<(string, string)>();
        foreach (var raw in File.ReadAllLines(KnownFile))
        {
            string line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var parts = line.Split("->", StringSplitOptions.TrimEntries);
            Assert.True(parts.Length == 2, $"known-namespace-cycles.txt: \"{raw}\" is not \"From -> To\"");
            known.Add((parts[0], parts[1]));
        }
        return known;
    }

    [Fact]
    public void TheGamesNamespacesFormNoCycleBeyondTheKnownOnes()
    {
        var graph = NamespaceGraph.OfFolder(Path.Combine(RepoRoot(), "src", "Vantorra"));
        var cycles = graph.Cycles();
        var onCycle = graph.CycleEdges();
        output.WriteLine($"{graph.Edges.Count} namespace dependencies, {cycles.Count} cycle groups, {onCycle.Count} edges on cycles");
        foreach (var group in cycles) output.WriteLine("cycle group: " + string.Join(", ", group));
        foreach (var e in onCycle) output.WriteLine($"{e.Item1} -> {e.Item2}    # {graph.Edges[e]}");

        var known = Known();
        var added = onCycle.Where(e => !known.Contains(e)).ToList();
        var gone = known.Where(e => !onCycle.Contains(e)).ToList();
        Assert.True(added.Count == 0,
            "new namespace dependencies lie on a cycle: break them (a change that only moves a listed dependency"
            + " into a new namespace may list the moved edge in place of the old one):\n"
            + string.Join("\n", added.Select(e => $"  {e.Item1} -> {e.Item2}    at {graph.Edges[e]}")));
        Assert.True(gone.Count == 0,
            "these listed edges are no longer on a cycle: delete them from known-namespace-cycles.txt:\n"
            + string.Join("\n", gone.Select(e => $"  {e.Item1} -> {e.Item2}")));
    }

    [Fact]
    public void TheCheckSeesEveryWayCodeReachesAnotherNamespace()
    {
        // each of B..H reaches A one way that a using directive alone would not show (G2 only
        // through a target-typed new of A's type for a method of B), and A reaches back to each,
        // so every one of those edges lies on a cycle; Z is only named in an unused using and a
        // doc comment, which is no dependency
        var graph = NamespaceGraph.OfSources(new[]
        {
            ("A.cs", """
                namespace G.A;
                /// <summary>Not a dependency: <see cref="G.Z.Far"/>.</summary>
                public static class Hub
                {
                    public const int Answer = 42;
                    public static int Back() => G.B.One.Value + G.C.Two.Value + G.D.Three.Value + G.E.Four.Value
                        + G.F.Five.Value + G.G2.Six.Value + G.H.Seven.Value;
                }
                public sealed class Thing { }
                public static class ThingExtensions { public static int Twice(this int x) => 2 * x; }
                """),
            ("Z.cs", "namespace G.Z; public sealed class Far { }"),
            ("B.cs", "namespace G.B; public static class One { public static int Value => G.A.Hub.Answer; public static int Take(G.A.Thing t) => 1; }"),
            ("C.cs", "using G.Z; namespace G.C; using G.A; public static class Two { public static int Value => Hub.Answer; }"),
            ("D.cs", "namespace G.D { using static G.A.Hub; public static class Three { public static int Value => Answer; } }"),
            ("E.cs", "using G.A; namespace G.E; public static class Four { public static int Value => 3.Twice(); }"),
            ("F.cs", "using T = G.A.Thing; namespace G.F; public static class Five { public static int Value => new T().GetHashCode(); }"),
            ("G.cs", "namespace G.G2; public static class Six { public static int Value => G.B.One.Take(new()); }"),
            ("H.cs", "namespace G { namespace H { public static class Seven { public static int Value => A.Hub.Answer; } } }"),
        });

        var expected = new[] { "B", "C", "D", "E", "F", "G2", "H" }
            .SelectMany(n => new[] { ("G.A", "G." + n), ("G." + n, "G.A") })
            .Append(("G.G2", "G.B"));
        Assert.Equal(expected.OrderBy(e => e).ToArray(), graph.CycleEdges().ToArray());
        Assert.DoesNotContain(graph.Edges.Keys, e => e.To == "G.Z");
        Assert.Single(graph.Cycles());
    }
}
