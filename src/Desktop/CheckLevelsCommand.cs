using Tavrin.Core;

namespace Tavrin.Desktop;

/// <summary>
/// Developer entry "check-levels": runs the level-data checks over every map's shipped tables, prints each error
/// and a summary, and exits 1 when there is any (CI fails on it), 0 when every map passes.
/// </summary>
public static class CheckLevelsCommand
{
    public const string Argument = "check-levels";

    public static int Run(TextWriter output, int mapCount = CommonDataManager.TOTAL_MAP_COUNT)
    {
        var errors = LevelDataCheck.CheckEveryMap(mapCount);
        foreach (var e in errors) output.WriteLine(e);
        output.WriteLine(errors.Count == 0
            ? $"check-levels: {mapCount} maps checked, no errors"
            : $"check-levels: {mapCount} maps checked, {errors.Count} errors");
        return errors.Count == 0 ? 0 : 1;
    }
}
