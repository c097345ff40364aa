using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Heartline.Analyzers;

/// <summary>
/// Keeps LINQ out of the code that runs every frame: the scripts' Update, LateUpdate and OnAnimatorIK, the
/// engine's frame systems (IFrameSystem.Step) and the frame loop itself (World.Step), lambdas inside them
/// included. LINQ allocates iterators and delegates on every call, and per-frame paths allocate nothing.
/// Only the bodies of those methods are checked, not what they call.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class FramePathAnalyzer : DiagnosticAnalyzer
{
    private const string Engine = "Heartline.Engine.";
    private static readonly ImmutableHashSet<string> ScriptFrameCallbacks = ImmutableHashSet.Create("Update", "LateUpdate", "OnAnimatorIK");

    internal static readonly DiagnosticDescriptor LinqPerFrame = new(
        "HL0100", "LINQ in a per-frame method",
        "'{0}' runs every frame and calls Enumerable.{1}, which allocates; use a loop over the list instead",
        "Heartline.Performance", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(LinqPerFrame);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            var enumerable = start.Compilation.GetTypeByMetadataName("System.Linq.Enumerable");
            var frameSystem = start.Compilation.GetTypeByMetadataName(Engine + "IFrameSystem");
            if (enumerable == null) return;
            start.RegisterOperationAction(op =>
            {
                var call = (IInvocationOperation)op.Operation;
                if (!SymbolEqualityComparer.Default.Equals(call.TargetMethod.ContainingType, enumerable)) return;
                var method = EnclosingMethod(op.ContainingSymbol);
                if (method != null && IsFramePath(method, frameSystem))
                    op.ReportDiagnostic(Diagnostic.Create(LinqPerFrame, call.Syntax.GetLocation(),
                        method.ContainingType.Name + "." + method.Name, call.TargetMethod.Name));
            }, OperationKind.Invocation);
        });
    }

    // A lambda or local function belongs to the method it is written in.
    private static IMethodSymbol? EnclosingMethod(ISymbol? symbol)
    {
        while (symbol is IMethodSymbol m && (m.MethodKind == MethodKind.AnonymousFunction || m.MethodKind == MethodKind.LocalFunction))
            symbol = m.ContainingSymbol;
        return symbol as IMethodSymbol;
    }

    private static bool IsFramePath(IMethodSymbol method, INamedTypeSymbol? frameSystem)
    {
        if (method.Name == "Step" && method.ContainingType.ToDisplayString() == Engine + "World") return true;
        if (method.IsOverride && ScriptFrameCallbacks.Contains(method.Name))
        {
            var root = method;
            while (root.OverriddenMethod != null) root = root.OverriddenMethod;
            if (root.ContainingType.ToDisplayString() == Engine + "ScriptBehaviour") return true;
        }
        if (frameSystem != null && method.Name == "Step" && method.Parameters.IsEmpty)
        {
            foreach (var member in frameSystem.GetMembers("Step"))
            {
                var impl = method.ContainingType.FindImplementationForInterfaceMember(member);
                if (SymbolEqualityComparer.Default.Equals(impl, method)) return true;
            }
        }
        return false;
    }
}
