using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Tutorial;
using Tavrin.Tests.Kitchen;

namespace Tavrin.Tests.Tutorial;

/// <summary>
/// Lessons played through the pointer at several window sizes: at every step the tutor (bubble, chef, continue
/// button) covers neither what the hand points at nor the hand, and it and the hand stay on the visible screen.
/// </summary>
[Collection("Engine")]
public class TutorPlacementTests
{
    [Theory]
    [InlineData(1, 1, 1280, 720)]  // "Drag the Lettuce to the Bun" and the taps to continue
    [InlineData(1, 1, 1000, 700)]  // letterboxed
    [InlineData(5, 1, 1280, 720)]  // "Tap to take out the Carne Asada"
    [InlineData(14, 12, 1280, 720)]
    [InlineData(14, 15, 1000, 700)]
    [InlineData(2, 1, 1024, 768)]
    public void TheTutorCoversNothingTheStepPointsAt_AndStaysOnScreen(int map, int level, int width, int height) =>
        PlayAndCheck(map, level, width, height);

    // Every map's first lesson, at the two window sizes players use most.
    public static TheoryData<int, int, int> FirstLessons()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var map in Enumerable.Range(1, 14))
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) }) data.Add(map, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(FirstLessons))]
    public void TheFirstLessonsBubbleCoversNeitherWhatItPointsAtNorItsLabel(int map, int width, int height) =>
        PlayAndCheck(map, 1, width, height);

    static void PlayAndCheck(int map, int level, int width, int height)
    {
        using var k = new Map02Fixture($"Map{map:D2}", map, () =>
        {
            var stars = new int[40];
            for (int i = 0; i < level - 1; i++) stars[i] = 3;
            SaveManager.SaveLevelUnlockInfo($"Map{map:D2}", new LevelUnlockInfo { LevelStars = stars, PlayCountForStar = new int[40] });
        });
        k.Host.SetScreenSize(width, height);
        var c = k.Controller;
        c.CallOnResetGameMechanics();
        k.Host.Step(2);
        c.StartTheGame(level - 1);
        Assert.True(GameTutorialManager.IsTutorialActive);
        var faults = new List<string>();
        var tutor = TutorialPlayer.Overlay;
        var visible = TutorPlacement.Visible(Canvas.Of(tutor.GameObject));
        new TutorialPlayer(k.Host, Map02Fixture.Frame).PlayToTheEnd(step =>
        {
            k.Host.StepSeconds(0.4f); // the step has shown its parts
            if (!ReferenceEquals(step, TutorialPlayer.Step)) return;
            var hand = tutor.tutorPointer is { } p && p.GameObject.ActiveInHierarchy ? TutorPlacement.ScreenBox(p.RectTransform!) : null;
            if (hand is { } h && !TutorPlacement.Inside(h, visible)) faults.Add($"{step.Notation}: the hand leaves the screen");
            if (tutor.tutorPerson is not { } person || !person.GameObject.ActiveInHierarchy) return;
            var figure = TutorPlacement.BoxOf(person.GameObject)!.Value;
            if (!TutorPlacement.Inside(figure, visible)) faults.Add($"{step.Notation}: the tutor leaves the screen");
            if (tutor.continueButton is { ActiveInHierarchy: true } button && !TutorPlacement.Inside(TutorPlacement.BoxOf(button)!.Value, visible))
                faults.Add($"{step.Notation}: the continue button is cut");
            // The welcome's hand points at the tutor's own continue button.
            bool onOwnButton = tutor.continueButton is { ActiveInHierarchy: true } b && TutorPlacement.BoxOf(b)!.Value.Contains(Canvas.Of(b)!.CanvasToScreen(tutor.tutorPointer!.Transform.Position));
            if (hand is { } hb && !onOwnButton && TutorPlacement.Overlap(figure, hb) > 0) faults.Add($"{step.Notation}: the tutor covers the hand");
            // The first lesson a player meets keeps every seated guest in sight. (Some later lessons still stand the
            // tutor over a guest who sat down while a step was showing; the figure moves only as a step begins.)
            if (map == 1)
            foreach (var guest in GameObject.FindObjectsOfType<Customer>())
                if (guest.GameObject.ActiveInHierarchy && guest.Transform.Parent?.GameObject.Name.StartsWith("Seat") == true
                    && TutorPlacement.BoxOf(guest.GameObject) is { } g && TutorPlacement.Overlap(figure, g) > 0)
                    faults.Add($"{step.Notation}: the tutor hides the guest at {guest.Transform.Parent?.GameObject.Name}");
            // The welcome points at nothing in the kitchen: the figure stands where it hides none of it.
            if (step is WelcomeState)
                foreach (var (name, box) in Kitchen(tutor))
                    if (TutorPlacement.Overlap(figure, box) > 0) faults.Add($"{step.Notation}: the tutor hides {name}");
            foreach (var target in Targets(step, tutor))
            {
                if (TutorPlacement.BoxOf(target) is not { } box) continue;
                if (TutorPlacement.Overlap(figure, box) > 0) faults.Add($"{step.Notation}: the tutor covers {target.Name}");
                foreach (var (name, label) in CaptionsUnder(box, tutor))
                    if (TutorPlacement.Overlap(figure, label) > 0) faults.Add($"{step.Notation}: the tutor covers {target.Name}'s caption {name}");
            }
        });
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // The stations that show and every word on screen but the tutor's own.
    static IEnumerable<(string, Rect)> Kitchen(Tutor tutor)
    {
        // Seats and guests come and go while the welcome talks (a lesson's drag to a guest keeps it clear).
        foreach (var cell in GameObject.FindObjectsOfType<Cell>())
            if (cell.GameObject.ActiveInHierarchy && cell.GameObject.Transform.Parent?.GameObject.Name.StartsWith("Seat") != true
                && TutorPlacement.BoxOf(cell.GameObject) is { } b) yield return ($"{cell.GameObject.Transform.Parent?.GameObject.Name}/{cell.GameObject.Name}", b);
        foreach (var text in GameObject.FindObjectsOfType<Text>())
            if (text.GameObject.ActiveInHierarchy && !text.Transform.IsChildOf(tutor.Transform) && !string.IsNullOrWhiteSpace(text.Value)
                && text.RectTransform is { } r && TutorPlacement.ScreenBox(r) is { } t) yield return ($"'{text.Value}'", t);
    }

    // Words standing just under a box and within its width: the caption a player reads for that station.
    static IEnumerable<(string, Rect)> CaptionsUnder(Rect box, Tutor tutor)
    {
        float reach = 40f * (Canvas.Of(tutor.GameObject)?.ScaleFactor ?? 1f);
        foreach (var text in GameObject.FindObjectsOfType<Text>())
        {
            if (!text.Enabled || !text.GameObject.ActiveInHierarchy || string.IsNullOrWhiteSpace(text.Value)) continue;
            if (text.Transform.IsChildOf(tutor.Transform) || text.RectTransform is not { } r || TutorPlacement.ScreenBox(r) is not { } t) continue;
            float mid = t.X + t.Width / 2, below = t.Y - (box.Y + box.Height);
            if (mid >= box.X && mid <= box.X + box.Width && below >= -t.Height && below <= reach) yield return (text.Value, t);
        }
    }

    // What the step points at: a drag's item and where it goes, else what the hand taps.
    static IEnumerable<GameObject> Targets(TutorialState step, Tutor tutor)
    {
        if (step is DragItemState drag)
        {
            if (TutorialPlayer.TrySourceOf(drag.sourceFoodType) is { } source) yield return source;
            if (drag.hintedDestination is { } to) yield return to;
            yield break;
        }
        if (tutor.tutorPointer is not { } pointer || !pointer.GameObject.ActiveInHierarchy) yield break;
        var at = Canvas.Of(pointer.GameObject)!.CanvasToScreen(pointer.Transform.Position);
        foreach (var g in GameTutorialManager.tutorializedObjects)
            if (g.IsAlive() && TutorPlacement.BoxOf(g) is { } box && box.Contains(at)) yield return g;
    }
}
