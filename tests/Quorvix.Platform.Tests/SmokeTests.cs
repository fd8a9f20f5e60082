/*
 * Pins the product name that PlatformInfo reports to an exact string.
 */
namespace Quorvix.Platform.Tests;

public class SmokeTests
{
    [Fact]
    public void ProductNameIsSet() => Assert.Equal("Quorvix 2", PlatformInfo.ProductName);
}
