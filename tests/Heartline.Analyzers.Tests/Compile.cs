/*
 * Compiles a source string in memory, runs the UI element generator over it and then the
 * frame-path analyzer over the result. Run returns the compilation with the generated trees in it,
 * together with the errors; a test can hand that compilation to Generated to read one generated
 * tree as text.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Heartline.Analyzers.Tests;

/// <summary>Compiles a source against the engine (and a stand-in for the game's name search) with our generator and analyzer.</summary>
internal static class Compile
{
    // The generated accessors call the game's find-by-name utility; a stand-in keeps the game out of these tests.
    private const string FinderStandIn = """
        namespace Heartline.Game;
        public static class TovUtils
        {
            public static Heartline.Engine.GameObject? FindGameObjectByNameInAllChildren(Heartline.Engine.GameObject? parent, string name) => null;
        }
        """;

    public static (Compilation Output, ImmutableArray<Diagnostic> Diagnostics) Run(string source)
    {
        // The runtime's own list of its assemblies, joined by the platform's path separator, so a
        // probe can use LINQ and the collections.
        var trusted = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var references = trusted.Select(p => MetadataReference.CreateFromFile(p)).ToList();
        references.Add(MetadataReference.CreateFromFile(typeof(Heartline.Engine.Component).Assembly.Location));
        var parse = new CSharpParseOptions(LanguageVersion.Latest);
        var input = CSharpCompilation.Create("Probe",
            [CSharpSyntaxTree.ParseText(source, parse), CSharpSyntaxTree.ParseText(FinderStandIn, parse)],
            references, new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));

        var driver = CSharpGeneratorDriver.Create([new UiElementGenerator().AsSourceGenerator()], parseOptions: parse);
        driver.RunGeneratorsAndUpdateCompilation(input, out var output, out var generatorDiagnostics);
        // The analyzer gets the compilation after generation, so it sees partial classes with
        // their generated members.
        var analyzed = output.WithAnalyzers([new FramePathAnalyzer()]);
        // Compiler errors, including those in generated code, generator errors and analyzer errors
        // end up in one array; anything below error severity is dropped.
        var all = output.GetDiagnostics().Concat(generatorDiagnostics).Concat(analyzed.GetAnalyzerDiagnosticsAsync().Result)
            .Where(d => d.Severity == DiagnosticSeverity.Error).ToImmutableArray();
        return (output, all);
    }

    /// <summary>
    /// Single throws unless exactly one tree's path ends this way.
    /// </summary>
    public static string Generated(Compilation output, string hintEnd) =>
        output.SyntaxTrees.Single(t => t.FilePath.EndsWith(hintEnd, StringComparison.Ordinal)).ToString();
}
