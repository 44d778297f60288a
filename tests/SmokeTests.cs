
/*
 * Fails when the game assembly cannot be loaded, by resolving one of its types.
 */
namespace Tavrin.Tests;

public class BuildSmoke
{
    [Fact]
    public void GameAssemblyLoads() => Assert.NotNull(typeof(Tavrin.Platform.Storage.Prefs).Assembly);
}
