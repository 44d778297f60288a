namespace Tavrin.Core;

// Authored per-map and common tables. Rows are shared between a loaded table and its clones.

public class ExperienceInfo
{
    public List<int> LevelExperienceInfo = new();

    public void Clone(ExperienceInfo source) => LevelExperienceInfo = new List<int>(source.LevelExperienceInfo ?? new());
}
