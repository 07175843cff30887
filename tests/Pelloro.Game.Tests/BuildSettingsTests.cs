/*
 * Pins the product name to one exact, case-sensitive string.
 */
namespace Pelloro.Game.Tests;

public class BuildSettingsTests
{
    [Fact]
    public void ProductIsNamed() => Assert.Equal("Pelloro", BuildSettings.ProductName);
}
