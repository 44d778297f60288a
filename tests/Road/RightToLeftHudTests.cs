using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Tests.Road;

/// <summary>The level's HUD in Arabic, as drawn: joined, from the right, wrapped lines in reading order.</summary>
public class RightToLeftHudTests
{
    [Fact]
    public void TheHudReadsFromTheRight()
    {
        using var f = new RoadFixture();
        SaveManager.Init();
        SaveManager.SetFirstOpen(true);
        Tavrin.Platform.Localization.CurrentLanguage = "Arabic";
        try
        {
            f.LoadKitchen();
            f.Click("MainMenu(LevelMenu)/PlayButton");
            f.WaitUntil(() => RoadFixture.Current == MenuSystem.GameMenu && !RoadFixture.Menu.menuChangeLock, 2f);
            f.Host.Step(2);

            var level = RoadFixture.Ui("GameMenu/ButtonHolder/LevelNumber/Text").GetComponent<Text>()!;
            var guests = RoadFixture.Ui("GameMenu/ButtonHolder/RemainingCustomerIndicator/Label").GetComponent<Text>()!;
            Assert.Equal(Tavrin.Platform.Localization.Format("Hud_Level", 1), level.Value);
            Assert.Equal(Tavrin.Platform.Localization.GetTerm("Hud_GuestsToCome"), guests.Value);

            var drawn = f.Host.BuildDrawList().Commands.Select(c => c.Text).ToList();
            Assert.Contains(RtlFixer.Fix(level.Value), drawn);
            // Two words that take two lines: the first word read is on the top line.
            Assert.Equal("ضيوف قادمون", guests.Value);
            Assert.Contains(RtlFixer.Fix("ضيوف") + "\n" + RtlFixer.Fix("قادمون"), drawn);
            Assert.Empty(f.Problems);
        }
        finally { Tavrin.Platform.Localization.Reset(); }
    }
}
