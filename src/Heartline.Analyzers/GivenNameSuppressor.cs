using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.IO;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Text;

namespace Heartline.Analyzers;

/// <summary>
/// Lets the names the game's parts are known by through the naming rule (IDE1006), and only those: a project
/// lists them in an additional file named GivenNames.txt, one "Owner.name" a line (the innermost type that
/// declares the name, or holds the method whose parameter or local it is; a type's own name stands alone).
/// Every other name of the project follows the rules, so a new name of our own that breaks them fails the build.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class GivenNameSuppressor : DiagnosticSuppressor
{
    public const string ListFileName = "GivenNames.txt";

    internal static readonly SuppressionDescriptor GivenName = new(
        "HL0200", "IDE1006", "the name is one the game's parts are known by, listed in " + ListFileName);

    public override ImmutableArray<SuppressionDescriptor> SupportedSuppressions => ImmutableArray.Create(GivenName);

    public override void ReportSuppressions(SuppressionAnalysisContext context)
    {
        var given = Read(context.Options.AdditionalFiles, context.CancellationToken);
        if (given.Count == 0) return;
        foreach (var diagnostic in context.ReportedDiagnostics)
        {
            var key = KeyOf(diagnostic, context);
            if (key != null && given.Contains(key)) context.ReportSuppression(Suppression.Create(GivenName, diagnostic));
        }
    }

    /// <summary>The entries of the list files: blank lines and "#" comments aside.</summary>
    internal static HashSet<string> Read(ImmutableArray<AdditionalText> files, CancellationToken cancel)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (!string.Equals(Path.GetFileName(file.Path), ListFileName, StringComparison.OrdinalIgnoreCase)) continue;
            if (file.GetText(cancel) is not SourceText text) continue;
            foreach (var line in text.Lines)
            {
                var entry = line.ToString();
                int hash = entry.IndexOf('#');
                if (hash >= 0) entry = entry.Substring(0, hash);
                entry = entry.Trim();
                if (entry.Length > 0) names.Add(entry);
            }
        }
        return names;
    }

    /// <summary>"Owner.name" of the symbol the diagnostic is reported at, or null when it names none.</summary>
    private static string? KeyOf(Diagnostic diagnostic, SuppressionAnalysisContext context)
    {
        var tree = diagnostic.Location.SourceTree;
        if (tree == null) return null;
        var token = tree.GetRoot(context.CancellationToken).FindToken(diagnostic.Location.SourceSpan.Start);
        if (token.Parent == null) return null;
        var symbol = context.GetSemanticModel(tree).GetDeclaredSymbol(token.Parent, context.CancellationToken);
        return symbol == null || symbol.Name != token.ValueText ? null : KeyOf(symbol);
    }

    internal static string KeyOf(ISymbol symbol)
    {
        var owner = symbol.ContainingSymbol;
        while (owner != null && owner is not INamedTypeSymbol) owner = owner.ContainingSymbol;
        return owner == null ? symbol.Name : owner.Name + "." + symbol.Name;
    }
}
