/*
 * Passes whenever the test project compiles and loads, since its assertion is constant.
 */
namespace Glintrow.Tests;

public class SmokeTest
{
    [Fact]
    public void Builds() => Assert.True(true);
}
