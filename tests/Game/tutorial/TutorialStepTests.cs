/*
 * Checks when a tutorial step ends, by calling EndState on single steps without a runner or host.
 * Step parses a line of step notation, and Pieces builds the items and stations that stand as
 * source and destination of an event. Steps also look at the static list of admitted objects, so a
 * test fills that list first, and the constructor resets statics so that nothing is left from an
 * earlier test. Two further tests cover the food a bin step takes from the burnt item and the text
 * of message steps.
 */
using Tavrin.Services;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.UI;
using Tavrin.Tutorial;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Tutorial;

/// <summary>Small kitchen pieces: an item root with its item, a station root with its cell.</summary>
sealed class Pieces
{
    /// <summary>
    /// In step notation these are Plate_0, Food_0 and Ingredient_0, so "Drag Food_0 → Plate" means
    /// the patty going to the root that holds the bun.
    /// </summary>
    public static readonly FoodTypeData Bun = FoodTypeData.Create(FoodType_Part1.Plate, FoodType_Part2._0);
    public static readonly FoodTypeData Patty = FoodTypeData.Create(FoodType_Part1.Food, FoodType_Part2._0);
    public static readonly FoodTypeData Lettuce = FoodTypeData.Create(FoodType_Part1.Ingredient, FoodType_Part2._0);

    /// <summary>
    /// Events carry these root objects. Except for the two tap cells, the item or cell sits on a
    /// child, so a step has to look below the root it is given.
    /// </summary>
    public readonly GameObject PattyRoot, LettuceRoot, PlateRoot, Counter, Bin, Spit, BunTap, PattyTap, Board, Seat;

    public Pieces()
    {
        PattyRoot = MakeItem("Patty", Patty);
        LettuceRoot = MakeItem("Lettuce", Lettuce);
        PlateRoot = MakeItem("Bun", Bun);
        // The plate root gets a cell besides its item, so it can be the destination of a food drag
        // and the source of a drag to the customer.
        Station(PlateRoot, SlotType.Plate);
        // A station of a kind that no step here asks for, which makes it the wrong destination in
        // the rows that must not end.
        Counter = Station(new GameObject("Counter", true), SlotType.PlateSlot);
        Bin = Station(new GameObject("Bin", true), SlotType.Garbage);
        Spit = new GameObject("Spit", true);
        Child(Spit, "Cell").AddComponent<Cell>().slotType = SlotType.Cooker_0;
        BunTap = new GameObject("BunTap", true);
        // The tap cell sits on the root itself and carries the food it gives, which is how "Tap
        // Plate_0" tells bunTap from pattyTap.
        BunTap.AddComponent<OneTapCell>().foodTypeID = Bun;
        PattyTap = new GameObject("PattyTap", true);
        PattyTap.AddComponent<OneTapCell>().foodTypeID = Patty;
        Board = new GameObject("Board", true);
        Child(Board, "Cell").AddComponent<TapBoardCell>().slotType = SlotType.TapBoard_0;
        Seat = new GameObject("Seat", true);
        Child(Seat, "Cell").AddComponent<CustomerCell>().slotType = SlotType.Customer;
    }

    static GameObject Child(GameObject parent, string name)
    {
        var g = new GameObject(name, true);
        g.Transform.SetParent(parent.Transform, false);
        return g;
    }

    /// <summary>
    /// Initial and current food are set alike, so a step finds the same food whichever of the two
    /// it reads.
    /// </summary>
    static GameObject MakeItem(string name, FoodTypeData food)
    {
        var root = new GameObject(name, true);
        var item = Child(root, "Item").AddComponent<DragAndDropItem>();
        item.initialFoodTypeID = food;
        item.CurrentTypeID = food;
        return root;
    }

    static GameObject Station(GameObject root, SlotType kind)
    {
        Child(root, "Cell").AddComponent<DragAndDropCell>().slotType = kind;
        return root;
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theory rows name pieces by string and the test
    /// looks them up here. An unknown name gives null, which a step sees as no object.
    /// </summary>
    public GameObject? this[string name] => name switch
    {
        "patty" => PattyRoot, "lettuce" => LettuceRoot, "plate" => PlateRoot, "counter" => Counter, "bin" => Bin,
        "spit" => Spit, "bunTap" => BunTap, "pattyTap" => PattyTap, "board" => Board, "seat" => Seat, _ => null,
    };

    /// <summary>
    /// Admits the whole set, so that a refused event is refused for its kind, its food or its
    /// station and not for lack of admission.
    /// </summary>
    public void AdmitAll() => GameTutorialManager.tutorializedObjects.AddRange(new[] { PattyRoot, LettuceRoot, PlateRoot, Counter, Bin, Spit, BunTap, PattyTap, Board, Seat });
}

/// <summary>When each kind of step ends, and when not.</summary>
public class TutorialStepTests
{
    public TutorialStepTests()
    {
        Statics.Reset();
        ContentLoader.Install();
    }

    /// <summary>
    /// A notation that does not parse fails the test with the parser's own reason instead of a null
    /// reference later on.
    /// </summary>
    static TutorialState Step(string notation) =>
        TutorialStateList.ReadStep(notation, out var why) ?? throw new Xunit.Sdk.XunitException(why);

    /// <summary>
    /// Each row gives the step, the event, its source and destination, and whether the step ends.
    /// Rows that must not end mostly change one thing, such as the event, the food or the station.
    /// A wait "(product)" and a swipe with "at" are matched by station, so the spit ends them,
    /// while a plain wait looks at the item. "Tap board" ends on ItemUnlocked at the board, not on
    /// CellTapped.
    /// </summary>
    [Theory]
    [InlineData("Drag Food_0 → Plate", TutorialEvent.ItemDropped, "patty", "plate", true)]
    [InlineData("Drag Food_0 → Plate", TutorialEvent.ItemUnlocked, "patty", "plate", false)]
    [InlineData("Drag Food_0 → Plate", TutorialEvent.ItemDropped, "lettuce", "plate", false)]
    [InlineData("Drag Food_0 → Plate", TutorialEvent.ItemDropped, "patty", "counter", false)]
    [InlineData("Drag Food_0 → Plate", TutorialEvent.ItemDropped, null, "plate", false)]
    [InlineData("Drag Food_0 → Plate", TutorialEvent.ItemDropped, "patty", null, false)]
    [InlineData("Drag Plate_0 → Customer", TutorialEvent.ItemDropped, "plate", "seat", true)]
    [InlineData("Drag Plate_0 → Customer", TutorialEvent.ItemDropped, "plate", "counter", false)]
    [InlineData("Wait Food_0", TutorialEvent.ItemUnlocked, "patty", "counter", true)]
    [InlineData("Wait Food_0", TutorialEvent.ItemUnlocked, "lettuce", "counter", false)]
    [InlineData("Wait Food_0", TutorialEvent.ItemDropped, "patty", "counter", false)]
    [InlineData("Wait Food_0", TutorialEvent.ItemUnlocked, null, null, false)]
    [InlineData("Wait Food_0 at Cooker_0 (product)", TutorialEvent.ItemUnlocked, "spit", null, true)]
    [InlineData("Wait Food_0 at Cooker_0 (product)", TutorialEvent.ItemUnlocked, "patty", null, false)]
    [InlineData("Tap Plate_0", TutorialEvent.CellTapped, "bunTap", null, true)]
    [InlineData("Tap Plate_0", TutorialEvent.CellTapped, "pattyTap", null, false)]
    [InlineData("Tap Plate_0", TutorialEvent.ItemUnlocked, "bunTap", null, false)]
    [InlineData("Roll Plate_0", TutorialEvent.ItemUnlocked, "plate", null, true)]
    [InlineData("Roll Plate_0", TutorialEvent.ItemUnlocked, "patty", null, false)]
    [InlineData("Swipe LEFT Food_0 at Cooker_0", TutorialEvent.Swiped, "spit", null, true)]
    [InlineData("Swipe LEFT Food_0 at Cooker_0", TutorialEvent.Swiped, "counter", null, false)]
    [InlineData("Swipe LEFT Food_0 at Cooker_0", TutorialEvent.ItemUnlocked, "spit", null, false)]
    [InlineData("Swipe DOWN Food_0", TutorialEvent.Swiped, "patty", null, true)]
    [InlineData("Tap board", TutorialEvent.ItemUnlocked, "lettuce", "board", true)]
    [InlineData("Tap board", TutorialEvent.ItemUnlocked, "lettuce", "counter", false)]
    [InlineData("Tip", TutorialEvent.TipTaken, null, null, true)]
    [InlineData("Tip", TutorialEvent.ContinueClick, null, null, false)]
    [InlineData("End", TutorialEvent.ContinueClick, null, null, true)]
    [InlineData("Prepare Food_0 with Ingredient_0", TutorialEvent.ContinueClick, null, null, true)]
    [InlineData("End", TutorialEvent.TipTaken, null, null, false)]
    [InlineData("Welcome", TutorialEvent.ContinueClick, null, null, true)]
    [InlineData("Welcome", TutorialEvent.CellTapped, "bunTap", null, false)]
    [InlineData("New customer", TutorialEvent.NewCustomerEntered, null, null, true)]
    [InlineData("New customer", TutorialEvent.ItemDropped, "plate", "seat", false)]
    public void AStepEndsOnlyOnItsEvent_FromItsSourceToItsDestination(string step, TutorialEvent e, string? source, string? destination, bool ends)
    {
        // A null name stands for an event without that object, so it is passed on as null and not
        // looked up.
        var pieces = new Pieces();
        pieces.AdmitAll();
        Assert.Equal(ends, Step(step).EndState(e, source == null ? null : pieces[source], destination == null ? null : pieces[destination]));
    }

    /// <summary>
    /// The same drop is tried twice, and only the patty's admission changes in between. With just
    /// the plate admitted the drag goes on; with both it ends.
    /// </summary>
    [Fact]
    public void ADragEndsOnlyForObjectsItsBroadcastAdmitted()
    {
        var pieces = new Pieces();
        var drag = Step("Drag Food_0 → Plate");
        GameTutorialManager.tutorializedObjects.Add(pieces.PlateRoot);
        Assert.False(drag.EndState(TutorialEvent.ItemDropped, pieces.PattyRoot, pieces.PlateRoot));
        GameTutorialManager.tutorializedObjects.Add(pieces.PattyRoot);
        Assert.True(drag.EndState(TutorialEvent.ItemDropped, pieces.PattyRoot, pieces.PlateRoot));
    }

    [Fact]
    public void TheBinStepTakesItsFoodFromTheBurnedItem()
    {
        var pieces = new Pieces();
        var dispose = (DisposeState)Step("Dispose");
        // "Dispose" names no food in its notation. StartState reads it from the burnt item passed
        // as the source, so it has to run before EndState can match anything by food.
        dispose.StartState(pieces.PattyRoot, null);
        Assert.Equal(Pieces.Patty, dispose.sourceFoodType);
        // With everything admitted, the lettuce is refused for its food and the counter for its
        // kind.
        pieces.AdmitAll();
        Assert.True(dispose.EndState(TutorialEvent.ItemDropped, pieces.PattyRoot, pieces.Bin));
        Assert.False(dispose.EndState(TutorialEvent.ItemDropped, pieces.LettuceRoot, pieces.Bin));
        Assert.False(dispose.EndState(TutorialEvent.ItemDropped, pieces.PattyRoot, pieces.Counter));
    }

    /// <summary>
    /// Empty names leave only the fixed words: "Let's prepare ", then " with ", a ", " between the
    /// extras and a closing full stop. Without extras there is no full stop.
    /// </summary>
    [Theory]
    [InlineData("End", "Well done! Now you are ready to run the kitchen.")]
    [InlineData("Prepare Food_0", "Let's prepare ")]
    [InlineData("Prepare Food_0 with Ingredient_0, Drink_0", "Let's prepare  with , .")]
    public void AMessageStepSaysWhatToPrepare_OrTheClosingWords(string step, string text)
    {
        // No map is loaded here, so every food's name is empty.
        Assert.Equal(text, ((TapContinueState)Step(step)).GetTutorText());
    }
}
