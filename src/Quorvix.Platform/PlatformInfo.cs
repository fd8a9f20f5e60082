/*
 * Holds the product name as a compile-time constant, which callers embed when built.
 */
namespace Quorvix.Platform;

public static class PlatformInfo
{
    public const string ProductName = "Quorvix 2";
}
