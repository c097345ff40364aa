/*
 * Checks which naming warnings GivenNameSuppressor lets pass, given a text list of owners and
 * names. Suppressed compiles a small source, runs EveryName and the suppressor over it together,
 * and maps each reported name and line to whether it was suppressed. EveryName supplies the
 * IDE1006 reports, ListFile hands the list over as an additional file, and the two tests differ
 * only in that file's path.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Text;

namespace Heartline.Analyzers.Tests;

public class GivenNameSuppressorTests
{
    // a stand-in analyzer, run by hand in this test only
#pragma warning disable RS1036, RS1041, RS2008
    /// <summary>Stands in for the naming rule: reports IDE1006 at every parameter, type parameter, property and type it sees.</summary>
    [DiagnosticAnalyzer(LanguageNames.CSharp)]
    private sealed class EveryName : DiagnosticAnalyzer
    {
        /// <summary>
        /// A suppressor acts on diagnostics by id, so the id here has to be the real rule's. The
        /// severity stays a warning because errors by default cannot be suppressed.
        /// </summary>
        private static readonly DiagnosticDescriptor Rule = new("IDE1006", "Naming", "'{0}'", "Style", DiagnosticSeverity.Warning, true);
        public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

        public override void Initialize(AnalysisContext context)
        {
            context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
            context.EnableConcurrentExecution();
            context.RegisterSyntaxNodeAction(c =>
            {
                // The four arms match the four kinds registered below. A kind added there needs
                // its own arm, or it would be reported without a name.
                var id = c.Node switch
                {
                    ParameterSyntax p => p.Identifier,
                    TypeParameterSyntax t => t.Identifier,
                    PropertyDeclarationSyntax p => p.Identifier,
                    ClassDeclarationSyntax k => k.Identifier,
                    _ => default,
                };
                c.ReportDiagnostic(Diagnostic.Create(Rule, id.GetLocation(), id.ValueText));
            }, SyntaxKind.Parameter, SyntaxKind.TypeParameter, SyntaxKind.PropertyDeclaration, SyntaxKind.ClassDeclaration);
        }
    }
#pragma warning restore RS1036, RS1041, RS2008

    private sealed class ListFile(string path, string text) : AdditionalText
    {
        public override string Path => path;
        public override SourceText GetText(CancellationToken cancellationToken = default) => SourceText.From(text);
    }

    private const string Source = """
        public static class Sql
        {
            public static void SetValue(string key, int value, bool Save = true) { }
            public static void Other(bool Save) { }
        }
        public class Reader<READER_T> { public static int s_asset => 0; }
        public class Outer { public class Inner { public void Run(int _state) { } } }
        public class Elsewhere { public void Run(bool Save, int _state) { } }
        public class Imte_LoveValue_Time { }
        """;

    /// <summary>
    /// Sql.Save covers both methods of Sql, Inner is named without its outer class, and a type
    /// stands alone without an owner.
    /// </summary>
    private const string List = """
        # a comment line, and a blank one

        Sql.Save   # every parameter named Save in Sql
        Reader.READER_T
        Reader.s_asset
        Inner._state
        Imte_LoveValue_Time
        """;

    /// <summary>
    /// Keys look like Save@2. A name reported twice on one source line would make ToDictionary
    /// throw.
    /// </summary>
    private static Dictionary<string, bool> Suppressed(string listPath)
    {
        var compilation = CSharpCompilation.Create("Probe", [CSharpSyntaxTree.ParseText(Source)],
            [MetadataReference.CreateFromFile(typeof(object).Assembly.Location)],
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        // Suppressed diagnostics are dropped from the results unless asked for; without the last
        // option no entry could be true.
        var options = new CompilationWithAnalyzersOptions(
            new AnalyzerOptions([new ListFile(listPath, List)]), onAnalyzerException: null,
            concurrentAnalysis: false, logAnalyzerExecutionTime: false, reportSuppressedDiagnostics: true);
        var found = compilation.WithAnalyzers([new EveryName(), new GivenNameSuppressor()], options)
            .GetAnalyzerDiagnosticsAsync().Result;
        // by the name reported and its line: the source has one line per owner
        return found.ToDictionary(d => $"{d.GetMessage().Trim('\'')}@{d.Location.GetLineSpan().StartLinePosition.Line}", d => d.IsSuppressed);
    }

    [Fact]
    public void Only_the_listed_names_in_their_listed_owners_pass_the_naming_rule()
    {
        var seen = Suppressed("src/Game/GivenNames.txt");
        var passed = seen.Where(p => p.Value).Select(p => p.Key).Order(StringComparer.Ordinal).ToArray();
        // Ordinal order puts capitals before the underscore and the underscore before small
        // letters, hence _state ahead of s_asset.
        Assert.Equal(new[]
        {
            "Imte_LoveValue_Time@8", "READER_T@5", "Save@2", "Save@3", "_state@6", "s_asset@5",
        }, passed);
        // the same names elsewhere, and everything unlisted, still break the rule
        Assert.False(seen["Save@7"]);
        Assert.False(seen["_state@7"]);
        Assert.False(seen["key@2"]);
        // Inner appears in the list only as an owner, which does not excuse its own name.
        Assert.False(seen["Inner@6"]);
    }

    [Fact]
    public void A_list_under_another_file_name_lets_nothing_through() =>
        Assert.DoesNotContain(true, Suppressed("src/Game/OtherNames.txt").Values);
}
