using System.Reflection;

namespace Heartline.Desktop.Diagnostics;

/// <summary>The product's name and version, as the build stamped them (the version is set once, in Directory.Build.props).</summary>
public static class ProductInfo
{
    public const string Name = "Heartline";

    /// <summary>The version with the commit it was built from when the build knew it: "1.0.0 (3f2a9c1)".</summary>
    public static string Version { get; } = Describe(
        typeof(ProductInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ProductInfo).Assembly.GetName().Version?.ToString(3) ?? "0.0.0");

    /// <summary>"Heartline 1.0.0 (3f2a9c1)": what --version prints and what the log and crash reports carry.</summary>
    public static string NameAndVersion => $"{Name} {Version}";

    /// <summary>An informational version "1.0.0+&lt;commit&gt;" as people read it: the commit cut to 7 characters.</summary>
    public static string Describe(string informational)
    {
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0) return informational;
        var commit = informational[(plus + 1)..];
        if (commit.Length > 7) commit = commit[..7];
        return commit.Length == 0 ? informational[..plus] : $"{informational[..plus]} ({commit})";
    }
}
