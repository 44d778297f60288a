using System.Text.Json;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Tavrin.Tests.Architecture;

/// <summary>
/// The game's sources as the compiler reads them, and the rules the built code can't show: a constant is copied
/// into the code that uses it, so a layer crossing by a constant leaves no trace in the assembly.
/// Each rule answers its findings as "path:line: what", empty when the code keeps it.
/// </summary>
static class GameSources
{
    public static readonly string Repo = FindRepo();

    static string FindRepo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tavrin.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"no Tavrin.slnx above {AppContext.BaseDirectory}");
    }

    /// <summary>A developer build: the panel's code is read too.</summary>
    static readonly CSharpParseOptions Options =
        new(LanguageVersion.Preview, preprocessorSymbols: new[] { "DEVELOPER_BUILD" });

    // What the SDK adds to every project of the repository.
    const string ImplicitUsings = "global using System; global using System.Collections.Generic; global using System.IO; " +
        "global using System.Linq; global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;";

    public static SyntaxTree Parse(string text, string path) => CSharpSyntaxTree.ParseText(text, Options, path);

    /// <summary>The .cs files under a folder of the repository, build output left out; paths relative to the repository.</summary>
    public static IEnumerable<string> Files(string folder) =>
        Directory.EnumerateFiles(Path.Combine(Repo, folder), "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Repo, f).Replace('\\', '/'))
            .Where(f => !f.Split('/').Any(part => part is "bin" or "obj"))
            .OrderBy(f => f, StringComparer.Ordinal);

    static readonly Lazy<IReadOnlyList<SyntaxTree>> game = new(() =>
        Files("src/Game").Select(f => Parse(File.ReadAllText(Path.Combine(Repo, f)), f)).ToList());

    /// <summary>The game library's sources.</summary>
    public static IReadOnlyList<SyntaxTree> Game => game.Value;

    static readonly Lazy<CSharpCompilation> gameCompilation = new(() => Compile(Game));

    public static CSharpCompilation GameCompilation => gameCompilation.Value;

    static readonly Lazy<IReadOnlyList<MetadataReference>> References = new(() =>
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => !Path.GetFileName(p).StartsWith("Tavrin.", StringComparison.Ordinal)
                        || Path.GetFileName(p) == "Tavrin.Online.Backend.dll")
            .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p)).ToList());

    /// <summary>
    /// The trees compiled against what the game itself references (the runtime, its packages, the online library);
    /// never against the built game, so the trees' own types are the ones found.
    /// </summary>
    public static CSharpCompilation Compile(IEnumerable<SyntaxTree> trees)
    {
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => !Path.GetFileName(p).StartsWith("Tavrin.", StringComparison.Ordinal)
                        || Path.GetFileName(p) == "Tavrin.Online.Backend.dll")
            .Select(p => MetadataReference.CreateFromFile(p));
        // Named as the game, so the online library's internals it may see are seen.
        return CSharpCompilation.Create("Tavrin.Game",
            trees.Append(Parse(ImplicitUsings, "ImplicitUsings.cs")),
            References.Value,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable,
                allowUnsafe: true));
    }

    /// <summary>
    /// The compiler's errors, which would leave names unresolved and the rules blind; but for the regular
    /// expressions' bodies, which a source generator writes in the real build.
    /// </summary>
    public static IEnumerable<string> Errors(CSharpCompilation compilation) =>
        compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error && d.Id != "CS8795").Select(d => d.ToString());

    static string Where(SyntaxNode node) =>
        $"{node.SyntaxTree.FilePath}:{node.GetLocation().GetLineSpan().StartLinePosition.Line + 1}";

    /// <summary>The namespace the code at a node sits in.</summary>
    static string NamespaceAt(SemanticModel model, SyntaxNode node)
    {
        for (var symbol = model.GetEnclosingSymbol(node.SpanStart); symbol != null; symbol = symbol.ContainingSymbol)
            if (symbol is INamespaceSymbol ns) return ns.ToDisplayString();
        return "";
    }

    static string NamespaceOf(ISymbol symbol) => symbol.ContainingNamespace?.ToDisplayString() ?? "";

    /// <summary>Every use of a constant (a const field or an enumeration member) of a layer the using code may not use.</summary>
    public static List<string> ConstantCrossings(CSharpCompilation compilation)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var tree in compilation.SyntaxTrees)
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                if (node is FieldDeclarationSyntax field && field.Modifiers.Any(SyntaxKind.ConstKeyword))
                    names.UnionWith(field.Declaration.Variables.Select(v => v.Identifier.ValueText));
                else if (node is EnumMemberDeclarationSyntax member) names.Add(member.Identifier.ValueText);
            }
        var found = new List<string>();
        foreach (var tree in compilation.SyntaxTrees)
        {
            SemanticModel? model = null;
            foreach (var id in tree.GetRoot().DescendantNodes().OfType<IdentifierNameSyntax>())
            {
                if (!names.Contains(id.Identifier.ValueText)) continue;
                model ??= compilation.GetSemanticModel(tree);
                if (model.GetSymbolInfo(id).Symbol is not IFieldSymbol { IsConst: true } constant) continue;
                if (!constant.Locations.Any(l => l.IsInSource)) continue;
                string from = NamespaceAt(model, id), to = NamespaceOf(constant.ContainingType);
                if (Layers.Of(from) is not { } user || Layers.Of(to) is not { } owner || Layers.May(user, owner)) continue;
                found.Add($"{Where(id)}: {user} ({from}) uses {constant.ContainingType.ToDisplayString()}.{constant.Name} of {owner}");
            }
        }
        return found;
    }

    /// <summary>The one face of the save store for the game (the engine's own storage sits beside the store).</summary>
    const string SaveManagerName = "Tavrin.Core.SaveManager", StorageNamespace = "Tavrin.Platform.Storage";

    /// <summary>Whether a type is the preferences store: its static face, its contract, a store or the factory that opens one.</summary>
    static bool IsTheStore(ITypeSymbol type) =>
        NamespaceOf(type) == StorageNamespace
        && (type.Name is "Prefs" or "IPreferencesStore" or "PreferencesStoreFactory"
            || type.AllInterfaces.Any(i => i.Name == "IPreferencesStore" && NamespaceOf(i) == StorageNamespace));

    /// <summary>Every use of the preferences store by code other than the save manager and the engine's storage.</summary>
    public static List<string> StoreReaches(CSharpCompilation compilation)
    {
        // Only names that may be the store are looked up: the storage's types, and everything in a file with a using static.
        var storageTypes = compilation.SyntaxTrees.SelectMany(t => t.GetRoot().DescendantNodes().OfType<BaseNamespaceDeclarationSyntax>())
            .Where(n => n.Name.ToString() == StorageNamespace)
            .SelectMany(n => n.DescendantNodes().OfType<BaseTypeDeclarationSyntax>()).Select(t => t.Identifier.ValueText).ToHashSet();
        var found = new List<string>();
        foreach (var tree in compilation.SyntaxTrees)
        {
            SemanticModel? model = null;
            var root = tree.GetRoot();
            bool everyName = root.DescendantNodes().OfType<UsingDirectiveSyntax>().Any(u => u.StaticKeyword != default);
            foreach (var node in root.DescendantNodes())
            {
                if (node is not SimpleNameSyntax name || !(everyName || storageTypes.Contains(name.Identifier.ValueText))) continue;
                model ??= compilation.GetSemanticModel(tree);
                var symbol = model.GetSymbolInfo(node).Symbol;
                // A type named, or a member of it reached without its name (a using static).
                var type = symbol as ITypeSymbol ?? (symbol is { IsStatic: true } && symbol is not ITypeSymbol ? symbol.ContainingType : null);
                if (type == null || !IsTheStore(type)) continue;
                if (symbol is not ITypeSymbol && node.Parent is MemberAccessExpressionSyntax access && access.Name == node) continue; // counted at its type
                if (NamespaceAt(model, node) == StorageNamespace || Within(model, node, SaveManagerName)) continue;
                found.Add($"{Where(node)}: {NamespaceAt(model, node)} reaches {type.Name} ({node})");
            }
        }
        return found;
    }

    static bool Within(SemanticModel model, SyntaxNode node, string typeName)
    {
        for (var symbol = model.GetEnclosingSymbol(node.SpanStart); symbol != null; symbol = symbol.ContainingSymbol)
            if (symbol is INamedTypeSymbol t && t.ToDisplayString() == typeName) return true;
        return false;
    }

    /// <summary>
    /// Every file whose namespace is not its folder's: "{root}.{folder}.{folder}…" below <paramref name="folder"/>
    /// (letter case aside, so tests/Game/ui holds Tavrin.Tests.UI), the first folder left out where it is the root's own
    /// (tests/Game mirrors src/Game, the root namespace itself). Further namespaces of a file sit below its first.
    /// </summary>
    public static List<string> NamespaceMismatches(IEnumerable<(string Path, string Text)> files, string folder, string root, string? rootFolder)
    {
        var found = new List<string>();
        foreach (var (path, text) in files)
        {
            var folders = Path.GetDirectoryName(Path.GetRelativePath(folder, path))!.Replace('\\', '/')
                .Split('/', StringSplitOptions.RemoveEmptyEntries).ToList();
            if (rootFolder != null && folders.Count > 0 && folders[0] == rootFolder) folders.RemoveAt(0);
            var expected = string.Join(".", folders.Prepend(root));
            var declared = Parse(text, path).GetRoot().DescendantNodes().OfType<BaseNamespaceDeclarationSyntax>()
                .Select(n => n.Name.ToString()).ToList();
            if (declared.Count == 0) found.Add($"{path}: no namespace; its folder says {expected}");
            else if (!string.Equals(declared[0], expected, StringComparison.OrdinalIgnoreCase))
                found.Add($"{path}: namespace {declared[0]}; its folder says {expected}");
            // A file's further namespaces (twin types a test needs) sit below its own.
            foreach (var ns in declared.Skip(1).Where(ns => !ns.StartsWith(expected + ".", StringComparison.OrdinalIgnoreCase)))
                found.Add($"{path}: namespace {ns} is not below its folder's {expected}");
        }
        return found;
    }

    public static IEnumerable<(string Path, string Text)> Read(IEnumerable<string> files) =>
        files.Select(f => (f, File.ReadAllText(Path.Combine(Repo, f))));

    /// <summary>
    /// The game's own names that the engine must not hold: its scenes, templates, tables, terms and save keys
    /// (from the content folder and the save manager), and the template and table folders a path of the game starts with.
    /// </summary>
    public sealed record GameNames(IReadOnlySet<string> Names, IReadOnlyList<string> PathStarts);

    public static GameNames ReadGameNames()
    {
        var content = Path.Combine(Repo, "content");
        var names = new HashSet<string>(StringComparer.Ordinal);
        string Relative(string root, string file) => Path.ChangeExtension(Path.GetRelativePath(root, file), null).Replace('\\', '/');
        foreach (var f in Directory.EnumerateFiles(Path.Combine(content, "scenes"), "*.scene.json"))
            names.Add(Path.GetFileName(f)[..^".scene.json".Length]);
        var templates = Path.Combine(content, "templates");
        foreach (var f in Directory.EnumerateFiles(templates, "*.json", SearchOption.AllDirectories)) names.Add(Relative(templates, f));
        foreach (var f in Directory.EnumerateFiles(Path.Combine(content, "Data"), "*", SearchOption.AllDirectories))
            names.Add(Relative(content, f));
        foreach (var f in Directory.EnumerateFiles(Path.Combine(content, "terms"), "*.tsv"))
            foreach (var line in File.ReadLines(f).Where(l => !l.StartsWith('#')).Skip(1)) // the first row names the columns
                if (line.Split('\t')[0].Trim() is { Length: > 0 } key) names.Add(key);
        foreach (var tree in Game.Where(t => t.FilePath.StartsWith("src/Game/core/Save/SaveManager", StringComparison.Ordinal)))
            foreach (var field in tree.GetRoot().DescendantNodes().OfType<FieldDeclarationSyntax>().Where(f => f.Modifiers.Any(SyntaxKind.ConstKeyword)))
                foreach (var v in field.Declaration.Variables)
                    if (v.Initializer?.Value is LiteralExpressionSyntax { Token.Value: string key }) names.Add(key);
        var starts = Directory.GetDirectories(templates).Select(d => Path.GetFileName(d) + "/").Append("Data/").ToList();
        return new GameNames(names, starts);
    }

    /// <summary>Texts the engine writes for its own reasons that a game name happens to share.</summary>
    static readonly Dictionary<string, string> EngineOwn = new()
    {
        ["main"] = "SQLite's name of the database a connection opens (the map records' key of a map's first part shares it)",
    };

    /// <summary>Every text in the engine's code that is one of the game's names or starts a path of the game.</summary>
    public static List<string> GameNamesInEngine(IEnumerable<SyntaxTree> engine, GameNames game)
    {
        var found = new List<string>();
        foreach (var tree in engine)
            foreach (var literal in tree.GetRoot().DescendantNodes().OfType<LiteralExpressionSyntax>())
            {
                if (literal.Token.Value is not string text || EngineOwn.ContainsKey(text)) continue;
                if (game.Names.Contains(text) || game.PathStarts.Any(s => text.StartsWith(s, StringComparison.Ordinal)))
                    found.Add($"{Where(literal)}: the game's \"{text}\"");
            }
        return found;
    }
}
