using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Vantorra.Tests.Architecture;

/// <summary>
/// The namespaces of the game (src/Vantorra) form no cycle: they stand in layers, and a namespace
/// uses only the ones below it, in the order of the layer table of docs/architecture.md. A
/// failure names every offending edge with a line that makes it.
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

    // reading the game's sources with the compiler takes seconds; both checks read them once
    private static readonly Lazy<NamespaceGraph> Game = new(() => NamespaceGraph.OfFolder(Path.Combine(RepoRoot(), "src", "Vantorra")));

    /// <summary>The layer table of docs/architecture.md: namespace to layer, 1 at the bottom.</summary>
    private static Dictionary<string, int> DocumentedLayers()
    {
        var layers = new Dictionary<string, int>();
        foreach (var line in File.ReadAllLines(Path.Combine(RepoRoot(), "docs", "architecture.md")))
        {
            var m = Regex.Match(line, @"^\| (\d+) \| `([\w.]+)` \|");
            if (m.Success) layers.Add("Vantorra." + m.Groups[2].Value, int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        }
        return layers;
    }

    [Fact]
    public void TheGamesNamespacesFormNoCycle()
    {
        var graph = Game.Value;
        var cycles = graph.Cycles();
        var onCycle = graph.CycleEdges();
        output.WriteLine($"{graph.Edges.Count} namespace dependencies, {cycles.Count} cycle groups, {onCycle.Count} edges on cycles");
        foreach (var e in graph.Edges) output.WriteLine($"{e.Key.From} -> {e.Key.To}    # {e.Value}");
        Assert.True(onCycle.Count == 0,
            "the game's namespaces form cycles (" + string.Join("; ", cycles.Select(g => string.Join(", ", g)))
            + "); break these dependencies so each points down the layers of docs/architecture.md:\n"
            + string.Join("\n", onCycle.Select(e => $"  {e.Item1} -> {e.Item2}    at {graph.Edges[e]}")));
    }

    [Fact]
    public void EveryNamespaceUsesOnlyTheLayersBelowIt()
    {
        var layers = DocumentedLayers();
        Assert.True(layers.Count > 1, "docs/architecture.md has no layer table (rows \"| n | `Namespace` | ...\")");
        var graph = Game.Value;
        var unplaced = graph.Edges.Keys.SelectMany(e => new[] { e.From, e.To })
            .Where(n => n.StartsWith("Vantorra.", StringComparison.Ordinal) && !layers.ContainsKey(n))
            .Distinct().Order(StringComparer.Ordinal).ToList();
        Assert.True(unplaced.Count == 0, "namespaces missing from the layer table of docs/architecture.md: " + string.Join(", ", unplaced));
        var upward = graph.Edges.Where(e => layers.TryGetValue(e.Key.From, out int from) && layers.TryGetValue(e.Key.To, out int to) && to >= from).ToList();
        Assert.True(upward.Count == 0,
            "these dependencies do not point down the layers of docs/architecture.md:\n"
            + string.Join("\n", upward.Select(e => $"  {e.Key.From} (layer {layers[e.Key.From]}) -> {e.Key.To} (layer {layers[e.Key.To]})    at {e.Value}")));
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
