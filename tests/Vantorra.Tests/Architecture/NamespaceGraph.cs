using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Vantorra.Tests.Architecture;

/// <summary>
/// Which namespace of a body of C# sources uses which, read with the C# compiler: an edge N → M
/// when code declared in N names a type or member declared in M, however it is reached (a
/// using directive, a fully or partly qualified name, an enclosing namespace, an alias, an
/// extension method, a constant, a target-typed <c>new()</c>). Unused using directives and doc
/// comments are no edge. Only namespaces declared in the sources take part.
/// </summary>
internal sealed class NamespaceGraph
{
    /// <summary>Each edge with one place that makes it ("file:line Name").</summary>
    public SortedDictionary<(string From, string To), string> Edges { get; } = new();

    // what the SDK's implicit usings and Directory.Build.props give every file of the game
    private const string GlobalUsings = """
        global using System;
        global using System.Collections.Generic;
        global using System.IO;
        global using System.Linq;
        global using System.Net.Http;
        global using System.Threading;
        global using System.Threading.Tasks;
        global using Vec2 = System.Numerics.Vector2;
        global using Vec3 = System.Numerics.Vector3;
        """;

    /// <summary>The graph of every .cs file under a project folder (build output left out).</summary>
    public static NamespaceGraph OfFolder(string folder)
    {
        var sources = new List<(string, string)>();
        foreach (var file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(folder, file);
            string first = rel.Split(Path.DirectorySeparatorChar)[0];
            if (first is "obj" or "bin") continue;
            sources.Add((rel, File.ReadAllText(file)));
        }
        return OfSources(sources);
    }

    public static NamespaceGraph OfSources(IEnumerable<(string Path, string Text)> sources)
    {
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = sources.Select(s => CSharpSyntaxTree.ParseText(s.Text, options, s.Path)).ToList();
        var compilation = CSharpCompilation.Create(
            "NamespaceCheck",
            trees.Append(CSharpSyntaxTree.ParseText(GlobalUsings, options, "GlobalUsings.cs")),
            References(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
        // a name the compiler cannot bind is a dependency this check cannot see; source generators
        // do not run here, so the parts they write (a [GeneratedRegex] method) are missing, and
        // what they write stays inside its own type
        var errors = compilation.GetDiagnostics()
            .Where(d => d.Severity == DiagnosticSeverity.Error && d.Id is not ("CS8795" or "CS9248"))
            .Take(10).ToList();
        if (errors.Count > 0)
            throw new InvalidOperationException("the sources do not compile for the check, so it cannot see every name:\n" + string.Join("\n", errors));

        var graph = new NamespaceGraph();
        foreach (var tree in trees)
        {
            var model = compilation.GetSemanticModel(tree);
            // a using directive is no dependency of its own: the names it brings in are, where they are used
            foreach (var node in tree.GetRoot().DescendantNodes(n => n is not UsingDirectiveSyntax))
            {
                ISymbol? used = node switch
                {
                    SimpleNameSyntax name => model.GetSymbolInfo(name) is var info && info.Symbol is { } s ? s : info.CandidateSymbols.FirstOrDefault(),
                    ImplicitObjectCreationExpressionSyntax created => model.GetTypeInfo(created).Type,
                    _ => null,
                };
                if (used is null || DeclaredIn(used) is not { } to) continue;
                string? from = NamespaceOf(node);
                if (from is null || from == to) continue;
                var edge = (from, to);
                if (!graph.Edges.ContainsKey(edge))
                    graph.Edges[edge] = $"{tree.FilePath}:{tree.GetLineSpan(node.Span).StartLinePosition.Line + 1} {used.Name}";
            }
        }
        return graph;
    }

    /// <summary>The source namespace a symbol belongs to (a member's: its outermost type's), or null when it is not declared in the sources.</summary>
    private static string? DeclaredIn(ISymbol symbol)
    {
        if (symbol is IAliasSymbol alias) symbol = alias.Target;
        if (symbol is IMethodSymbol { ReducedFrom: { } ext }) symbol = ext;
        symbol = symbol.OriginalDefinition;
        var type = symbol as INamedTypeSymbol ?? symbol switch
        {
            IMethodSymbol or IFieldSymbol or IPropertySymbol or IEventSymbol => symbol.ContainingType,
            _ => null,
        };
        if (type is null || !type.Locations.Any(l => l.IsInSource)) return null;
        while (type.ContainingType is not null) type = type.ContainingType;
        var ns = type.ContainingNamespace;
        return ns is null || ns.IsGlobalNamespace ? "(global)" : ns.ToDisplayString();
    }

    /// <summary>The namespace the code at a node is declared in.</summary>
    private static string? NamespaceOf(SyntaxNode node)
    {
        string? name = null;
        for (var n = node.Parent; n is not null; n = n.Parent)
            if (n is BaseNamespaceDeclarationSyntax decl)
                name = name is null ? decl.Name.ToString() : decl.Name + "." + name;
        return name ?? "(global)";
    }

    private static List<MetadataReference> References()
    {
        // the runtime's own assemblies, then the libraries beside the tests (the engine and its
        // packages), but not the game itself: its sources are what is read
        var paths = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var p in ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator))
            paths.TryAdd(Path.GetFileName(p), p);
        foreach (var p in Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll"))
        {
            string file = Path.GetFileName(p);
            if (file.StartsWith("Vantorra", StringComparison.Ordinal) && file != "Vantorra.Engine.dll") continue;
            paths.TryAdd(file, p);
        }
        paths.Remove("Vantorra.dll");
        return paths.Values.Select(p => (MetadataReference)MetadataReference.CreateFromFile(p)).ToList();
    }

    /// <summary>
    /// The edges that lie on some cycle: both ends in one strongly connected component. The
    /// graph has no cycle exactly when this is empty.
    /// </summary>
    public SortedSet<(string From, string To)> CycleEdges()
    {
        var component = Components();
        var onCycle = new SortedSet<(string, string)>();
        foreach (var (from, to) in Edges.Keys)
            if (component[from] == component[to]) onCycle.Add((from, to));
        return onCycle;
    }

    /// <summary>The namespaces that form cycles, one group per strongly connected component of more than one.</summary>
    public List<List<string>> Cycles()
    {
        var component = Components();
        return component.GroupBy(kv => kv.Value, kv => kv.Key)
            .Select(g => g.OrderBy(n => n, StringComparer.Ordinal).ToList())
            .Where(g => g.Count > 1)
            .OrderBy(g => g[0], StringComparer.Ordinal)
            .ToList();
    }

    // Tarjan's strongly connected components; the graph is a few dozen nodes, so recursion is fine
    private Dictionary<string, int> Components()
    {
        var next = new Dictionary<string, List<string>>();
        foreach (var (from, to) in Edges.Keys)
        {
            if (!next.TryGetValue(from, out var list)) next[from] = list = new List<string>();
            list.Add(to);
            next.TryAdd(to, new List<string>());
        }
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var component = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        int counter = 0, components = 0;

        void Visit(string v)
        {
            index[v] = low[v] = counter++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in next[v])
            {
                if (!index.TryGetValue(w, out int seen)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], seen);
            }
            if (low[v] != index[v]) return;
            string x;
            do
            {
                x = stack.Pop();
                onStack.Remove(x);
                component[x] = components;
            } while (x != v);
            components++;
        }

        foreach (var v in next.Keys.OrderBy(k => k, StringComparer.Ordinal))
            if (!index.ContainsKey(v)) Visit(v);
        return component;
    }
}
