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

    // Every lesson of every map: guests sit down and orders show while a step talks.
    public static TheoryData<int, int, int, int> EveryLesson()
    {
        var data = new TheoryData<int, int, int, int>();
        foreach (var line in File.ReadLines(Path.Combine(Tavrin.Platform.Files.ContentFiles.Root, TutorialStateList.TablePath)))
        {
            if (line.Length < 5 || !char.IsDigit(line[0])) continue;
            int map = int.Parse(line[..2]), level = int.Parse(line[3..5]);
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) }) data.Add(map, level, w, h);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryLesson))]
    public void EveryLessonKeepsItsTargetsAndGuestsInSight(int map, int level, int width, int height) =>
        PlayAndCheck(map, level, width, height);

    // A step that waits for the player while a guest walks in and sits down at the free seat under the tutor: the
    // tutor walks off the guest and their order once, eased over a few frames rather than a jump, and keeps clear what
    // the step points at and the hand.
    [Theory]
    [InlineData(5, 1, "Drag Ingredient_0 → TapBoard_0", 1280, 720)]
    [InlineData(5, 1, "Drag Ingredient_0 → TapBoard_0", 1920, 1080)]
    [InlineData(1, 1, "Welcome", 1280, 720)]
    public void ATutorOverAGuestWhoSitsDownWalksClearOfThem(int map, int level, string held, int width, int height)
    {
        // The same guests at the same seats every run.
        using var k = StartLesson(map, level, width, height, seed: 1);
        var tutor = TutorialPlayer.Overlay;
        var player = new TutorialPlayer(k.Host, Map02Fixture.Frame);
        while (TutorialPlayer.Step is { } s && s.Notation != held) player.PlayStep();
        var step = TutorialPlayer.Step!;
        Assert.NotNull(step);
        // Whoever came for the step has sat down by now.
        k.Host.StepSeconds(3f);
        var person = tutor.tutorPerson!.GameObject;
        var first = TutorPlacement.BoxOf(person)!.Value;
        // The free seat the tutor stands most over.
        float Under(CustomerCell c) => TutorPlacement.BoxOf(c.GameObject) is { } b ? TutorPlacement.Overlap(first, b) / (b.Width * b.Height) : 0f;
        var seat = k.Controller.CustomerCells.Where(c => c.IsCellAvailable).OrderByDescending(Under).FirstOrDefault();
        Assert.True(seat != null && Under(seat) >= 0.25f, "no free seat under the tutor");
        seat!.CallNewCustomer(k.Controller.DataManager.LevelInfo!.CustomerDatas![0]);
        var seen = new List<Rect> { first };
        // Until the guest has sat and a second more.
        for (int i = 0, after = 0; i < 1000 && after < 50 && ReferenceEquals(step, TutorialPlayer.Step); i++)
        {
            k.Host.Step();
            var box = TutorPlacement.BoxOf(person)!.Value;
            if (box != seen[^1]) seen.Add(box);
            if (seat.CustomerState == CustomerCell.StateOfTheCustomer.Waiting && !tutor.IsMoving) after++;
        }
        Assert.True(ReferenceEquals(step, TutorialPlayer.Step), "the step ended by itself");
        Assert.Equal(CustomerCell.StateOfTheCustomer.Waiting, seat.CustomerState);
        var end = seen[^1];
        Assert.All(SeatedGuests(), g => Assert.Equal(0f, TutorPlacement.Overlap(end, g)));
        foreach (var target in Targets(step, tutor))
            Assert.Equal(0f, TutorPlacement.Overlap(end, TutorPlacement.BoxOf(target)!.Value));
        if (tutor.tutorPointer is { } p && p.GameObject.ActiveInHierarchy)
        {
            var hand = TutorPlacement.ScreenBox(p.RectTransform!)!.Value;
            // The welcome's hand stays on the continue button; any other stays clear of the tutor.
            if (step is WelcomeState) Assert.True(TutorPlacement.BoxOf(tutor.continueButton!)!.Value.Contains(Canvas.Of(p.GameObject)!.CanvasToScreen(p.Transform.Position)), "the hand was left behind");
            else Assert.Equal(0f, TutorPlacement.Overlap(end, hand));
        }
        Assert.True(seen.Count >= 4, $"the tutor jumped ({seen.Count} places seen)");
        // One walk, no way back: every place on it lies between where it stood and where it ended.
        Assert.All(seen, b => Assert.InRange(b.X, MathF.Min(first.X, end.X) - 1, MathF.Max(first.X, end.X) + 1));
        Assert.All(seen, b => Assert.InRange(b.Y, MathF.Min(first.Y, end.Y) - 1, MathF.Max(first.Y, end.Y) + 1));
    }

    // Each seated guest and the order over their head.
    static List<Rect> SeatedGuests() =>
        GameObject.FindObjectsOfType<Customer>()
            .Where(g => g.GameObject.ActiveInHierarchy && g.Transform.Parent?.GameObject.Name.StartsWith("Seat") == true)
            .SelectMany(g => new[] { g.GameObject, g.Transform.Parent!.Find(CustomerCell.OrderBoxPath)?.GameObject })
            .Where(g => g is { ActiveInHierarchy: true }).Select(g => TutorPlacement.BoxOf(g)).OfType<Rect>().ToList();

    static Map02Fixture StartLesson(int map, int level, int width, int height, int? seed = null)
    {
        var k = new Map02Fixture($"Map{map:D2}", map, () =>
        {
            var stars = new int[40];
            for (int i = 0; i < level - 1; i++) stars[i] = 3;
            SaveManager.SaveLevelUnlockInfo($"Map{map:D2}", new LevelUnlockInfo { LevelStars = stars, PlayCountForStar = new int[40] });
        });
        k.Host.SetScreenSize(width, height);
        if (seed is { } n) KitchenRandom.Random = new Random(n);
        var c = k.Controller;
        c.CallOnResetGameMechanics();
        k.Host.Step(2);
        c.StartTheGame(level - 1);
        Assert.True(GameTutorialManager.IsTutorialActive);
        return k;
    }

    static void PlayAndCheck(int map, int level, int width, int height)
    {
        using var k = StartLesson(map, level, width, height);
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
            // Every seated guest stays in sight, one who sat down while the step was showing too.
            foreach (var guest in GameObject.FindObjectsOfType<Customer>())
                if (guest.GameObject.ActiveInHierarchy && guest.Transform.Parent?.GameObject.Name.StartsWith("Seat") == true
                    && TutorPlacement.BoxOf(guest.GameObject) is { } g && TutorPlacement.Overlap(figure, g) > 0)
                    faults.Add($"{step.Notation}: the tutor hides the guest at {guest.Transform.Parent?.GameObject.Name}");
            // A step that points at nothing stands clear of every station the lesson has the player use.
            if (step is WelcomeState or TapContinueState or WaitNewCustomer)
                foreach (var (name, box) in LessonStations())
                    if (TutorPlacement.Overlap(figure, box) > 0) faults.Add($"{step.Notation}: the tutor stands on {name}, which the lesson uses");
            // The welcome points at nothing in the kitchen: the figure stands where it hides none of it.
            if (step is WelcomeState)
                foreach (var (name, box) in Kitchen(tutor))
                {
                    if (TutorPlacement.Overlap(figure, box) > 0) faults.Add($"{step.Notation}: the tutor hides {name}");
                    // Nor does the hand on its continue button.
                    if (hand is { } wh && TutorPlacement.Overlap(wh, box) > 0) faults.Add($"{step.Notation}: the hand hides {name}");
                }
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

    // The stations that make or hold a food the running lesson names.
    static IEnumerable<(string, Rect)> LessonStations()
    {
        var foods = TutorialStateList.Chain(TutorialPlayer.Runner.currentChain!).SelectMany(s => s.Needs)
            .Where(n => n.What == TutorialNeed.Kind.Food).Select(n => n.Food).ToHashSet();
        foreach (var cell in GameObject.FindObjectsOfType<Cell>())
        {
            if (!cell.GameObject.ActiveInHierarchy || cell is CustomerCell) continue;
            var food = cell switch { OneTapCell t => t.foodTypeID, IngredientCell i => i.foodTypeID, _ => (FoodTypeData?)null };
            if (food is { } f && foods.Contains(f) && TutorPlacement.BoxOf(cell.GameObject) is { } b)
                yield return ($"{cell.GameObject.Transform.Parent?.GameObject.Name}/{cell.GameObject.Name}", b);
        }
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
