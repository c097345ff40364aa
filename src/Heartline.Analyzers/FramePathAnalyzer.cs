using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Heartline.Analyzers;

/// <summary>
/// Keeps LINQ out of the code that runs every frame: the scripts' Update, LateUpdate and OnAnimatorIK, the
/// engine's frame systems (IFrameSystem.Step) and the frame loop itself however it is entered (the World.Step
/// facade, EngineWorld.Step and every EngineWorld method it calls, transitively), lambdas inside them included.
/// LINQ allocates iterators and delegates on every call, and per-frame paths allocate nothing. Beyond the
/// world's own frame methods, only the bodies of those methods are checked, not what they call.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class FramePathAnalyzer : DiagnosticAnalyzer
{
    private const string Engine = "Heartline.Engine.";
    private static readonly ImmutableHashSet<string> ScriptFrameCallbacks = ImmutableHashSet.Create("Update", "LateUpdate", "OnAnimatorIK");

    internal static readonly DiagnosticDescriptor LinqPerFrame = new(
        "HL0100", "LINQ in a per-frame method",
        "'{0}' runs every frame and calls Enumerable.{1}, which allocates; use a loop over the list instead",
        "Heartline.Performance", DiagnosticSeverity.Error, isEnabledByDefault: true,
        customTags: WellKnownDiagnosticTags.CompilationEnd);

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
            // Which world methods call which, and every LINQ call: the world's frame is known once all are seen.
            var calls = new ConcurrentDictionary<IMethodSymbol, ConcurrentBag<IMethodSymbol>>(SymbolEqualityComparer.Default);
            var linq = new ConcurrentBag<(IMethodSymbol Method, Location Where, string Call)>();
            start.RegisterOperationAction(op =>
            {
                var call = (IInvocationOperation)op.Operation;
                var method = EnclosingMethod(op.ContainingSymbol);
                if (method == null) return;
                var target = call.TargetMethod.OriginalDefinition;
                if (IsWorld(method.ContainingType) && SymbolEqualityComparer.Default.Equals(target.ContainingType, method.ContainingType))
                    calls.GetOrAdd(method.OriginalDefinition, _ => new ConcurrentBag<IMethodSymbol>()).Add(target);
                if (SymbolEqualityComparer.Default.Equals(call.TargetMethod.ContainingType, enumerable))
                    linq.Add((method, call.Syntax.GetLocation(), call.TargetMethod.Name));
            }, OperationKind.Invocation);
            start.RegisterCompilationEndAction(end =>
            {
                var worldFrame = WorldFrame(calls);
                foreach (var (method, where, name) in linq)
                    if (worldFrame.Contains(method.OriginalDefinition) || IsFramePath(method, frameSystem))
                        end.ReportDiagnostic(Diagnostic.Create(LinqPerFrame, where, method.ContainingType.Name + "." + method.Name, name));
            });
        });
    }

    // A lambda or local function belongs to the method it is written in.
    private static IMethodSymbol? EnclosingMethod(ISymbol? symbol)
    {
        while (symbol is IMethodSymbol m && (m.MethodKind == MethodKind.AnonymousFunction || m.MethodKind == MethodKind.LocalFunction))
            symbol = m.ContainingSymbol;
        return symbol as IMethodSymbol;
    }

    private static bool IsWorld(INamedTypeSymbol? type) => type != null && type.ToDisplayString() == Engine + "EngineWorld";

    /// <summary>EngineWorld.Step and every world method it reaches through the world's own calls: the frame as the hosts enter it.</summary>
    private static HashSet<IMethodSymbol> WorldFrame(ConcurrentDictionary<IMethodSymbol, ConcurrentBag<IMethodSymbol>> calls)
    {
        var found = new HashSet<IMethodSymbol>(SymbolEqualityComparer.Default);
        var queue = new Queue<IMethodSymbol>();
        foreach (var caller in calls.Keys)
            if (caller.Name == "Step" && found.Add(caller)) queue.Enqueue(caller);
        while (queue.Count > 0)
            if (calls.TryGetValue(queue.Dequeue(), out var callees))
                foreach (var callee in callees)
                    if (found.Add(callee)) queue.Enqueue(callee);
        return found;
    }

    private static bool IsFramePath(IMethodSymbol method, INamedTypeSymbol? frameSystem)
    {
        var owner = method.ContainingType.ToDisplayString();
        if (method.Name == "Step" && (owner == Engine + "World" || owner == Engine + "EngineWorld")) return true;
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
