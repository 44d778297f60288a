using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

namespace Tavrin.UI;

/// <summary>
/// What the player sees when a scene cannot be loaded or built (a broken or missing scene file): a card with
/// the loader's message (file, object, field) and a Quit button; Escape quits too. Without it a broken first
/// scene leaves an empty window to the end. It is built in code, so it shows even when content is broken.
/// </summary>
public class SceneErrorScreen : Component
{
    public const string SceneName = "SceneError";
    public const string TitleTerm = "SceneError_Title";
    public const string QuitTerm = "SceneError_Quit";
    // For when the terms can't be read either.
    const string FallbackTitle = "Part of the game could not be loaded";
    const string FallbackQuit = "Quit";

    [RuntimeOnly] public string failedScene = "";
    [RuntimeOnly] public string message = "";

    /// <summary>Shows the card whenever a scene load fails. Safe to call more than once.</summary>
    public static void Install()
    {
        SceneManager.SceneLoadFailed -= OnLoadFailed;
        SceneManager.SceneLoadFailed += OnLoadFailed;
    }

    static void OnLoadFailed(SceneLoad load)
    {
        if (load.SceneName == SceneName) return; // the card itself failing must not ask for the card again
        var scene = load.SceneName;
        var why = string.IsNullOrWhiteSpace(load.Error) ? "unknown error" : load.Error!;
        Log.Error($"SceneErrorScreen: Showing the error of scene {scene}: {why}");
        SceneManager.RegisterScene(SceneName, () => Build(scene, why));
        SceneManager.LoadSceneAsync(SceneName);
    }

    static string Term(string key, string fallback) =>
        Localization.TryGetTerm(key, out _) ? Localization.GetTerm(key) : fallback;

    static void Build(string scene, string why)
    {
        var canvas = new GameObject("SceneErrorCanvas", isUi: true).AddComponent<Canvas>();
        canvas.SortOrder = 1000;
        var screen = canvas.GameObject.AddComponent<SceneErrorScreen>();
        screen.failedScene = scene;
        screen.message = why;

        var cover = Node("Cover", canvas.GameObject, Vector2.Zero, Vector2.Zero);
        ((RectTransform)cover.Transform).AnchorMin = Vector2.Zero;
        ((RectTransform)cover.Transform).AnchorMax = Vector2.One;
        cover.AddComponent<Image>().Color = new Color(0.12f, 0.07f, 0.04f);

        var card = Node("Card", canvas.GameObject, Vector2.Zero, new Vector2(1000, 540));
        card.AddComponent<Image>().Color = new Color(0.98f, 0.93f, 0.84f);

        var title = Node("Title", card, new Vector2(0, 210), new Vector2(940, 70)).AddComponent<Text>();
        title.Value = Term(TitleTerm, FallbackTitle);
        title.FontSize = 36;
        title.Bold = true;
        title.BestFit = true;
        title.Alignment = TextAlign.MiddleCenter;

        var text = Node("Message", card, new Vector2(0, 20), new Vector2(920, 290)).AddComponent<Text>();
        text.Value = why;
        text.FontSize = 24;
        text.BestFit = true;
        text.MinFontSize = 12;
        text.Alignment = TextAlign.UpperLeft;

        var quit = Node("Quit", card, new Vector2(0, -200), new Vector2(260, 76));
        quit.AddComponent<Image>().Color = new Color(0.85f, 0.35f, 0.2f);
        quit.AddComponent<Button>().OnClick.AddListener(screen.Quit);
        var label = Node("Label", quit, Vector2.Zero, new Vector2(260, 76)).AddComponent<Text>();
        label.Value = Term(QuitTerm, FallbackQuit);
        label.FontSize = 32;
        label.Bold = true;
        label.Color = Color.White;
        label.Alignment = TextAlign.MiddleCenter;
        label.RaycastTarget = false;
    }

    static GameObject Node(string name, GameObject parent, Vector2 position, Vector2 size)
    {
        var g = new GameObject(name, isUi: true);
        g.Transform.SetParent(parent.Transform, false);
        var rect = (RectTransform)g.Transform;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return g;
    }

    protected internal override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Quit();
    }

    public void Quit()
    {
        Log.Info($"SceneErrorScreen: Quitting after scene {failedScene} failed");
        Engine.RequestQuit();
    }
}
