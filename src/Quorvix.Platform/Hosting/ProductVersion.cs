using System.Reflection;

namespace Quorvix.Platform.Hosting;

/// <summary>The version that Directory.Build.props gives every assembly of the game.</summary>
public static class ProductVersion
{
    public static string Current { get; } =
        typeof(ProductVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
