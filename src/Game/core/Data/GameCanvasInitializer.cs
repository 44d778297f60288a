using System.Text.RegularExpressions;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Core;

/// <summary>
/// Puts a map scene's canvas in place when the scene is made: the template "GameCanvas/{scene}", from the map's
/// downloaded scene bundle when one is registered (it lies over the built-in content), else the built-in one,
/// made the first child of this object.
/// </summary>
public partial class GameCanvasInitializer : Component
{
    public const string TemplateFolder = "GameCanvas";

    [RuntimeOnly] public GameObject? canvas;

    [GeneratedRegex("\\d+")]
    private static partial Regex Digits();

    /// <summary>The first run of digits in a scene name; -1 when it has none.</summary>
    public static int MapNumberOf(string sceneName)
    {
        var m = Digits().Match(sceneName ?? "");
        return m.Success && int.TryParse(m.Value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : -1;
    }

    protected internal override void Awake()
    {
        var scene = GameObject.Scene?.Name ?? SceneManager.ActiveScene.Name;
        int map = MapNumberOf(scene);
        var path = TemplateFolder + "/" + scene;
        bool fromBundle = map > 0 && LoadAssets.Instance?.AssetBundleDic.ContainsKey(MapBundleLayout.RegistryName(map, MapBundleKind.Scene)) == true;
        var template = Templates.Exists(path) ? Templates.Load(path) : null;
        if (template == null)
        {
            Log.Error($"GameCanvasInitializer: No canvas template {path} ({(fromBundle ? "the downloaded bundle has none" : "none built in")}); the scene has no canvas");
            return;
        }
        canvas = GameObject.Instantiate(template, Transform);
        canvas.Transform.SetAsFirstSibling();
    }
}
