/*
 * Returns 0 at once for any path and paints nothing.
 */
namespace Tavrin.Painter;

static class Art
{
    public static int Run(string repo) => 0;
}
